using StbImageSharp;

namespace KivEngine;

/// <summary>A picture, read from a PNG or JPEG file.</summary>
public sealed class Sprite(Texture texture) : Asset
{
    public Texture Texture { get; } = texture;

    internal static Sprite Decode(byte[] bytes)
    {
        ImageResult image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        return new Sprite(new Texture(image.Width, image.Height, image.Data));
    }
}
