namespace KivApp;

/// <summary>"PackageUpdaterManifest.json": the packages that the server offers.</summary>
public sealed class PackageUpdaterManifest
{
    public string? AppVersion;
    public string? ResVersion;

    /// <summary>The resource version of a first install; a package that starts from it is a mini package.</summary>
    public string? BaseVersion;

    public List<PackageFileEntity>? Files;
}
