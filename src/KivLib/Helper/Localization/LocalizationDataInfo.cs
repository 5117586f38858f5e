namespace KivLib;

/// <summary>One key's texts, by language.</summary>
public sealed class LocalizationDataInfo(LocalizationData data)
{
    public string Key { get; } = data.Key ?? throw new InvalidDataException("A localization record has no key.");

    public Dictionary<Language, string?> DataDic { get; } = new()
    {
        [Language.Chinese] = data.Chinese,
        [Language.English] = data.English,
        [Language.TChinese] = data.TChinese,
    };

    /// <summary>The text, or null where the file left it out. A language without texts gives the Chinese one.</summary>
    public string? GetData(Language lang) =>
        DataDic.TryGetValue(lang, out string? text) ? text : DataDic[LocalizationHelper._defaultLanguage];
}
