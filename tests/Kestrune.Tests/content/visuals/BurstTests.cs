/*
 * Plays explosion bursts in a headless world and checks what becomes of their particles: how far
 * they fly, how they fade, when they go back to a pool and which burst gets them next. The tests
 * start a burst, run at least one frame, then read the sprite renderers under it and compare
 * places, colours and switched-on state. A burst from the Spawn helper is destroyed at its end;
 * the last test goes through Effects.Spawn instead, which switches the object off and plays the
 * same one again.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Content.Visuals;
using Kestrune.Platform;
using Xunit;

namespace Kestrune.Tests.Content.Visuals;

public class BurstTests
{
    private static (World world, HeadlessRunner run) NewWorld()
    {
        var world = new World(seed: 5);
        return (world, new HeadlessRunner(world));
    }

    private static GameObject Spawn(World world, int count, Transform? parent = null)
        => world.Instantiate(PlayTemplates.BurstOf("Explosion", new Vector4(1f, 0.5f, 0.2f, 1f), count, 0.5f), new Vector3(1f, 2f, 0f), Quaternion.Identity, parent);

    /// <summary>
    /// ToList takes the renderers at the moment of the call, so a test can still look at them after
    /// they have left the burst and the burst is destroyed.
    /// </summary>
    private static List<SpriteRenderer> Particles(GameObject burst)
        => burst.transform.Children.Select(c => c.gameObject.GetComponent<SpriteRenderer>()!).ToList();

    [Fact]
    public void A_burst_flies_out_and_fades_then_goes_and_the_next_one_uses_its_particles()
    {
        var (world, run) = NewWorld();
        var first = Spawn(world, 12);
        run.Frame();
        var parts = Particles(first);
        Assert.Equal(13, parts.Count); // twelve sparks and the flash
        Assert.All(parts, p => Assert.True(p.isActiveAndEnabled));
        // one frame of flight from the burst's place
        Assert.All(parts, p => Assert.InRange((p.transform.position - new Vector3(1f, 2f, 0f)).Length(), 0f, 0.08f));
        // About half of the 0.5 s life has passed here, so the sparks must be partly faded,
        // neither gone nor full. Take(12) leaves out the thirteenth child, whose fade is not
        // checked.
        run.Seconds(0.25f);
        Assert.Contains(parts, p => (p.transform.position - new Vector3(1f, 2f, 0f)).Length() > 0.1f);
        Assert.All(parts.Take(12), p => Assert.InRange(p.color.W, 0.01f, 0.99f));
        run.Seconds(0.5f);
        // Destroying an object takes its children with it, so the particles must have left the
        // burst before it went.
        Assert.True(first.IsDestroyed);
        // the particles wait, switched off, for the next burst
        Assert.All(parts, p => Assert.False(p.IsDestroyed));
        Assert.All(parts, p => Assert.False(p.isActiveAndEnabled));

        var second = Spawn(world, 12);
        run.Frame();
        var again = Particles(second);
        Assert.Equal(13, again.Count);
        // Thirteen taken and each found among the first thirteen: the second burst made none of
        // its own.
        Assert.All(again, p => Assert.Contains(p, parts));
        // taken at the burst's own place, in full colour, as new ones would be
        Assert.All(again, p => Assert.InRange((p.transform.position - new Vector3(1f, 2f, 0f)).Length(), 0f, 0.08f));
        Assert.All(again.Take(12), p => Assert.InRange(p.color.W, 0.98f, 1f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sparks_used_again_or_made_when_the_level_loaded_draw_over_a_ball_made_before_the_explosion(bool madeAhead)
    {
        var (world, run) = NewWorld();
        // Forty is more than the 13 a burst shows; the other branch fills the pool by letting one
        // burst play to its end.
        if (madeAhead) BurstParticles.Of(world).Prewarm(40);
        else
        {
            Spawn(world, 12);
            run.Seconds(1f);
        }
        // a ball of the board, made after the sparks, at their depth and order
        var ball = world.CreateObject("ball").AddComponent<SpriteRenderer>();
        ball.sprite = new Sprite(new Texture("ball", 4, 4));
        ball.transform.position = new Vector3(1f, 2f, 0f);
        var burst = Spawn(world, 12);
        run.Frame();
        var sparks = Particles(burst);
        Assert.All(sparks, p => Assert.True(p.isActiveAndEnabled));
        var order = new List<string>();
        // Commands come in drawing order, and a later one covers an earlier one.
        foreach (var c in world.Rendering.Build().Commands) order.Add(c.sprite!.texture.name);
        int ballAt = order.IndexOf("ball");
        Assert.Equal(0, ballAt); // every spark (and the flash) of the explosion after it, as new sparks would be
        Assert.Equal(13, order.Count - 1);
    }

    [Fact]
    public void Bursts_one_after_another_make_no_new_objects_once_the_pool_holds_enough()
    {
        var (world, run) = NewWorld();
        // Warm-up at the pace of the measured loop: with 0.5 s bursts started each 0.1 s, about
        // five pairs are alive together, (15 + 7) × 5 = 110 particles counting the flashes.
        for (int i = 0; i < 5; i++)
        {
            Spawn(world, 14);
            Spawn(world, 6);
            run.Seconds(0.1f);
        }
        run.Seconds(1f);
        int objects = world.Objects.Count;
        for (int i = 0; i < 50; i++)
        {
            Spawn(world, 14);
            Spawn(world, 6);
            run.Seconds(0.1f);
        }
        run.Seconds(1f);
        Assert.Equal(objects, world.Objects.Count);
    }

    [Fact]
    public void A_burst_removed_with_its_parent_before_it_ends_takes_its_particles_and_later_bursts_still_play()
    {
        var (world, run) = NewWorld();
        // This burst ends and fills the pool first, so the one under the ball can play with pooled
        // particles.
        Spawn(world, 8);
        run.Seconds(1f);
        var ball = world.CreateObject("Ball");
        var early = Spawn(world, 8, ball.transform);
        run.Frame();
        var taken = Particles(early);
        GameObject.Destroy(ball);
        run.Frame();
        Assert.All(taken, p => Assert.True(p.IsDestroyed));

        // The particles lost with the ball must not be handed out again; the 8 sparks and the
        // flash have to be live ones.
        var next = Spawn(world, 8);
        run.Frame();
        var parts = Particles(next);
        Assert.Equal(9, parts.Count);
        Assert.All(parts, p => Assert.True(p.isActiveAndEnabled));
        run.Seconds(1f);
        Assert.True(next.IsDestroyed);
    }

    [Fact]
    public void An_explosion_that_ended_is_played_again_by_the_next_one_from_the_same_object_with_all_its_sparks()
    {
        var (world, run) = NewWorld();
        var template = PlayTemplates.BurstOf("Explosion", new Vector4(1f, 0.5f, 0.2f, 1f), 12, 0.5f);
        var first = Kestrune.Chain.Effects.Spawn(template, new Vector3(1f, 2f, 0f), Kestrune.Chain.Effects.DefaultLifetime)!;
        run.Frame();
        Assert.Equal(13, Particles(first).Count);
        run.Seconds(0.6f);
        // ended: switched off and kept, its sparks back in their pool
        Assert.False(first.IsDestroyed);
        Assert.False(first.activeInHierarchy);
        Assert.Empty(first.transform.Children);

        // More than 3 units from the first place, so particles left at the old one would fail the
        // 0.08 check below.
        var second = Kestrune.Chain.Effects.Spawn(template, new Vector3(-2f, 0.5f, 0f), Kestrune.Chain.Effects.DefaultLifetime)!;
        Assert.Same(first, second);
        run.Frame();
        var parts = Particles(second);
        Assert.Equal(13, parts.Count);
        // a fresh burst at its new place: near it, in full colour
        Assert.All(parts, p => Assert.InRange((p.transform.position - new Vector3(-2f, 0.5f, 0f)).Length(), 0f, 0.08f));
        Assert.All(parts.Take(12), p => Assert.InRange(p.color.W, 0.98f, 1f));
        run.Seconds(0.6f);
        Assert.False(second.activeInHierarchy);
        // the effect lifetime given is no removal of a kept copy: it stays until the next explosion
        run.Seconds(3f);
        Assert.False(second.IsDestroyed);
    }
}
