/*
 * Checks the requests that go from the game to the activity's Java methods. The table pairs each
 * request with its log line and its recorded call, and the tests run it on three platforms, then
 * make Java fail. Logging happens on all three, but only Android passes calls on.
 */
using KivEngine;

namespace SDK.Tests;

public class ZelkSDKBrigeTests : BridgeTest
{
    /// <summary>
    /// The three names may differ: Iap logs "Start to Iap" but calls Pay. The row order is also the
    /// expected order of logs and calls.
    /// </summary>
    private static readonly (Action Request, string LogLine, string Call)[] _requests =
    [
        (ZelkSDKBrige.Login, "Start to Login", "Login()"),
        (ZelkSDKBrige.Logout, "Logout", "Logout()"),
        (ZelkSDKBrige.UserCenter, "UserCenter", "UserCenter()"),
        (ZelkSDKBrige.SwitchAccount, "SwitchAccount", "SwitchAccount()"),
        (ZelkSDKBrige.ExitApp, "ExitApp", "ExitApp()"),
        (ZelkSDKBrige.RealName, "RealName", "RealName()"),
        (() => ZelkSDKBrige.Iap("a"), "Start to Iap", "Pay(a)"),
        (() => ZelkSDKBrige.EnterGame("b"), "EnterGame", "EnterGame(b)"),
        (() => ZelkSDKBrige.CreateRole("c"), "CreateRole", "CreateRole(c)"),
        (() => ZelkSDKBrige.UpgradeRole("d"), "UpgradeRole", "UpgradeRole(d)"),
        (() => ZelkSDKBrige.ExitRole("e"), "ExitRole", "ExitRole(e)"),
    ];

    [Theory]
    [InlineData(PlatformKind.Android, true, "77")]
    [InlineData(PlatformKind.IOS, false, "0")]
    [InlineData(PlatformKind.Desktop, false, "0")]
    public void Requests_are_logged_everywhere_and_reach_the_activity_on_Android(
        PlatformKind platform, bool reachesJava, string channel)
    {
        Host.Platform = platform;
        Java.Results["IsSupportExit"] = true;
        Java.Results["GetChannelID"] = "77";

        Array.ForEach(_requests, row => row.Request());

        // Java is set to answer true and 77 on each platform, so false and "0" prove that it was
        // not asked.
        Assert.Equal(reachesJava, ZelkSDKBrige.IsSupportExit());
        Assert.Equal(channel, ZelkSDKBrige.GetChannel());
        // The two queries run after the requests, so their calls end the list. They add no log
        // line.
        string[] calls = reachesJava ? [.. _requests.Select(row => row.Call), "IsSupportExit()", "GetChannelID()"] : [];
        Assert.Equal(calls.Select(call => "activity." + call), JavaCalls);
        Assert.Equal(_requests.Select(row => row.LogLine), Host.Log);
        Assert.Equal(0, Java.OpenReferences);
    }

    [Fact]
    public void A_failure_reaches_the_caller_with_every_reference_released()
    {
        Java.Results["Login"] = Java.Results["GetChannelID"] = new JavaException("broken");
        Assert.Throws<JavaException>(ZelkSDKBrige.Login);
        Assert.Throws<JavaException>(ZelkSDKBrige.GetChannel);

        // Without an activity there is nothing to call, and the error is of another type than
        // Java's own.
        Java.HasActivity = false;
        Assert.Throws<InvalidOperationException>(ZelkSDKBrige.Logout);

        // Counted after all three failures, so a reference left open by any of them would show.
        Assert.Equal(0, Java.OpenReferences);
    }
}
