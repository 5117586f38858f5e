using KivEngine;

namespace KivSceneTools;

/// <summary>Marks an object that the level editor uses to place nodes.</summary>
public class NodeTagHelper : Component;
