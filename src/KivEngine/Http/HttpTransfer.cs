namespace KivEngine;

/// <summary>
/// One GET request. It runs on the thread pool; its handlers run on the main thread at the start of a frame, so
/// they may be attached after <see cref="Send"/>.
/// </summary>
public sealed class HttpTransfer(string url)
{
    /// <summary>The bound of a body in memory unless its request has another: four at once fit any device.</summary>
    public const long DefaultMaxBodyLength = 64 << 20;

    private HttpWorker? _worker;
    private long _reportedBytes;

    /// <summary>Takes the buffer's first <c>length</c> bytes. Returning true lets it be used again.</summary>
    public delegate bool FragmentHandler(HttpTransfer transfer, HttpReply reply, byte[] fragment, int length);

    /// <summary>Tells how much of a success body this request has received, and its length (0 when unknown).</summary>
    public delegate void ProgressHandler(HttpTransfer transfer, long received, long length);

    /// <summary>The reply is null unless the state is <see cref="HttpTransferState.Finished"/>.</summary>
    public delegate void CompletionHandler(HttpTransfer transfer, HttpReply? reply);

    /// <summary>Raised with the parts of a success body, in order, when <see cref="FragmentSize"/> is set.</summary>
    public event FragmentHandler? FragmentReceived;

    /// <summary>Raised at most once a frame, after that frame's fragments.</summary>
    public event ProgressHandler? Progressed;

    /// <summary>Raised once and last; for an aborted request, in a later delivery than the abort.</summary>
    public event CompletionHandler? Completed;

    /// <summary>How many requests may run against one server at a time. The others wait, and do not time out.</summary>
    public static byte MaxConnectionsPerServer { get; set; } = HttpTransfers.DefaultConnectionLimit;

    public string Url { get; } = url;

    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The longest that the whole request may take, from its turn to the last byte of its body, however its server
    /// keeps it alive. None by default: a large download may take long on a slow network.
    /// </summary>
    public TimeSpan RequestTimeout { get; init; } = Timeout.InfiniteTimeSpan;

    /// <summary>The longest silence allowed. It counts from the last byte received, so a slow download lives.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>The slowest that a success body may come, so that one never silent still ends; null for none.</summary>
    public HttpSpeedFloor? SpeedFloor { get; init; } = HttpSpeedFloor.Default;

    /// <summary>
    /// The most bytes that a body kept in memory may have. A longer one is read no further and ends the request in an
    /// error; a streamed body is not kept, and this does not bound it.
    /// </summary>
    public long MaxBodyLength { get; init; } = DefaultMaxBodyLength;

    /// <summary>Above 0, the body is streamed in fragments of this size and not kept.</summary>
    public int FragmentSize { get; init; }

    /// <summary>Asks for the bytes from this position to the end.</summary>
    public long? RangeStart { get; set; }

    /// <summary>Asks the caches on the way for a fresh copy. The client itself never caches.</summary>
    public bool DisableCache { get; init; }

    public HttpTransferState State { get; private set; }

    /// <summary>The address whose connections this request counts against.</summary>
    internal string Server { get; } = Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) ? uri.Authority : "";

    internal bool HoldsConnection => _worker is not null && State == HttpTransferState.Running;

    internal bool AwaitsConnection => _worker is null && State == HttpTransferState.Running;

    internal bool IsDelivered { get; private set; }

    public void Send()
    {
        if (State != HttpTransferState.Unsent)
        {
            throw new InvalidOperationException("A transfer is sent only once.");
        }

        State = HttpTransferState.Running;
        HttpTransfers.Add(this);
    }

    /// <summary>Ends a running request; no fragment or progress follows. On any other it has no effect.</summary>
    public void Abort()
    {
        if (State == HttpTransferState.Running)
        {
            State = HttpTransferState.Aborted;
            _worker?.Cancel();
        }
    }

    internal void Begin(HttpClient client)
    {
        try
        {
            _worker = new HttpWorker(this, client, Engine.Time);
        }
        catch (ArgumentOutOfRangeException unusableTimeout)
        {
            EngineLog.Error(unusableTimeout);
            State = HttpTransferState.Error;
        }
    }

    internal void Deliver()
    {
        if (State == HttpTransferState.Running && _worker is not null)
        {
            // Read before the body is delivered: once the worker has ended, no fragment is still on its way.
            HttpTransferState outcome = _worker.Outcome;
            DeliverBody(_worker);
            State = State == HttpTransferState.Running ? outcome : State;
            if (State == HttpTransferState.Error && _worker.Refusal is { } refusal)
            {
                EngineLog.Error(refusal);
            }
        }

        if (State != HttpTransferState.Running)
        {
            IsDelivered = true;
            EngineLog.Guard(this, static transfer => transfer.Completed?.Invoke(
                transfer, transfer.State == HttpTransferState.Finished ? transfer._worker!.Reply : null));
        }
    }

    private void DeliverBody(HttpWorker worker)
    {
        try
        {
            // Only what has arrived by now, or a fast server could hold this frame for the whole download.
            for (int due = worker.Fragments.Count; due > 0 && State == HttpTransferState.Running; due--)
            {
                (byte[] buffer, int length) = worker.Fragments.Take();
                bool isReusable = FragmentReceived?.Invoke(this, worker.Reply!, buffer, length) ?? true;
                worker.Fragments.Release(isReusable ? buffer : null);
            }
        }
        catch (Exception failure)
        {
            // Going on would leave a hole in the body.
            EngineLog.Error(failure);
            worker.Cancel();
            State = State == HttpTransferState.Running ? HttpTransferState.Error : State;
        }

        long received = worker.ReceivedBytes;
        if (State == HttpTransferState.Running && received != _reportedBytes)
        {
            _reportedBytes = received;
            EngineLog.Guard(this, static transfer =>
                transfer.Progressed?.Invoke(transfer, transfer._reportedBytes, transfer._worker!.Reply!.BodyLength));
        }
    }
}
