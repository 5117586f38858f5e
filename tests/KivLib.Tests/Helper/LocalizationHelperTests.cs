using System.Text;
using System.Text.Json;
using KivEngine;

namespace KivLib.Tests;

public sealed class LocalizationHelperTests : LoggedTest
{
    private readonly LocalizationHelper _texts = LocalizationHelper.Instance;

    private readonly Dictionary<string, string> _files = new()
    {
        ["Assets/Contents/Json/Local_PreText.txt"] = """
            [{"Key": "hello", "Chinese": "你好", "English": "Hello", "TChinese": "妳好"},
             {"Key": "sum", "Chinese": "{0}+{1}"}]
            """,
        ["one"] = """[{"Key": "hello", "Chinese": "first"}, {"Key": "hello", "Chinese": "second"}]""",
        ["two"] = """[{"Key": "hello", "Chinese": "third"}, {"Key": "bye", "Chinese": "再见{0}"}]""",
    };

    public LocalizationHelperTests()
    {
        LocalizationHelper.OnConfigResourceLoadHandler =
            path => _files.TryGetValue(path, out string? text) ? new TextAsset(Encoding.UTF8.GetBytes(text)) : null;
        _texts.InitLocalData([]);
        _texts.Initialize();
    }

    public override void Dispose()
    {
        LocalizationHelper.OnConfigResourceLoadHandler = null;
        LocalizationHelper.OnFontResourceLoadHandler = null;
        _texts.Uninit();
        _texts.InitPreText();
        _texts.SetLanguage(Language.Chinese);
        base.Dispose();
    }

    [Theory]
    [InlineData(Language.Chinese, "你好")]
    [InlineData(Language.English, "Hello")]
    [InlineData(Language.TChinese, "妳好")]
    [InlineData(Language.Default, "你好")]
    [InlineData((Language)99, "你好")]
    public void A_text_comes_in_the_current_language_or_else_in_Chinese(Language language, string expected)
    {
        _texts.SetLanguage(language);

        Assert.Equal(expected, LocalizationHelper.FormatString("hello"));
    }

    [Fact]
    public void Placeholders_are_filled_only_when_there_are_arguments()
    {
        _texts.InitLocalData(["two"]);

        Assert.Equal("{0}+{1}", LocalizationHelper.FormatString("sum"));
        Assert.Equal("再见1", LocalizationHelper.FormatString("bye", 1));
        Assert.Equal("1+2", LocalizationHelper.FormatString("sum", 1, 2));
        Assert.Equal("1+2", LocalizationHelper.FormatString("sum", 1, 2, 3));
        Assert.Equal("再见", LocalizationHelper.FormatString("bye", null));
        Assert.Equal("+", LocalizationHelper.FormatString("sum", null, null));
    }

    [Fact]
    public void An_unknown_key_stands_for_itself_and_a_text_that_was_left_out_is_null()
    {
        _texts.SetLanguage(Language.English);

        Assert.Equal("unknown", LocalizationHelper.FormatString("unknown"));
        Assert.Null(LocalizationHelper.FormatString("sum", 1, 2));
        Assert.Equal(["no such key :unknown"], Host.Log);
    }

    [Fact]
    public void Loaded_texts_cover_the_pre_texts_until_they_are_replaced_and_the_first_of_a_key_wins()
    {
        _texts.InitLocalData(["one", "missing", "two"]);
        Assert.Equal(("first", "再见{0}"), HelloAndBye());
        Assert.Equal(["[DEFAULT]:one", "[DEFAULT]:missing", "[DEFAULT]:two"], Host.Log);

        _texts.InitLocalData([]);
        Assert.Equal(("你好", "bye"), HelloAndBye());

        _texts.InitLocalData(["two"]);
        _texts.Uninit();
        Assert.Equal(("妳好", "bye"), HelloAndBye());
    }

    [Fact]
    public void The_routine_replaces_the_texts_one_file_a_frame()
    {
        List<int> loaded = [];
        _texts.InitLocalData(["two"]);

        CoroutineManager.Instance.StartCoroutine(_texts.InitLocalDataAsync(["one", "two"], loaded.Add));
        Assert.Equal(("first", "bye"), HelloAndBye());

        RunFrame();
        Assert.Equal(("first", "再见{0}"), HelloAndBye());
        Assert.Equal([0, 1], loaded);
    }

    [Theory]
    [InlineData("", typeof(JsonException), "bye")]
    [InlineData("null", typeof(JsonException), "bye")]
    [InlineData("""[{"Key": "bye", "Chinese": "kept"}, {"Chinese": "x"}]""", typeof(InvalidDataException), "kept")]
    public void A_bad_file_fails_the_load_and_earlier_records_stay(string text, Type failure, string bye)
    {
        _files["bad"] = text;

        Assert.Throws(failure, () => _texts.InitLocalData(["one", "bad", "two"]));
        Assert.Equal(("first", bye), HelloAndBye());
    }

    [Fact]
    public void Only_a_change_of_language_is_saved_for_the_next_run()
    {
        _texts.ChangeLanguage(Language.Chinese);
        _texts.SetLanguage(Language.TChinese);
        Assert.False(Preferences.HasKey("GameLanguage"));

        _texts.ChangeLanguage(Language.English);
        RestartEngine();
        var nextRun = new LocalizationHelper();
        nextRun.Initialize();

        Assert.Equal((2, Language.English), (Preferences.GetInt("GameLanguage"), nextRun.CurLanguage));
    }

    [Fact]
    public void The_default_font_is_asked_for_by_its_asset_path()
    {
        string? asked = null;
        LocalizationHelper.OnFontResourceLoadHandler = path =>
        {
            asked = path;
            return null;
        };

        _texts.Initialize();

        Assert.Equal("Assets/Contents/Fonts/FZY4JW.TTF", asked);
    }

    private (string?, string?) HelloAndBye() => (_texts.GetLocalText("hello"), _texts.GetLocalText("bye"));
}
