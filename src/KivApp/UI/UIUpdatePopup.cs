using KivEngine;
using KivLib;
using DataLogMain = SDK.DataLogMain;
using GameLogEventId = SDK.GameLogEventId;

namespace KivApp;

/// <summary>
/// The shell's one screen. Besides showing the update it starts the download, without asking, and triggers the
/// hand-over. This file holds its parts and its lifetime; a part that the template lacks is simply not updated.
/// </summary>
public partial class UIUpdatePopup : Component
{
    internal const string LogoPath = "Assets/Contents/UI/LocalTexture/{0}/6_logo_2.png";
    private const string DialogTextPath = "bg/contentBg/content";
    private const string UnzippingKey = "Local_Pre_9";
    private const string NewApplicationKey = "Local_Pre_14";
    private const string DownloadingKey = "Local_Pre_15";
    private const string LoadingConfigKey = "Local_Pre_16";

    private Image? _logo;
    private Image? _majiaMainImage;
    private Label? _curVersion;
    private SceneObject? _checkPanel;
    private SceneObject? _pVersionUnMatch;
    private SceneObject? _versionUnMatchConfirmBtn;
    private Label? _versionUnMatchText;
    private SceneObject? _errorPage;
    private SceneObject? _errorConfirmBtn;
    private Label? _errorContent;
    private SceneObject? _loadingProgressBar;
    private Image? _loadingFillImage;
    private Label? _loadingFillText;
    private Label? _loadingSizeText;
    private Label? _loadingDesText;
    private Label? _loadConfigText;
    private bool _canJump;
    private bool _updateOver;

    protected override void OnWake()
    {
        BindParts();
        _loadingDesText?.Text = LocalizationHelper.FormatString(DownloadingKey);
        _loadConfigText?.Text = LocalizationHelper.FormatString(LoadingConfigKey);
        UpdateManager.Instance.UpdateEvents += OnUpdateEvent;
    }

    protected override void OnStart()
    {
        _majiaMainImage?.Owner.IsActive = false;
        _curVersion?.Owner.IsActive = false;
        _canJump = true;
        ShowLogo();
        OnClick(_errorConfirmBtn, Engine.Quit);
        OnClick(_versionUnMatchConfirmBtn, OpenStorePage);
    }

    protected override void OnFrame()
    {
        if (_canJump && _updateOver)
        {
            // Cleared first, so that a hand-over that fails is not tried again in every frame.
            _canJump = false;
            UpdateManager.Instance.LoadHotUpdateProject();
        }
    }

    protected override void OnDestroy() => UpdateManager.Instance.UpdateEvents -= OnUpdateEvent;

    private static T? FindComponent<T>(SceneObject? root, string path)
        where T : Component => root?.Find(path)?.Get<T>();

    private static void OnClick(SceneObject? button, Action action)
    {
        if (button is not null)
        {
            UIEventListener.Get(button).OnClick += (_, _) => action();
        }
    }

    private static void OpenStorePage()
    {
        DataLogMain.LogEvent(
            GameLogEventId.GAME_CLIENT_UPDATE_WHOLE_PACKAGE, "Game Launch", "d", "0", onlyOnce: true, onlyMini: false);
        var settings = BuildSettings.Load();
        Engine.OpenUrl(Engine.Platform == PlatformKind.Android ? settings.AndroidStorePage : settings.OtherStorePage);
    }

    private void BindParts()
    {
        _logo = FindComponent<Image>(Owner, "mainIcon");
        _majiaMainImage = FindComponent<Image>(Owner, "majiaLogin");
        _curVersion = FindComponent<Label>(Owner, "version");
        _loadConfigText = FindComponent<Label>(Owner, "loadConfigText");
        _checkPanel = Owner.Find("checkUpdatePanel");

        _pVersionUnMatch = Owner.Find("pVersionUnmatch");
        _versionUnMatchConfirmBtn = _pVersionUnMatch?.Find("bg/updateBtn");
        _versionUnMatchText = FindComponent<Label>(_pVersionUnMatch, DialogTextPath);

        _errorPage = Owner.Find("errorPage");
        _errorConfirmBtn = _errorPage?.Find("bg/confirmBtn");
        _errorContent = FindComponent<Label>(_errorPage, DialogTextPath);

        _loadingProgressBar = Owner.Find("progressBar");
        _loadingFillImage = FindComponent<Image>(_loadingProgressBar, "progressImage");
        _loadingFillText = FindComponent<Label>(_loadingProgressBar, "progressText");
        _loadingSizeText = FindComponent<Label>(_loadingProgressBar, "loadingText");
        _loadingDesText = FindComponent<Label>(_loadingProgressBar, "loadingDes");
    }

    private void ShowLogo()
    {
        Language language = LocalizationHelper.Instance.CurLanguage;
        Language folder = language is Language.Chinese or Language.TChinese ? language : Language.English;
        _logo?.Sprite = ResourceManager.Instance.Load<Sprite>(string.Format(null, LogoPath, folder));

        // An image without a sprite would be a white box.
        _logo?.Enabled = _logo.Sprite is not null;
    }
}
