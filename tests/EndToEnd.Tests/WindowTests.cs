/*
 * Runs the player as a separate process on a virtual X screen and checks from outside what it
 * draws, how it answers real clicks and how it ends. Each test starts its own screen, then a
 * deployment, then the player on that screen's display; they are released in the reverse order, so
 * the player goes before its display. Clicks are repeated until a condition on the player's output
 * or files holds, because the player gives no sign of when it is ready for one.
 */
using System.Drawing;
using KivApp;

namespace EndToEnd.Tests;

public sealed class WindowTests
{
    [Fact]
    public async Task A_scene_shows_in_a_real_window_where_a_real_click_reaches_it_also_after_a_resize()
    {
        using var screen = new VirtualScreen();
        await using Deployment site = await Deployment.StartAsync();
        File.Copy(
            Path.Combine(AppContext.BaseDirectory, "greeting.scene"), site.Files["shipped/Resources/greeting.scene"]);
        using ChildProcess player = site.Start("--scene greeting", screen.Display);

        // The picture at the top, the Chinese link at the bottom left and the red English at the bottom right.
        Rectangle window = screen.WindowArea();
        // A shot holds the whole screen, so places counted from the window's corner are moved by
        // where the window lies. With the window at (10, 20), the picture's part starts at (250,
        // 60).
        Rectangle Part(int x, int y) => new(window.X + x, window.Y + y, 400, 200);
        (Rectangle picture, Rectangle chinese, Rectangle english) = (Part(240, 40), Part(140, 420), Part(740, 420));
        var (gem, link, red) = (Color.FromArgb(0xC8, 0xF4, 0xFF), Color.FromArgb(0x7E, 0xF7, 0xFF), Color.Red);
        // The player draws some time after its window appears, so shots are taken until one shows
        // red in the English part. A fresh shot then serves all the counts below.
        player.WaitUntil(() => screen.TakeShot().Count(english, red) > 0);
        ScreenShot shot = screen.TakeShot();
        Assert.Equal(new Size(1280, 720), window.Size);
        // Colours are matched exactly, so the floor of 1000 pixels out of the 80,000 in a part
        // leaves room for blended edges.
        Assert.All(
            [shot.Count(picture, gem), shot.Count(chinese, link), shot.Count(english, red)],
            count => Assert.InRange(count, 1000, int.MaxValue));
        Assert.Equal((0, 0, 0), (shot.Count(picture, red), shot.Count(chinese, red), shot.Count(english, link)));

        screen.ClickUntil(player, 420, 520, () => player.Output.Contains("超链接信息：hello"));

        // At half the size the link is here, where there was nothing before.
        screen.OnWindow("windowsize --sync 640 360");
        // The first click has left the same line in the output. Unless it is cleared, the
        // condition already holds and ClickUntil returns without clicking.
        player.Output.Clear();
        // Half of (420, 520). At full size this point lay above the link's part, which starts at
        // 420 from the top, so a hit here shows that input is scaled together with the picture.
        screen.ClickUntil(player, 210, 260, () => player.Output.Contains("超链接信息：hello"));
    }

    [Fact]
    public async Task The_button_of_the_error_page_quits_the_player_in_order()
    {
        using var screen = new VirtualScreen();
        await using Deployment site = await Deployment.StartAsync();
        site.Reply = new ResReqResourseMsg { ReqStatus = new ReqStatus { RcCode = 1 } };
        using ChildProcess player = site.Start("", screen.Display);
        player.WaitFor("收到消息");

        screen.ClickUntil(player, 640, 486, () => player.Output.Contains("Launcher destroyed"));

        player.EndsWith(0);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("close")]
    public async Task The_showcase_runs_until_its_guide_has_been_followed_and_a_signal_or_the_window_ends_it(string end)
    {
        using var screen = new VirtualScreen();
        await using Deployment site = await Deployment.StartAsync();
        using ChildProcess player = site.Start("", screen.Display);
        Sample.WaitForStart(player);

        // Only the guide's mask logs presses, and only following it saves a preference.
        const string Guide = "the guide's mask over the showcase, and its next button at (1170, 420)";
        // The two steps depend on each other: the press at (800, 100) shows that the mask is up
        // and taking input, and only then is the guide's button tried.
        Sample.Rely(screen.ClicksThrough(player, 800, 100, () => player.Output.Contains("OnPointerUp")), Guide, player);
        Sample.Rely(
            screen.ClicksThrough(player, 1170, 420, () => File.Exists(site.Files["data/Preferences.json"])), Guide, player);
        if (end == "close")
        {
            screen.CloseWindow();
        }
        else
        {
            // The theory's value is itself the name of the signal to send, TERM or INT.
            player.Terminate(end);
        }

        // The line must be the very last of the output, so anything the player prints after its
        // shutdown fails the test, as does an exit code other than 0.
        Assert.Equal("Launcher destroyed", player.EndsWith(0).Output.Last());
        Assert.DoesNotContain(player.Errors, line => line.Contains("Exception") || line.Contains("[ERROR]"));
    }
}
