/*
 * Counts the bytes allocated and meshes rebuilt over 1,000 frames on each of two screens. RunAsync
 * holds the resource server's answer back while it measures the update screen, then releases it so
 * that start-up can reach the showcase. The frames run on the measuring thread, whose allocations
 * are the ones counted.
 */
using KivApp;
using KivEngine;
using KivSceneTools;

namespace KivBenchmarks;

/// <summary>What a frame costs when nothing changes, during a real start-up in this process.</summary>
internal static class StillFrameBenchmarks
{
    private const int Frames = 1000;

    public static async Task RunAsync()
    {
        await using Site site = await Site.StartAsync();

        // Templates find types only in assemblies that are loaded.
        GC.KeepAlive(new[] { typeof(Splasher), typeof(Run2Show), typeof(SDK.SDKListener) });
        Engine.Start(new QuietHost(site.Build.Shipped, site.FreshFolder()));
        Scene.Load("splash");

        // Must precede the frames that Measure runs, or the update could move on while its screen
        // is being counted.
        site.MayAnswer.Reset();
        Measure("Update screen", Launcher.UpdateCanvasName);
        site.MayAnswer.Set();
        Measure("Showcase", "HeroDetailWindow");
        Engine.Shutdown();
    }

    private static void Measure(string title, string screenName)
    {
        RunUntil(() => Scene.Find(screenName) is not null);
        float animationsEnd = FrameClock.Time + 4;
        RunUntil(() => FrameClock.Time > animationsEnd);

        // One array serves both sums, so only graphics present now count: 40 builds before and 43
        // after give 3.
        Graphic[] graphics = Scene.Find(screenName)!.FindAll<Graphic>();
        int builds = graphics.Sum(graphic => graphic.BuildCount);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < Frames; frame++)
        {
            Engine.RunFrame();
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int rebuilt = graphics.Sum(graphic => graphic.BuildCount) - builds;
        Console.WriteLine(
            $"{title}, {Frames} still frames: {bytes} bytes allocated, {rebuilt} meshes rebuilt (target: none)");
    }

    private static void RunUntil(Func<bool> condition)
    {
        // The condition is tested first, so one that already holds runs no frame.
        for (; !condition(); Thread.Sleep(5))
        {
            Engine.RunFrame();
        }
    }

    private sealed class QuietHost(string shippedRoot, string dataRoot) : Host(shippedRoot, dataRoot)
    {
        public override void WriteLog(string message)
        {
        }
    }
}
