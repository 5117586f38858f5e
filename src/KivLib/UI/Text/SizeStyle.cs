namespace KivLib;

/// <summary>The game's font sizes.</summary>
public enum SizeStyle
{
    Size_36,
    Size_30,
    Size_24,
    Size_20,
    Size_18,
    Size_16,

    /// <summary>The label keeps its own size.</summary>
    Size_None,
}
