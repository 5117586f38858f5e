using System.Net;

namespace KivEngine;

/// <summary>The transfers that have been sent and not yet reported as complete, in the order of sending.</summary>
internal static class HttpTransfers
{
    public const byte DefaultConnectionLimit = 4;

    private static readonly List<HttpTransfer> _transfers = [];
    private static HttpClient? _client;

    // Time-outs and the connection limit are ours, because they follow the host's clock and can change in a run.
    private static HttpClient Client => _client ??= new HttpClient(new SocketsHttpHandler
    {
        ConnectCallback = HttpWorker.ConnectAsync,
        Proxy = new SystemProxy(),
        UseCookies = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public static void Add(HttpTransfer transfer)
    {
        _transfers.Add(transfer);
        BeginIfAllowed(transfer);
    }

    public static void Deliver()
    {
        // Transfers that the handlers send are appended, and wait for the next frame.
        int count = _transfers.Count;
        for (int i = 0; i < count; i++)
        {
            _transfers[i].Deliver();
        }

        _transfers.RemoveAll(static transfer => transfer.IsDelivered);
        _transfers.ForEach(BeginIfAllowed);
    }

    public static void Clear()
    {
        _transfers.ForEach(static transfer => transfer.Abort());
        _transfers.Clear();
        _client?.Dispose();
        _client = null;
        HttpTransfer.MaxConnectionsPerServer = DefaultConnectionLimit;
    }

    private static void BeginIfAllowed(HttpTransfer transfer)
    {
        if (transfer.AwaitsConnection
            && ConnectionsTo(transfer.Server) < Math.Max(1, (int)HttpTransfer.MaxConnectionsPerServer))
        {
            transfer.Begin(Client);
        }
    }

    private static int ConnectionsTo(string server) =>
        _transfers.Count(transfer => transfer.HoldsConnection && transfer.Server == server);

    /// <summary>The system's proxy, which could never reach a server on this machine.</summary>
    private sealed class SystemProxy : IWebProxy
    {
        public ICredentials? Credentials { get; set; } = HttpClient.DefaultProxy.Credentials;

        public Uri? GetProxy(Uri destination) => HttpClient.DefaultProxy.GetProxy(destination);

        public bool IsBypassed(Uri host) => host.IsLoopback || HttpClient.DefaultProxy.IsBypassed(host);
    }
}
