using KivEngine;

namespace KivSceneTools;

/// <summary>Marks the root of a map that the level editor exports.</summary>
public class FortressMapExport : Component;
