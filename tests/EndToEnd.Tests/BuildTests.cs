/*
 * Runs KivDev build as a child process on a fresh copy of the content and checks what it prints,
 * how it exits and what it leaves on disk. A test first damages or edits files below content, then
 * calls Build, which expects exit code 0, or RefusedBuild, which expects 1 and at least one error.
 * Both go through Launch, so each run reads content and writes out in the same temporary folder.
 * Tests that build twice rely on this: the second run finds the keys and served files of the
 * first.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Security.Cryptography;
using KivApp;
using KivLib;

namespace EndToEnd.Tests;

/// <summary>The build command on a copy of the content, as a content team runs it.</summary>
public sealed class BuildTests : IDisposable
{
    private const string Mistake = "game/Prefab/Mistake.prefab";

    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees another's edits, keys or
    /// builds.
    /// </summary>
    private readonly TempFolder _files = new();

    public BuildTests() => Copy(Path.Combine(AppContext.BaseDirectory, "content"), _files["content"]);

    public void Dispose() => _files.Dispose();

    // Each fault lies at a place marked by ^ in the line below it, and is told once, on a line of its own.
    [Theory]
    [InlineData(Mistake, """
        {"name": "Mistake",
          "children": [}
        //             ^
        """, "is an invalid start of a value")]
    [InlineData(Mistake, """
        {"name": "Mistake", "components": [
          {"type": "UIRect"}, {"type": "No.Such.Thing"},
        //                     ^
          {"type": "Image", "Sprite": {"asset": "Assets/Contents/UI/nowhere.png"}}]}
        //                             ^
        """, "\"No.Such.Thing\" is not a known Component type.",
        "The asset Assets/Contents/UI/nowhere.png is neither in an open bundle nor built in.")]
    [InlineData(Mistake, """
        {"name": "Mistake", "components": [{"type": "Label", "Text": "hi", "Txet": "hi"}]}
        //                                                                 ^
        """, "Label has no authored member \"Txet\".")]
    [InlineData("release.json", """
        {
          "AppVersion": "1.0.0", "ShippedResVersion": "1.0.0",
          "ResVersion": "banana",
        //^
          "TableVersion": 1, "ResourceServerHost": "127.0.0.1", "ResourceServerPort": 1, "ContentRoot": "http://a",
          "AndroidStorePage": "https://a", "OtherStorePage": "https://a"
        }
        """, "ResVersion \"banana\" is no version")]
    [InlineData("release.json", """
        {
          "AppVersion": "1.0.0", "ShippedResVersion": "1.2.0", "ResVersion": "1.1.9",
        //                                                     ^
          "TableVersion": 1, "ResourceServerHost": "127.0.0.1", "ResourceServerPort": 1, "ContentRoot": "http://a",
          "AndroidStorePage": "https://a", "OtherStorePage": "https://a"
        }
        """, "ResVersion 1.1.9 is below ShippedResVersion 1.2.0")]
    [InlineData("release.json", """
        {
          "AppVersion": "1.0.0", "ShippedResVersion": "1.0.1", "ResVersion": "1.0.1",
        //                                                     ^
          "TableVersion": 1, "ResourceServerHost": "127.0.0.1", "ResourceServerPort": 1, "ContentRoot": "http://a",
          "AndroidStorePage": "https://a", "OtherStorePage": "https://a"
        }
        """, "ResVersion 1.0.1 is the same as ShippedResVersion 1.0.1: a fresh install would never take it")]
    [InlineData("release.json", """
        {
          "AppVersion": 1.0.0,
        //                 ^
        """, "is an invalid end of a number")]
    [InlineData("release.json", """
        {
        ^
          "AppVersion": "1.0.0", "ShippedResVersion": "1.0.0",
        //^
          "ResVerison": "1.0.1",
        //^
          "TableVersion": 1.5,
        //^
          "AppVersion": "1.0.0",
          "ResourceServerHost": "127.0.0.1", "ResourceServerPort": 1,
          "ContentRoot": null,
        //^
          "AndroidStorePage": "https://a", "OtherStorePage": "https://a"
        }
        """, "ResVersion is missing", "AppVersion is given more than once",
        "no field \"ResVerison\": its fields are AppVersion, ShippedResVersion",
        "TableVersion is 1.5, where a whole number belongs", "ContentRoot is null, where a text belongs")]
    [InlineData("release.json", """
        {
          "AppVersion": "1.0.0", "ShippedResVersion": "1.0.0", "ResVersion": "1.0.1", "TableVersion": 1,
          "ContentRoot": "127.0.0.1:8000",
        //^
          "AndroidStorePage": "https://example.com/store",
          "OtherStorePage": "store",
        //^
          "ResourceServerHost": "",
        //^
          "ResourceServerPort": 99999
        //^
        }
        """, "ContentRoot \"127.0.0.1:8000\" is no web address", "OtherStorePage \"store\" is no web address",
        "ResourceServerHost \"\" is no host", "ResourceServerPort 99999 is no port")]
    [InlineData("shell/Json/Local_PreText.txt", """
        [{"Key": "Local_Pre_1" "Chinese": "正在检查更新…"}]
        //                     ^
        """, "is invalid after a value")]
    [InlineData("game/Json/Texts.txt", """
        Title = Hall of Heroes
        ^
        """, "is an invalid start of a value")]
    [InlineData("game/Json/More.txt", """
        [{"Key": "More", "Chinese": ["更多"]}]
        //                           ^
        """, "this is not a list of rows, each with the texts Key, Chinese, English and TChinese.")]
    [InlineData("game/Json/More.txt", """
        [
          {"Key": "More", "Chinese": "更多", "TChinese": "更多"},
        //^
          {"Key": "Less", "Chinese": "更少", "English": "Less", "TChinese": "更少"},
          {"Key": "Empty", "Chinese": "空", "English": "", "TChinese": "空"},
        //^
          {"Key": "None"}
        //^
        ]
        """, "the row of \"More\" has no English", "the row of \"Empty\" has no English",
        "the row of \"None\" has no Chinese or English or TChinese")]
    [InlineData(Mistake, """
        {"name": "Mistake", "components": [
          {"type": "Image", "Mode": "Slice"},
        //                  ^
          {"type": "Image", "FillAmount": "full"},
        //                  ^
          {"type": "Label", "FontSize": 20.5},
        //                  ^
          {"type": "KivLib.StyleText", "m_StaticLabel": true, "m_UniqueKey": "Nowhere"}]}
        //                                                    ^
        """, "\"Slice\" names no ImageMode: write one of Simple, Sliced, Filled, Cover.", "\"full\" is not a number.",
        "20.5 is not a whole number.", "the key \"Nowhere\" is in no texts file")]
    public void A_mistake_in_a_file_ends_the_build_at_its_line_and_column(
        string file, string text, params string[] messages)
    {
        string[] lines = text.Split('\n');
        // A marker line is one that ends in ^; TrimEnd lets it have blanks or a carriage return
        // after that. Its index is kept, as the place of the fault is worked out from it below.
        int[] marked = [.. Enumerable.Range(0, lines.Length).Where(index => lines[index].TrimEnd().EndsWith('^'))];
        // The markers are taken out before the file is written, so the build neither reads them
        // nor counts them as lines.
        _files.Write($"content/{file}", string.Join('\n', lines.Where((_, index) => !marked.Contains(index))));

        // With --new-key the missing signing key is no fault of its own, which leaves the marked
        // ones as the errors to be told.
        ChildProcess build = RefusedBuild("--new-key");

        // Comes before the pairing below, since Zip stops at its shortest list and would pass over
        // an error too many.
        Assert.Equal(marked.Length, build.Errors.Count);
        // A name qualified with KivDev., such as a stack trace would show, must not reach the
        // reader.
        Assert.DoesNotContain(build.Errors, error => error.Contains("KivDev.", StringComparison.Ordinal));
        Assert.All(marked.Zip(messages, build.Errors), fault =>
        {
            (int line, string message, string error) = fault;
            (int number, int column) = (line - Array.IndexOf(marked, line), lines[line].IndexOf('^') + 1);
            Assert.StartsWith($"{Path.Combine(_files["content"], file)}: line {number}, column {column}: ", error);
            Assert.Contains(message, error);
        });
    }

    [Theory]
    [InlineData("game/UI/Showcase/spark.png", "at most 4096")]
    [InlineData("font/wqy-microhei.ttc", "")]
    public void A_picture_or_a_font_that_a_player_would_refuse_ends_the_build(string file, string message)
    {
        byte[] bytes = File.ReadAllBytes(_files[$"content/{file}"]);
        if (file.EndsWith(".png", StringComparison.Ordinal))
        {
            // The first chunk's width, and its check.
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), 4097);
            // The check covers the chunk's type and data, 4 + 13 = 17 bytes from offset 12, and is
            // stored after them at 29. It is computed once the new width is in place, since with a
            // stale check the picture could be refused as damaged and not for being 4097 wide.
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(29), System.IO.Hashing.Crc32.HashToUInt32(bytes.AsSpan(12, 17)));
        }
        else
        {
            bytes = bytes[..4096];
        }

        _files.Write($"content/{file}", bytes);

        string error = Assert.Single(RefusedBuild("--new-key").Errors);
        Assert.StartsWith($"{Path.Combine(_files["content"], file)}: ", error);
        Assert.Contains(message, error);
    }

    // Faults of names and of what is missing, which have no line: the one error names each file that it concerns.
    [Theory]
    [InlineData("copy game/UI/Showcase/next.png game/UI/Showcase/Next.png", "{0}/game/UI/Showcase/Next.png: ",
        "differs only in case from {0}/game/UI/Showcase/next.png")]
    [InlineData("copy builtin/splash_logo.png shell/UI/Splash_Logo.png", "{0}/builtin/splash_logo.png: ",
        "differs only in case from {0}/shell/UI/Splash_Logo.png")]
    [InlineData("copy shell/UI/Shell/panel.png game/UI/Shell/panel.png", "{0}/game/UI/Shell/panel.png: ",
        "the asset path of {0}/shell/UI/Shell/panel.png")]
    [InlineData("copy builtin/rooms.scene game/Scenes/rooms.scene", "{0}/game/Scenes/rooms.scene: ",
        "stand in for the built-in one")]
    [InlineData("copy builtin/rooms.scene shell/Lobby.scene", "{0}/shell/Lobby.scene: ", "does not ship in shell/")]
    [InlineData("copy builtin/rooms.scene game/A/Level.scene game/B/level.scene", "{0}/game/A/Level.scene: ",
        "{0}/game/B/level.scene is a scene of the same name")]
    [InlineData("copy font/wqy-microhei.ttc font/Title.ttf", "{0}/font/Title.ttf: ", "only {0}/font/wqy-microhei.ttc")]
    [InlineData("delete game/Prefab/SceneObject/Entry.prefab", "{0}/game/Prefab/SceneObject/Entry.prefab is missing",
        "Entry.prefab for the entry object")]
    [InlineData("delete builtin/splash.scene", "{0}/builtin/splash.scene is missing: the player starts with it.")]
    [InlineData("delete builtin/s_1.scene", "{0}/builtin/splash.scene: ", "goes on to the scene s_1, which is not built in")]
    [InlineData("copy builtin/rooms.scene builtin/s_1.scene", "{0}/builtin/splash.scene: ", "s_1, which has no Launcher")]
    [InlineData("delete shell/UI/LocalTexture/English/6_logo_2.png",
        "{0}/shell/UI/LocalTexture/English/6_logo_2.png is missing", "for the English logo")]
    public void A_name_that_a_player_would_miss_or_confuse_ends_the_build(string change, params string[] told)
    {
        // The first word is the verb, the second the file it is about, and any further ones are
        // the targets of a copy. The row with Level.scene has two targets and so writes the one
        // scene to two places; a delete has none, and the loop below does nothing.
        string[] words = ChildProcess.Words(change);
        foreach (string copy in words[2..])
        {
            _files.Write($"content/{copy}", File.ReadAllBytes(_files[$"content/{words[1]}"]));
        }

        if (words[0] == "delete")
        {
            File.Delete(_files[$"content/{words[1]}"]);
        }

        // Even a fault that concerns two files, such as a clash of names, must come as one error.
        string error = Assert.Single(RefusedBuild("--new-key").Errors);
        Assert.All(told, part => Assert.Contains(part.Replace("{0}", _files["content"]), error));
    }

    [Fact]
    public void A_changed_table_version_is_told_with_what_it_would_do_to_installed_players()
    {
        Build("--new-key");
        string release = File.ReadAllText(_files["content/release.json"]);
        // Replace changes nothing if the content no longer says 1; the second build would then
        // succeed, and RefusedBuild would fail the test.
        File.WriteAllText(_files["content/release.json"], release.Replace("\"TableVersion\": 1", "\"TableVersion\": 2"));

        string error = Assert.Single(RefusedBuild(wrote: true).Errors);
        // The place is that of the field in the content's release.json, so moving it there means
        // changing it here.
        Assert.StartsWith($"{Path.Combine(_files["content"], "release.json")}: line 5, column 3: TableVersion is 2", error);
        Assert.Contains("installed player would download all bundles again", error);
        Assert.Contains("Put TableVersion back to 1", error);
    }

    /// <summary>
    /// Three runs in one folder: the first is refused and leaves no out folder, the second makes a
    /// key, and the third finds that key and needs no option.
    /// </summary>
    [Fact]
    public void A_fresh_folder_gets_no_key_unless_one_is_asked_for()
    {
        Assert.Contains("--new-key", Assert.Single(RefusedBuild().Errors));

        ChildProcess made = Build("--new-key");
        Assert.StartsWith($"NEW SIGNING KEY at {_files["out/keys/private.pem"]}", made.Output.First());
        string key = File.ReadAllText(_files["out/keys/private.pem"]);

        Assert.DoesNotContain(Build().Output, line => line.Contains("NEW", StringComparison.Ordinal));
        Assert.Equal(key, File.ReadAllText(_files["out/keys/private.pem"]));
    }

    /// <summary>
    /// The key is made at the path that --key names, since no file is there yet. The folder
    /// out/keys, which is used without --key, must not appear.
    /// </summary>
    [Fact]
    public void A_key_from_elsewhere_signs_the_code_and_stays_where_it_is()
    {
        Build($"--key {_files["secret/release.pem"]} --new-key");

        Assert.False(Directory.Exists(_files["out/keys"]));
        using var key = ECDsa.Create();
        key.ImportFromPem(File.ReadAllText(_files["secret/release.pem"]));
        // The public half is derived from the private key file and compared with the one written
        // for the player, so a build that hands out the public half of another key fails here.
        Assert.Equal(
            Convert.ToBase64String(key.ExportSubjectPublicKeyInfo()),
            JsonHelper.Deserialize<BuildSettings>(File.ReadAllText(_files["out/shipped/Resources/BuildSettings.json"]))!
                .PublicKey);
    }

    [Fact]
    public void A_content_root_signed_with_another_key_is_kept_unless_it_is_to_be_left_behind()
    {
        Build("--new-key");
        // The listing holds a hash of each file, so the comparison below notices a changed byte as
        // well as a new or missing file.
        string[] served = Listing("out/server");

        string otherKey = $"--key {_files["other.pem"]} --new-key";
        string error = Assert.Single(RefusedBuild(otherKey, wrote: true).Errors);
        Assert.Contains("--allow-other-key", error);
        Assert.Equal(served, Listing("out/server"));
        // A refused build must not leave the new key behind either.
        Assert.False(File.Exists(_files["other.pem"]));

        // Raises the version first, as 1.0.1 is already served. Build itself checks for exit code
        // 0, so no assertion needs to follow.
        RaiseResVersion("1.0.2");
        Build($"{otherKey} --allow-other-key");
    }

    [Fact]
    public void A_version_is_built_again_only_with_the_same_content()
    {
        Build("--new-key");
        string[] served = Listing("out/server");
        // The content is unchanged, so version 1.0.1 may be built again, and the served files stay
        // the same byte for byte.
        Build();
        Assert.Equal(served, Listing("out/server"));

        // This prefab is well-formed, whatever the name of the constant suggests. What is refused
        // is new content under a version already built, and so the error points into release.json
        // and not at the prefab.
        _files.Write($"content/{Mistake}", """{"name": "Changed"}""");
        string error = Assert.Single(RefusedBuild(wrote: true).Errors);
        Assert.StartsWith($"{Path.Combine(_files["content"], "release.json")}: line 4, column 3: ", error);
        Assert.Equal(served, Listing("out/server"));

        RaiseResVersion("1.0.2");
        Build();
    }

    /// <summary>Copies a folder, such as the content that is built into the tool.</summary>
    internal static void Copy(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            // Throws if the target exists, so the destination must not already hold a file of that
            // name.
            File.Copy(file, copy);
        }
    }

    /// <summary>
    /// Works on the text of release.json and puts the new version wherever "1.0.1" stands in
    /// quotes. It does so just once: after a raise to 1.0.2, a second call would find nothing to
    /// change.
    /// </summary>
    private void RaiseResVersion(string version)
    {
        string release = File.ReadAllText(_files["content/release.json"]);
        File.WriteAllText(_files["content/release.json"], release.Replace("\"1.0.1\"", $"\"{version}\""));
    }

    // The files and their contents, for telling whether a refused build wrote anything.
    private string[] Listing(string folder) => [.. Directory.GetFiles(_files[folder], "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal)
        .Select(file => $"{file} {Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(file)))}")];

    /// <summary>
    /// Fails the test unless the run ends with exit code 0. On return the process has ended and its
    /// output is complete.
    /// </summary>
    private ChildProcess Build(string options = "") => ChildProcess.Run(Launch(options));

    /// <param name="wrote">Whether an earlier build has written the output folder.</param>
    private ChildProcess RefusedBuild(string options = "", bool wrote = false)
    {
        ChildProcess build = ChildProcess.Run(Launch(options), exitCode: 1);
        // A refusal must not make the out folder, nor remove one that an earlier build made.
        // Whether the files in it stayed the same is for Listing to tell.
        Assert.Equal(wrote, Directory.Exists(_files["out"]));
        Assert.NotEmpty(build.Errors);
        return build;
    }

    /// <summary>
    /// The two folders are passed as arguments of their own, while options is split at spaces, so a
    /// path within options must hold none.
    /// </summary>
    private ProcessStartInfo Launch(string options) => PlayerLaunch.Program(
        "KivDev", ["build", "--out", _files["out"], "--content", _files["content"], .. ChildProcess.Words(options)]);
}
