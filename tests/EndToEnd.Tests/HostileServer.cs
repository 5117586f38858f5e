using System.Collections.Concurrent;

namespace EndToEnd.Tests;

/// <summary>
/// A content root that serves a deployment's files as a sound server would, except that it gives the first requests
/// for chosen paths the answers of a test.
/// </summary>
public sealed class HostileServer : IDisposable
{
    private readonly ScriptedHttpServer _server;
    private readonly ConcurrentDictionary<Func<string, bool>, ConcurrentQueue<Action<HttpExchange>>> _answers = new();

    public HostileServer(Deployment site)
    {
        _server = new ScriptedHttpServer(exchange =>
        {
            foreach ((Func<string, bool> path, ConcurrentQueue<Action<HttpExchange>> answers) in _answers)
            {
                if (path(exchange.Path) && answers.TryDequeue(out Action<HttpExchange>? answer))
                {
                    answer(exchange);
                    return;
                }
            }

            string file = site.Files["server" + exchange.Path];
            exchange.SendFile(File.Exists(file) ? File.ReadAllBytes(file) : null);
        });
        site.PrimaryRoot = Url;
    }

    public string Url => _server.Url;

    /// <summary>The requests whose path holds a text, in the order of their arrival.</summary>
    public HttpExchange[] RequestsFor(string text) =>
        [.. _server.Requests.Where(request => request.Path.Contains(text, StringComparison.Ordinal))];

    /// <summary>Gives these answers to the next requests whose path holds the text.</summary>
    public void AnswerFirst(string text, params Action<HttpExchange>[] answers) =>
        _answers[path => path.Contains(text, StringComparison.Ordinal)] = new(answers);

    public void Dispose() => _server.Dispose();
}
