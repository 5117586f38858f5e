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
    public void A_records_data_is_flushed_before_its_name_and_its_name_before_the_write_returns()
    {
        var disk = new RecordingDisk();
        Host.Disk = disk;
        AtomicFile.Write(Files["data/new/record"], "record");

        Assert.Equal(
            [
                "CreateFolder new", "open new/record.writing (Create)", "write new/record.writing @0 +6",
                "Flush new/record.writing", "move new/record.writing -> new/record", "FlushFolder .", "FlushFolder new",
            ],
            disk.Trace.Select(operation => operation.Describe(Files["data"])));
    }

    [Fact]
    public void Files_written_for_a_pass_are_flushed_together_when_it_runs()
    {
        var disk = new RecordingDisk();
        Host.Disk = disk;
        var pass = new FlushPass();
        AtomicFile.Write(Files["data/a"], "a"u8.ToArray(), pass);
        AtomicFile.Write(Files["data/b"], "b"u8.ToArray(), pass);
        Assert.DoesNotContain(disk.Trace, operation => operation.Change is DiskChange.Flush or DiskChange.FlushFolder);

        pass.Flush();

        Assert.Equal(
            ["Flush a", "Flush b", "FlushFolder ."],
            disk.Trace.Skip(6).Select(operation => operation.Describe(Files["data"])));
        Assert.True(pass.IsEmpty);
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
