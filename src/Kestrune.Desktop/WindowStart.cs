using System.Diagnostics;
using System.Globalization;
using Kestrune.Platform;
using Kestrune.UI.Settings;

namespace Kestrune.Desktop;

/// <summary>
/// The window's start on a worker thread, begun before the window library starts: the preference store is opened,
/// the window's own settings are read from it, and then the first scene is built and the pictures it shows are read
/// from their files, all while the main thread starts the window library and opens the window and its drawing
/// context. The main thread takes the settings once they are read and the scene once it is ready; the store is only
/// ever used by one thread at a time (the worker until the scene is built, the game's thread after).
/// </summary>
internal sealed class WindowStart
{
    /// <summary>The window settings the player left (none for a run that keeps nothing, as the bench board).</summary>
    internal readonly record struct Remembered((int w, int h)? Size, (int x, int y)? Position, bool FullScreen);

    private readonly TaskCompletionSource<Remembered> settings = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private double builtIn, readIn;

    /// <summary>The window's settings, read once the store is open (what opening it threw is thrown by the wait).</summary>
    public Task<Remembered> Settings => settings.Task;

    /// <summary>The first scene, built after the settings were read (what building threw is thrown by the wait).</summary>
    public Task<World> Scene { get; }

    /// <param name="openStore">Open the player's preferences (null: this run keeps none, so there is nothing to read).</param>
    /// <param name="createWorld">Build the first scene.</param>
    public WindowStart(Action? openStore, Func<World> createWorld)
    {
        Scene = Task.Run(() =>
        {
            try
            {
                if (openStore != null)
                {
                    openStore();
                    settings.SetResult(new Remembered(GameSettings.WindowSize, GameSettings.WindowPosition, GameSettings.FullScreen));
                }
                else
                {
                    settings.SetResult(default);
                }
            }
            catch (Exception ex)
            {
                settings.SetException(ex);
                throw;
            }
            long started = Stopwatch.GetTimestamp();
            var world = createWorld();
            builtIn = Stopwatch.GetElapsedTime(started).TotalSeconds;
            ReadShownPictures(world);
            readIn = Stopwatch.GetElapsedTime(started).TotalSeconds - builtIn;
            return world;
        });
    }

    /// <summary>What the start cost (for --stats): the scene's building and its pictures' reading, and the window's wait for them.</summary>
    public string Describe(double waited) => string.Create(CultureInfo.InvariantCulture,
        $"first scene built on a worker in {builtIn:F3} s, its pictures read in {readIn:F3} s; the window waited {waited:F3} s for it");

    /// <summary>
    /// Read the pixels of the pictures the scene shows, so that the first frame only sends them to the card instead
    /// of reading their files first.
    /// </summary>
    internal static void ReadShownPictures(World world)
    {
        var shown = new List<Renderer>();
        world.ForEachActive(shown);
        foreach (var r in shown)
        {
            switch (r)
            {
                case SpriteRenderer s:
                    _ = s.sprite?.texture.pixels;
                    _ = s.shadow?.texture.pixels;
                    break;
                case UIImage image:
                    _ = image.sprite?.texture.pixels;
                    break;
            }
        }
    }
}
