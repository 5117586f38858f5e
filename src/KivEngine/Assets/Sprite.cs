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

    public Texture Texture { get; } = texture;

    internal static Sprite Decode(byte[] bytes)
    {
        // The decoder goes by the bytes, whatever the file's extension.
        JpegSegments.Check(bytes);
        if (ImageInfo.FromStream(new MemoryStream(bytes, writable: false)) is { } info
            && (info.Width > LongestSide || info.Height > LongestSide))
        {
            throw new InvalidDataException(
                $"It claims {info.Width} by {info.Height} pixels, and a side may have at most {LongestSide}.");
        }

        ImageResult image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        return new Sprite(new Texture(image.Width, image.Height, image.Data));
    }
}
