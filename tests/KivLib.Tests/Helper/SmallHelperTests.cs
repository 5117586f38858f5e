using System.Numerics;
using System.Reflection;
using KivEngine;
using KivTesting;

namespace KivLib.Tests;

public sealed class SmallHelperTests : EngineTest
{
    [Theory]
    [InlineData(PlatformKind.Android, true, "<init>() copyTextToClipboard(activity,gift)")]
    [InlineData(PlatformKind.Android, false, "<init>()")]
    [InlineData(PlatformKind.IOS, true, "")]
    public void Copying_needs_Android_and_an_activity(PlatformKind platform, bool hasActivity, string calls)
    {
        var java = new RecordingJavaSide { HasActivity = hasActivity };
        (Host.Platform, Host.Java) = (platform, java);

        ClipboardHelper.Copy("gift");

        Assert.Equal(calls, string.Join(' ', java.Calls.Select(c => $"{c.Method}({string.Join(',', c.Arguments)})")));
        Assert.All(java.Calls, call => Assert.Equal("com.tavori.ClipboardHelper", call.Target));
        Assert.Equal(0, java.OpenReferences);
    }

    [Fact]
    public void A_gap_keeps_its_direction_inside_a_column()
    {
        GUIHelper.InsertXSpace(5);
        GUIHelper.InsertYSpace(7);

        Assert.Equal(new Vector2(5, 7), ImmediateLayout.Extent);
    }

    [Theory]
    [InlineData(nameof(string.Insert), "abc")]
    [InlineData("Missing", null)]
    public void A_method_is_called_by_name_if_it_exists(string name, string? result) =>
        Assert.Equal(result, new KivMethodInfo(typeof(string), name).KivInvoke("ac", [1, "b"]));

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("你好", "7eca689f0d3389d9dea66ae112e5cfd7")]
    public void The_digest_is_of_the_UTF8_bytes_in_lower_case(string text, string digest) =>
        Assert.Equal(digest, ReflectCheck.GetMd5(text));

    [Fact]
    public void The_profiling_front_leaves_no_trace()
    {
        UWAHelper.Start(1);
        UWAHelper.PushSample("frame");
        UWAHelper.AddMarker("mark");
        UWAHelper.RecordValue("count", 3);
        UWAHelper.PopSample();
        UWAHelper.Stop();

        Assert.Empty(Host.Log.Concat(Host.Errors));
        Assert.Empty(Directory.EnumerateFileSystemEntries(Files["data"]));
    }

    [Fact]
    public void A_code_module_is_cut_out_of_its_wrapping()
    {
        Assembly original = Host.Clock.GetType().Assembly;
        byte[] head = new byte[int.Parse(ReflectHelperData.Front)];
        byte[] tail = new byte[int.Parse(ReflectHelperData.Tail)];
        Assembly? loaded = null;

        Assert.Throws<BadImageFormatException>(() => ReflectHelper.LoadAssembly(ref loaded, head));
        ReflectHelper.LoadAssembly(ref loaded, [.. head, .. File.ReadAllBytes(original.Location), .. tail]);

        Assert.Equal(original.FullName, loaded.FullName);
    }
}
