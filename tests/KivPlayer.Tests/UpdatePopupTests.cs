/*
 * Feeds update events to the popup and checks what the player then sees and can press. Show sets
 * the language, opens the popup into _popup and runs a frame; after that, Raise delivers a status
 * with its numbers, message or code, and the tests read texts, images and active flags or click a
 * button. Show has to run before anything reads _popup.
 */
using System.Globalization;
using KivApp;
using KivLib;

namespace KivPlayer.Tests;

public sealed class UpdatePopupTests : ContentTest
{
    private const string Failed = "The update failed. Please check your connection and start the game again.";

    private SceneObject _popup = null!;

    /// <summary>
    /// The expected amounts, such as 1.50KB, need a decimal point whatever the machine's culture.
    /// The test framework makes a new instance for each case, so this runs before each one.
    /// </summary>
    public UpdatePopupTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    /// <summary>
    /// HAVE_UPDATE ignores the 9 done and starts at zero; 1536 / 1024 gives 1.50KB. MB is the
    /// largest unit, so 1 &lt;&lt; 32 reads 4096.00MB. Progress beyond the total is cut to it: 2048
    /// of 1024 shows 100.0%. A total of zero gives 00.0% rather than a failed division. Unzipping
    /// counts items, and 3 / 40 is padded to 07.5%. START_UNZIP writes its text where the amounts
    /// stand and leaves the activity as it was.
    /// </summary>
    [Theory]
    [InlineData(UpdateStatus.HAVE_UPDATE, 9, 1536, "0%", 0, "0KB/1.50KB", "Downloading...")]
    [InlineData(UpdateStatus.HAVE_UPDATE, 9, 3 << 20, "0%", 0, "0KB/3.00MB", "Downloading...")]
    [InlineData(UpdateStatus.UPDATING, 512, 1024, "50.0%", 0.5, "0.50KB/1.00KB", "Downloading...")]
    [InlineData(UpdateStatus.UPDATING, 1L << 32, 1L << 34, "25.0%", 0.25, "4096.00MB/16384.00MB", "Downloading...")]
    [InlineData(UpdateStatus.UPDATING, 2048, 1024, "100.0%", 1, "1.00KB/1.00KB", "Downloading...")]
    [InlineData(UpdateStatus.UPDATING, 0, 0, "00.0%", 0, "0.00KB/0.00KB", "Downloading...")]
    [InlineData(UpdateStatus.UNZIPPING, 3, 40, "07.5%", 0.075, "3/40", "Unpacking...")]
    [InlineData(UpdateStatus.UNZIPPING, 3, 0, "00.0%", 0, "0/0", "Unpacking...")]
    [InlineData(UpdateStatus.START_UNZIP, 9, 9, "0%", 0, "Unpacking...", "Downloading...")]
    public void The_bar_shows_progress_and_never_more_than_all_or_no_number(
        UpdateStatus status, long now, long total, string percent, float fill, string amounts, string activity)
    {
        Show(Language.English);
        Raise(UpdateStatus.CONTINUE_UNZIP);
        Raise(status, (ulong)now, (ulong)total);

        SceneObject bar = _popup.Find("progressBar")!;
        Assert.Equal((true, false), (bar.IsActive, _popup.Find("checkUpdatePanel")!.IsActive));
        Assert.Equal(
            (percent, amounts, activity),
            (TextOf(bar, "progressText"), TextOf(bar, "loadingText"), TextOf(bar, "loadingDes")));
        Assert.Equal(fill, bar.Find("progressImage")!.Get<Image>()!.FillAmount);
    }

    /// <summary>
    /// A code of 0 leaves the message alone, and any other here is added behind it. No message, or
    /// one that only repeats the current version, gives the general text instead.
    /// </summary>
    [Theory]
    [InlineData("No room", 0, "No room")]
    [InlineData("No line", -2, "No line -2")]
    [InlineData(null, 0, Failed)]
    [InlineData("1.0.0", 0, Failed)]
    public void The_error_page_always_has_a_text_of_an_error_and_its_button_quits(string? msg, int code, string shown)
    {
        Show(Language.English);
        // Makes 1.0.0 the known version, which the last row then sends as its error message.
        Raise(UpdateStatus.GET_CUR_VERSION, msg: "1.0.0");
        // No error has come yet, so a click where the button lies must not quit.
        Click(CenterOf(_popup.Find("errorPage/bg/confirmBtn")));
        Assert.False(Engine.IsQuitRequested);

        Raise(UpdateStatus.ERROR_OCCUR, msg: msg, code: code);
        Click(CenterOf(_popup.Find("errorPage/bg/confirmBtn")));

        Assert.Equal((shown, true), (TextOf(_popup, "errorPage/bg/contentBg/content"), Engine.IsQuitRequested));
    }

    [Theory]
    [InlineData(PlatformKind.Android, "https://example.com/kiv/android")]
    [InlineData(PlatformKind.IOS, "https://example.com/kiv")]
    public void The_version_panel_opens_the_platforms_store_page(PlatformKind platform, string page)
    {
        Host.Platform = platform;
        Show(Language.Chinese);

        Raise(UpdateStatus.PROGRAM_VERSION_UNMATCH);
        Click(CenterOf(_popup.Find("pVersionUnmatch/bg/updateBtn")));

        // The whole list is compared, so one click must open exactly one page.
        Assert.Equal([page], Host.OpenedUrls);
    }

    /// <summary>
    /// The last row shows that Default falls back to the English logo.
    /// </summary>
    [Theory]
    [InlineData(Language.Chinese, "Chinese", 1280, 720)]
    [InlineData(Language.TChinese, "TChinese", 2400, 1080)]
    [InlineData(Language.English, "English", 600, 900)]
    [InlineData(Language.Default, "English", 1280, 720)]
    public void Every_language_has_its_logo_and_texts_that_fit(
        Language language, string logoFolder, int width, int height)
    {
        Host.ScreenSize = new Vector2(width, height);
        Show(language);
        Assert.Contains($"/{logoFolder}/", _popup.Find("mainIcon")!.Get<Image>()!.Sprite!.Name);
        AssertTextsFit(_popup);

        // Fills the other panels before the second check. A total of 1 << 30 reads 1024.00MB, and
        // the code -2 makes the error text longer.
        Raise(UpdateStatus.HAVE_UPDATE, total: 1 << 30);
        Raise(UpdateStatus.LOADING_MAIN_JSON);
        Raise(UpdateStatus.PROGRAM_VERSION_UNMATCH);
        Raise(UpdateStatus.ERROR_OCCUR, msg: LocalizationHelper.FormatString("Local_Pre_12"), code: -2);
        AssertTextsFit(_popup);
    }

    [Fact]
    public void A_popup_without_any_of_its_parts_still_takes_every_event()
    {
        // The object has no children, so each lookup of a part finds nothing. The frame lets the
        // component start before the events arrive.
        new SceneObject("bare").Add<UIUpdatePopup>();
        RunFrame();

        Array.ForEach(Enum.GetValues<UpdateStatus>(), status => Raise(status));

        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void A_still_update_screen_allocates_nothing_and_rebuilds_nothing()
    {
        Show(Language.Chinese);
        // Puts the progress bar in view, so that the still frames are measured with it.
        Raise(UpdateStatus.HAVE_UPDATE, total: 1024);

        AssertStillFramesCostNothing(_popup);
    }

    private void Show(Language language)
    {
        LocalizationHelper.Instance.SetLanguage(language);
        _popup = Open("UIWindowPrefab/UIUpdateCanvas");
        RunFrame();
    }
}
