using System.Numerics;

namespace KivEngine;

/// <summary>Throws sprites out from the object's origin in all directions of its plane, all at one moment.</summary>
public sealed class ParticleBurst : Drawable
{
    private readonly Mesh _mesh = new();
    private (Vector2 Velocity, float Size)[] _particles = [];

    [Authored]
    public Sprite? Sprite { get; set; }

    [Authored]
    public int Count { get; set; } = 24;

    [Authored]
    public float Lifetime { get; set; } = 1;

    /// <summary>The greatest starting speed, in units a second; each particle takes a random share of it.</summary>
    [Authored]
    public float Speed { get; set; } = 200;

    /// <summary>The greatest edge length; each particle takes a random share of it.</summary>
    [Authored]
    public float Size { get; set; } = 16;

    [Authored]
    public float Gravity { get; set; }

    [Authored]
    public ColorGradient ColorOverLife { get; set; } = new();

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds since the burst.</summary>
    public float Age { get; private set; }

    /// <summary>Sets off a burst, unless one is still in the air.</summary>
    public void Play()
    {
        if (!IsPlaying)
        {
            (IsPlaying, Age) = (true, 0);
            _particles = [.. Enumerable.Range(0, Count).Select(_ =>
                (RandomDirection() * Speed * RandomShare(), Size * RandomShare()))];
        }
    }

    /// <summary>Takes the particles away.</summary>
    public void Stop() => IsPlaying = false;

    internal override void Animate()
    {
        if (IsPlaying)
        {
            Age += FrameClock.DeltaTime;
            IsPlaying = Age < Lifetime;
        }
    }

    internal override void Draw(DrawList frame)
    {
        if (!IsPlaying || Sprite is { IsDestroyed: true })
        {
            return;
        }

        _mesh.Clear();
        _mesh.Texture = Sprite?.Texture;
        Color color = ColorOverLife.Evaluate(Age / Lifetime);
        foreach ((Vector2 velocity, float size) in _particles)
        {
            Vector2 center = (velocity * Age) - new Vector2(0, Gravity * Age * Age / 2);
            var half = new Vector2(size / 2);
            _mesh.AddQuad(new Rect(center - half, center + half), Rect.WholeTexture, color);
        }

        frame.AddMesh(_mesh, Transform.LocalToWorld);
    }

    private static float RandomShare() => float.Lerp(0.35f, 1, Random.Shared.NextSingle());

    private static Vector2 RandomDirection()
    {
        (float sin, float cos) = float.SinCosPi(2 * Random.Shared.NextSingle());
        return new Vector2(cos, sin);
    }
}
