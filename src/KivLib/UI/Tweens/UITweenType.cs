namespace KivLib;

/// <summary>What a <see cref="UITweenAnimation"/> animates.</summary>
public enum UITweenType
{
    AnchoredPosition,
    Scale,
    Size,
}
