/*
 * Checks the bonus tokens, the bonus labels and the compliment display that follow an explosion.
 * The curve and the label text are tested through static methods of MainController; the other
 * tests build an ItemsScene, start one effect and step its runner by seconds to look at the state
 * in between. Token tests subscribe to onTokenSent before DoTask, because the first token leaves
 * inside that call. The waiting times fall between two events, so a changed gap, speed or fade
 * length can break them.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Content.Scenes;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.Tests.Chain;
using Xunit;

namespace Kestrune.Tests.Play;

public class ComplimentBonusTests
{
    [Theory]
    [InlineData(2f, 0f, 0f, 0f)]
    [InlineData(-3f, 1f, 4f, 3f)]
    [InlineData(4f, -2f, 4f, 3f)]
    public void The_token_curve_bends_half_a_unit_toward_the_middle_of_the_board_and_a_unit_toward_the_viewer(float bx, float by, float ex, float ey)
    {
        var begin = new Vector3(bx, by, 0f);
        var end = new Vector3(ex, ey, 0f);
        var c = MainController.ControlPoint(begin, end);
        var m = (begin + end) / 2f;
        Assert.Equal(-1f, c.Z, 1e-5f);
        var flat = new Vector3(c.X, c.Y, 0f);
        if (begin == end)
        {
            Assert.Equal(m, flat);
            return;
        }
        // The offset is measured in the plane, with the depth left out. From (-3, 1) to (4, 3) the
        // middle is (0.5, 2) and the control point about (0.64, 1.52).
        Assert.Equal(0.5f, Vector3.Distance(flat, m), 1e-4f);
        // square to the line, on the side nearer the origin
        Assert.Equal(0f, Vector3.Dot(flat - m, end - begin), 1e-4f);
        // 2m - flat is the control point mirrored through the middle, that is, the other side the
        // curve could bend to. From (2, 0) to (0, 0) both sides are equally far from the origin,
        // and the tolerance lets either pass.
        Assert.True(flat.Length() <= (2f * m - flat).Length() + 1e-5f);
    }

    [Fact]
    public void A_burst_sends_its_tokens_one_by_one_and_a_new_burst_turns_the_tokens_not_yet_sent()
    {
        using var scene = new ItemsScene(ChainScene.Level());
        var spawner = scene.spawner;
        spawner.quality = 4;
        spawner.gapTime = 0.1f;
        var sent = new List<(GameObject token, Vector3 from)>();
        // The position is stored at the moment of sending; read later, it would be a point along
        // the way.
        spawner.onTokenSent += t => sent.Add((t, t.transform.position));
        var a = new[] { new Vector3(-4f, 0f, 0f), new Vector3(-2f, 1f, -1f), new Vector3(0f, 3f, 0f) };
        var b = new[] { new Vector3(4f, 0f, 0f), new Vector3(3f, 1f, -1f), new Vector3(0f, 3f, 0f) };
        spawner.SetWaypoints(a);
        spawner.DoTask();
        // With a gap of 0.1 s the tokens leave at 0, 0.1, 0.2 and 0.3 s. At 0.15 s two are out, so
        // the new waypoints set then apply to the last two.
        Assert.Single(sent);
        scene.runner.Seconds(0.15f);
        Assert.Equal(2, sent.Count);
        spawner.SetWaypoints(b);
        scene.runner.Seconds(0.3f);
        Assert.Equal(4, sent.Count);
        Assert.Equal(new[] { a[0], a[0], b[0], b[0] }, sent.Select(s => s.from));
        // each token goes when it reaches the end of its way
        scene.runner.Seconds(2f);
        Assert.All(sent, s => Assert.True(s.token.IsDestroyed));
    }

    [Fact]
    public void Tokens_that_arrived_are_sent_again_by_the_next_burst_each_as_a_new_one()
    {
        using var scene = new ItemsScene(ChainScene.Level());
        var spawner = scene.spawner;
        // With this template a token that arrives is switched off and not destroyed, which is what
        // lets the next burst use it again.
        spawner.token = ItemTemplates.Token();
        spawner.quality = 3;
        spawner.gapTime = 0.1f;
        var sent = new List<(GameObject token, Vector3 from, float turn)>();
        spawner.onTokenSent += t => sent.Add((t, t.transform.position, t.transform.eulerZ));
        var a = new[] { new Vector3(-4f, 0f, 0f), new Vector3(-2f, 1f, -1f), new Vector3(0f, 3f, 0f) };
        var b = new[] { new Vector3(4f, 0f, 0f), new Vector3(3f, 1f, -1f), new Vector3(1f, 3f, 0f) };
        spawner.SetWaypoints(a);
        spawner.DoTask();
        scene.runner.Seconds(3f);
        // Kept as objects, to be compared with the second burst by identity. Both lists are sorted
        // by hash code there, so the order in which the spawner picks them up does not matter.
        var first = sent.Select(s => s.token).ToList();
        Assert.All(first, t => Assert.False(t.IsDestroyed || t.activeInHierarchy));
        spawner.SetWaypoints(b);
        spawner.DoTask();
        scene.runner.Seconds(0.25f);
        // The list runs on over both bursts, so the first three entries belong to the first one.
        // The 0.25 s cover the sends at 0, 0.1 and 0.2 s.
        var second = sent.Skip(3).ToList();
        Assert.Equal(3, second.Count);
        // the very same objects, each sent from the start of the new way, unturned, with its picture
        Assert.Equal(first.OrderBy(t => t.GetHashCode()), second.Select(s => s.token).OrderBy(t => t.GetHashCode()));
        Assert.All(second, s => Assert.Equal(b[0], s.from));
        Assert.All(second, s => Assert.Equal(0f, s.turn));
        Assert.All(second, s => Assert.Equal(Vector4.One, s.token.GetComponent<SpriteRenderer>()!.color));
        // the first one sent again is already on its way along the new curve, and they all arrive at its end
        Assert.NotEqual(b[0], second[0].token.transform.position);
        scene.runner.Seconds(3f);
        Assert.All(second, s => Assert.False(s.token.activeInHierarchy));
        // A token that is switched off keeps its last position, so the end of the way can still be
        // read after arrival.
        Assert.All(second, s => Assert.Equal(b[^1].X, s.token.transform.position.X, 3));
        Assert.All(second, s => Assert.Equal(b[^1].Y, s.token.transform.position.Y, 3));
    }

    [Theory]
    [InlineData(10, "+10")]
    [InlineData(250, "+250")]
    [InlineData(0, "+0")]
    public void A_bonus_label_reads_plus_the_bonus_and_is_written_once(int bonus, string word)
    {
        var first = MainController.BonusWord(bonus);
        Assert.Equal(word, first);
        // Same asks for the same string object, not just equal text: the word for a bonus is kept
        // and handed out again.
        Assert.Same(first, MainController.BonusWord(bonus));
    }

    [Fact]
    public void Without_waypoints_a_burst_follows_the_path_transforms()
    {
        using var scene = new ItemsScene(ChainScene.Level());
        var from = scene.world.CreateObject("from").transform;
        from.position = new Vector3(1f, 1f, 0f);
        var to = scene.world.CreateObject("to").transform;
        to.position = new Vector3(2f, 2f, 0f);
        // A second spawner that gets no waypoints, so DoTask has to take the way from the two
        // transforms.
        var spawner = scene.world.CreateObject("spawner").AddComponent<SpawnAndMoveObjects>();
        spawner.token = scene.spawner.token;
        spawner.path = new[] { from, to };
        spawner.quality = 1;
        GameObject? token = null;
        spawner.onTokenSent += t => token = t;
        spawner.DoTask();
        Assert.Equal(from.position, token!.transform.position);
    }

    [Fact]
    public void The_bonus_label_of_the_play_scene_shows_its_text_twice_rises_fades_and_goes()
    {
        using var scene = new ItemsScene(ChainScene.Level());
        scene.mono.bonusText = ItemTemplates.BonusLabel();
        scene.main.GiveCompliment(new Vector3(1f, 0f, 0f), 500);
        // The label is named BonusText here, while the one from the scene's own template is found
        // as bonusText. Single fails on none and on more than one.
        var label = scene.world.Objects.Single(o => o.name == "BonusText").GetComponent<BonusText>()!;
        scene.runner.Frame();
        Assert.Equal(2, label.textMeshs.Length);
        Assert.All(label.textMeshs, t => Assert.Equal("+500", t.text));
        // The height after the first frame is the base. Half a second later the label is over 0.3
        // higher and still more than 70% opaque; after about 1.1 s it is gone.
        float y0 = label.textMeshs[1].transform.position.Y;
        scene.runner.Seconds(0.5f);
        Assert.True(label.textMeshs[1].transform.position.Y > y0 + 0.3f);
        Assert.All(label.textMeshs, t => Assert.True(t.color.W > 0.7f));
        scene.runner.Seconds(0.6f);
        Assert.True(label.IsDestroyed);
    }

    [Fact]
    public void The_compliment_display_of_the_play_scene_pops_up_and_fades_back_to_rest()
    {
        using var scene = new ItemsScene(ChainScene.Level());
        var go = scene.world.CreateObject("display");
        var banner = go.AddComponent<SpriteRenderer>();
        var word = scene.world.CreateObject("word", go.transform).AddComponent<TextLabel>();
        var anim = go.AddComponent<Animator>();
        // The motion is built for the same banner and word that the display gets below, so the
        // animator fades the very text that DoTask writes.
        anim.controller = PlayFooter.ComplimentMotion(go.transform, banner, word);
        var display = go.AddComponent<Compliment>();
        display.label = word;
        display.sRenderer = banner;
        scene.runner.Frame();
        Assert.Equal(0f, banner.color.W);

        display.DoTask(Compliment.Type.Excellent);
        Assert.Equal("Excellent!", word.text);
        // Half a second in, the display stands fully opaque; at 1.5 s it is back in the idle state
        // and transparent.
        scene.runner.Seconds(0.5f);
        Assert.True(anim.IsInState(Compliment.SHOW));
        Assert.Equal(1f, banner.color.W);
        Assert.Equal(1f, word.color.W);
        scene.runner.Seconds(1f);
        Assert.True(anim.IsInState(Compliment.IDLE));
        Assert.Equal(0f, word.color.W);
    }
}
