using System.Collections.Concurrent;
using System.Text;
using KivLib;
using KivTesting;

namespace KivApp.Tests;

/// <summary>Serves files as a sound server would, except on the paths that a test has scripted.</summary>
public sealed class ContentServer : IDisposable
{
    private readonly ScriptedHttpServer _server;
    private readonly ConcurrentDictionary<string, byte[]> _files = new();

    public ContentServer() => _server = new ScriptedHttpServer(Answer);

    public string Url => _server.Url;

    /// <summary>Answers that replace the sound one, by path.</summary>
    public ConcurrentDictionary<string, Action<HttpExchange>> Scripts { get; } = new();

    public void Put(string path, byte[] bytes) => _files[path] = bytes;

    public void Put(string path, string text) => Put(path, Encoding.UTF8.GetBytes(text));

    public void PutRecord(string path, object record) => Put(path, JsonHelper.Serialize(record));

    /// <summary>Gives these answers to the next requests for a path, and sound ones after them.</summary>
    public void AnswerFirst(string path, params Action<HttpExchange>[] answers)
    {
        var left = new ConcurrentQueue<Action<HttpExchange>>(answers);
        Scripts[path] = exchange => (left.TryDequeue(out Action<HttpExchange>? answer) ? answer : SendFile)(exchange);
    }

    public void SendFile(HttpExchange exchange) => exchange.SendFile(_files.GetValueOrDefault(exchange.Path));

    /// <summary>The requests whose path holds a text, in the order of their arrival.</summary>
    public HttpExchange[] RequestsFor(string text) =>
        [.. _server.Requests.Where(request => request.Path.Contains(text, StringComparison.Ordinal))];

    public string[] PathsRequested(string text) => [.. RequestsFor(text).Select(request => request.Path)];

    public void ForgetRequests() => _server.Requests.Clear();

    public void Dispose() => _server.Dispose();

    private void Answer(HttpExchange exchange) => Scripts.GetValueOrDefault(exchange.Path, SendFile)(exchange);
}
