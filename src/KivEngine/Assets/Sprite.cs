using StbImageSharp;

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

    internal static Sprite Decode(byte[] bytes)
    {
        // The decoder takes other formats as well, by their bytes and whatever the file's name; these two are the
        // ones whose limits are checked here.
        if (!PngData.IsPng(bytes) && !JpegSegments.IsJpeg(bytes))
        {
            throw new InvalidDataException("It is neither a PNG nor a JPEG file.");
        }

        JpegSegments.Check(bytes);
        if (ImageInfo.FromStream(new MemoryStream(bytes, writable: false)) is { } info
            && (info.Width is < 1 or > LongestSide || info.Height is < 1 or > LongestSide))
        {
            throw new AssetBudgetException(
                $"It claims {info.Width} by {info.Height} pixels, and a side may have at most {LongestSide}.");
        }

        PngData.Check(bytes);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (InvalidOperationException failure)
        {
            // The decoder's reason is sometimes no text at all, such as a run of NUL characters.
            string reason = new([.. failure.Message.Where(character => !char.IsControl(character))]);
            throw new InvalidDataException(
                reason.Any(char.IsLetter) ? reason : "Its data ends, or goes wrong, before the picture does.");
        }

        return new Sprite(new Texture(image.Width, image.Height, image.Data));
    }
}
