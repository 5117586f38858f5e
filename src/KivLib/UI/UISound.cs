using KivEngine;

namespace KivLib;

/// <summary>Names the sound that the game plays for a UI element.</summary>
public class UISound : Component
{
    [Authored]
    public int ID;
}
