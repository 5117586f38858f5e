/*
 * Checks the life of three kinds of singleton: plain objects, objects with init and uninit hooks,
 * and scene components. Asking for a component instance finds one already in the scene or creates
 * one on a new root object named after the type with a leading underscore. The component tests
 * then load scenes, destroy objects and run frames to see whether the instance survives, ends or
 * is replaced. The nested types record what they see in their callbacks, because several rules
 * hold only during waking or destruction.
 */
using KivEngine;
using KivTesting;

namespace KivLib.Tests;

// A singleton is never reset, so each test has a type of its own.
public sealed class SingletonTests : EngineTest
{
    [Fact]
    public void Threads_that_ask_at_once_get_one_instance()
    {
        var seen = new Slow[8];
        // The barrier releases all eight threads together, and the 20 ms constructor of the type
        // keeps the first creation open long enough for the others to arrive during it.
        using var start = new Barrier(seen.Length);
        List<Thread> threads = [.. seen.Select((_, i) => new Thread(() =>
        {
            start.SignalAndWait();
            seen[i] = Slow.Instance;
        }))];

        threads.ForEach(thread => thread.Start());
        threads.ForEach(thread => thread.Join());

        Assert.NotNull(Assert.Single(seen.Distinct()));
    }

    /// <summary>
    /// The exception arrives as thrown, not wrapped in another type, and the failure is not
    /// remembered, so the second request constructs the object.
    /// </summary>
    [Fact]
    public void A_failed_construction_reaches_the_caller_and_is_tried_again()
    {
        Assert.Throws<TimeoutException>(() => FailsOnce.Instance);
        Assert.NotNull(FailsOnce.Instance);
    }

    /// <summary>
    /// The second Init runs its hook again although the flag is already true. A hook that must act
    /// only once has to check the flag itself.
    /// </summary>
    [Fact]
    public void The_hooks_run_before_the_flag_changes_and_on_every_call()
    {
        Hooked.Instance.Init();
        Hooked.Instance.Init();
        Hooked.Instance.Uninit();

        Assert.Equal(["init False", "init True", "uninit True"], Hooked.Instance.Calls);
        Assert.False(Hooked.Instance.IsInited);
    }

    /// <summary>
    /// The created component sits on its own root, which the load leaves in place, whereas the
    /// found one goes with its scene and is not recreated when asked for again. The instance can
    /// already be read inside OnInit.
    /// </summary>
    [Fact]
    public void A_component_that_had_to_be_created_survives_a_scene_load_and_one_that_was_found_does_not()
    {
        AddBuiltIn("next.scene", "{}");
        Found placed = new SceneObject("placed").Add<Found>();
        Created created = Created.Instance!;
        Assert.Same(placed, Found.Instance);

        Assert.True(Scene.Load("next"));

        Assert.Same(created, Created.Instance);
        Assert.Same(created, created.SeenOnInit);
        Assert.Same(created.Owner, Assert.Single(Scene.Roots));
        Assert.Equal("_Created", created.Owner.Name);
        Assert.Null(Found.Instance);
    }

    /// <summary>
    /// The asker comes first in the scene and asks while it wakes, before the placed component's
    /// turn. It must still get that one; the final list of roots shows that no extra "_Placed"
    /// object was created.
    /// </summary>
    [Fact]
    public void A_singleton_placed_in_a_scene_is_the_one_that_an_earlier_object_of_it_finds_as_it_wakes()
    {
        AddBuiltIn("placed.scene", """
            {"children": [
              {"name": "asker", "components": [{"type": "KivLib.Tests.SingletonTests+Asker"}]},
              {"name": "placed", "components": [{"type": "KivLib.Tests.SingletonTests+Placed"}]}
            ]}
            """);

        Assert.True(Scene.Load("placed"));
        RunFrame();

        Placed placed = Scene.Find("placed")!.Get<Placed>()!;
        Assert.Same(placed, Scene.Find("asker")!.Get<Asker>()!.Seen);
        Assert.Same(placed, Placed.Instance);
        Assert.Equal(["asker", "placed"], Scene.Roots.Select(root => root.Name));
    }

    /// <summary>
    /// Destroying the second component also destroys the held one, and adding a third does not
    /// revive the singleton. While the second is going, the instance is still the held one.
    /// </summary>
    [Fact]
    public void Destroying_any_component_of_the_type_ends_the_singleton_for_good()
    {
        Doubled held = Doubled.Instance!;
        Doubled second = new SceneObject("second").Add<Doubled>();

        second.Destroy();
        RunFrame();
        new SceneObject("third").Add<Doubled>();

        Assert.Same(held, second.SeenBeforeDestroy);
        Assert.True(held.IsDestroyed);
        Assert.Null(Doubled.Instance);
    }

    /// <summary>
    /// Each case has its own type because a destroyed singleton of this kind stays null afterwards.
    /// In the last case nobody reads the instance until the component's own destruction callback
    /// does.
    /// </summary>
    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    [InlineData("scene load")]
    [InlineData("scene load, never asked for")]
    public void The_singleton_being_destroyed_answers_for_itself_and_none_is_made_in_its_place(string how)
    {
        AddBuiltIn("after.scene", "{}");
        switch (how)
        {
            case "component":
                DestroyAndCheck(DiesAlone.Instance!, held => held.Destroy());
                break;
            case "object":
                DestroyAndCheck(DiesWithItsObject.Instance!, held => held.Owner.Destroy());
                break;
            case "scene load":
                // Placed by hand, since an instance created on request would survive the scene
                // load.
                new SceneObject("placed").Add<DiesWithItsScene>();
                DestroyAndCheck(DiesWithItsScene.Instance!, _ => Assert.True(Scene.Load("after")));
                break;
            default:
                var placed = new SceneObject("placed").Add<DiesUnasked>();
                DestroyAndCheck(placed, _ => Assert.True(Scene.Load("after")));
                break;
        }
    }

    /// <summary>
    /// Plain does not derive from the singleton class, so its destruction does not end the
    /// singleton. The next request passes over the destroyed component and creates another.
    /// </summary>
    [Fact]
    public void A_destroyed_component_of_a_type_that_is_no_singleton_itself_counts_as_none()
    {
        Plain first = KivMonoSingleton<Plain>.Instance!;
        first.Owner.DestroyNow();

        Plain next = KivMonoSingleton<Plain>.Instance!;

        Assert.NotSame(first, next);
        Assert.False(next.IsDestroyed);
        Assert.Equal("_Plain", next.Owner.Name);
    }

    /// <summary>
    /// Runs one way of destroying, then a frame so that it takes effect, and checks that the
    /// component saw itself as the instance and that nothing replaced it.
    /// </summary>
    private void DestroyAndCheck<T>(T held, Action<T> destroy)
        where T : Dying<T>
    {
        destroy(held);
        RunFrame();

        Assert.Same(held, held.SeenBeforeDestroy);
        // A replacement would have been initialised too and raised this count to 2.
        Assert.Equal(1, Dying<T>.Wakings);
        Assert.Null(Dying<T>.Instance);
        Assert.DoesNotContain(Scene.Roots, root => root.Components.OfType<T>().Any());
        // Destroying only the component leaves its underscore-named object behind, so one root is
        // expected. If the owner is destroyed, none is.
        Assert.Equal(held.Owner.IsDestroyed ? 0 : 1, Scene.Roots.Count(root => root.Name == $"_{typeof(T).Name}"));
    }

    private sealed class Plain : Component;

    private sealed class Slow : KivSingleton<Slow>
    {
        public Slow() => Thread.Sleep(20);
    }

    private sealed class FailsOnce : KivSingleton<FailsOnce>
    {
        /// <summary>
        /// Static, so that the count outlasts the failed construction and lets the second attempt
        /// through.
        /// </summary>
        private static int _attempts;

        public FailsOnce()
        {
            if (_attempts++ == 0)
            {
                throw new TimeoutException();
            }
        }
    }

    private sealed class Hooked : KivSingletonCreator<Hooked>
    {
        public List<string> Calls { get; } = [];

        protected override void onInit() => Calls.Add($"init {IsInited}");

        protected override void onUninit() => Calls.Add($"uninit {IsInited}");
    }

    private sealed class Found : KivMonoSingleton<Found>;

    private sealed class Placed : KivMonoSingleton<Placed>;

    private sealed class Asker : Component
    {
        public Placed? Seen { get; private set; }

        /// <summary>
        /// Asks during waking, the moment at which a component later in the scene may not have
        /// woken yet.
        /// </summary>
        protected override void OnWake() => Seen = Placed.Instance;
    }

    private sealed class Created : KivMonoSingleton<Created>
    {
        public Created? SeenOnInit { get; private set; }

        protected override void OnInit() => SeenOnInit = Instance;
    }

    /// <summary>
    /// Static members of a generic class exist once per type argument, so each dying type has its
    /// own count of wakings.
    /// </summary>
    private abstract class Dying<T> : KivMonoSingleton<T>
        where T : Dying<T>
    {
        public static int Wakings { get; private set; }

        public T? SeenBeforeDestroy { get; private set; }

        protected override void OnInit() => Wakings++;

        protected override void OnDestroyBefore() => SeenBeforeDestroy = Instance;
    }

    private sealed class DiesAlone : Dying<DiesAlone>;

    private sealed class DiesWithItsObject : Dying<DiesWithItsObject>;

    private sealed class DiesWithItsScene : Dying<DiesWithItsScene>;

    private sealed class DiesUnasked : Dying<DiesUnasked>;

    private sealed class Doubled : KivMonoSingleton<Doubled>
    {
        public Doubled? SeenBeforeDestroy { get; private set; }

        protected override void OnDestroyBefore() => SeenBeforeDestroy = Instance;
    }
}
