/*
 * Fires balls at gems in an ItemsScene and checks what they pay. A hit destroys the gem at once,
 * but the money travels: tokens fly from the gem to gemTarget, and the balance changes only when
 * the first one lands. Both tests compare the balance with CurrencyController.DEFAULT_CURRENCY, so
 * they rely on starting from that amount.
 */
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Meta.Currency;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.Tests.Chain;
using Kestrune.UI.Audio;
using Xunit;
using T = Kestrune.Chain.Sphere.Type;

namespace Kestrune.Tests.Play;

public class ItemsGemTests
{
    [Fact]
    public void A_gem_hit_by_a_fired_ball_credits_one_ruby_when_its_token_arrives_and_the_ball_flies_on_into_the_chain()
    {
        using var scene = new ItemsScene(ChainScene.Level());
        var chain = scene.Lay(7f, T.Sphere1, T.Sphere2, T.Sphere3, T.Sphere1, T.Sphere2, T.Sphere3, T.Sphere1);
        var target = chain[3];
        // The gem hangs 1.4 above the fourth ball and the shot starts 1 above the gem, so the ball
        // meets the gem before it can reach the chain.
        var gemAt = target.transform.position + new Vector3(0f, 1.4f, 0f);
        var gem = GameObject.Instantiate(scene.mono.ItemGem!, gemAt, Quaternion.Identity);
        scene.runner.Frame();

        var ball = scene.chain.Fire(T.Sphere4, gemAt + new Vector3(0f, 1f, 0f), -Vector3.UnitY);
        int tokens = scene.spawner.tokensSent;
        scene.runner.Until(() => gem.IsDestroyed, 1f);
        Assert.True(gem.IsDestroyed);
        float hitAt = scene.chain.Now;
        Assert.Equal(Sphere.Status.Flying, ball.status);
        Assert.Equal(1, scene.Played(Sound.Others.Vatcan));
        Assert.Equal(tokens + 1, scene.spawner.tokensSent);

        // Arrival is distance over speed, counted from the hit. The balance must be untouched 0.05
        // s before that moment and credited 0.05 s after it, so a credit given at the hit itself
        // would fail.
        float flight = Vector3.Distance(gemAt, scene.gemTarget.position) / MainController.TOKEN_SPEED;
        scene.runner.Until(() => scene.chain.Now >= hitAt + flight - 0.05f, 3f);
        Assert.Equal(CurrencyController.DEFAULT_CURRENCY, CurrencyController.GetBalance());
        scene.runner.Seconds(0.1f);
        Assert.Equal(CurrencyController.DEFAULT_CURRENCY + ItemGem.VALUE, CurrencyController.GetBalance());

        // One token left at the hit; by now the whole batch of quality tokens has been sent, yet
        // only a single VALUE was credited.
        Assert.Equal(tokens + scene.spawner.quality, scene.spawner.tokensSent);
        // Seven laid balls plus the fired one, which the gem did not use up.
        Assert.Equal(8, scene.Chain.spheres.Count);
        Assert.Contains(ball, scene.Chain.spheres);
        Assert.Equal(1, scene.main.stats.gemsHit);
    }

    [Fact]
    public void A_gem_nobody_hits_goes_after_twenty_seconds_and_a_chain_ball_under_it_takes_nothing()
    {
        using var scene = new ItemsScene(ChainScene.Level());
        var gem = GameObject.Instantiate(scene.mono.ItemGem!, new Vector3(0f, 0f, 0f), Quaternion.Identity);
        scene.chain.Lay(scene.Chain, 5.6f, 1f, T.Sphere1, T.Sphere2);
        // The two checks bracket the gem's life between 19.9 and 20.1 seconds.
        scene.runner.Seconds(19.9f);
        Assert.False(gem.IsDestroyed);
        scene.runner.Seconds(0.2f);
        Assert.True(gem.IsDestroyed);
        Assert.Equal(CurrencyController.DEFAULT_CURRENCY, CurrencyController.GetBalance());
        Assert.Equal(0, scene.Played(Sound.Others.Vatcan));
    }
}
