using System.Net;
using System.Net.Sockets;
using KivApp;
using KivLib;

namespace KivDev;

/// <summary>Tells players on this machine where the content lives.</summary>
public sealed class ResourceServer : IDisposable
{
    private const int LongestRequest = 1024;

    private readonly TcpListener _listener;
    private readonly Func<ResReqResourseMsg> _reply;
    private readonly CancellationTokenSource _stopping = new();

    /// <param name="reply">Asked anew for each request.</param>
    /// <param name="port">0 for any free one.</param>
    public ResourceServer(Func<ResReqResourseMsg> reply, int port = 0)
    {
        _reply = reply;
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    /// <summary>The reply that sends a player to a content root for a resource version.</summary>
    public static ResReqResourseMsg Accept(string contentRoot, string version) =>
        new() { ReqStatus = new ReqStatus(), ResResourseMsg = { contentRoot, version } };

    public void Dispose()
    {
        _stopping.Cancel();
        _listener.Dispose();
    }

    private async Task AcceptAsync()
    {
        // Stopping ends the loop, by way of the exception.
        while (true)
        {
            _ = ServeAsync(await _listener.AcceptTcpClientAsync(_stopping.Token));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                while ((await ReadAsync(stream, sizeof(int))).ReadInt()
                    is >= sizeof(int) and <= LongestRequest and int length)
                {
                    if ((await ReadAsync(stream, length)).ReadInt() == (int)MsgId.EMsgToLsfromCsReqResourceMsg)
                    {
                        byte[] frame = NetworkSystem.GetSendMessage(
                            (int)MsgId.EMsgToCsfromLsReqResourseMsg, _reply(), new MemoryStream());
                        await stream.WriteAsync(frame, _stopping.Token);
                    }
                }
            }
            catch (Exception failure) when (failure is IOException or OperationCanceledException)
            {
                // The player has its answer and has hung up.
            }
        }
    }

    private async Task<ByteBuffer> ReadAsync(Stream stream, int count)
    {
        byte[] bytes = new byte[count];
        await stream.ReadExactlyAsync(bytes, _stopping.Token);
        return new ByteBuffer(bytes);
    }
}
