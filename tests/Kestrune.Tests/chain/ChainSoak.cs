using System.Globalization;
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.Play;
using T = Kestrune.Chain.Sphere.Type;

namespace Kestrune.Tests.Chain;

/// <summary>
/// Short random games of chain play on boards laid out to provoke the hard cases, with the board checker on after
/// every frame. A game is made from its seed alone, so a failing seed can be played again on its own.
/// </summary>
public static class ChainSoak
{
    /// <summary>The boards a game starts from.</summary>
    public enum Fixture
    {
        /// <summary>A chain whose front is about to reach the hole; shots go into its first balls.</summary>
        NearTheHole,
        /// <summary>The rear of the board near the start while waves come in; shots go into the last balls.</summary>
        WhileWavesEnter,
        /// <summary>Fired bombs and bombs falling from above, anywhere and at any moment.</summary>
        Bombs,
        /// <summary>Jokers in the chain and fired at it.</summary>
        Jokers,
        /// <summary>Two paths at once.</summary>
        TwoPaths,
        /// <summary>Gaps with equal colours on both sides, so segments run back while shots join.</summary>
        ReversesMeetJoins,
    }

    public sealed class Totals
    {
        public int games, frames, shots, fallingBombs, boosters, explosions, reverses, cascades, pushersReplaced, ballsInHole, missedContactJoins;
        public float longestHold;
        public readonly int[] perFixture = new int[Enum.GetValues<Fixture>().Length];

        public void Add(Totals o)
        {
            games += o.games; frames += o.frames; shots += o.shots; fallingBombs += o.fallingBombs; boosters += o.boosters;
            explosions += o.explosions; reverses += o.reverses; cascades += o.cascades; pushersReplaced += o.pushersReplaced;
            ballsInHole += o.ballsInHole; missedContactJoins += o.missedContactJoins;
            longestHold = MathF.Max(longestHold, o.longestHold);
            for (int i = 0; i < perFixture.Length; i++) perFixture[i] += o.perFixture[i];
        }

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{games} games ({string.Join(", ", Enum.GetValues<Fixture>().Select(f => $"{f} {perFixture[(int)f]}"))}), {frames} frames checked, " +
            $"{shots} shots, {fallingBombs} falling bombs, {boosters} boosters, {explosions} explosions, {reverses} reverses, {cascades} cascades, " +
            $"{pushersReplaced} pushers replaced, {ballsInHole} balls in the hole, {missedContactJoins} missed contacts joined, longest hold {longestHold:F2} s");
    }

    /// <summary>Seconds of play in each game before it is left to settle.</summary>
    public const float PlaySeconds = 9f;
    /// <summary>Seconds a board left alone may take to become quiet (every transition over).</summary>
    public const float SettleSeconds = 40f;

    private static readonly Vector3[] SCurve = { new(-6.4f, -2.6f, 0), new(-4f, 1.8f, 0), new(-1f, -1.4f, 0), new(2f, 2.2f, 0), new(4.5f, -0.8f, 0), new(6.2f, 1.6f, 0) };
    private static readonly Vector3[] Hairpin = { new(-6f, 2.8f, 0), new(3.5f, 2.8f, 0), new(5.6f, 1.2f, 0), new(3.5f, -0.4f, 0), new(-4f, -0.4f, 0), new(-5.6f, -2f, 0), new(5f, -3f, 0) };

    /// <summary>Play one game from its seed; throws the checker's report (with the seed and board) on a broken rule.</summary>
    public static Totals Play(int seed, Action<ChainScene>? afterFrame = null)
    {
        var rnd = new Random(seed);
        var fixture = (Fixture)(((seed % 6) + 6) % 6);
        var level = Level(rnd, fixture);
        var totals = new Totals { games = 1 };
        totals.perFixture[(int)fixture]++;
        using var scene = new ChainScene(level, seed, colours: rnd.Next(3, 6));
        AddBound(scene.world);
        var checker = new BoardChecker(() => scene.controllers, 0, seed);
        scene.runner.AfterFrame += checker.Check;
        if (afterFrame != null) scene.runner.AfterFrame += () => afterFrame(scene);
        try
        {
            Lay(scene, rnd, fixture);
            int next = rnd.Next(10, 40);
            double end = scene.world.timeAsDouble + PlaySeconds;
            while (scene.world.timeAsDouble < end)
            {
                scene.runner.Frame();
                if (--next > 0) continue;
                next = Act(scene, rnd, fixture, totals);
            }
            // left alone, every transition ends and the board becomes quiet
            if (!scene.runner.Until(() => GameState.IsNormal(), SettleSeconds))
                throw new InvalidOperationException($"the board never became quiet: {string.Join(", ", GameState.states)}");
        }
        catch (Exception ex) when (ex is BoardCheckException or InvalidOperationException)
        {
            throw new SoakFailure(seed, fixture, ex.Message + "\n" + Board(scene), ex);
        }
        var stats = scene.main.stats;
        totals.frames = checker.framesChecked;
        totals.explosions = stats.explosions;
        totals.reverses = stats.reverses;
        totals.cascades = stats.cascades;
        totals.pushersReplaced = stats.pushersReplaced;
        totals.ballsInHole = stats.ballsInHole;
        totals.missedContactJoins = stats.missedContactJoins;
        totals.longestHold = checker.maxHold;
        return totals;
    }

    /// <summary>A soak game that broke a rule: its seed and board say how to play it again.</summary>
    public sealed class SoakFailure : Exception
    {
        public SoakFailure(int seed, Fixture fixture, string message, Exception inner)
            : base($"soak game seed {seed} ({fixture}) failed; play it again with KESTRUNE_SOAK_SEED={seed} KESTRUNE_SOAK_GAMES=1:\n{message}", inner) { }
    }

    private static string Board(ChainScene scene)
    {
        var lines = new List<string> { "state: " + string.Join(", ", GameState.states) };
        foreach (var c in scene.controllers)
            foreach (var b in c.spheres) lines.Add("  " + BoardChecker.Describe(b));
        return string.Join("\n", lines.Take(80));
    }

    private static Attacks Level(Random rnd, Fixture fixture)
    {
        int paths = fixture == Fixture.TwoPaths || rnd.NextDouble() < 0.15 ? 2 : 1;
        var a = new Attacks { numPaths = paths, speed = new[] { 0.3f, 0.5f, 0.8f }[rnd.Next(3)], maxSameBalls = 3, sameBallCoef = 150 };
        for (int p = 0; p < paths; p++)
        {
            int shape = rnd.Next(3);
            var points = shape switch
            {
                0 => ChainScene.StraightPath(p == 0 ? 0f : 2f),
                1 => SCurve.Select(v => v + new Vector3(0, p * 0.9f, 0)).ToList(),
                _ => Hairpin.Select(v => v + new Vector3(0, p * 0.5f, 0)).ToList(),
            };
            a.pathPoints.Add(points);
        }
        // waves come in during the game (the first one 3.5 s after the start)
        int waves = fixture == Fixture.WhileWavesEnter ? 4 : rnd.Next(0, 3);
        for (int w = 0; w < waves; w++)
        {
            var wave = new Attack { ballFrom = 4, ballTo = 12, delay = (float)rnd.NextDouble() * 2f };
            if (rnd.NextDouble() < 0.3) wave.numHidden = 1;
            if (rnd.NextDouble() < 0.2) wave.Convat = 1;
            if (rnd.NextDouble() < 0.2) wave.numBlack = 1;
            a.attacks.Add(wave);
        }
        a.paths = LevelTemplates.PathSetTemplate(a);
        return a;
    }

    private static void AddBound(World world)
    {
        var bound = world.CreateObject("Bound");
        bound.tag = "Bound";
        bound.AddComponent<BoxCollider>().size = new Vector2(14.4f, 8.8f);
        bound.AddComponent<Bound>();
    }

    private static T Kind(Random rnd, int colours, double specials)
    {
        double r = rnd.NextDouble();
        if (r < specials * 0.25) return T.MultiColor;
        if (r < specials * 0.45) return T.Hidden;
        if (r < specials * 0.55) return T.Black;
        if (r < specials * 0.65) return T.Convat;
        return (T)rnd.Next(colours);
    }

    /// <summary>Lay the fixture's segments, front first, on each path.</summary>
    private static void Lay(ChainScene scene, Random rnd, Fixture fixture)
    {
        int colours = SphereController.NumColors;
        foreach (var c in scene.controllers)
        {
            float length = c.Geometry.Length;
            float front = fixture == Fixture.NearTheHole ? length - 0.2f - (float)rnd.NextDouble() * 1.3f : length * (0.55f + 0.35f * (float)rnd.NextDouble());
            int segments = fixture == Fixture.ReversesMeetJoins ? rnd.Next(2, 5) : rnd.Next(1, 4);
            double specials = fixture == Fixture.Jokers ? 0.5 : 0.12;
            T? last = null;
            for (int s = 0; s < segments && front > 1.2f; s++)
            {
                int n = Math.Min(rnd.Next(2, 10), (int)((front - 0.6f) / 0.5f));
                if (n < 1) break;
                var kinds = new T[n];
                for (int i = 0; i < n; i++)
                {
                    // the balls on both sides of a gap often match, so the segment ahead runs back
                    kinds[i] = i == 0 && last != null && (fixture == Fixture.ReversesMeetJoins || rnd.NextDouble() < 0.3) ? last.Value : Kind(rnd, colours, specials);
                }
                if (rnd.NextDouble() < 0.5 && n > 2) kinds[^1] = T.Pusher;
                float speed = new[] { 0f, c.defaultSpeed, c.defaultSpeed, Sphere.ENTRY_SPEED }[rnd.Next(4)];
                var laid = scene.Lay(c, front, speed, kinds);
                last = laid[^1].type == T.Pusher ? null : laid[^1].type;
                front -= 0.5f * n + 0.3f + (float)rnd.NextDouble() * 2.5f;
            }
            // some gaps are arranged at once: reverses and stops under way when play starts
            if (fixture == Fixture.ReversesMeetJoins || rnd.NextDouble() < 0.3) c.ArrangeSpheres(rnd.NextDouble() < 0.5);
        }
    }

    /// <summary>One move of the game; returns the frames until the next one.</summary>
    private static int Act(ChainScene scene, Random rnd, Fixture fixture, Totals totals)
    {
        var c = scene.controllers[rnd.Next(scene.controllers.Count)];
        var balls = c.spheres;
        double r = rnd.NextDouble();
        if (r < 0.05)
        {
            if (rnd.NextDouble() < 0.5) SphereController.Pause();
            else SphereController.Backward();
            totals.boosters++;
            return rnd.Next(20, 90);
        }
        if (balls.Count == 0) return rnd.Next(5, 30);
        var target = Target(balls, rnd, fixture);
        if (target == null) return rnd.Next(2, 10);
        if (fixture == Fixture.Bombs && r < 0.35 || r < 0.08)
        {
            // a bomb of a rain lands on the ball under it, whatever the board is doing
            GameState.BeginFlying();
            c.OnBombTouchSphere(target);
            totals.fallingBombs++;
            return rnd.Next(10, 50);
        }
        // most shots wait for a quiet board, as the cannon does; some come while the board is busy
        bool busyShot = fixture is Fixture.ReversesMeetJoins or Fixture.NearTheHole ? rnd.NextDouble() < 0.35 : rnd.NextDouble() < 0.1;
        if (!GameState.IsNormal() && !busyShot) return rnd.Next(2, 8);
        double k = rnd.NextDouble();
        T kind = k < (fixture == Fixture.Bombs ? 0.25 : 0.04) ? T.Bomb
            : k < (fixture == Fixture.Jokers ? 0.45 : 0.1) ? T.MultiColor
            : k < (fixture == Fixture.Jokers ? 0.5 : 0.13) ? T.Color
            : (T)rnd.Next(SphereController.NumColors);
        // from a point beside the ball (off the path), aimed where the ball will be
        float angle = (float)(rnd.NextDouble() * Math.PI * 2);
        float distance = 0.9f + (float)rnd.NextDouble() * 1.6f;
        var at = target.transform.position;
        var from = at + distance * new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
        var lead = at + target.speed * (distance / Sphere.FLYING_SPEED) * (target.direction == 1 ? 1f : -1f) * PathMath.Unit(target.destination - at);
        var dir = lead - from;
        if (dir.LengthSquared() < 1e-4f) return 1;
        scene.Fire(kind, from, dir);
        totals.shots++;
        return busyShot ? rnd.Next(3, 20) : rnd.Next(8, 45);
    }

    private static Sphere? Target(List<Sphere> balls, Random rnd, Fixture fixture)
    {
        int n = balls.Count;
        int i = fixture switch
        {
            Fixture.NearTheHole => rnd.NextDouble() < 0.7 ? rnd.Next(Math.Min(3, n)) : rnd.Next(n),
            Fixture.WhileWavesEnter => rnd.NextDouble() < 0.7 ? n - 1 - rnd.Next(Math.Min(3, n)) : rnd.Next(n),
            _ => rnd.NextDouble() < 0.25 ? 0 : rnd.NextDouble() < 0.33 ? n - 1 : rnd.Next(n),
        };
        var b = balls[i];
        return b.status == Sphere.Status.Moving ? b : null;
    }
}
