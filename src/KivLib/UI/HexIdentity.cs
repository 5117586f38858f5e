using KivEngine;

namespace KivLib;

/// <summary>Marks an object as a cell of a hex map.</summary>
public class HexIdentity : Component
{
    [Authored]
    public Coordinate OffsetCoord;

    [Authored]
    public readonly record struct Coordinate([property: Authored] int X, [property: Authored] int Y);
}
