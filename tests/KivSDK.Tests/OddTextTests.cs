using System.Text.Json;

namespace SDK.Tests;

/// <summary>
/// Every way in which the SDK reads or writes the SDKs' JSON, with a byte-order mark before each text, or with half a
/// surrogate pair in it, as an escape or as the character itself. The answer reaches the game all the same, with U+FFFD
/// for the half, and so does each document that is written back into a log line.
/// </summary>
public class OddTextTests : VeyraTest
{
    /// <summary>Where a row puts the half of a pair; in what a row expects, it stands for what is read of it.</summary>
    private const string Half = "⟨?⟩";

    /// <summary>Where an answer of the publisher's SDK puts its login ticket.</summary>
    private const string Ticket = "⟨ticket⟩";

    /// <summary>In what a row expects, the answer's text as the envelope carried it to the game.</summary>
    private const string Received = "⟨received⟩";

    private const string Mark = "\uFEFF";

    private static readonly string[] _forms = ["mark", "escape", "character"];

    public OddTextTests()
    {
        VeyraBridge.Initialize();
        Host.Log.Clear();
        Listener.OnFetchProductsResult = (code, products) => Events.Add(
            $"Products({code}|{string.Join(',', products.Select(pair => $"{pair.Key}={pair.Value.productTitle}"))})");
    }

    public static TheoryData<string, string, string, string> ChannelMessages => Crossed(
        ("onLoginSuccess",
            """{"userId":"u","userName":"Ann⟨?⟩","isTouristAccount":"1"}""",
            "LoginSuccess(u||Ann⟨?⟩||True)"),
        ("onBindSuccess", """{"userId":"u⟨?⟩","userToken":"t"}""", "BindSuccess(u⟨?⟩|t|||False)"),
        ("onSwitchAccountSuccess",
            """{"userName":"⟨?⟩","unread":"⟨?⟩"}""",
            "SwitchAccountSuccess(||⟨?⟩||False)"),
        ("onLoginFailed", """{"msg":"no⟨?⟩"}""", "LoginFailed(no⟨?⟩)"),
        ("onInitFailed", """{"msg":"⟨?⟩no"}""", "InitFailed(⟨?⟩no)"),
        ("onIapSuccess",
            """{"cpOrderId":"c","orderId":"o⟨?⟩","unread":{"orderId":"⟨?⟩"}}""",
            "IapSuccess(c|o⟨?⟩|)"),
        ("onPayFailed", """{"orderId":"⟨?⟩"}""", "IapFailed(|⟨?⟩|)"),
        ("onIapCancel", """{"cpOrderId":"⟨?⟩⟨?⟩"}""", "IapCancel(⟨?⟩⟨?⟩||)"),
        ("onPrivacyResult", """{"code":"1","note⟨?⟩":"⟨?⟩"}""", "PrivacyResult(1)"),
        ("onFetchProductsResult",
            """{"code":1,"data":{"gem⟨?⟩":{"productTitle":"⟨?⟩"}}}""",
            "Products(1|gem⟨?⟩=⟨?⟩)"));

    // The function, its answer, what the listener is told before the other-message, and a line logged on the way.
    public static TheoryData<string, string, string, string, string> PublisherAnswers => Crossed(
        ("platform/init", """{"code":1,"note":"⟨?⟩"}""", "InitSuccess", ""),
        ("platform/init", """{"code":0,"msg":"⟨?⟩"}""", "", """Ini Fail,{"code":0,"msg":"⟨?⟩"}"""),
        (
            "platform/login",
            """{"code":1,"data":{"userinfo":{"login_sdk_name":"Ann⟨?⟩"},"osdk_ticket":"⟨ticket⟩"}}""",
            "LoginSuccess(42|⟨ticket⟩|\"Ann⟨?⟩\"||False)",
            ""
        ),
        (
            "platform/login",
            """{"code":0,"data":null,"msg":"no⟨?⟩"}""",
            "",
            """Login Fail,{"code":0,"data":null,"msg":"no⟨?⟩"}"""
        ),
        ("platform/logout", """{"code":1,"msg":"⟨?⟩"}""", "LogoutSuccess", "Halvex Logout Success"),
        ("platform/payOrderId",
            """{"code":1,"data":{"orderId":"⟨?⟩"}}""", "",
            """orderId :{"orderId":"⟨?⟩"}"""),
        ("platform/payOrderId", """{"code":0,"msg":"no⟨?⟩"}""", "", "get orderId failed :no⟨?⟩"),
        (
            "platform/pay",
            """{"code":1,"data":{"orderId":"⟨?⟩"}}""",
            "IapSuccess(1|1|)",
            """Pay Success,{"code":1,"data":{"orderId":"⟨?⟩"}}"""
        ),
        ("platform/pay",
            """{"code":0,"msg":"⟨?⟩"}""", "IapFailed(1|1|)",
            """Pay Fail,{"code":0,"msg":"⟨?⟩"}"""),
        ("push/receiveRemoteNotification",
            """{"data":{"title":"⟨?⟩"}}""", "",
            """收到远程推送消息:{"title":"⟨?⟩"}"""),
        ("h5sdk/callNativeAPIForPay", """{"data":"⟨?⟩"}""", "", ""),
        ("xsdk/queryServers", """["⟨?⟩"]""", "", "queryServers result:⟨received⟩"),
        ("stats/report", """{"a⟨?⟩":"⟨?⟩"}""", "", ""));

    [Theory]
    [MemberData(nameof(ChannelMessages))]
    public void A_channel_message_with_a_mark_or_half_a_pair_reaches_the_game(
        string form, string handler, string text, string expected)
    {
        Send(handler, Marked(form, Odd(form, text)));

        Assert.Equal([Read(form, expected)], Events);
        Assert.Empty(Host.Errors);
    }

    [Theory]
    [MemberData(nameof(PublisherAnswers))]
    public void An_answer_of_the_publisher_with_a_mark_or_half_a_pair_reaches_the_game_and_its_log(
        string form, string function, string result, string raised, string line)
    {
        // A ticket is the Base64 of UTF-8, which has no room for a lone half: its sender puts U+FFFD in the place.
        string ticket = StringUtil.ToBase64String(
            Marked(form, Odd(form, """{"osdk_user_id":"42","nick":"⟨?⟩"}""").Replace('\uDE00', '\uFFFD')));
        string[] names = function.Split('/');
        string answer = Marked(form, Odd(form, result.Replace(Ticket, ticket)));
        string quoted = answer.Replace("\\", "\\\\").Replace("\"", "\\\"");

        // Built by hand, so that the character itself, and not an escape of it, stands in the envelope too.
        Send("CallBack", Marked(form, Odd(form, $$"""
            {"modulename":"{{names[0]}}","methodname":"{{names[1]}}","result":"{{quoted}}","note":"{{Half}}"}
            """)));

        // The envelope's reader takes the character for U+FFFD; an escape in the answer comes through as it was.
        string received = answer.Replace('\uDE00', '\uFFFD');
        string[] told = raised.Length > 0 ? [Read(form, raised.Replace(Ticket, ticket))] : [];
        Assert.Equal([.. told, $"OtherMsg({names[0]}|{names[1]}|{received})"], Events);
        Assert.Contains("result:" + received.Replace(ticket, "***"), Host.Log);
        if (line.Length > 0)
        {
            Assert.Contains(Read(form, line.Replace(Received, received)), Host.Log.Concat(Host.Errors));
        }

        Assert.DoesNotContain(Host.Log, logged => logged.StartsWith("execption", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("mark")]
    [InlineData("character")]
    public void A_request_with_a_mark_or_half_a_pair_in_its_texts_is_sent_as_JSON(string form)
    {
        SupplyActivity();

        Client.Invoke("platform", "setRole", new() { [Odd(form, "id⟨?⟩")] = Marked(form, Odd(form, "A⟨?⟩")) });

        string sent = Assert.Single(Java.Calls).Arguments[2]!.ToString()!;
        JsonProperty id = Assert.Single(JsonDocument.Parse(sent).RootElement.EnumerateObject());
        Assert.Equal((Read(form, "id⟨?⟩"), Marked(form, Read(form, "A⟨?⟩"))), (id.Name, id.Value.GetString()));
        Assert.Empty(Host.Errors);
    }

    /// <summary>Each row with a mark before each text, then with each half as an escape, then as itself.</summary>
    private static TheoryData<string, string, string, string> Crossed(params (string, string, string)[] rows) =>
        [.. _forms.SelectMany(form => rows.Select(row => (form, row.Item1, row.Item2, row.Item3)))];

    private static TheoryData<string, string, string, string, string> Crossed(
        params (string, string, string, string)[] rows) =>
        [.. _forms.SelectMany(form => rows.Select(row => (form, row.Item1, row.Item2, row.Item3, row.Item4)))];

    private static string Marked(string form, string text) => form == "mark" ? Mark + text : text;

    // A high half as an escape, and a low one as the character, so that the two forms differ also in which half.
    private static string Odd(string form, string text) => text.Replace(Half, form switch
    {
        "escape" => @"\uD83D",
        "character" => "\uDE00",
        _ => "",
    });

    private static string Read(string form, string text) => text.Replace(Half, form == "mark" ? "" : "\uFFFD");
}
