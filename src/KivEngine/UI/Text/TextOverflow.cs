namespace KivEngine;

/// <summary>What a label does when its text is taller than its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>The lines run past the edge.</summary>
    Spill,

    /// <summary>The lines that do not fit are left out.</summary>
    Truncate,

    /// <summary>The rectangle takes the text's height, as the content of a scroll view must.</summary>
    Resize,
}
