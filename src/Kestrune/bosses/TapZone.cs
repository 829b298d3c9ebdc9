using System.Numerics;
using Kestrune.Platform;
using Kestrune.Play;

namespace Kestrune.Bosses;

/// <summary>
/// A place on the board the player taps to move the cannon there. Its touch area is a circle of
/// <see cref="radius"/>, or a box of <see cref="size"/> when that is set. A press on it is the zone's alone: the
/// cannon does not fire at the zone.
/// </summary>
public abstract class TapZone : Component
{
    private static readonly List<TapZone> live = new();

    public float radius = 0.5f;
    /// <summary>Width and height of a box-shaped area; zero for the circle.</summary>
    public Vector2 size;

    private bool down;

    /// <summary>Presses this zone took.</summary>
    public int presses { get; private set; }

    public bool Contains(Vector2 worldPoint)
    {
        var p = transform.position;
        if (size != Vector2.Zero)
            return MathF.Abs(worldPoint.X - p.X) <= size.X * 0.5f && MathF.Abs(worldPoint.Y - p.Y) <= size.Y * 0.5f;
        return Vector2.Distance(worldPoint, new Vector2(p.X, p.Y)) <= radius;
    }

    /// <summary>Whether a live zone of this world covers the point (the cannon holds its fire there).</summary>
    public static bool AnyContains(World world, Vector2 worldPoint)
    {
        foreach (var z in live)
            if (z.gameObject.world == world && z.isActiveAndEnabled && z.Contains(worldPoint)) return true;
        return false;
    }

    protected internal override void OnEnable() => live.Add(this);

    protected internal override void OnDisable()
    {
        live.Remove(this);
        if (down)
        {
            down = false;
            OnRelease();
        }
    }

    protected internal override void Update()
    {
        var input = world.Input;
        // a press on the cannon itself is its own (a swap), also where the cannon stands on a mark: on a bar it
        // would snap the cannon back to the bar's middle
        if (input.pointerPressed && !input.pointerOverUI && Contains(UIRaycast.PointerWorld(world)) && !OnTheCannon(UIRaycast.PointerWorld(world)))
        {
            down = true;
            presses++;
            OnPress();
        }
        if (down && input.pointerReleased)
        {
            down = false;
            OnRelease();
        }
    }

    /// <summary>The live zones of a world (the autoplayer looks at them).</summary>
    public static IEnumerable<TapZone> Live(World world)
    {
        foreach (var z in live)
            if (z.gameObject.world == world && z.isActiveAndEnabled) yield return z;
    }

    /// <summary>The first live zone of a world farther than <paramref name="distance"/> from a point (not the one under the cannon), or none.</summary>
    public static TapZone? FirstAwayFrom(World world, Vector3 point, float distance) => FirstAwayFrom<TapZone>(world, point, distance);

    /// <summary>
    /// The first live zone of a kind farther than <paramref name="distance"/> from a point (and from a second one, when
    /// given: the cannon's place in the level, before the cannon has been put there), or none.
    /// </summary>
    public static T? FirstAwayFrom<T>(World world, Vector3 point, float distance, Vector3? also = null) where T : TapZone
    {
        foreach (var zone in live)
        {
            if (zone is not T z || z.gameObject.world != world || !z.isActiveAndEnabled) continue;
            var p = new Vector2(z.transform.position.X, z.transform.position.Y);
            if (Vector2.Distance(p, new Vector2(point.X, point.Y)) <= distance) continue;
            if (also is Vector3 a && Vector2.Distance(p, new Vector2(a.X, a.Y)) <= distance) continue;
            return z;
        }
        return null;
    }

    /// <summary>
    /// The live zone of a world that comes after the one at <paramref name="cannon"/> (in the order they were put up,
    /// round again after the last), or the first when the cannon stands on none; none when the world has no zones.
    /// </summary>
    public static TapZone? NextAfter(World world, Vector3 cannon)
    {
        TapZone? first = null;
        bool passed = false;
        var at = new Vector2(cannon.X, cannon.Y);
        foreach (var z in live)
        {
            if (z.gameObject.world != world || !z.isActiveAndEnabled) continue;
            first ??= z;
            if (passed) return z;
            if (z.Contains(at)) passed = true;
        }
        return first;
    }

    /// <summary>A press on the zone and its release at once, as a quick tap does.</summary>
    public void Tap()
    {
        presses++;
        OnPress();
        OnRelease();
    }

    private bool OnTheCannon(Vector2 worldPoint) =>
        BallShooter.instance is { uiEvent: { } cannon } shooter && !shooter.IsDestroyed && cannon.gameObject.world == world && cannon.Contains(worldPoint);

    /// <summary>The zone was pressed.</summary>
    public abstract void OnPress();

    /// <summary>The press on the zone ended.</summary>
    public virtual void OnRelease() { }

    /// <summary>Put the cannon's root on this zone (its own depth kept) and aim the cannon the given way.</summary>
    protected void PlaceCannon(BallShooter.Type type)
    {
        var root = Canon.instance?.canon?.transform;
        if (root != null)
        {
            var here = transform.position;
            root.position = new Vector3(here.X, here.Y, root.position.Z);
        }
        var shooter = BallShooter.instance;
        if (shooter != null)
        {
            shooter.type = type;
            // on a bar the cannon fires straight up: it points so at once, not only at its first shot
            if (type is BallShooter.Type.Up or BallShooter.Type.Down) shooter.PointAlong(Vector3.UnitY);
        }
        PlayStats.Current.cannonMoves++;
        Log.Info($"{name} pressed at {transform.position}");
    }
}
