using Kestrune.Content.Audio;
using Kestrune.Platform;

namespace Kestrune.Desktop.Audio;

/// <summary>Plugs the sound device into a world and starts loading (or, on the first run, making) the game's clips in the background.</summary>
internal static class DesktopAudio
{
    private static Task<IAudioBackend>? opening;

    /// <summary>
    /// Start opening the sound device on another thread, so that it opens while the window does (it takes tens of
    /// milliseconds, more when there is no device and the attempt has to fail). <see cref="Attach"/> takes it from there.
    /// </summary>
    public static void BeginOpening() => opening ??= Task.Run(() => MonoGameAudioBackend.Create());

    public static IAudioBackend Attach(World world)
    {
        var backend = opening?.GetAwaiter().GetResult() ?? MonoGameAudioBackend.Create();
        opening = null;
        world.Audio = backend;
        if (!backend.isSilent)
        {
            var library = AudioLibrary.Shared;
            _ = library.PreloadAsync().ContinueWith(t =>
            {
                if (t.Exception != null) Log.Error($"audio: the clips could not be prepared: {t.Exception.GetBaseException().Message}");
                else Log.Info($"audio: clips ready ({library.cache.Counts.hits} from the cache, {library.cache.Counts.made + library.cache.Counts.replaced} made)");
            }, TaskScheduler.Default);
        }
        Log.Info($"audio: {backend.name}");
        return backend;
    }
}
