namespace KivEngine;

/// <summary>What a server answered.</summary>
/// <param name="Message">The status line's text, such as "Not Found".</param>
/// <param name="BodyLength">The length that the server announced, or 0 when it gave none.</param>
/// <param name="RangeStart">The first byte that a partial answer says it holds; null when it names none.</param>
public sealed record HttpReply(int StatusCode, string Message, long BodyLength, long? RangeStart)
{
    public bool IsSuccess => StatusCode is >= 200 and < 300;

    /// <summary>Whether the body is a part of the file (status 206) and not all of it.</summary>
    public bool IsPartial => StatusCode == 206;

    /// <summary>The body of a success that was not streamed. An error page is never read.</summary>
    public byte[] Body { get; init; } = [];
}
