namespace KivLib;

/// <summary>A marker for the game's own tools; the framework does not read it.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class ButtonAttribute : Attribute;
