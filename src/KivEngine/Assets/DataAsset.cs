namespace KivEngine;

/// <summary>An asset of <see cref="AuthoredAttribute"/> members, read from JSON that names its "type".</summary>
public abstract class DataAsset : Asset;
