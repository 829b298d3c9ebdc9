using Kestrune.Content;
using Kestrune.Content.UI;
using Kestrune.Meta.Remote;
using Kestrune.Meta.Prefs;
using Kestrune.Platform;

namespace Kestrune.Desktop;

internal static class Boot
{
    private static bool storeOpen;

    /// <summary>Open the player's preference file (once).</summary>
    public static void OpenStore()
    {
        if (storeOpen) return;
        CPlayerPrefs.OpenDiskStore();
        storeOpen = true;
    }

    /// <summary>
    /// The window plays with the player's saved progress; a headless run keeps its preferences in
    /// memory, so a bot never touches the player's save.
    /// </summary>
    public static World CreateWorld(CommandLine o, bool headless)
    {
        if (!headless && !o.BenchBoard)
        {
            OpenStore();
            Services.Analytics = new FileAnalytics();
            RemoteSettings.Current = RemoteSettings.LoadFile();
            // store and game pages open in the desktop's browser (only http and https addresses, no shell)
            Kestrune.UI.Dialogs.StorePage.opener = WebPage.OpenOnDesktop;
        }
        // painted pictures are kept between runs: a later start loads them (headless runs only read their sizes)
        Kestrune.Content.Art.Sprites.Disk ??= new Kestrune.Content.Art.PictureCache(Path.Combine(DataPaths.CacheDir, "pictures"),
            Kestrune.Content.Art.PictureCache.CodeVersion);
        ShopObjects.InstallDesktopTestServices();
        // nobody sees a headless run's dialogs: they paint only if they open
        if (headless) TemplatePainting.Enabled = false;
        // headless runs are level play unless a scene is asked for
        int? scene = o.Scene ?? (headless && o.Level == null ? GameBoot.PlayScene : null);
        var world = GameBoot.CreateWorld(new BootOptions(o.Seed, scene, o.Level, o.Autoplay, LevelErrorsToMap: !headless));
        if (o.PersonPaced)
        {
            // the bot of every level play, the first one and those the map starts later
            PaceBots(world, o.Seed);
            world.Scenes.sceneLoaded += _ => PaceBots(world, o.Seed);
        }
        if (!headless) Audio.DesktopAudio.Attach(world);
        // what a headless run plays is heard by no one: no record of it is kept
        else world.Audio = HeadlessAudioBackend.Unheard(world);
        return world;
    }

    private static void PaceBots(World world, int seed)
    {
        var bots = new List<Kestrune.Play.AutoPlayer>();
        world.FindObjectsOfType(bots);
        foreach (var bot in bots)
            if (bot.person == null) bot.PlayLikeAPerson(seed);
    }
}
