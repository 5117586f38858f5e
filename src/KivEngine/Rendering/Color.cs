/*
 * Holds a colour as four floats and does its arithmetic on all of them, alpha included, by way of
 * Vector4. Sums and products are not clamped here, so channels may leave the range 0 to 1. Text
 * passes through ByteColor in both directions, which limits it to 256 steps for each channel.
 */
using System.Globalization;
using System.Numerics;

namespace KivEngine;

/// <summary>A colour of four channels, each nominally from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1)
{
    public static Color White => new(1, 1, 1);

    public static Color Black => new(0, 0, 0);

    public static Color Red => new(1, 0, 0);

    public static Color Green => new(0, 1, 0);

    private Vector4 Channels => new(R, G, B, A);

    public static Color operator +(Color left, Color right) => From(left.Channels + right.Channels);

    public static Color operator *(Color left, Color right) => From(left.Channels * right.Channels);

    public static Color Lerp(Color from, Color to, float t) => From(Vector4.Lerp(from.Channels, to.Channels, t));

    /// <summary>Reads "#rrggbb" or "#rrggbbaa".</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out Color color)
    {
        color = default;
        if (text is not ['#', .. var digits] || digits.Length is not (6 or 8)
            || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, null, out uint value))
        {
            return false;
        }

        // Six digits are shifted up to make room for an alpha of FF, so #102030 becomes 0x102030FF
        // and both forms unpack alike.
        uint rgba = digits.Length == 6 ? (value << 8) | 0xFF : value;
        color = new ByteColor((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
        return true;
    }

    /// <summary>The eight digits RRGGBBAA, in upper case.</summary>
    public string ToHex()
    {
        // The conversion clamps and rounds, so a channel of 1.5 is written as FF and 0.5 as 80.
        ByteColor bytes = this;
        return $"{bytes.R:X2}{bytes.G:X2}{bytes.B:X2}{bytes.A:X2}";
    }

    private static Color From(Vector4 channels) => new(channels.X, channels.Y, channels.Z, channels.W);
}
