using System.Net;
using System.Net.Sockets;
using KivEngine;
using KivTesting;

namespace SDK.Tests;

public class DataLogMainTests : EngineTest
{
    [Fact]
    public void The_address_is_IPv4_and_is_looked_up_once()
    {
        // Every machine has an answer, because the loopback counts.
        string address = DataLogMain.GetIP();

        Assert.Equal(AddressFamily.InterNetwork, IPAddress.Parse(address).AddressFamily);
        Assert.Same(address, DataLogMain.GetIP());
    }

    [Theory]
    [InlineData(PlatformKind.Android)]
    [InlineData(PlatformKind.IOS)]
    [InlineData(PlatformKind.Desktop)]
    public void Milestones_leave_no_trace_on_any_platform(PlatformKind platform)
    {
        var java = new RecordingJavaSide();
        (Host.Platform, Host.Java) = (platform, java);
        Action[] hooks =
        [
            DataLogMain.OnInitialize, DataLogMain.OnCheckUpdate, DataLogMain.OnUpdateFinish,
            DataLogMain.OnDownloadFirstPackStart, DataLogMain.OnDownloadFirstPackFinish,
            DataLogMain.OnUnzipFirstPackStart, DataLogMain.OnUnzipFirstPackFinish, DataLogMain.OnPoorNetwork,
            DataLogMain.OnCreateRole,
        ];

        Array.ForEach(hooks, hook => hook());

        // Download progress comes as numbers between the named ones.
        foreach (GameLogEventId id in (GameLogEventId[])[.. Enum.GetValues<GameLogEventId>(), (GameLogEventId)85])
        {
            DataLogMain.LogEvent(id, "First Pack", "d", "0", onlyOnce: true, onlyMini: false);
        }

        Assert.Empty(java.Calls);
        Assert.Empty(Host.Log.Concat(Host.Errors));
        Assert.Empty(Directory.EnumerateFileSystemEntries(Files["data"]));
    }
}
