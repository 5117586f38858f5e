namespace KivEngine;

/// <summary>A movement of an object's descendants, away from the pose in which they were authored.</summary>
public sealed class MotionClip : DataAsset
{
    public enum Channel
    {
        PositionX,
        PositionY,
        PositionZ,
        RotationX,
        RotationY,
        RotationZ,
    }

    /// <summary>The trigger that makes an animator play it.</summary>
    [Authored]
    public string Trigger { get; init; } = "";

    /// <summary>Above 0, the clip repeats after this many seconds; otherwise it holds its last pose.</summary>
    [Authored]
    public float LoopAfter { get; init; }

    [Authored]
    public Track[] Tracks { get; init; } = [];

    [Authored]
    public sealed class Track
    {
        /// <summary>The moved object, from the animator's. A path that a model lacks is passed over.</summary>
        [Authored]
        public string Path { get; init; } = "";

        [Authored]
        public Channel Channel { get; init; }

        /// <summary>What is added to the authored value, over seconds.</summary>
        [Authored]
        public Curve Curve { get; init; } = new();
    }
}
