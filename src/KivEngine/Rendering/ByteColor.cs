namespace KivEngine;

/// <summary>A colour as vertices and pixels hold it. Converting to it clamps each channel and rounds it.</summary>
public readonly record struct ByteColor(byte R, byte G, byte B, byte A = 255)
{
    public static implicit operator ByteColor(Color color) =>
        new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    public static implicit operator Color(ByteColor color) =>
        new(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);

    private static byte ToByte(float channel) => (byte)((Math.Clamp(channel, 0, 1) * 255) + 0.5f);
}
