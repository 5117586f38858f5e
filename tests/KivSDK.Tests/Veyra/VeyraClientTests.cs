/*
 * Tests the client in both directions: requests that go out to static Java methods, and JSON
 * envelopes that come back to a callback. Java is scripted through Java.Results, where a value is
 * returned and an exception is thrown, and JavaCalls shows what was called. Init registers the
 * callback, and answers that come before it are lost. An activity is supplied separately, so a
 * test chooses by the order of the two whether Init itself reaches Java.
 */
using KivEngine;

namespace SDK.Tests;

public class VeyraClientTests : VeyraTest
{
    private readonly Callback _callback = new();

    public VeyraClientTests() => Listener.Owner.Add<Veyra_BindCallBack>();

    [Fact]
    public void Requests_reach_static_Java_methods_and_bring_back_their_results()
    {
        // There is no Init here: an activity is enough for requests to go out.
        SupplyActivity();
        ScriptResults();

        Assert.Equal((3, true, 1.5f, "text"), MakeEveryRequest());
        // Parameters travel as JSON text in the order they were added, with a nested dictionary as
        // a nested object and "七" unescaped. An empty dictionary gives {}, while parameters left
        // out give an empty text.
        Assert.Equal(
            [
                """static activity.invoke(m|f|{"role_id":"七","level":3,"extra":{"vip":true}})""",
                "static activity.openLog(True)",
                "static activity.forbidMoudle(push)",
                "static activity.invokeInt(m|i|)",
                "static activity.invokeBool(m|b|{})",
                "static activity.invokeFloat(m|r|)",
                "static activity.invokeString(m|s|)",
            ],
            JavaCalls);
    }

    /// <summary>
    /// Each case lacks just one of the two conditions: Android without an activity, or an activity
    /// on another platform. Init succeeds all the same.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Android, false)]
    [InlineData(PlatformKind.IOS, true)]
    [InlineData(PlatformKind.Desktop, true)]
    public void Without_an_Android_activity_nothing_reaches_Java(PlatformKind platform, bool isSupplied)
    {
        Host.Platform = platform;
        // These results differ from the defaults expected below, so a request that did reach Java
        // would show in the returned values too.
        ScriptResults();
        if (isSupplied)
        {
            SupplyActivity();
        }

        Client.Init("Entry", _callback);

        Assert.True(Client.IsInitialized);
        Assert.Equal((0, false, 0f, ""), MakeEveryRequest());
        Assert.Empty(Java.Calls);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void A_Java_failure_in_a_request_gives_the_default_in_silence()
    {
        SupplyActivity();
        // Init runs before the failures are scripted, so a callback is in place and its empty list
        // shows that these failures are not passed on to it.
        Client.Init("Entry", _callback);
        string[] methods =
            ["invoke", "invokeInt", "invokeBool", "invokeFloat", "invokeString", "openLog", "forbidMoudle"];
        Array.ForEach(methods, method => Java.Results[method] = new JavaException("broken"));

        Assert.Equal((0, false, 0f, ""), MakeEveryRequest());
        Assert.Empty(_callback.Received);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void Parameters_without_a_JSON_form_are_reported_and_not_sent()
    {
        SupplyActivity();

        Client.Invoke("platform", "pay", new() { ["price"] = double.NaN });

        Assert.Empty(Java.Calls);
        Assert.Single(Host.Errors);
    }

    [Fact]
    public void A_failed_init_is_reported_and_can_be_repeated_but_the_first_callback_stays()
    {
        SupplyActivity();
        Java.Results["setGameObject"] = new JavaException("broken");
        Client.Init("Entry", _callback);
        Assert.False(Client.IsInitialized);

        Java.Results.Clear();
        // Nothing holds on to this second callback. That the answer arrives in the first one's
        // list is what shows that the second was not taken.
        Client.Init("Entry", new Callback());
        Answer("m", "f", "r");

        Assert.True(Client.IsInitialized);
        Assert.Equal("static activity.setGameObject(Entry|CallBack)", JavaCalls.Last());
        Assert.Equal(["-2 broken", "m f r"], _callback.Received);
    }

    [Fact]
    public void Only_the_first_init_answer_of_the_platform_is_acknowledged_and_delivered()
    {
        // Init comes before the activity and so makes no Java call. That leaves the
        // acknowledgement as the only call in the list at the end.
        Client.Init("Entry", _callback);
        SupplyActivity();

        // An "init" of another module does not count as the platform's. The platform's second one
        // is dropped, but its later answers still get through.
        Answer("stats", "init", "0");
        Answer("platform", "init", "1");
        Answer("platform", "init", "2");
        Answer("platform", "login", "3");

        Assert.Equal(["stats init 0", "platform init 1", "platform login 3"], _callback.Received);
        Assert.Equal(["static activity.setReceiveCallBack()"], JavaCalls);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not JSON")]
    [InlineData("[]")]
    [InlineData("""{"modulename":"m","methodname":"f"}""")]
    [InlineData("""{"modulename":"m","result":"r"}""")]
    [InlineData("""{"modulename":null,"methodname":"f","result":"r"}""")]
    [InlineData("""{"modulename":"platform","methodname":"init","result":"its acknowledgement fails"}""")]
    public void An_answer_that_cannot_be_delivered_is_an_exception_for_the_callback(string? envelope)
    {
        SupplyActivity();
        // This matters only to the last case, whose envelope is complete: there the
        // acknowledgement throws, and the callback gets the exception in place of the answer.
        Java.Results["setReceiveCallBack"] = new JavaException("broken");
        Client.Init("Entry", _callback);

        Send("CallBack", envelope);

        Assert.StartsWith("-100 ", Assert.Single(_callback.Received));
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void Answers_before_any_init_are_dropped()
    {
        Answer("m", "f", "r");
        Send("CallBack", "not JSON");
        // Init comes last so that answers kept for later would now turn up in the callback.
        Client.Init("Entry", _callback);

        Assert.Empty(_callback.Received);
        Assert.Empty(Host.Errors);
    }

    /// <summary>
    /// The first three requests return nothing and show only in the Java calls. The other four run
    /// from left to right as the tuple is built, which fixes the order that the tests expect.
    /// </summary>
    private static (int, bool, float, string) MakeEveryRequest()
    {
        Dictionary<string, object?> extra = new() { ["vip"] = true };
        Client.Invoke("m", "f", new() { ["role_id"] = "七", ["level"] = 3, ["extra"] = extra });
        Client.OpenLog(true);
        Client.ForbidMoudle("push");
        return (Client.InvokeInt("m", "i"), Client.InvokeBool("m", "b", []), Client.InvokeFloat("m", "r"),
            Client.InvokeString("m", "s"));
    }

    private void ScriptResults()
    {
        Java.Results["invokeInt"] = 3;
        Java.Results["invokeBool"] = true;
        Java.Results["invokeFloat"] = 1.5f;
        Java.Results["invokeString"] = "text";
    }

    /// <summary>
    /// Puts answers and exceptions into one list, so that a test checks their order and the absence
    /// of others at once: "m f r" is an answer, "-2 broken" an exception.
    /// </summary>
    private sealed class Callback : ICallBackManager
    {
        public List<string> Received { get; } = [];

        public void OnCallBack(string moduleName, string funcName, string result) =>
            Received.Add($"{moduleName} {funcName} {result}");

        public void OnException(int code, string msg) => Received.Add($"{code} {msg}");
    }
}
