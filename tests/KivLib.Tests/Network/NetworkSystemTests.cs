/*
 * Runs NetworkSystem against a real listener on the loopback address and checks its framing, its
 * bounded queue and its reports of lost, failed or silent connections. Connect starts a client,
 * updates it until it is connected and returns the server's end of the connection, through which a
 * test sends frames or causes failures. The client reads on its own thread and hands messages over
 * in Update. What the shared client raises is collected as text in one queue, which NextEvents
 * empties while it drives the updates.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;

namespace KivLib.Tests;

public sealed class NetworkSystemTests : LoggedTest
{
    // Whole replies of the resource server, with payloads that an independent encoder made.
    private const string Accepted = "1900000098B101000A00120A687474703A2F2F63646E1205312E302E35";
    /// <summary>
    /// The length 1C is 28: four bytes for the id and 24 for the payload. The length field doesn't
    /// count itself.
    /// </summary>
    private const string Refused = "1C00000098B101000A1608F9FFFFFFFFFFFFFFFF011209E7BBB4E68AA4E4B8AD";

    private const string Lost = "disconnected 100 client disconnect unexpectedly";
    private const string Silent = "silent -1 client receive timeout";

    /// <summary>
    /// Port 0 lets the system choose a free port, which can be read only after Start.
    /// </summary>
    private readonly TcpListener _server = new(IPAddress.Loopback, 0);
    private readonly List<Socket> _peers = [];
    private readonly NetworkSystem _client = new();
    /// <summary>
    /// Has to be thread-safe, because some handlers run on the client's receive thread while the
    /// test reads the queue.
    /// </summary>
    private readonly ConcurrentQueue<string> _events = new();

    public NetworkSystemTests()
    {
        _server.Start();
        _client.Init("127.0.0.1", Port);
        _client.OnMessage += (id, payload) => _events.Enqueue($"{id} {Convert.ToHexString(payload)}");
        _client.OnDisconnected += (_, e) => _events.Enqueue($"disconnected {e.ErrorId} {e.ErrorInfo}");
        // Assigned rather than added, so a test that sets its own handler replaces this one and no
        // "silent" event is recorded.
        _client.OnReceiveTimeout = (_, e) => _events.Enqueue($"silent {e.ErrorId} {e.ErrorInfo}");
    }

    private int Port => ((IPEndPoint)_server.LocalEndpoint).Port;

    public override void Dispose()
    {
        _client.Close();
        _peers.ForEach(peer => peer.Dispose());
        _server.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Messages_go_out_as_frames_and_only_while_connected()
    {
        _client.SendMsg(1, new Empty());
        Socket peer = Connect(_client);

        _client.SendMsg(2, new StringValue { Value = "ok" });
        _client.SendMsg(11000, new Empty());
        _client.Close();
        _client.SendMsg(3, new Empty());

        using var received = new MemoryStream();
        // The copy ends when the client closes. It would also show the messages sent before
        // connecting and after closing if they had gone out.
        new NetworkStream(peer).CopyTo(received);
        Assert.Equal("08000000020000000A026F6B" + "04000000F82A0000", Convert.ToHexString(received.ToArray()));
        Assert.Empty(_events);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(31)]
    [InlineData(1)]
    public void Frames_arrive_whole_and_in_order_however_they_are_split(int bytesPerWrite)
    {
        Socket peer = Connect(_client);

        // The data is 29 + 8 bytes. Pieces of 31 therefore cut the second frame within its length
        // field, and pieces of 1 cut everywhere. The second frame has the id -1 and no payload.
        foreach (byte[] piece in Convert.FromHexString(Accepted + "04000000FFFFFFFF").Chunk(bytesPerWrite))
        {
            peer.Send(piece);
            LetTheReceiverPoll();
        }

        Assert.Equal([Reply(Accepted), "-1 "], NextEvents(2));
    }

    [Fact]
    public void A_frame_that_fills_the_whole_buffer_is_delivered()
    {
        // The buffer holds 2,097,152 bytes, of which 8 go to the length and the id. The length
        // field is then 2,097,148, or FCFF1F00. The small frame in front makes the large one start
        // in the middle of the buffer.
        byte[] payload = new byte[(2 << 20) - 8];
        new Random(1).NextBytes(payload);

        Connect(_client).Send([.. Convert.FromHexString(Accepted + "FCFF1F0001000000"), .. payload]);

        Assert.Equal([Reply(Accepted), $"1 {Convert.ToHexString(payload)}"], NextEvents(2));
    }

    /// <summary>
    /// 2,097,149 is one more than the largest length that fits. 3 is too short to hold an id, and
    /// the last value is negative. Only the lengths that are too long get a log line of their own.
    /// </summary>
    [Theory]
    [InlineData("FDFF1F00", "2097149")]
    [InlineData("FFFFFF7F", "2147483647")]
    [InlineData("03000000", null)]
    [InlineData("00000080", null)]
    public void An_impossible_length_ends_the_connection_as_a_read_failure_after_the_frames_before_it(
        string length, string? loggedAsTooLong)
    {
        Socket peer = Connect(_client);

        // In one write, so that the frames and the impossible length are read and cut together, and with no update
        // meanwhile that could take the frames before the failure is met.
        Send(peer, Accepted + Refused + length + "09000000");
        LetTheReceiverPoll(3);

        string[] events = NextEvents(3);
        Assert.Equal([Reply(Accepted), Reply(Refused)], events[..2]);
        Assert.StartsWith("disconnected -1 read error :", events[2]);
        // The last logged error is the read failure itself, so it is left out of the comparison.
        Assert.Equal(
            loggedAsTooLong is null ? [] : [$"[ERROR]:can't parse messagetype = 9len = {loggedAsTooLong}"],
            Host.Errors.SkipLast(1).ToArray());
        Assert.Equal(0, peer.Receive(new byte[1]));
        AssertNothingMoreHappens();
    }

    [Fact]
    public void One_update_delivers_no_more_than_the_queue_held_however_fast_the_peer_sends()
    {
        var client = new NetworkSystem();
        client.Init("127.0.0.1", Port);
        int delivered = 0;

        // The receive thread polls again while the first message is handled.
        client.OnMessage += (_, _) => LetTheReceiverPoll(delivered++ == 0 ? 3 : 0);
        Socket peer = Connect(client);
        byte[] flood = Frames(2_000_000, payloadLength: _ => 0);

        // Sending blocks once the queue and the socket buffers are full, so it can't run on the
        // thread that calls Update.
        _ = Task.Run(() => peer.Send(flood));
        LetTheReceiverPoll(10);
        client.Update();
        client.Close();

        // Messages that arrive during the update have to wait for the next one. Otherwise a fast
        // peer could keep a single update busy without end.
        Assert.InRange(delivered, 1, NetworkSystem.MaxQueuedMessages);
    }

    [Theory]
    [InlineData(400_000, 0)]
    [InlineData(60, (2 << 20) - 8)]
    public void A_flood_past_the_bound_of_the_queue_arrives_whole_and_in_order(int count, int longestPayload)
    {
        var client = new NetworkSystem();
        client.Init("127.0.0.1", Port);
        int next = 0;
        bool isWhole = true;
        client.OnMessage += (id, payload) =>
        {
            // The expected id shows lost or swapped frames. Each payload repeats the low byte of
            // its id, so bytes from a neighbouring frame show as well.
            isWhole &= id == next && payload.Length == Length(id) && payload.All(b => b == (byte)id);
            next++;
        };
        Socket peer = Connect(client);

        // Without an update for a while, as during a scene load, the queue fills and stays full.
        _ = Task.Run(() => peer.Send(Frames(count, Length)));
        LetTheReceiverPoll(5);
        UpdateUntil(client, () => next >= count);
        client.Close();

        Assert.True(isWhole);
        Assert.Equal(count, next);

        // Spreads the lengths in a repeatable way: id 1 gives 62,710,561 % 2,097,145 = 1,893,356.
        // The product needs a long, as it exceeds an int from id 35 on. A longest payload of 0
        // makes each length 0.
        int Length(int id) => (int)((long)id * 7919 * 7919 % (longestPayload + 1));
    }

    [Fact]
    public void An_orderly_close_is_reported_once_after_the_whole_frames_and_the_next_connection_starts_clean()
    {
        Socket peer = Connect(_client);
        // The 20 digits are the first 10 bytes of a third frame. They are never delivered, and
        // they must not end up in front of the next connection's data.
        Send(peer, Accepted + Refused + Accepted[..20]);
        peer.Close();
        LetTheReceiverPoll(3);

        Assert.Equal([Reply(Accepted), Reply(Refused), Lost], NextEvents(3));
        AssertNothingMoreHappens();

        Send(Connect(_client), Refused);
        Assert.Equal([Reply(Refused)], NextEvents(1));
    }

    [Fact]
    public void A_reset_is_reported_as_a_read_failure_after_the_frames_that_came_before_it()
    {
        Socket peer = Connect(_client);
        Send(peer, Accepted + Refused);
        LetTheReceiverPoll(3);

        // Lingering for zero seconds makes Close reset the connection instead of ending it in
        // order. The report then carries -1 and a read error, not 100.
        peer.LingerState = new LingerOption(enable: true, seconds: 0);
        peer.Close();
        LetTheReceiverPoll(3);

        string[] events = NextEvents(3);
        Assert.Equal([Reply(Accepted), Reply(Refused)], events[..2]);
        Assert.StartsWith("disconnected -1 read error :", events[2]);
        AssertNothingMoreHappens();
    }

    [Fact]
    public void A_write_that_fails_after_an_orderly_close_does_not_cost_the_last_frames()
    {
        // The silence only serves to get hold of the receive thread, which ends when it has seen the close.
        Thread? receiver = null;
        _client.OnReceiveTimeout = (_, _) => receiver = Thread.CurrentThread;
        Socket peer = Connect(_client);
        RunFrame(30);
        RunUntil(() => receiver is not null);
        Send(peer, Accepted);
        peer.Close();
        // Once the thread has ended, the frame and the close both wait for an update. The write
        // below fails while they are still undelivered.
        RunUntil(() => !receiver!.IsAlive);

        SendMoreThanTheSocketsHold();

        // One update delivers both. The loss is reported once, as the close that came first and
        // not as the failed write.
        Assert.Equal([Reply(Accepted), Lost], NextEvents(1));
    }

    [Fact]
    public void A_handler_that_closes_the_client_gets_no_further_frame_and_no_report()
    {
        Socket peer = Connect(_client);
        // Runs after the recording handler, so the first reply is noted before the client closes.
        // The second reply and the peer's close are then dropped.
        _client.OnMessage += (_, _) => _client.Close();
        Send(peer, Accepted + Refused);
        peer.Close();
        LetTheReceiverPoll(3);

        Assert.Equal([Reply(Accepted)], NextEvents(1));
        AssertNothingMoreHappens();
    }

    [Fact]
    public void A_connect_that_cannot_start_is_reported_within_the_call_and_can_be_tried_again()
    {
        // A port above 65,535 can't form an end point, so the attempt throws before anything is
        // sent. The event is there without an update.
        _client.Init("127.0.0.1", 70_000);
        _client.Connect();
        Assert.StartsWith("disconnected -1 System.ArgumentOutOfRangeException", Assert.Single(_events));

        _client.Init("localhost", Port);
        Connect(_client);
    }

    [Fact]
    public void A_connect_fails_as_refused_up_to_its_deadline_and_as_timed_out_after_it()
    {
        using var deaf = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Bound but not listening, so the system refuses connections to this port.
        deaf.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _client.Init("127.0.0.1", ((IPEndPoint)deaf.LocalEndPoint!).Port);

        _client.Connect();
        // Exactly five seconds still counts as refused, and 5.1 seconds as timed out. The Close in
        // the second attempt doesn't withdraw its report.
        RunFrame(5);
        Assert.Equal(["disconnected -1 client disconnect unexpectedly"], NextEvents(1));

        _client.Connect();
        _client.Close();
        RunFrame(5.1);
        Assert.Equal(["disconnected -1 connection time out"], NextEvents(1));
        Assert.Equal("[ERROR]:connection time out", Host.Errors.Last());
    }

    [Fact]
    public void A_failing_connected_handler_ends_the_connection()
    {
        _client.OnConnected += (_, _) => throw new TimeoutException();

        _client.Connect();

        Assert.StartsWith("disconnected -1 System.TimeoutException", NextEvents(1)[0]);
    }

    [Fact]
    public void A_peer_that_fails_at_once_is_reported_after_the_connection_and_never_before()
    {
        _client.OnConnected += (_, _) =>
        {
            // A length of 0 is impossible, so the receive thread meets a failure while this
            // handler is still running. The wait gives a report the chance to come too early.
            Send(Accept(), "0000000000000000");
            LetTheReceiverPoll(3);
            _events.Enqueue("connected");
        };

        _client.Connect();

        Assert.Equal("connected", NextEvents(2)[0]);
    }

    [Fact]
    public void A_write_to_a_peer_that_takes_nothing_is_reported_on_the_callers_thread()
    {
        Connect(_client);

        SendMoreThanTheSocketsHold();

        // No update has run since the write, so the report was made within SendMsg.
        Assert.StartsWith("disconnected 100 client disconnect exception when sendMsg: ", Assert.Single(_events));
    }

    [Fact]
    public void Thirty_seconds_of_silence_since_the_last_data_are_reported_once_and_the_connection_stays()
    {
        Socket peer = Connect(_client);
        RunFrame(20);
        Send(peer, Accepted);
        // The reply has to be received before the clock moves on. After that, 29 seconds stay
        // under the limit although 49 have passed since connecting.
        NextEvents(1);
        RunFrame(29);
        AssertNothingMoreHappens();

        RunFrame(1);
        Assert.Equal([Silent], NextEvents(1));

        Send(peer, Refused);
        Assert.Equal([Reply(Refused)], NextEvents(1));
        // New data doesn't arm the check again: one connection gives one report at most.
        RunFrame(60);
        AssertNothingMoreHappens();
    }

    [Fact]
    public void A_peer_held_back_by_a_full_queue_is_not_taken_for_silent()
    {
        Socket peer = Connect(_client);
        // One frame more than the queue takes, with no update to make room. The receive thread is
        // then held up by the queue, not by a silent peer.
        peer.Send(Frames(NetworkSystem.MaxQueuedMessages + 1, _ => 0));
        LetTheReceiverPoll(3);

        RunFrame(31);
        LetTheReceiverPoll(3);

        Assert.DoesNotContain(Silent, _events);
    }

    [Fact]
    public void The_check_for_silence_stays_off_until_the_next_connection()
    {
        Connect(_client);
        _client.DisableCheckReceiveTimeout();
        RunFrame(60);
        AssertNothingMoreHappens();

        _client.Close();
        // A new connection switches the check on again.
        Connect(_client);
        RunFrame(30);
        Assert.Equal([Silent], NextEvents(1));
    }

    [Fact]
    public void A_second_connect_only_logs()
    {
        Socket peer = Connect(_client);

        _client.Connect();
        Send(peer, Accepted);

        Assert.Equal([Reply(Accepted)], NextEvents(1));
        Assert.True(_client.IsTriggerReceiveTimeout);
        Assert.Equal(["[DEFAULT]:already connected or connecting"], Host.Log);
        // The second call opened no further connection that would be waiting at the listener.
        Assert.False(_server.Pending());
    }

    [Fact]
    public void A_late_failure_of_an_old_receive_thread_leaves_the_new_connection_alone()
    {
        Thread? oldThread = null;
        var reconnected = new TaskCompletionSource();
        // Holds the old receive thread inside its own handler until the new connection stands, and
        // then makes it fail.
        _client.OnReceiveTimeout = (_, _) =>
        {
            oldThread = Thread.CurrentThread;
            reconnected.Task.Wait();
            throw new TimeoutException();
        };
        Connect(_client);
        RunFrame(30);
        RunUntil(() => oldThread is not null);

        _client.Close();
        Socket peer = Connect(_client);
        reconnected.SetResult();
        // After the join the old failure has been dealt with, so a wrong report would already be
        // there when the new frame arrives.
        oldThread!.Join();
        Send(peer, Accepted);

        Assert.Equal([Reply(Accepted)], NextEvents(1));
    }

    [Fact]
    public void A_disconnect_handler_that_fails_on_the_receive_thread_is_logged()
    {
        _client.OnDisconnected += (_, _) => throw new TimeoutException();

        Send(Connect(_client), "0000000000000000");
        // No update runs here, so both errors come from the receive thread: first the read
        // failure, then the handler's exception.
        RunUntil(() => Host.Errors.Count == 2);

        Assert.StartsWith("System.TimeoutException", Host.Errors.Last());
    }

    [Fact]
    public void A_client_that_is_dropped_while_connected_closes_when_it_is_reclaimed()
    {
        // The client is created in a method that isn't inlined, so no local variable here keeps it
        // alive. The test passes only if the receive thread doesn't keep it reachable either.
        Socket peer = ConnectAndDropAClient();

        RunUntil(() =>
        {
            GC.Collect();
            return peer.Poll(0, SelectMode.SelectRead);
        });

        Assert.Equal(0, peer.Receive(new byte[1]));
    }

    private static byte[] Frames(int count, Func<int, int> payloadLength)
    {
        using var frames = new MemoryStream();
        using var writer = new BinaryWriter(frames);
        for (int id = 0; id < count; id++)
        {
            int length = payloadLength(id);
            // The length counts the id's four bytes and the payload. BinaryWriter writes both
            // integers little-endian, as the frames need. The ids count up from 0.
            writer.Write(4 + length);
            writer.Write(id);
            writer.Write(Enumerable.Repeat((byte)id, length).ToArray());
        }

        writer.Flush();
        return frames.ToArray();
    }

    /// <summary>
    /// Skips 16 digits, the 8 bytes of length and id. The id 98B10100 is 111000 in little-endian
    /// order.
    /// </summary>
    private static string Reply(string frame) => $"111000 {frame[16..]}";

    private static void Send(Socket peer, string hex) => peer.Send(Convert.FromHexString(hex));

    // Gives a fault the time to show. No test needs the pause in order to pass.
    private static void LetTheReceiverPoll(int times = 1) => Thread.Sleep(35 * times);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Socket ConnectAndDropAClient()
    {
        var client = new NetworkSystem();
        client.Init("127.0.0.1", Port);
        return Connect(client);
    }

    private Socket Connect(NetworkSystem client)
    {
        bool isConnected = false;
        // Each call adds a handler that stays on the client, but each sets only its own local
        // variable.
        client.OnConnected += (sender, _) => isConnected = sender == client;
        client.Connect();
        UpdateUntil(client, () => isConnected);
        // The listener completes the connection by itself, so the client can finish connecting
        // before it is accepted here.
        return Accept();
    }

    private Socket Accept()
    {
        Socket peer = _server.AcceptSocket();
        // Sends small pieces at once instead of merging them, which the tests with split frames
        // rely on. The time limits turn a hang into a failure.
        peer.NoDelay = true;
        peer.ReceiveTimeout = peer.SendTimeout = 60_000;
        _peers.Add(peer);
        return peer;
    }

    /// <summary>
    /// The peer doesn't read, so 32 MiB fill the buffers on both sides and the write can't
    /// complete.
    /// </summary>
    private void SendMoreThanTheSocketsHold() =>
        _client.SendMsg(1, new BytesValue { Value = ByteString.CopyFrom(new byte[32 << 20]) });

    /// <summary>
    /// Waits for at least that many events and returns all that are queued, so a caller also sees
    /// surplus ones.
    /// </summary>
    private string[] NextEvents(int count)
    {
        UpdateUntil(_client, () => _events.Count >= count);
        string[] events = [.. _events];
        _events.Clear();
        return events;
    }

    private void UpdateUntil(NetworkSystem client, Func<bool> condition) => RunUntil(() =>
    {
        client.Update();
        return condition();
    });

    private void AssertNothingMoreHappens()
    {
        LetTheReceiverPoll(3);
        _client.Update();
        Assert.Empty(_events);
    }
}
