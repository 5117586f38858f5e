namespace KivLib;

/// <summary>One root on a content server, used exactly as given, and the locations below it.</summary>
public sealed class ServerAddress(string? rootUrl, string? version, int priority)
{
    public const string SERVER_BUNDLES_DIRECTORY = "Bundles";
    public const string SERVER_PACKAGE_DIRECTORY = "PackageFiles";

    public string? RootServerUrl { get; } = rootUrl;

    public string ServerBundlesUrl { get; } = $"{rootUrl}/{SERVER_BUNDLES_DIRECTORY}";

    public string ServerPackagesUrl { get; } = $"{rootUrl}/{SERVER_PACKAGE_DIRECTORY}";

    /// <summary>The version's folder, or without a version the root itself.</summary>
    public string? ServerConfigsUrl { get; } = string.IsNullOrEmpty(version) ? rootUrl : $"{rootUrl}/{version}";

    /// <summary>Higher is tried first.</summary>
    public int Priority { get; } = priority;

    public string? Version { get; } = version;

    public string? GetServerUrl(EServerAddressUrlType urlType) => urlType switch
    {
        EServerAddressUrlType.Bundles => ServerBundlesUrl,
        EServerAddressUrlType.Packages => ServerPackagesUrl,
        EServerAddressUrlType.Configs => ServerConfigsUrl,
        _ => null,
    };
}
