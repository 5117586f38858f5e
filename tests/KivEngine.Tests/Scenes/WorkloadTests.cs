using System.Collections;

namespace KivEngine.Tests;

/// <summary>
/// Loads as a large game puts them on the engine, each of which must be done in time that grows with the work. Each
/// took minutes when its cost grew with the square of the work, and so they run in a child process that is given up
/// on when it hangs.
/// </summary>
public sealed class WorkloadTests : EngineTest
{
    // Only ever reached by work whose cost has grown out of bounds.
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(20);

    private static readonly (string Name, Action<WorkloadTests> Run)[] _loads =
    [
        ("hiding the parent of 300,000 owners of routines", test => test.HidesTheParentOfManyOwners(300_000)),
        ("destroying a parent of 1,000,000 children", test => test.DestroysManySiblings("a parent", 1_000_000)),
        ("loading a scene over 1,000,000 roots", test => test.DestroysManySiblings("a scene load", 1_000_000)),
        ("1,000,000 deferred destructions of roots", test => test.DestroysManySiblings("deferred", 1_000_000)),
        ("1,000,000 deferred destructions of children", test => test.DestroysManySiblings("deferred children", 1_000_000)),
        ("stopping the tweens of 200,000 targets one at a time", test => test.StopsTweensOneTargetAtATime(200_000)),
    ];

    [Fact]
    public void Large_loads_are_done_in_time_that_grows_with_the_work()
    {
        (bool succeeded, string output, string failure) =
            ChildRun.Run(typeof(WorkloadTests), nameof(Runs_large_loads), _loads.Length, mostMemory: 3L << 30);

        Assert.True(succeeded, failure);
        Assert.Contains($"Ran {_loads.Length} large loads.", output);
    }

    /// <summary>The work of <see cref="Large_loads_are_done_in_time_that_grows_with_the_work"/>.</summary>
    [Fact(Explicit = true)]
    public void Runs_large_loads()
    {
        int[] chosen = [.. ChildRun.Cases(_loads.Length)];
        foreach ((string name, Action<WorkloadTests> run) in chosen.Select(index => _loads[index]))
        {
            // Said before the work, so that a hang shows which load it was.
            Console.Error.WriteLine($"Running {name}.");
            RestartEngine();
            run(this);
        }

        Console.WriteLine($"Ran {chosen.Length} large loads.");
    }

    // On another thread, so that work whose cost has grown out of bounds fails rather than holds the run.
    private static void InTime(Action work)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception caught)
            {
                failure = caught;
            }
        })
        { IsBackground = true };
        thread.Start();

        Assert.True(thread.Join(_patience), "The work is still under way.");
        Assert.Null(failure);
    }

    private static IEnumerator Count(int[] steps, int index)
    {
        while (true)
        {
            steps[index]++;
            yield return null;
        }
    }

    private void HidesTheParentOfManyOwners(int count)
    {
        var parent = new SceneObject("parent");
        Idle[] owners = [.. Enumerable.Range(0, count).Select(_ => new SceneObject("owner", parent).Add<Idle>())];
        Idle outsider = new SceneObject("outsider").Add<Idle>();
        int[] stepped = new int[count + 1];
        for (int i = 0; i < count; i++)
        {
            owners[i].StartRoutine(Count(stepped, i));
        }

        outsider.StartRoutine(Count(stepped, count));

        InTime(() => parent.IsActive = false);
        RunFrames(2);

        Assert.Equal(count, stepped.Take(count).Count(steps => steps == 1));
        Assert.Equal(3, stepped[count]);
    }

    private void DestroysManySiblings(string how, int count)
    {
        AddBuiltIn("empty.scene", "{}");
        RestartEngine();
        SceneObject? parent = how is "a parent" or "deferred children" ? new SceneObject("parent") : null;
        SceneObject[] siblings = [.. Enumerable.Range(0, count).Select(_ => new SceneObject("sibling", parent))];

        InTime(() =>
        {
            switch (how)
            {
                case "a parent":
                    parent!.DestroyNow();
                    break;
                case "a scene load":
                    Assert.True(Scene.Load("empty"));
                    break;
                default:
                    Array.ForEach(siblings, sibling => sibling.Destroy());
                    RunFrame();
                    break;
            }
        });

        Assert.All(siblings, sibling => Assert.True(sibling.IsDestroyed));
        Assert.Empty(parent?.Children ?? Scene.Roots);
    }

    private void StopsTweensOneTargetAtATime(int count)
    {
        Idle[] targets = [.. Enumerable.Range(0, count).Select(_ => new SceneObject("target").Add<Idle>())];
        var reached = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            int target = i;
            new Tween(targets[i], Vector3.Zero, Vector3.One, 1, value => reached[target] = value).Start();
        }

        InTime(() =>
        {
            for (int i = 0; i < count; i += 2)
            {
                Tween.StopAll(targets[i]);
            }
        });
        RunFrames(3, secondsEach: 1);

        Assert.All(reached.Where((_, i) => i % 2 == 0), value => Assert.Equal(Vector3.Zero, value));
        Assert.All(reached.Where((_, i) => i % 2 == 1), value => Assert.Equal(Vector3.One, value));
    }

    private sealed class Idle : Component;
}
