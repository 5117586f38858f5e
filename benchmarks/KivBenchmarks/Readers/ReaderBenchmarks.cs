/*
 * Writes generated bundle tables to a temporary folder and times AssetBundleManager as it
 * initializes from them, then reports time and allocation against the smallest size. Before that,
 * it floods a NetworkSystem client over the loopback. Flood owns both ends of that connection: its
 * sender runs on a pool thread, while the measuring thread alone calls Update on the client. Run
 * starts the engine before either part and deletes the folder even if one throws.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using KivDev;
using KivEngine;
using KivLib;

namespace KivBenchmarks;

/// <summary>
/// What the bundle table and the socket client cost as their input doubles. Each figure is a median of its rounds, and
/// each ratio is taken within this run.
/// </summary>
internal static class ReaderBenchmarks
{
    /// <summary>
    /// Odd, so that index Rounds / 2 = 1 of the three sorted rounds is the middle one. It applies
    /// to the tables; each flood runs once.
    /// </summary>
    private const int Rounds = 3;

    public static void Run()
    {
        string root = Directory.CreateTempSubdirectory("kiv-bench-readers-").FullName;
        try
        {
            Engine.Start(new QuietHost($"{root}/shipped", $"{root}/data"));
            // File.WriteAllBytes in TimeTables does not create folders, so this one must exist
            // first.
            Directory.CreateDirectory($"{root}/shipped/Contents");
            // The floods first, so that the process's peak memory is theirs.
            TimeFloods([1, 2, 4]);
            TimeAStall(2);
            TimeTables(root, "entries of one path", [5_000, 10_000, 20_000], OnePathRepeated);
            TimeTables(root, "paths sharing one list of as many names", [2_500, 5_000, 10_000], OneListShared);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Gives every entry the same path but its own bundle, and one dependency of its own beside one
    /// that all share.
    /// </summary>
    private static ABConfig OnePathRepeated(int entries) => Table(Enumerable.Range(0, entries)
        .Select(i => Entity("Assets/Contents/UI/a.png", $"b{i}", [$"d{i}", "common"])));

    /// <summary>
    /// Every entry holds the same list object, and the list is as long as the table, so the
    /// references grow with the square: 2,500 entries refer to 6.25 million names, 10,000 to 100
    /// million.
    /// </summary>
    private static ABConfig OneListShared(int entries)
    {
        List<string> shared = [.. Enumerable.Range(0, entries).Select(i => $"d{i}")];
        return Table(Enumerable.Range(0, entries).Select(i => Entity($"Assets/Contents/{i}.png", "ui", shared)));
    }

    private static ABConfig Table(IEnumerable<ABConfigEntity> entities) => new() { Version = 1, ABConfigList = [.. entities] };

    private static ABConfigEntity Entity(string path, string bundle, List<string> dependencies) =>
        new() { strAssetPath = path, strBundleName = bundle, BundleHash = "h", BundleMD5 = "m", BundleDepList = dependencies };

    private static void TimeTables(string root, string shape, int[] sizes, Func<int, ABConfig> make)
    {
        Console.WriteLine($"Bundle table, {shape}:");
        double? first = null;
        foreach (int size in sizes)
        {
            byte[] table = ABConfigWriter.Write(make(size));
            File.WriteAllBytes($"{root}/shipped/Contents/{AssetBundleManager.ASSET_BUNDLE_CONFIG_FILE_NAME}", table);
            List<(double Seconds, long Allocated)> rounds = [];
            for (int round = 0; round < Rounds; round++)
            {
                // Keeps the last round's garbage from being collected at this round's expense.
                GC.Collect();
                // Counts this thread's allocations only.
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                var clock = Stopwatch.StartNew();
                AssetBundleManager.Instance.Initialize();
                // The time is read first, so that reading the allocation counter is not timed.
                // Rounds are sorted by time alone, so the allocation printed is that of the round
                // with the median time.
                rounds.Add((clock.Elapsed.TotalSeconds, GC.GetAllocatedBytesForCurrentThread() - allocated));
            }

            (double seconds, long bytes) = rounds.OrderBy(r => r.Seconds).ElementAt(Rounds / 2);
            // Only the first size sets the base, so its own ratio is 1.0; 45 ms after a first 10
            // ms prints as 4.5.
            first ??= seconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {size,6:N0}: table {table.Length / 1024.0,7:N0} KB, Initialize {seconds * 1000,9:N1} ms " +
                $"({seconds / first,6:N1} x the first), allocated {bytes / 1048576.0,8:N1} MB, " +
                $"indexed {AssetBundleManager.Instance.IsInitialize}"));
        }
    }

    // A peer floods 8-byte frames for that long; the handler takes a microsecond each, and the owner updates in a loop.
    private static void TimeFloods(int[] floodSeconds)
    {
        Console.WriteLine("Socket client, a peer that floods 8-byte frames, a handler of 1 µs:");
        foreach (int seconds in floodSeconds)
        {
            using Flood flood = Flood.Start();
            long delivered = 0;
            flood.Client.OnMessage += (_, _) =>
            {
                delivered++;
                // A millionth of the ticks in a second: at a frequency of 1,000,000,000 that is
                // 1,000 ticks. The handler spins because a sleep is far coarser than a
                // microsecond.
                long until = Stopwatch.GetTimestamp() + (Stopwatch.Frequency / 1_000_000);
                while (Stopwatch.GetTimestamp() < until)
                {
                }
            };
            flood.Send(TimeSpan.FromSeconds(seconds));
            double longest = 0;
            long peakHeap = 0;
            var clock = Stopwatch.StartNew();
            // Goes on until the sender has ended and half a second has passed beyond the flood, so
            // that late frames still get delivered and counted. A flood of 2 s is watched for at
            // least 2.5 s.
            while (!flood.IsOver || clock.Elapsed.TotalSeconds < seconds + 0.5)
            {
                var update = Stopwatch.StartNew();
                flood.Client.Update();
                longest = Math.Max(longest, update.Elapsed.TotalSeconds);
                // Nothing is collected for this reading, so the peak includes garbage.
                peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(forceFullCollection: false));
                Thread.Sleep(1);
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  flood of {seconds} s: longest Update {longest * 1000,9:N1} ms, {delivered,11:N0} frames delivered, " +
                $"peak managed heap {peakHeap / 1048576.0,7:N0} MB, peak resident so far {Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0,7:N0} MB"));
        }
    }

    // As during a scene load: the owner does not update while the peer floods.
    private static void TimeAStall(int seconds)
    {
        using Flood flood = Flood.Start();
        GC.Collect();
        // Both readings force a full collection, so the difference is memory still held, not
        // garbage.
        long before = GC.GetTotalMemory(forceFullCollection: true);
        flood.Send(TimeSpan.FromSeconds(seconds));
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        long after = GC.GetTotalMemory(forceFullCollection: true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  no Update for {seconds} s of flood: the managed heap grew by {(after - before) / 1048576.0:N1} MB"));
    }

    // The refusals would fill the output, and a figure says whether the table was indexed.
    private sealed class QuietHost(string shippedRoot, string dataRoot) : Host(shippedRoot, dataRoot)
    {
        public override void WriteLog(string message)
        {
        }

        public override void WriteError(string message)
        {
        }
    }

    private sealed class Flood : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port. Start can read it from LocalEndpoint only
        /// because the constructor has already started the listener.
        /// </summary>
        private readonly TcpListener _server = new(IPAddress.Loopback, 0);
        private Socket? _peer;
        private Task? _sending;

        private Flood() => _server.Start();

        public NetworkSystem Client { get; } = new();

        /// <summary>
        /// Also true before Send has been called.
        /// </summary>
        public bool IsOver => _sending?.IsCompleted ?? true;

        /// <summary>
        /// Connecting before accepting works on one thread because the listener's backlog completes
        /// the connection. OnConnected is subscribed before Connect so that it cannot be missed,
        /// and Update is called until it arrives.
        /// </summary>
        public static Flood Start()
        {
            var flood = new Flood();
            flood.Client.Init("127.0.0.1", ((IPEndPoint)flood._server.LocalEndpoint).Port);
            bool isConnected = false;
            flood.Client.OnConnected += (_, _) => isConnected = true;
            flood.Client.Connect();
            while (!isConnected)
            {
                flood.Client.Update();
                Thread.Sleep(1);
            }

            flood._peer = flood._server.AcceptSocket();
            return flood;
        }

        public void Send(TimeSpan duration) => _sending = Task.Run(() =>
        {
            // 65,536 bytes hold exactly 8,192 frames, so sending the buffer repeatedly never cuts
            // one short.
            byte[] frames = new byte[64 << 10];
            for (int at = 0; at < frames.Length; at += 8)
            {
                BitConverter.TryWriteBytes(frames.AsSpan(at), 4);
                BitConverter.TryWriteBytes(frames.AsSpan(at + 4), at);
            }

            var clock = Stopwatch.StartNew();
            try
            {
                while (clock.Elapsed < duration)
                {
                    // Blocks while the client's side is full, and the clock is read only between
                    // sends, so a flood can outlast its duration.
                    _peer!.Send(frames);
                }
            }
            catch (SocketException)
            {
                // The client has closed.
            }
        });

        /// <summary>
        /// The client closes before the wait, because a Send blocked on a full connection could
        /// otherwise keep the task from ending.
        /// </summary>
        public void Dispose()
        {
            Client.Close();
            _peer?.Dispose();
            _sending?.Wait();
            _server.Dispose();
        }
    }
}
