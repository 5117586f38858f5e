using KivEngine;

namespace KivApp;

/// <summary>What all requests to the content server have in common, and each kind's rules of time and size.</summary>
internal static class ContentRequest
{
    /// <summary>The most that a configuration file may hold. They are small; a longer body is none of them.</summary>
    public const int MaxConfigLength = 4 << 20;

    // The time-out of a configuration file's whole request, the connect time-out of every request, and the longest
    // silence of a file of content.
    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(8);

    /// <summary>Sends a request for a configuration file, which comes whole within its time or not at all.</summary>
    public static HttpTransfer SendConfig(
        string url, HttpTransfer.CompletionHandler onCompleted, HttpTransfer.ProgressHandler? onProgress = null) =>
        Send(
            new HttpTransfer(url)
            {
                ConnectTimeout = _timeout,
                RequestTimeout = _timeout,
                MaxBodyLength = MaxConfigLength,
            },
            onCompleted,
            onProgress);

    /// <summary>
    /// Sends a request for a file of content whose body arrives whole, in memory. It may take long on a slow network,
    /// so it has no time of its own, but it must not fall silent or below the floor of speed.
    /// </summary>
    public static HttpTransfer SendFile(
        string url,
        long maxLength,
        HttpTransfer.CompletionHandler onCompleted,
        HttpTransfer.ProgressHandler onProgress) =>
        Send(
            new HttpTransfer(url)
            {
                ConnectTimeout = _timeout,
                IdleTimeout = _timeout,
                SpeedFloor = HttpSpeedFloor.Default,
                MaxBodyLength = maxLength,
            },
            onCompleted,
            onProgress);

    /// <summary>
    /// Sends a request for a file of content whose body arrives in fragments, past any cache. Like a file in memory,
    /// it has no time of its own but must keep moving.
    /// </summary>
    public static HttpTransfer Stream(
        string url,
        long? rangeStart,
        int fragmentSize,
        HttpTransfer.FragmentHandler onFragment,
        HttpTransfer.CompletionHandler onCompleted,
        HttpTransfer.ProgressHandler onProgress)
    {
        var request = new HttpTransfer(url)
        {
            ConnectTimeout = _timeout,
            IdleTimeout = _timeout,
            SpeedFloor = HttpSpeedFloor.Default,
            RangeStart = rangeStart,
            FragmentSize = fragmentSize,
            DisableCache = true,
        };
        request.FragmentReceived += onFragment;
        return Send(request, onCompleted, onProgress);
    }

    /// <summary>Aborts and forgets a request. Its completion still comes, and is no longer its owner's own.</summary>
    public static void Close(ref HttpTransfer? request)
    {
        request?.Abort();
        request = null;
    }

    /// <summary>The words for a failed request in the log.</summary>
    public static string FailureText(HttpReply? reply) => reply?.Message ?? "unknown";

    private static HttpTransfer Send(
        HttpTransfer request, HttpTransfer.CompletionHandler onCompleted, HttpTransfer.ProgressHandler? onProgress)
    {
        request.Completed += onCompleted;
        request.Progressed += onProgress;
        request.Send();
        return request;
    }
}
