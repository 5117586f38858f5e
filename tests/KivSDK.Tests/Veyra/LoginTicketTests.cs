using System.Text.Encodings.Web;
using System.Text.Json;

namespace SDK.Tests;

public class LoginTicketTests : VeyraTest
{
    // Chosen so that its Base64 has the "/", "+" and "=" that JSON writers like to escape.
    private const string Claims = """{"osdk_user_id":"42","sign":"???>>>???>>>hush"}""";

    private static readonly string _ticket = StringUtil.ToBase64String(Claims);

    private static readonly JsonSerializerOptions _backslashQuotes =
        new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public LoginTicketTests() => VeyraBridge.Initialize();

    private string Logs => string.Join('\n', Host.Log.Concat(Host.Errors));

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void The_events_carry_the_ticket_and_the_lines_keep_their_form_without_it(int code)
    {
        string result = LoginResult(code, _ticket.Replace("/", "\\/"));
        string masked = LoginResult(code, "***");

        Answer("platform", "login", result);

        string[] login = code == 1 ? [$"LoginSuccess(42|{_ticket}|\"小明\"||False)"] : [];
        Assert.Equal([.. login, $"OtherMsg(platform|login|{result})"], Events);
        Assert.Contains("veyra call back:" + Envelope("platform", "login", masked), Host.Log);
        Assert.Contains("result:" + masked, Host.Log);
        Assert.Equal(code == 1 ? null : "Login Fail," + masked, Host.Errors.SingleOrDefault());
        AssertNoPieceOfTheTicketIsLogged();
    }

    [Theory]
    [InlineData("""{"osdk_ticket":"a\"b,c}","next":1}""", """{"osdk_ticket":"***","next":1}""")]
    [InlineData("""{"osdk_ticket":"a","osdk_ticket":"b"}""", """{"osdk_ticket":"***","osdk_ticket":"***"}""")]
    [InlineData("""{"data":"{\"osdk_ticket\":\"a\"}"}""", """{"data":"{\"osdk_ticket\":\"***\"}"}""")]
    [InlineData("""{"osdk_ticket":12345,"next":1}""", """{"osdk_ticket":***,"next":1}""")]
    [InlineData("""{"msg":"no osdk_ticket","next":"1"}""", """{"msg":"no osdk_ticket","next":"1"}""")]
    [InlineData("", "")]
    [InlineData("""{"osdk\u005fticket":"a","next":1}""", """{"osdk\u005fticket":"***","next":1}""")]
    [InlineData("""{"data":"{\"\\u006fsdk_ticket\":{\"a\":1}}"}""", """{"data":"{\"\\u006fsdk_ticket\":***}"}""")]
    public void The_value_is_masked_however_it_is_written(string result, string masked) =>
        AssertLoggedMasked(result, masked);

    [Fact]
    public void A_login_whose_answer_escapes_the_key_succeeds_and_shows_nothing_of_the_ticket()
    {
        Answer("platform", "login", LoginResult(1, _ticket).Replace("osdk_ticket", "osdk\\u005fticket"));

        Assert.Equal($"LoginSuccess(42|{_ticket}|\"小明\"||False)", Events[0]);
        AssertNoPieceOfTheTicketIsLogged();
    }

    // The reader cannot tell a ticket from anything else past the point where the text stops being JSON.
    [Theory]
    [InlineData("{\"osdk_ticket\"\t:\r\n \"a\nb\"}", "{\"osdk_ticket\"\t:***")]
    [InlineData("""{"next":1,"osdk_ticket" "a"}""", """{"next":1***""")]
    [InlineData("{'osdk_ticket':'a'}", "{***")]
    [InlineData("{osdk_ticket=a==, next=1}", "{***")]
    [InlineData("""{"next":[1,2],"osdk_ticket":"a"}}""", """{"next":[1,2],"osdk_ticket":"***"}***""")]
    public void A_text_that_is_not_JSON_is_shown_up_to_its_fault(string result, string masked) =>
        AssertLoggedMasked(result, masked);

    // The answer, given to the bridge and sent back through the call-back, appears in each of its log lines masked.
    private void AssertLoggedMasked(string result, string masked)
    {
        Answer("platform", "login", result);
        Send("CallBack", BackslashEnvelope(result));

        Assert.Contains("result:" + masked, Host.Log);
        Assert.Contains("veyra call back:" + Envelope("platform", "login", masked), Host.Log);
        Assert.Contains("veyra call back:" + BackslashEnvelope(masked), Host.Log);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(12)]
    public void An_answer_carried_as_the_text_of_texts_shows_nothing_of_the_ticket(int levels)
    {
        string carried = LoginResult(1, _ticket);
        for (int level = 0; level < levels; level++)
        {
            carried = JsonSerializer.Serialize(new { code = 1, data = carried });
        }

        Answer("platform", "login", carried);

        Assert.Contains(Host.Log, line => line.StartsWith("result:{\"code\":1,\"data\":\"", StringComparison.Ordinal));
        AssertNoPieceOfTheTicketIsLogged();
    }

    [Fact]
    public void An_answer_cut_off_at_any_point_shows_nothing_of_the_ticket()
    {
        string result = LoginResult(1, _ticket);
        string[] envelopes = [Envelope("platform", "login", result), BackslashEnvelope(result)];

        foreach (string cut in envelopes.SelectMany(Beginnings).Concat(Beginnings(result).Select(BackslashEnvelope)))
        {
            Send("CallBack", cut);
        }

        Assert.Empty(Events);
        AssertNoPieceOfTheTicketIsLogged();

        static IEnumerable<string> Beginnings(string text) => Enumerable.Range(0, text.Length).Select(n => text[..n]);
    }

    [Theory]
    [InlineData("""{"code":tru,"data":{"osdk_ticket":"TICKET"}}""")]
    [InlineData("""{"code":0,"data":{"osdk_ticket":tTICKET}}""")]
    [InlineData("""{"code":0,"data":{"osdk_ticket":["a","TICKET"]}}""")]
    public void A_damaged_answer_shows_nothing_of_the_ticket(string result)
    {
        Answer("platform", "login", result.Replace("TICKET", _ticket));

        AssertNoPieceOfTheTicketIsLogged();
    }

    [Fact]
    public void A_ticket_that_decodes_to_damaged_JSON_is_not_quoted_in_the_exception()
    {
        Answer("platform", "login", LoginResult(1, StringUtil.ToBase64String("""{"sign":thush}""")));

        Assert.Contains("execption code:-100", Host.Log);
        Assert.DoesNotContain("hush", Logs);
    }

    private static string LoginResult(int code, string ticket) =>
        $$$"""{"code":{{{code}}},"data":{"userinfo":{"login_sdk_name":"小明"},"osdk_ticket":"{{{ticket}}}"}}""";

    private static string BackslashEnvelope(string result) =>
        JsonSerializer.Serialize(new { modulename = "platform", methodname = "login", result }, _backslashQuotes);

    private void AssertNoPieceOfTheTicketIsLogged()
    {
        string logs = Logs;
        Assert.All(_ticket.Chunk(6).SkipLast(1), piece => Assert.DoesNotContain(new string(piece), logs));
    }
}
