using System.Collections;
using KivEngine;

namespace KivLib;

/// <summary>
/// Turns text keys into the player's language. The pre-texts ship with the application, for the shell; the game loads
/// its own texts over them. Main thread only.
/// </summary>
public sealed class LocalizationHelper : KivSingleton<LocalizationHelper>
{
    public const string PreTextPath = "Assets/Contents/Json/Local_PreText.txt";
    public const string DefaultFontPath = "Assets/Contents/Fonts/FZY4JW.TTF";
    public const string LanguagePrefsKey = "GameLanguage";

    internal const Language _defaultLanguage = Language.Chinese;

    /// <summary>Loads a font by its asset path.</summary>
    public static Func<string, Font?>? OnFontResourceLoadHandler;

    /// <summary>Loads a localization file by its asset path.</summary>
    public static Func<string, TextAsset?>? OnConfigResourceLoadHandler;

    public Font? Font_Default;

    /// <summary>The font for traditional Chinese, which is the game's to set.</summary>
    public Font? Font_TCN;

    /// <summary>The font for English, which is the game's to set.</summary>
    public Font? Font_EN;

    private readonly Dictionary<string, LocalizationDataInfo> _dataList = [];
    private readonly Dictionary<string, LocalizationDataInfo> _necessaryDataList = [];

    public Language CurLanguage { get; private set; } = _defaultLanguage;

    /// <summary>The key's text as it stands, placeholders included; see <see cref="GetLocalText"/>.</summary>
    public static string? FormatString(string formatTag) => Instance.GetLocalText(formatTag);

    /// <inheritdoc cref="FormatString(string, object[])"/>
    public static string? FormatString(string formatTag, object? arg0) => FormatString(formatTag, [arg0]);

    /// <inheritdoc cref="FormatString(string, object[])"/>
    public static string? FormatString(string formatTag, object? arg0, object? arg1) =>
        FormatString(formatTag, [arg0, arg1]);

    /// <inheritdoc cref="FormatString(string, object[])"/>
    public static string? FormatString(string formatTag, object? arg0, object? arg1, object? arg2) =>
        FormatString(formatTag, [arg0, arg1, arg2]);

    /// <summary>
    /// The key's text with its placeholders filled, or null where the file left that text out. A lone null, which
    /// binds to the array, is one null argument.
    /// </summary>
    public static string? FormatString(string formatTag, params object?[]? args) =>
        FormatString(formatTag) is { } text ? string.Format(text, args ?? [null]) : null;

    /// <summary>Loads the pre-texts, the default font and the saved language.</summary>
    public void Initialize()
    {
        InitPreText();
        InitFonts();
        LoadConfig();
    }

    /// <summary>Drops the game's texts and turns to traditional Chinese. The pre-texts and the fonts stay.</summary>
    public void Uninit()
    {
        CurLanguage = Language.TChinese;
        _dataList.Clear();
    }

    public void InitPreText()
    {
        _necessaryDataList.Clear();
        LoadFile(PreTextPath, _necessaryDataList);
    }

    public void InitFonts() => Font_Default = OnFontResourceLoadHandler?.Invoke(DefaultFontPath);

    /// <summary>Replaces the game's texts with those of the files. A key's first occurrence wins.</summary>
    public void InitLocalData(IReadOnlyList<string> pathList)
    {
        _dataList.Clear();
        foreach (string path in pathList)
        {
            KivLogger.Log(path);
            LoadFile(path, _dataList);
        }
    }

    /// <summary>A routine that replaces the game's texts one file a frame, and reports each file's index.</summary>
    public IEnumerator InitLocalDataAsync(IReadOnlyList<string> pathList, Action<int> loadedProgress)
    {
        _dataList.Clear();
        for (int i = 0; i < pathList.Count; i++)
        {
            LoadFile(pathList[i], _dataList);
            loadedProgress(i);
            yield return null;
        }
    }

    /// <summary>The key's text, null where the file left this language out, or the key if it is unknown.</summary>
    public string? GetLocalText(string key)
    {
        if (_dataList.TryGetValue(key, out LocalizationDataInfo? info) || _necessaryDataList.TryGetValue(key, out info))
        {
            return info.GetData(CurLanguage);
        }

        EngineLog.Log($"no such key :{key}");
        return key;
    }

    /// <summary>Sets the language without saving it.</summary>
    public void SetLanguage(Language newLang) => CurLanguage = newLang;

    /// <summary>Sets and saves the language, unless it is the current one.</summary>
    public void ChangeLanguage(Language newLang)
    {
        if (newLang != CurLanguage)
        {
            SetLanguage(newLang);
            SaveConfig();
        }
    }

    /// <summary>Takes the language from the player's preferences.</summary>
    public void LoadConfig() => CurLanguage = (Language)Preferences.GetInt(LanguagePrefsKey, (int)_defaultLanguage);

    /// <summary>Stores the language in the player's preferences.</summary>
    public void SaveConfig() => Preferences.SetInt(LanguagePrefsKey, (int)CurLanguage);

    private static void LoadFile(string path, Dictionary<string, LocalizationDataInfo> table)
    {
        if (OnConfigResourceLoadHandler?.Invoke(path) is not { } file)
        {
            return;
        }

        foreach (LocalizationData? record in JsonHelper.LocalJsonToClasses<LocalizationData?>(file.Text))
        {
            var info = new LocalizationDataInfo(record ?? throw new InvalidDataException($"{path} has a null record."));
            table.TryAdd(info.Key, info);
        }
    }
}
