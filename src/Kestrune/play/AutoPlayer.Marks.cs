using System.Numerics;
using Kestrune.Bosses;
using Kestrune.Chain;
using Kestrune.Platform;

namespace Kestrune.Play;

// Cannon marks: like a player who sees no run to make from where the cannon stands, the bot now and then looks at the
// marks and taps one from which it can make one (on a bar it then slides under the chain and fires up).
public sealed partial class AutoPlayer
{
    /// <summary>Seconds between two looks at the marks.</summary>
    public float markLookEvery = 1.5f;
    /// <summary>Seconds the bot stays where a tap has put the cannon before it looks at the marks again.</summary>
    public float markStay = 4f;
    /// <summary>How much better than the best shot from here a mark's best shot must be for the bot to move there.</summary>
    public const float MarkGain = 40f;
    /// <summary>A shot worth this much makes a run: the bot moves only when it has none from here and a mark offers one.</summary>
    public const float RunShot = 100f;

    private float nextMarkLook;

    /// <summary>
    /// Tap the mark with the best shot for this ball when there is no run to make from here and the mark offers one
    /// (clearly better than the shot from here); true when the cannon moved.
    /// </summary>
    private bool TryMoveToMark(BallShooter shooter, Sphere.Type kind, float scoreNow, bool hasAim)
    {
        // (the cannon is set up with the level's chains: until then it has no place of its own)
        if (Time.time < nextMarkLook || shooter.attacks is not { } level) return false;
        var here = shooter.mount.position;
        var home = level.cannonPosition;
        bool away = Vector2.Distance(new(here.X, here.Y), new(home.X, home.Y)) > 0.05f;
        // at home with a run to make, there is nothing to look for
        if (!away && hasAim && scoreNow >= RunShot) return false;
        nextMarkLook = Time.time + markLookEvery;
        bool slidingNow = shooter.type is BallShooter.Type.Up or BallShooter.Type.Down;
        TapZone? best = null;
        float bestScore = float.MinValue;
        foreach (var zone in TapZone.Live(world))
        {
            var p = zone.transform.position;
            bool bar = zone is OnDetectBar;
            // the mark the cannon stands on (for a bar: the cannon slides along it already)
            if (bar ? slidingNow && MathF.Abs(here.Y - p.Y) < 0.01f : !slidingNow && Vector2.Distance(new(here.X, here.Y), new(p.X, p.Y)) < 0.05f) continue;
            var (score, aim) = Best(kind, new Vector3(p.X, p.Y, here.Z), bar);
            // back home as soon as it serves as well as here (it sees most of the board); elsewhere only for a run
            bool isHome = !bar && Vector2.Distance(new(p.X, p.Y), new(home.X, home.Y)) < 0.05f;
            float need = isHome ? (hasAim ? scoreNow : float.MinValue) : MathF.Max(RunShot, hasAim ? scoreNow + MarkGain : float.MinValue);
            if (aim != null && score >= need && score > bestScore)
            {
                best = zone;
                bestScore = score;
            }
        }
        if (best == null) return false;
        best.Tap();
        nextMarkLook = Time.time + markStay;
        return true;
    }
}
