/*
 * Turns each answer of the publisher's SDK into log lines, an event for the game's listener, or
 * both. AndroidCallVeyra opens the envelope and calls OnCallBack, which parses the result, picks a
 * handler by module and then by function, and lastly forwards the raw text through onOtherMsg. The
 * listener therefore gets a specific event such as onLoginSuccess before the other-message for the
 * same answer. An exception in a handler skips that last step and climbs to AndroidCallVeyra,
 * which reports it to OnException.
 */
using System.Text.Json;
using KivEngine;

namespace SDK;

/// <summary>Logs the answers of the publisher's SDK, acts on them and passes them to the listener.</summary>
public class Veyra_CallBack : ICallBackManager
{
    // The real order reaches the game in the other-message that follows; games may rely on these fixed fields.
    private const string FixedOrder = """{"cpOrderId":"1","orderId":"1","extraParam":""}""";

    /// <summary>The entry object's listener. Without one, every answer ends in <see cref="OnException"/>.</summary>
    public SDKListener? SdkListener;

    /// <summary>
    /// Looked up at each use, so a missing listener throws only when a step needs it: logging, and
    /// quitting after a failed init, come first.
    /// </summary>
    private SDKListener Listener =>
        SdkListener ?? throw new InvalidOperationException($"The entry object has no {nameof(SDKListener)}.");

    /// <summary>Handles one answer. A malformed one throws at the point of the fault, and goes no further.</summary>
    public void OnCallBack(string moduleName, string funcName, string result)
    {
        VeyraLog.Banner("callback");
        VeyraLog.Log("moduleName:" + moduleName);
        VeyraLog.Log("funcName:" + funcName);
        // Logged before parsing, so that a text that is not JSON still shows up in the log. The
        // two-argument overload masks the ticket.
        VeyraLog.Log("result:", result);

        JsonElement answer = SdkJson.Parse(result);
        switch (moduleName)
        {
            case VeyraPlatform.MODULE_NAME:
                HandlePlatform(funcName, answer);
                break;
            // These answers are logged and nothing more; other "xsdk" functions, like unknown
            // modules, match no case and go straight to the other-message.
            case "xsdk" when funcName is "queryServers" or "queryRoles" or "deleteRole":
                VeyraLog.Log($"{funcName} result:", result);
                break;
            case "push":
                HandlePush(funcName, answer);
                break;
            case "h5sdk":
                HandleWebView(funcName, answer);
                break;
        }

        Listener.onOtherMsg(moduleName, funcName, result);
    }

    /// <summary>
    /// Reached from the catch blocks of AndroidCallVeyra.CallBack and Veyra.Init. It only logs, so
    /// the listener hears nothing of the failure.
    /// </summary>
    public void OnException(int code, string msg)
    {
        VeyraLog.Banner("execptionCallBack");
        VeyraLog.Log(FormattableString.Invariant($"execption code:{code}"));
        VeyraLog.Log("execption msg:" + msg);
    }

    /// <summary>Does nothing: a web page cannot start a payment.</summary>
    public void DealForH5Pay(string productId)
    {
    }

    /// <summary>
    /// Code 1 gives true and 0 gives false, while "1" in quotation marks or 1.5 throws. The kind is
    /// tested first because TryGetInt32 itself throws on a member that is not a number.
    /// </summary>
    private static bool Succeeded(JsonElement answer) =>
        answer.Require("code") is { ValueKind: JsonValueKind.Number } member && member.TryGetInt32(out int code)
            ? code == VeyraConstants.SUCCESS
            : throw new JsonException("The member \"code\" is not an integer.");

    private void HandlePlatform(string funcName, JsonElement answer)
    {
        switch (funcName)
        {
            case VeyraPlatform.FUNC_INIT:
                HandleInit(answer);
                break;
            case VeyraPlatform.FUNC_LOGIN:
                HandleLogin(answer);
                break;
            case VeyraPlatform.FUNC_LOGOUT:
                HandleLogout(answer);
                break;
            case VeyraPlatform.FUNC_PAY_ORDER_ID:
                HandleOrderId(answer);
                break;
            case VeyraPlatform.FUNC_PAY:
                HandlePay(answer);
                break;
            case VeyraPlatform.FUNC_EXIT:
                HandleExit(answer);
                break;
            case VeyraPlatform.FUNC_OTHER_FUNCTION:
                VeyraLog.Banner("callSpecialCallBack");
                break;
        }
    }

    /// <summary>
    /// AndroidCallVeyra lets the first init answer through and drops repeats, so this outcome is
    /// final for the run.
    /// </summary>
    private void HandleInit(JsonElement answer)
    {
        VeyraLog.Banner("initCallBack");
        if (Succeeded(answer))
        {
            Listener.onInitSuccess("");
        }
        else
        {
            VeyraLog.Error("Ini Fail,", SdkJson.Write(answer));
            Engine.Quit();
        }
    }

    private void HandleLogin(JsonElement answer)
    {
        VeyraLog.Banner("loginCallBack");
        bool succeeded = Succeeded(answer);
        // Read before the outcome is tested, so a failed login without "data" throws too and sends
        // no other-message.
        JsonElement data = answer.Require("data");
        if (succeeded)
        {
            Listener.onLoginSuccess(VeyraLogin.ToListenerMessage(answer, data));
        }
        else
        {
            // Games learn of a failed login from the other-message alone.
            VeyraLog.Error("Login Fail,", SdkJson.Write(answer));
        }
    }

    private void HandleLogout(JsonElement answer)
    {
        VeyraLog.Banner("logoutCallBack");
        if (Succeeded(answer))
        {
            VeyraLog.Error("Halvex Logout Success");
            // The event is null while nobody subscribes, hence the conditional call. A failed
            // logout raises nothing here and shows only in the other-message.
            Listener.OnLogoutSuccess?.Invoke();
        }
    }

    private static void HandleOrderId(JsonElement answer)
    {
        VeyraLog.Banner("getOrderIdCallBack");
        if (Succeeded(answer))
        {
            VeyraLog.Log("orderId :", SdkJson.Write(answer.Require("data")));
        }
        else
        {
            // A failure must carry "msg" as text; without it this line throws and the
            // other-message is not sent.
            VeyraLog.Log("get orderId failed :" + answer.RequireText("msg"));
        }
    }

    private void HandlePay(JsonElement answer)
    {
        VeyraLog.Banner("payCallBack");
        if (Succeeded(answer))
        {
            VeyraLog.Error("Pay Success,", SdkJson.Write(answer));
            Listener.onIapSuccess(FixedOrder);
        }
        else
        {
            VeyraLog.Error("Pay Fail,", SdkJson.Write(answer));
            // Both outcomes pass the same text, so the method called is all that tells the
            // listener success from failure.
            Listener.onIapFailed(FixedOrder);
        }
    }

    private static void HandleExit(JsonElement answer)
    {
        VeyraLog.Banner("exitCallBack");
        if (Succeeded(answer))
        {
            Engine.Quit();
        }
    }

    // Here and for web views, a member is read and dropped so that an answer without it does not reach the game.
    private static void HandlePush(string funcName, JsonElement answer)
    {
        switch (funcName)
        {
            case "receiveRemoteNotification":
                VeyraLog.Banner("receivePushCallBack");
                VeyraLog.Log("收到远程推送消息:", SdkJson.Write(answer.Require("data")));
                break;
            case "addLocalNotifcation":
                _ = Succeeded(answer);
                _ = answer.Require("data");
                break;
            // The guard makes "data" compulsory for code 1 only: an answer with code 0 and no
            // "data" still reaches the game, whereas "addLocalNotifcation" above needs "data"
            // whatever the code.
            case "fetchLocalNotification" when Succeeded(answer):
                _ = answer.Require("data");
                break;
        }
    }

    private static void HandleWebView(string funcName, JsonElement answer)
    {
        switch (funcName)
        {
            case "callNativeAPIForPay":
                VeyraLog.Banner(funcName);
                _ = answer.RequireText("data");
                break;
            case "callNativeAPIForCommon" or "H5ViewDidClose":
                VeyraLog.Banner(funcName);
                break;
        }
    }
}
