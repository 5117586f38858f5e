namespace KivEngine;

/// <summary>Says that an asset, sound or not, would cost more to load or build than the engine lets one cost.</summary>
internal sealed class AssetBudgetException(string message) : Exception(message);
