namespace KivDev;

/// <summary>The record of content/release.json: what is released, and where its players will look for it.</summary>
public sealed record Release
{
    /// <summary>A player with an older application is sent to the store.</summary>
    public required string AppVersion { get; init; }

    /// <summary>The resource version of a fresh install, from which the package starts.</summary>
    public required string ShippedResVersion { get; init; }

    /// <summary>The resource version on the server. Players fetch changes only once it has been raised.</summary>
    public required string ResVersion { get; init; }

    /// <summary>The bundles' key follows from it, so it changes only together with the application.</summary>
    public required int TableVersion { get; init; }

    public required string ResourceServerHost { get; init; }

    public required int ResourceServerPort { get; init; }

    /// <summary>The URL at which the build's server folder is served, without a closing slash.</summary>
    public required string ContentRoot { get; init; }

    public required string AndroidStorePage { get; init; }

    public required string OtherStorePage { get; init; }
}
