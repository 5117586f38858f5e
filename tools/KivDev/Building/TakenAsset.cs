using KivApp;
using KivEngine;
using KivLib;

namespace KivDev;

/// <summary>An asset that the shell takes by its path, which the content must hold where the shell looks.</summary>
/// <param name="InShell">Whether it ships with the application, since the shell needs it before any download.</param>
/// <param name="Use">What the shell takes it for, as messages say.</param>
public sealed record TakenAsset(string Path, Type Kind, bool InShell, string Use)
{
    /// <summary>Every asset that the shell takes, each of which a build must have.</summary>
    public static IEnumerable<TakenAsset> All =>
    [
        new(EntryObject.TemplatePath, typeof(Template), false, "the entry object, where the game begins"),
        new(HotCodeSettings.AssetPath, typeof(TextAsset), false, "the code modules to load"),
        new(Launcher.UpdateCanvasPath, typeof(Template), true, "the update screen"),
        new(LocalizationHelper.PreTextPath, typeof(TextAsset), true, "the update screen's texts"),
        .. new[] { Language.Chinese, Language.TChinese, Language.English }.Select(language => new TakenAsset(
            string.Format(null, UIUpdatePopup.LogoPath, language), typeof(Sprite), true, $"the {language} logo")),
    ];

    /// <summary>Whether the content has it where the shell looks, of the kind that the shell loads.</summary>
    public bool IsThere(ContentSource source) =>
        (InShell ? source.Shell : source.Game).ContainsKey(Path) && ResourceManager.Instance.Load(Kind, Path) is not null;

    /// <summary>The file that should hold it, as messages name it.</summary>
    public string FileIn(ContentSource source) => System.IO.Path.Combine(
        source.Name, InShell ? "shell" : "game", Path[ContentSource.AssetRoot.Length..]);
}
