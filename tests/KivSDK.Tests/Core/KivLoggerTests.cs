using KivEngine;
using KivTesting;

namespace SDK.Tests;

public class KivLoggerTests : EngineTest
{
    [Fact]
    public void Messages_reach_the_engine_without_initialisation_or_a_prefix()
    {
        KivLogger.Log("plain");
        KivLogger.LogError("wrong");
        KivLogger.LogEditorInternal("red", Color.Red);
        KivLogger.LogEditor("dropped", Color.Red);

        Assert.Equal(["plain", "<color=#FF0000FF>red</color>"], Host.Log);
        Assert.Equal(["wrong"], Host.Errors);
    }
}
