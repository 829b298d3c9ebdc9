using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.UI.Audio;

namespace Kestrune.Play;

/// <summary>
/// A bomb of the rain of bombs. It falls onto the chain from above (the rain moves it) and, where it lands, acts as a
/// fired bomb that touches a chain ball: the ball under it and up to two on each side blow. It cannot be caught by
/// items, flowers or anything else on its way down, and it ends no one else's shot.
/// </summary>
public sealed class FallingBomb : Component
{
    /// <summary>How far from its landing point a chain ball may be and still be hit (a ball moves on while the bomb falls).</summary>
    public float reach = 0.75f;
    /// <summary>Where the rain aimed it.</summary>
    public Vector3 target;

    /// <summary>The ball it blew up, if any (for the rain's tests and the log).</summary>
    public Sphere? hit { get; private set; }

    /// <summary>It has come down: blow the chain ball under it, or burst on the ground when the balls have moved away.</summary>
    public void Land()
    {
        if (IsDestroyed) return;
        var at = transform.position;
        var ball = NearestChainBall(at, reach);
        var mono = MonoUtils.instance;
        if (ball != null)
        {
            hit = ball;
            if (ball.iceLayer > 0) ball.BreakIce();
            Effects.Spawn(mono?.bombExplosion, ball.transform.position - Vector3.UnitZ, Effects.DefaultLifetime);
            // the bomb's match test ends a flight in the next frame: this one
            GameState.BeginFlying();
            ball.controller.OnBombTouchSphere(ball);
        }
        else
        {
            Effects.Spawn(mono?.bombExplosion, at - Vector3.UnitZ, Effects.DefaultLifetime);
        }
        Sound.Play(Sound.Others.Explosion, ChainSound.VOLUME);
        Destroy(gameObject);
    }

    /// <summary>The chain ball nearest to <paramref name="at"/> within <paramref name="within"/>, pushers and tracers aside.</summary>
    public static Sphere? NearestChainBall(Vector3 at, float within)
    {
        var main = MainController.instance;
        if (main == null) return null;
        Sphere? best = null;
        float bestD = within * within;
        var p = new Vector2(at.X, at.Y);
        foreach (var c in main.sphereControllers)
        {
            if (c == null || c.IsDestroyed) continue;
            foreach (var s in c.spheres)
            {
                if (s.status != Sphere.Status.Moving || s.type is Sphere.Type.Pusher or Sphere.Type.Trace || !s.isAlive) continue;
                var q = s.transform.position;
                float d = Vector2.DistanceSquared(p, new Vector2(q.X, q.Y));
                if (d <= bestD)
                {
                    bestD = d;
                    best = s;
                }
            }
        }
        return best;
    }
}
