using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;

namespace Kestrune.Play;

/// <summary>
/// How a casual player paces and aims, for the bot's person-paced style. It is a model with round figures, not a
/// measurement of anyone: it looks a moment at the board before each move, takes longer to aim at a far ball, fires
/// with a hand that strays more the farther the target, now and then fires a hasty ball at whatever is near, swaps
/// only when the better ball is plain to see, and reads a hint before closing it.
/// </summary>
public sealed class PersonPace
{
    /// <summary>Seconds of looking at the board before each move: drawn evenly between these.</summary>
    public float reactionMin = 0.3f, reactionMax = 0.6f;
    /// <summary>Chance that the look takes longer (the player follows a chain, or glances away), and how much longer at most.</summary>
    public float lingerChance = 0.1f, lingerMax = 1.2f;
    /// <summary>Seconds to bring the aim onto the target: a fixed part and a part per unit of distance to it.</summary>
    public float aimBase = 0.15f, aimPerUnit = 0.06f;
    /// <summary>Seconds after a shot before the next look (the hand comes back).</summary>
    public float followThrough = 0.15f;
    /// <summary>How far (in board units, across the line of fire) a shot strays: one standard deviation, near and per unit of distance.</summary>
    public float strayBase = 0.04f, strayPerUnit = 0.03f;
    /// <summary>Chance that a shot is a hasty one at a ball picked without thought.</summary>
    public float wasteChance = 0.06f;
    /// <summary>A swap is made only when the next ball is this much better, and then only when the player notices.</summary>
    public float swapGain = 60f, swapNotice = 0.6f;
    /// <summary>Seconds a swap takes before the next look.</summary>
    public float swapTime = 0.35f;
    /// <summary>Seconds spent reading a hint before closing it.</summary>
    public float hintReading = 1.5f;

    /// <summary>The fastest pace this model can fire at: shots a second with no linger and a target at the cannon.</summary>
    public float FastestShotsPerSecond => 1f / (followThrough + reactionMin + aimBase);
}

// The person-paced style: the bot plans its move after a look, waits the time its hand needs to aim, and fires with a
// stray the farther the target. The skilled style (no pace set) fires as soon as it has thought.
public sealed partial class AutoPlayer
{
    /// <summary>The person-paced style, or none for the skilled bot.</summary>
    public PersonPace? person { get; private set; }

    private GameRandom? personRandom;
    /// <summary>When the planned shot leaves (the look and the aim done); NaN while no shot is planned.</summary>
    private float fireAt = float.NaN;

    /// <summary>Hasty shots fired at a ball picked without thought.</summary>
    public int wastedShots { get; private set; }

    /// <summary>Play at a person's pace with this seed (the same seed plays the same way).</summary>
    public void PlayLikeAPerson(int seed, PersonPace? pace = null)
    {
        person = pace ?? new PersonPace();
        personRandom = new GameRandom(unchecked(seed * 7919 + 104729));
        fireAt = float.NaN;
    }

    /// <summary>Seconds the bot waits after a move before it looks again.</summary>
    private float AfterMove => person?.followThrough ?? pause;

    private float HintPause => person?.hintReading ?? pause;

    /// <summary>
    /// The person's look and aim: false until the planned shot is due. The first call after the bot is ready plans it:
    /// a look, perhaps a swap, then the time to aim at the best target (farther takes longer).
    /// </summary>
    private bool PersonReady(BallShooter shooter, Vector3 origin, Sphere current)
    {
        if (float.IsNaN(fireAt))
        {
            Plan(shooter, origin, current, maySwap: true);
            return false;
        }
        // the swap is done before the shot
        return !shooter.isExchanging && Time.time >= fireAt;
    }

    /// <summary>
    /// While the cannon may not fire (the chains closing a gap or rolling back) the person still looks and aims; a
    /// dialog over the board makes it look afresh afterwards.
    /// </summary>
    private void LookDuringHoldUp(BallShooter shooter)
    {
        var main = MainController.instance;
        var dialogs = Kestrune.UI.Dialogs.DialogController.instance;
        if (main == null || main.status != MainController.Status.Playing || (dialogs != null && dialogs.gameObject.world == world && dialogs.IsDialogShowing()))
        {
            fireAt = float.NaN;
            return;
        }
        var current = shooter.slots[0].sphere;
        if (current == null || Time.time < nextThink || !float.IsNaN(fireAt)) return;
        // a swap is allowed then (not while the game is paused)
        Plan(shooter, shooter.mount.position, current, maySwap: !Kestrune.Chain.GameState.pauseGame);
    }

    /// <summary>Plan the next shot: how long the look and the aim take, and a swap when the other ball is plainly better.</summary>
    private void Plan(BallShooter shooter, Vector3 origin, Sphere current, bool maySwap)
    {
        var p = person!;
        var rng = personRandom!;
        float look = rng.Range(p.reactionMin, p.reactionMax);
        if (rng.value < p.lingerChance) look += rng.Range(0f, p.lingerMax);
        var (scoreNow, aimNow) = Best(current.type, origin);
        var next = shooter.slots[1].sphere;
        if (maySwap && next != null && !shooter.isExchanging)
        {
            var (scoreNext, aimNext) = Best(next.type, origin);
            if (scoreNext >= scoreNow + p.swapGain && rng.value < p.swapNotice)
            {
                // the player sees where the other ball goes, swaps, and aims it
                shooter.ExchangeBalls();
                swaps++;
                look += p.swapTime;
                aimNow = aimNext;
            }
        }
        float distance = aimNow is Vector3 a ? Flat(a - origin).Length() : 3f;
        fireAt = Time.time + look + p.aimBase + p.aimPerUnit * distance;
    }

    /// <summary>Fire at <paramref name="aim"/>: straight for the skilled bot, with a person's stray for the person-paced one.</summary>
    private void Fire(BallShooter shooter, Vector3 origin, Vector3 aim)
    {
        fireAt = float.NaN;
        if (person is { } p && personRandom is { } rng)
        {
            float stray = Gaussian(rng) * (p.strayBase + p.strayPerUnit * Flat(aim - origin).Length());
            if (shooter.type is BallShooter.Type.Up or BallShooter.Type.Down) aim.X += stray;
            else
            {
                var line = Flat(aim - origin);
                if (line.LengthSquared() > 1e-6f) aim += MathX.Unit(new Vector3(-line.Y, line.X, 0f)) * stray;
            }
        }
        shooter.Shoot(aim);
    }

    /// <summary>Now and then a person fires a hasty ball at any ball in reach; the aim of such a shot, or none.</summary>
    private Vector3? HastyAim(Vector3 origin)
    {
        if (person is not { } p || personRandom is not { } rng || rng.value >= p.wasteChance) return null;
        var main = MainController.instance;
        if (main == null) return null;
        Sphere? pick = null;
        int seen = 0;
        foreach (var c in main.sphereControllers)
        {
            if (c == null || c.IsDestroyed) continue;
            foreach (var s in c.spheres)
            {
                if (s.status != Sphere.Status.Moving || s.type == Sphere.Type.Pusher) continue;
                var at = s.transform.position;
                if (MathF.Abs(at.X) > boardHalfWidth || MathF.Abs(at.Y) > boardHalfHeight) continue;
                // one ball of all those seen, each as likely as the others
                if (rng.Range(0, ++seen) == 0) pick = s;
            }
        }
        if (pick == null) return null;
        ReadBoard(main);
        if (Reach(pick, origin) is not Vector3 aim) return null;
        wastedShots++;
        return aim;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, v.Y, 0f);

    /// <summary>A standard normal draw (Box-Muller).</summary>
    private static float Gaussian(GameRandom rng)
    {
        double u = 1.0 - rng.NextDouble(), v = rng.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v));
    }
}
