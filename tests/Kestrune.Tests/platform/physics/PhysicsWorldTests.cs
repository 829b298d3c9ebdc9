/*
 * Small worlds are stepped frame by frame here, and the contact calls their objects hear are
 * compared with the exact calls expected. NewWorld supplies a world with its runner, Ball places
 * circles that each carry a ContactLog, and Calls reads a ball's log back. Moving or switching a
 * volume takes effect in the contacts at the next runner.Frame(), so the tests change the scene,
 * run a frame and then look at the logs, AreTouching and ContactCount. Later tests change the
 * scene from inside the callbacks, check turned, scaled and offset shapes, and hold the grid
 * against a comparison of every pair.
 */
using System.Numerics;
using Kestrune.Platform;
using Xunit;

namespace Kestrune.Tests.Platform.Physics;

public class PhysicsWorldTests
{
    /// <summary>Writes every contact call it gets as "enter:other@frame" or "exit:other@frame".</summary>
    private sealed class ContactLog : Component
    {
        /// <summary>
        /// Entries stay in the order the calls came, and each carries its frame, so comparing the
        /// whole list pins down the order, the step and the absence of extra calls.
        /// </summary>
        public readonly List<string> calls = new();
        /// <summary>
        /// Runs inside the contact call itself, which lets a test change the world in the middle of
        /// a trigger step; left null, the component only logs.
        /// </summary>
        public Action<Collider>? onEnter;
        protected internal override void OnTriggerEnter(Collider other)
        {
            // Logged before the hook runs, so the entry is kept whatever the hook does to either
            // object.
            calls.Add($"enter:{other.name}@{world.frameCount}");
            onEnter?.Invoke(other);
        }
        protected internal override void OnTriggerExit(Collider other) => calls.Add($"exit:{other.name}@{world.frameCount}");
    }

    /// <summary>
    /// Each test starts from a fresh world, so its first Frame() is frame 1 and the "@" numbers
    /// below can be counted off from the Frame and Frames calls.
    /// </summary>
    private static (World world, HeadlessRunner runner) NewWorld()
    {
        var world = new World(1);
        return (world, new HeadlessRunner(world));
    }

    /// <summary>
    /// With the default radius two balls touch up to 0.5 between centres, plus the contact
    /// tolerance. The order of creation matters to callers: contacts are told by the older volume
    /// first, and the older one's object hears before the other.
    /// </summary>
    private static CircleCollider Ball(World world, string name, float x, float y, float radius = 0.25f)
    {
        var go = world.CreateObject(name);
        go.tag = "Sphere";
        go.transform.position = new Vector3(x, y, 0);
        var c = go.AddComponent<CircleCollider>();
        c.radius = radius;
        go.AddComponent<ContactLog>();
        return c;
    }

    /// <summary>
    /// Gives the log of one ContactLog only; tests that add further listeners to the same object
    /// must keep their own references to them.
    /// </summary>
    private static List<string> Calls(Collider c) => c.GetComponent<ContactLog>()!.calls;

    [Fact]
    public void Contact_start_and_end_reach_every_active_component_of_both_objects()
    {
        var (world, runner) = NewWorld();
        var a = Ball(world, "a", 0, 0);
        var b = Ball(world, "b", 3, 0);
        var second = a.gameObject.AddComponent<ContactLog>();
        var off = a.gameObject.AddComponent<ContactLog>();
        // Switched off before the first frame, so its empty log shows that a disabled component is
        // passed over while its neighbours on the same object are told.
        off.enabled = false;
        Collider? seen = null;
        second.onEnter = o => seen = o;

        runner.Frame();
        Assert.Empty(Calls(a));
        // The distance drops from 3 to 0.4, under the 0.5 the two radii add up to, so the contact
        // starts in frame 2.
        b.transform.position = new Vector3(0.4f, 0, 0);
        runner.Frame();
        Assert.Equal(new[] { "enter:b@2" }, Calls(a));
        Assert.Equal(new[] { "enter:b@2" }, second.calls);
        Assert.Empty(off.calls);
        Assert.Equal(new[] { "enter:a@2" }, Calls(b));
        Assert.Same(b, seen);
        Assert.Equal("Sphere", seen!.tag);
        Assert.True(world.Physics.AreTouching(a, b));

        runner.Frames(3); // staying in contact raises nothing more
        Assert.Single(Calls(a));
        // Frames 3 to 5 have gone by in contact; at 0.6 the balls are clear of each other, and
        // frame 6 tells the end once to each side.
        b.transform.position = new Vector3(0.6f, 0, 0);
        runner.Frame();
        Assert.Equal(new[] { "enter:b@2", "exit:b@6" }, Calls(a));
        Assert.Equal(new[] { "enter:a@2", "exit:a@6" }, Calls(b));
        Assert.False(world.Physics.AreTouching(a, b));
        Assert.Equal(0, world.Physics.ContactCount);
    }

    /// <summary>
    /// The radii add up to 0.5. A gap of 0.000005 still counts as contact and one of 0.0001 does
    /// not, so the tolerance is held between the two; at x near 1.75 floats lie about 0.0000001
    /// apart, fine enough to keep both gaps.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.5f + 5e-6f, true)]
    [InlineData(0.5f + 1e-4f, false)]
    [InlineData(0.49f, true)]
    public void Balls_exactly_touching_are_in_contact(float distance, bool touching)
    {
        var (world, runner) = NewWorld();
        var a = Ball(world, "a", 1.25f, -2f);
        var b = Ball(world, "b", 1.25f + distance, -2f);
        runner.Frame();
        Assert.Equal(touching, world.Physics.AreTouching(a, b));
        Assert.Equal(touching ? 1 : 0, Calls(b).Count);
    }

    [Fact]
    public void Balls_half_a_unit_apart_along_a_path_touch_despite_rounding()
    {
        // Neighbours of a chain are placed 0.5 apart along a slanted path by float arithmetic;
        // some of these placements end up a little more than 0.5 apart, and they must still touch.
        var (world, runner) = NewWorld();
        var start = new Vector3(-5.3f, 2.9f, 0);
        // Unit length, so a step of s along it is a distance of s, and the two balls are meant to
        // be exactly 0.5 apart before rounding.
        var dir = Vector3.Normalize(new Vector3(0.37f, -0.81f, 0));
        var a = Ball(world, "a", 0, 0);
        var b = Ball(world, "b", 0, 0);
        int beyondHalf = 0;
        for (int k = 0; k < 80; k++)
        {
            float s = 0.137f * k;
            var pa = start + dir * s;
            var pb = start + dir * (s + 0.5f);
            float dx = pb.X - pa.X, dy = pb.Y - pa.Y;
            // Counts the placements whose computed distance really exceeds 0.5. Without at least
            // one of them, the test would pass even with no tolerance at all.
            if (dx * dx + dy * dy > 0.5f * 0.5f) beyondHalf++;
            a.transform.position = pa;
            b.transform.position = pb;
            runner.Frame();
            Assert.True(world.Physics.AreTouching(a, b), $"at {s} along the path");
        }
        Assert.True(beyondHalf > 0, "the sample should include placements rounded beyond 0.5");
        // A contact lost for even one of the 80 frames would have added an exit and a second enter
        // to this log.
        Assert.Single(Calls(a)); // one contact all along
    }

    /// <summary>
    /// The first two ways can be undone, and the test goes on to switch the volume back on for
    /// them; the two destroying ways end with the silent check.
    /// </summary>
    public enum SwitchOff { DisableCollider, DeactivateObject, DestroyObject, DestroyCollider }

    [Theory]
    [InlineData(SwitchOff.DisableCollider)]
    [InlineData(SwitchOff.DeactivateObject)]
    [InlineData(SwitchOff.DestroyObject)]
    [InlineData(SwitchOff.DestroyCollider)]
    public void Switching_a_volume_off_ends_its_contacts_without_calls(SwitchOff how)
    {
        var (world, runner) = NewWorld();
        var a = Ball(world, "a", 0, 0);
        var b = Ball(world, "b", 0.3f, 0);
        // Fetched while b is still whole, so that reading the log later does not rest on a lookup
        // through a destroyed collider.
        var bLog = b.GetComponent<ContactLog>()!;
        runner.Frame();
        Assert.Single(Calls(a));
        switch (how)
        {
            case SwitchOff.DisableCollider: b.enabled = false; break;
            case SwitchOff.DeactivateObject: b.gameObject.SetActive(false); break;
            case SwitchOff.DestroyObject: GameObject.Destroy(b.gameObject); break;
            case SwitchOff.DestroyCollider: Component.Destroy(b); break;
        }
        // Frames 2 and 3 pass with the volume off. Both logs must still hold only the enter of
        // frame 1: neither the volume switched off nor the one left behind is told of an end.
        runner.Frames(2);
        Assert.Equal(new[] { "enter:b@1" }, Calls(a));
        Assert.Equal(new[] { "enter:a@1" }, bLog.calls);
        Assert.Equal(0, world.Physics.ContactCount);

        if (how == SwitchOff.DisableCollider || how == SwitchOff.DeactivateObject)
        {
            // Switched on again while still overlapping: the contact starts afresh.
            if (how == SwitchOff.DisableCollider) b.enabled = true; else b.gameObject.SetActive(true);
            // This is frame 4. The old contact was dropped and not merely paused, so both sides
            // get a new enter although neither ball has moved.
            runner.Frame();
            Assert.Equal(new[] { "enter:b@1", "enter:b@4" }, Calls(a));
            Assert.Equal(new[] { "enter:a@1", "enter:a@4" }, bLog.calls);
        }
    }

    [Fact]
    public void A_contact_forgotten_while_being_told_starts_when_its_volume_is_back_on_the_next_step()
    {
        // The next step finds the same volumes touching the same neighbours as the step before; the contact the
        // callbacks switched off in between was never told, so it starts now.
        var (world, runner) = NewWorld();
        var a = Ball(world, "a", 0, 0);
        var b = Ball(world, "b", 0.3f, 0);
        var c = Ball(world, "c", -0.3f, 0);
        a.GetComponent<ContactLog>()!.onEnter = other =>
        {
            // Both contacts are found in the same step, and b is older than c, so a hears of b
            // first. Switching c off at that moment drops the contact of a and c before its turn
            // to be told.
            if (other == b) c.enabled = false;
        };
        runner.Frame();
        Assert.Equal(new[] { "enter:b@1" }, Calls(a));
        Assert.Empty(Calls(c));
        Assert.False(world.Physics.AreTouching(a, c));
        c.enabled = true;
        // Only c's contact is told in frame 2; that of a and b has lasted since frame 1 and stays
        // quiet.
        runner.Frame();
        Assert.Equal(new[] { "enter:b@1", "enter:c@2" }, Calls(a));
        Assert.Equal(new[] { "enter:a@2" }, Calls(c));
        Assert.True(world.Physics.AreTouching(a, c));
        runner.Frame();
        Assert.Equal(2, Calls(a).Count);
        // The two are a with b and a with c; b and c lie 0.6 apart and do not meet.
        Assert.Equal(2, world.Physics.ContactCount);
    }

    private sealed class Spawner : Component
    {
        public CircleCollider? made;
        public long madeInFrame;
        protected internal override void Update()
        {
            // Keeps it to one ball, as Update comes round again in the second frame.
            if (made != null) return;
            made = Ball(world, "late", 0.1f, 0);
            madeInFrame = world.frameCount;
        }
    }

    [Fact]
    public void A_volume_made_during_a_frame_takes_part_from_the_next_step()
    {
        var (world, runner) = NewWorld();
        var a = Ball(world, "a", 0, 0);
        var spawner = world.CreateObject("spawner").AddComponent<Spawner>();
        runner.Frame(); // the spawner's first Update makes the ball, after this frame's trigger step
        // Shows that the ball already existed in frame 1, so a's empty log comes from the order
        // within the frame and not from a missing ball.
        Assert.Equal(1, spawner.madeInFrame);
        Assert.Empty(Calls(a));
        runner.Frame();
        Assert.Equal(new[] { "enter:late@2" }, Calls(a));
    }

    /// <summary>
    /// The flying ball lands 0.45 from both the item and the chain ball, which are 0.9 apart and so
    /// never meet. The item is older than the chain ball, so its contact is told first, and
    /// destroying the flying ball there cancels the one still waiting.
    /// </summary>
    [Fact]
    public void Both_objects_hear_of_a_contact_even_when_the_first_callback_destroys_the_other()
    {
        // An item (older) removes the flying ball it caught; the ball still gets its own call for that contact,
        // but not for a second contact of the same step.
        var (world, runner) = NewWorld();
        var item = Ball(world, "item", 0, 0);
        var chainBall = Ball(world, "chain", 0.9f, 0);
        var flying = Ball(world, "flying", 0.45f, 5f);
        // Kept from before the callback destroys its object, since the call that follows the
        // destruction is the one to be checked.
        var flyingLog = flying.GetComponent<ContactLog>()!;
        item.GetComponent<ContactLog>()!.onEnter = other => GameObject.Destroy(other.gameObject);
        runner.Frame();
        flying.transform.position = new Vector3(0.45f, 0, 0); // touches both the item and the chain ball
        runner.Frame();
        Assert.Equal(new[] { "enter:flying@2" }, Calls(item));
        Assert.Equal(new[] { "enter:item@2" }, flyingLog.calls);
        Assert.Empty(Calls(chainBall));
        // Two further steps must bring neither a late enter for the chain ball nor an exit for the
        // item.
        runner.Frames(2);
        Assert.Empty(Calls(chainBall));
        Assert.Single(Calls(item));
    }

    [Fact]
    public void Callbacks_may_make_and_switch_off_volumes_during_the_step()
    {
        var (world, runner) = NewWorld();
        var a = Ball(world, "a", 0, 0);
        var b = Ball(world, "b", 5, 0);
        CircleCollider? made = null;
        var aLog = a.GetComponent<ContactLog>()!;
        aLog.onEnter = other =>
        {
            // The hook runs again when a meets the new ball in frame 3; without this guard it
            // would make another ball and switch the first one off.
            if (made != null) return;
            made = Ball(world, "made", 0.2f, 0);
            other.enabled = false;
        };
        runner.Frame();
        b.transform.position = new Vector3(0.3f, 0, 0);
        runner.Frame();
        Assert.Equal(new[] { "enter:b@2" }, aLog.calls);
        Assert.Equal(new[] { "enter:a@2" }, Calls(b)); // the contact was being reported: b hears of it
        Assert.Empty(world.Exceptions);
        // The new ball overlaps a from the moment it is made in frame 2, but only this step takes
        // it in. b, 0.1 away from it, is off by now, so the new ball hears of a alone.
        runner.Frame();
        Assert.Equal(new[] { "enter:b@2", "enter:made@3" }, aLog.calls);
        Assert.Equal(new[] { "enter:a@3" }, Calls(made!));
        Assert.DoesNotContain(Calls(b), c => c.StartsWith("exit"));
    }

    [Fact]
    public void A_callback_that_adds_or_removes_listeners_changes_who_hears_from_the_next_call_on()
    {
        // a's first listener removes a's second one and adds a third to a and one to b, then a second contact comes:
        // the removed one hears nothing; the third hears only the second contact; b's new one hears its own call
        var (world, runner) = NewWorld();
        var a = Ball(world, "a", 0, 0);
        var first = a.GetComponent<ContactLog>()!;
        var second = a.gameObject.AddComponent<ContactLog>();
        var b = Ball(world, "b", 5, 0);
        var c = Ball(world, "c", -5, 0);
        ContactLog? third = null, onB = null;
        first.onEnter = other =>
        {
            // The hook also runs for the contact with c, where the listeners must not be swapped a
            // second time.
            if (third != null) return;
            Component.Destroy(second);
            third = a.gameObject.AddComponent<ContactLog>();
            // Added while a is being told; b's turn for the same contact comes after a's, so this
            // listener is in place in time to hear it.
            onB = b.gameObject.AddComponent<ContactLog>();
        };
        runner.Frame();
        b.transform.position = new Vector3(0.3f, 0, 0);
        // Both balls arrive in the same step, and b, being older, is met first. That leaves the
        // contact with c to show who is listening after the change.
        c.transform.position = new Vector3(-0.3f, 0, 0);
        runner.Frame();
        Assert.Equal(new[] { "enter:b@2", "enter:c@2" }, first.calls);
        Assert.Empty(second.calls);
        Assert.Equal(new[] { "enter:c@2" }, third!.calls);
        Assert.Equal(new[] { "enter:a@2" }, Calls(b));
        Assert.Equal(new[] { "enter:a@2" }, onB!.calls);
        Assert.Equal(new[] { "enter:a@2" }, Calls(c));
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_callback_is_reported_and_the_others_still_run()
    {
        var (world, runner) = NewWorld();
        var a = Ball(world, "a", 0, 0);
        a.gameObject.AddComponent<Thrower>();
        // Sits behind the thrower on the same object, so its one call shows that the round of
        // listeners goes on past the exception; b's log shows the same for the other object.
        var after = a.gameObject.AddComponent<ContactLog>();
        var b = Ball(world, "b", 0.3f, 0);
        var logged = new List<string>();
        Action<string, string> sink = (level, msg) => logged.Add(level);
        Log.AddSink(sink);
        // The sink is registered on Log itself and not on this world, so it is taken off even if
        // the frame throws; otherwise it would go on collecting after the test.
        try { runner.Frame(); }
        finally { Log.RemoveSink(sink); }
        Assert.Single(world.Exceptions);
        Assert.Contains("error", logged);
        Assert.Single(after.calls);
        Assert.Single(Calls(b));
    }

    [Fact]
    public void Volumes_of_one_object_do_not_touch_each_other()
    {
        var (world, runner) = NewWorld();
        var a = Ball(world, "a", 0, 0);
        a.gameObject.AddComponent<BoxCollider>();
        runner.Frame();
        Assert.Equal(0, world.Physics.ContactCount);
        Assert.Empty(Calls(a));
    }

    /// <summary>
    /// Half the box is 1 long and 0.5 across. The point (0.8, 0.8) lies 1.131 along the long axis,
    /// past 1 + 0.1, while (0.6, 0.6) lies at 0.849, inside. Upright, the circle at x 0.95 reaches
    /// in only to 0.85 of a side at 0.5, and the one at y 1.05 reaches down to 0.95, below the top
    /// at 1.
    /// </summary>
    [Theory]
    // box 2 x 1 at the origin turned by 45 degrees; a circle of radius 0.1 probes it
    [InlineData(0f, 0.8f, 0.8f, false)]   // off the box's long side corner region: outside
    [InlineData(0f, 0.6f, 0.6f, true)]    // along the long axis, inside
    [InlineData(0f, -0.4f, 0.4f, true)]   // across the short axis, 0.566 from the centre line: within 0.5 + 0.1
    [InlineData(0f, -0.5f, 0.5f, false)]  // across the short axis, 0.707 from the centre line
    [InlineData(90f, 0.95f, 0f, false)]   // box upright: 1 wide, 2 tall
    [InlineData(90f, 0f, 1.05f, true)]
    public void A_turned_box_meets_circles_by_its_own_axes(float extraTurn, float x, float y, bool touching)
    {
        var (world, runner) = NewWorld();
        var boxGo = world.CreateObject("box");
        // extraTurn only picks between the two angles and is not added to anything: 0 gives 45
        // degrees, any other value 90.
        boxGo.transform.eulerZ = extraTurn == 0f ? 45f : 90f;
        var box = boxGo.AddComponent<BoxCollider>();
        box.size = new Vector2(2f, 1f);
        var c = Ball(world, "c", x, y, 0.1f);
        runner.Frame();
        Assert.Equal(touching, world.Physics.AreTouching(box, c));
    }

    [Fact]
    public void Scale_offset_and_parent_place_the_volumes()
    {
        var (world, runner) = NewWorld();
        var parent = world.CreateObject("parent");
        parent.transform.position = new Vector3(2, 1, 0);
        // Doubles everything below it: the child's x becomes 2 + 1 * 2 = 4, its radius 0.25 * 2 =
        // 0.5, and the circle's centre y 1 + 0.5 * 2 = 2.
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = world.CreateObject("child", parent.transform);
        child.transform.localPosition = new Vector3(1, 0, 0); // world (4, 1)
        var circle = child.AddComponent<CircleCollider>();
        circle.radius = 0.25f;               // world radius 0.5
        circle.offset = new Vector2(0, 0.5f); // world centre (4, 2)
        // Read before any frame has run: the world centre and radius follow from the transforms
        // and need no trigger step.
        Assert.Equal(new Vector2(4, 2), circle.worldCenter);
        Assert.Equal(0.5f, circle.worldRadius);

        var probe = Ball(world, "probe", 4.75f, 2f, 0.25f); // 0.75 apart = 0.5 + 0.25: touching
        var box = world.CreateObject("box");
        box.transform.position = new Vector3(4f, 3f, 0);
        box.transform.localScale = new Vector3(1, 2, 1);
        var bc = box.AddComponent<BoxCollider>();
        bc.size = new Vector2(0.4f, 0.2f); // world 0.4 x 0.4, bottom edge at 2.8 -> 0.3 above the circle: apart
        runner.Frame();
        Assert.True(world.Physics.AreTouching(circle, probe));
        Assert.False(world.Physics.AreTouching(circle, bc));
        // The offset is scaled too: -0.15 * 2 puts the centre at 2.7, and half the height, 0.2,
        // brings the edge down to 2.5. Changing it on a live collider must be picked up by the
        // next step.
        bc.offset = new Vector2(0, -0.15f); // bottom edge at 2.5: touches the circle's top
        runner.Frame();
        Assert.True(world.Physics.AreTouching(circle, bc));
    }

    /// <summary>
    /// The layout decides only how many volumes there are, where they lie and whether all are
    /// boxes; the bound, the far pair and the checks are the same for each.
    /// </summary>
    public enum Layout { Board, ScatteredClusters, ManyBoxes, Crowded }

    [Theory]
    [InlineData(Layout.Board, 0.6f)]
    [InlineData(Layout.Board, 0.3f)]   // balls bigger than a cell: every volume takes the covered-cells path
    [InlineData(Layout.Board, 2f)]
    [InlineData(Layout.ScatteredClusters, 0.6f)] // clusters thousands of units apart: cells are hashed
    [InlineData(Layout.ManyBoxes, 0.6f)]
    [InlineData(Layout.Crowded, 0.6f)] // a dozen volumes to a cell and the next: each ball meets long runs of others
    public void Grid_finds_exactly_the_contacts_a_full_comparison_finds(Layout layout, float cellSize)
    {
        var (world, runner) = NewWorld();
        world.Physics.cellSize = cellSize;
        // A fixed seed, so a failing pair turns up again in the same step on the next run.
        var rnd = new GameRandom(7);
        var all = new List<Collider>();
        var clusters = new[] { Vector3.Zero, new Vector3(3000, -2000, 0), new Vector3(-4000, 500, 0), new Vector3(9000, 9000, 0) };
        int count = layout == Layout.Crowded ? 1500 : 400;
        for (int i = 0; i < count; i++)
        {
            var go = world.CreateObject($"v{i}");
            var p = new Vector3(rnd.Range(-6.4f, 6.4f), rnd.Range(-3.6f, 3.6f), 0);
            if (layout == Layout.ScatteredClusters) p += clusters[rnd.Range(0, clusters.Length)];
            go.transform.position = p;
            // Every seventh volume is a box turned by a random angle, 58 of 400, so circles and
            // boxes meet in the mixed layouts too.
            if (i % 7 == 0 || layout == Layout.ManyBoxes)
            {
                var b = go.AddComponent<BoxCollider>();
                b.size = new Vector2(rnd.Range(0.1f, 1.5f), rnd.Range(0.1f, 1.5f));
                go.transform.eulerZ = rnd.Range(0f, 90f);
                all.Add(b);
            }
            else
            {
                var c = go.AddComponent<CircleCollider>();
                c.radius = rnd.Range(0.05f, 0.4f);
                all.Add(c);
            }
        }
        // a board bound, a volume far off the board and one with huge coordinates
        var bound = world.CreateObject("bound").AddComponent<BoxCollider>();
        // Spans the same 12.8 by 7.2 area the positions are drawn from, so outside the scattered
        // layout it starts in contact with every one of those volumes.
        bound.size = new Vector2(12.8f, 7.2f);
        all.Add(bound);
        var far = world.CreateObject("far");
        // Floats near 1e7 are a whole unit apart, so the sideways wander of at most 0.3 is rounded
        // away: this volume and its twin keep the same x and drift only in y.
        far.transform.position = new Vector3(1e7f, 0, 0);
        all.Add(far.AddComponent<CircleCollider>());
        var farTwin = world.CreateObject("farTwin");
        farTwin.transform.position = new Vector3(1e7f, 0.5f, 0);
        all.Add(farTwin.AddComponent<CircleCollider>());

        for (int step = 0; step < 4; step++)
        {
            runner.Frame();
            int expected = 0;
            // Takes each pair once, 403 * 402 / 2 = 81003 of them in the smaller layouts. Nothing
            // has moved since the frame ran, so the shapes computed here are the ones the step
            // saw.
            for (int i = 0; i < all.Count; i++)
                for (int j = i + 1; j < all.Count; j++)
                {
                    all[i].ComputeShape(out var si);
                    all[j].ComputeShape(out var sj);
                    bool touch = ColliderShape.Touch(si, sj, PhysicsWorld.ContactTolerance);
                    if (touch) expected++;
                    if (touch != world.Physics.AreTouching(all[i], all[j]))
                        Assert.Fail($"step {step}: {all[i].name} and {all[j].name} should {(touch ? "" : "not ")}touch");
                }
            // The loop above checks pair by pair; the total also catches a contact counted twice
            // or one held for a pair that is not in the list.
            Assert.Equal(expected, world.Physics.ContactCount);
            Assert.True(expected > all.Count / 4, "the layout should have plenty of contacts");
            foreach (var c in all)
                if (c != bound) c.transform.position += new Vector3(rnd.Range(-0.3f, 0.3f), rnd.Range(-0.3f, 0.3f), 0);
        }
        // The last two added are the far pair, which must still be found together after all the
        // steps.
        Assert.True(world.Physics.AreTouching(all[^1], all[^2]));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void The_grid_cell_size_must_be_a_positive_number(float size)
    {
        var (world, _) = NewWorld();
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Physics.cellSize = size);
        // A refused value leaves the earlier cell size, here the default, in place.
        Assert.Equal(0.6f, world.Physics.cellSize);
    }

    [Fact]
    public void A_volume_at_a_position_that_is_not_a_number_touches_nothing()
    {
        var (world, runner) = NewWorld();
        var a = Ball(world, "a", 0, 0);
        var b = Ball(world, "b", 0.3f, 0);
        // The balls are first brought into contact, so the next step has to let go of a standing
        // contact and not merely fail to find a new one.
        runner.Frame();
        b.transform.position = new Vector3(float.NaN, 0, 0);
        runner.Frame();
        Assert.False(world.Physics.AreTouching(a, b));
        Assert.Empty(world.Exceptions);
    }

    [Fact]
    public void Overlap_circle_lists_the_switched_on_volumes_it_touches()
    {
        var (world, _) = NewWorld();
        var a = Ball(world, "a", 0, 0);
        var b = Ball(world, "b", 1, 0);
        var c = Ball(world, "c", 0.75f, 0.25f);
        var d = Ball(world, "d", 0.5f, 0);
        d.enabled = false;
        // Starts with an entry in it: the expected list holds a only once, so the query must empty
        // the list before filling it.
        var results = new List<Collider> { a };
        // No frame has run, so the query cannot lean on a trigger step. a and b are exactly 0.5
        // from the centre, the sum of the radii, and c about 0.354; d lies right on the centre but
        // is switched off. The hits come in order of creation.
        int n = world.Physics.OverlapCircle(new Vector2(0.5f, 0), 0.25f, results);
        Assert.Equal(new Collider[] { a, b, c }, results);
        Assert.Equal(3, n);
        // Finding nothing gives 0 and still clears the three earlier hits from the list.
        Assert.Equal(0, world.Physics.OverlapCircle(new Vector3(5, 5, 0), 1f, results));
        Assert.Empty(results);
    }
}
