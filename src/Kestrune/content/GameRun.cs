using Kestrune.Chain;
using Kestrune.Content.Scenes;
using Kestrune.Meta.Ads;
using Kestrune.Meta.Prefs;
using Kestrune.Meta.Shop;

namespace Kestrune.Content;

/// <summary>
/// A new run of the game. Some state is game-wide and outlives a level by design: the game-state list, the colour
/// census, the random colour generator's memory, the pause booster's end and the wave delay's start, the preference
/// facade's caches, the store and video adapters, the lightning count. A new run (the game's boot, a headless run,
/// each test's fixture) starts all of it from nothing, here, in one place. Level play still resets its own part at
/// each level start.
/// </summary>
public static class GameRun
{
    public static void NewRun()
    {
        GameState.Init();
        GameState.pauseGame = false;
        SphereController.currentTypes.Clear();
        SphereController.lastSphere = 0;
        SphereController.sameSpheres = 0;
        SphereController.ForgetClockTimes();
        Sphere.soluongbang = 0;
        CPlayerPrefs.ForgetCaches();
        Purchaser.ResetForTests();
        AdController.ResetForTests();
        LevelPlayHooks.ResetForTests();
        LevelErrorNotice.pending = null;
    }
}
