using KivEngine;
using KivTesting;

namespace SDK.Tests;

/// <summary>An Android host with a recording Java side, and an entry object whose every event is recorded.</summary>
public abstract class BridgeTest : EngineTest
{
    protected BridgeTest()
    {
        Host.Platform = PlatformKind.Android;
        Host.Java = Java;
        Listener = new SceneObject("Entry").Add<SDKListener>();
        Listener.OnInitSuccess = () => Events.Add("InitSuccess");
        Listener.OnInitFailed = error => Record("InitFailed", error.errMsg);
        Listener.OnLoginSuccess = user => RecordUser("LoginSuccess", user);
        Listener.OnBindSuccess = user => RecordUser("BindSuccess", user);
        Listener.OnSwitchAccountSuccess = user => RecordUser("SwitchAccountSuccess", user);
        Listener.OnLoginFailed = error => Record("LoginFailed", error.errMsg);
        Listener.OnLogoutSuccess = () => Events.Add("LogoutSuccess");
        Listener.OnIapSuccess = order => RecordOrder("IapSuccess", order);
        Listener.OnIapFailed = order => RecordOrder("IapFailed", order);
        Listener.OnIapCancel = order => RecordOrder("IapCancel", order);
        Listener.OnExitSuccess = () => Events.Add("ExitSuccess");
        Listener.OnOtherMsg = other => Record("OtherMsg", other.moduleName, other.funcName, other.result);
        Listener.OnPrivacyResult = code => Record("PrivacyResult", code);
        Listener.OnFetchProductsResult = (code, products) => Record("Products", code, products.Count);
    }

    protected RecordingJavaSide Java { get; } = new();

    protected SDKListener Listener { get; }

    /// <summary>The listener's events so far, as "Name(value|value)".</summary>
    protected List<string> Events { get; } = [];

    /// <summary>The Java calls so far, as "static target.method(argument|argument)".</summary>
    protected IEnumerable<string> JavaCalls => Java.Calls.Select(
        call => Describe($"{(call.IsStatic ? "static " : "")}{call.Target}.{call.Method}", call.Arguments));

    /// <summary>Sends a message to the entry object as the Java side does, and runs the frame that takes it.</summary>
    protected void Send(string method, string? text)
    {
        Messages.Post("Entry", method, text);
        RunFrame();
    }

    private static string Describe(string name, object?[] values) =>
        $"{name}({string.Join('|', values.Select(value => value ?? "<null>"))})";

    private void Record(string name, params object?[] values) => Events.Add(Describe(name, values));

    private void RecordUser(string name, UserInfo user) =>
        Record(name, user.uid, user.token, user.userName, user.errMsg, user.isTouristAccount);

    private void RecordOrder(string name, IapResult order) =>
        Record(name, order.cpOrderId, order.orderId, order.extraParam);
}
