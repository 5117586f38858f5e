using KivEngine;

namespace KivPlayer;

/// <param name="FramesPerSecond">The frame cap; 0 for none.</param>
internal sealed record PlayerOptions(
    string ShippedRoot,
    string DataRoot,
    bool IsHeadless,
    int FramesPerSecond,
    PlatformKind Platform,
    string Scene,
    bool ShowsGizmos);
