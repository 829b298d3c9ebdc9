using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.UI.Dialogs;

namespace Kestrune.UI.Guides;

/// <summary>
/// Decides when level play shows its first-time hints: aiming and firing on level 1, swapping on level 2, the
/// boosters from level 3, a tip on swapping and one on skipping a ball after misses in a row, how to beat Boss 2,
/// and a short word the first time each special ball, cannon ball, item, boss and the flower turret appears. One
/// hint shows at a time, never over a dialog, and each kind only until it is done. Only the Boss 2 hint holds the
/// chains, until it has been read.
/// </summary>
public sealed partial class HintDirector : Component
{
    /// <summary>Seconds between looks at the board for things seen for the first time.</summary>
    public const float ScanInterval = 0.25f;
    /// <summary>Seconds a first-sighting hint stays unless dismissed sooner.</summary>
    public const float SightingSeconds = 7f;
    /// <summary>Misses in a row before the swap tip, and before the skip tip.</summary>
    public const int SwapTipMisses = 3, SkipTipMisses = 5;

    /// <summary>Everything a hint needs to be shown.</summary>
    public readonly record struct Request(Guide.Type type, string message, Func<Vector3?> target, float notBefore, float autoHide, bool holdsPlay);

    /// <summary>Makes the hint object of a kind (content hidden), placed to point at the target; set by the scene.</summary>
    public Func<World, Guide.Type, string, Vector3?, Vector3, Guide>? factory;

    public static HintDirector? instance { get; private set; }

    public readonly List<Request> queue = new();
    public Guide? current { get; private set; }

    private MainController? main;
    private readonly HashSet<Guide.Type> asked = new();
    private float nextScan;
    private int seenShots, seenExplosions, misses, shotsAtShow;
    private bool heldPlay;

    protected internal override void Awake() => instance = this;

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
        ReleasePlay();
    }

    protected internal override void Start()
    {
        main = MainController.instance;
        if (main == null) return;
        int level = main.level;
        var attacks = main.attacks;
        if (level == 1) Ask(Guide.Type.AimAndFire, 0.8f, Guide.NoAutoHide, Cannon);
        if (level == 2) Ask(Guide.Type.SwitchBalls, 0.8f, Guide.NoAutoHide, NextBall);
        if (level >= 3) Ask(Guide.Type.Boosters, 1.5f, 8f, Footer);
        if (attacks == null) return;
        if (attacks.boss2) Ask(Guide.Type.BeatBoss2, 3f, Guide.NoAutoHide, () => BossAt("Boss2") ?? FirstOrNull(attacks.boss2_Positions), holdsPlay: true);
        if (attacks.newBoss != null) Ask(Guide.Type.BossA1, 5f, SightingSeconds, () => BossAt("BossA1"));
        if (attacks.boss1) Ask(Guide.Type.Boss1, 3f, SightingSeconds, () => BossAt("Boss1"));
        if (attacks.boss1plus) Ask(Guide.Type.Boss1plus, 5f, SightingSeconds, () => BossAt("Boss1plus"));
        if (attacks.boss3) Ask(Guide.Type.Boss3, 3f, SightingSeconds, () => BossAt("Boss3"));
        if (attacks.boss4) Ask(Guide.Type.Boss4, 3f, SightingSeconds, () => BossAt("Boss4"));
        if (attacks.boss6) Ask(Guide.Type.Boss6, 3f, SightingSeconds, () => BossAt("Boss6"));
        if (attacks.boss7) Ask(Guide.Type.Boss7, 3f, SightingSeconds, () => BossAt("Boss7"));
        if (attacks.boss10) Ask(Guide.Type.Boss10, 3f, SightingSeconds, () => BossAt("Boss10"));
    }

    /// <summary>What the hints not done yet say (their pictures can be painted before they show).</summary>
    public static List<string> MessagesStillToShow()
    {
        var messages = new List<string>();
        foreach (var t in Enum.GetValues<Guide.Type>())
            if (!Guide.IsDone(t)) messages.Add(Message(t));
        return messages;
    }

    /// <summary>Queue a hint of this kind unless it is done or already asked for in this level play.</summary>
    public bool Ask(Guide.Type type, float afterSeconds, float autoHide, Func<Vector3?> target, bool holdsPlay = false)
    {
        // each kind is read from the store once per level play
        if (!asked.Add(type) || Guide.IsDone(type)) return false;
        queue.Add(new Request(type, Message(type), target, world.time + afterSeconds, autoHide, holdsPlay));
        return true;
    }

    /// <summary>Queue a first-sighting hint pointing at <paramref name="t"/> while it lasts.</summary>
    private void AskAt(Guide.Type type, Transform t)
    {
        if (asked.Contains(type)) return;
        Ask(type, 0f, SightingSeconds, PointingAt(t));
    }

    // its own method: a lambda in AskAt would make its captured state on every call, asked or not (every scan)
    private static Func<Vector3?> PointingAt(Transform t) => () => t.gameObject.IsDestroyed ? null : t.position;

    protected internal override void Update()
    {
        if (main == null || main.IsDestroyed) return;
        var stats = main.stats;
        CountMisses(stats);
        if (current != null)
        {
            if (current.IsDestroyed || !current.IsShowing) Finished();
            else FinishWhenDone(stats);
            return;
        }
        if (world.time >= nextScan)
        {
            nextScan = world.time + ScanInterval;
            Scan();
        }
        if (queue.Count == 0 || main.status != MainController.Status.Playing || DialogShowing()) return;
        int pick = -1;
        for (int i = 0; i < queue.Count; i++)
            if (world.time >= queue[i].notBefore) { pick = i; break; }
        if (pick < 0) return;
        var request = queue[pick];
        queue.RemoveAt(pick);
        ShowNow(request);
    }

    private void ShowNow(Request r)
    {
        if (Guide.IsDone(r.type) || factory == null) return;
        var controller = GuideController.instance;
        if (controller == null || controller.IsDestroyed) return;
        var cannon = Cannon() ?? Vector3.Zero;
        var guide = factory(world, r.type, r.message, r.target(), cannon);
        guide.autoHideAfterTime = r.autoHide;
        current = guide;
        shotsAtShow = main!.stats.shots;
        controller.Show(r.type);
        if (!guide.IsShowing)
        {
            Destroy(guide.gameObject);
            current = null;
            return;
        }
        main.stats.hintsShown++;
        if (r.holdsPlay && !GameState.pauseGame)
        {
            GameState.pauseGame = true;
            heldPlay = true;
        }
    }

    /// <summary>The first steps finish by doing them: the hint of firing goes with the first shot, the hint of swapping with the first swap.</summary>
    private void FinishWhenDone(PlayStats stats)
    {
        var g = current!;
        bool done = g.type switch
        {
            Guide.Type.AimAndFire => stats.shots > shotsAtShow,
            Guide.Type.SwitchBalls or Guide.Type.TipSwitchBalls => BallShooter.instance is { isExchanging: true },
            _ => false,
        };
        if (done) g.Done();
        if (!g.IsShowing) Finished();
    }

    private void Finished()
    {
        if (current != null && !current.IsDestroyed) Destroy(current.gameObject);
        current = null;
        ReleasePlay();
    }

    private void ReleasePlay()
    {
        if (!heldPlay) return;
        heldPlay = false;
        if (!DialogShowing()) GameState.pauseGame = false;
    }

    private void CountMisses(PlayStats stats)
    {
        if (stats.explosions != seenExplosions)
        {
            seenExplosions = stats.explosions;
            misses = 0;
        }
        if (stats.shots == seenShots) return;
        // a shot fired since the last look; it missed if the previous shot's flight ended without an explosion
        seenShots = stats.shots;
        misses++;
        int level = main!.level;
        if (level >= 2 && misses > SwapTipMisses && Guide.IsDone(Guide.Type.SwitchBalls))
            Ask(Guide.Type.TipSwitchBalls, 0f, 6f, NextBall);
        if (level >= 3 && misses > SkipTipMisses)
            Ask(Guide.Type.TipSkipBall, 0f, 7f, CurrentBall);
    }

    private bool DialogShowing()
    {
        var d = DialogController.instance;
        return d != null && !d.IsDestroyed && d.gameObject.world == world && d.IsDialogShowing();
    }

    // ---- where hints point ----

    private static Vector3? Cannon() => BallShooter.instance is BallShooter s && !s.IsDestroyed ? s.mount.position : null;

    private static Vector3? NextBall() => SlotBall(1);

    private static Vector3? CurrentBall() => SlotBall(0);

    private static Vector3? SlotBall(int i)
    {
        var s = BallShooter.instance;
        if (s == null || s.IsDestroyed || s.slots.Length <= i) return null;
        var slot = s.slots[i];
        return slot.sphere != null && !slot.sphere.IsDestroyed ? slot.sphere.transform.position : slot.transform?.position;
    }

    private Vector3? Footer() => world.FindByName("Footer") is GameObject f ? f.transform.position + new Vector3(0f, -3.16f - f.transform.position.Y, 0f) : null;

    private Vector3? BossAt(string name)
    {
        var go = world.FindByName(name);
        if (go == null && name == "BossA1") go = world.FindObjectOfType<Kestrune.Bosses.BossA1>()?.gameObject;
        return go?.transform.position;
    }

    private static Vector3? FirstOrNull(Vector3[]? points) => points is { Length: > 0 } ? points[0] : null;
}
