/*
 * Checks how a place on a path is found and measured when the path is a list of waypoints. The
 * first class calls the static PathMath functions on paths simple enough to work out by hand, then
 * repeats the sums through Sphere and SphereController in a small World. The second class holds
 * PathGeometry, which is built from a waypoint list, to the answers PathMath gives for the bare
 * list. A place is a point plus the index of the waypoint behind it, so the two must be passed and
 * checked together.
 */
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;
using Xunit;

namespace Kestrune.Tests.Chain;

public class PathMathTests
{
    /// <summary>
    /// Distances are compared with a strict less-than against this, because points reached by
    /// summing segment lengths carry float rounding.
    /// </summary>
    private const float Eps = 1e-4f;

    /// <summary>Waypoints at x = 0, 1, ..., 10 on the x axis.</summary>
    private static List<Vector3> Straight() => Enumerable.Range(0, 11).Select(i => new Vector3(i, 0, 0)).ToList();

    /// <summary>
    /// Takes a nullable point so that a failed lookup from At ends in a readable message instead of
    /// an exception on Value.
    /// </summary>
    private static void Near(Vector3 expected, Vector3? actual)
    {
        Assert.True(actual.HasValue, "expected a point");
        Assert.True(Vector3.Distance(expected, actual!.Value) < Eps, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Turns the Try pattern into a nullable point: null means the lookup returned false. The
    /// marker is put on the x axis, so this suits only paths lying there, and pathMarker must be
    /// the index that belongs to x, since nothing here derives it.
    /// </summary>
    private static Vector3? At(List<Vector3> wp, float x, int pathMarker, int side, float distance, out int index) =>
        PathMath.TryGetPosition(wp, new Vector3(x, 0, 0), pathMarker, side, distance, out var p, out index) ? p : null;

    [Fact]
    public void Two_control_points_give_ten_waypoints_on_the_line()
    {
        // Each control point brings five waypoints, so two give ten. The first lies a tenth of the
        // way, at (1, 0.5, 0), and not on the first control point.
        var wp = PathMath.BuildWaypoints(new[] { new Vector3(0, 0, 0), new Vector3(10, 5, 0) });
        Assert.Equal(10, wp.Count);
        for (int j = 0; j < 10; j++) Near(new Vector3(10, 5, 0) * ((j + 1) / 10f), wp[j]);
        // none before the first control point, none past the last
        Assert.All(wp, p => Assert.InRange(p.X, 0.999f, 10.0001f));
        // Compared exactly, not through Near: the last waypoint has to be the control point
        // itself, without rounding.
        Assert.Equal(new Vector3(10, 5, 0), wp[^1]);
    }

    [Fact]
    public void One_control_point_is_the_whole_path()
    {
        // A single point gives one waypoint, not five, and an empty input gives an empty list
        // instead of an exception.
        var wp = PathMath.BuildWaypoints(new[] { new Vector3(2, 3, 0) });
        Assert.Equal(new[] { new Vector3(2, 3, 0) }, wp);
        Assert.Empty(PathMath.BuildWaypoints(Array.Empty<Vector3>()));
    }

    [Fact]
    public void A_closed_path_joins_its_ends_smoothly()
    {
        // The last point repeats the first, which is what makes the path closed. It counts as a
        // control point too, hence 5 x 5 = 25 waypoints below.
        var square = new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(4, 4, 0), new Vector3(0, 4, 0), new Vector3(0, 0, 0) };
        var wp = PathMath.BuildWaypoints(square);
        Assert.Equal(25, wp.Count);
        Near(Vector3.Zero, wp[^1]);
        // the phantoms wrap round: the curve passes the start point with the tangent (P1 - P[m-2]) / 2, so the waypoints
        // on either side of it lie on a line of that direction
        var through = Vector3.Normalize(wp[0] - wp[^2]);
        // P1 is (4, 0, 0) and P[m-2] is (0, 4, 0), so the tangent runs along (1, -1, 0). A dot
        // product above 0.9999 allows a deviation of a little under one degree.
        Assert.True(Vector3.Dot(through, Vector3.Normalize(new Vector3(1, -1, 0))) > 0.9999f, $"{through}");
        // without the closing point the path is open and ends at its last corner
        var open = PathMath.BuildWaypoints(square.Take(4).ToArray());
        Assert.Equal(20, open.Count);
        Assert.Equal(new Vector3(0, 4, 0), open[^1]);
    }

    [Fact]
    public void Curve_passes_through_the_last_control_point_and_stays_close_to_the_others()
    {
        var pts = new[] { new Vector3(-3, 0, 0), new Vector3(-1, 2, 0), new Vector3(1, -2, 0), new Vector3(3, 0, 0) };
        var wp = PathMath.BuildWaypoints(pts);
        Assert.Equal(20, wp.Count);
        Assert.Equal(pts[^1], wp[^1]);
        // The first control point is only approached. The bound is half the chord from (-3, 0) to
        // (-1, 2), about 1.41.
        Assert.True(Vector3.Distance(wp[0], pts[0]) < Vector3.Distance(pts[0], pts[1]) / 2);
    }

    [Fact]
    public void Toward_the_hole()
    {
        var wp = Straight();
        // From 8.5 the walk spends 0.5 reaching waypoint 9 and the other 0.5 beyond it, so the
        // index moves on from 8 to 9.
        Near(new Vector3(9.5f, 0, 0), At(wp, 8.5f, 8, 1, 1f, out int i));
        Assert.Equal(9, i);
        // Landing exactly on the last waypoint still counts as found. The index stays 9, the start
        // of the last segment, because no segment begins at waypoint 10.
        Near(new Vector3(10, 0, 0), At(wp, 8.5f, 8, 1, 1.5f, out i));
        Assert.Equal(9, i);
        Assert.Null(At(wp, 8.5f, 8, 1, 1.6f, out _));
        // on the last segment, further than the hole
        Assert.Null(At(wp, 9.5f, 9, 1, 0.6f, out _));
        // a marker on the last waypoint finds nothing, not even at distance 0
        Assert.Null(At(wp, 10f, 10, 1, 0f, out _));
        // distance 0 gives the marker back; any side other than -1 counts as toward the hole
        Near(new Vector3(3.25f, 0, 0), At(wp, 3.25f, 3, 0, 0f, out i));
        Assert.Equal(3, i);
    }

    [Fact]
    public void Toward_the_start()
    {
        var wp = Straight();
        // Walking back uses 0.25 to reach waypoint 5, then 0.25 of the segment before it: x =
        // 4.75, index 4.
        Near(new Vector3(4.75f, 0, 0), At(wp, 5.25f, 5, -1, 0.5f, out int i));
        Assert.Equal(4, i);
        // Crosses several segments: 0.25 + 1 + 1 + 0.5 = 2.75, which ends halfway along segment 2.
        Near(new Vector3(2.5f, 0, 0), At(wp, 5.25f, 5, -1, 2.75f, out i));
        Assert.Equal(2, i);
        // The first waypoint itself can still be reached; a tenth further back, the next lookup
        // runs off the path.
        Near(Vector3.Zero, At(wp, 0.3f, 0, -1, 0.3f, out i));
        Assert.Equal(0, i);
        Assert.Null(At(wp, 0.3f, 0, -1, 0.4f, out _));
        // Index -1 names no segment, so even distance 0 fails, while the same point with index 0
        // is handed back.
        Assert.Null(At(wp, 0.3f, -1, -1, 0f, out _));
        Near(new Vector3(0.3f, 0, 0), At(wp, 0.3f, 0, -1, 0f, out _));
    }

    [Fact]
    public void A_follower_on_a_curve_sits_half_a_ball_pair_behind_along_the_path()
    {
        var wp = PathMath.BuildWaypoints(new[] { new Vector3(-4, -2, 0), new Vector3(-2, 2, 0), new Vector3(0, -1, 0), new Vector3(3, 2, 0), new Vector3(5, 0, 0) });
        // A leader 40% along segment 13 of a bent path, so the walk has to add up segments of
        // differing direction.
        var leader = Vector3.Lerp(wp[13], wp[14], 0.4f);
        Assert.True(PathMath.TryGetPosition(wp, leader, 13, -1, 0.5f, out var p, out int idx));
        // GetDistance takes the rear place first and the front one second; in that order the
        // result is positive.
        Assert.True(MathF.Abs(PathMath.GetDistance(wp, p, idx, leader, 13) - 0.5f) < Eps);
        // Walking forward by the same amount must undo the walk back, index included. The
        // tolerance is wider than Eps because the rounding of both walks adds up.
        Assert.True(PathMath.TryGetPosition(wp, p, idx, 1, 0.5f, out var back, out int idx2));
        Assert.True(Vector3.Distance(back, leader) < 1e-3f);
        Assert.Equal(13, idx2);
    }

    [Fact]
    public void Path_distances()
    {
        var wp = Straight();
        // The sign tells the order: positive when the second place is nearer the hole. Across
        // segments the parts add up, as in 0.8 + 2 + 0.5 = 3.3 two lines down.
        Assert.Equal(0.5f, PathMath.GetDistance(wp, new(2.2f, 0, 0), 2, new(2.7f, 0, 0), 2), 4);
        Assert.Equal(-0.5f, PathMath.GetDistance(wp, new(2.7f, 0, 0), 2, new(2.2f, 0, 0), 2), 4);
        Assert.Equal(3.3f, PathMath.GetDistance(wp, new(2.2f, 0, 0), 2, new(5.5f, 0, 0), 5), 4);
        // a ahead of b by waypoint: only a's offset counts
        Assert.Equal(-0.4f, PathMath.GetDistance(wp, new(3.4f, 0, 0), 3, new(2.9f, 0, 0), 2), 4);
        Assert.Equal(3f, PathMath.DistanceToEnd(wp, 7), 4);
        Assert.Equal(0f, PathMath.DistanceToEnd(wp, 10));
        Assert.Equal(10f, PathMath.Length(wp), 4);
    }

    [Fact]
    public void Rolling_axis_is_the_path_direction_turned_a_quarter()
    {
        var wp = Straight();
        // The path runs along +x, and a quarter turn gives +y. Direction -1 flips the axis, so a
        // ball rolling back turns the other way.
        Assert.True(PathMath.TryRotateAxis(wp, 3, 1, out var axis));
        Assert.Equal(new Vector3(0, 1, 0), axis);
        Assert.True(PathMath.TryRotateAxis(wp, 3, -1, out axis));
        Assert.Equal(new Vector3(0, -1, 0), axis);
        // Nothing lies before waypoint 0, so direction -1 has no axis there, and index -1 has none
        // either. Callers must check the result before using the axis.
        Assert.False(PathMath.TryRotateAxis(wp, 0, -1, out _));
        Assert.False(PathMath.TryRotateAxis(wp, -1, 1, out _));
        // Two waypoints on the same spot have no direction. The call still succeeds and gives a
        // zero axis, where plainly normalising a zero vector would give NaN.
        var flat = new List<Vector3> { Vector3.Zero, Vector3.Zero };
        Assert.True(PathMath.TryRotateAxis(flat, 0, 1, out axis));
        Assert.Equal(Vector3.Zero, axis);
    }

    [Fact]
    public void Balls_measure_on_their_controllers_path()
    {
        var world = new World(3);
        var runner = new HeadlessRunner(world);
        var set = world.CreateObject("set");
        // a path set built the way a level's is: definitions first, the holder wakes after them
        var prefab = new Prefab("paths", w =>
        {
            // The order in which the definitions are added decides the path numbers: the x-axis
            // path becomes waypoints[0], the upright one waypoints[1].
            var go = w.CreateObject("PathSet");
            go.AddComponent<PathDefinition>().controlPoints = new() { new(0, 0, 0), new(10, 0, 0) };
            go.AddComponent<PathDefinition>().controlPoints = new() { new(0, 1, 0), new(0, 6, 0) };
            go.AddComponent<Paths>();
            return go;
        });
        world.Instantiate(prefab, Vector3.Zero, Quaternion.Identity, null);
        // No frame has run yet, so the waypoints must be ready as soon as Instantiate returns.
        Assert.Equal(10, Paths.instance.waypoints[0].Count);
        Assert.Equal(10, Paths.instance.waypoints[1].Count);
        Assert.Equal(new Vector3(0, 6, 0), Paths.instance.waypoints[1][^1]);

        var controller = set.AddComponent<SphereController>();
        // Index 0 selects the path along the x axis; the distances below hold only for that one.
        controller.index = 0;
        // Puts a ball on the path by hand. The caller has to pass an index that fits x (5.5 lies
        // between waypoint 4 at x = 5 and waypoint 5 at x = 6) and must add the front ball first,
        // because the list order is the chain order.
        Sphere Ball(float x, int index)
        {
            var b = world.CreateObject("ball").AddComponent<Sphere>();
            b.controller = controller;
            b.transform.position = new Vector3(x, 0, 0);
            b.pathIndex = index;
            controller.spheres.Add(b);
            return b;
        }
        var front = Ball(5.5f, 4);   // waypoints at x = 1, 2, ..., 10
        var rear = Ball(3.25f, 2);
        Assert.Equal(2.25f, front.GetDistance(rear, front), 4);
        // Measured from the ball's own waypoint: 3.25 - 3 = 0.25.
        Assert.Equal(0.25f, rear.DistanceToIndex(), 4);
        // Counted from waypoint 4 at x = 5, not from the ball at 5.5, so the result is 5 and not
        // 4.5.
        Assert.Equal(5f, front.GetDistanceToEnd(), 4);
        // The last ball in the list, measured from the first waypoint: 3.25 - 1 = 2.25.
        Assert.Equal(2.25f, controller.DistanceToLast(), 4);
        // An index no lookup would return, so that a failed call can be seen to leave the ref
        // argument alone.
        int idx = -7;
        // The walk starts at the ball passed in, not at the one the method is called on: 5.5 - 0.5
        // = 5. Exactly on a waypoint the index is still 4; at 4.9 it drops to 3.
        Near(new Vector3(5f, 0, 0), rear.GetPosition(front, -1, 0.5f, ref idx));
        Assert.Equal(4, idx);
        Near(new Vector3(4.9f, 0, 0), rear.GetPosition(front, -1, 0.6f, ref idx));
        Assert.Equal(3, idx);
        idx = -7;
        // 5.5 + 5 = 10.5 lies past the last waypoint.
        Assert.Null(rear.GetPosition(front, 1, 5f, ref idx));
        Assert.Equal(-7, idx);
        // The destination is the waypoint the ball rolls toward: waypoint 5 going forward,
        // waypoint 4 going back.
        Assert.Equal(new Vector3(6, 0, 0), front.destination);
        front.direction = -1;
        Assert.Equal(new Vector3(5, 0, 0), front.destination);
        front.CalculateRotateAxis();
        Assert.Equal(new Vector3(0, -1, 0), front.rotateAxis);

        // The remaining time is this end time less the world's clock: 2 - 0.5 = 1.5. After 2.5 s
        // it stays at 0 and does not go negative.
        controller.endSlowDownTime = 2f;
        runner.Seconds(0.5f);
        Assert.Equal(1.5f, front.GetRemainingTime(), 2);
        runner.Seconds(2f);
        Assert.Equal(0f, front.GetRemainingTime());
    }
}

/// <summary>
/// Compares PathGeometry with PathMath over many random places, then compares its two ways of
/// placing a follower with each other. The seeds are fixed, so a failure can be repeated.
/// </summary>
public class PathGeometryTests
{
    [Fact]
    public void Measured_segments_answer_exactly_as_the_bare_waypoints()
    {
        var wp = PathMath.BuildWaypoints(new[] { new Vector3(-5, -2, 0), new Vector3(-2, 2, 0), new Vector3(1, -1, 0), new Vector3(4, 2, 0), new Vector3(5, 0, 0) });
        var g = new PathGeometry(wp);
        Assert.True(g.Describes(wp));
        var rnd = new GameRandom(9);
        for (int k = 0; k < 2000; k++)
        {
            // The upper bound is exclusive, so this draws from -1 to Count. The indices off both
            // ends are meant: the two versions must also refuse the same input.
            int seg = rnd.Range(-1, wp.Count + 1);
            // Clamped so that the marker can be interpolated between two real waypoints even when
            // seg itself is out of range.
            int at = Math.Clamp(seg, 0, wp.Count - 2);
            var marker = Vector3.Lerp(wp[at], wp[at + 1], rnd.value);
            int side = rnd.Range(0, 2) == 0 ? -1 : 1;
            float distance = rnd.Range(0f, 3f);
            bool a = PathMath.TryGetPosition(wp, marker, seg, side, distance, out var pa, out int ia);
            bool b = g.TryGetPosition(marker, seg, side, distance, out var pb, out int ib);
            Assert.Equal(a, b);
            // The out values are compared only for places that were found.
            if (!a) continue;
            Assert.Equal(ia, ib);
            // Exact equality: a tolerance here would let the two versions drift apart. The axes
            // below are allowed a tiny difference.
            Assert.Equal(pa, pb);
        }
        for (int i = -1; i <= wp.Count; i++)
            foreach (int dir in new[] { 1, -1 })
            {
                bool a = PathMath.TryRotateAxis(wp, i, dir, out var xa);
                Assert.Equal(a, g.TryRotateAxis(i, dir, out var xb));
                if (a) Assert.True(Vector3.Distance(xa, xb) < 1e-6f);
            }
        // The list object is the same one g was built from, so Describes has to notice a change
        // made in place and cannot go by the reference alone.
        wp.Add(new Vector3(6, 0, 0));
        Assert.False(g.Describes(wp));
    }

    [Fact]
    public void A_place_found_by_distance_along_the_path_is_the_place_the_walk_back_finds()
    {
        // a follower placed at its leader's distance along the path minus the spacing sits where walking back from
        // the leader puts it: the same segment, and the same point to a few float steps (the sums round differently)
        var wp = PathMath.BuildWaypoints(Enumerable.Range(0, 60).Select(i => new Vector3(-30 + i, 3f * MathF.Sin(i * 0.7f), 0)).ToList());
        var g = new PathGeometry(wp);
        var rnd = new GameRandom(4);
        float worst = 0f;
        for (int k = 0; k < 4000; k++)
        {
            int seg = rnd.Range(0, wp.Count - 1);
            var marker = Vector3.Lerp(wp[seg], wp[seg + 1], rnd.value);
            // Nine draws in ten use the spacing of two touching balls; each tenth takes any
            // distance up to 3, to cross more segments.
            float distance = k % 10 == 0 ? rnd.Range(0f, 3f) : 2f * Sphere.RADIUS;
            bool walked = g.TryGetPosition(marker, seg, -1, distance, out var pw, out int iw);
            // Passed by ref: the search starts at the leader's segment and leaves the follower's
            // segment here.
            int ia = seg;
            bool along = g.TryPointBehind(g.Along(marker, seg) - distance, ref ia, out var pa);
            // Near the start both ways must give up together; such draws are then skipped.
            Assert.Equal(walked, along);
            if (!walked) continue;
            // a point on a waypoint may be named by either segment that meets there
            Assert.InRange(ia, iw - 1, iw + 1);
            worst = MathF.Max(worst, Vector3.Distance(pw, pa));
        }
        Assert.InRange(worst, 0f, 1e-4f);
        // Without a valid starting segment no place is found, although 1 lies on the path. A
        // negative distance lies before the first waypoint and fails from a valid segment too.
        int none = -1;
        Assert.False(g.TryPointBehind(1f, ref none, out _));
        int first = 3;
        Assert.False(g.TryPointBehind(-0.01f, ref first, out _));
    }
}
