/*
 * Spoils one thing at a time, on the server, in the install or on the device, and checks what the
 * player process makes of it: its exit code, the list of its update statuses and the version it
 * has on record. Every test builds its own Deployment, whose first publish is sound, so the
 * spoiling has to come after StartAsync and before the player starts. Where recovery is tested,
 * the same data folder is kept and the player is started again, so anything a bad start leaves
 * behind would show there.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using KivApp;
using KivLib;

namespace EndToEnd.Tests;

/// <summary>No failure records a version, and the next start against a sound server recovers without help.</summary>
public sealed class FailureTests
{
    private const string Module = "Assets/Contents/Code/SampleGame.dll.bytes";

    /// <summary>
    /// The status list shows how far the start got. A refusal ends before any version is known, a
    /// damaged package ends before START_UNZIP, and missing bundles take the route without
    /// unzipping. Only the tampered module passes the whole update and is stopped after
    /// UPDATE_FINISH.
    /// </summary>
    [Theory]
    [InlineData("refusal", 3, "ERROR_OCCUR")]
    [InlineData("newer application", 4, "PROGRAM_VERSION_UNMATCH")]
    [InlineData("damaged package", 3, "GET_CUR_VERSION, HAVE_UPDATE, UPDATING, ERROR_OCCUR")]
    [InlineData("missing bundles", 3, "GET_CUR_VERSION, HAVE_UPDATE, UPDATING, ERROR_OCCUR")]
    [InlineData(
        "tampered module",
        3,
        "GET_CUR_VERSION, HAVE_UPDATE, UPDATING, START_UNZIP, UNZIPPING, UPDATE_FINISH, ERROR_OCCUR")]
    public async Task A_fault_of_the_server_stops_this_start_and_not_the_next(
        string fault, int exitCode, string statuses)
    {
        await using Deployment site = await Deployment.StartAsync();
        switch (fault)
        {
            case "refusal":
                site.Reply = new ResReqResourseMsg { ReqStatus = new ReqStatus { RcCode = -7, ErrorInfo = "维护中" } };
                break;
            case "newer application":
                // The start ends here with code 4 instead of 3, because the server's application
                // version, 1.1, does not match the player's own.
                site.Write("server/1.0.1/AppSetting.json", new AppSetting { AppVersion = "1.1" });
                break;
            case "damaged package":
                // The package keeps its length, so a check of its size alone would not notice the
                // change.
                FlipLastByte(site.Files["server/PackageFiles/1.0.0-1.0.1.zip"]);
                break;
            case "missing bundles":
                // Both steps are needed: with the package still listed, the player could unzip
                // that and never ask for the bundles that are deleted next.
                site.WithdrawPackage();
                Directory.Delete(site.Files["server/Bundles"], recursive: true);
                break;
            default:
                PublishTamperedModule(site);
                break;
        }

        ChildProcess failed = site.PlayToFailure(exitCode);
        Assert.Equal(statuses, failed.Statuses);
        // This compares two truths, so the server's own message must appear for a refusal and must
        // be absent in the four other cases.
        Assert.Equal(fault == "refusal", failed.Errors.Contains("[ERROR]:获取服务器更新配置失败:维护中"));

        // The override has to go as well as the files, since a Reply that is set would keep hiding
        // the newly published version.
        site.Reply = null;
        site.Publish(site.Source);
        site.PlayToGame();
    }

    [Theory]
    [InlineData("Bundles/code")]
    [InlineData("Bundles/game")]
    [InlineData("AssetBundleConfig.bytes")]
    public async Task Content_damaged_on_the_device_costs_one_start_and_is_fetched_again(string file)
    {
        await using Deployment site = await Deployment.StartAsync();
        site.PlayToGame();
        site.Files.Write($"data/Contents/{file}", "damaged");

        // The server still offers the version on record, so the update reports NO_UPDATE and the
        // damage only shows on loading. PlayToFailure also requires that no version is recorded,
        // although the first start recorded 1.0.1. The failed start must therefore drop its
        // record, and that is what makes the next one download again.
        Assert.Equal("GET_CUR_VERSION, NO_UPDATE, ERROR_OCCUR", site.PlayToFailure().Statuses);
        site.PlayToGame();
    }

    [Theory]
    [InlineData("Json/Local_PreText.txt", """[{"Key": "a"} {"Key": "b"}]""")]
    [InlineData("Json/Local_PreText.txt", """[{"English": "no key"}]""")]
    [InlineData("Prefab/UIWindowPrefab/UIUpdateCanvas.prefab", "{")]
    [InlineData("Prefab/UIWindowPrefab/UIUpdateCanvas.prefab", """{"components": [{"type": "Misspelt"}]}""")]
    public async Task A_release_that_spoils_the_update_screen_can_be_mended_by_the_next(string asset, string text)
    {
        await using Deployment site = await Deployment.StartAsync();
        var spoilt = new ContentVersion(site.Source.Release, "1.0.1", EResManifestType.FullPackage);
        // The shell is copied before one asset is replaced, which leaves site.Source sound for the
        // publish that mends it.
        spoilt.AddBundle("shell", new Dictionary<string, byte[]>(site.Source.Shell)
        {
            [ContentSource.AssetRoot + asset] = Encoding.UTF8.GetBytes(text),
        });
        ServerFolder.Publish(site.Source.Release, spoilt, site.Files["server"]);

        // That release has nothing but the shell, so the game does not begin.
        site.Start("--headless").EndsWith(5);

        // The mend needs a number of its own: a device that took the spoilt 1.0.1 would see no
        // update in another 1.0.1.
        site.Publish(site.Source with { Release = site.Source.Release with { ResVersion = "1.0.2" } });

        // The first start still shows the spoilt screen while it fetches the mend, so it must log
        // errors and yet reach the game. The second start has the mended screen from the beginning
        // and must log none.
        Assert.NotEmpty(site.PlayToGame("1.0.2").Errors);
        Assert.Empty(site.PlayToGame("1.0.2").Errors);
    }

    [Fact]
    public async Task An_install_without_a_table_still_shows_the_update_screen_and_reaches_the_game()
    {
        await using Deployment site = await Deployment.StartAsync();
        File.Delete(site.Files["shipped/Contents/AssetBundleConfig.bytes"]);

        // Comparing the whole list makes the missing table the only error allowed.
        Assert.Equal(["Bundle配置不存在"], site.PlayToGame().Errors);
    }

    [Theory]
    [InlineData(false, "ERROR_OCCUR")]
    [InlineData(true, "ERROR_OCCUR -2")]
    public async Task Without_settings_or_a_resource_server_the_start_ends_at_once_and_the_next_recovers(
        bool hasSettings, string statuses)
    {
        await using Deployment site = await Deployment.StartAsync();

        // A port that is bound and not listening refuses connections, and no other test can be given it.
        using var closed = new TcpClient(new IPEndPoint(IPAddress.Loopback, 0));
        // Port 0 lets the system choose a free port, so the number has to be read back before the
        // settings can name it.
        int port = ((IPEndPoint)closed.Client.LocalEndPoint!).Port;
        // Without settings the file holds a lone brace, which is not valid JSON. With them, it
        // names the port that refuses connections, and the status then carries the code -2.
        site.Files.Write("shipped/Contents/GameSettings.txt", hasSettings
            ? JsonHelper.Serialize(new GameSettings { URL_LoginServer = "127.0.0.1", URL_LoginServer_Port = port })
            : "{");

        Assert.Equal(statuses, site.PlayToFailure().Statuses);

        // Publishing builds the shipped folder again, which puts back settings that name the
        // running servers.
        site.Publish(site.Source);
        site.PlayToGame();
    }

    [Fact]
    public async Task An_application_whose_own_texts_are_damaged_ends_on_the_error_page_at_once()
    {
        await using Deployment site = await Deployment.StartAsync();
        // The pre-texts of its bundle and the built-in ones, which stand in for them, are one file.
        site.Publish(site.Source with
        {
            Shell = new(site.Source.Shell, StringComparer.Ordinal) { [LocalizationHelper.PreTextPath] = "{"u8.ToArray() },
        });

        ChildProcess player = site.PlayToFailure();

        // A lone ERROR_OCCUR means that the start ended before it had asked for a version.
        Assert.Equal("ERROR_OCCUR", player.Statuses);
        Assert.Contains(player.Errors, line => line.Contains("built-in pre-texts are damaged", StringComparison.Ordinal));

        // The error page has texts of its own for this, and shows no key.
        Assert.DoesNotContain(player.Output, line => line.StartsWith("no such key :Local_Pre_4", StringComparison.Ordinal));
        Assert.DoesNotContain(player.Output, line => line.StartsWith("no such key :Local_Pre_5", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_start_whose_content_has_no_entry_does_not_end_as_if_the_game_had_begun()
    {
        await using Deployment site = await Deployment.StartAsync();
        // Removing the entry from a copy keeps the dictionary of site.Source whole.
        var game = new SortedDictionary<string, byte[]>(site.Source.Game, StringComparer.Ordinal);
        game.Remove(EntryObject.TemplatePath);
        site.Publish(site.Source with { Game = game });

        // Code 5 tells this end from a failed update (3) and from a game that ran (0): the content
        // arrived, but nothing in it began the game.
        ChildProcess player = site.Start("--headless").EndsWith(5);

        Assert.EndsWith("UPDATE_FINISH", player.Statuses);
        Assert.DoesNotContain(Sample.StartedLine, player.Output);
    }

    private static void FlipLastByte(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        // XOR with 1 changes the lowest bit, so 0x00 becomes 0x01 and 0x01 becomes 0x00. The byte
        // always differs afterwards, which overwriting it with a fixed value would not ensure.
        bytes[^1] ^= 1;
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>What an attacker who owns the server can do: sign with another key, and send that along.</summary>
    private static void PublishTamperedModule(Deployment site)
    {
        using var ownKey = ECDsa.Create(ModuleSignature.Curve);
        // One zero byte is appended, so the signature published with the module no longer fits and
        // a new one has to be made below.
        Dictionary<string, byte[]> assets = new(site.Source.Game) { [Module] = [.. site.Source.Game[Module], 0] };
        assets[Module + ModuleSignature.Suffix] = ModuleSignature.Sign(assets[Module], ownKey);
        // The public half of the new key travels in the same bundle, so module, signature and key
        // agree with each other. The start can only fail if the player checks against a key that
        // it did not get from this download.
        var settings = new BuildSettings { PublicKey = Convert.ToBase64String(ownKey.ExportSubjectPublicKeyInfo()) };
        assets[BuildSettings.ResourceName] = BuiltFile.Json("", settings).Bytes;

        var forged = new ContentVersion(site.Source.Release, "1.0.1", EResManifestType.FullPackage);
        forged.AddBundle("game", assets);
        // The release is published by the normal route, so its manifests describe the changed
        // bundle and the update itself succeeds.
        ServerFolder.Publish(site.Source.Release, forged, site.Files["server"]);
    }
}
