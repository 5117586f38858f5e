using KivEngine;

namespace KivApp;

/// <summary>What all requests to the content server have in common.</summary>
internal static class ContentRequest
{
    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(8);

    /// <summary>Sends a request whose body arrives whole, in memory.</summary>
    public static HttpTransfer Send(
        string url, HttpTransfer.CompletionHandler onCompleted, HttpTransfer.ProgressHandler? onProgress = null) =>
        Send(new HttpTransfer(url) { ConnectTimeout = _timeout, RequestTimeout = _timeout }, onCompleted, onProgress);

    /// <summary>Sends a request whose body arrives in fragments, past any cache.</summary>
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
            RequestTimeout = _timeout,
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
