using KivEngine;

namespace KivPlayer;

/// <param name="FramesPerSecond">The frame cap; 0 for none.</param>
/// <param name="Flushes">Whether files are flushed to the disk; only a measurement leaves it out.</param>
internal sealed record PlayerOptions(
    string ShippedRoot,
    string DataRoot,
    bool IsHeadless,
    int FramesPerSecond,
    PlatformKind Platform,
    string Scene,
    bool ShowsGizmos,
    bool Flushes);
