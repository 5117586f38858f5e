namespace KivEngine;

/// <summary>Sorts effects and cameras among the canvases.</summary>
public sealed class SortingGroup : SortingScope;
