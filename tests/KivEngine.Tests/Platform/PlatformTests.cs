namespace KivEngine.Tests;

public sealed class PlatformTests : EngineTest
{
    [Fact]
    public void Preferences_are_on_disk_by_the_end_of_the_frame_and_keep_their_types()
    {
        Preferences.SetInt("number", -3);
        Preferences.SetString("text", "华东");
        RunFrame();
        Assert.True(File.Exists(Files[$"data/{Preferences.FileName}"]));

        RestartEngine();

        Assert.Equal((-3, "华东"), (Preferences.GetInt("number"), Preferences.GetString("text")));
        Assert.Equal((7, "none"), (Preferences.GetInt("text", 7), Preferences.GetString("number", "none")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("""{"number": 1""")]
    [InlineData("[1]")]
    [InlineData("""{"number": 1, "number": 2}""")]
    [InlineData("""{"number": 1, "\ud800": 2}""")]
    [InlineData("""{"number": 1, "text": "\ud800"}""")]
    public void Damaged_preferences_are_reported_and_read_as_empty(string text)
    {
        Files.Write($"data/{Preferences.FileName}", text);

        RestartEngine();

        Assert.False(Preferences.HasKey("number"));
        Assert.Contains(Preferences.FileName, Assert.Single(Host.Errors));
    }

    [Fact]
    public void A_file_is_the_old_one_until_the_new_one_is_whole()
    {
        string path = Files.Write("data/record", "old");

        Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            stream.Write("half"u8);
            Assert.Equal("old", File.ReadAllText(path));
            throw new IOException("The disk is full.");
        }));

        Assert.Equal([path], Directory.GetFiles(Files["data"]));
        Assert.Equal("old", File.ReadAllText(path));
    }

    [Fact]
    public void The_switch_silences_both_logs()
    {
        EngineLog.IsEnabled = false;
        EngineLog.Log("a");
        EngineLog.Error("b");

        Assert.Empty(Host.Log.Concat(Host.Errors));
    }

    [Fact]
    public void Without_a_Java_side_a_call_fails_as_a_missing_class_would() => Assert.Equal(
        "java.lang.ClassNotFoundException: a.B", Assert.Throws<JavaException>(() => JavaBridge.New("a.B")).Message);
}
