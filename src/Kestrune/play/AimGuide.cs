using System.Numerics;
using Kestrune.Chain;
using Kestrune.Meta.Progress;
using Kestrune.Platform;
using Kestrune.UI.Settings;

namespace Kestrune.Play;

/// <summary>
/// A faint dotted line from the cannon along its line of fire to the first ball of a chain the shot would touch
/// (or to the edge of the view). It shows while the player aims, in the levels the settings choose (the first
/// chapter unless the player says otherwise).
/// </summary>
public sealed class AimGuide : Component
{
    public const float Spacing = 0.3f;
    /// <summary>The line starts this far in front of the loaded ball.</summary>
    public const float StartGap = 0.4f;
    /// <summary>A shot touches a chain ball when their centres come this close (the sum of the two radii).</summary>
    public const float TouchDistance = 2f * Sphere.RADIUS;
    /// <summary>Half the board, in world units: the frame the level's backdrop and tracks are drawn in.</summary>
    public static readonly Vector2 BoardHalf = new(
        Kestrune.UI.Camera.CCamera.BoardMinWidth / Kestrune.UI.Camera.CCamera.PixelsPerUnit / 2f,
        Kestrune.UI.Camera.CCamera.BoardMinHeight / Kestrune.UI.Camera.CCamera.PixelsPerUnit / 2f);

    /// <summary>The dots, as many as the longest line needs; the unused ones are switched off.</summary>
    public readonly List<SpriteRenderer> dots = new();
    /// <summary>The level being played (the aim guide's setting depends on it).</summary>
    public int level = 1;
    /// <summary>How many levels the first chapter has (the guide shows there unless the player chose otherwise).</summary>
    public int firstChapterLevels = 20;

    /// <summary>How far along the line of fire the guide ends (a ball, or the view's edge); 0 when hidden.</summary>
    public float length { get; private set; }
    /// <summary>The chain ball the line ends on, or none.</summary>
    public Sphere? target { get; private set; }

    protected internal override void Start() => level = LevelController.GetCurrentLevel();

    protected internal override void LateUpdate()
    {
        var shooter = BallShooter.instance;
        bool show = shooter != null && !shooter.IsDestroyed && GameSettings.AimGuideShownIn(level >= 1 && level <= firstChapterLevels) && ShooterAiming(shooter);
        int used = 0;
        length = 0f;
        target = null;
        if (show)
        {
            var origin = shooter!.slots[0].transform!.position;
            origin.Z = 0f;
            var dir = shooter.AimDirection();
            if (dir != Vector3.Zero)
            {
                (length, target) = FirstTouch(origin, dir);
                for (float d = StartGap; d < length - Sphere.RADIUS && used < dots.Count; d += Spacing)
                {
                    var dot = dots[used++];
                    var p = origin + dir * d;
                    var t = dot.transform;
                    t.position = new Vector3(p.X, p.Y, t.position.Z);
                    // fades out toward its far end
                    float fade = 1f - 0.6f * MathF.Min(1f, d / MathF.Max(1f, length));
                    dot.color = new Vector4(1f, 1f, 1f, 0.55f * fade);
                    if (!dot.enabled) dot.enabled = true;
                }
            }
        }
        for (int i = used; i < dots.Count; i++)
            if (dots[i].enabled) dots[i].enabled = false;
    }

    private bool ShooterAiming(BallShooter shooter)
    {
        if (shooter.slots.Length == 0 || shooter.slots[0].sphere == null || shooter.slots[0].transform == null) return false;
        if (shooter.type is BallShooter.Type.Up or BallShooter.Type.Down) return false;
        var main = MainController.instance;
        if (main == null || main.status != MainController.Status.Playing || GameState.pauseGame) return false;
        var dialogs = Kestrune.UI.Dialogs.DialogController.instance;
        if (dialogs != null && dialogs.gameObject.world == world && dialogs.IsDialogShowing()) return false;
        if (shooter.aimingByKeys) return true;
        var input = world.Input;
        if (!input.pointerInside || input.pointerOverUI) return false;
        // over a cannon mark a click moves the cannon, it fires nothing: no line of fire
        return !Kestrune.Bosses.TapZone.AnyContains(world, UIRaycast.PointerWorld(world));
    }

    /// <summary>
    /// The distance along the ray to the first chain ball it touches, or to the edge of the board: the view, but
    /// never past the board's frame (on 4:3 and 5:4 windows the view is taller than the board, on 21:9 ones wider,
    /// and the dots must not run on into the dark bands around it).
    /// </summary>
    public (float distance, Sphere? ball) FirstTouch(Vector3 origin, Vector3 dir)
    {
        var (view, centre) = Kestrune.UI.Camera.ScreenAnchor.View(world);
        var half = Vector2.Min(view, BoardHalf);
        float best = EdgeDistance(new Vector2(origin.X, origin.Y), new Vector2(dir.X, dir.Y), centre - half, centre + half);
        Sphere? hit = null;
        var main = MainController.instance;
        if (main == null) return (best, null);
        foreach (var sc in main.sphereControllers)
        {
            if (sc == null || sc.IsDestroyed) continue;
            foreach (var s in sc.spheres)
            {
                if (s == null || s.IsDestroyed || !s.gameObject.activeInHierarchy) continue;
                if (s.status is not (Sphere.Status.Moving or Sphere.Status.Joining)) continue;
                float t = RayCircle(origin, dir, s.transform.position, TouchDistance);
                if (t >= 0f && t < best)
                {
                    best = t;
                    hit = s;
                }
            }
        }
        return (best, hit);
    }

    /// <summary>Distance along a unit ray to where it first comes within <paramref name="radius"/> of a point; −1 if never (ahead).</summary>
    public static float RayCircle(Vector3 origin, Vector3 dir, Vector3 centre, float radius)
    {
        float ox = centre.X - origin.X, oy = centre.Y - origin.Y;
        float along = ox * dir.X + oy * dir.Y;
        float dist2 = ox * ox + oy * oy - along * along;
        float r2 = radius * radius;
        if (dist2 > r2) return -1f;
        float t = along - MathF.Sqrt(r2 - dist2);
        if (t >= 0f) return t;
        // starting inside the circle: it touches at once
        return along + MathF.Sqrt(r2 - dist2) >= 0f ? 0f : -1f;
    }

    /// <summary>Distance along a ray from inside a box to the box's edge.</summary>
    public static float EdgeDistance(Vector2 o, Vector2 d, Vector2 min, Vector2 max)
    {
        float t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (max.X - o.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, (min.X - o.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (max.Y - o.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, (min.Y - o.Y) / d.Y);
        return MathF.Max(0f, t == float.MaxValue ? 0f : t);
    }
}
