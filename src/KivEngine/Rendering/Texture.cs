namespace KivEngine;

/// <summary>Pixels that triangles are painted with: RGBA bytes, rows from the top, alpha not premultiplied.</summary>
public sealed class Texture(int width, int height, byte[] pixels)
{
    private (int Start, int End) _changedRows;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Pixels { get; } = pixels;

    /// <summary>The engine draws with it no more, so a host lets go of its copy.</summary>
    public bool IsDiscarded { get; private set; }

    /// <summary>The rows changed since the last call, so that a host need only upload those.</summary>
    public (int Start, int End) TakeChangedRows()
    {
        (int Start, int End) rows = _changedRows;
        _changedRows = default;
        return rows;
    }

    internal void Discard() => IsDiscarded = true;

    internal void MarkRowsChanged(int start, int end) => _changedRows = _changedRows == default
        ? (start, end)
        : (Math.Min(start, _changedRows.Start), Math.Max(end, _changedRows.End));
}
