namespace KivEngine;

/// <summary>An asset made of <see cref="AuthoredAttribute"/> members, read from a JSON file that names its "type".</summary>
public abstract class DataAsset : Asset;
