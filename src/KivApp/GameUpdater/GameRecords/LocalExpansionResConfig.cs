namespace KivApp;

/// <summary>For the game's own use: how far an expansion has been installed.</summary>
public sealed class LocalExpansionResConfig
{
    public long FileSize;
    public string? FileName;
    public string? MD5;
    public bool IsDownloaded;
    public bool IsUnziped;
}
