using Kestrune.Content;
using Kestrune.Platform;

namespace Kestrune.Desktop;

internal static class Boot
{
    public static World CreateWorld(CommandLine o, bool headless)
    {
        _ = headless;
        return GameBoot.CreateWorld(new BootOptions(o.Seed, o.Scene, o.Level, o.Autoplay));
    }
}
