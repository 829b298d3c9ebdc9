/*
 * Checks the mouth at the end of a chain's path: when it opens and warns, when it disappears after
 * a win, and that a real level gives its holes their mouths. The first two tests put a mouth from
 * its template into a BossScene and drive it by hand. The last one boots a whole world instead, so
 * it has to set up and put back the shared game state itself.
 */
using System.Numerics;
using Kestrune.Bosses;
using Kestrune.Chain;
using Kestrune.Content;
using Kestrune.Content.Visuals;
using Kestrune.Platform;
using Kestrune.UI.Audio;
using Xunit;

namespace Kestrune.Tests.Bosses;

public class MiengHoleTests
{
    [Fact]
    public void The_mouth_opens_and_warns_while_its_chain_is_under_five_units_from_the_end()
    {
        using var s = new BossScene();
        var chain = s.world.CreateObject("chain").AddComponent<SphereController>();
        // The controller is disabled and its distance written by hand, so the test decides what
        // the mouth reads.
        chain.enabled = false;
        chain.iskhoangcach = 4f;
        var mouth = s.world.Instantiate(BossTemplates.HoleMouth(), Vector3.Zero, Quaternion.Identity, null);
        mouth.GetComponent<MiengHole>()!.chain = chain;
        var skeleton = mouth.GetComponent<SkeletonAnimation>()!;
        var warnings = 0;
        // Sounds are announced through a static event, so the listener has to come off again in
        // the finally block, or it would go on counting in later tests.
        void Count(Sound.Others o) { if (o == Sound.Others.Warming) warnings++; }
        ChainSound.played += Count;
        try
        {
            // it first looks five seconds in
            s.runner.Seconds(4.9f);
            Assert.Equal(MiengHole.IDLE, skeleton.currentName);
            Assert.Equal(0, warnings);
            s.runner.Seconds(0.2f);
            Assert.Equal(MiengHole.OPEN, skeleton.currentName);
            Assert.Equal(1, warnings);
            // twice a second while it stays close, without starting the animation again
            var entry = skeleton.AnimationState.GetCurrent(0);
            // The looks at 5.5 and 6 seconds fall in this second, so the warnings go from 1 to 3.
            // The animation entry must stay the same object, as a restart would put a new one in
            // its place.
            s.runner.Seconds(1f);
            Assert.Same(entry, skeleton.AnimationState.GetCurrent(0));
            Assert.Equal(3, warnings);
            Assert.True(mouth.GetComponent<MouthLook>()!.Openness > 0.5f);

            // Exactly 5 no longer counts as close. The next look comes within half a second, so
            // 0.55 seconds is enough for the mouth to close without another warning.
            chain.iskhoangcach = 5f;
            s.runner.Seconds(0.55f);
            Assert.Equal(MiengHole.IDLE, skeleton.currentName);
            Assert.Equal(3, warnings);
        }
        finally
        {
            ChainSound.played -= Count;
        }
    }

    [Fact]
    public void Won_the_mouth_goes_a_second_later()
    {
        using var s = new BossScene();
        var mouth = s.world.Instantiate(BossTemplates.HoleMouth(), Vector3.Zero, Quaternion.Identity, null);
        mouth.GetComponent<MiengHole>()!.AnMeo_Win();
        // The looks at 0.9 and 1.1 seconds enclose the one second delay.
        s.runner.Seconds(0.9f);
        Assert.False(mouth.IsDestroyed);
        s.runner.Seconds(0.2f);
        Assert.True(mouth.IsDestroyed);
    }

    [Fact]
    public void Every_hole_of_a_level_gets_a_mouth_watching_its_own_chain()
    {
        Kestrune.Tests.Meta.Prefs.FreshPrefs.Install();
        LevelLoader.FolderOverride = null;
        GameState.Init();
        var world = GameBoot.CreateWorld(new BootOptions(Seed: 2, Level: 3));
        try
        {
            var runner = new HeadlessRunner(world);
            runner.Frames(3);
            var mouths = new List<MiengHole>();
            world.FindObjectsOfType(mouths);
            Assert.Equal(2, mouths.Count);
            var main = Kestrune.Play.MainController.instance;
            // The comparison runs in order, so mouth i watches chain i, which the loop below
            // relies on when it pairs mouth i with path i.
            Assert.Equal(main.sphereControllers, mouths.Select(m => m.chain!));
            var paths = Paths.instance;
            for (int i = 0; i < 2; i++)
            {
                // The hole is at the last waypoint of the path.
                var end = paths.waypoints[i][^1];
                Assert.Equal(end.X, mouths[i].transform.position.X, 3);
                Assert.Equal(end.Y, mouths[i].transform.position.Y, 3);
            }
        }
        finally
        {
            // Done even when a check fails, so that no running world or game state is left for the
            // next test.
            world.Shutdown();
            GameState.Init();
        }
    }
}
