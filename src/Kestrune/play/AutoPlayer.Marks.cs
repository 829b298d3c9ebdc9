using System.Numerics;
using Kestrune.Bosses;
using Kestrune.Chain;
using Kestrune.Platform;

namespace Kestrune.Play;

// Cannon marks: like a player who sees no good shot from where the cannon stands, the bot now and then looks at the
// marks and taps one that offers a clearly better shot (on a bar it then slides under the chain and fires up).
public sealed partial class AutoPlayer
{
    /// <summary>Seconds between two looks at the marks.</summary>
    public float markLookEvery = 1.5f;
    /// <summary>Seconds the bot stays where a tap has put the cannon before it looks at the marks again.</summary>
    public float markStay = 4f;
    /// <summary>How much better than the best shot from here a mark's best shot must be for the bot to move there.</summary>
    public const float MarkGain = 40f;

    private float nextMarkLook;

    /// <summary>Tap the mark with the best shot for this ball if it clearly beats the shot from here; true when the cannon moved.</summary>
    private bool TryMoveToMark(BallShooter shooter, Sphere.Type kind, float scoreNow, bool hasAim)
    {
        if (Time.time < nextMarkLook) return false;
        nextMarkLook = Time.time + markLookEvery;
        var here = shooter.mount.position;
        bool slidingNow = shooter.type is BallShooter.Type.Up or BallShooter.Type.Down;
        TapZone? best = null;
        float bestScore = hasAim ? scoreNow + MarkGain : float.MinValue;
        foreach (var zone in TapZone.Live(world))
        {
            var p = zone.transform.position;
            bool bar = zone is OnDetectBar;
            // the mark the cannon stands on (for a bar: the cannon slides along it already)
            if (bar ? slidingNow && MathF.Abs(here.Y - p.Y) < 0.01f : !slidingNow && Vector2.Distance(new(here.X, here.Y), new(p.X, p.Y)) < 0.05f) continue;
            var (score, aim) = Best(kind, new Vector3(p.X, p.Y, here.Z), bar);
            if (aim != null && score > bestScore)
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
