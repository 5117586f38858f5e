using KivEngine;

namespace KivSceneTools;

/// <summary>Marks a line of a map for the level editor.</summary>
public class LineTag : Component;
