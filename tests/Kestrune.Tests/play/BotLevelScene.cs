using Kestrune.Chain;
using Kestrune.Content;
using Kestrune.Content.UI;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.Tests.Meta.Prefs;

namespace Kestrune.Tests.Play;

/// <summary>
/// A level played by the autoplayer in the real play scene: fresh preferences and test shop services before, and the
/// scene torn down and the game state cleared after. The test sets <see cref="running"/> when it starts the level.
/// </summary>
public abstract class BotLevelScene : IDisposable
{
    protected HeadlessRunner? running;

    protected BotLevelScene()
    {
        FreshPrefs.Install();
        LevelLoader.FolderOverride = null;
        ShopObjects.InstallDesktopTestServices();
        GameState.Init();
        GameState.pauseGame = false;
        SphereController.isPausing = false;
    }

    public void Dispose()
    {
        if (running != null) LevelEndScene.TearDown(running.World);
        GameState.Init();
        GameState.pauseGame = false;
        GC.SuppressFinalize(this);
    }
}
