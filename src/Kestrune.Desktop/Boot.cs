using Kestrune.Content;
using Kestrune.Platform;

namespace Kestrune.Desktop;

internal static class Boot
{
    public static World CreateWorld(CommandLine o, bool headless)
    {
        var world = GameBoot.CreateWorld(new BootOptions(o.Seed, o.Scene, o.Level, o.Autoplay));
        if (!headless) Audio.DesktopAudio.Attach(world);
        return world;
    }
}
