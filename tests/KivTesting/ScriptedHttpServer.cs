using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace KivTesting;

/// <summary>An HTTP server on a free loopback port that can answer as badly as a test needs.</summary>
public sealed class ScriptedHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stopping = new();
    private readonly Action<HttpExchange> _answer;

    /// <param name="answer">Runs on its own thread for each request; the connection closes when it returns.</param>
    public ScriptedHttpServer(Action<HttpExchange> answer)
    {
        _answer = answer;
        _listener.Start();
        Url = $"http://{_listener.LocalEndpoint}";
        _ = Task.Run(AcceptAsync);
    }

    /// <summary>The root, without a closing slash.</summary>
    public string Url { get; }

    public ConcurrentQueue<HttpExchange> Requests { get; } = new();

    public void Dispose()
    {
        _stopping.Cancel();
        _listener.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (true)
        {
            TcpClient client = await _listener.AcceptTcpClientAsync(_stopping.Token);
            new Thread(() => Serve(client)) { IsBackground = true }.Start();
        }
    }

    private void Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                client.NoDelay = true;
                var reader = new StreamReader(client.GetStream(), Encoding.ASCII);
                List<string> head = [];
                while (reader.ReadLine() is { Length: > 0 } line)
                {
                    head.Add(line);
                }

                if (head.Count > 0)
                {
                    var exchange = new HttpExchange(head, client.GetStream(), _stopping.Token);
                    Requests.Enqueue(exchange);
                    _answer(exchange);
                }
            }
            catch (Exception failure) when (failure is IOException or OperationCanceledException)
            {
                // The client has hung up, or the test is over.
            }
        }
    }
}
