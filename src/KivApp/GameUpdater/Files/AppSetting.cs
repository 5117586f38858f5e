namespace KivApp;

/// <summary>"AppSetting.json": the version of the application, shipped or required.</summary>
public sealed class AppSetting
{
    public string? AppVersion;
}
