/*
 * Runs real levels without a window and compares the balls on the board with the commands that
 * rendering builds for them. Level boots a world and plays it for some seconds, ChainBalls picks
 * the balls to look at, and Commands takes the draw list for that moment. Commands are tied to a
 * ball by sprite and position, so ball and list must be read with no frame run between them. Each
 * test ends through Close, because part of the game state is static and outlives its world.
 */
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Content;
using Kestrune.Content.Art;
using Kestrune.Platform;
using Kestrune.Tests.Meta.Prefs;
using Xunit;

namespace Kestrune.Tests.Content;

/// <summary>How a level's balls reach the draw list: body, shadow, rolling symbol, covers and marker.</summary>
public class BallDrawingTests
{
    /// <summary>
    /// Fresh preferences go in before the world is created, and the seed is fixed, so a run starts
    /// from the same state whichever test ran before. The world comes back still running, and the
    /// caller has to hand it to Close.
    /// </summary>
    private static (World world, HeadlessRunner runner) Level(int level, float seconds, bool autoplay = true)
    {
        FreshPrefs.Install();
        var world = GameBoot.CreateWorld(new BootOptions(Seed: 3, Level: level, Autoplay: autoplay));
        var runner = new HeadlessRunner(world);
        runner.Seconds(seconds);
        Assert.Empty(world.Exceptions);
        return (world, runner);
    }

    /// <summary>
    /// Shutdown ends only the world; GameState is static and has to be reset separately for the
    /// next test.
    /// </summary>
    private static void Close(World world)
    {
        world.Shutdown();
        GameState.Init();
    }

    /// <summary>
    /// Keeps living balls that move in the chain. The type comparison relies on the order of the
    /// enum: kinds declared after Sphere5 are left out. Tests index into this list, so it must hold
    /// enough balls at the moment chosen.
    /// </summary>
    private static List<Sphere> ChainBalls(World world)
    {
        var all = new List<Sphere>();
        world.FindObjectsOfType(all);
        return all.Where(b => b.status == Sphere.Status.Moving && b.isAlive && b.type <= Sphere.Type.Sphere5).ToList();
    }

    /// <summary>
    /// Builds the list anew at each call; an array taken earlier does not show later changes.
    /// </summary>
    private static DrawCommand[] Commands(World world) => world.Rendering.Build().Commands.ToArray();

    private static bool Near(Vector3 a, Vector3 b, float within = 1e-4f) => Vector3.Distance(a, b) <= within;

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void Each_ball_draws_its_shadow_below_and_to_the_right_and_only_the_symbol_corners_facing_the_viewer(int level)
    {
        var (world, _) = Level(level, 12f);
        try
        {
            var balls = ChainBalls(world);
            // Without a minimum, an empty board would pass the loop below without checking
            // anything.
            Assert.True(balls.Count >= 10, $"only {balls.Count} chain balls on the board");
            var cmds = Commands(world);
            var shadow = Sprites.Shadow;
            foreach (var b in balls)
            {
                Assert.True(b.shadow);
                var p = b.transform.position;
                var own = cmds.Where(c => c.sprite == shadow && Near(c.position, p + Sphere.ShadowOffset)).ToList();
                Assert.Single(own);
                Assert.Equal(-5, own[0].sortingOrder);
                Assert.Equal(new Vector2(0.56f, 0.56f), own[0].size);
                // one to three corners of the symbol show, the one facing most at full strength, all on the ball
                var symbol = Sprites.Symbol((int)b.type);
                // Symbol corners sit off the ball's centre, so the match reaches 0.1601 instead of
                // the usual 0.0001. With chain neighbours 0.5 apart, a neighbour's corner at most
                // 0.16 from its own centre is still 0.34 away, so two balls of one colour are not
                // mixed up.
                var sides = cmds.Where(c => c.sprite == symbol && Near(c.position, p, 0.1601f)).ToList();
                Assert.InRange(sides.Count, 1, 3);
                Assert.Contains(sides, c => c.color.W >= 0.999f);
                Assert.All(sides, c => Assert.Equal(1, c.sortingOrder));
            }
            // every shadow belongs to a ball that casts one: none is left behind by a ball that is gone
            var casting = new List<Sphere>();
            world.FindObjectsOfType(casting);
            // Compares totals over the whole board, including balls that ChainBalls leaves out. A
            // shadow without an owner would make the right side larger, which the loop over single
            // balls could not notice.
            Assert.Equal(casting.Count(b => b.shadow && !b.IsDestroyed), cmds.Count(c => c.sprite == shadow));
            // the shadow and the symbol are drawn by the ball's own object: no objects ride along for them
            var renderers = new List<SpriteRenderer>();
            world.FindObjectsOfType(renderers);
            Assert.DoesNotContain(renderers, r => r.gameObject.name is "BallShadow" or "Symbol0" or "Symbol1" or "Symbol2" or "Symbol3");
        }
        finally
        {
            Close(world);
        }
    }

    [Fact]
    public void A_shrinking_ball_keeps_its_full_shadow_until_it_is_gone_and_a_ball_can_lose_its_shadow()
    {
        var (world, runner) = Level(6, 6f);
        try
        {
            var balls = ChainBalls(world);
            var loser = balls[2];
            // No frame runs between this call and the draw list below, so the shadow has to vanish
            // at once and the ball's position is still valid for the search.
            loser.PhaBong();
            Assert.False(loser.shadow);
            Assert.Null(loser.shadowPosition);
            var at = loser.transform.position;
            Assert.DoesNotContain(Commands(world), c => c.sprite == Sprites.Shadow && Near(c.position, at + Sphere.ShadowOffset));

            var exploding = balls[^1];
            // The status is set before MyDestroy so that the ball goes by shrinking: it is still
            // drawn after 0.2 seconds and destroyed by 0.5.
            exploding.status = Sphere.Status.Exploding;
            exploding.MyDestroy();
            runner.Seconds(0.2f);
            var p = exploding.transform.position;
            var cmds = Commands(world);
            var body = cmds.Single(c => c.sprite == Sprites.BallBody((int)exploding.type) && Near(c.position, p));
            // The body must have shrunk below 0.4 while the shadow keeps its 0.56, which shows
            // that the shadow's size does not follow the body's.
            Assert.True(body.size.X < 0.4f, $"the ball is still {body.size.X} across");
            Assert.Equal(new Vector2(0.56f, 0.56f), cmds.Single(c => c.sprite == Sprites.Shadow && Near(c.position, p + Sphere.ShadowOffset)).size);
            runner.Seconds(0.3f);
            Assert.True(exploding.IsDestroyed);
            Assert.DoesNotContain(Commands(world), c => c.sprite == Sprites.Shadow && Near(c.position, p + Sphere.ShadowOffset));
        }
        finally
        {
            Close(world);
        }
    }

    [Fact]
    public void Covers_and_the_colour_change_marker_ride_on_their_ball_and_go_with_it()
    {
        // no shots: nothing breaks the ice while it is watched
        var (world, runner) = Level(6, 5f, autoplay: false);
        try
        {
            var ball = ChainBalls(world)[3];
            // The number of layers picks the picture: two ice layers must show Ice(2), and one
            // shield layer Shield(1).
            ball.AddIceLayer();
            ball.AddIceLayer();
            ball.AddProtectLayer();
            ball.AutoChangeColor(100f);
            runner.Seconds(1f);
            Assert.True(ball.isAlive);
            var p = ball.transform.position;
            // Smaller z is nearer the viewer, so the covers lie 0.26 in front of the ball and the
            // marker, at 1, in front of both. The second of play beforehand makes this a check
            // that they follow a rolling ball.
            Assert.Equal(p - 0.26f * Vector3.UnitZ, ball.iceCover!.transform.position);
            Assert.Equal(p - 0.26f * Vector3.UnitZ, ball.protectCover!.transform.position);
            var cmds = Commands(world);
            Assert.Single(cmds, c => c.sprite == EffectArt.Ice(2) && Near(c.position, p - 0.26f * Vector3.UnitZ));
            Assert.Single(cmds, c => c.sprite == EffectArt.Shield(1) && Near(c.position, p - 0.26f * Vector3.UnitZ));
            Assert.Single(cmds, c => c.sprite == EffectArt.ChangeRing && Near(c.position, p - Vector3.UnitZ));
            // Held in a local so that the cover can still be examined after its ball is destroyed.
            var ice = ball.iceCover;
            ball.MyDestroy();
            runner.Frame();
            Assert.True(ice.IsDestroyed);
            // The wide reach of 2 also catches a marker that was left behind and drifted from the
            // ball's last place.
            Assert.DoesNotContain(Commands(world), c => c.sprite == EffectArt.ChangeRing && Near(c.position, p - Vector3.UnitZ, 2f));
        }
        finally
        {
            Close(world);
        }
    }
}
