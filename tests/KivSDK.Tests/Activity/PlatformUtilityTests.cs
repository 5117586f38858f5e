/*
 * Checks how static Java calls are made and how they fail. BridgeTest supplies a Java side that
 * records calls, answers from Results and counts open references. A failed static call yields the
 * default value, but a missing activity or Java side makes the queries throw.
 */
using KivEngine;

namespace SDK.Tests;

public class PlatformUtilityTests : BridgeTest
{
    [Fact]
    public void Queries_hand_the_activity_to_the_helper_class_on_any_platform()
    {
        // Replaces the Android platform set by the base class: these queries must reach Java on a
        // desktop too.
        Host.Platform = PlatformKind.Desktop;
        Java.Results["GetDisplayMetrics"] = "1280x720";
        Java.Results["GetOAID"] = "id";

        Assert.Equal(("1280x720", "id"), (PlatformUtility.GetDisplayMetrics(), PlatformUtility.GetOAID()));
        Assert.Equal(
            [
                "static com.kivgame.utility.PlatformUtility.GetDisplayMetrics(activity)",
                "static com.kivgame.utility.PlatformUtility.GetOAID(activity)",
            ],
            JavaCalls);
        Assert.Equal(0, Java.OpenReferences);
    }

    [Fact]
    public void A_lone_null_is_passed_on_as_one_argument()
    {
        Java.Results["echo"] = "answer";

        // C# takes a bare null for a params array as the array itself, yet Java must receive one
        // null argument.
        Assert.Equal("answer", PlatformUtility.InnerCallStatic<string>("a.B", "echo", null));
        JavaBridge.New("a.B", null).Dispose();

        Assert.Equal(["static a.B.echo(<null>)", "a.B.<init>(<null>)"], JavaCalls);
    }

    [Fact]
    public void A_failing_static_call_gives_the_default_in_silence()
    {
        Java.Results["GetOAID"] = new JavaException("broken");
        // A string where an int is asked for counts as a failure and gives 0.
        Java.Results["count"] = "of another type";
        Assert.Null(PlatformUtility.GetOAID());
        Assert.Equal(0, PlatformUtility.InnerCallStatic<int>("a.B", "count"));

        Host.Java = null;
        Assert.False(PlatformUtility.InnerCallStatic<bool>("a.B", "exists"));

        Assert.Equal(0, Java.OpenReferences);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void Queries_fail_when_there_is_no_activity()
    {
        Java.HasActivity = false;
        // Fetching the activity comes before the silenced call, so its failure reaches the caller.
        Assert.Throws<InvalidOperationException>(PlatformUtility.GetOAID);

        Host.Java = null;
        Assert.Throws<JavaException>(PlatformUtility.GetDisplayMetrics);
    }
}
