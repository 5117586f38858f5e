/*
 * Drives HttpTransfer against a scripted server and checks what it reports: the body or its
 * fragments, the progress, the final state and a single completion. Send starts a transfer and
 * gathers its events in _completions, _fragments and _received, which Complete and the assertions
 * read. Events arrive only while frames run, so a test moves a transfer on with RunFrame,
 * RunFrames or RunUntil. The seconds given to these move the clock that the time-outs go by, so
 * long waits cost little real time. Where the order matters, a semaphore holds the server back
 * until the frames have caught up.
 */
using System.Net;
using System.Net.Sockets;

namespace KivEngine.Tests;

public sealed class HttpTransferTests : EngineTest
{
    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(8);
    /// <summary>
    /// The cast keeps the lowest eight bits: index 37 gives 259 and so 3. The pattern repeats only
    /// after 256 bytes, so bytes that are lost or moved by a few places show.
    /// </summary>
    private static readonly byte[] _file = [.. Enumerable.Range(0, 10_000).Select(i => (byte)(i * 7))];

    /// <summary>
    /// A null entry is a completion without a reply, as a transfer gives that failed, timed out or
    /// was aborted.
    /// </summary>
    private readonly List<HttpReply?> _completions = [];
    private readonly List<byte[]> _fragments = [];
    private long _received;

    /// <summary>
    /// The 10,000 bytes make 4096 + 4096 + 1808, or two full fragments of 5000 with no empty one
    /// after them. From byte 1000 on, 9,000 are left, which make 4096 + 4096 + 808. A fragment size
    /// of 0 keeps the body in one piece.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(4096, null)]
    [InlineData(5000, null)]
    [InlineData(4096, 1000L)]
    public void A_body_arrives_whole_or_in_full_fragments_and_only_within_frames(int fragmentSize, long? rangeStart)
    {
        using var server = new ScriptedHttpServer(exchange => exchange.SendFile(_file));
        HttpTransfer transfer = Send(server.Url, fragmentSize, rangeStart);
        int mainThread = Environment.CurrentManagedThreadId, handlerThread = 0;
        // The handler notes its thread, which must be the one that runs the frames, not a thread
        // of the network code.
        transfer.Completed += (_, _) => handlerThread = Environment.CurrentManagedThreadId;

        HttpReply reply = Complete()!;

        byte[] expected = _file[(int)(rangeStart ?? 0)..];
        // A body goes either to the fragments or to the reply, never to both, so the other one has
        // to be empty.
        Assert.Equal(fragmentSize > 0 ? expected.Chunk(fragmentSize) : [], _fragments);
        Assert.Equal(fragmentSize > 0 ? [] : expected, reply.Body);
        Assert.Equal((rangeStart, expected.Length, mainThread), (reply.RangeStart, _received, handlerThread));
    }

    [Fact]
    public void An_error_page_is_a_finished_request_whose_body_goes_nowhere()
    {
        using var server = new ScriptedHttpServer(exchange => exchange.SendFile(null));
        HttpTransfer transfer = Send(server.Url, fragmentSize: 8);

        HttpReply reply = Complete()!;

        Assert.Equal(
            (HttpTransferState.Finished, false, "Not Found"), (transfer.State, reply.IsSuccess, reply.Message));
        // The fragment size is set, yet the error page's bytes must not reach the handler, which
        // would take them for part of the file.
        Assert.Equal((0, 0), (_fragments.Count, _received));
    }

    /// <summary>
    /// The first two announce 20 bytes and send 10. The third sends one whole chunk of 10 bytes
    /// (hexadecimal a) but not the empty chunk that ends such a body.
    /// </summary>
    [Theory]
    [InlineData(0, "Content-Length: 20\r\n\r\n0123456789")]
    [InlineData(64, "Content-Length: 20\r\n\r\n0123456789")]
    [InlineData(64, "Transfer-Encoding: chunked\r\n\r\na\r\n0123456789\r\n")]
    public void A_body_that_is_cut_short_is_an_error_though_its_bytes_are_streamed(int fragmentSize, string rest)
    {
        using var server = new ScriptedHttpServer(exchange =>
            exchange.SendBytes(System.Text.Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\n{rest}")));
        HttpTransfer transfer = Send(server.Url, fragmentSize);

        Assert.Null(Complete());
        Assert.Equal(HttpTransferState.Error, transfer.State);
        // Ten bytes do not fill a fragment of 64, but they are still handed on before the error.
        // Without streaming there is nothing to hand on.
        Assert.Equal(fragmentSize > 0 ? ["0123456789"u8.ToArray()] : [], _fragments);
    }

    [Theory]
    [InlineData("")]
    [InlineData("/no/host")]
    [InlineData("ftp://127.0.0.1/file")]
    public void An_unusable_url_is_an_error_and_no_exception(string url)
    {
        HttpTransfer transfer = Send(url);

        Assert.Null(Complete());
        Assert.Equal(HttpTransferState.Error, transfer.State);
    }

    [Fact]
    public void A_time_out_that_no_timer_takes_is_an_error_and_no_exception()
    {
        // The longest TimeSpan is more than the runtime's timers accept, so the failure arises
        // while the transfer is being set up.
        var transfer = new HttpTransfer("http://127.0.0.1/") { RequestTimeout = TimeSpan.MaxValue };
        int completions = 0;
        transfer.Completed += (_, _) => completions++;

        transfer.Send();
        // One frame more than the completion needs, so that a second completion would be counted.
        RunFrames(2);

        Assert.Equal((HttpTransferState.Error, 1), (transfer.State, completions));
        Assert.Single(Host.Errors);
    }

    [Fact]
    public void A_slow_download_lives_as_long_as_it_moves_and_ends_when_it_stalls()
    {
        using var gate = new SemaphoreSlim(0);
        using var server = new ScriptedHttpServer(exchange =>
        {
            exchange.SendHead(200, 100);
            while (true)
            {
                exchange.SendBytes([1]);
                exchange.WaitFor(gate);
            }
        });
        HttpTransfer transfer = Send(server.Url, fragmentSize: 64);

        // Each round passes 7 seconds, just under the idle time-out of 8, and then lets one more
        // byte through. The 28 seconds in all would end the transfer if a byte did not start the
        // silence anew.
        for (int bytes = 1; bytes <= 4; bytes++)
        {
            // Waiting for the completions as well ends the loop when the transfer fails early, so
            // that an assertion reports it and the test does not hang.
            RunUntil(() => _received == bytes || _completions.Count > 0);
            RunFrame(seconds: 7);
            gate.Release();
        }

        RunUntil(() => _received == 5 || _completions.Count > 0);
        Assert.Equal(HttpTransferState.Running, transfer.State);
        // The fifth byte was the last, as the gate is not released again. Now the silence grows by
        // a second a frame until the transfer gives up.
        RunUntil(() => _completions.Count > 0, secondsEach: 1);
        Assert.Equal(HttpTransferState.TimedOut, transfer.State);
    }

    /// <summary>
    /// The first case is ended by its whole time of 8 seconds. The others have no such limit, and
    /// their gaps of 5 seconds stay under the idle time-out, so only the floor of speed can end
    /// them. At 2500 bytes in 5 seconds, 500 a second, the transfer ends after 30; at 6000, 1200 a
    /// second, it is still running after 120.
    /// </summary>
    [Theory]
    [InlineData(0, 8, 1, 1, 8)]
    [InlineData(0, null, 1, 5, 30)]
    [InlineData(64 << 10, null, 2500, 5, 30)]
    [InlineData(64 << 10, null, 6000, 5, null)]
    public void A_server_that_drips_is_held_to_the_whole_requests_time_or_to_the_floor_of_speed(
        int fragmentSize, int? requestSeconds, int bytesEach, int secondsEach, int? endsAfter)
    {
        using var gate = new SemaphoreSlim(0);
        using var server = new ScriptedHttpServer(exchange =>
        {
            // The announced body is far larger than the 150,000 bytes or so that the fastest case
            // can send, so no case ends by finishing.
            exchange.SendHead(200, 1 << 20);
            exchange.Drip(gate, new byte[bytesEach]);
        });
        var transfer = new HttpTransfer(server.Url)
        {
            FragmentSize = fragmentSize,
            RequestTimeout = requestSeconds is { } whole ? TimeSpan.FromSeconds(whole) : Timeout.InfiniteTimeSpan,
            IdleTimeout = _timeout,
        };
        transfer.Completed += (_, reply) => _completions.Add(reply);
        transfer.Progressed += (_, received, _) => _received = received;
        transfer.Send();

        // Each drop is taken in before the clock moves on, so that no silence is ever as long as the time-out.
        int seconds = 0;
        // The seconds are those of the frame clock, not real ones. The bound of 120 ends the case
        // in which the transfer is meant to go on.
        for (long bytes = bytesEach; _completions.Count == 0 && seconds < 120; bytes += bytesEach)
        {
            RunUntil(() => _received == bytes || _completions.Count > 0);
            if (_completions.Count == 0)
            {
                RunFrame(seconds: secondsEach);
                seconds += secondsEach;
                gate.Release();
            }
        }

        Assert.Equal(
            (endsAfter is null ? HttpTransferState.Running : HttpTransferState.TimedOut, endsAfter ?? 120),
            (transfer.State, seconds));
    }

    [Theory]
    [InlineData("as long as the bound", false)]
    [InlineData("announced longer", true)]
    [InlineData("endless", true)]
    [InlineData("empty with no room", false)]
    public void A_body_in_memory_that_passes_its_bound_is_refused_and_read_no_further(string answer, bool isRefused)
    {
        // The case without room sets a negative bound on the transfer, which an empty body must
        // still pass.
        int bound = answer == "empty with no room" ? 0 : 1 << 20;
        using var server = new ScriptedHttpServer(exchange =>
        {
            switch (answer)
            {
                case "as long as the bound" or "empty with no room":
                    exchange.Send(200, new byte[bound]);
                    break;
                // One byte too many is announced and none is sent, so the refusal has to come from
                // the header alone.
                case "announced longer":
                    exchange.SendHead(200, bound + 1);
                    exchange.Stall();
                    break;
                default:
                    exchange.Flood();
                    break;
            }
        });
        var transfer = new HttpTransfer(server.Url) { MaxBodyLength = bound == 0 ? -1 : bound };
        transfer.Completed += (_, reply) => _completions.Add(reply);
        // This counts the whole process, the server's threads included, because the body is not
        // read on the test's thread alone.
        long allocated = GC.GetTotalAllocatedBytes(precise: true);

        transfer.Send();
        HttpReply? reply = Complete();

        // The bound is 1 MiB, so 8 MiB leaves room for buffers that grow by copying, but not for a
        // body that is read on. The 32 MiB below allow for what the sockets swallow before the
        // server notices.
        Assert.InRange(GC.GetTotalAllocatedBytes(precise: true) - allocated, 0, 8 << 20);
        Assert.InRange(server.Requests.Single().BytesSent, 0, 32 << 20);
        Assert.Equal(
            isRefused ? (HttpTransferState.Error, null) : (HttpTransferState.Finished, bound),
            (transfer.State, reply?.Body.Length));
        Assert.Equal(
            isRefused ? [$"The body of {server.Url} is longer than the {bound} bytes that it may have."] : [],
            Host.Errors);
    }

    [Fact]
    public void A_server_that_takes_no_connection_ends_in_the_connect_time_out()
    {
        Assert.SkipUnless(
            OperatingSystem.IsLinux(), "Only Linux is known to leave a connect to a full backlog hanging.");
        using var listener = new Socket(SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // The listener accepts nobody. With the shortest backlog and one client already in it, the
        // next connect gets no answer.
        listener.Listen(0);
        using var filler = new TcpClient();
        filler.Connect(IPAddress.Loopback, ((IPEndPoint)listener.LocalEndPoint!).Port);
        // The idle time-out is set to 30 days so that only the connect time-out can end the
        // transfer.
        var transfer = new HttpTransfer($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndPoint).Port}")
        {
            ConnectTimeout = _timeout,
            IdleTimeout = TimeSpan.FromDays(30),
        };

        transfer.Send();
        RunUntil(() => transfer.State != HttpTransferState.Running, secondsEach: 1);

        Assert.Equal(HttpTransferState.ConnectionTimedOut, transfer.State);
    }

    [Fact]
    public void A_slow_consumer_slows_the_socket_and_a_frame_takes_all_that_has_arrived()
    {
        const int Megabytes = 200;
        int sent = 0;
        using var server = new ScriptedHttpServer(exchange =>
        {
            exchange.SendHead(200, (long)Megabytes << 20);
            // The count rises only after a megabyte has been handed to the socket, so it stands
            // still when the socket takes no more.
            for (byte[] megabyte = new byte[1 << 20]; sent < Megabytes; Interlocked.Increment(ref sent))
            {
                exchange.SendBytes(megabyte);
            }
        });
        var transfer = new HttpTransfer(server.Url) { FragmentSize = 1 << 20, IdleTimeout = _timeout };
        int taken = 0, mostAhead = 0;
        Dictionary<long, int> takenByFrame = [];
        transfer.FragmentReceived += (_, _, _, _) =>
        {
            // The gap between what was sent and what was taken is measured at each fragment,
            // before this one is counted.
            mostAhead = Math.Max(mostAhead, Volatile.Read(ref sent) - taken++);
            takenByFrame[FrameClock.Frame] = takenByFrame.GetValueOrDefault(FrameClock.Frame) + 1;
            return true;
        };

        transfer.Send();
        // No frame runs during these two waits, so nothing is taken. The server gets a second to
        // run ahead, and would reach 200 if the transfer read without limit.
        SpinWait.SpinUntil(() => Volatile.Read(ref sent) >= Megabytes / 20);
        SpinWait.SpinUntil(() => Volatile.Read(ref sent) == Megabytes, TimeSpan.FromSeconds(1));
        RunUntil(() => transfer.State != HttpTransferState.Running);

        // What the buffers and the two sockets hold between them is far from the whole.
        Assert.Equal((HttpTransferState.Finished, Megabytes), (transfer.State, taken));
        Assert.InRange(mostAhead, 0, Megabytes / 2);
        // At least one frame must take several fragments. A transfer that took one a frame would
        // tie its speed to the frame rate.
        Assert.Contains(takenByFrame.Values, count => count > 1);
    }

    [Fact]
    public void An_abort_from_a_handler_stops_the_fragments_and_completes_once()
    {
        using var server = new ScriptedHttpServer(exchange => exchange.SendFile(_file));
        HttpTransfer transfer = Send(server.Url, fragmentSize: 100);
        // This handler comes after the one that Send added, so the fragment is recorded before the
        // abort. The file would make 100 fragments, and only that one may arrive.
        transfer.FragmentReceived += (_, _, _, _) =>
        {
            transfer.Abort();
            return true;
        };

        Assert.Null(Complete());
        // Frames after the completion would show a late fragment or a second completion.
        RunFrames(2);

        Assert.Equal((HttpTransferState.Aborted, 1, 1), (transfer.State, _fragments.Count, _completions.Count));
    }

    [Fact]
    public void A_fragment_handler_that_fails_fails_the_transfer()
    {
        using var server = new ScriptedHttpServer(exchange => exchange.SendFile(_file));
        HttpTransfer transfer = Send(server.Url, fragmentSize: 100);
        // The recording handler runs first, so the one fragment that it holds is the one whose
        // second handler failed.
        transfer.FragmentReceived += (_, _, _, _) => throw new IOException("The disk is full.");

        Assert.Null(Complete());
        Assert.Equal((HttpTransferState.Error, 1), (transfer.State, _fragments.Count));
    }

    [Fact]
    public void Requests_beyond_the_limit_wait_their_turn_with_no_time_out_running()
    {
        using var server = new ScriptedHttpServer(exchange =>
        {
            if (exchange.Path == "/stall")
            {
                exchange.Stall();
            }

            exchange.SendFile(_file);
        });
        // With one connection allowed, the second request must wait until the stalled one has
        // ended.
        HttpTransfer.MaxConnectionsPerServer = 1;
        HttpTransfer stalled = Send($"{server.Url}/stall");
        HttpTransfer waiting = Send($"{server.Url}/file");

        RunUntil(() => !server.Requests.IsEmpty);
        // Nine seconds are more than the idle time-out of 8. Both requests live through them, but
        // only the one that is connected may time out; the other then starts and finishes.
        RunFrame(seconds: 9);
        RunUntil(() => _completions.Count == 2);

        Assert.Equal([null, 200], _completions.Select(reply => reply?.StatusCode));
        Assert.Equal((HttpTransferState.TimedOut, HttpTransferState.Finished), (stalled.State, waiting.State));
    }

    [Fact]
    public void Requests_waiting_for_a_connection_cost_a_frame_no_allocation_and_start_in_the_order_sent()
    {
        using var server = new ScriptedHttpServer(exchange => exchange.Stall());
        HttpTransfer.MaxConnectionsPerServer = 2;
        HttpTransfer[] sent = [.. Enumerable.Range(0, 2000).Select(i => Send($"{server.Url}/{i}"))];
        RunUntil(() => server.Requests.Count == 2);
        // These frames let one-time allocations happen before the measurement begins.
        RunFrames(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        RunFrames(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Ending one of the two running requests frees one connection, which must go to /2, the
        // first in the queue.
        sent[1].Abort();
        RunUntil(() => server.Requests.Count == 3);
        // The pause and the frames after it give a fourth request, started by mistake, the time to
        // reach the server.
        Thread.Sleep(100);
        RunFrames(10);

        Assert.Equal(0, allocated);
        // The first two race each other to the server.
        Assert.Equal(["/0", "/1", "/2"], server.Requests.Select(exchange => exchange.Path).Order());
        // Waiting transfers count as running too, so all but the aborted one do.
        Assert.Equal(1999, sent.Count(transfer => transfer.State == HttpTransferState.Running));
    }

    /// <summary>
    /// The handlers are added after the transfer has been sent and still miss nothing, because no
    /// event is raised outside a frame. A test that adds a handler of its own to the result has it
    /// called after these.
    /// </summary>
    private HttpTransfer Send(string url, int fragmentSize = 0, long? rangeStart = null)
    {
        var transfer =
            new HttpTransfer(url) { FragmentSize = fragmentSize, RangeStart = rangeStart, IdleTimeout = _timeout };
        transfer.Send();
        transfer.Completed += (_, reply) => _completions.Add(reply);
        transfer.Progressed += (_, received, _) => _received = received;
        transfer.FragmentReceived += (_, _, fragment, length) =>
        {
            // The range copies the bytes that count, so the list does not depend on what later
            // happens to the buffer.
            _fragments.Add(fragment[..length]);
            return true;
        };
        return transfer;
    }

    /// <summary>
    /// Meant for tests with one transfer: it fails if there are several completions, and gives null
    /// if the transfer ended without a reply.
    /// </summary>
    private HttpReply? Complete()
    {
        RunUntil(() => _completions.Count > 0);
        return Assert.Single(_completions);
    }
}
