using System.Runtime.CompilerServices;
using KivEngine;

namespace SDK;

/// <summary>Sits on the entry object and turns the answers of the channel SDKs into events for the game.</summary>
/// <remarks>
/// The Java side calls the <c>on...</c> handlers by name with one JSON text, so their names are a wire contract. A text
/// that cannot be read is reported to the error log and raises nothing.
/// </remarks>
public class SDKListener : Component
{
    public Action? OnInitSuccess;
    public Action<ErrorMsg>? OnInitFailed;
    public Action<UserInfo>? OnLoginSuccess;
    public Action<UserInfo>? OnBindSuccess;
    public Action<UserInfo>? OnSwitchAccountSuccess;
    public Action<ErrorMsg>? OnLoginFailed;
    public Action? OnLogoutSuccess;
    public Action<IapResult>? OnIapSuccess;
    public Action<IapResult>? OnIapFailed;
    public Action<IapResult>? OnIapCancel;
    public Action? OnExitSuccess;

    /// <summary>Every answer of the publisher's SDK, after any event of its own.</summary>
    public Action<OtherMsg>? OnOtherMsg;

    /// <summary>The SDK's code for the outcome of its privacy page.</summary>
    public Action<int>? OnPrivacyResult;

    /// <summary>The SDK's code, and the products by their ids.</summary>
    public Action<int, Dictionary<string, ProductInfo>>? OnFetchProductsResult;

    public void onInitSuccess(string? msg)
    {
        OnInitSuccess?.Invoke();
        LogMilestone(GameLogEventId.VEYRA_INIT_END);
    }

    public void onInitFailed(string? msg) => Handle(msg, static message => message.ReadError(), error =>
    {
        OnInitFailed?.Invoke(error);
        LogMilestone(GameLogEventId.VEYRA_INIT_ERR);
    });

    public void onLoginSuccess(string? msg) => Handle(msg, static message => message.ReadLogin(), OnLoginSuccess);

    public void onBindSuccess(string? msg) => Handle(msg, static message => message.ReadAccount(), OnBindSuccess);

    public void onSwitchAccountSuccess(string? msg) =>
        Handle(msg, static message => message.ReadAccount(), OnSwitchAccountSuccess);

    public void onLoginFailed(string? msg) => Handle(msg, static message => message.ReadError(), OnLoginFailed);

    public void onLogoutSuccess(string? msg) => OnLogoutSuccess?.Invoke();

    public void onIapSuccess(string? msg) => Handle(msg, static message => message.ReadOrder(), OnIapSuccess);

    public void onIapFailed(string? msg) => Handle(msg, static message => message.ReadOrder(), OnIapFailed);

    public void onIapCancel(string? msg) => Handle(msg, static message => message.ReadOrder(), OnIapCancel);

    public void onPaySuccess(string? msg) => onIapSuccess(msg);

    public void onPayFailed(string? msg) => onIapFailed(msg);

    public void onPayCancel(string? msg) => onIapCancel(msg);

    public void onExitSuccess(string? msg) => OnExitSuccess?.Invoke();

    public void onPrivacyResult(string? msg) => Handle(msg, static message => message.ReadCode(), OnPrivacyResult);

    public void onFetchProductsResult(string? msg) => Handle(
        msg,
        static message => (Code: message.ReadCode(), Products: message.ReadProducts()),
        result => OnFetchProductsResult?.Invoke(result.Code, result.Products));

    /// <summary>Does nothing. The Java side sends it, and a message without a receiver is an error.</summary>
    public void onSuccess(string? infos)
    {
    }

    /// <inheritdoc cref="onSuccess"/>
    public void onFail(string? msg)
    {
    }

    /// <summary>Called by <see cref="Veyra_CallBack"/>, not by the Java side.</summary>
    public void onOtherMsg(string moduleName, string funcName, string result) =>
        OnOtherMsg?.Invoke(new OtherMsg { moduleName = moduleName, funcName = funcName, result = result });

    private static void Handle<T>(
        string? msg, Func<ChannelMessage, T> read, Action<T>? raise, [CallerMemberName] string handler = "")
    {
        T record;
        try
        {
            record = read(ChannelMessage.Parse(msg));
        }
        catch (Exception failure)
        {
            // The text stays out of the log, because it may hold a token.
            EngineLog.Error($"The message {handler} cannot be read. {failure.Message}");
            return;
        }

        raise?.Invoke(record);
    }

    private static void LogMilestone(GameLogEventId id) =>
        DataLogMain.LogEvent(id, "Game Launch", "d", "0", onlyOnce: true, onlyMini: false);
}
