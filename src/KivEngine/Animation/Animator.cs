using System.Numerics;

namespace KivEngine;

/// <summary>Plays one of its clips at a time, blending over from the pose that it finds.</summary>
public sealed class Animator : Component
{
    private const float BlendSeconds = 0.2f;

    private Binding[]? _bindings;
    private float _time;

    /// <summary>A clip that could not be loaded is left out.</summary>
    [Authored]
    public MotionClip[] Clips { get; set => field = [.. value.OfType<MotionClip>()]; } = [];

    public MotionClip? Playing { get; private set; }

    /// <summary>Starts the clip that has this trigger from its beginning.</summary>
    public void SetTrigger(string trigger)
    {
        if (Array.Find(Clips, clip => clip.Trigger == trigger) is not { } next)
        {
            EngineLog.Error($"The animator of \"{Owner.Name}\" has no trigger \"{trigger}\".");
            return;
        }

        // Every clip's channels, so that those which the new clip leaves alone go back to rest.
        _bindings ??= [.. Clips.SelectMany(clip => clip.Tracks)
            .DistinctBy(track => (track.Path, track.Channel))
            .Where(track => Owner.Find(track.Path) is not null)
            .Select(track => new Binding(Owner.Find(track.Path)!.Transform, track.Path, track.Channel))];
        (Playing, _time) = (next, 0);
        Array.ForEach(_bindings, binding => binding.Begin(next));
    }

    internal override void Animate()
    {
        if (Playing is null)
        {
            return;
        }

        _time += FrameClock.DeltaTime;
        foreach (Binding binding in _bindings!)
        {
            binding.Apply(Playing.LoopAfter > 0 ? _time % Playing.LoopAfter : _time, Math.Min(_time / BlendSeconds, 1));
        }
    }

    /// <summary>One animated number of one transform.</summary>
    private sealed class Binding(Transform moved, string path, MotionClip.Channel channel)
    {
        private Curve? _curve;
        private float _offset;
        private float _blendFrom;

        public void Begin(MotionClip clip)
        {
            _curve = Array.Find(clip.Tracks, track => track.Path == path && track.Channel == channel)?.Curve;
            _blendFrom = _offset;
        }

        public void Apply(float time, float blend)
        {
            float offset = float.Lerp(_blendFrom, _curve?.Evaluate(time) ?? 0, blend);
            Vector3 change = Vector3.Zero.WithElement((int)channel % 3, offset - _offset);
            _offset = offset;
            if (channel < MotionClip.Channel.RotationX)
            {
                moved.LocalPosition += change;
            }
            else
            {
                moved.LocalRotation += change;
            }
        }
    }
}
