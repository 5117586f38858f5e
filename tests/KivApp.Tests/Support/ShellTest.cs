using KivLib;
using KivTesting;

namespace KivApp.Tests;

/// <summary>The engine with the services that the launcher starts before the update check.</summary>
public abstract class ShellTest : EngineTest
{
    protected ShellTest() => StartServices();

    public override void Dispose()
    {
        CoroutineManager.Instance.Terminate();
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Bytes that do not compress, the same for the same seed.</summary>
    protected static byte[] Noise(int length, int seed = 1)
    {
        byte[] bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>The files below a folder of the test's, by relative path and in order.</summary>
    protected static string[] FilesIn(string folder) => Directory.Exists(Files[folder])
        ? [.. Directory.GetFiles(Files[folder], "*", SearchOption.AllDirectories)
            .Select(file => Path.GetRelativePath(Files[folder], file).Replace('\\', '/')).Order(StringComparer.Ordinal)]
        : [];

    protected void RestartShell()
    {
        CoroutineManager.Instance.Terminate();
        RestartEngine();
        StartServices();
    }

    private static void StartServices()
    {
        KivLogger.Instance.Init();
        CoroutineManager.Instance.Initialize();
    }
}
