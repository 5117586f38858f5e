/*
 * Places a HostileServer in front of a sound deployment, queues bad answers for one path, and
 * requires a single player start to reach the game all the same. The answers must be queued before
 * the player starts; once they are used up, the server gives the deployment's real files. The
 * settings still name the real content server, which is the other address when the first one keeps
 * failing. What happened is then read from the player's log and from the requests that the server
 * kept.
 */
namespace EndToEnd.Tests;

/// <summary>
/// A content server that drips, floods, lies about lengths or answers a range with a page costs a request, and the
/// retries and the other address bring the game.
/// </summary>
public sealed class HostileServerTests
{
    private const string Package = "/PackageFiles/1.0.0-1.0.1.zip";
    private const string PartialFile = "data/Contents/1.0.0-1.0.1.zip.tmp";
    private const StringComparison Ordinal = StringComparison.Ordinal;

    private static readonly Action<HttpExchange> Flood = exchange => exchange.Flood();

    [Fact]
    public async Task A_configuration_file_that_drips_ends_within_its_time_and_is_asked_for_again()
    {
        await using Deployment site = await Deployment.StartAsync();
        using var server = new HostileServer(site);
        string url = $"{server.Url}/1.0.1/AppSetting.json";

        // A byte a second is never a silence long enough to end the request.
        server.AnswerFirst("/AppSetting.json", exchange =>
        {
            // At a byte a second, the 1000 announced bytes would take over a quarter of an hour,
            // so only a limit on the whole request can end it in time.
            exchange.SendHead(200, 1000);
            for (; ; Thread.Sleep(1000))
            {
                exchange.SendBytes("{"u8);
            }
        });
        ChildProcess player = site.PlayToGame();

        Assert.Contains($"[ERROR]:<color=red>Download file fail: unknown, url={url}</color>", player.Errors);
        Assert.Contains($"[DEFAULT]:<color=white>tring again 0: unknown, url={url}</color>", player.Output);
        Assert.Equal(2, server.RequestsFor("/AppSetting.json").Length);
    }

    [Fact]
    public async Task A_configuration_file_without_end_is_read_no_further_than_its_bound_and_another_address_serves_it()
    {
        await using Deployment site = await Deployment.StartAsync();
        using var server = new HostileServer(site);
        // Five floods use up all five tries at the first address. With four, the fifth try would
        // get the real file and the backup address would not be needed.
        server.AnswerFirst("/AppSetting.json", [.. Enumerable.Repeat(Flood, 5)]);

        ChildProcess player = site.PlayToGame();

        string refusal =
            $"The body of {server.Url}/1.0.1/AppSetting.json is longer than the 4194304 bytes that it may have.";
        Assert.Equal(5, player.Errors.Count(line => line == refusal));
        Assert.Contains(
            player.Output,
            line => line.StartsWith("[DEFAULT]:<color=white>use backup url tring again: unknown", Ordinal));
        HttpExchange[] floods = server.RequestsFor("/AppSetting.json");
        Assert.Equal(5, floods.Length);
        // The lower bound, 4 << 20, is the 4194304 bytes of the message. The upper one, 32 MiB,
        // leaves room for bytes that were sent and lay in buffers when the player hung up.
        Assert.All(floods, flood => Assert.InRange(flood.BytesSent, 4 << 20, 32 << 20));
    }

    [Fact]
    public async Task A_single_file_announced_longer_than_its_entry_is_refused_at_once_and_asked_for_again()
    {
        await using Deployment site = await Deployment.StartAsync();
        // Without a package the player fetches the bundles one by one, which is what brings it to
        // the path below.
        site.WithdrawPackage();
        using var server = new HostileServer(site);
        server.AnswerFirst("/Bundles/", exchange =>
        {
            // A length of 2 to the power of 40 is announced and no body follows, so the refusal
            // can only rest on the header.
            exchange.SendHead(200, 1L << 40);
            exchange.Stall();
        });

        ChildProcess player = site.PlayToGame();

        // The test does not presume which bundle is asked for first, but takes the path from the
        // earliest request.
        string lied = server.RequestsFor("/Bundles/")[0].Path;
        string url = server.Url + lied;
        Assert.Contains(player.Errors, line => line.StartsWith($"The body of {url} is longer than", Ordinal));
        Assert.Contains(player.Errors, line => line.StartsWith($"Download file fail[0] #0 {url}, [Error]", Ordinal));
        Assert.Equal(2, server.RequestsFor(lied).Length);
    }

    [Fact]
    public async Task A_page_in_answer_to_the_packages_range_leaves_the_part_on_the_disk_as_it_was()
    {
        await using Deployment site = await Deployment.StartAsync();
        byte[] package = File.ReadAllBytes(site.Files["server" + Package]);
        int half = package.Length / 2;
        // This is the partial file that an interrupted download leaves, so the player asks only
        // for the rest.
        site.Files.Write(PartialFile, package[..half]);
        using var server = new HostileServer(site);
        server.AnswerFirst(Package, exchange => exchange.Send(200, "<html>Sign in to go on.</html>"u8));

        ChildProcess player = site.PlayToGame();

        Assert.Contains(
            $"[ERROR]:download newest res data fail: a body of 30 bytes, where the package needs {package.Length}. "
                + $"file:{server.Url}/PackageFiles/1.0.0-1.0.1.zip",
            player.Errors);
        // Both requests start at the same byte. Had the 30 bytes of the page been appended, the
        // second would start at half + 30; had the part been dropped, it would not start at half.
        Assert.Equal([half, half], server.RequestsFor(Package).Select(request => request.RangeStart));
    }
}
