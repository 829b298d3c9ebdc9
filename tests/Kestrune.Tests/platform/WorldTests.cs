/*
 * Checks how a World and its objects behave, with a HeadlessRunner stepping time in the tests
 * where frames matter. Those tests build a world, attach a runner, create objects, advance by
 * frames or seconds, then compare lookups or logged events with what is expected. Small nested
 * components write to lists, and the order of the entries proves the order of the callbacks. Two
 * of the lists are static because their components are created inside prefab delegates, so a test
 * must clear them before relying on their content. Transform maths, path lookup, nested waking and
 * the random source are checked without stepping frames.
 */
using System.Collections;
using System.Numerics;
using Kestrune.Platform;
using Xunit;

namespace Kestrune.Tests.Platform;

public class WorldTests
{
    private sealed class Recorder : Component
    {
        public static readonly List<string> Events = new();
        public string label = "";
        protected internal override void Awake() => Events.Add($"{label}:awake");
        protected internal override void Start() => Events.Add($"{label}:start");
        protected internal override void Update() => Events.Add($"{label}:update");
        protected internal override void LateUpdate() => Events.Add($"{label}:late");
        protected internal override void OnDestroy() => Events.Add($"{label}:destroy");
    }

    private sealed class WaitingOwner : Component
    {
        public readonly List<string> log = new();
        protected internal override void Update() => log.Add($"update@{world.frameCount}");
        public IEnumerator WaitThenLog(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            log.Add($"resumed@{world.frameCount}");
        }
    }

    [Fact]
    public void Frame_runs_start_before_update_and_late_update_after()
    {
        Recorder.Events.Clear();
        var world = new World(1);
        var runner = new HeadlessRunner(world);
        var go = world.CreateObject("a");
        var prefab = new Prefab("r", w =>
        {
            var o = w.CreateObject("r");
            // The label is set after AddComponent returns, yet the test expects "r:awake" and not
            // ":awake". That holds only if Awake waits until the prefab's delegate has finished
            // building the object.
            o.AddComponent<Recorder>().label = "r";
            return o;
        });
        // The copy hangs under "a", so destroying "a" further down must take it along: that is
        // what yields "r:destroy" and the failed lookup of "r".
        world.Instantiate(prefab, Vector3.Zero, Quaternion.Identity, go.transform);
        Assert.Equal(new[] { "r:awake" }, Recorder.Events);
        runner.Frame();
        Assert.Equal(new[] { "r:awake", "r:start", "r:update", "r:late" }, Recorder.Events);
        GameObject.Destroy(go);
        runner.Frame();
        Assert.Equal("r:destroy", Recorder.Events[^1]);
        Assert.Null(world.FindByName("r"));
    }

    [Fact]
    public void Routine_wait_ends_after_that_frames_updates()
    {
        var world = new World(1);
        var runner = new HeadlessRunner(world, 0.1f);
        var owner = world.CreateObject("o").AddComponent<WaitingOwner>();
        runner.Frame(); // frame 1: start + update
        owner.StartCoroutine(owner.WaitThenLog(0.25f));
        runner.Frames(3); // frames 2, 3, 4 -> time 0.4 >= 0.1 + 0.25 at frame 4
        // "update@4" stands before "resumed@4": the wait is checked after the updates of the same
        // frame. Resuming before the updates would swap the last two entries.
        Assert.Equal(new[] { "update@1", "update@2", "update@3", "update@4", "resumed@4" }, owner.log);
    }

    [Fact]
    public void Routines_stop_with_their_owner_and_when_it_is_deactivated()
    {
        var world = new World(1);
        var runner = new HeadlessRunner(world);
        var a = world.CreateObject("a").AddComponent<WaitingOwner>();
        var b = world.CreateObject("b").AddComponent<WaitingOwner>();
        a.StartCoroutine(a.WaitThenLog(0.1f));
        b.StartCoroutine(b.WaitThenLog(0.1f));
        GameObject.Destroy(a.gameObject);
        b.gameObject.SetActive(false);
        // One second is far beyond the 0.1 s wait, so a routine that survived would have logged by
        // now. A shorter run could pass without proving anything.
        runner.Seconds(1f);
        Assert.DoesNotContain(a.log, l => l.StartsWith("resumed"));
        Assert.DoesNotContain(b.log, l => l.StartsWith("resumed"));
    }

    [Fact]
    public void Transform_parenting_composes_position_rotation_and_scale()
    {
        var world = new World(1);
        world.MakeCurrent();
        var parent = world.CreateObject("p");
        parent.transform.localPosition = new Vector3(1, 2, 0);
        parent.transform.localEulerZ = 90;
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = world.CreateObject("c", parent.transform);
        child.transform.localPosition = new Vector3(1, 0, 0);
        // The child's local (1, 0, 0) is scaled by 2 to (2, 0, 0), turned 90 degrees about Z to
        // (0, 2, 0), then moved by (1, 2, 0) to (1, 4, 0).
        var p = child.transform.position;
        Assert.Equal(1f, p.X, 4);
        Assert.Equal(4f, p.Y, 4);
        Assert.Equal(90f, child.transform.eulerZ, 3);
        // With true the world pose is kept, so the child's own scale has to take over the factor 2
        // it had from its parent.
        child.transform.SetParent(null, true);
        Assert.Equal(1f, child.transform.position.X, 4);
        Assert.Equal(4f, child.transform.position.Y, 4);
        Assert.Equal(2f, child.transform.localScale.X, 4);
    }

    [Fact]
    public void Delayed_destroy_and_find_by_tag_and_name()
    {
        var world = new World(1);
        var runner = new HeadlessRunner(world);
        var a = world.CreateObject("ball");
        a.tag = "Sphere";
        var b = world.CreateObject("ball2");
        b.tag = "Sphere";
        // Being inactive hides "ball2" from both tag lookups, which leaves "ball" as the single
        // match.
        b.SetActive(false);
        Assert.Same(a, GameObject.FindWithTag("Sphere"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Sphere"));
        GameObject.Destroy(a, 0.5f);
        // The two runs stop at about 0.45 s and 0.55 s, either side of the 0.5 s delay, with room
        // for whole frame steps.
        runner.Seconds(0.45f);
        Assert.NotNull(GameObject.Find("ball"));
        runner.Seconds(0.1f);
        Assert.Null(GameObject.Find("ball"));
    }

    [Fact]
    public void Scene_load_replaces_objects_except_survivors()
    {
        var world = new World(1);
        var runner = new HeadlessRunner(world);
        world.Scenes.Register(0, "Title", w => w.CreateObject("title"));
        world.Scenes.Register(1, "Map", w => w.CreateObject("map"));
        world.Scenes.LoadSceneImmediate(0);
        var keep = world.CreateObject("services");
        GameObject.DontDestroyOnLoad(keep);
        // Unlike the immediate load above, this one is only requested here: "title" can still be
        // found until the next frame makes the swap.
        world.Scenes.LoadScene("Map");
        Assert.NotNull(GameObject.Find("title"));
        runner.Frame();
        Assert.Null(GameObject.Find("title"));
        Assert.NotNull(GameObject.Find("map"));
        Assert.NotNull(GameObject.Find("services"));
        Assert.Equal(1, world.Scenes.activeSceneIndex);
        Assert.Equal("Map", world.Scenes.activeSceneName);
    }

    [Fact]
    public void Seeded_random_source_repeats_and_stays_in_range()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 1000; i++)
        {
            int x = a.Range(0, 5);
            Assert.Equal(x, b.Range(0, 5));
            Assert.InRange(x, 0, 4);
            float f = a.Range(4f, 7f);
            // The result is not needed, but the draw is: without it b would fall one number behind
            // a and the next integer comparison would be between different draws.
            b.Range(4f, 7f);
            Assert.InRange(f, 4f, 7f);
        }
    }
}

public class TransformFindTests
{
    /// <summary>
    /// The tree is root &gt; a &gt; b &gt; c, with "ab" and an object with an empty name beside
    /// "a". Names must match whole, so "a/bc" does not stop at "b". Empty parts count as names: ""
    /// finds the unnamed child, "/a" goes into that child and finds no "a" there, and "a//b" and
    /// "a/b/" fail because "a" and "b" have no unnamed child.
    /// </summary>
    [Theory]
    [InlineData("a", "a")]
    [InlineData("a/b", "b")]
    [InlineData("a/b/c", "c")]
    [InlineData("ab", "ab")]
    [InlineData("a/bc", null)]
    [InlineData("b", null)]
    [InlineData("a/b/", null)]
    [InlineData("a//b", null)]
    [InlineData("", "")]
    [InlineData("/a", null)]
    public void A_path_of_names_leads_child_by_child(string path, string? found)
    {
        var world = new World(1);
        var root = world.CreateObject("root").transform;
        var a = world.CreateObject("a", root).transform;
        world.CreateObject("ab", root);
        world.CreateObject("", root);
        var b = world.CreateObject("b", a).transform;
        world.CreateObject("c", b);
        var t = root.Find(path);
        Assert.Equal(found, t?.gameObject.name);
    }
}

public class InstantiateWakeTests
{
    private static readonly List<string> woke = new();

    private sealed class Waker : Component
    {
        public string label = "";
        public Prefab? inner;
        protected internal override void Awake()
        {
            // Logged before the nested Instantiate, so an outer label comes ahead of the labels it
            // causes.
            woke.Add(label);
            // a component that makes more while it wakes: those wake inside, before the rest of this batch
            if (inner != null) world.Instantiate(inner);
        }
    }

    /// <summary>
    /// Builds a prefab with several Wakers on one object. Only the first gets the inner prefab, so
    /// the nested batch falls between "a0" and "a1" and its position shows in the log.
    /// </summary>
    private static Prefab Template(string name, Prefab? inner = null, int parts = 2) => new(name, w =>
    {
        var go = w.CreateObject(name);
        for (int i = 0; i < parts; i++)
        {
            var c = go.AddComponent<Waker>();
            c.label = $"{name}{i}";
            if (i == 0) c.inner = inner;
        }
        return go;
    });

    [Fact]
    public void Templates_made_while_waking_wake_inside_the_outer_batch_in_creation_order_every_time()
    {
        var world = new World(1);
        var innermost = Template("c");
        var middle = Template("b", innermost);
        var outer = Template("a", middle);
        // Repeated in the same world, so that anything a nested batch left behind would disturb
        // the order in a later round.
        for (int round = 0; round < 3; round++)
        {
            woke.Clear();
            world.Instantiate(outer);
            // a0 wakes and makes b; b0 wakes and makes c; c0 and c1 finish that batch, then b1
            // ends the middle one and a1 the outer one.
            Assert.Equal(new[] { "a0", "b0", "c0", "c1", "b1", "a1" }, woke);
        }
    }
}
