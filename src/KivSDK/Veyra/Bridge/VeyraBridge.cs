using KivEngine;

namespace SDK;

/// <summary>What a game asks of the publisher's SDK. The answers come as events of <see cref="SDKListener"/>.</summary>
/// <remarks>Parameter maps are keyed by the <c>KEY_</c> names of <see cref="VeyraPlatform"/>.</remarks>
public static class VeyraBridge
{
    private const string EntryName = "Entry";

    /// <summary>Routes the SDK's answers to the entry object, which must exist. Call it once in a run.</summary>
    public static void Initialize()
    {
        EngineLog.Log("Initializing the Veyra SDK");
        SceneObject entry = Scene.Find(EntryName)
            ?? throw new InvalidOperationException($"There is no object named \"{EntryName}\" to take the answers.");
        entry.Add<Veyra_BindCallBack>();
        Veyra.getInstance().Init(entry.Name, new Veyra_CallBack { SdkListener = entry.Get<SDKListener>() });
    }

    public static void Login()
    {
        EngineLog.Error("Start to Login");
        Request(VeyraPlatform.FUNC_LOGIN);
    }

    public static void Logout()
    {
        EngineLog.Error("Logout");
        Request(VeyraPlatform.FUNC_LOGOUT);
    }

    /// <summary>Opens the SDK's user centre, if it has one.</summary>
    public static void UserCenter() => OpenPage("UserCenter", HasUserCenter, VeyraPlatform.FUNC_OPEN_USER_CENTER);

    public static bool HasUserCenter() => Ask(VeyraPlatform.FUNC_HAS_USER_CENTER);

    /// <summary>Opens the SDK's forum, if it has one.</summary>
    public static void Forum() => OpenPage("Forum", HasForum, VeyraPlatform.FUNC_OPEN_FORUM);

    public static bool HasForum() => Ask(VeyraPlatform.FUNC_HAS_FORUM);

    /// <summary>Opens the SDK's customer service, if it has one.</summary>
    public static void CustomServer() =>
        OpenPage("CustomServer", HasCustomServer, VeyraPlatform.FUNC_OPEN_CUSOMER_SERVICE);

    /// <summary>Whether the SDK has a customer service page.</summary>
    public static bool HasCustomServer() => Ask(VeyraPlatform.FUNC_HAS_CUSOMER_SERVICE);

    /// <summary>Asks the SDK to exit. The application quits when it answers with success.</summary>
    public static void ExitApp()
    {
        EngineLog.Error("ExitApp");
        Request(VeyraPlatform.FUNC_EXIT);
    }

    public static void EnterGame(Dictionary<string, object?>? roleDic) =>
        Request(VeyraPlatform.FUNC_ENTER_GAME, roleDic);

    public static void CreateRole(Dictionary<string, object?>? roleDic) =>
        Request(VeyraPlatform.FUNC_CREATE_ROLE, roleDic);

    public static void UpgradeRole(Dictionary<string, object?>? roleDic) =>
        Request(VeyraPlatform.FUNC_LEVEL_UP, roleDic);

    /// <summary>Only logs: this SDK has no such event.</summary>
    public static void ExitRole(string strParams) => EngineLog.Error("ExitRole");

    public static void OpenLoginPage() => Request(VeyraPlatform.FUNC_OPEN_LOGIN_PAGE);

    public static void OpenHomePage() => Request(VeyraPlatform.FUNC_OPEN_HOME_PAGE);

    public static void Pay(Dictionary<string, object?>? productDic) => Request(VeyraPlatform.FUNC_PAY, productDic);

    private static void OpenPage(string logLine, Func<bool> isOffered, string funcName)
    {
        EngineLog.Error(logLine);
        if (isOffered())
        {
            Request(funcName);
        }
    }

    private static void Request(string funcName, Dictionary<string, object?>? funcParams = null) =>
        Veyra.getInstance().Invoke(VeyraPlatform.MODULE_NAME, funcName, funcParams);

    private static bool Ask(string funcName) => Veyra.getInstance().InvokeBool(VeyraPlatform.MODULE_NAME, funcName);
}
