using System.Numerics;

namespace KivEngine;

/// <summary>A smooth value over time, which meets its keys and turns only at them. Two keys make a line.</summary>
[Authored]
public sealed class Curve
{
    /// <summary>Pairs of time and value, by ascending time.</summary>
    [Authored]
    public Vector2[] Keys { get; init; } = [];

    /// <summary>The value at a time; outside the keys, that of the nearest.</summary>
    public float Evaluate(float time)
    {
        int next = 0;
        while (next < Keys.Length && Keys[next].X <= time)
        {
            next++;
        }

        if (next == 0 || next == Keys.Length)
        {
            return Keys.Length == 0 ? 0 : Keys[Math.Max(next - 1, 0)].Y;
        }

        (Vector2 from, Vector2 to) = (Keys[next - 1], Keys[next]);
        float span = to.X - from.X;
        float t = (time - from.X) / span;
        float bend = span * t * (1 - t) * (((1 - t) * SlopeAt(next - 1)) - (t * SlopeAt(next)));
        return float.Lerp(from.Y, to.Y, t * t * (3 - (2 * t))) + bend;
    }

    // The harmonic mean of the two sides, and flat where they disagree, which is what rules out overshoot.
    private float SlopeAt(int key)
    {
        float before = SlopeAfter(Math.Max(key - 1, 0));
        float after = SlopeAfter(Math.Min(key, Keys.Length - 2));
        return before * after > 0 ? 2 * before * after / (before + after) : 0;
    }

    private float SlopeAfter(int key)
    {
        Vector2 step = Keys[key + 1] - Keys[key];
        return step.X > 0 ? step.Y / step.X : 0;
    }
}
