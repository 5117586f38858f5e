using KivEngine;

namespace KivSceneTools;

/// <summary>Marks a node of a map for the level editor.</summary>
public class NodeTag : Component;
