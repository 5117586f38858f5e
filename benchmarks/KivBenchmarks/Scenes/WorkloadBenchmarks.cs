/*
 * Times each entry of a table of loads at n, 2n and 4n and prints the medians with the ratio of
 * the last to the first. Each prepare function builds its objects in the running engine and
 * returns the work as an action, which Median alone calls and times. Run supplies the folders that
 * every engine start uses, including the scene that one load needs.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using KivEngine;

namespace KivBenchmarks;

/// <summary>
/// What the engine's work costs as it doubles: stopping routines, destroying siblings and stopping tweens, each at n,
/// 2n and 4n. A cost that grows with the work takes about four times as long at 4n as at n; one that grows with its
/// square, sixteen.
/// </summary>
internal static class WorkloadBenchmarks
{
    /// <summary>
    /// Odd, so that the sorted times have a middle one.
    /// </summary>
    private const int Rounds = 3;

    /// <summary>
    /// Size is n, the smallest of the three runs: 25,000 is also run at 50,000 and 100,000.
    /// Anything that Prepare does before returning its action goes untimed.
    /// </summary>
    private static readonly (string Title, int Size, Func<int, Action> Prepare)[] _loads =
    [
        ("Hiding the parent of n owners of a routine each", 25_000, HideOwners),
        ("Destroying a parent of n children", 50_000, DestroyParent),
        ("Loading a scene over n roots", 50_000, LoadSceneOverRoots),
        ("n deferred destructions of children, then a frame", 50_000, DestroyChildrenDeferred),
        ("Stopping the tweens of n targets one at a time", 20_000, StopTweens),
    ];

    public static void Run()
    {
        string root = Directory.CreateTempSubdirectory("kiv-workloads-").FullName;
        try
        {
            string shipped = Directory.CreateDirectory(Path.Combine(root, "shipped")).FullName;
            Directory.CreateDirectory(Path.Combine(shipped, BuiltInResources.Folder));
            // LoadSceneOverRoots loads this scene by name. It describes no objects, so the n
            // existing roots are what makes the load grow.
            File.WriteAllText(Path.Combine(shipped, BuiltInResources.Folder, "empty.scene"), "{}");
            string data = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
            foreach ((string title, int size, Func<int, Action> prepare) in _loads)
            {
                double[] medians = [.. new[] { size, 2 * size, 4 * size }.Select(n => Median(shipped, data, n, prepare))];
                Console.WriteLine(string.Create(
                    CultureInfo.InvariantCulture,
                    $"{title}, n = {size:N0} / {2 * size:N0} / {4 * size:N0}: {medians[0]:F1} / {medians[1]:F1} / "
                    + $"{medians[2]:F1} ms, 4n takes {medians[2] / medians[0]:F1} times as long as n"));
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    // The median of a few rounds, each on a freshly started engine, timing only the work and not its preparation.
    private static double Median(string shipped, string data, int n, Func<int, Action> prepare)
    {
        var times = new double[Rounds];
        for (int round = 0; round < Rounds; round++)
        {
            Engine.Start(new QuietHost(shipped, data));
            // Keeps any first-frame work out of the timing, which matters to the load that runs a
            // frame itself.
            Engine.RunFrame();
            Action work = prepare(n);
            // Clears the garbage of the preparation, so that the timed work is less likely to pay
            // for it.
            GC.Collect();
            long start = Stopwatch.GetTimestamp();
            work();
            times[round] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            Engine.Shutdown();
        }

        // Times of 12, 10 and 31 ms sort to 10, 12, 31 and give 12, so one slow round does not
        // count.
        Array.Sort(times);
        return times[Rounds / 2];
    }

    /// <summary>
    /// The routines never finish by themselves, so all n are still there when the parent is made
    /// inactive.
    /// </summary>
    private static Action HideOwners(int n)
    {
        var parent = new SceneObject("parent");
        for (int i = 0; i < n; i++)
        {
            new SceneObject("owner", parent).Add<Idle>().StartRoutine(Forever());
        }

        return () => parent.IsActive = false;
    }

    private static Action DestroyParent(int n)
    {
        var parent = new SceneObject("parent");
        for (int i = 0; i < n; i++)
        {
            _ = new SceneObject("child", parent);
        }

        return parent.DestroyNow;
    }

    private static Action LoadSceneOverRoots(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _ = new SceneObject("root");
        }

        return () => Scene.Load("empty");
    }

    /// <summary>
    /// The array is filled here; a lazy query would create the children inside the timed work. The
    /// timing covers both the n calls to Destroy and the frame after them.
    /// </summary>
    private static Action DestroyChildrenDeferred(int n)
    {
        var parent = new SceneObject("parent");
        SceneObject[] children = [.. Enumerable.Range(0, n).Select(_ => new SceneObject("child", parent))];
        return () =>
        {
            Array.ForEach(children, child => child.Destroy());
            Engine.RunFrame();
        };
    }

    /// <summary>
    /// No frame runs between the starts and the stops. StopAll is called once per target, so a
    /// search through all tweens on each call would show as quadratic growth.
    /// </summary>
    private static Action StopTweens(int n)
    {
        Idle[] targets = [.. Enumerable.Range(0, n).Select(_ => new SceneObject("target").Add<Idle>())];
        foreach (Idle target in targets)
        {
            new Tween(target, Vector3.Zero, Vector3.One, 1, _ => { }).Start();
        }

        return () => Array.ForEach(targets, Tween.StopAll);
    }

    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }

    private sealed class Idle : Component;

    /// <summary>
    /// Silences only WriteLog; errors still go where Host sends them.
    /// </summary>
    private sealed class QuietHost(string shippedRoot, string dataRoot) : Host(shippedRoot, dataRoot)
    {
        public override void WriteLog(string message)
        {
        }
    }
}
