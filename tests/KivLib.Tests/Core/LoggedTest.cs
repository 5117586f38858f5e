using KivTesting;

namespace KivLib.Tests;

/// <summary>An engine test with a freshly initialised logger, whose lines reach the host.</summary>
public abstract class LoggedTest : EngineTest
{
    protected LoggedTest() => KivLogger.Instance.Init();
}
