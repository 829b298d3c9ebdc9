using Kestrune.UI.Audio;
using Kestrune.Platform;
using Kestrune.Play;
using Timer = Kestrune.Play.Timer;

namespace Kestrune.Chain;

// Closing gaps, and the speed rules shared by whole chains.
public partial class SphereController
{
    /// <summary>Seconds a segment stands after an explosion before it runs back.</summary>
    public const float REVERSE_DELAY = 0.3f;

    /// <summary>
    /// For every gap on the path: when the kinds across it can meet, the segment ahead runs back to close it (one
    /// reverse at a time); otherwise it stops and the segment behind catches up. The rearmost segment stops once it is
    /// clear of the start.
    /// </summary>
    public void ArrangeSpheres(bool isExploding)
    {
        for (int i = 0; i < spheres.Count; i++)
        {
            var s = spheres[i];
            if (s.type == Sphere.Type.Pusher || s.follower != null) continue;
            var p = i + 1 < spheres.Count ? spheres[i + 1] : null;
            if (p != null)
            {
                if (p.type is Sphere.Type.Pusher or Sphere.Type.MultiColor || s.type == Sphere.Type.MultiColor || s.type == p.type)
                {
                    if (!GameState.IsReversing()) Reverse(s, isExploding);
                }
                else
                {
                    Stop(s);
                }
            }
            else if (DistanceToLast() >= ROOM_FOR_HEADER)
            {
                Stop(s);
            }
        }
    }

    /// <summary>Stop the segment whose rear ball is <paramref name="sphere"/>.</summary>
    public void Stop(Sphere sphere)
    {
        for (var b = sphere; b != null; b = b.leader)
        {
            b.SetSpeedAtOnce(0f);
            b.tweeningTo = null;
            if (b.isHeader) EndReplacement(b);
        }
    }

    private static void EndReplacement(Sphere header)
    {
        if (header.replacingPusher)
        {
            header.replacingPusher = false;
            GameState.EndReplacingPusher();
        }
        header.pendingEndReplacingPusher = false;
    }

    /// <summary>Make the segment whose rear ball is <paramref name="sphere"/> run back; after an explosion it stands 0.3 s first.</summary>
    public void Reverse(Sphere sphere, bool isExploding)
    {
        GameState.BeginReversing();
        if (!isExploding)
        {
            DoReverse(sphere);
            return;
        }
        Stop(sphere);
        Timer.Schedule(this, REVERSE_DELAY, () =>
        {
            if (sphere.isAlive && sphere.follower == null) DoReverse(sphere);
            else GameState.EndReversing();
        });
    }

    /// <summary>Run the segment whose rear ball is <paramref name="sphere"/> back toward the start at REVERSE_SPEED.</summary>
    public void DoReverse(Sphere sphere)
    {
        PlayStats.Current.reverses++;
        for (var b = sphere; b != null; b = b.leader)
        {
            b.SetSpeedAtOnce(Sphere.REVERSE_SPEED);
            b.tweeningTo = null;
            b.direction = -1;
            b.OnDirectionChanged();
            if (b.isHeader) EndReplacement(b);
        }
        ChainSound.Play(Sound.Others.Bang);
    }

    /// <summary>The pause booster: every chain at the level speed stands for PAUSE_TIME.</summary>
    public static void Pause()
    {
        isPausing = true;
        endPausedTime = Time.time + Const.PAUSE_TIME;
        var owner = MainController.instance;
        if (owner != null) Timer.Schedule(owner, Const.PAUSE_TIME, () => isPausing = false);
        ChainSound.Play(Sound.Others.Pause);
    }

    /// <summary>The backward booster: every chain at the level speed rolls back for BACKWARD_TIME.</summary>
    public static void Backward() => BeginBackwardMove(Const.BACKWARD_TIME);

    /// <summary>The backward move of the continue offer: BACKWARD_TIME_ADS, and play goes on.</summary>
    public static void BackwardAds()
    {
        BeginBackwardMove(Const.BACKWARD_TIME_ADS);
        if (MainController.instance != null) MainController.instance.status = MainController.Status.Playing;
    }

    private static void BeginBackwardMove(float seconds)
    {
        GameState.BeginBackwarding();
        var owner = MainController.instance;
        if (owner != null)
        {
            Timer.Schedule(owner, seconds, () =>
            {
                foreach (var c in owner.sphereControllers)
                    if (c != null && !c.IsDestroyed) c.EndBackwarding();
                GameState.EndBackwarding();
            });
        }
        ChainSound.Play(Sound.Others.MoveBack);
    }

    /// <summary>End the backward move on this path: its backing headers go forward at their old speed.</summary>
    public void EndBackwarding()
    {
        foreach (var s in spheres)
            if (s.isHeader && s.isBackwarding) s.EndBackwarding();
    }
}
