namespace KivApp;

/// <summary>"Redirect_{application version}.json": whether a store is reviewing that build.</summary>
public sealed class ReviewSetting
{
    /// <summary>The text "true", in any case, during a review.</summary>
    public string? UnderReview;
}
