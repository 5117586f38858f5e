/*
 * Runs KivPlayer and KivDev as child processes with whole command lines and checks their exit
 * code, errors and output. Run splits the arguments, puts the test's temporary folder in place of
 * {0} and waits for the end. The tests lay out small files in that folder, or have KivDev build
 * into it, to bring about the case they are after. One test goes the full way from a build through
 * its servers to a player, and the last one writes and reads a table with no process at all.
 */
using System.IO.Compression;
using System.Net;
using KivLib;
using KivPlayer;

namespace EndToEnd.Tests;

public sealed class CommandLineTests : IDisposable
{
    private readonly TempFolder _files = new();

    public void Dispose() => _files.Dispose();

    // As .NET tools tell it: what is wrong on standard error, first, and then the help on standard output.
    [Theory]
    [InlineData("KivPlayer", "--shipped {0} --data {0} --fullscreen", "'--fullscreen'", "KivPlayer [options]")]
    [InlineData("KivPlayer", "--data {0}", "'--shipped' is required", "KivPlayer [options]")]
    [InlineData("KivPlayer", "--shipped {0} --data {0} --fps many", "'many'", "KivPlayer [options]")]
    [InlineData("KivPlayer", "--shipped {0} --data {0} --platform toaster", "'toaster'", "KivPlayer [options]")]
    [InlineData("KivDev", "build --fullscreen", "'--fullscreen'", "KivDev build [options]")]
    [InlineData("KivDev", "--language default", "'default'", "KivDev [command] [options]")]
    [InlineData("KivDev", "demo --language Englsh", "'Englsh'", "KivDev demo [options]")]
    public void A_wrong_option_is_told_first_and_then_the_help(
        string program, string arguments, string named, string usage)
    {
        ChildProcess run = Run(program, arguments, exitCode: 1);

        Assert.Contains(named, run.Errors.First());
        // The comparison heeds case, so the refused value 'default' may be repeated in the error,
        // while a capital Default fails the test.
        Assert.DoesNotContain(run.Errors, line => line.Contains("Default", StringComparison.Ordinal));
        Assert.Contains(usage, run.Output.Select(line => line.Trim()));
        Assert.DoesNotContain(run.Output, line => line.Contains("Default", StringComparison.Ordinal));
    }

    [Fact]
    public void The_player_s_help_gives_each_exit_code_and_what_it_means()
    {
        string[] help = [.. Run("KivPlayer", "--help").Output.Select(line => line.Trim())];

        // Goes through the enum itself, so a code that is added without a line in the help fails
        // here.
        Assert.All(Enum.GetValues<ExitCode>(), code => Assert.Contains(help, line => line.StartsWith(
            $"{(int)code}  ", StringComparison.Ordinal)));
        Assert.Contains("3  headless: the start-up ended on the error page", help);
    }

    [Theory]
    [InlineData("KivPlayer", "--shipped {0}/nowhere --data {0}", "nowhere")]
    [InlineData("KivPlayer", "--shipped {0}/app --data {0}/file/data", "file")]
    [InlineData("KivPlayer", "--shipped {0}/app --data {0} --headless --scene attic", "attic")]
    [InlineData("KivPlayer", "--shipped {0}/app --data {0} --fps -1", "--fps")]
    [InlineData("KivDev", "serve {0}", "GameSettings.txt")]
    [InlineData("KivDev", "build --out {0}", "private.pem")]
    public void Bad_input_gets_one_line_that_names_it(string program, string arguments, string named)
    {
        // Here file is a plain file, so no folder can be made below it for file/data, and
        // private.pem holds no key. The app files make a folder that passes as shipped, which lets
        // the run get as far as the bad scene or frame rate.
        _files.Write("file", "");
        _files.Write("keys/private.pem", "no key");
        _files.Write("app/Resources/splash.txt", "");
        _files.Write("app/Contents/ResSetting.json", "");

        ChildProcess run = Run(program, arguments, exitCode: 1);

        Assert.Contains(named, Assert.Single(run.Errors));
    }

    [Fact]
    public void A_build_is_not_served_on_a_port_that_is_none()
    {
        // 99999 lies above 65535, the highest port number there is.
        WriteSettings("http://127.0.0.1:0", 99999);
        _files.Write("server/ResSetting.json", "{}");

        string error = Assert.Single(Run("KivDev", "serve {0}", exitCode: 1).Errors);

        Assert.Contains("port 99999", error);
        Assert.Contains("ResourceServerPort in release.json", error);
    }

    // What the folder lacks, and what to pass instead.
    [Theory]
    [InlineData("KivPlayer", "--shipped {0}/out/keys --data {0}", "no Resources/ or Contents/", "build --out DIR")]
    [InlineData("KivPlayer", "--shipped {0}/out --data {0}", "no Resources/ or Contents/", "{0}/out/shipped")]
    [InlineData("KivDev", "serve {0}/out/keys", "no shipped/Contents/GameSettings.txt or server/", "build --out")]
    [InlineData("KivDev", "serve {0}/out/shipped", "a build's shipped or server folder", "'{0}/out'")]
    [InlineData("KivDev", "build --out {0}/out/server", "a build's shipped or server folder", "'{0}/out'")]
    [InlineData("KivDev", "build --out {0}/file", "is a file", "a folder")]
    [InlineData("KivDev", "build --out {0}/made --content {0}/out", "no release.json, builtin, game", "--content")]
    public void A_folder_that_is_not_what_was_asked_for_is_told_of_with_the_way_out(
        string program, string arguments, string lack, string instead)
    {
        // Lays out a folder like a build, with keys, shipped and server, so that rows can name the
        // wrong level of it. The shell folder gives out one part of a content folder, while
        // release.json, builtin and game are missing.
        _files.Write("file", "");
        _files.Write("out/keys/public.pem", "");
        _files.Write("out/shipped/Resources/splash.scene", "");
        _files.Write("out/shipped/Contents/ResSetting.json", "");
        _files.Write("out/server/ResSetting.json", "");
        _files.Write("out/shell/name.txt", "");

        string error = Assert.Single(Run(program, arguments, exitCode: 1).Errors);

        Assert.Contains(lack, error);
        Assert.Contains(instead.Replace("{0}", _files.Root), error);
    }

    [Fact]
    public void With_no_display_the_demo_says_so_and_names_the_way_out()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "Only on Linux can a process be left without a display.");

        // Run passes no display, so the child has none on any machine. Exit code 2 sets this
        // refusal apart from the others here, which give 1.
        Assert.Contains("--headless", Assert.Single(Run("KivDev", "", exitCode: 2).Errors));
    }

    [Fact]
    public void The_headless_demo_reaches_the_game() =>
        Sample.Started(Run("KivDev", "demo --headless --language english"));

    [Fact]
    public void A_build_s_servers_bring_a_player_to_the_game()
    {
        // The build goes straight into the temporary folder, so shipped and server lie next to
        // each other in its root.
        Run("KivDev", "build --out {0} --new-key");
        using (ZipArchive package = ZipFile.OpenRead(_files["server/PackageFiles/1.0.0-1.0.1.zip"]))
        {
            Assert.Equal(
                ["Bundles/shell", "Bundles/game", "Bundles/code", "AssetBundleConfig.bytes", "UpdaterManifest.json"],
                package.Entries.Select(entry => entry.FullName));
        }

        // Port 0 has the servers take free ones, which they print.
        WriteSettings("http://127.0.0.1:0", 0);
        using var servers = new ChildProcess(PlayerLaunch.Program("KivDev", ["serve", _files.Root]));
        string AddressOf(string server) => servers.WaitFor(server).Split(' ')[^1];
        // Replaces port 0 with the ports that the servers took. This has to come before the player
        // starts, as it finds the servers through the settings in shipped.
        WriteSettings(AddressOf("content server"), IPEndPoint.Parse(AddressOf("resource server")).Port);

        ChildProcess player = Run("KivPlayer", "--shipped {0}/shipped --data {0}/data --headless --fps 0");
        Sample.Started(player);
        Assert.Empty(player.Errors);
        // On Windows Terminate skips the test at this point, after the player has been checked.
        servers.Terminate();
        servers.EndsWith(0);
    }

    /// <summary>
    /// No servers are started, and Run expects the player to end with exit code 0 on its own.
    /// </summary>
    [Fact]
    public void A_headless_scene_without_the_shell_ends_by_itself()
    {
        Run("KivDev", "build --out {0} --new-key");

        Assert.Empty(
            Run("KivPlayer", "--shipped {0}/shipped --data {0}/data --headless --scene rooms --gizmos").Errors);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(300)]
    public void A_written_table_reads_back_the_same(int entries)
    {
        // The entries vary with i: at 4 there is bundle1, no MD5 and one dependency, at 5 bundle2,
        // an MD5 text and two. The path grows by one letter an entry, from 17 bytes in UTF-8 to
        // 316, and 40000 is more than a signed 16-bit number holds.
        var table = new ABConfig
        {
            Version = 40000,
            ABConfigList = [.. Enumerable.Range(0, entries).Select(i => new ABConfigEntity
            {
                strAssetPath = $"Assets/图标{new string('x', i)}.png",
                strBundleName = $"bundle{i % 3}",
                BundleHash = "",
                BundleMD5 = i % 2 == 0 ? null : "MD5",
                BundleDepList = [.. Enumerable.Repeat("common", i % 3)],
            })],
        };

        Assert.Equal(
            JsonHelper.Serialize(table), JsonHelper.Serialize(ABConfigReader.Read(ABConfigWriter.Write(table))));
    }

    private void WriteSettings(string contentRoot, int port) => _files.Write(
        "shipped/Contents/GameSettings.txt",
        JsonHelper.Serialize(new GameSettings
        {
            URL_Resource = contentRoot,
            URL_LoginServer = "127.0.0.1",
            URL_LoginServer_Port = port,
        }));

    /// <summary>
    /// Splits first and fills in {0} afterwards, so a temporary path with spaces stays one
    /// argument.
    /// </summary>
    private ChildProcess Run(string program, string arguments, int exitCode = 0) => ChildProcess.Run(
        PlayerLaunch.Program(program, ChildProcess.Words(arguments).Select(word => word.Replace("{0}", _files.Root))),
        exitCode);
}
