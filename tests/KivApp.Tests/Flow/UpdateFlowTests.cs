using static KivApp.UpdateStatus;

namespace KivApp.Tests;

public sealed class UpdateFlowTests : UpdateTest
{
    [Theory]
    [InlineData("2.0", "10.0", -1)]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("1.2.3", "1.2", 0)]
    [InlineData("1.2.0", "1.2.1", -1)]
    [InlineData("1.x", "2.x", -1)]
    [InlineData("1.x", "1.0", null)]
    [InlineData("1..2", "1.0.2", null)]
    [InlineData("1", "2147483648", null)]
    [InlineData("", "1", null)]
    public void Versions_compare_as_numbers_over_the_parts_that_both_have(string left, string right, int? expected)
    {
        if (expected is null)
        {
            Assert.Throws<FormatException>(() => Flow.CompareVersionNumber(left, right));
        }
        else
        {
            Assert.Equal(expected, Flow.CompareVersionNumber(left, right));
        }
    }

    [Theory]
    [InlineData("1.0.0")]
    [InlineData("1.0")]
    [InlineData("0.9.9")]
    public void Content_that_is_not_older_than_the_servers_is_left_alone(string serverVersion)
    {
        Content.PutRecord($"{Configs}/ResSetting.json", new ResSetting { ResVersion = serverVersion });
        StartAndRun();

        Assert.Equal([GET_CUR_VERSION, NO_UPDATE], Statuses);
        Assert.Equal(("1.0.0", "1.0.0", "2.0"), (Events[0].Msg, Flow.CurVersion, Flow.AppVersion));
        Assert.Empty(FilesIn(Downloads));
        Assert.True(Flow.HasHandedOver);
    }

    [Theory]
    [InlineData("""{"AppVersion": "10.0"}""", PROGRAM_VERSION_UNMATCH)]
    [InlineData("", PROGRAM_VERSION_UNMATCH)]
    [InlineData("<html>", PROGRAM_VERSION_UNMATCH)]
    [InlineData("\uFEFF" + """{"AppVersion": "2.0.7"}""", GET_CUR_VERSION)]
    [InlineData("""{"AppVersion": ""}""", GET_CUR_VERSION)]
    [InlineData("{}", GET_CUR_VERSION)]
    [InlineData("""{"AppVersion": "2.beta"}""", ERROR_OCCUR)]
    public void The_servers_application_version_decides_whether_the_check_goes_on(string file, UpdateStatus first)
    {
        Content.Put($"{Configs}/AppSetting.json", file);
        StartAndRun();
        Flow.LoadHotUpdateProject();

        Assert.Equal(first, Statuses[0]);
        Assert.Equal(first == GET_CUR_VERSION, Events.Count > 1);
        Assert.Equal(first == GET_CUR_VERSION, Flow.HasHandedOver);
    }

    // Each route keeps the order of its own announcement: the package's raises the event first.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_package_route_logs_its_announcement_after_raising_it_and_the_file_route_before(bool isPackage)
    {
        if (isPackage)
        {
            OfferPackage();
        }
        else
        {
            OfferFiles(PutBundle("game", Bundle));
        }

        Flow.UpdateEvents += LogAnnouncement;
        StartAndRun();
        Flow.UpdateEvents -= LogAnnouncement;

        List<string> log = [.. Host.Log];
        int logged = log.FindIndex(line => line.Contains("Have Update,to be confirmed"));
        int raised = log.FindIndex(line => line.Contains("announced"));
        Assert.True(logged >= 0 && raised >= 0);
        Assert.Equal(isPackage, raised < logged);

        static void LogAnnouncement(UpdatingEventArgs args)
        {
            if (args.Status == HAVE_UPDATE)
            {
                KivLib.KivLogger.Log("announced");
            }
        }
    }

    [Theory]
    [InlineData("AppSetting.json")]
    [InlineData("ResSetting.json")]
    [InlineData("PackageUpdaterManifest.json")]
    [InlineData("UpdaterManifest.json")]
    public void A_file_that_no_address_has_is_asked_for_five_times_on_each_and_ends_the_check(string file)
    {
        Content.Scripts[$"{Configs}/{file}"] = exchange => exchange.SendFile(null);
        StartAndRun();

        AssertFailed();
        string[] roots = [Configs, "/settings/1.0.1", "/settings"];
        Assert.Equal(
            roots.SelectMany(root => Enumerable.Repeat($"{root}/{file}", 5)), Content.PathsRequested($"/{file}"));
    }

    [Theory]
    [InlineData(Configs + "/AppSetting.json", 8)]
    [InlineData(Configs + "/PackageUpdaterManifest.json", 8)]
    [InlineData(Configs + "/UpdaterManifest.json", 8)]
    [InlineData("/primary/Bundles/hash-game", 30)]
    [InlineData(PackagePath, 30)]
    public void A_server_that_drips_a_file_is_asked_again_once_the_files_rule_of_time_runs_out(string path, int limit)
    {
        bool isPackage = path == PackagePath;
        if (isPackage)
        {
            OfferPackage();
        }
        else
        {
            OfferFiles(PutBundle("game", Bundle));
        }

        // A byte a second is never a silence of eight, and far below a KiB a second.
        using var gate = new SemaphoreSlim(0);
        Content.AnswerFirst(path, exchange =>
        {
            exchange.SendHead(200, (isPackage ? Package : Bundle).Length);
            exchange.Drip(gate, "{"u8);
        });
        Start();
        RunUntil(() => Content.RequestsFor(path).Length == 1);

        // A file's progress shows each byte taken in before the clock moves on; a configuration file has none.
        int errors = Host.Errors.Count;
        for (int second = 0; second < limit; second++, gate.Release())
        {
            RunUntil(() => path.StartsWith(Configs, StringComparison.Ordinal)
                || Events.Exists(seen => seen is { Status: UPDATING } && seen.Now == (ulong)second + 1));
            Assert.Equal(errors, Host.Errors.Count);
            RunFrame(seconds: 1);
        }

        // The limit has passed, and without any more time the request fails.
        RunUntil(() => Host.Errors.Count > errors);
        RunToEnd();
        AssertUpdated();
        Assert.Equal(2, Content.RequestsFor(path).Length);
    }

    [Theory]
    [InlineData(Configs + "/AppSetting.json", "endless")]
    [InlineData(Configs + "/UpdaterManifest.json", "endless")]
    [InlineData("/primary/Bundles/hash-game", "endless")]
    [InlineData("/primary/Bundles/hash-game", "announced longer")]
    public void A_body_longer_than_its_file_can_be_is_read_no_further_and_asked_for_again(string path, string answer)
    {
        OfferFiles(PutBundle("game", Bundle));
        Content.AnswerFirst(path, exchange =>
        {
            if (answer == "endless")
            {
                exchange.Flood();
            }

            exchange.SendHead(200, Bundle.Length + 1);
            exchange.Stall();
        });
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        StartAndRun();

        AssertUpdated();
        Assert.InRange(GC.GetTotalAllocatedBytes(precise: true) - allocated, 0, 64 << 20);
        int bound = path.StartsWith(Configs, StringComparison.Ordinal) ? 4 << 20 : Bundle.Length;
        Assert.Contains(
            $"The body of {Content.Url}{path} is longer than the {bound} bytes that it may have.", Host.Errors);
        Assert.Equal(2, Content.RequestsFor(path).Length);
    }

    [Theory]
    [InlineData("ResSetting.json", "")]
    [InlineData("ResSetting.json", "[1]")]
    [InlineData("ResSetting.json", "{}")]
    [InlineData("ResSetting.json", """{"ResVersion": "1.0.new"}""")]
    [InlineData("Redirect_ResSetting.json", """{"Files": [null, {"FromVersion": "1.0.0"}]}""")]
    [InlineData("UpdaterManifest.json", "<html>")]
    [InlineData("UpdaterManifest.json", "null")]
    [InlineData("UpdaterManifest.json", """{"Files": [null]}""")]
    public void A_server_file_that_makes_no_sense_ends_the_check(string file, string text)
    {
        Content.Put($"{Configs}/{file}", text);
        StartAndRun();

        AssertFailed();
        Assert.False(Saw(NO_UPDATE));
    }

    [Theory]
    [InlineData("GameSettings.txt", null)]
    [InlineData("GameSettings.txt", "{")]
    [InlineData("AppSetting.json", null)]
    [InlineData("ResSetting.json", "")]
    [InlineData("UpdaterManifest.json", null)]
    public void A_missing_or_damaged_shipped_file_ends_the_check_where_the_popup_sees_it(string file, string? text)
    {
        File.Delete(Files[$"shipped/Contents/{file}"]);
        if (text is not null)
        {
            Files.Write($"shipped/Contents/{file}", text);
        }

        StartAndRun();

        AssertFailed();
    }

    [Theory]
    [InlineData("")]
    [InlineData("\0\0\0\0\0\0\0\0")]
    [InlineData("""{"ResVer""")]
    [InlineData("{}")]
    [InlineData("""{"ResVersion": "1.0.x"}""")]
    public void A_damaged_version_record_on_the_device_costs_one_start_only(string text)
    {
        OfferPackage();
        Files.Write(VersionFile, text);
        StartAndRun();
        AssertFailed();

        StartAndRun();
        AssertUpdated();
    }

    [Fact]
    public void A_sound_version_record_outlives_a_servers_nonsense()
    {
        Files.Write(VersionFile, """{"ResVersion": "1.0.1"}""");
        Content.Put($"{Configs}/ResSetting.json", """{"ResVersion": "one"}""");
        StartAndRun();

        Assert.Equal([GET_CUR_VERSION, ERROR_OCCUR], Statuses);
        Assert.Equal("1.0.1", ReadRecord<ResSetting>(VersionFile).ResVersion);
    }

    [Theory]
    [InlineData("package", "")]
    [InlineData("files", "/Bundles/game/x")]
    public void A_write_that_fails_is_one_error_with_no_hand_over_and_no_harm(string route, string obstacle)
    {
        if (route == "package")
        {
            OfferPackage();
        }
        else if (route == "files")
        {
            OfferFiles(PutBundle("game", Bundle));
        }

        // A file where a folder must be, or a folder where a file must be, stops even an administrator.
        string file = Files.Write(Downloads + obstacle, "in the way");
        StartAndRun();
        AssertFailed();

        File.Delete(file);
        if (obstacle.Length > 0)
        {
            Directory.Delete(Path.GetDirectoryName(file)!);
        }

        StartAndRun();
        AssertUpdated();
    }

    [Theory]
    [InlineData(true, "ResSetting.json")]
    [InlineData(true, "Bundles/../ResSetting.json")]
    [InlineData(false, "ResSetting.json")]
    public void A_version_file_among_the_content_records_nothing_when_the_update_fails(bool isPackage, string name)
    {
        OfferFiles(
            new UpdateFileEntity { FileType = 1, FileName = name }, new UpdateFileEntity { FileName = "missing" });
        if (isPackage)
        {
            OfferPackage(Archive.Of((name, """{"ResVersion": "1.0.1"}"""), ("../escape", "")));
        }

        StartAndRun();

        AssertFailed(text: isPackage ? "Local_Pre_12" : UpdateFailed);
    }

    [Theory]
    [InlineData("package", "ResSetting.json/x")]
    [InlineData("package", "ressetting.JSON/x")]
    [InlineData("package", "Re\u017Fsetting.json/x")]
    [InlineData("package", "Bundles/../UpdaterManifest.json/x")]
    [InlineData("files", "ResSetting.json/x")]
    [InlineData("files", "UPDATERMANIFEST.JSON/x")]
    [InlineData("files", "UpdaterMan\u0131fest.json")]
    [InlineData("files", "ResSetting.json/Bundles/x")]
    public void A_name_that_would_put_anything_in_the_place_of_a_record_creates_nothing(string route, string name)
    {
        Content.Put($"{Configs}/{name}", "{}");
        OfferFiles(new UpdateFileEntity { FileType = 1, FileName = name, FileHash = "x" }, PutBundle("game", Bundle));
        if (route == "package")
        {
            OfferPackage(Archive.Of(("Bundles/game", "game"), (name, "{}")));
        }

        StartAndRun();
        AssertUpdated();
        string[] written = route == "package" ? [] : ["UpdaterManifest.json"];
        Assert.Equal(["Bundles/game", "ResSetting.json", .. written], FilesIn(Downloads));

        StartAndRun();
        Assert.Equal([GET_CUR_VERSION, NO_UPDATE], Statuses);
    }

    [Theory]
    [InlineData("package", "/ResSetting.json/x")]
    [InlineData("package", "/UpdaterManifest.json/x")]
    [InlineData("package", "/update.zip.tmp/x")]
    [InlineData("package", "/update.zip/x")]
    [InlineData("files", "/UpdaterManifest.json/x")]
    [InlineData("files", "/ResSetting.json/deeper/x")]
    [InlineData("no files", "/ResSetting.json/x")]
    public void A_folder_in_the_place_of_a_file_of_the_shells_own_is_removed_and_the_start_goes_on(
        string route, string obstacle)
    {
        if (route == "package")
        {
            OfferPackage();
        }
        else if (route == "files")
        {
            OfferFiles(PutBundle("game", Bundle));
        }

        // What an earlier release that let a server put it there has left.
        Files.Write(Downloads + obstacle, "in the way");
        StartAndRun();

        AssertUpdated();
        Assert.False(File.Exists(Files[Downloads + obstacle]));
    }

    [Fact]
    public void A_redirect_chooses_the_package_and_the_version_whatever_the_manifest_offers()
    {
        OfferPackage(Package, entity => (entity.ToVersion, entity.FileName) = ("1.0.5", "direct.zip"));
        Content.PutRecord($"{Configs}/ResSetting.json", new ResSetting { ResVersion = "1.0.5" });
        Content.PutRecord($"{Configs}/Redirect_ResSetting.json", new RedirectResSetting
        {
            Files = [Describe([], "1.0", "1.0.2"), Describe(Package, "1.0.0", "1.0.4"), Describe([], "1.0.0", "1.0.3")],
        });
        StartAndRun();

        AssertUpdated("1.0.4");
        Assert.True(Flow.HasRedirectResSetting());
        Assert.Equal([PackagePath], Content.PathsRequested(".zip"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("<html>")]
    public void A_missing_or_damaged_redirect_file_is_no_error(string? text)
    {
        OfferPackage();
        Content.Scripts[$"{Configs}/Redirect_ResSetting.json"] =
            exchange => exchange.SendFile(text is null ? null : System.Text.Encoding.UTF8.GetBytes(text));
        StartAndRun();

        AssertUpdated();
        Assert.Equal(text is not null, Host.Log.Contains("[DEFAULT]:资源重定向解析错误"));
    }

    [Theory]
    [InlineData("1.0.0", "1.0.1", "1.0.0", EPackageFileType.Mini)]
    [InlineData("1.0.0", "1.0.1", "0.9.0", EPackageFileType.Normal)]
    [InlineData("1.0", "1.0.1", "1.0", EPackageFileType.None)]
    [InlineData("1.0.0", "1.0.2", "1.0.0", EPackageFileType.None)]
    public void A_package_applies_only_between_exactly_the_two_versions(
        string from, string to, string baseVersion, EPackageFileType expected)
    {
        OfferPackage();
        Content.PutRecord(
            $"{Configs}/PackageUpdaterManifest.json",
            new PackageUpdaterManifest { BaseVersion = baseVersion, Files = [null!, Describe(Package, from, to)] });
        StartAndRun();

        AssertUpdated();
        Assert.Equal(expected, Flow.GetPackageFileType());
        Assert.Equal(expected == EPackageFileType.None, Content.RequestsFor("/UpdaterManifest.json").Length > 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_download_waits_for_the_go_ahead_and_starts_once(bool isPackage)
    {
        AcceptsUpdates = false;
        OfferFiles(PutBundle("game", Bundle));
        if (isPackage)
        {
            OfferPackage();
        }

        Start();
        RunUntil(() =>
        {
            bool isAnnounced = Saw(HAVE_UPDATE);
            if (!isAnnounced)
            {
                Flow.StartUpdating();
            }

            return isAnnounced;
        });
        RunFrames(5);
        Assert.Empty(FilesIn(Downloads));

        Flow.StartUpdating();
        Flow.StartUpdating();
        RunToEnd();

        AssertUpdated();
        Assert.Single(Content.RequestsFor(isPackage ? "update.zip" : "hash-game"));
    }

    [Fact]
    public void A_subscriber_that_throws_disturbs_neither_the_flow_nor_the_others()
    {
        static void Throw(UpdatingEventArgs args) => throw new InvalidOperationException("The display is broken.");
        int heard = 0;
        void Count(UpdatingEventArgs args) => heard++;
        OfferPackage();
        Flow.UpdateEvents += Throw;
        Flow.UpdateEvents += Count;
        try
        {
            StartAndRun();
        }
        finally
        {
            Flow.UpdateEvents -= Throw;
            Flow.UpdateEvents -= Count;
        }

        AssertUpdated();
        Assert.Equal(Events.Count, heard);
    }

    [Theory]
    [InlineData("/AppSetting.json")]
    [InlineData("/UpdaterManifest.json")]
    [InlineData("/hash-game")]
    [InlineData(null)]
    public void A_step_with_nothing_to_do_allocates_nothing(string? awaitedFile)
    {
        OfferFiles(threadCount: 1, PutBundle("game", Bundle), PutBundle("next", Bundle));
        Content.Scripts[(awaitedFile == "/hash-game" ? "/primary/Bundles" : Configs) + awaitedFile] =
            exchange => exchange.Stall();
        Start();
        RunUntil(() => awaitedFile is null ? Flow.HasHandedOver : Content.RequestsFor(awaitedFile).Length > 0);
        Flow.OnUpdate();

        long before = GC.GetAllocatedBytesForCurrentThread();
        Flow.OnUpdate();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_event_log_knows_a_mini_install_by_its_manifest()
    {
        Flow.LocalUpdaterManifest = new UpdaterManifest { ResManifestType = (int)EResManifestType.MiniPackage };
        Assert.False(SDK.DataLogMain.IsMiniPackage);
        Flow.LocalUpdaterManifest = new UpdaterManifest { ResManifestType = (int)EResManifestType.FirstPackage };
        Assert.True(SDK.DataLogMain.IsMiniPackage);
        Flow.LocalUpdaterManifest = null;
        Assert.False(SDK.DataLogMain.IsMiniPackage);
    }
}
