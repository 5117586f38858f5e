namespace KivEngine;

/// <summary>
/// The slowest that a body may come: a <see cref="Window"/> that brings fewer than <see cref="BytesPerSecond"/> bytes a
/// second on average ends the request as a time-out. A server that sends a byte now and then is never silent for long,
/// and only this ends it.
/// </summary>
public sealed record HttpSpeedFloor(long BytesPerSecond, TimeSpan Window)
{
    /// <summary>A KiB a second over half a minute: slower, a network brings nothing in a time worth waiting.</summary>
    public static HttpSpeedFloor Default { get; } = new(1024, TimeSpan.FromSeconds(30));
}
