using KivEngine;

namespace SDK;

/// <summary>Reaches the publisher's SDK through static methods of the activity's Java class.</summary>
/// <remarks>The two calls that set up the answers pass a failure on; all others give their default result.</remarks>
public sealed class VeyraCallAndroid : IVeyraCallLayer
{
    private const string methodName = "CallBack";

    private static VeyraCallAndroid? mCallAndroid;

    private VeyraCallAndroid()
    {
    }

    /// <summary>The activity that carries the SDK. Kiv never sets it, and without it no call does anything.</summary>
    public IJavaReference? curActivity { get; set; }

    /// <summary>Set for good by the first init answer.</summary>
    internal bool isReceiveInitCallBack { get; set; }

    public static VeyraCallAndroid getInstance() => mCallAndroid ??= new VeyraCallAndroid();

    /// <summary>Asks the SDK to send its answers to the named object, as "CallBack" messages.</summary>
    public void SetGameObject(string ObjectName) => curActivity?.CallStatic("setGameObject", ObjectName, methodName);

    /// <summary>Tells the SDK that its init answer has arrived.</summary>
    public void SetReceiveCallBack() => curActivity?.CallStatic("setReceiveCallBack");

    public void Invoke(string moduleName, string funcName, string paramsDic) =>
        Tell("invoke", moduleName, funcName, paramsDic);

    public int InvokeInt(string moduleName, string funcName, string paramsDic) =>
        Ask<int>("invokeInt", moduleName, funcName, paramsDic);

    public bool InvokeBool(string moduleName, string funcName, string paramsDic) =>
        Ask<bool>("invokeBool", moduleName, funcName, paramsDic);

    public float InvokeFloat(string moduleName, string funcName, string paramsDic) =>
        Ask<float>("invokeFloat", moduleName, funcName, paramsDic);

    public string InvokeString(string moduleName, string funcName, string paramsDic) =>
        Ask<string>("invokeString", moduleName, funcName, paramsDic) ?? "";

    public void OpenLog(bool isShow) => Tell("openLog", isShow);

    public void ForbidMoudle(string moduleName) => Tell("forbidMoudle", moduleName);

    private void Tell(string method, params object?[] arguments)
    {
        try
        {
            curActivity?.CallStatic(method, arguments);
        }
        catch (Exception)
        {
            // To the game, a request that the SDK refuses is one that it does not offer.
        }
    }

    private T? Ask<T>(string method, params object?[] arguments)
    {
        try
        {
            return curActivity is null ? default : curActivity.CallStatic<T>(method, arguments);
        }
        catch (Exception)
        {
            return default;
        }
    }
}
