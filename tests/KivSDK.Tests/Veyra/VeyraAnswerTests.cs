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

    public static TheoryData<string, string[]> MarkedAndOddAnswers
    {
        get
        {
            const string mark = "\uFEFF";
            const string loneOrder = """{"code":1,"data":{"orderId":"\uD800"}}""";
            string markedTicket = StringUtil.ToBase64String(mark + """{"osdk_user_id":"42"}""");
            string markedLogin = Login(markedTicket, "\"小明\"");
            string plainTicket = StringUtil.ToBase64String("""{"osdk_user_id":"42","nick":"\uDE00"}""");
            string loneName = Login(plainTicket, "\"Ann\\uD83D\"");
            string paid = $"OtherMsg(platform|pay|{Success})";
            return new()
            {
                { mark + Envelope("platform", "pay", Success), ["IapSuccess(1|1|)", paid] },
                {
                    Envelope("platform", "pay", mark + Success),
                    ["IapSuccess(1|1|)", $"OtherMsg(platform|pay|{mark}{Success})"]
                },
                {
                    Envelope("platform", "login", markedLogin),
                    [$"LoginSuccess(42|{markedTicket}|\"小明\"||False)", $"OtherMsg(platform|login|{markedLogin})"]
                },
                { Envelope("platform", "pay", loneOrder), ["IapSuccess(1|1|)", $"OtherMsg(platform|pay|{loneOrder})"] },
                {
                    Envelope("platform", "login", loneName),
                    [$"LoginSuccess(42|{plainTicket}|\"Ann\uFFFD\"||False)", $"OtherMsg(platform|login|{loneName})"]
                },

                // The envelope's own escape, which leaves the result with a lone half of a pair.
                {
                    """{"modulename":"stats","methodname":"report","result":"{\"a\":\"\uDBFF\"}"}""",
                    ["OtherMsg(stats|report|{\"a\":\"\uFFFD\"})"]
                },
            };

            static string Login(string ticket, string name) =>
                $$$"""{"code":1,"data":{"userinfo":{"login_sdk_name":{{{name}}}},"osdk_ticket":"{{{ticket}}}"}}""";
        }
    }

    [Theory]
    [MemberData(nameof(MarkedAndOddAnswers))]
    public void An_answer_that_begins_with_a_byte_order_mark_or_holds_half_a_surrogate_pair_reaches_the_game(
        string envelope, string[] events)
    {
        Send("CallBack", envelope);

        Assert.Equal(events, Events);
        Assert.DoesNotContain(Host.Log, line => line.StartsWith("execption", StringComparison.Ordinal));
    }

    [Fact]
    public void A_lone_surrogate_is_written_into_the_log_line_of_a_payment()
    {
        Answer("platform", "pay", """{"code":1,"data":{"orderId":"\uD800x"}}""");

        Assert.Equal("Pay Success,{\"code\":1,\"data\":{\"orderId\":\"\uFFFDx\"}}", Host.Errors.Single());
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
