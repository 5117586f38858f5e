namespace KivApp;

/// <summary>"ResSetting.json": the version of the content, on the device or on the server.</summary>
public sealed class ResSetting
{
    public string? ResVersion;
}
