namespace KivCollections.UnsafeType;

/// <summary>Marks an element that points into its collection's core, and so is good only while the core lives.</summary>
internal interface IPointsIntoCore;
