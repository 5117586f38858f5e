using StbImageSharp;

namespace KivEngine;

/// <summary>A picture, read from a PNG or JPEG file.</summary>
public sealed class Sprite(Texture texture) : Asset
{
    public Texture Texture { get; } = texture;

    internal static Sprite Decode(byte[] bytes)
    {
        // The decoder goes by the bytes, whatever the file's extension.
        JpegSegments.Check(bytes);

        ImageResult image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        return new Sprite(new Texture(image.Width, image.Height, image.Data));
    }
}
