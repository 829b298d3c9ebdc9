using Kestrune.UI.Audio;
using Kestrune.Play;
using Timer = Kestrune.Play.Timer;

namespace Kestrune.Chain;

// Matching and explosion.
public partial class SphereController
{
    /// <summary>Points for a run of <paramref name="n"/> balls.</summary>
    public static int RunScore(int n) => n * (n + 1) * 13;

    /// <summary>
    /// The match test at <paramref name="sphere"/>: a run of at least <paramref name="minForExploding"/> balls whose front
    /// ball is not hidden explodes. Then put-off jokers are tested, cleared pushers pay their bonus, and every gap is
    /// arranged.
    /// </summary>
    public void OnListSpheresChanged(Sphere sphere, int minForExploding)
    {
        if (sphere.type == Sphere.Type.MultiColor && sphere.isHeader)
        {
            var ahead = sphere.GetNext();
            if (ahead != null && ahead.type != Sphere.Type.Pusher)
            {
                // the joker waits until it has a ball ahead in its own segment
                ArrangeSpheres(false);
                return;
            }
        }
        var run = sphere.type == Sphere.Type.MultiColor ? sphere.GetTheSamesOfMultiColor() : sphere.GetTheSames();
        bool exploded = run != null && run.Count > 0 && run.Count >= minForExploding && run[0].type != Sphere.Type.Hidden;
        if (exploded) ExplodeRun(run!);
        else if (sphere.type != Sphere.Type.MultiColor)
        {
            for (int i = listMultiColors.Count - 1; i >= 0; i--)
            {
                if (i >= listMultiColors.Count) continue;
                var joker = listMultiColors[i];
                if (joker.isAlive && joker.status == Sphere.Status.Moving && joker.type == Sphere.Type.MultiColor) OnListSpheresChanged(joker, 3);
            }
        }
        RemoveClearedPushers();
        ArrangeSpheres(exploded);
    }

    /// <summary>A pusher whose wave has been cleared in front of it (it heads the path, or follows another such pusher) goes, for a bonus.</summary>
    private void RemoveClearedPushers()
    {
        for (int i = listPushers.Count - 1; i >= 0; i--)
        {
            if (i >= listPushers.Count) continue;
            var pusher = listPushers[i];
            if (!pusher.isAlive || !pusher.isHeader) continue;
            int at = spheres.IndexOf(pusher);
            if (at == 0 || (at > 0 && spheres[at - 1].type == Sphere.Type.Pusher))
            {
                pusher.Explode2();
                ScoreNumber.instance?.AddScore(PUSHER_BONUS);
            }
        }
    }

    private void ExplodeRun(List<Sphere> run)
    {
        var front = run[0];
        var rear = run[^1];
        if (front.iceLayer == 0 && front.protectLayer == 0 && front.leader is Sphere before)
        {
            RevealHiddenSphere(before);
            BreakIceSphere(before);
        }
        if (rear.iceLayer == 0 && rear.protectLayer == 0 && rear.follower is Sphere after)
        {
            RevealHiddenSphere(after);
            BreakIceSphere(after);
        }
        // the exploding balls carry a running pusher replacement on, so the last of them hands it to the balls behind
        var head = front.GetHead();
        foreach (var b in run)
        {
            if (b.iceLayer > 0 || b.protectLayer > 0) continue;
            b.status = Sphere.Status.Exploding;
            b.replacingPusher = head.replacingPusher;
            b.pendingReplacingPusher = head.pendingReplacingPusher;
        }
        foreach (var b in run)
        {
            if (b.iceLayer > 0)
            {
                b.BreakIce();
                b.willExplode = false;
            }
            else if (b.protectLayer > 0)
            {
                b.BreakProtect();
                b.willExplode = false;
            }
            else
            {
                b.Explode(b);
            }
        }
        BallShooter.instance?.UpdateBalls();
        ScoreNumber.instance?.AddScore(RunScore(run.Count));
        var main = MainController.instance;
        if (main != null)
        {
            main.BigExplode(run);
            main.HitBoss2(run);
            main.GiveCompliment(run);
            main.SpawnRandomItem(run);
        }
        ChainSound.Play(Sound.Others.Match);
    }

    /// <summary>A hidden ball next to an explosion shows its real colour.</summary>
    public void RevealHiddenSphere(Sphere sphere)
    {
        if (sphere.type != Sphere.Type.Hidden) return;
        sphere.SetFace((int)sphere.hiddenType);
        // the census already counts it under its real colour
        sphere.type = sphere.hiddenType;
        Effects.SpawnFollowing(MonoUtils.instance?.hiddenExplosion, sphere.transform, -System.Numerics.Vector3.UnitZ, Effects.DefaultLifetime);
        ChainSound.Play(Sound.Others.BallHidden);
    }

    /// <summary>An iced ball next to an explosion loses a layer.</summary>
    public void BreakIceSphere(Sphere sphere)
    {
        if (sphere.iceLayer <= 0) return;
        sphere.BreakIce();
        ChainSound.Play(Sound.Others.Bang);
    }

    /// <summary>
    /// A fired bomb hit <paramref name="sphere"/>: it and up to two balls on each side are marked, and blow next frame
    /// (with the balls of the hit ball's kind beyond them). Marks last only until then: a marked ball that did not
    /// blow (behind a hidden front, or after the hit ball went) is a plain ball again.
    /// </summary>
    public void OnBombTouchSphere(Sphere sphere)
    {
        var marked = sphere.GetAroundSpheres(2);
        foreach (var b in marked) b.willExplode = true;
        pendingBombs++;
        Timer.Schedule(this, 0f, () =>
        {
            pendingBombs--;
            GameState.EndFlying();
            if (sphere.isAlive && sphere.controller == this) OnListSpheresChanged(sphere, 1);
            else ArrangeSpheres(false);
            foreach (var b in marked) b.willExplode = false;
        });
    }

    /// <summary>Bombs that have landed on this path and blow in the next frame (each ends a flight then).</summary>
    public int pendingBombs { get; private set; }
}
