namespace SDK.Tests;

public class SDKListenerTests : BridgeTest
{
    private const string EveryKey = """
        {"userId":"u","userToken":"t","userName":"名","msg":"m","isTouristAccount":true,
         "cpOrderId":"a","orderId":"b","extraParam":"c","code":7,"data":{}}
        """;

    private static readonly string[] _readingHandlers =
    [
        "onInitFailed", "onLoginSuccess", "onBindSuccess", "onSwitchAccountSuccess", "onLoginFailed", "onIapSuccess",
        "onIapFailed", "onIapCancel", "onPaySuccess", "onPayFailed", "onPayCancel", "onPrivacyResult",
        "onFetchProductsResult",
    ];

    [Theory]
    [InlineData("onInitFailed", "InitFailed(m)")]
    [InlineData("onLoginSuccess", "LoginSuccess(u|t|名|m|True)")]
    [InlineData("onBindSuccess", "BindSuccess(u|t|名|m|False)")]
    [InlineData("onSwitchAccountSuccess", "SwitchAccountSuccess(u|t|名|m|False)")]
    [InlineData("onLoginFailed", "LoginFailed(m)")]
    [InlineData("onIapSuccess", "IapSuccess(a|b|c)")]
    [InlineData("onPaySuccess", "IapSuccess(a|b|c)")]
    [InlineData("onIapFailed", "IapFailed(a|b|c)")]
    [InlineData("onPayFailed", "IapFailed(a|b|c)")]
    [InlineData("onIapCancel", "IapCancel(a|b|c)")]
    [InlineData("onPayCancel", "IapCancel(a|b|c)")]
    [InlineData("onPrivacyResult", "PrivacyResult(7)")]
    [InlineData("onFetchProductsResult", "Products(7|0)")]
    public void Each_handler_raises_its_own_event(string handler, string expected)
    {
        Send(handler, EveryKey);

        Assert.Equal([expected], Events);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void Handlers_without_a_record_never_read_their_text()
    {
        string[] handlers = ["onInitSuccess", "onSuccess", "onLogoutSuccess", "onFail", "onExitSuccess"];

        Array.ForEach(handlers, handler => Send(handler, "not JSON"));

        Assert.Equal(["InitSuccess", "LogoutSuccess", "ExitSuccess"], Events);
        Assert.Empty(Host.Errors);
    }

    [Theory]
    [InlineData("onLoginSuccess", "{}", "LoginSuccess(||||False)")]
    [InlineData("onLoginSuccess", """[{"userId":"u"}]""", "LoginSuccess(||||False)")]
    [InlineData("onLoginSuccess", """{"userId":42,"userName":true,"msg":null}""", "LoginSuccess(42||true||False)")]
    [InlineData("onLoginSuccess", """{"userName":["n"],"msg":{"a":1}}""", "LoginSuccess(||||False)")]
    [InlineData("onLoginSuccess", """{"isTouristAccount":"True"}""", "LoginSuccess(||||True)")]
    [InlineData("onLoginSuccess", """{"isTouristAccount":"no"}""", "LoginSuccess(||||True)")]
    [InlineData("onLoginSuccess", """{"isTouristAccount":"FALSE"}""", "LoginSuccess(||||False)")]
    [InlineData("onLoginSuccess", """{"isTouristAccount":false}""", "LoginSuccess(||||False)")]
    [InlineData("onLoginSuccess", """{"isTouristAccount":""}""", "LoginSuccess(||||False)")]
    [InlineData("onPrivacyResult", """{"code":"-3"}""", "PrivacyResult(-3)")]
    [InlineData("onPrivacyResult", """{"code":"yes"}""", "PrivacyResult(0)")]
    [InlineData("onPrivacyResult", """{"code":1.5}""", "PrivacyResult(0)")]
    [InlineData("onPrivacyResult", """{"code":4294967297}""", "PrivacyResult(0)")]
    public void Missing_values_and_values_of_another_kind_are_read_in_silence(
        string handler, string text, string expected)
    {
        Send(handler, text);

        Assert.Equal([expected], Events);
        Assert.Empty(Host.Errors);
    }

    [Theory]
    [InlineData("onIapSuccess", "\uFEFF{\"cpOrderId\":\"a\",\"orderId\":\"b\"}", "IapSuccess(a|b|)")]
    [InlineData("onIapSuccess", """{"msg":"\ud800","orderId":"\ud800","code":"\ud800"}""", "IapSuccess(|\uFFFD|)")]
    [InlineData("onLoginSuccess", """{"userId":"u","userName":"Ann\uD83D"}""", "LoginSuccess(u||Ann\uFFFD||False)")]
    [InlineData(
        "onLoginSuccess", """{"userName":"\uDE00\uD83D\uDE00\uD83D"}""", "LoginSuccess(||\uFFFD😀\uFFFD||False)")]
    [InlineData(
        "onLoginSuccess", """{"userName":"a\\uD800","msg":"\\\uDC00"}""", "LoginSuccess(||a\\uD800|\\\uFFFD|False)")]
    [InlineData("onLoginSuccess", """{"userName\uD800":"x","userId":"u"}""", "LoginSuccess(u||||False)")]
    [InlineData("onPrivacyResult", """{"data":{"\uDBFF":1},"code":"\uDBFF"}""", "PrivacyResult(0)")]
    [InlineData(
        "onFetchProductsResult", """{"code":1,"data":{"gem\uD800":{"productTitle":"\uDFFF"}}}""", "Products(1|1)")]
    public void Text_that_begins_with_a_byte_order_mark_or_holds_half_a_surrogate_pair_is_read(
        string handler, string text, string expected)
    {
        Send(handler, text);

        Assert.Equal([expected], Events);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void Half_a_surrogate_pair_in_the_text_itself_is_read_as_a_replacement()
    {
        Dictionary<string, ProductInfo> products = [];
        Listener.OnFetchProductsResult = (_, fetched) => products = fetched;

        Send("onLoginSuccess", "{\"userName\":\"Ann\uD83D\",\"msg\":\"\uDE00\uD83D\uDE00\"}");
        Send("onFetchProductsResult", "{\"data\":{\"gem\uDBFF\":{\"productTitle\":\"\uDFFF\"}}}");

        Assert.Equal(["LoginSuccess(||Ann\uFFFD|\uFFFD😀|False)"], Events);
        Assert.Equal("\uFFFD", products["gem\uFFFD"].productTitle);
    }

    [Fact]
    public void A_pair_written_half_as_an_escape_and_half_as_the_character_is_one_character()
    {
        // Rows of a theory would lose their lone halves on the way to the test.
        (string UserName, string Read)[] cases =
        [
            (@"\uD83D" + "\uDE00x", "😀x"),
            ("\uD83D" + @"\uDE00x", "😀x"),
            (@"\uD83D" + "\uDE00\uDE00", "😀\uFFFD"),
            ("\uD83D" + @"\uD83D", "\uFFFD\uFFFD"),
            (@"\uD83D" + "\uD83D", "\uFFFD\uFFFD"),
            ("\uDE00" + @"\uD83D", "\uFFFD\uFFFD"),
            ("\uD83D" + @"\\uDE00", "\uFFFD" + @"\uDE00"),
        ];

        foreach ((string userName, _) in cases)
        {
            Send("onLoginSuccess", $"{{\"userName\":\"{userName}\",\"userName{userName}\":1}}");
        }

        Assert.Equal(cases.Select(row => $"LoginSuccess(||{row.Read}||False)"), Events);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void Products_are_keyed_by_id_and_what_they_lack_is_null()
    {
        Dictionary<string, ProductInfo> products = [];
        Listener.OnFetchProductsResult = (_, fetched) => products = fetched;

        Send("onFetchProductsResult", """
            {"data":{
              "gem":{"productTitle":"t","productDesc":"d","priceAmount":6.00,"priceCurrencyCode":"CNY",
                     "priceFormatted":"¥6","productNum":"60"},
              "bare":{"productTitle":{}},
              "odd":5}}
            """);

        Assert.Equal(["gem", "t", "d", "6.00", "CNY", "¥6", "60"], Fields(products["gem"]));
        Assert.Equal(["bare", "", null, null, null, null, null], Fields(products["bare"]));
        Assert.Equal(["odd", null, null, null, null, null, null], Fields(products["odd"]));

        static List<string?> Fields(ProductInfo p) =>
        [
            p.productId, p.productTitle, p.productDesc, p.priceAmount, p.priceCurrencyCode, p.priceFormatted,
            p.productNum,
        ];
    }

    [Theory]
    [InlineData("""{"code":1}""")]
    [InlineData("""{"code":1,"data":[]}""")]
    public void Products_without_a_data_object_raise_nothing(string text)
    {
        Send("onFetchProductsResult", text);

        Assert.Empty(Events);
        Assert.Single(Host.Errors);
    }

    public static TheoryData<string?> UnreadableTexts =>
    [
        (string?)null, "", "12", "null", "\"text\"", """{"userToken":"SECRET""", """{"a":tru,"userToken":"SECRET"}""",
        new string('[', 200),
    ];

    [Theory]
    [MemberData(nameof(UnreadableTexts))]
    public void An_unreadable_text_is_reported_unquoted_and_the_next_message_is_served(string? text)
    {
        Array.ForEach(_readingHandlers, handler => Send(handler, text));
        Send("onLoginFailed", EveryKey);

        Assert.Equal(["LoginFailed(m)"], Events);
        Assert.Equal(_readingHandlers.Length, Host.Errors.Count);
        Assert.DoesNotContain(Host.Errors, line => line.Contains("SECRET"));
    }

    [Fact]
    public void An_event_that_nobody_listens_to_is_dropped_in_silence()
    {
        Listener.Owner.Add<SDKListener>();
        Listener.DestroyNow();

        foreach (string handler in _readingHandlers.Concat(["onInitSuccess", "onLogoutSuccess", "onExitSuccess"]))
        {
            Send(handler, EveryKey);
        }

        Assert.Empty(Host.Errors);
    }
}
