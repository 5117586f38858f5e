/*
 * Follows sound releases from the server to the device and checks which route each update took, by
 * comparing the player's statuses with the two route constants. Starts within a test share the
 * deployment's data folder, so each one builds on what the last one left. Two tests put a
 * ScriptedHttpServer in the place of the primary root, to cut a download short or to refuse
 * everything, and read the requests it received.
 */
using KivApp;

namespace EndToEnd.Tests;

public sealed class UpdateTests
{
    /// <summary>
    /// The package route is told from the file route by its two unzip statuses.
    /// </summary>
    private const string PackageRoute = "GET_CUR_VERSION, HAVE_UPDATE, UPDATING, START_UNZIP, UNZIPPING, UPDATE_FINISH";
    private const string FileRoute = "GET_CUR_VERSION, HAVE_UPDATE, UPDATING, UPDATE_FINISH";

    [Theory]
    [InlineData(PackageRoute)]
    [InlineData(FileRoute)]
    public async Task A_fresh_install_gets_the_game_and_the_second_start_has_nothing_to_do(string route)
    {
        await using Deployment site = await Deployment.StartAsync();
        if (route == FileRoute)
        {
            site.WithdrawPackage();
        }

        ChildProcess first = site.PlayToGame();
        ChildProcess second = site.PlayToGame();

        Assert.Equal((route, "GET_CUR_VERSION, NO_UPDATE"), (first.Statuses, second.Statuses));
        Assert.Empty(first.Errors.Concat(second.Errors));
        // The install ships only the shell bundle, so the game that ran must have come from the
        // server.
        Assert.Equal(["shell"], Directory.GetFiles(site.Files["shipped/Contents/Bundles"]).Select(Path.GetFileName));
        // The exact list also proves that no package or partial download stays behind.
        Assert.Equal(
            ["AssetBundleConfig.bytes", "ResSetting.json", "UpdaterManifest.json"],
            Directory.GetFiles(site.Files["data/Contents"]).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public async Task A_later_release_costs_a_device_only_the_files_that_changed()
    {
        await using Deployment site = await Deployment.StartAsync();
        site.PlayToGame();
        DateTime shellWritten = File.GetLastWriteTimeUtc(site.Files["data/Contents/Bundles/shell"]);
        // The dictionary is changed in place, and the copy made by the with expression below
        // shares it, so the new release contains this entry.
        site.Source.Game["Assets/Contents/Prefab/SceneObject/Entry.prefab"] =
            """{"components": [{"type": "SampleGame.GameEntry", "Novelty": 1}]}"""u8.ToArray();
        site.Publish(site.Source with { Release = site.Source.Release with { ResVersion = "1.0.2" } });

        ChildProcess player = site.PlayToGame("1.0.2");

        Assert.Equal(FileRoute, player.Statuses);
        // The component does not know the field Novelty and logs one error about it, which proves
        // that the new prefab was loaded.
        Assert.Contains("Novelty", Assert.Single(player.Errors));
        // An unchanged write time shows that the shell was neither downloaded nor written again.
        Assert.Equal(shellWritten, File.GetLastWriteTimeUtc(site.Files["data/Contents/Bundles/shell"]));
    }

    [Fact]
    public async Task A_redirect_decides_the_package_and_the_version()
    {
        await using Deployment site = await Deployment.StartAsync();
        var packages = site.Read<PackageUpdaterManifest>("server/1.0.1/PackageUpdaterManifest.json");
        site.Publish(site.Source with { Release = site.Source.Release with { ResVersion = "1.0.5" } });
        // The folder of 1.0.5 now points to the packages of 1.0.1. The device must take that
        // package and record 1.0.1, although the server names 1.0.5.
        site.Write("server/1.0.5/Redirect_ResSetting.json", new RedirectResSetting { Files = packages.Files });

        Assert.Equal(PackageRoute, site.PlayToGame("1.0.1").Statuses);
    }

    [Fact]
    public async Task A_download_that_was_killed_goes_on_from_where_it_stood()
    {
        // Two whole fragments are sent, so the player can have exactly this many bytes on the disk
        // while the rest is held back.
        const int Half = 2 * PackageUpdater.DOWNLOIAD_STREAM_FRAGMENT_SIZE;
        await using Deployment site = await Deployment.StartAsync();
        using var server = new ScriptedHttpServer(exchange =>
        {
            byte[] file = File.ReadAllBytes(site.Files["server" + exchange.Path]);
            // Only a request for the package from its beginning is cut short. One that asks for a
            // range gets its answer in full.
            if (exchange.Path.EndsWith(".zip", StringComparison.Ordinal) && exchange.RangeStart is null)
            {
                exchange.SendHead(200, file.Length);
                exchange.SendBytes(file.AsSpan(..Half));
                exchange.Stall();
            }

            exchange.SendFile(file);
        });
        site.PrimaryRoot = server.Url;
        string partial = site.Files["data/Contents/1.0.0-1.0.1.zip.tmp"];
        // Leaving this block disposes of the player in the middle of its download, once the
        // partial file has reached the expected length.
        using (ChildProcess doomed = site.Start("--headless"))
        {
            doomed.WaitUntil(() => File.Exists(partial) && new FileInfo(partial).Length == Half);
        }

        Assert.Null(site.RecordedVersion);
        site.PlayToGame();

        // The last request must start where the partial file ended; a start from the beginning
        // would have no range.
        Assert.Equal(Half, server.Requests.Last().RangeStart);
    }

    [Theory]
    [InlineData("desktop", "/primary/1.0.1/AppSetting.json")]
    [InlineData("ios", "/primary_iOS/1.0.1/AppSetting.json")]
    public async Task A_failing_primary_root_gets_five_requests_for_each_file_and_the_settings_root_takes_over(
        string platform, string firstPath)
    {
        await using Deployment site = await Deployment.StartAsync();
        using var broken = new ScriptedHttpServer(exchange => exchange.Send(503, "<html>Down.</html>"u8));
        site.PrimaryRoot = $"{broken.Url}/primary";

        site.PlayToGame(options: $"--platform {platform}");

        Assert.Equal(firstPath, broken.Requests.First().Path);
        // Five paths with five requests each make 25 in all: every file is tried afresh at the
        // primary root before the settings root serves it.
        Assert.Equal([5, 5, 5, 5, 5], broken.Requests.CountBy(request => request.Path).Select(file => file.Value));
    }
}
