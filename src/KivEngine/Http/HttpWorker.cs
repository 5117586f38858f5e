using System.Net.Http.Headers;
using System.Net.Sockets;

namespace KivEngine;

/// <summary>The part of a transfer on the thread pool. The main thread only reads what it publishes.</summary>
internal sealed class HttpWorker
{
    private static readonly HttpRequestOptionsKey<HttpWorker> _workerKey = new(nameof(HttpWorker));

    private readonly HttpTransfer _transfer;
    private readonly CancellationTokenSource _stop;
    private volatile HttpTransferState _outcome = HttpTransferState.Running;
    private volatile HttpReply? _reply;
    private volatile bool _isConnecting;
    private long _receivedBytes;

    public HttpWorker(HttpTransfer transfer, HttpClient client, TimeProvider time)
    {
        _transfer = transfer;
        _stop = new CancellationTokenSource(transfer.RequestTimeout, time);
        Fragments = new FragmentQueue(transfer.FragmentSize);
        _ = Task.Run(() => RunAsync(client));
    }

    public FragmentQueue Fragments { get; }

    public HttpTransferState Outcome => _outcome;

    public HttpReply? Reply => _reply;

    public long ReceivedBytes => Volatile.Read(ref _receivedBytes);

    /// <summary>Opens a connection, with the request that caused it on its connect time-out meanwhile.</summary>
    public static async ValueTask<Stream> ConnectAsync(
        SocketsHttpConnectionContext context, CancellationToken cancellation)
    {
        context.InitialRequestMessage.Options.TryGetValue(_workerKey, out HttpWorker? worker);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            worker?.SetConnecting(true);
            await socket.ConnectAsync(context.DnsEndPoint, cancellation).ConfigureAwait(false);
            worker?.SetConnecting(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    public void Cancel() => _ = _stop.CancelAsync();

    private void SetConnecting(bool isConnecting)
    {
        // The request may have been served meanwhile by another connection that fell free.
        if (_reply is null && !_stop.IsCancellationRequested)
        {
            _isConnecting = isConnecting;
            _stop.CancelAfter(isConnecting ? _transfer.ConnectTimeout : _transfer.RequestTimeout);
        }
    }

    private async Task RunAsync(HttpClient client)
    {
        HttpTransferState outcome = HttpTransferState.Finished;
        try
        {
            await FetchAsync(client).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // An abort ends here too, but nobody asks an aborted transfer's worker for its outcome.
            outcome = !_stop.IsCancellationRequested ? HttpTransferState.Error
                : _isConnecting && _reply is null ? HttpTransferState.ConnectionTimedOut
                : HttpTransferState.TimedOut;
        }

        _stop.CancelAfter(Timeout.InfiniteTimeSpan);
        _outcome = outcome;
    }

    private async Task FetchAsync(HttpClient client)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, _transfer.Url);
        request.Options.Set(_workerKey, this);
        request.Headers.Range = _transfer.RangeStart is { } start ? new RangeHeaderValue(start, null) : null;
        request.Headers.CacheControl = _transfer.DisableCache ? new CacheControlHeaderValue { NoCache = true } : null;

        using HttpResponseMessage response = await client
            .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, _stop.Token).ConfigureAwait(false);
        HttpContentHeaders headers = response.Content.Headers;
        var reply = new HttpReply(
            (int)response.StatusCode,
            response.ReasonPhrase ?? "",
            headers.ContentLength ?? 0,
            headers.ContentRange?.From);
        _reply = reply;
        if (!reply.IsSuccess)
        {
            return;
        }

        Stream body = await response.Content.ReadAsStreamAsync(_stop.Token).ConfigureAwait(false);
        if (_transfer.FragmentSize > 0)
        {
            await StreamAsync(body).ConfigureAwait(false);
        }
        else
        {
            _reply = reply with { Body = await CollectAsync(body).ConfigureAwait(false) };
        }
    }

    private async Task<byte[]> CollectAsync(Stream body)
    {
        // Grown by what arrives, not by what the server announces.
        byte[] bytes = new byte[Math.Clamp(_reply!.BodyLength + 1, 1024, 1 << 20)];
        int length = 0;
        while (await ReadAsync(body, bytes.AsMemory(length)).ConfigureAwait(false) is > 0 and int read)
        {
            length += read;
            if (length == bytes.Length)
            {
                Array.Resize(ref bytes, checked(length * 2));
            }
        }

        return bytes[..length];
    }

    private async Task StreamAsync(Stream body)
    {
        for (bool isFull = true; isFull;)
        {
            // Waiting for the consumer is no silence of the server's.
            _stop.CancelAfter(Timeout.InfiniteTimeSpan);
            byte[] buffer = await Fragments.RentAsync(_stop.Token).ConfigureAwait(false);
            int length = 0;
            try
            {
                while (length < buffer.Length
                    && await ReadAsync(body, buffer.AsMemory(length)).ConfigureAwait(false) is > 0 and int read)
                {
                    length += read;
                }
            }
            finally
            {
                // Also after a failure: these bytes are sound, and a resume need not fetch them again.
                if (length > 0)
                {
                    Fragments.Add(buffer, length);
                }
            }

            isFull = length == buffer.Length;
        }
    }

    private async ValueTask<int> ReadAsync(Stream body, Memory<byte> buffer)
    {
        _stop.CancelAfter(_transfer.RequestTimeout);
        int read = await body.ReadAsync(buffer, _stop.Token).ConfigureAwait(false);

        // Before the count is published, so that whoever sees the bytes also sees the time-out counting from them.
        _stop.CancelAfter(_transfer.RequestTimeout);
        Interlocked.Add(ref _receivedBytes, read);
        return read;
    }
}
