using System.Diagnostics;
using KivEngine;

namespace KivTesting;

/// <summary>The base of a test that runs the real engine, on a manual clock and with two empty content roots.</summary>
public abstract class EngineTest : IDisposable
{
    // Only ever reached by a test that is failing anyway.
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(60);

    // The same in every test of the process, because services cache the paths that they derive from the roots.
    private static readonly TempFolder _folder = CreateFolder();

    protected EngineTest()
    {
        foreach (DirectoryInfo left in new DirectoryInfo(_folder.Root).GetDirectories())
        {
            left.Delete(recursive: true);
        }

        Array.ForEach(Directory.GetFiles(_folder.Root), File.Delete);
        Host = new TestHost(
            Directory.CreateDirectory(_folder["shipped"]).FullName,
            Directory.CreateDirectory(_folder["data"]).FullName);
        Engine.Start(Host);
        Engine.RunFrame();
    }

    protected TestHost Host { get; }

    /// <summary>The folder that holds the roots, "shipped" and "data". It is emptied for each test.</summary>
    protected static TempFolder Files => _folder;

    public virtual void Dispose()
    {
        Engine.Shutdown();
        GC.SuppressFinalize(this);
    }

    /// <summary>Moves the clock on and runs one frame.</summary>
    protected void RunFrame(double seconds = 0)
    {
        Host.Clock.Advance(TimeSpan.FromSeconds(seconds));
        Engine.RunFrame();
    }

    protected void RunFrames(int count, double secondsEach = 0)
    {
        for (int i = 0; i < count; i++)
        {
            RunFrame(secondsEach);
        }
    }

    /// <summary>Runs frames until other threads have made the condition true. By default no time passes.</summary>
    protected void RunUntil(Func<bool> condition, double secondsEach = 0)
    {
        long start = Stopwatch.GetTimestamp();
        while (!condition())
        {
            if (Stopwatch.GetElapsedTime(start) > _patience)
            {
                throw new TimeoutException($"The condition never held. Errors:\n{string.Join('\n', Host.Errors)}");
            }

            Thread.Sleep(1);
            RunFrame(secondsEach);
        }
    }

    /// <summary>Shuts the engine down and starts it again on the same folders, as a new run would.</summary>
    protected void RestartEngine()
    {
        Engine.Shutdown();
        Engine.Start(Host);
        Engine.RunFrame();
    }

    /// <summary>Adds a built-in resource. The engine lists them once, so this comes before the first load.</summary>
    protected static void AddBuiltIn(string fileName, byte[] bytes) =>
        Files.Write($"shipped/{BuiltInResources.Folder}/{fileName}", bytes);

    /// <inheritdoc cref="AddBuiltIn(string, byte[])"/>
    protected static void AddBuiltIn(string fileName, string text) =>
        Files.Write($"shipped/{BuiltInResources.Folder}/{fileName}", text);

    /// <summary>Instantiates a template from its JSON. It adds a built-in resource, so it too comes first.</summary>
    protected static SceneObject Instantiate(string json, SceneObject? parent = null)
    {
        AddBuiltIn("made.prefab", json);
        return BuiltInResources.Load<Template>("made")!.Instantiate(parent);
    }

    private static TempFolder CreateFolder()
    {
        var folder = new TempFolder();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => folder.Dispose();
        return folder;
    }
}
