using KivEngine;

namespace SDK;

/// <summary>The client of the publisher's login, payment and service SDK. Main thread only.</summary>
/// <remarks>
/// A request names a module and a function from the constant tables, such as <see cref="VeyraPlatform"/>. It needs no
/// <see cref="Init"/> before it and never throws: one that cannot be made gives 0, false or "".
/// </remarks>
public sealed class Veyra
{
    private static Veyra? mOpenApi;

    private Veyra()
    {
    }

    /// <summary>Whether <see cref="Init"/> has run without a failure.</summary>
    public bool IsInitialized { get; private set; }

    internal ICallBackManager? callbackImp { get; private set; }

    private static IVeyraCallLayer? Layer => Engine.Platform switch
    {
        PlatformKind.Android => VeyraCallAndroid.getInstance(),
        PlatformKind.IOS => VeyraCallIOS.getInstance(),
        _ => null,
    };

    public static Veyra getInstance() => mOpenApi ??= new Veyra();

    /// <summary>Asks for the answers to be sent to the named object. The first callback is kept for good.</summary>
    public void Init(string gameObjectName, ICallBackManager? callback)
    {
        callbackImp ??= callback;
        try
        {
            if (Layer is VeyraCallAndroid android)
            {
                android.SetGameObject(gameObjectName);
            }

            IsInitialized = true;
        }
        catch (Exception failure)
        {
            callbackImp?.OnException(ErrorCode.INIT_FAILED, failure.Message);
        }
    }

    /// <summary>Makes a request whose answer, if it has one, reaches the callback later.</summary>
    public void Invoke(string moduleName, string funcName, Dictionary<string, object?>? funcParams = null)
    {
        if (Prepare(funcParams) is var (layer, json))
        {
            layer.Invoke(moduleName, funcName, json);
        }
    }

    public int InvokeInt(string moduleName, string funcName, Dictionary<string, object?>? funcParams = null) =>
        Prepare(funcParams) is var (layer, json) ? layer.InvokeInt(moduleName, funcName, json) : 0;

    public bool InvokeBool(string moduleName, string funcName, Dictionary<string, object?>? funcParams = null) =>
        Prepare(funcParams) is var (layer, json) && layer.InvokeBool(moduleName, funcName, json);

    public float InvokeFloat(string moduleName, string funcName, Dictionary<string, object?>? funcParams = null) =>
        Prepare(funcParams) is var (layer, json) ? layer.InvokeFloat(moduleName, funcName, json) : 0;

    public string InvokeString(string moduleName, string funcName, Dictionary<string, object?>? funcParams = null) =>
        Prepare(funcParams) is var (layer, json) ? layer.InvokeString(moduleName, funcName, json) : "";

    /// <summary>Switches the SDK's own log.</summary>
    public void OpenLog(bool isShow) => Layer?.OpenLog(isShow);

    /// <summary>Switches one of the SDK's modules off.</summary>
    public void ForbidMoudle(string moduleName) => Layer?.ForbidMoudle(moduleName);

    /// <summary>The layer to call and the parameter text for it, or null when no request can be made.</summary>
    private static (IVeyraCallLayer Layer, string Json)? Prepare(Dictionary<string, object?>? funcParams)
    {
        try
        {
            return Layer is { } layer ? (layer, funcParams is null ? "" : SdkJson.Write(funcParams)) : null;
        }
        catch (Exception failure)
        {
            EngineLog.Error($"The parameters of a Veyra request have no JSON form. {failure.Message}");
            return null;
        }
    }
}
