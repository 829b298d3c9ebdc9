using Kestrune.UI.Audio;
using System.Collections;
using System.Numerics;
using Kestrune.Meta.Progress;
using Kestrune.Platform;
using Kestrune.Play;

namespace Kestrune.Chain;

/// <summary>
/// One path and the chain on it: sets up the level's backdrop and path set, feeds the waves onto the path, keeps the
/// colour census, moves the balls every frame, tests for matches, closes gaps and reports a cleared path. It also
/// holds the static ball factory used by the shooter and the bosses.
/// </summary>
public partial class SphereController : Component
{
    public const string TAG_QUAD = "Quad", TAG_PATHS = "Paths";

    /// <summary>Distance from the start the rear ball must have before another ball may enter ahead of a gap.</summary>
    private const float ROOM_FOR_HEADER = 1.0f;
    /// <summary>Distance from the start the rear ball must have before the next ball enters behind it.</summary>
    private const float ROOM_FOR_FOLLOWER = 0.5f;
    /// <summary>A path whose front ball is closer than this to the hole shows the smoke.</summary>
    public const float SMOKE_DISTANCE = 2.5f;
    /// <summary>Bonus for each point of the cleared-path walk.</summary>
    public const int COMPLETE_BONUS = 1000;
    /// <summary>Bonus for a pusher whose wave has been cleared in front of it.</summary>
    public const int PUSHER_BONUS = 10000;

    // ---- per path ----

    /// <summary>Every ball of the path, front (nearest the hole) to rear.</summary>
    public readonly List<Sphere> spheres = new(256);
    /// <summary>Which path this controller runs (0 or 1).</summary>
    public int index;
    /// <summary>Game time at which the current wave's slow-down ends.</summary>
    public float endSlowDownTime;
    /// <summary>Current level number, refreshed by the smoke check.</summary>
    public int levelsound;
    /// <summary>Smoke shown over the hole, or none.</summary>
    public GameObject? smokeHole;
    public readonly List<Sphere> listPushers = new(16);
    public readonly List<Sphere> listMultiColors = new(8);
    /// <summary>Normal rolling speed of the chain.</summary>
    public float defaultSpeed = 0.5f;
    /// <summary>Every wave of the level has been spawned on this path.</summary>
    public bool completeSpawning;
    /// <summary>A bomb may still be offered when a level with colour-changing balls is nearly cleared.</summary>
    public bool showbom;
    /// <summary>A black ball has been spawned; a bomb may still be offered for it.</summary>
    public bool solveblack;
    /// <summary>Balls that linked this frame.</summary>
    public readonly List<Sphere> lateUpdateSpheres = new(8);
    /// <summary>Distance of the front ball from the hole, rounded to 2 decimals.</summary>
    public float iskhoangcach;
    public int changeColorBallCounter;
    /// <summary>Balls spawned on this path so far (pushers included).</summary>
    public int ballSpawned;

    // ---- shared by both paths ----

    /// <summary>The controller created last.</summary>
    public static SphereController instance { get; private set; } = null!;
    /// <summary>The definition of the level being played.</summary>
    public static Attacks attacks { get; set; } = new();
    /// <summary>Colour census: one entry per normal colour present in any chain, with its count.</summary>
    public static List<SphereType> currentTypes { get; private set; } = new();
    /// <summary>Colour the random colour generator returned last.</summary>
    public static int lastSphere { get; set; }
    /// <summary>Length of the current run of equal colours from the generator.</summary>
    public static int sameSpheres { get; set; }
    /// <summary>End of the pause booster.</summary>
    public static float endPausedTime { get; set; }
    /// <summary>Start of the current wave's delay (a wave start on either path restarts it).</summary>
    public static float beginDelayTime { get; set; }
    /// <summary>The pause booster is on.</summary>
    public static bool isPausing { get; set; }

    /// <summary>
    /// Forget the shared times of another game clock. A new world starts its clock at 0, so a pause end or a
    /// wave-delay start kept from an earlier world would lie far in the future and hold play up.
    /// </summary>
    public static void ForgetClockTimes()
    {
        isPausing = false;
        endPausedTime = 0f;
        beginDelayTime = 0f;
    }

    /// <summary>This controller's waypoint list.</summary>
    public List<Vector3> waypoints => Paths.instance.waypoints[index];

    private PathGeometry? geometry;

    /// <summary>The measured segments of this controller's path (worked out again when the path set changes).</summary>
    public PathGeometry Geometry
    {
        get
        {
            var wp = waypoints;
            if (geometry == null || !geometry.Describes(wp)) geometry = new PathGeometry(wp);
            return geometry;
        }
    }

    /// <summary>This controller's object when it stands at the origin unturned and unscaled (then a ball's local position is its world position).</summary>
    internal Transform? plainTransform;

    private void CheckPlain()
    {
        var t = transform;
        plainTransform = t.parent == null && t.localPosition == Vector3.Zero && t.localRotation.IsIdentity && t.localScale == Vector3.One ? t : null;
    }

    /// <summary>Colours the level plays with (the number of normal ball templates).</summary>
    public static int NumColors => MonoUtils.instance != null && MonoUtils.instance.spheres.Length > 0 ? MonoUtils.instance.spheres.Length : Attacks.MaxColors;

    /// <summary>Raised for every ball this path spawns, after it has been registered.</summary>
    public event Action<Sphere>? onSphereSpawned;

    private Routine? spawnRoutine;
    private bool smoking;
    // made once: every ball of the path is told the same handler (a method group would make a new one each time)
    private Action<Sphere>? sphereDestroyed;
    private Action<Sphere> SphereDestroyed => sphereDestroyed ??= OnSphereDestroyed;

    protected internal override void Awake()
    {
        instance = this;
        currentTypes = new List<SphereType>();
    }

    protected internal override void Start()
    {
        defaultSpeed = attacks.speed;
        var oldQuad = GameObject.FindWithTag(TAG_QUAD);
        if (oldQuad != null) Destroy(oldQuad);
        var oldPaths = GameObject.FindWithTag(TAG_PATHS);
        if (oldPaths != null) Destroy(oldPaths);
        if (attacks.quad != null) Instantiate(attacks.quad).tag = TAG_QUAD;
        if (attacks.paths != null) Instantiate(attacks.paths).tag = TAG_PATHS;
        BallShooter.instance?.SetUp(attacks);
        spawnRoutine = StartCoroutine(ScheduleSpawn());
        StartCoroutine(SmokeCheck());
    }

    /// <summary>True once every wave has been fed onto the path.</summary>
    public bool isSpawnFinished => spawnRoutine == null || spawnRoutine.IsFinished;

    // ---- geometry ----

    /// <summary>
    /// The point <paramref name="distance"/> along the path from <paramref name="marker"/> (whose waypoint behind it is
    /// <paramref name="pathMarker"/>): toward the start when <paramref name="side"/> is -1, toward the hole otherwise.
    /// None when that place lies beyond an end of the path.
    /// </summary>
    public Vector3? GetPosition(Vector3 marker, int pathMarker, int side, float distance, out int pathIndex)
    {
        if (PathMath.TryGetPosition(waypoints, marker, pathMarker, side, distance, out var p, out pathIndex)) return p;
        return null;
    }

    /// <summary><see cref="GetPosition"/> without the optional value, for the per-frame steps.</summary>
    public bool TryGetPosition(Vector3 marker, int pathMarker, int side, float distance, out Vector3 position, out int pathIndex) =>
        Geometry.TryGetPosition(marker, pathMarker, side, distance, out position, out pathIndex);

    /// <summary>Straight distance from the start of the path to the rearmost ball. The list must not be empty.</summary>
    public float DistanceToLast() => Vector3.Distance(waypoints[0], spheres[^1].transform.position);

    // ---- ball factory ----

    /// <summary>
    /// A new ball of this kind, not yet on a path. Without a kind: a colour present on the board (each counts once),
    /// or any colour when the board is empty.
    /// </summary>
    public static Sphere Spawn(Sphere.Type? type = null)
    {
        var mono = MonoUtils.instance;
        var rnd = World.Current.Random;
        if (type == null)
        {
            int colour = currentTypes.Count > 0 ? (int)currentTypes[rnd.Range(0, currentTypes.Count)].type : rnd.Range(0, NumColors);
            return Make(mono.spheres[colour]);
        }
        var t = type.Value;
        switch (t)
        {
            case <= Sphere.Type.Sphere5:
                return Make(mono.spheres[(int)t]);
            case Sphere.Type.Pusher:
                return Make(mono.pusher);
            case Sphere.Type.MultiColor:
                return Make(mono.multiColor);
            case Sphere.Type.Bomb:
                return Make(mono.bomb);
            case Sphere.Type.Hidden:
                var hidden = Make(mono.hidden);
                hidden.hiddenType = (Sphere.Type)GetNormalRandom();
                return hidden;
            case Sphere.Type.Black:
                return Make(mono.black);
            case Sphere.Type.Convat:
                return Make(mono.convat);
            case Sphere.Type.Color:
                int c = rnd.Range(0, Math.Min(NumColors, mono.sphereColors.Length));
                var ball = Make(mono.sphereColors[c]);
                ball.colorIndex = c;
                return ball;
            default:
                throw new ArgumentException($"A {t} ball is never made by the ball factory.", nameof(type));
        }
    }

    private static Sphere Make(Prefab template) => Instantiate<Sphere>(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>A normal ball whose colour comes from the random colour generator.</summary>
    public static Sphere SpawnRandom() => Spawn((Sphere.Type)GetNormalRandom());

    /// <summary>Make one ball for this path, put it on the start and register it.</summary>
    private Sphere Spawn(bool isLeader, Sphere.Type? type)
    {
        var ball = type != null ? Spawn(type) : SpawnRandom();
        ball.transform.SetParent(transform, true);
        ball.Init(this);
        if (!isLeader && spheres.Count > 0) ball.leader = spheres[^1];

        ballSpawned++;
        var a = attacks;
        if (ballSpawned >= a.minBallBetween2ColorBall * (changeColorBallCounter + 1) && changeColorBallCounter < a.numberChangeColorBallMax)
        {
            if (world.Random.value <= a.chanceSpawnChangeColorBall && ball.type is not (Sphere.Type.Hidden or Sphere.Type.Black or Sphere.Type.Convat))
            {
                changeColorBallCounter++;
                if (ball.type != Sphere.Type.Pusher) ball.AutoChangeColor(a.changeColorRate);
            }
        }

        ball.onDestroyed += SphereDestroyed;
        ball.status = Sphere.Status.Moving;
        spheres.Add(ball);
        if (ball.type == Sphere.Type.Pusher) listPushers.Add(ball);
        else if (Velmora.Utils.IsNormalBall(ball)) Add2ListTypes(ball.type);
        else if (ball.type == Sphere.Type.Hidden) Add2ListTypes(ball.hiddenType);
        onSphereSpawned?.Invoke(ball);
        return ball;
    }

    /// <summary>Put a fired ball into the list at <paramref name="at"/> and count it.</summary>
    public void Insert(Sphere sphere, int at)
    {
        spheres.Insert(Math.Clamp(at, 0, spheres.Count), sphere);
        if (Velmora.Utils.IsNormalBall(sphere)) Add2ListTypes(sphere.type);
        else if (sphere.type == Sphere.Type.MultiColor) listMultiColors.Add(sphere);
        // a hidden ball thrown into the chain (by a boss) counts under its real colour, as a spawned one does
        else if (sphere.type == Sphere.Type.Hidden) Add2ListTypes(sphere.hiddenType);
        sphere.onDestroyed += SphereDestroyed;
    }

    private void OnSphereDestroyed(Sphere sphere)
    {
        spheres.Remove(sphere);
        if (Velmora.Utils.IsNormalBall(sphere)) RemoveFromListTypes(sphere.type);
        else if (sphere.type == Sphere.Type.Pusher) listPushers.Remove(sphere);
        else if (sphere.type == Sphere.Type.MultiColor) listMultiColors.Remove(sphere);
        else if (sphere.type == Sphere.Type.Hidden) RemoveFromListTypes(sphere.hiddenType);
        lastRemoved = sphere;
        if (spheres.Count == 0 && completeSpawning) PathCleared(sphere);
    }

    /// <summary>The ball removed last from this path (the clearing walk starts where it was).</summary>
    private Sphere? lastRemoved;

    /// <summary>The path is empty and every wave has come: it pays its clearing walk and reports to the level controller.</summary>
    private void PathCleared(Sphere? last)
    {
        // once the result is shown (a boss beaten, the level lost) the chains still roll into the hole under the
        // dialog: the result's score is final, so an emptied path then pays no bonus
        if (last != null && MainController.instance is not { status: MainController.Status.Completed }) GiveComplimentOnComplete(last);
        MainController.instance?.OnCompletePath(index);
    }

    // ---- colour census ----

    public static void Add2ListTypes(Sphere.Type type)
    {
        foreach (var e in currentTypes)
        {
            if (e.type != type) continue;
            e.number++;
            return;
        }
        currentTypes.Add(new SphereType(type, 1));
    }

    public static void RemoveFromListTypes(Sphere.Type type)
    {
        for (int i = 0; i < currentTypes.Count; i++)
        {
            var e = currentTypes[i];
            if (e.type != type) continue;
            if (e.number <= 1) currentTypes.RemoveAt(i);
            else e.number--;
            return;
        }
    }

    /// <summary>Give a ball another kind, keeping the census right.</summary>
    public static void ChangeSphereType(Sphere sphere, Sphere.Type newType)
    {
        RemoveFromListTypes(sphere.type == Sphere.Type.Hidden ? sphere.hiddenType : sphere.type);
        // a repainted joker is a joker no more: its path stops testing it as one
        if (sphere.type == Sphere.Type.MultiColor && newType != Sphere.Type.MultiColor && sphere.controller != null)
            sphere.controller.listMultiColors.Remove(sphere);
        sphere.type = newType;
        if (Velmora.Utils.IsNormalBall(sphere)) Add2ListTypes(newType);
    }

    // ---- random colours ----

    /// <summary>
    /// The next colour of the random colour generator: repeat the last colour (weight sameBallCoef) or step round
    /// the circle of colours (100 each), never more than maxSameBalls equal colours in a row.
    /// </summary>
    public static int GetNormalRandom()
    {
        var rnd = World.Current.Random;
        int colours = NumColors;
        int same = Math.Max(0, attacks.sameBallCoef);
        int steps = Math.Max(1, Math.Min(5, colours));
        float total = same + 100f * (steps - 1);
        float r = rnd.value * total;
        int a = steps - 1;
        for (int i = 0; i < steps; i++)
        {
            float w = i == 0 ? same : 100f;
            if (r < w)
            {
                a = i;
                break;
            }
            r -= w;
        }
        sameSpheres = a == 0 ? sameSpheres + 1 : 1;
        if (sameSpheres > attacks.maxSameBalls)
        {
            sameSpheres = 1;
            a = rnd.Range(1, colours);
        }
        lastSphere = ((lastSphere + a) % colours + colours) % colours;
        return lastSphere;
    }

    /// <summary>Up to <paramref name="num"/> elements drawn from <paramref name="arr"/>, each removed from it.</summary>
    public static List<int> GetRandomValues(List<int> arr, int num)
    {
        var rnd = World.Current.Random;
        var result = new List<int>(Math.Max(0, num));
        for (int i = 0; i < num && arr.Count > 0; i++)
        {
            int k = rnd.Range(0, arr.Count);
            result.Add(arr[k]);
            arr.RemoveAt(k);
        }
        return result;
    }

    // ---- spawning ----

    private IEnumerator ScheduleSpawn()
    {
        yield return new WaitForSeconds(0.5f);
        ChainSound.Play(Sound.Others.StarLevel);
        var mono = MonoUtils.instance;
        int traceIndex = attacks.numPaths - 1;
        if (mono != null && traceIndex >= 0 && traceIndex < mono.trace.Length && mono.trace[traceIndex] != null)
        {
            var tracer = Instantiate<Sphere>(mono.trace[traceIndex], Vector3.Zero, Quaternion.Identity);
            tracer.Init(this);
        }
        yield return new WaitForSeconds(3f);

        var waves = attacks.attacks;
        for (int i = 0; i < waves.Count; i++)
        {
            var attack = waves[i];
            beginDelayTime = Time.time;
            while (Time.time - beginDelayTime < attack.delay)
            {
                yield return new WaitForSeconds(0.2f);
                if (spheres.Count == 0)
                {
                    yield return new WaitForSeconds(1f);
                    break;
                }
            }
            if (i == 0 && index == 1) yield return new WaitForSeconds(world.Random.Range(4, 8));
            while (isPausing && Time.time < endPausedTime) yield return new WaitForSeconds(endPausedTime - Time.time);
            while (GameState.IsBackwarding() || (spheres.Count > 0 && DistanceToLast() < ROOM_FOR_HEADER))
            {
                yield return new WaitForSeconds(1f);
                RollOffTheStart();
            }

            var wave = string.IsNullOrEmpty(attack.listBalls) ? SpawnRandomWave(attack) : SpawnListedWave(attack);
            while (wave.MoveNext()) yield return wave.Current;
        }
        completeSpawning = true;
        showbom = true;
        // the last wave was cleared before its pusher came: no ball is left whose removal would tell the path is done
        // (a path that never had a ball, a test's level without waves, stays as it is)
        if (spheres.Count == 0 && lastRemoved != null) PathCleared(lastRemoved);
    }

    private IEnumerator SpawnRandomWave(Attack attack)
    {
        var rnd = world.Random;
        lastSphere = rnd.Range(0, NumColors);
        int n = rnd.Range(attack.ballFrom, attack.ballTo + 1);
        var candidates = new List<int>();
        for (int k = 2; k <= n; k++) candidates.Add(k);
        var hidden = GetRandomValues(candidates, attack.numHidden);
        var black = GetRandomValues(candidates, attack.numBlack);
        var convat = GetRandomValues(candidates, attack.Convat);

        Spawn(true, null);
        endSlowDownTime = Time.time + GetSlowDownTime();
        yield return null;

        int left = n;
        while (left > 0)
        {
            if (spheres.Count > 0)
            {
                float d = DistanceToLast();
                if (d >= ROOM_FOR_HEADER && left != 1)
                {
                    Spawn(true, null);
                    left--;
                }
                else if (d >= ROOM_FOR_FOLLOWER && RearIsSettled)
                {
                    Sphere.Type? kind = null;
                    if (left == 1) kind = Sphere.Type.Pusher;
                    else if (hidden.Contains(left)) kind = Sphere.Type.Hidden;
                    else if (black.Contains(left))
                    {
                        kind = Sphere.Type.Black;
                        solveblack = true;
                    }
                    else if (convat.Contains(left)) kind = Sphere.Type.Convat;
                    Spawn(false, kind);
                    left--;
                }
            }
            else if (left == 1)
            {
                // the wave was cleared before its pusher came: it gets none
                left = 0;
            }
            else
            {
                Spawn(true, null);
                left--;
            }
            if (left > 0) yield return null;
        }
    }

    private IEnumerator SpawnListedWave(Attack attack)
    {
        var pieces = WaveList.Parse(attack.listBalls);
        for (int j = 0; j < pieces.Length; j++)
        {
            var piece = pieces[j];
            Sphere.Type? kind = piece.kind ?? (piece.uniform ? (Sphere.Type)world.Random.Range(0, NumColors) : null);
            Sphere ball;
            if (j == 0)
            {
                ball = Spawn(true, kind);
                endSlowDownTime = Time.time + GetSlowDownTime();
            }
            else
            {
                while (true)
                {
                    if (spheres.Count == 0 || DistanceToLast() >= ROOM_FOR_HEADER)
                    {
                        ball = Spawn(true, kind);
                        break;
                    }
                    if (DistanceToLast() >= ROOM_FOR_FOLLOWER && RearIsSettled)
                    {
                        ball = Spawn(false, kind);
                        break;
                    }
                    yield return null;
                }
            }
            ball.iceLayer = piece.iceLayers;
            ball.protectLayer = piece.shieldLayers;
        }
        while (!RearIsSettled) yield return null;
        if (spheres.Count > 0) Spawn(false, Sphere.Type.Pusher);
    }

    /// <summary>
    /// The rear ball of the path is in its chain. A fired ball sliding in at the very rear is not yet linked: a new
    /// ball must not follow it (it would chase its own follower along the path), so spawning waits until it is.
    /// </summary>
    private bool RearIsSettled => spheres.Count == 0 || spheres[^1].status == Sphere.Status.Moving;

    /// <summary>Slow-down of a wave start: 7 s with fewer than 10 balls on the path, else 5 s; half on a two-path level.</summary>
    public float GetSlowDownTime() =>
        (attacks.numPaths == 1 ? 1f : 0.5f) * (spheres.Count < 10 ? Sphere.SLOWDOWN_TIME_LONG : Sphere.SLOWDOWN_TIME_SHORT);

    // ---- cleared path ----

    /// <summary>Walk from the last removed ball to the hole in steps of 2.0, paying a compliment at every point.</summary>
    public void GiveComplimentOnComplete(Sphere lastExpodeSphere)
    {
        var points = CompletionPoints(waypoints, lastExpodeSphere.transform.position, lastExpodeSphere.pathIndex);
        var main = MainController.instance;
        if (main != null) main.completeTime = MathF.Max(main.completeTime, Time.time + 1f + 0.2f * points.Count);
        completionWalk = StartCoroutine(PayCompletionBonus(points));
    }

    private Routine? completionWalk;

    /// <summary>The cleared path is still walking to its hole, paying its bonus point by point.</summary>
    public bool isPayingCompletionBonus => completionWalk != null && !completionWalk.IsFinished;

    /// <summary>
    /// The points of the completion walk: the start, then every 2.0 further toward the hole until the path ends. The
    /// walk goes on from the waypoint behind each point found; where one segment is longer than a step it goes on from
    /// the point itself, so the walk always reaches the end.
    /// </summary>
    public static List<Vector3> CompletionPoints(List<Vector3> waypoints, Vector3 start, int startIndex)
    {
        var points = new List<Vector3> { start };
        var marker = start;
        int idx = startIndex;
        int guard = 4 * waypoints.Count + 16;
        while (guard-- > 0 && PathMath.TryGetPosition(waypoints, marker, idx, 1, 2f, out var p, out int found))
        {
            points.Add(p);
            marker = found > idx ? waypoints[found] : p;
            idx = found;
        }
        return points;
    }

    private IEnumerator PayCompletionBonus(List<Vector3> points)
    {
        foreach (var p in points)
        {
            yield return new WaitForSeconds(0.2f);
            MainController.instance?.GiveCompliment(p, COMPLETE_BONUS);
        }
    }
}
