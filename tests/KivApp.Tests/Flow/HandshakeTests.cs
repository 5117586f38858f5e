using Google.Protobuf;
using KivEngine;
using KivLib;

namespace KivApp.Tests;

public sealed class HandshakeTests : UpdateTest
{
    [Fact]
    public void The_messages_have_the_bytes_that_the_server_speaks()
    {
        var reply = new ResReqResourseMsg
        {
            ReqStatus = new ReqStatus { RcCode = 7, ErrorInfo = "e", Param1 = "p" },
            ResResourseMsg = { "r", "v" },
        };
        StartAndRun();

        Assert.Equal("04000000F82A0000", Convert.ToHexString(Assert.Single(Resources.Requests)));
        Assert.Equal("0A0808071201651A0170120172120176", Convert.ToHexString(reply.ToByteArray()));
    }

    [Theory]
    [InlineData(PlatformKind.Android, new[] { "R", "1.0.5", "more" }, "R/1.0.5 100, S/1.0.5 50, S 0")]
    [InlineData(PlatformKind.IOS, new[] { "R", "1.0.5" }, "R_iOS/1.0.5 100, S/1.0.5 50, S 0")]
    [InlineData(PlatformKind.Android, new[] { "R" }, "R 100, S 50, S 0")]
    [InlineData(PlatformKind.Android, new[] { "", "1.0.5" }, "S/1.0.5 50, S 0")]
    [InlineData(PlatformKind.IOS, new[] { "", "1.0.5" }, "S/1.0.5 50, S 0")]
    [InlineData(PlatformKind.Android, new string[0], "S 0")]
    public void The_reply_becomes_the_addresses(PlatformKind platform, string[] strings, string expected)
    {
        Host.Platform = platform;
        Resources.Answer = [.. ResourceServer.Frame([1, 2, 3], id: 5), .. ResourceServer.Acceptance(strings)];
        Start();
        RunUntil(() => !Resources.Requests.IsEmpty && Flow.ResourceServerNetwork is null);

        IEnumerable<string> addresses = Flow.ServerAddresses.GetAddresses()
            .Select(address => $"{address.ServerConfigsUrl} {address.Priority}");
        Assert.Equal(expected, string.Join(", ", addresses).Replace(Content.Url + "/settings", "S"));
        Assert.Empty(Events);
    }

    [Theory]
    [InlineData("", -2)] // The server hangs up without a word.
    [InlineData("0600000098B101000A05", 0)] // A message that is cut short.
    [InlineData("0700000098B10100120152", 0)] // A root, but no status.
    public void An_answer_without_a_usable_reply_ends_the_check(string answer, int code)
    {
        Resources.Answer = Convert.FromHexString(answer);
        StartAndRun();

        AssertFailed(code);
        Assert.Null(Flow.ResourceServerNetwork);
    }

    [Fact]
    public void A_refusal_is_an_error_that_brings_no_text_and_no_address()
    {
        var status = new ReqStatus { RcCode = 7, ErrorInfo = "closed today" };
        Resources.Answer = ResourceServer.Frame(
            new ResReqResourseMsg { ReqStatus = status, ResResourseMsg = { "R", "1.0.1" } }.ToByteArray());
        Flow.EventArgs.Msg = "untouched";
        StartAndRun();

        AssertFailed(text: "untouched");
        Assert.Single(Flow.ServerAddresses.GetAddresses());
        Assert.Contains("[ERROR]:获取服务器更新配置失败:closed today", Host.Errors);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(70_000)] // No such port exists, so the connect cannot even start.
    public void A_connect_that_fails_ends_the_check_with_the_connection_code(int port)
    {
        Ship("GameSettings.txt", new GameSettings { URL_LoginServer = "127.0.0.1", URL_LoginServer_Port = port });
        StartAndRun();

        AssertFailed(code: -2);
    }

    [Fact]
    public void A_silent_server_ends_the_check_at_the_receive_time_out()
    {
        Resources.Answer = null;
        Start();
        RunUntil(() => !Resources.Requests.IsEmpty);
        RunFrame(seconds: 30);
        RunToEnd();

        AssertFailed(code: -2);
    }

    [Theory]
    [InlineData("""{"UnderReview": "TRUE"}""", true)]
    [InlineData("""{"UnderReview": "yes"}""", false)]
    [InlineData("<html>", false)]
    [InlineData(null, false)]
    public void The_review_step_chooses_the_server_of_a_new_check(string? reviewFile, bool isUnderReview)
    {
        using var reviewServer = new ResourceServer { Answer = Resources.Answer };
        StartAndRun();
        GameSettings settings = GameSettings.GetInstance()!;
        (settings.URL_ReviewServer, settings.URL_ReviewServer_Port) = ("127.0.0.1", reviewServer.Port);
        settings.UpdateReviewState(!isUnderReview);
        if (reviewFile is not null)
        {
            Content.Put($"{Configs}/Redirect_2.0.json", reviewFile);
        }

        Events.Clear();
        Flow.ProcessCheckReviewServer();
        RunUntil(() => Saw(UpdateStatus.NO_UPDATE));

        Assert.Equal(isUnderReview, settings.IsUnderReview());
        Assert.Equal(isUnderReview ? (1, 1) : (2, 0), (Resources.Requests.Count, reviewServer.Requests.Count));
        Assert.Equal([100, 50, 0], Flow.ServerAddresses.GetAddresses().Select(address => address.Priority));
    }
}
