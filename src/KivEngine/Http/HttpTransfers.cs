using System.Net;

namespace KivEngine;

/// <summary>The transfers that have been sent and not yet reported as complete, in the order of sending.</summary>
internal static class HttpTransfers
{
    public const byte DefaultConnectionLimit = 4;

    private static readonly List<Entry> _entries = [];

    // Only the servers that some transfer still counts against.
    private static readonly Dictionary<string, Server> _servers = [];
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

    private static int ConnectionLimit => Math.Max(1, (int)HttpTransfer.MaxConnectionsPerServer);

    public static void Add(HttpTransfer transfer)
    {
        if (!_servers.TryGetValue(transfer.Server, out Server? server))
        {
            server = new Server();
            _servers.Add(transfer.Server, server);
        }

        _entries.Add(new Entry(transfer, server));
        if (server.Holding < ConnectionLimit)
        {
            Begin(_entries[^1]);
        }
    }

    public static void Deliver()
    {
        // Transfers that the handlers send are appended, and wait for the next frame.
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            _entries[i].Transfer.Deliver();
        }

        if (CountWhatIsLeft() is > 0 and int free)
        {
            BeginWhatFits(free);
        }
    }

    public static void Clear()
    {
        _entries.ForEach(static entry => entry.Transfer.Abort());
        _entries.Clear();
        _servers.Clear();
        _client?.Dispose();
        _client = null;
        HttpTransfer.MaxConnectionsPerServer = DefaultConnectionLimit;
    }

    /// <summary>
    /// Drops the delivered transfers and counts, for each server, those that hold a connection and those that wait
    /// for one. Gives the number that can begin now.
    /// </summary>
    private static int CountWhatIsLeft()
    {
        foreach (Server server in _servers.Values)
        {
            (server.Holding, server.Waiting) = (0, 0);
        }

        int kept = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            Entry entry = _entries[i];
            if (!entry.Transfer.IsDelivered)
            {
                entry.Server.Holding += entry.Transfer.HoldsConnection ? 1 : 0;
                entry.Server.Waiting += entry.Transfer.AwaitsConnection ? 1 : 0;
                _entries[kept++] = entry;
            }
        }

        _entries.RemoveRange(kept, _entries.Count - kept);
        int free = 0;
        foreach ((string name, Server server) in _servers)
        {
            // A transfer that ends before it is delivered keeps its record, and counts in it for nothing.
            if (server is { Holding: 0, Waiting: 0 })
            {
                _servers.Remove(name);
            }

            free += Math.Min(server.Waiting, Math.Max(0, ConnectionLimit - server.Holding));
        }

        return free;
    }

    /// <summary>Begins the waiting transfers that a free connection allows, in the order of sending.</summary>
    private static void BeginWhatFits(int free)
    {
        for (int i = 0; i < _entries.Count && free > 0; i++)
        {
            Entry entry = _entries[i];
            if (entry.Transfer.AwaitsConnection && entry.Server.Holding < ConnectionLimit)
            {
                free--;
                Begin(entry);
            }
        }
    }

    private static void Begin(Entry entry)
    {
        entry.Transfer.Begin(Client);
        entry.Server.Holding += entry.Transfer.HoldsConnection ? 1 : 0;
    }

    /// <summary>The system's proxy, which could never reach a server on this machine.</summary>
    private sealed class SystemProxy : IWebProxy
    {
        public ICredentials? Credentials { get; set; } = HttpClient.DefaultProxy.Credentials;

        public Uri? GetProxy(Uri destination) => HttpClient.DefaultProxy.GetProxy(destination);

        public bool IsBypassed(Uri host) => host.IsLoopback || HttpClient.DefaultProxy.IsBypassed(host);
    }

    private readonly record struct Entry(HttpTransfer Transfer, Server Server);

    /// <summary>
    /// What a server's transfers come to, as counted at the last delivery. The connections are counted on as
    /// transfers begin, and are never too few: only this class begins a transfer, and one that has ended since
    /// counts until the next delivery.
    /// </summary>
    private sealed class Server
    {
        public int Holding { get; set; }

        public int Waiting { get; set; }
    }
}
