/*
 * Tests how a world's frame picks and orders component callbacks. Small private components write
 * to a log as their steps run, a HeadlessRunner advances the world, and the tests compare the log
 * with the expected order. A randomised test compares the stored active-in-hierarchy flag with a
 * fresh walk up the parents after each change. The second class covers components created under a
 * switched-off parent. Both classes keep a static log of their own, so a test that reads it has to
 * clear it first.
 */
using Kestrune.Platform;
using Xunit;

namespace Kestrune.Tests.Platform;

/// <summary>
/// The frame loop calls Update and LateUpdate only on components whose class has them, worked out per class, and
/// keeps whether an object is active in the hierarchy up to date as objects are switched and moved.
/// </summary>
public class FrameLoopTests
{
    /// <summary>
    /// Shared by the private components and the tests; the instance that wrote an entry is told
    /// apart by its label.
    /// </summary>
    private static readonly List<string> log = new();

    private class Mover : Component
    {
        public string label = "";
        protected internal override void Update() => log.Add($"{label}:update");
    }

    /// <summary>Has no step of its own: it inherits the mover's.</summary>
    private sealed class InheritedMover : Mover { }

    private sealed class Follower : Component
    {
        public string label = "";
        protected internal override void LateUpdate() => log.Add($"{label}:late");
    }

    private sealed class Both : Component
    {
        public string label = "";
        protected internal override void Update() => log.Add($"{label}:update");
        protected internal override void LateUpdate() => log.Add($"{label}:late");
    }

    private sealed class Listener : Component
    {
        /// <summary>
        /// The body is empty on purpose: the table must report the callback because the class
        /// overrides it, whatever it does.
        /// </summary>
        protected internal override void OnTriggerExit(Collider other) { }
    }

    private sealed class Idle : Component { }

    [Fact]
    public void Each_class_is_known_by_the_steps_it_really_has()
    {
        Assert.Equal(ComponentCallbacks.Update, ComponentCallbackTable.Of(typeof(Mover)));
        Assert.Equal(ComponentCallbacks.Update, ComponentCallbackTable.Of(typeof(InheritedMover)));
        Assert.Equal(ComponentCallbacks.LateUpdate, ComponentCallbackTable.Of(typeof(Follower)));
        Assert.Equal(ComponentCallbacks.Update | ComponentCallbacks.LateUpdate, ComponentCallbackTable.Of(typeof(Both)));
        Assert.Equal(ComponentCallbacks.TriggerExit, ComponentCallbackTable.Of(typeof(Listener)));
        Assert.Equal(ComponentCallbacks.None, ComponentCallbackTable.Of(typeof(Idle)));
        // A platform component with no steps of its own must also give None, so the callbacks
        // declared on the base class do not count.
        Assert.Equal(ComponentCallbacks.None, ComponentCallbackTable.Of(typeof(CircleCollider)));
    }

    [Fact]
    public void Steps_run_in_creation_order_across_classes_and_skip_switched_off_components()
    {
        log.Clear();
        var world = new World(1);
        var runner = new HeadlessRunner(world);
        var a = world.CreateObject("a");
        a.AddComponent<Both>().label = "both";
        a.AddComponent<Idle>();
        var b = world.CreateObject("b");
        b.AddComponent<Follower>().label = "follower";
        b.AddComponent<InheritedMover>().label = "inherited";
        var c = world.CreateObject("c");
        var mover = c.AddComponent<Mover>();
        mover.label = "mover";
        runner.Frame();
        // All updates come before all late updates. Within each phase the order is that of
        // creation, not of class: the inherited mover on b runs before the mover on c.
        Assert.Equal(new[] { "both:update", "inherited:update", "mover:update", "both:late", "follower:late" }, log);

        log.Clear();
        // Two ways of being skipped are tried at once: b loses both its components through its
        // object, while c stays active and only its mover is disabled.
        b.SetActive(false);
        mover.enabled = false;
        runner.Frame();
        Assert.Equal(new[] { "both:update", "both:late" }, log);

        log.Clear();
        GameObject.Destroy(a);
        b.SetActive(true);
        mover.enabled = true;
        runner.Frame(); // a goes at the end of this frame
        runner.Frame();
        // The destroyed object still takes part in the first of the two frames, which logs five
        // entries (three updates, two late updates). Skipping those leaves the second frame, where
        // nothing of a remains.
        Assert.Equal(new[] { "inherited:update", "mover:update", "follower:late" }, log.Skip(5));
    }

    /// <summary>
    /// The slow reference answer: an object is active only if it and each ancestor are switched on
    /// themselves, so the first one found off decides.
    /// </summary>
    private static bool Walk(GameObject o)
    {
        for (var t = o.transform; t != null; t = t.parent)
            if (!t.gameObject.ActiveSelf) return false;
        return true;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Active_in_hierarchy_follows_every_switch_and_move(int seed)
    {
        var world = new World(seed);
        var rnd = new GameRandom(seed);
        var all = new List<GameObject>();
        for (int i = 0; i < 40; i++)
        {
            var go = world.CreateObject($"o{i}");
            // About two in three objects get a parent, picked from those already in the list, so
            // the starting trees cannot contain a cycle.
            if (i > 0 && rnd.Range(0, 3) > 0) go.transform.SetParent(all[rnd.Range(0, all.Count)].transform, false);
            all.Add(go);
        }
        for (int step = 0; step < 600; step++)
        {
            var o = all[rnd.Range(0, all.Count)];
            switch (rnd.Range(0, 3))
            {
                case 0:
                    o.SetActive(!o.ActiveSelf);
                    break;
                case 1:
                    var parent = all[rnd.Range(0, all.Count)];
                    bool descendant = false;
                    // Walks up from the chosen parent looking for o. The walk begins at the parent
                    // itself, so choosing o as its own parent is caught too; either case would
                    // close a loop and make the upward walks endless.
                    for (var t = parent.transform; t != null; t = t.parent) descendant |= t == o.transform;
                    if (!descendant) o.transform.SetParent(parent.transform, rnd.Range(0, 2) == 0);
                    break;
                default:
                    o.transform.SetParent(null);
                    break;
            }
            // All objects are checked, not just the changed one, because a switch or move affects
            // the whole subtree beneath it.
            foreach (var g in all)
                if (g.activeInHierarchy != Walk(g)) Assert.Fail($"step {step}: {g.name} should be {(Walk(g) ? "active" : "inactive")}");
        }
    }

    private sealed class EnableLog : Component
    {
        public readonly List<string> seen = new();
        /// <summary>
        /// Records the hierarchy state as seen inside the callback, which shows whether the flag
        /// was updated before the component was told.
        /// </summary>
        protected internal override void OnEnable() => seen.Add($"enable:{gameObject.activeInHierarchy}");
        protected internal override void OnDisable() => seen.Add($"disable:{gameObject.activeInHierarchy}");
    }

    [Fact]
    public void Switching_a_parent_tells_the_children_with_the_new_state_already_in_place()
    {
        var world = new World(1);
        var root = world.CreateObject("root");
        var child = world.CreateObject("child", root.transform);
        var grandChild = world.CreateObject("grandChild", child.transform);
        var log = grandChild.AddComponent<EnableLog>();
        root.SetActive(false);
        Assert.False(grandChild.activeInHierarchy);
        child.SetActive(false);
        root.SetActive(true);
        Assert.False(grandChild.activeInHierarchy); // its own parent is still off
        child.SetActive(true);
        Assert.True(grandChild.activeInHierarchy);
        // Adding the component gives the first entry and switching root off the second. Switching
        // child off, then root on, logs nothing because the grandchild stays inactive throughout;
        // only child coming back on gives the third.
        Assert.Equal(new[] { "enable:True", "disable:False", "enable:True" }, log.seen);
    }
}

/// <summary>
/// Checks that components created under a switched-off parent take no steps until it is switched
/// on, and then begin in the very next frame.
/// </summary>
public class StartPhaseTests
{
    private static readonly List<string> log = new();

    private class Starter : Component
    {
        protected internal override void Start() => log.Add("start");
    }

    /// <summary>Only its base class starts.</summary>
    private sealed class InheritedStarter : Starter { }

    private sealed class Stepper : Component
    {
        protected internal override void Update() => log.Add("update");
    }

    private sealed class Late : Component
    {
        protected internal override void LateUpdate() => log.Add("late");
    }

    [Theory]
    [InlineData(typeof(Starter), "start")]
    [InlineData(typeof(InheritedStarter), "start")]
    [InlineData(typeof(Stepper), "update")]
    [InlineData(typeof(Late), "late")]
    public void A_component_made_switched_off_takes_its_first_steps_the_frame_after_it_is_switched_on(Type kind, string first)
    {
        log.Clear();
        var world = new World(1);
        var run = new HeadlessRunner(world);
        var holder = world.CreateObject("holder");
        holder.SetActive(false);
        var obj = world.CreateObject("obj", holder.transform);
        // The instance is created from the type given by the test case, so the kinds need a
        // parameterless constructor.
        obj.AddComponent((Component)Activator.CreateInstance(kind)!);
        // pictures made beside it wait for nothing
        obj.AddComponent<SpriteRenderer>();
        run.Frames(3);
        Assert.Empty(log);
        holder.SetActive(true);
        run.Frame();
        // Distinct folds repeated entries, so this checks only which step ran; the count below
        // checks how often.
        Assert.Equal(first, Assert.Single(log.Distinct()));
        run.Frame();
        // After two active frames Start has run once in total, while Update or LateUpdate has run
        // once per frame, giving 2.
        Assert.Equal(kind == typeof(Starter) || kind == typeof(InheritedStarter) ? 1 : 2, log.Count);
    }
}
