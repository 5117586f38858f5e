namespace KivEngine;

/// <summary>What is wrong with an asset, and where in its file when it has a place there.</summary>
/// <param name="Asset">The path that the asset was loaded by.</param>
/// <param name="Line">The line, counted from 1; 0 for a fault of the whole file.</param>
/// <param name="Column">The column in characters, counted from 1.</param>
public sealed record AssetFault(string Asset, string Message, int Line = 0, int Column = 0)
{
    /// <summary>"line 3, column 7: " where the fault has a place, else nothing.</summary>
    public string Place => Line > 0 ? $"line {Line}, column {Column}: " : "";
}
