/*
 * Tests how a world keeps released copies of a reusable prefab and hands them out again through
 * InstantiateReusing. The Flash component drives most cases: it starts, counts its updates down
 * and releases its own object, after which the tests look at PooledCount, object identity and the
 * shared log. Further cases cover copies that cannot be kept, scene loads, delayed removal and
 * drawing order. Tests that read the static log clear it first.
 */
using System.Numerics;
using Kestrune.Platform;
using Xunit;

namespace Kestrune.Tests.Platform;

public class WorldPoolTests
{
    /// <summary>An effect that lasts a few frames and then releases itself; it writes down its steps.</summary>
    private sealed class Flash : Component
    {
        /// <summary>
        /// Other writes here too, so the order of steps across both classes can be read from one
        /// list.
        /// </summary>
        public static readonly List<string> Log = new();
        public string label = "";
        public int frames = 3;
        /// <summary>
        /// Not reset by Start, so it counts how often this very component was started, across all
        /// uses of its object.
        /// </summary>
        public int starts;
        private int left;

        protected internal override void Start()
        {
            starts++;
            // Refilling the countdown here is what gives a reused copy its full life again;
            // without a new Start it would release itself on its first update.
            left = frames;
            Log.Add($"{label}:start");
        }

        protected internal override void Update()
        {
            Log.Add($"{label}:update");
            // With frames at 3, left goes 2, 1, 0 over three updates and the release comes in the
            // third. Start runs in the same frame as the first update, so a copy is back after
            // three frames.
            if (--left <= 0) world.Release(gameObject);
        }
    }

    private sealed class Other : Component
    {
        public string label = "";
        protected internal override void Update() => Flash.Log.Add($"{label}:update");
    }

    private static Prefab FlashTemplate(bool reusable, bool withChild = false) => new("Flash", w =>
    {
        var go = w.CreateObject("Flash");
        go.AddComponent<Flash>().label = "flash";
        // A child is added only to make the copy one that the world does not keep.
        if (withChild) w.CreateObject("spark", go.transform);
        return go;
    }) { Reusable = reusable };

    [Fact]
    public void A_released_copy_is_taken_again_placed_and_started_again_after_everything_made_before_it()
    {
        Flash.Log.Clear();
        var world = new World(1);
        var run = new HeadlessRunner(world);
        var template = FlashTemplate(reusable: true);
        var first = world.InstantiateReusing(template, new Vector3(1, 2, 0));
        world.CreateObject("b").AddComponent<Other>().label = "b";
        run.Frames(3);
        Assert.False(first.ActiveSelf);
        Assert.False(first.IsDestroyed);
        Assert.Equal(1, world.PooledCount);
        // Made while the first copy lies in the pool, so a reused copy that held on to its old
        // place would update before it.
        world.CreateObject("c").AddComponent<Other>().label = "c";

        var second = world.InstantiateReusing(template, new Vector3(-3, 1, 0));
        Assert.Same(first, second);
        Assert.Equal(0, world.PooledCount);
        Assert.True(second.activeInHierarchy);
        Assert.Equal(new Vector3(-3, 1, 0), second.transform.position);
        Flash.Log.Clear();
        run.Frame();
        // it starts again and, made last, updates last, as a new copy would
        Assert.Equal(new[] { "flash:start", "b:update", "c:update", "flash:update" }, Flash.Log);
        // A count of 2 shows that the same component was started again, not replaced by a new one.
        Assert.Equal(2, second.GetComponent<Flash>()!.starts);
        var found = new List<Flash>();
        world.FindObjectsOfType(found);
        Assert.Equal(new[] { second.GetComponent<Flash>() }, found);
    }

    [Fact]
    public void Copies_used_over_and_over_make_no_new_objects()
    {
        var world = new World(1);
        var run = new HeadlessRunner(world);
        var template = FlashTemplate(reusable: true);
        void Round()
        {
            // Even rounds take two copies and odd ones a single copy, and each lives three frames,
            // so at most 2 + 1 + 2 = 5 are in use together.
            for (int i = 0; i < 50; i++)
            {
                world.InstantiateReusing(template, new Vector3(i * 0.01f, 0, 0));
                if (i % 2 == 0) world.InstantiateReusing(template, Vector3.Zero);
                run.Frame();
            }
            // Lets the last copies run out and return, so the counts are taken with none in use.
            run.Frames(5);
        }
        Round();
        // The first round fills the pool; the counts after it are the level that later rounds must
        // not exceed.
        int objects = world.Objects.Count, components = world.ComponentCount, kept = world.PooledCount;
        Assert.InRange(kept, 2, 10);
        Round();
        Round();
        Assert.Equal(objects, world.Objects.Count);
        Assert.Equal(components, world.ComponentCount);
        Assert.Equal(kept, world.PooledCount);
    }

    [Theory]
    [InlineData(false, false)] // not a reusable template
    [InlineData(true, true)]   // an object with children is not kept
    public void A_copy_that_cannot_be_kept_is_removed_when_released(bool reusable, bool withChild)
    {
        var world = new World(1);
        var run = new HeadlessRunner(world);
        var template = FlashTemplate(reusable, withChild);
        var first = world.InstantiateReusing(template, Vector3.Zero);
        // One frame more than the three a copy needs to release itself.
        run.Frames(4);
        Assert.True(first.IsDestroyed);
        Assert.Equal(0, world.PooledCount);
        var second = world.InstantiateReusing(template, Vector3.Zero);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void A_scene_load_removes_the_kept_copies_and_the_next_one_is_new()
    {
        var world = new World(1);
        var run = new HeadlessRunner(world);
        world.Scenes.Register(0, "A", w => { w.CreateObject("a"); });
        world.Scenes.LoadSceneImmediate(0);
        var template = FlashTemplate(reusable: true);
        var first = world.InstantiateReusing(template, Vector3.Zero);
        run.Frames(4);
        Assert.Equal(1, world.PooledCount);
        world.Scenes.LoadSceneImmediate(0);
        Assert.True(first.IsDestroyed);
        Assert.Equal(0, world.PooledCount);
        var next = world.InstantiateReusing(template, Vector3.Zero);
        Assert.NotSame(first, next);
        run.Frame();
        // A single start confirms a fresh component; one carried over from the earlier copy would
        // show 2.
        Assert.Equal(1, next.GetComponent<Flash>()!.starts);
    }

    [Fact]
    public void A_removal_asked_for_later_does_not_strike_the_copy_once_it_is_used_again()
    {
        var world = new World(1);
        var run = new HeadlessRunner(world);
        var template = FlashTemplate(reusable: true);
        var first = world.InstantiateReusing(template, Vector3.Zero);
        // The removal is asked for during the first use and falls due only after the copy has been
        // released and taken again.
        GameObject.Destroy(first, 0.5f);
        run.Frames(4);
        var again = world.InstantiateReusing(template, Vector3.Zero);
        Assert.Same(first, again);
        // On top of the four frames already run, this carries the clock past the 0.5 second
        // deadline.
        run.Seconds(0.6f);
        Assert.False(again.IsDestroyed);
    }

    /// <summary>
    /// The Flash component makes the picture release itself after three frames. The optional
    /// collider is the only difference between the copy that is kept and the one that is removed.
    /// </summary>
    private static Prefab PictureTemplate(Sprite sprite, bool withVolume = false) => new("Picture", w =>
    {
        var go = w.CreateObject("Picture");
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        go.AddComponent<Flash>().label = "picture";
        if (withVolume) go.AddComponent<CircleCollider>().radius = 0.2f;
        return go;
    }) { Reusable = true };

    /// <summary>
    /// Builds a frame and lists the texture names in the order of its draw commands, so the tests
    /// give each texture its own name.
    /// </summary>
    private static List<string> DrawnNames(World world)
    {
        var frame = world.Rendering.Build();
        var names = new List<string>();
        foreach (var c in frame.Commands) names.Add(c.sprite!.texture.name);
        return names;
    }

    [Fact]
    public void A_kept_copy_with_a_picture_draws_after_the_pictures_made_before_it_is_used_again()
    {
        var world = new World(1);
        var run = new HeadlessRunner(world);
        var template = PictureTemplate(new Sprite(new Texture("kept", 4, 4)));
        var first = world.InstantiateReusing(template, Vector3.Zero);
        var before = world.CreateObject("before").AddComponent<SpriteRenderer>();
        before.sprite = new Sprite(new Texture("before", 4, 4));
        Assert.Equal(new[] { "kept", "before" }, DrawnNames(world));
        // Three frames take the picture's copy through its countdown and into the pool.
        run.Frames(3);
        Assert.Equal(1, world.PooledCount);
        // switched off while kept: it draws nothing
        Assert.Equal(new[] { "before" }, DrawnNames(world));
        var later = world.CreateObject("later").AddComponent<SpriteRenderer>();
        later.sprite = new Sprite(new Texture("later", 4, 4));
        var again = world.InstantiateReusing(template, new Vector3(1, 0, 0));
        Assert.Same(first, again);
        // at the same depth and order, a picture made later draws later: the kept copy now counts as the newest
        Assert.Equal(new[] { "before", "later", "kept" }, DrawnNames(world));
    }

    [Fact]
    public void A_copy_with_a_trigger_volume_is_removed_when_released()
    {
        var world = new World(1);
        var run = new HeadlessRunner(world);
        // The same template without the volume is kept, so the removal below comes down to the
        // collider.
        var template = PictureTemplate(new Sprite(new Texture("v", 4, 4)), withVolume: true);
        var first = world.InstantiateReusing(template, Vector3.Zero);
        run.Frames(4);
        Assert.True(first.IsDestroyed);
        Assert.Equal(0, world.PooledCount);
        Assert.NotSame(first, world.InstantiateReusing(template, Vector3.Zero));
    }
}
