/*
 * Accepts connections in the background, records the eight bytes that each client sends, and
 * replies with whatever Answer holds at that moment. Frame and Acceptance build such replies.
 * Dispose cancels the token that the pending accepts, reads, writes and silent waits share.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Google.Protobuf;

namespace KivApp.Tests;

/// <summary>A resource server on a free loopback port. It reads a request, answers as told, and hangs up.</summary>
public sealed class ResourceServer : IDisposable
{
    private const int ReplyId = 111000;

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stopping = new();

    public ResourceServer()
    {
        _listener.Start();
        // Port 0 lets the system choose, so the real number is known only once the listener has
        // started.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    /// <summary>The bytes sent in answer to a request; with null the server stays connected and silent.</summary>
    public byte[]? Answer { get; set; }

    public ConcurrentQueue<byte[]> Requests { get; } = new();

    /// <summary>
    /// The length counts the id but not itself: a payload of 3 bytes gives a length of 7 and 11
    /// bytes in all.
    /// </summary>
    public static byte[] Frame(byte[] payload, int id = ReplyId) =>
        [.. BitConverter.GetBytes(payload.Length + 4), .. BitConverter.GetBytes(id), .. payload];

    public static byte[] Acceptance(params string[] strings) =>
        Frame(new ResReqResourseMsg { ReqStatus = new ReqStatus(), ResResourseMsg = { strings } }.ToByteArray());

    public void Dispose()
    {
        _stopping.Cancel();
        _listener.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (true)
        {
            // Not awaited, so that a client left in silence does not keep the next one from being
            // accepted.
            _ = ServeAsync(await _listener.AcceptTcpClientAsync(_stopping.Token));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            byte[] request = new byte[8];
            await client.GetStream().ReadExactlyAsync(request, _stopping.Token);
            Requests.Enqueue(request);
            await (Answer is { } answer
                ? client.GetStream().WriteAsync(answer, _stopping.Token).AsTask()
                : Task.Delay(Timeout.Infinite, _stopping.Token));
        }
    }
}
