/*
 * Names the platforms a host can report; a new Host reports Desktop.
 */
namespace KivEngine;

public enum PlatformKind
{
    Desktop,
    Android,
    IOS,
}
