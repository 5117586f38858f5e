/*
 * Exercises the order in which scene objects and their components wake, start, run and are torn
 * down, and how scene loads, searches, reparenting and posted messages fit into that order. Most
 * tests attach a Probe, drive the engine with a direct call or with RunFrame, and compare the log
 * text, so the sequence of callbacks is itself what is asserted. Taking the log also empties it,
 * which is how tests discard the callbacks of their setup. Where something must happen in the
 * middle of a callback, a probe's Hook does it, and it clears itself first if it may act only
 * once.
 */
namespace KivEngine.Tests;

public sealed class LifecycleTests : EngineTest
{
    [Fact]
    public void A_component_follows_its_ancestors_switches_and_starts_only_once()
    {
        var parent = new SceneObject("parent", active: false);
        Probe probe = new SceneObject("a", parent).Add<Probe>();
        // Under an inactive parent even the wake is held back, so a whole frame leaves the log
        // empty.
        RunFrame();
        Assert.Equal("", Host.TakeLog());

        // Wake and enable happen inside this assignment, while start waits for the next frame and
        // comes just before the first frame callback.
        parent.IsActive = true;
        Assert.Equal("a.wake a.enable", Host.TakeLog());
        RunFrames(2);
        Assert.Equal("a.start a.frame a.frame", Host.TakeLog());

        probe.Enabled = false;
        RunFrame();
        probe.Enabled = true;
        parent.IsActive = false;
        // The object's own switch was on throughout, so leaving the inactive parent enables it
        // again at once. The frame after that brings no second start.
        probe.Owner.SetParent(null);
        RunFrame();
        Assert.Equal("a.disable a.enable a.disable a.enable a.frame", Host.TakeLog());
    }

    [Fact]
    public void Deferred_destruction_waits_for_the_end_of_the_frame_and_spares_what_never_woke()
    {
        SceneObject a = new SceneObject("a").Add<Probe>().Owner;
        Probe b = new SceneObject("b", a).Add<Probe>();
        // Inactive from its creation, this probe never wakes, so it must leave neither a disable
        // nor a destroy in the log below.
        new SceneObject("asleep", a, active: false).Add<Probe>();
        RunFrame();
        Host.TakeLog();

        // Asking twice must destroy once. Both objects still get their frame callback first, and
        // then the whole tree is disabled before any of it is destroyed.
        a.Destroy();
        a.Destroy();
        Assert.False(a.IsDestroyed);
        RunFrames(2);

        Assert.Equal("a.frame b.frame a.disable b.disable a.destroy b.destroy", Host.TakeLog());
        Assert.True(b.IsDestroyed && b.Owner.IsDestroyed);
        Assert.Empty(Scene.Roots);
    }

    [Fact]
    public void A_callback_may_fail_destroy_or_create_and_the_frame_goes_on()
    {
        Probe[] probes = [.. "abc".Select(name => new SceneObject($"{name}").Add<Probe>())];
        RunFrame();
        Host.TakeLog();
        probes[0].Hook = _ =>
        {
            // Cleared before anything else, or the second frame would destroy, create and throw
            // all over again.
            probes[0].Hook = null;
            probes[1].Owner.DestroyNow();
            new SceneObject("d").Add<Probe>();
            throw new InvalidOperationException("boom");
        };

        RunFrames(2);

        // In the first frame b is gone before its turn and c still runs after the exception. The
        // new d wakes at once but starts only in the second frame, ahead of all frame callbacks.
        Assert.Equal(
            "a.frame b.disable b.destroy d.wake d.enable c.frame d.start a.frame c.frame d.frame", Host.TakeLog());
        Assert.Contains("boom", Assert.Single(Host.Errors));
    }

    [Fact]
    public void Shutting_down_tells_everyone_before_it_destroys_anyone()
    {
        // Being kept across scenes does not spare an object from shutdown. No frame is run, so
        // quit also reaches components that have not started.
        new SceneObject("a").Add<Probe>().Owner.KeepAcrossScenes();
        new SceneObject("b").Add<Probe>();
        Host.TakeLog();

        Engine.Shutdown();

        Assert.Equal("a.quit b.quit a.disable a.destroy b.disable b.destroy", Host.TakeLog());
    }

    [Fact]
    public void Searches_of_the_scene_skip_inactive_objects_and_paths_do_not()
    {
        var root = new SceneObject("root");
        // The inactive leaf comes first in tree order, so a search that ignored activity would
        // return it instead of the shown one.
        Probe hidden = new SceneObject("leaf", new SceneObject("off", root, active: false)).Add<Probe>();
        Probe shown = new SceneObject("leaf", root).Add<Probe>();

        Assert.Same(shown.Owner, Scene.Find("leaf"));
        Assert.Same(shown, Scene.Find<Probe>());
        Assert.Same(hidden.Owner, root.Find("off/leaf"));
        // A path must match at each step: a missing middle part gives null, although a leaf does
        // exist under "off".
        Assert.Null(root.Find("off/none/leaf"));
        Assert.Equal([shown], root.FindAll<Probe>());
        Assert.Equal([hidden, shown], root.FindAll<Probe>(includeInactive: true));
        // The new parent is a descendant of root, so the move would close a cycle.
        Assert.Throws<ArgumentException>(() => root.SetParent(hidden.Owner));
    }

    [Fact]
    public async Task Messages_from_any_thread_reach_methods_by_name_but_never_the_engines_own()
    {
        Probe probe = new SceneObject("a").Add<Probe>();
        // The message below is delivered all the same, so delivery does not depend on the
        // component being enabled.
        probe.Enabled = false;
        Host.TakeLog();

        await Task.Run(
            () =>
            {
                // The first has no receiver and the second names a method that Component itself
                // provides, which accounts for the two errors. The third reaches Probe's private
                // Note.
                Messages.Post("nobody", "Note", "lost");
                Messages.Post("a", nameof(Component.DestroyNow), null);
                Messages.Post("a", "Note", "hello");
            },
            TestContext.Current.CancellationToken);
        // Posting only queues: nothing is delivered until the test's own thread runs a frame.
        Assert.Equal("", Host.TakeLog());
        RunFrame();

        Assert.Equal("a.hello", Host.TakeLog());
        Assert.False(probe.IsDestroyed);
        Assert.Equal(2, Host.Errors.Count);
    }

    [Fact]
    public void A_held_scene_waits_and_then_replaces_all_that_is_not_kept()
    {
        AddBuiltIn(
            "next.scene", """{"children": [{"name": "new", "components": [{"type": "KivEngine.Tests.Probe"}]}]}""");
        _ = new SceneObject("old");
        // The call is made on the child, yet it is the root above it that stays among the scene's
        // roots.
        new SceneObject("child", new SceneObject("kept")).KeepAcrossScenes();
        SceneLoad load = Scene.LoadAsync("next");
        load.AllowActivation = false;

        // While activation is withheld, progress stops at ReadyProgress however many frames pass,
        // and the old roots stay.
        RunFrames(3, secondsEach: 1);
        Assert.Equal((SceneLoad.ReadyProgress, false), (load.Progress, load.IsDone));
        Assert.Equal(["old", "kept"], Scene.Roots.Select(root => root.Name));

        load.AllowActivation = true;
        RunFrames(2, secondsEach: 1);
        Assert.Equal((1f, true), (load.Progress, load.IsDone));
        Assert.Equal(["kept", "new"], Scene.Roots.Select(root => root.Name));
        // Five frames of one second each have passed. The new scene took over at time 4, hence 5 -
        // 4 = 1 since the load.
        Assert.Equal((5f, 1f), (FrameClock.Time, FrameClock.TimeSinceSceneLoad));
    }

    [Fact]
    public void Every_object_of_a_scene_is_in_place_before_the_first_wakes_and_they_wake_in_its_order()
    {
        // The plus sign is how reflection names a nested type, here the private Seeker below.
        AddBuiltIn("next.scene", """
            {"children": [
              {"name": "first", "components": [{"type": "KivEngine.Tests.LifecycleTests+Seeker"}]},
              {"name": "second", "components": [{"type": "KivEngine.Tests.Probe"}]},
              {"name": "third", "children": [{"name": "leaf", "components": [{"type": "KivEngine.Tests.Probe"}]}]}
            ]}
            """);

        Scene.Load("next");

        // The seeker wakes first and already finds the later roots, the nested leaf and the second
        // probe, none of which has woken. No frame is run, so the load completes within the call.
        Assert.Equal(
            "first sees first second third, leaf and second second.wake second.enable leaf.wake leaf.enable",
            Host.TakeLog());
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("damaged")]
    public void A_scene_that_cannot_be_read_leaves_the_old_one_in_place(string name)
    {
        // Valid JSON of the wrong shape, a number where a list belongs. The other case adds no
        // resource at all.
        AddBuiltIn("damaged.scene", """{"children": 3}""");
        var old = new SceneObject("old");

        SceneLoad load = Scene.LoadAsync(name);
        RunFrames(2);

        // A failed load still counts as done, so whoever polls IsDone is not kept waiting.
        Assert.True(load.IsDone);
        Assert.False(old.IsDestroyed);
        Assert.Contains(name, Assert.Single(Host.Errors));
    }

    [Fact]
    public void A_component_that_moves_its_object_as_it_wakes_is_enabled_only_afterwards()
    {
        Probe probe = new SceneObject("a", new SceneObject("parent"), active: false).Add<Probe>();
        probe.Hook = _ =>
        {
            // The enable callback comes through the same hook, so without this the object would be
            // moved and "moved" logged a second time.
            probe.Hook = null;
            probe.Owner.SetParent(null);
            EngineLog.Log("moved");
        };

        probe.Owner.IsActive = true;

        Assert.Equal("a.wake moved a.enable", Host.TakeLog());
    }

    [Fact]
    public void A_child_moved_away_in_time_outlives_its_parent_which_then_takes_no_new_one()
    {
        var parent = new SceneObject("parent");
        Probe first = new SceneObject("first", parent).Add<Probe>();
        var second = new SceneObject("second", parent);
        first.Hook = callback =>
        {
            // The disable callback arrives here as well. At first's destroy callback its later
            // sibling is still intact and can be moved out.
            if (callback == "destroy")
            {
                second.SetParent(null);
            }
        };

        parent.DestroyNow();

        Assert.Equal([second], Scene.Roots);
        Assert.Throws<ObjectDisposedException>(() => new SceneObject("late", parent));
    }

    [Theory]
    [InlineData("keep", "other next")]
    [InlineData("adopt", "next")]
    [InlineData("load", "last")]
    public void What_a_callback_of_the_outgoing_scene_does_holds(string action, string roots)
    {
        AddBuiltIn("next.scene", """{"children": [{"name": "next"}]}""");
        AddBuiltIn("last.scene", """{"children": [{"name": "last"}]}""");
        var shelter = new SceneObject("shelter") { IsHidden = true };
        Probe leaving = new SceneObject("leaving").Add<Probe>();
        var other = new SceneObject("other");
        // Runs at the first callback leaving gets while its scene is taken down. As other was
        // created later, its own turn has not yet come.
        leaving.Hook = _ =>
        {
            leaving.Hook = null;
            // A kept object remains a root, an adopted one survives below the shelter and so is no
            // root, and a nested load wins over the one under way.
            Action act = action switch
            {
                "keep" => other.KeepAcrossScenes,
                "adopt" => () => other.SetParent(shelter),
                _ => () => Scene.Load("last"),
            };
            act();
        };

        Scene.Load("next");

        Assert.Equal($"shelter {roots}", string.Join(' ', Scene.Roots));
        Assert.Equal(action == "load", other.IsDestroyed);
    }

    [Theory]
    [InlineData("the parent")]
    [InlineData("each child, deferred")]
    [InlineData("the parent and then its children, deferred")]
    [InlineData("the roots, by a scene load")]
    public void Each_of_many_siblings_that_are_destroyed_together_finds_the_list_without_those_before_it(string how)
    {
        AddBuiltIn("empty.scene", "{}");
        SceneObject? parent = how.StartsWith("the roots", StringComparison.Ordinal) ? null : new SceneObject("p");
        Probe[] siblings = [.. "abc".Select(name => new SceneObject($"{name}", parent).Add<Probe>())];
        List<string> seen = [];
        foreach (Probe sibling in siblings)
        {
            sibling.Hook = callback =>
            {
                if (callback == "destroy")
                {
                    // Read during the callback, the list still holds the sibling being destroyed
                    // but none before it: b sees "bc".
                    seen.Add(string.Concat((parent?.Children ?? Scene.Roots).Select(found => found.Name)));
                }
            };
        }

        switch (how)
        {
            case "the parent":
                parent!.DestroyNow();
                break;
            case "the roots, by a scene load":
                Assert.True(Scene.Load("empty"));
                break;
            default:
                // Only the case that names the parent queues it, ahead of its children, so they
                // are requested again although the parent's destruction covers them.
                if (how.Contains("parent", StringComparison.Ordinal))
                {
                    parent!.Destroy();
                }

                Array.ForEach(siblings, sibling => sibling.Owner.Destroy());
                RunFrame();
                break;
        }

        Assert.Equal(["abc", "bc", "c"], seen);
        Assert.Empty(parent?.Children ?? Scene.Roots);
    }

    [Theory]
    [InlineData("made below")]
    [InlineData("moved below")]
    [InlineData("moved with a subtree")]
    [InlineData("instantiated below")]
    public void No_tree_goes_deeper_than_its_budget_and_a_refusal_changes_nothing(string how)
    {
        // The deepest object that may be, with a tree of three standing aside.
        SceneObject deepest = new("1");
        // Object "1" has depth 1, so the last one made sits exactly at the limit.
        for (int depth = 2; depth <= SceneObject.DeepestObject; depth++)
        {
            deepest = new SceneObject($"{depth}", deepest);
        }

        var aside = new SceneObject("aside");
        var grandchild = new SceneObject("grandchild", new SceneObject("child", aside));
        // A prefab two levels deep: its root and one child.
        AddBuiltIn("pair.prefab", """{"children": [{}]}""");
        int roots = Scene.Roots.Count;

        // Each action would put an object one level past the limit D. Moving aside below D - 2,
        // for example, puts it at D - 1, its child at D and its grandchild at D + 1.
        Action refused = how switch
        {
            "made below" => () => _ = new SceneObject("one too deep", deepest),
            "moved below" => () => grandchild.SetParent(deepest),
            "moved with a subtree" => () => aside.SetParent(deepest.Parent!.Parent),
            _ => () => BuiltInResources.Load<Template>("pair")!.Instantiate(deepest.Parent),
        };

        Assert.Contains($"{SceneObject.DeepestObject} objects deep", Assert.Throws<InvalidOperationException>(refused).Message);
        // Nothing may be half done: the chain has gained no child, no root has come or gone, and
        // the tree aside is still linked.
        Assert.Equal(
            (0, 1, roots, aside),
            (deepest.Children.Count, deepest.Parent!.Children.Count, Scene.Roots.Count, aside.Children[0].Parent));
        Assert.Equal(aside.Children[0], grandchild.Parent);

        // One step less deep is allowed, and the deepest tree is taken apart whole.
        aside.SetParent(deepest.Parent!.Parent!.Parent);
        // The first root is the top of the chain, which now ends in the grandchild, exactly at the
        // limit.
        Scene.Roots[0].DestroyNow();
        Assert.True(grandchild.IsDestroyed);
    }

    [Fact]
    public void A_message_without_a_method_is_logged_and_the_next_one_is_delivered()
    {
        new SceneObject("a").Add<Probe>();
        // Post accepts the null name, and the error appears only on delivery.
        Messages.Post("a", null!, null);
        Messages.Post("a", "Note", "hello");

        RunFrame();

        Assert.Contains("a.hello", Host.Log);
        Assert.Single(Host.Errors);
    }

    /// <summary>
    /// Logs, from within its own wake, what searches of the scene can already reach.
    /// </summary>
    private sealed class Seeker : Component
    {
        protected override void OnWake() => EngineLog.Log(
            $"{Owner} sees {string.Join(' ', Scene.Roots)}, {Scene.Find("leaf")} and {Scene.Find<Probe>()?.Owner}");
    }
}
