namespace KivEngine;

/// <summary>A direction on the screen; its value is also the index into a vector.</summary>
public enum Axis
{
    Horizontal,
    Vertical,
}
