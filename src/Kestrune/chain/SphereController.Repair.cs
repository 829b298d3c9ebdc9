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

    /// <summary>
    /// A reverse can push the last segment back onto the start and leave it standing there. The next wave waits for
    /// room that nothing would ever make (the level could not go on, nor end): with no reverse, backward move or
    /// pause under way, a last segment standing within the room the next wave needs rolls on at the level's speed.
    /// </summary>
    private void RollOffTheStart()
    {
        if (spheres.Count == 0 || GameState.IsBackwarding() || GameState.IsReversing() || isPausing) return;
        var last = spheres[^1];
        if (last.speed != 0f || DistanceToLast() >= ROOM_FOR_HEADER) return;
        for (var b = last; b != null; b = b.leader) b.SetSpeedAtOnce(defaultSpeed);
    }

    /// <summary>Stop the segment whose rear ball is <paramref name="sphere"/>.</summary>
    public void Stop(Sphere sphere)
    {
        for (var b = sphere; b != null; b = b.leader)
        {
            b.SetSpeedAtOnce(0f);
            b.tweeningTo = null;
            // a push to open room for a shot is over too: the shot's link has none to take off
            b.pushing = false;
            if (b.isHeader) EndReplacement(b);
        }
    }

    private void EndReplacement(Sphere header)
    {
        if (header.replacingPusher)
        {
            header.replacingPusher = false;
            EndReplacementEntry();
        }
        header.pendingEndReplacingPusher = false;
    }

    /// <summary>Make the segment whose rear ball is <paramref name="sphere"/> run back; after an explosion it stands 0.3 s first.</summary>
    public void Reverse(Sphere sphere, bool isExploding)
    {
        BeginReverse();
        if (!isExploding)
        {
            DoReverse(sphere);
            return;
        }
        Stop(sphere);
        reversesWaiting++;
        Timer.Schedule(this, REVERSE_DELAY, () =>
        {
            reversesWaiting--;
            if (sphere.isAlive && sphere.follower == null && sphere.controller == this && spheres.Contains(sphere)) DoReverse(sphere);
            else EndReverse();
        });
    }

    // ---- who holds the Reversing entries ----

    /// <summary>Reversing entries this path began and has not ended yet.</summary>
    public int reversesHeld { get; private set; }
    /// <summary>Reverses that stand their 0.3 s before running back.</summary>
    public int reversesWaiting { get; private set; }
    /// <summary>Joins after a reverse whose match test (and the reverse's end) comes in the next frame.</summary>
    public int reversesClosing { get; private set; }
    /// <summary>Segments of this path running back to close a gap, as counted at the end of its last frame.</summary>
    public int reversesRunning { get; private set; }

    private void BeginReverse()
    {
        GameState.BeginReversing();
        reversesHeld++;
    }

    /// <summary>End one Reversing entry of this path, if it holds one.</summary>
    public void EndReverse()
    {
        if (reversesHeld <= 0) return;
        reversesHeld--;
        GameState.EndReversing();
    }

    /// <summary>A join after a reverse: the reverse ends (and the join is tested) in the next frame.</summary>
    internal void CloseReverseNextFrame(Sphere joined)
    {
        reversesClosing++;
        Timer.Schedule(this, 0f, () =>
        {
            reversesClosing--;
            EndReverse();
            if (!joined.isAlive || joined.controller != this) return;
            var stats = PlayStats.Current;
            int before = stats.explosions;
            OnListSpheresChanged(joined, 3);
            if (stats.explosions > before) stats.cascades++;
        });
    }

    /// <summary>
    /// A reverse lasts while something still carries it: its 0.3 s wait, its segment running back, or the join that
    /// closes it. Every other way it can end (the segment stopped by a later arrangement, linked up through a shot,
    /// blown up, or the balls behind the gap gone) leaves an entry nobody will end; those are ended here. A segment
    /// running back with nothing left behind it to meet turns forward again at the level speed.
    /// </summary>
    private void SettleReverses()
    {
        int running = 0;
        for (int i = 0; i < spheres.Count; i++)
        {
            var h = spheres[i];
            if (h.leader != null || h.status != Sphere.Status.Moving || !IsRunningBack(h)) continue;
            var rear = h;
            int at = i;
            while (rear.follower != null && at + 1 < spheres.Count && spheres[at + 1] == rear.follower)
            {
                rear = rear.follower;
                at++;
            }
            if (at == spheres.Count - 1)
            {
                for (var b = rear; b != null; b = b.leader)
                {
                    b.SetSpeedAtOnce(defaultSpeed);
                    b.tweeningTo = null;
                    b.direction = 1;
                    b.OnDirectionChanged();
                }
                continue;
            }
            running++;
        }
        reversesRunning = running;
        while (reversesHeld > running + reversesWaiting + reversesClosing) EndReverse();
    }

    // ---- who holds the ReplacingPusher entries ----

    /// <summary>ReplacingPusher entries this path began and has not ended yet.</summary>
    public int replacementsHeld { get; private set; }

    internal void BeginReplacementEntry()
    {
        GameState.BeginReplacingPusher();
        replacementsHeld++;
    }

    /// <summary>End one ReplacingPusher entry of this path, if it holds one.</summary>
    internal void EndReplacementEntry()
    {
        if (replacementsHeld <= 0) return;
        replacementsHeld--;
        GameState.EndReplacingPusher();
    }

    /// <summary>
    /// A pusher replacement lasts while a header hurries after the wave ahead (or carries the hurry's end to its next
    /// link). A header that lost the flag in a way that does not end the entry (stopped, blown up in a run) leaves an
    /// entry nobody will end; those are ended here.
    /// </summary>
    private void SettleReplacements()
    {
        if (replacementsHeld == 0) return;
        int owners = 0;
        foreach (var s in spheres)
        {
            if (s.leader != null) continue;
            // a hurry adds REPLACE_SPEED to the header's speed: a header slower than that (its speed was set anew
            // on the way, by the end of a backward move, say) no longer hurries and never will
            if (s.replacingPusher && !s.isBackwarding && s.speed < Sphere.REPLACE_SPEED - 1e-3f) s.replacingPusher = false;
            if (s.replacingPusher || s.pendingEndReplacingPusher) owners++;
        }
        while (replacementsHeld > owners) EndReplacementEntry();
    }

    /// <summary>A header running back to close a gap (not driven back by the backward move, and not standing).</summary>
    public static bool IsRunningBack(Sphere header) => header.direction == -1 && !header.isBackwarding && header.speed > 0f;

    /// <summary>Run the segment whose rear ball is <paramref name="sphere"/> back toward the start at REVERSE_SPEED.</summary>
    public void DoReverse(Sphere sphere)
    {
        PlayStats.Current.reverses++;
        for (var b = sphere; b != null; b = b.leader)
        {
            b.SetSpeedAtOnce(Sphere.REVERSE_SPEED);
            b.tweeningTo = null;
            b.pushing = false;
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
