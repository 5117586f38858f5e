using System.Net.Http.Headers;
using System.Net.Sockets;

namespace KivEngine;

/// <summary>The part of a transfer on the thread pool. The main thread only reads what it publishes.</summary>
internal sealed class HttpWorker
{
    private static readonly HttpRequestOptionsKey<HttpWorker> _workerKey = new(nameof(HttpWorker));

    private readonly HttpTransfer _transfer;
    private readonly TimeProvider _time;

    // Every rule of time ends the request here: the silence, the connect time-out while a connection is being made,
    // the whole request's time and the floor of speed.
    private readonly CancellationTokenSource _stop;
    private readonly CancellationTokenSource _deadline;
    private PaceWatch? _pace;
    private volatile HttpTransferState _outcome = HttpTransferState.Running;
    private volatile HttpReply? _reply;
    private volatile string? _refusal;
    private volatile bool _isConnecting;
    private long _receivedBytes;

    public HttpWorker(HttpTransfer transfer, HttpClient client, TimeProvider time)
    {
        (_transfer, _time) = (transfer, time);
        _deadline = new CancellationTokenSource(transfer.RequestTimeout, time);
        _stop = new CancellationTokenSource(transfer.IdleTimeout, time);
        _deadline.Token.UnsafeRegister(static worker => ((HttpWorker)worker!).Cancel(), this);
        Fragments = new FragmentQueue(transfer.FragmentSize);
        _ = Task.Run(() => RunAsync(client));
    }

    public FragmentQueue Fragments { get; }

    public HttpTransferState Outcome => _outcome;

    public HttpReply? Reply => _reply;

    public long ReceivedBytes => Volatile.Read(ref _receivedBytes);

    /// <summary>Why a body was refused, for the log; null for any other end.</summary>
    public string? Refusal => _refusal;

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
            _stop.CancelAfter(isConnecting ? _transfer.ConnectTimeout : _transfer.IdleTimeout);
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
        _deadline.Dispose();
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
            headers.ContentLength ?? RangeLength(headers.ContentRange),
            headers.ContentRange?.From);
        _reply = reply;
        if (!reply.IsSuccess)
        {
            return;
        }

        Stream body = await response.Content.ReadAsStreamAsync(_stop.Token).ConfigureAwait(false);
        _pace = _transfer.SpeedFloor is { } floor ? new PaceWatch(floor, _time) : null;
        if (_transfer.FragmentSize > 0)
        {
            await StreamAsync(body).ConfigureAwait(false);
        }
        else
        {
            _reply = reply with { Body = await CollectAsync(body).ConfigureAwait(false) };
        }
    }

    /// <summary>The length of the part that a body with no length of its own says it holds; 0 for none.</summary>
    private static long RangeLength(ContentRangeHeaderValue? range) =>
        range is { From: { } from, To: { } to } ? to - from + 1 : 0;

    private async Task<byte[]> CollectAsync(Stream body)
    {
        // One byte past the bound shows a body to be too long, and the buffer never holds more.
        int bound = (int)Math.Clamp(_transfer.MaxBodyLength, 0, Array.MaxLength - 1);
        if (_reply!.BodyLength > bound)
        {
            throw Refuse(bound);
        }

        // Grown by what arrives, not by what the server announces.
        byte[] bytes = new byte[Math.Min(Math.Clamp(_reply.BodyLength + 1, 1024, 1 << 20), bound + 1L)];
        int length = 0;
        while (await ReadAsync(body, bytes.AsMemory(length)).ConfigureAwait(false) is > 0 and int read)
        {
            length += read;
            if (length > bound)
            {
                throw Refuse(bound);
            }

            if (length == bytes.Length)
            {
                Array.Resize(ref bytes, (int)Math.Min(length * 2L, bound + 1L));
            }
        }

        return bytes[..length];
    }

    private InvalidDataException Refuse(int bound)
    {
        _refusal = $"The body of {_transfer.Url} is longer than the {bound} bytes that it may have.";
        return new InvalidDataException(_refusal);
    }

    private async Task StreamAsync(Stream body)
    {
        for (bool isFull = true; isFull;)
        {
            // Waiting for the consumer is no silence of the server's, nor is it slowness.
            _stop.CancelAfter(Timeout.InfiniteTimeSpan);
            long waitedSince = _time.GetTimestamp();
            byte[] buffer = await Fragments.RentAsync(_stop.Token).ConfigureAwait(false);
            _pace?.Exclude(waitedSince);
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
        _stop.CancelAfter(_transfer.IdleTimeout);
        int read = await body.ReadAsync(buffer, _stop.Token).ConfigureAwait(false);

        // Before the count is published, so that whoever sees the bytes also sees the time-out counting from them.
        _stop.CancelAfter(_transfer.IdleTimeout);
        if (read > 0 && _pace?.Keeps(read) == false)
        {
            // Too slow is a time-out like any other.
            await _stop.CancelAsync().ConfigureAwait(false);
            _stop.Token.ThrowIfCancellationRequested();
        }

        Interlocked.Add(ref _receivedBytes, read);
        return read;
    }
}
