using System.Buffers.Binary;
using System.Drawing;
using System.Numerics;

namespace EndToEnd.Tests;

/// <summary>
/// What an X server's screen shows, read from the dump that a virtual server keeps of it: a header of 32-bit
/// big-endian fields, a colour map, then rows of pixels whose colours the header's masks pick out.
/// </summary>
public sealed class ScreenShot
{
    private const int ColorMapEntrySize = 12;

    private readonly byte[] _dump;
    private readonly int _pixelsStart;
    private readonly int _bytesPerLine;
    private readonly int _bytesPerPixel;
    private readonly bool _isLittleEndian;
    private readonly uint[] _masks;

    public ScreenShot(string path)
    {
        // The server keeps writing to the file, so it is read as it stands.
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            _dump = new byte[file.Length];
            file.ReadExactly(_dump);
        }

        uint Field(int index) => BinaryPrimitives.ReadUInt32BigEndian(_dump.AsSpan(index * 4));
        (Width, Height) = ((int)Field(4), (int)Field(5));
        _isLittleEndian = Field(7) == 0;
        _bytesPerPixel = (int)Field(11) / 8;
        _bytesPerLine = (int)Field(12);
        _masks = [Field(14), Field(15), Field(16)];
        _pixelsStart = (int)Field(0) + ((int)Field(19) * ColorMapEntrySize);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The colour of a pixel, counted from the top left of the screen.</summary>
    public Color this[int x, int y]
    {
        get
        {
            ReadOnlySpan<byte> bytes = _dump.AsSpan(_pixelsStart + (y * _bytesPerLine) + (x * _bytesPerPixel), 4);
            uint pixel = _isLittleEndian
                ? BinaryPrimitives.ReadUInt32LittleEndian(bytes)
                : BinaryPrimitives.ReadUInt32BigEndian(bytes);
            int[] channels = [.. _masks.Select(mask => (int)((pixel & mask) >> BitOperations.TrailingZeroCount(mask)))];
            return Color.FromArgb(channels[0], channels[1], channels[2]);
        }
    }

    /// <summary>How many pixels of the area show the colour, but for rounding.</summary>
    public int Count(Rectangle area, Color color)
    {
        int count = 0;
        for (int y = area.Top; y < area.Bottom; y++)
        {
            for (int x = area.Left; x < area.Right; x++)
            {
                Color pixel = this[x, y];
                count += Math.Abs(pixel.R - color.R) + Math.Abs(pixel.G - color.G) + Math.Abs(pixel.B - color.B) <= 9
                    ? 1
                    : 0;
            }
        }

        return count;
    }
}
