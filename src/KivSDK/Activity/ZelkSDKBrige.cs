using KivEngine;

namespace SDK;

/// <summary>Forwards the game's requests to the Android activity, which carries the Zelk channel SDK.</summary>
/// <remarks>A Java failure reaches the caller. Off Android a request only logs. Parameters pass unread.</remarks>
public class ZelkSDKBrige : Component
{
    private static bool IsAndroid => Engine.Platform == PlatformKind.Android;

    public static void Login() => Request("Start to Login", "Login");

    public static void Logout() => Request("Logout", "Logout");

    public static void UserCenter() => Request("UserCenter", "UserCenter");

    public static void SwitchAccount() => Request("SwitchAccount", "SwitchAccount");

    public static void ExitApp() => Request("ExitApp", "ExitApp");

    /// <summary>Starts a payment.</summary>
    public static void Iap(string strParams) => Request("Start to Iap", "Pay", strParams);

    /// <summary>Starts the channel's real-name check.</summary>
    public static void RealName() => Request("RealName", "RealName");

    public static void EnterGame(string strParams) => Request("EnterGame", "EnterGame", strParams);

    public static void CreateRole(string strParams) => Request("CreateRole", "CreateRole", strParams);

    public static void UpgradeRole(string strParams) => Request("UpgradeRole", "UpgradeRole", strParams);

    public static void ExitRole(string strParams) => Request("ExitRole", "ExitRole", strParams);

    /// <summary>Whether the channel supports <see cref="ExitApp"/>; false off Android.</summary>
    public static bool IsSupportExit() => IsAndroid && Ask<bool>("IsSupportExit");

    /// <summary>The channel's id; "0" off Android.</summary>
    public static string? GetChannel() => IsAndroid ? Ask<string>("GetChannelID") : "0";

    private static void Request(string logLine, string method, params object?[] arguments)
    {
        KivLogger.Log(logLine);
        if (IsAndroid)
        {
            using IJavaReference activity = AndroidActivity.Obtain();
            activity.Call(method, arguments);
        }
    }

    private static T? Ask<T>(string method)
    {
        using IJavaReference activity = AndroidActivity.Obtain();
        return activity.Call<T>(method);
    }
}
