namespace KivApp;

/// <summary>"UpdaterManifest.json": every file of one resource version.</summary>
public sealed class UpdaterManifest
{
    /// <summary>How many files are downloaded at a time.</summary>
    public int ThreadCount;

    /// <summary>An <see cref="EResManifestType"/>.</summary>
    public int ResManifestType;

    public string? Version;
    public string? AppVersion;
    public int TotalFileCount;
    public long TotalFileSize;
    public List<UpdateFileEntity>? Files;
}
