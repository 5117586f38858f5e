using SkiaSharp;

namespace KivEngine;

/// <summary>A picture, read from a PNG or JPEG file.</summary>
public sealed class Sprite(Texture texture) : Asset
{
    /// <summary>The longest side of a picture that loads, in pixels.</summary>
    /// <remarks>
    /// A picture becomes one texture, and many phones hold none larger. A small damaged file may claim a size many
    /// times that, which the decoder would spend seconds and gigabytes on, at every start.
    /// </remarks>
    public const int LongestSide = 4096;

    /// <summary>The most scans that a JPEG file may have; a sequential one has one for each of its components.</summary>
    /// <remarks>
    /// The decoder spends on every scan as long as on a whole picture, and a scan's header is a few bytes. A
    /// progressive file as encoders write it by default has 10 scans in colour and 6 in grey.
    /// </remarks>
    public const int MostScans = 64;

    /// <summary>The most pixels times scans that a JPEG file may have: 16 scans of the largest picture.</summary>
    /// <remarks>So that no small file costs more than a picture of its size costs.</remarks>
    public const long MostPixelScans = (long)LongestSide * LongestSide * 16;

    public Texture Texture { get; } = texture;

    /// <summary>Throws unless a picture of that size is within <see cref="LongestSide"/>.</summary>
    internal static void CheckSize(long width, long height)
    {
        if (width is < 1 or > LongestSide || height is < 1 or > LongestSide)
        {
            throw new AssetBudgetException(
                $"It claims {width} by {height} pixels, and a side may have at most {LongestSide}.");
        }
    }

    internal static Sprite Decode(byte[] bytes)
    {
        // The decoder reads other formats as well, by their bytes and whatever the file's name; these two are the
        // ones whose costs are bounded here.
        if (PngChunks.IsPng(bytes))
        {
            return new Sprite(PictureCodec.Decode(PngChunks.Kept(bytes), SKEncodedImageFormat.Png, walked: null));
        }

        if (!JpegSegments.IsJpeg(bytes))
        {
            throw new InvalidDataException("It is neither a PNG nor a JPEG file.");
        }

        // The decoder takes no fill bytes before the start of the image, and the format lets them stand there.
        (int start, int width, int height) = JpegSegments.Check(bytes);
        return new Sprite(PictureCodec.Decode(bytes.AsSpan(start), SKEncodedImageFormat.Jpeg, (width, height)));
    }
}
