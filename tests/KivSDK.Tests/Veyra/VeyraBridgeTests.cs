/*
 * Drives the static bridge and checks what it leaves in the recorded Java calls, the host's log
 * and errors, and the delivered events. The constructor supplies an activity before each test, so
 * that requests get as far as the scripted Java side. The base class resets the client, so a test
 * that needs answers has to initialise the bridge first and then send them in through Answer.
 */
namespace SDK.Tests;

public class VeyraBridgeTests : VeyraTest
{
    public VeyraBridgeTests() => SupplyActivity();

    [Fact]
    public void Initialising_directs_the_answers_to_the_entry_object()
    {
        VeyraBridge.Initialize();

        Assert.Equal(["static activity.setGameObject(Entry|CallBack)"], JavaCalls);
    }

    [Fact]
    public void Initialising_without_an_entry_object_fails_and_registers_nothing()
    {
        // The name is wrong for the first attempt only. The single event at the end shows that the
        // failed attempt left no registration that would deliver the answer twice.
        Listener.Owner.Name = "Other";
        Assert.Throws<InvalidOperationException>(VeyraBridge.Initialize);
        Assert.False(Client.IsInitialized);

        Listener.Owner.Name = "Entry";
        VeyraBridge.Initialize();
        Answer("stats", "report", "{}");

        Assert.Single(Events);
    }

    [Fact]
    public void Without_a_listener_on_the_entry_object_an_answer_ends_in_an_exception()
    {
        Listener.DestroyNow();
        VeyraBridge.Initialize();

        Answer("stats", "report", "{}");

        Assert.Contains("execption code:-100", Host.Log);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void Each_operation_is_a_request_of_the_platform_module()
    {
        VeyraBridge.Login();
        VeyraBridge.Logout();
        VeyraBridge.ExitApp();
        VeyraBridge.ExitRole("ignored");
        VeyraBridge.OpenLoginPage();
        VeyraBridge.OpenHomePage();
        VeyraBridge.EnterGame(new() { [VeyraPlatform.KEY_SERVER_ID] = 1 });
        VeyraBridge.CreateRole(new() { [VeyraPlatform.KEY_ROLE_ID] = "7" });
        VeyraBridge.UpgradeRole(new() { [VeyraPlatform.KEY_ROLE_LEVEL] = 3 });
        VeyraBridge.Pay(new() { [VeyraPlatform.KEY_PRICE] = 6 });

        // Ten calls give nine requests: ExitRole sends none and shows only among the errors below.
        // Without parameters, the text after the last bar is empty.
        string[] expected =
        [
            "login|", "logout|", "exit|", "openLoginPage|", "openHomePage|", """enterGame|{"server_id":1}""",
            """createRole|{"role_id":"7"}""", """levelUp|{"level":3}""", """pay|{"price":6}""",
        ];
        Assert.Equal(expected.Select(request => $"static activity.invoke(platform|{request})"), JavaCalls);
        Assert.Equal(["Start to Login", "Logout", "ExitApp", "ExitRole"], Host.Errors);
    }

    [Theory]
    [InlineData(true, "hasUserCenter openUserCenter hasForum openForum hasCustomerService openCustomerService")]
    [InlineData(false, "hasUserCenter hasForum hasCustomerService")]
    public void A_page_opens_only_if_the_SDK_has_it(bool isOffered, string functions)
    {
        // One scripted result answers all three "has" questions, since results are keyed by the
        // Java method and not by the function asked for.
        Java.Results["invokeBool"] = isOffered;

        VeyraBridge.UserCenter();
        VeyraBridge.Forum();
        VeyraBridge.CustomServer();

        Assert.Equal(functions.Split(' '), Java.Calls.Select(call => call.Arguments[1]));
        Assert.Equal(["UserCenter", "Forum", "CustomServer"], Host.Errors);
    }
}
