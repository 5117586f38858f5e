using KivEngine;

namespace KivApp;

/// <summary>What is fixed when the application is built, and that no download may replace.</summary>
public sealed record BuildSettings
{
    /// <summary>The name of the built-in JSON text asset that holds the settings.</summary>
    public const string ResourceName = "BuildSettings";

    /// <summary>The key that code modules must be signed for: a SubjectPublicKeyInfo in base 64.</summary>
    public string PublicKey = "";

    public string AndroidStorePage = "";

    /// <summary>The application's store page on every platform but Android.</summary>
    public string OtherStorePage = "";

    /// <summary>Missing or damaged settings are logged and read as empty, under which no module verifies.</summary>
    public static BuildSettings Load()
    {
        // Not through the resource manager, which would let a downloaded bundle answer first.
        if (JsonRecord.Parse<BuildSettings>(BuiltInResources.Load<TextAsset>(ResourceName)?.Text) is { } settings)
        {
            return settings;
        }

        EngineLog.Error($"The built-in resource {ResourceName} is missing or damaged.");
        return new BuildSettings();
    }
}
