using System.Globalization;
using Kestrune.Chain;
using Kestrune.Content;
using Kestrune.Content.UI;
using Kestrune.Meta.Prefs;
using Kestrune.Meta.Progress;
using Kestrune.Platform;
using Kestrune.Play;

namespace Kestrune.SaveStress;

/// <summary>
/// Plays level 1 with the autoplayer, over and over, with the preference store on disk, as the player's game does:
/// each round first forgets the last win (unlocked level back to 1, no stars for level 1) and saves, so that every win
/// is a change of progress again. Lines on stdout, each printed once what it reports is done:
/// <code>
/// open ROUND UNLOCKED      the store as found
/// start ROUND              the round's forgetting is saved; level play starts
/// won ROUND STARS          the win is recorded; the result screen shows
/// lost ROUND               the level was lost (nothing to keep)
/// next ROUND               the result screen closes
/// </code>
/// </summary>
internal static class PlayLoop
{
    public const string RoundKey = "stress_round";

    public static int Run()
    {
        Log.AddSink((level, message) => { if (level == "error") Console.Error.WriteLine($"[{level}] {message}"); });
        var store = CPlayerPrefs.OpenDiskStore();
        ShopObjects.InstallDesktopTestServices();
        int round = CPlayerPrefs.GetInt(RoundKey, 0);
        Say($"open {round} {LevelController.GetUnlockLevel()}");
        while (true)
        {
            round++;
            LevelController.SetCurrentLevel(1);
            LevelController.SetUnlockLevel(1);
            CPlayerPrefs.DeleteKey(LevelController.NUM_STAR_LEVEL + "1");
            CPlayerPrefs.SetInt(RoundKey, round);
            if (!store.Save())
            {
                Console.Error.WriteLine("could not save: " + store.SaveProblem);
                return 2;
            }
            Say($"start {round}");

            var world = GameBoot.CreateWorld(new BootOptions(Seed: round, Level: 1, Autoplay: true));
            var runner = new HeadlessRunner(world);
            bool ended = runner.Until(() => MainController.instance?.status == MainController.Status.Completed, 300f);
            if (world.Exceptions.Count > 0)
            {
                Console.Error.WriteLine("level play threw: " + world.Exceptions[0]);
                return 3;
            }
            var main = MainController.instance;
            if (ended && main != null && main.isWin) Say($"won {round} {LevelController.GetNumStar(1, 0)}");
            else Say($"lost {round}");
            // the result screen: its stars and score count up for a few seconds
            runner.Seconds(3f);
            Say($"next {round}");
            world.Shutdown();
            GameState.Init();
        }
    }

    private static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    public static int Parse(string s) => int.Parse(s, CultureInfo.InvariantCulture);
}
