using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace SDK;

/// <summary>The front of the game's analytics event log. Main thread only.</summary>
/// <remarks>
/// No analytics service stands behind it, so it records nothing. The calls mark where each milestone is reached, which
/// leaves this class as the only one to change for a game that wants them recorded.
/// </remarks>
public static class DataLogMain
{
    private static string ipAddress = "";

    /// <summary>Whether the installed content is the small first package. The update flow keeps it current.</summary>
    public static bool IsMiniPackage { get; set; }

    /// <summary>Reports one milestone.</summary>
    /// <param name="log">The label of the stage, such as "Game Launch".</param>
    /// <param name="logLevel">"d" for a normal milestone, "e" for a failure.</param>
    public static void LogEvent(
        GameLogEventId eventId, string log, string logLevel, string subEventType, bool onlyOnce, bool onlyMini)
    {
    }

    /// <summary>The launcher has started.</summary>
    public static void OnInitialize()
    {
    }

    /// <summary>The update check has begun.</summary>
    public static void OnCheckUpdate()
    {
    }

    /// <summary>The update check has ended successfully.</summary>
    public static void OnUpdateFinish()
    {
    }

    public static void OnDownloadFirstPackStart()
    {
    }

    public static void OnDownloadFirstPackFinish()
    {
    }

    public static void OnUnzipFirstPackStart()
    {
    }

    public static void OnUnzipFirstPackFinish()
    {
    }

    /// <summary>Slow downloading has added up to the package updater's threshold.</summary>
    public static void OnPoorNetwork()
    {
    }

    public static void OnCreateRole()
    {
    }

    /// <summary>The first IPv4 address of any interface, even a loopback or one that is down; "" if none.</summary>
    public static string GetIP()
    {
        if (ipAddress.Length == 0)
        {
            ipAddress = NetworkInterface.GetAllNetworkInterfaces()
                .Where(adapter => adapter.Supports(NetworkInterfaceComponent.IPv4))
                .SelectMany(adapter => adapter.GetIPProperties().UnicastAddresses)
                .Select(unicast => unicast.Address)
                .FirstOrDefault(address => address.AddressFamily == AddressFamily.InterNetwork)
                ?.ToString() ?? "";
        }

        return ipAddress;
    }
}
