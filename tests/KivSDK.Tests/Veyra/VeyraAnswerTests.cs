using KivEngine;

namespace SDK.Tests;

public class VeyraAnswerTests : VeyraTest
{
    private const string Success = """{"code":1,"data":{"orderId":"real"}}""";
    private const string Failure = """{"code":0,"data":null,"msg":"拒绝"}""";

    public VeyraAnswerTests()
    {
        VeyraBridge.Initialize();
        Host.Log.Clear();
    }

    [Theory]
    [InlineData("init", Success, "InitSuccess", null, false)]
    [InlineData("init", Failure, null, "Ini Fail," + Failure, true)]
    [InlineData("login", Failure, null, "Login Fail," + Failure, false)]
    [InlineData("logout", Success, "LogoutSuccess", "Halvex Logout Success", false)]
    [InlineData("logout", Failure, null, null, false)]
    [InlineData("pay", Success, "IapSuccess(1|1|)", "Pay Success," + Success, false)]
    [InlineData("pay", Failure, "IapFailed(1|1|)", "Pay Fail," + Failure, false)]
    [InlineData("exit", Success, null, null, true)]
    [InlineData("exit", Failure, null, null, false)]
    public void A_platform_answer_takes_effect_and_is_then_passed_on(
        string function, string result, string? raised, string? errorLine, bool quits)
    {
        Answer("platform", function, result);

        Assert.Equal(new[] { raised, $"OtherMsg(platform|{function}|{result})" }.OfType<string>(), Events);
        Assert.Contains(Banner(function + "CallBack"), Host.Log);
        Assert.Equal(errorLine, Host.Errors.SingleOrDefault());
        Assert.Equal(quits, Engine.IsQuitRequested);
    }

    [Theory]
    [InlineData("platform", "payOrderId", Success, "getOrderIdCallBack", """orderId :{"orderId":"real"}""")]
    [InlineData("platform", "payOrderId", Failure, "getOrderIdCallBack", "get orderId failed :拒绝")]
    [InlineData("platform", "otherFunction", "{}", "callSpecialCallBack", null)]
    [InlineData("platform", "report", "{}", null, null)]
    [InlineData("xsdk", "queryServers", "[ 1 ]", null, "queryServers result:[ 1 ]")]
    [InlineData("xsdk", "queryRoles", "{}", null, "queryRoles result:{}")]
    [InlineData("xsdk", "deleteRole", "{}", null, "deleteRole result:{}")]
    [InlineData("xsdk", "other", "{}", null, null)]
    [InlineData("push", "receiveRemoteNotification", """{"data":"好"}""", "receivePushCallBack", "收到远程推送消息:\"好\"")]
    [InlineData("push", "addLocalNotifcation", Failure, null, null)]
    [InlineData("push", "fetchLocalNotification", """{"code":0}""", null, null)]
    [InlineData("h5sdk", "callNativeAPIForPay", Success, "callNativeAPIForPay", null)]
    [InlineData("h5sdk", "callNativeAPIForCommon", "{}", "callNativeAPIForCommon", null)]
    [InlineData("h5sdk", "H5ViewDidClose", "{}", "H5ViewDidClose", null)]
    [InlineData("stats", "pay", Success, null, null)]
    public void Any_other_answer_is_logged_and_passed_on(
        string module, string function, string result, string? banner, string? line)
    {
        Answer(module, function, result);

        string?[] expected =
        [
            "veyra call back:" + Envelope(module, function, result), Banner("callback"), "moduleName:" + module,
            "funcName:" + function, "result:" + result, banner is null ? null : Banner(banner), line,
        ];
        Assert.Equal(expected.OfType<string>(), Host.Log);
        Assert.Equal([$"OtherMsg({module}|{function}|{result})"], Events);
        Assert.Empty(Host.Errors);
    }

    [Theory]
    [InlineData("stats", "report", "not JSON")]
    [InlineData("platform", "pay", "{}")]
    [InlineData("platform", "pay", """{"code":"1"}""")]
    [InlineData("platform", "init", """{"code":1.5}""")]
    [InlineData("platform", "login", """{"code":0}""")]
    [InlineData("platform", "login", """{"code":1,"data":{"osdk_ticket":"?","userinfo":{"login_sdk_name":"n"}}}""")]
    [InlineData("platform", "login", """{"code":1,"data":{"osdk_ticket":"e30=","userinfo":{"login_sdk_name":"n"}}}""")]
    [InlineData("platform", "login", """{"code":1,"data":{"osdk_ticket":"eyJvc2RrX3VzZXJfaWQiOjF9"}}""")]
    [InlineData("push", "addLocalNotifcation", """{"code":0}""")]
    [InlineData("push", "fetchLocalNotification", """{"code":1}""")]
    [InlineData("h5sdk", "callNativeAPIForPay", "{}")]
    public void A_malformed_answer_is_logged_as_an_exception_and_the_next_one_is_served(
        string module, string function, string result)
    {
        Answer(module, function, result);
        AssertEndedInException();

        Answer("stats", "report", "{}");

        Assert.Equal(["OtherMsg(stats|report|{})"], Events);
        Assert.False(Engine.IsQuitRequested);
    }

    [Fact]
    public void A_failure_in_the_game_ends_the_answer()
    {
        Listener.OnIapSuccess = _ => throw new InvalidOperationException("the game's own");

        Answer("platform", "pay", Success);

        AssertEndedInException();
        Assert.Equal("execption msg:the game's own", Host.Log.Last());
        Assert.Empty(Events);
    }

    private static string Banner(string branch) => $"{new string('-', 15)}Veyra {branch} {new string('-', 21)}";

    private void AssertEndedInException() =>
        Assert.Equal([Banner("execptionCallBack"), "execption code:-100"], Host.Log.TakeLast(3).Take(2));
}
