namespace KivApp;

/// <summary>For the game's own use: a version that is on offer.</summary>
public struct NewVersionInfo
{
    public string? versionStr;
    public uint needDownloadSize;
    public bool isForce;
    public UpdateType updateType;
    public string? userDefineStr;
    public bool isCurrentNewest;
}
