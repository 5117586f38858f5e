namespace KivLib;

/// <summary>One record of a localization file, which is a JSON array of them.</summary>
public sealed class LocalizationData
{
    public string? Key;
    public string? Chinese;
    public string? English;
    public string? TChinese;
}
