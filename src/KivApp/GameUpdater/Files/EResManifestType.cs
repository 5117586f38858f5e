namespace KivApp;

/// <summary>How much of the game's content an <see cref="UpdaterManifest"/> describes.</summary>
public enum EResManifestType
{
    FullPackage,
    FirstPackage,
    MiniPackage,
}
