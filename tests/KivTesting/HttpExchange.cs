using System.Net;
using System.Text;

namespace KivTesting;

/// <summary>One request to a <see cref="ScriptedHttpServer"/>, and the means to answer it.</summary>
public sealed class HttpExchange(IReadOnlyList<string> head, Stream connection, CancellationToken stopping)
{
    private long _bytesSent;

    public string Path { get; } = Uri.UnescapeDataString(head[0].Split(' ')[1]);

    /// <summary>The first byte asked for, or null for a request without a range.</summary>
    public long? RangeStart => Header("Range") is { } range ? long.Parse(range["bytes=".Length..].TrimEnd('-')) : null;

    /// <summary>What the answer has written so far, head included.</summary>
    public long BytesSent => Interlocked.Read(ref _bytesSent);

    public string? Header(string name) => head
        .FirstOrDefault(line => line.StartsWith(name + ":", StringComparison.OrdinalIgnoreCase))?[(name.Length + 1)..]
        .Trim();

    /// <summary>Answers as a sound server would: with the file, the range asked for, or 404 for null.</summary>
    public void SendFile(byte[]? file)
    {
        if (file is null)
        {
            Send(404, "<html>There is no such file.</html>"u8);
        }
        else if (RangeStart is { } start)
        {
            Send(206, file.AsSpan((int)start), $"Content-Range: bytes {start}-{file.Length - 1}/{file.Length}");
        }
        else
        {
            Send(200, file);
        }
    }

    public void Send(int status, ReadOnlySpan<byte> body, params string[] headers)
    {
        SendHead(status, body.Length, headers);
        SendBytes(body);
    }

    public void SendHead(int status, long contentLength, params string[] headers)
    {
        using var standard = new HttpResponseMessage((HttpStatusCode)status);
        string[] lines =
        [
            $"HTTP/1.1 {status} {standard.ReasonPhrase}", $"Content-Length: {contentLength}", "Connection: close",
            .. headers, "", "",
        ];
        SendBytes(Encoding.ASCII.GetBytes(string.Join("\r\n", lines)));
    }

    public void SendBytes(ReadOnlySpan<byte> bytes)
    {
        connection.Write(bytes);
        Interlocked.Add(ref _bytesSent, bytes.Length);
    }

    /// <summary>Answers with a success that announces no length and sends bytes until the client hangs up.</summary>
    public void Flood()
    {
        SendBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"u8);
        for (byte[] block = new byte[64 << 10]; ;)
        {
            SendBytes(block);
        }
    }

    /// <summary>Sends the drop, then again each time that the test releases the gate, while the server runs.</summary>
    public void Drip(SemaphoreSlim gate, ReadOnlySpan<byte> drop)
    {
        try
        {
            while (true)
            {
                SendBytes(drop);
                WaitFor(gate);
            }
        }
        catch (ObjectDisposedException)
        {
            // The test is over.
        }
    }

    /// <summary>Keeps the connection open and silent until the test releases the gate.</summary>
    public void WaitFor(SemaphoreSlim gate) => gate.Wait(stopping);

    /// <summary>Keeps the connection open and silent for as long as the server runs.</summary>
    public void Stall() => stopping.WaitHandle.WaitOne();
}
