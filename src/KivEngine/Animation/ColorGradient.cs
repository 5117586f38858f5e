namespace KivEngine;

/// <summary>A colour over the times from 0 to 1, with keys for colour and for alpha, by ascending time.</summary>
[Authored]
public sealed class ColorGradient
{
    private interface IKey
    {
        float Time { get; }

        Color Value { get; }
    }

    [Authored]
    public ColorKey[] ColorKeys { get; init; } = [];

    [Authored]
    public AlphaKey[] AlphaKeys { get; init; } = [];

    /// <summary>Outside the keys this is the nearest key's; without keys, opaque white.</summary>
    public Color Evaluate(float time) => Blend(ColorKeys, time) with { A = Blend(AlphaKeys, time).A };

    private static Color Blend<TKey>(TKey[] keys, float time)
        where TKey : struct, IKey
    {
        for (int i = 0; i < keys.Length; i++)
        {
            if (time < keys[i].Time)
            {
                return i == 0 ? keys[0].Value : Color.Lerp(
                    keys[i - 1].Value, keys[i].Value, (time - keys[i - 1].Time) / (keys[i].Time - keys[i - 1].Time));
            }
        }

        return keys.Length == 0 ? Color.White : keys[^1].Value;
    }

    [Authored]
    public readonly record struct ColorKey([property: Authored] Color Color, [property: Authored] float Time) : IKey
    {
        Color IKey.Value => Color;
    }

    [Authored]
    public readonly record struct AlphaKey([property: Authored] float Alpha, [property: Authored] float Time) : IKey
    {
        Color IKey.Value => Color.White with { A = Alpha };
    }
}
