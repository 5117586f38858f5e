using KivEngine;

namespace SDK;

/// <summary>Questions to the application's own Java helper class, which also decides the form of the answers.</summary>
public static class PlatformUtility
{
    private const string HelperClass = "com.kivgame.utility.PlatformUtility";

    /// <summary>
    /// Calls a static Java method. Any failure gives the default result and is not reported. A lone null, which binds
    /// to the array, is passed on as one null argument.
    /// </summary>
    public static T? InnerCallStatic<T>(string className, string strFunction, params object?[]? inParams)
    {
        try
        {
            using IJavaReference javaClass = JavaBridge.FindClass(className);
            return javaClass.CallStatic<T>(strFunction, inParams ?? [null]);
        }
        catch (Exception)
        {
            return default;
        }
    }

    /// <summary>The display metrics, or null if the helper fails. Throws where there is no activity.</summary>
    public static string? GetDisplayMetrics() => AskHelper("GetDisplayMetrics");

    /// <summary>The advertising id, or null if the helper fails. Throws where there is no activity.</summary>
    public static string? GetOAID() => AskHelper("GetOAID");

    private static string? AskHelper(string method)
    {
        using IJavaReference activity = AndroidActivity.Obtain();
        return InnerCallStatic<string>(HelperClass, method, activity);
    }
}
