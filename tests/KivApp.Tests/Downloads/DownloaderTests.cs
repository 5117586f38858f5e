/*
 * Drives the two downloaders and the context they report through against a local content server
 * with two addresses. Requests advance while RunUntil or RunFrames runs frames, whereas work
 * posted to the context waits until a test calls Update. That split lets the tests place a
 * failure, a replacement or a Dispose between the posting of a result and its delivery.
 */
using KivLib;

namespace KivApp.Tests;

public sealed class DownloaderTests : ShellTest
{
    private readonly ContentServer _server = new();
    private readonly ServerAddressGroup _addresses = new();
    /// <summary>
    /// Drained by hand. What DownloaderHttp posts here has no effect before Update.
    /// </summary>
    private readonly ThreadSynchronizationContext _context = new();

    public DownloaderTests()
    {
        // The backup is added first on purpose: the address of priority 1 is still tried before
        // that of priority 0, so priority decides and not the order of adding.
        _addresses.Add(new ServerAddress(_server.Url + "/backup", null, 0));
        _addresses.Add(new ServerAddress(_server.Url + "/first", null, 1));
    }

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    [Fact]
    public void The_config_downloader_retries_fails_over_and_starts_afresh_for_the_next_file()
    {
        _server.Put("/backup/a", "body");
        // The first answer promises 4 bytes and sends none, which fails as "unknown"; the retry
        // then gets the 4 bytes of "body".
        _server.AnswerFirst("/backup/a", exchange => exchange.SendHead(200, contentLength: 4));
        List<(bool, int?)> results = [];
        var downloader = new SimpleDownloader();
        void Fetch(string file) => downloader.StartDownload(
            _addresses, EServerAddressUrlType.Configs, file, (success, data) => results.Add((success, data?.Length)));

        Fetch("a");
        RunUntil(() => results.Count == 1);
        // Taken before the second file is fetched, so it holds only the lines of "a".
        string[] log = [.. Host.Log.Select(line => line.Replace(_server.Url, "").Replace("[DEFAULT]:", ""))];
        Fetch("b");
        RunUntil(() => results.Count == 2);

        Assert.Equal([(true, 4), (false, null)], results);
        // Each address gets a first try and four retries, 5 requests. Had the second file carried
        // on from the backup that served "a", "/first/b" would have seen none.
        Assert.Equal((5, 5), (_server.RequestsFor("/first/b").Length, _server.RequestsFor("/backup/b").Length));
        Assert.Equal(1, _addresses.CurrentAddress!.Priority);
        Assert.Equal(
            [
                .. Enumerable.Range(0, 4).Select(i => $"<color=white>tring again {i}: Not Found, url=/first/a</color>"),
                "<color=white>use backup url tring again: Not Found, url=/backup/a</color>, ",
                "<color=white>tring again 0: unknown, url=/backup/a</color>",
                "finish downloading: /backup/a",
            ],
            log);
    }

    [Fact]
    public void Closed_downloaders_neither_retry_nor_report()
    {
        // The stalled answer keeps both requests open, so each downloader is closed in the middle
        // of one.
        _server.Scripts["/first/a"] = exchange => exchange.Stall();
        bool isCalledBack = false;
        var simple = new SimpleDownloader();
        simple.StartDownload(_addresses, EServerAddressUrlType.Configs, "a", (_, _) => isCalledBack = true);
        var http = new DownloaderHttp(_addresses, _context);
        Task<byte[]?> result = http.Initialize(EServerAddressUrlType.Configs, "local", "a", null);
        http.StartDownload();
        RunUntil(() => _server.RequestsFor("/a").Length == 2);

        simple.Close();
        http.Dispose();
        // Thirty seconds of frame time and a drain give any retry or report that is still pending
        // the chance to show itself.
        RunFrames(3, secondsEach: 10);
        _context.Update();

        Assert.Equal((false, false, true), (isCalledBack, result.IsCompleted, http.IsDisposed()));
        Assert.Empty(Host.Log.Concat(Host.Errors));
    }

    /// <summary>
    /// The first address has no such file and costs 5 failures in each case. The backup then
    /// delivers 3000 bytes, or an empty file, which is handed over as an empty array but leaves the
    /// status at Failure, or nothing at all, which costs 5 more and gives null.
    /// </summary>
    [Theory]
    [InlineData(3000, EDownloadStatus.Success, 5)]
    [InlineData(0, EDownloadStatus.Failure, 5)]
    [InlineData(null, EDownloadStatus.Failure, 10)]
    public async Task The_file_downloader_delivers_inside_the_drain(int? length, EDownloadStatus status, int failures)
    {
        byte[]? file = length is null ? null : Noise(length.Value);
        _server.Scripts["/backup/Bundles/a"] = exchange => exchange.SendFile(file);
        var receiver = new Receiver();
        using var downloader = new DownloaderHttp(_addresses, _context) { RequestId = 9 };
        Task<byte[]?> result = downloader.Initialize(EServerAddressUrlType.Bundles, "local", "a", receiver);
        // The receiver was already given to Initialize. The reported bytes must still add up to
        // 3000 and not 6000, so a second registration may not double the reports; a null one is
        // accepted.
        downloader.RegisterProgress(receiver);
        downloader.RegisterProgress(null);
        Assert.Equal((EDownloadStatus.Pending, 1), (downloader.Status, downloader.TotalFileSize));

        downloader.StartDownload();
        RunUntil(() =>
        {
            // Checked before each drain: even when the transfer is over, the status stays at
            // Downloading until Update runs the posted work.
            Assert.Equal(EDownloadStatus.Downloading, downloader.Status);
            _context.Update();
            return result.IsCompleted;
        });

        Assert.Equal(file, await result);
        Assert.Equal((status, failures), (downloader.Status, Host.Errors.Count));
        // Attempts count from 0, so [4] is the fifth and last at this address, and #9 is the
        // RequestId set above.
        Assert.Contains($"Download file fail[4] #9 {_server.Url}/first/Bundles/a, [Finished]Not Found", Host.Errors);
        Assert.Equal(length ?? 0, receiver.Reports.Sum(report => report.DeltaDownloadSize));
        Assert.All(receiver.Reports, report => Assert.Equal(("local", 3000), (report.Location, report.TotalFileSize)));
    }

    [Fact]
    public void Work_posted_for_a_request_that_has_been_replaced_or_closed_is_dropped_in_the_drain()
    {
        // Only the first request gets this answer, 1000 of 3000 bytes; the later ones find no
        // file.
        _server.AnswerFirst("/first/Bundles/a", exchange =>
        {
            exchange.SendHead(200, contentLength: 3000);
            exchange.SendBytes(Noise(1000));
        });
        var receiver = new Receiver();
        var downloader = new DownloaderHttp(_addresses, _context);
        Task<byte[]?> result = downloader.Initialize(EServerAddressUrlType.Bundles, "local", "a", receiver);

        // The cut request posts its progress before it fails and is replaced; no drain comes in between.
        downloader.StartDownload();
        RunUntil(() => Host.Errors.Count >= 1);
        _context.Update();
        Assert.Empty(receiver.Reports);

        // The last request posts the null result, and the downloader is closed before the drain.
        RunUntil(() => Host.Errors.Count == 10);
        downloader.Dispose();
        _context.Update();
        Assert.Equal((false, EDownloadStatus.Downloading), (result.IsCompleted, downloader.Status));
    }

    [Fact]
    public void A_drain_runs_everything_in_order_past_a_failure()
    {
        List<object?> ran = [];
        // The inner work joins the queue behind the two posts below, so it runs last, yet still
        // within the one Update. The exception between them is logged to Host.Errors and does not
        // stop the drain.
        _context.Post(() => _context.Post(() => ran.Add("posted meanwhile")));
        _context.Post(() => throw new InvalidOperationException("broken"));
        _context.Post(ran.Add, "state");

        // Both overloads refuse null when it is posted, on the caller's stack, and leave nothing
        // in the queue for the drain.
        Assert.Throws<ArgumentNullException>(() => _context.Post(null!));
        Assert.Throws<ArgumentNullException>(() => _context.Post(null!, "refused"));

        _context.Update();

        Assert.Equal(["state", "posted meanwhile"], ran);
        Assert.Contains("broken", Assert.Single(Host.Errors));
    }

    private sealed class Receiver : IProgress<DownloadProgress>
    {
        public List<DownloadProgress> Reports { get; } = [];

        public void Report(DownloadProgress value) => Reports.Add(value);
    }
}
