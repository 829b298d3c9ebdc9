/*
 * Follows a level file with a value out of range from loading to what the player sees. The
 * constructor points LevelLoader at a temporary copy of the levels in which level 2 is broken, and
 * Dispose undoes that. With LevelErrorsToMap set, the error ends in a dialog on the map, whether
 * the level is booted or chosen there; without it, the exception reaches the caller of
 * CreateWorld.
 */
using Kestrune.Chain;
using Kestrune.Content;
using Kestrune.Content.Scenes;
using Kestrune.Platform;
using Kestrune.Tests.Meta.Prefs;
using Kestrune.Tests.Platform.Storage;
using Kestrune.UI.Dialogs;
using Xunit;

namespace Kestrune.Tests.Content;

/// <summary>A level file that cannot be used, met in the window: a dialog naming file and field, a log line, the map.</summary>
public sealed class LevelErrorNoticeTests : IDisposable
{
    /// <summary>
    /// The test framework creates the class anew for each test, so each gets its own folder and the
    /// real level files stay untouched.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("kestrune-badlevel-").FullName;

    /// <summary>
    /// The files are copied before FolderOverride is set, so they come from the folder in use until
    /// then.
    /// </summary>
    public LevelErrorNoticeTests()
    {
        FreshPrefs.Install();
        foreach (var f in Directory.GetFiles(LevelLoader.Folder, "Level_*.json")) File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
        LevelLoader.FolderOverride = folder;
        var text = File.ReadAllText(Path.Combine(folder, "Level_2.json"));
        // The bad attack goes in front of the existing ones, which is why messages name
        // attacks[0]. Its ballTo is the largest int: it can still be read as a number but breaks
        // the limit of 1000. The replacement needs this exact spelling in the file; otherwise the
        // level stays valid and the tests fail.
        File.WriteAllText(Path.Combine(folder, "Level_2.json"), text.Replace("\"attacks\": [", "\"attacks\": [ { \"ballFrom\": 4, \"ballTo\": 2147483647 },", StringComparison.Ordinal));
    }

    /// <summary>
    /// The override is static and is lifted before the folder goes, so that later tests do not load
    /// from a deleted place.
    /// </summary>
    public void Dispose()
    {
        LevelLoader.FolderOverride = null;
        LevelErrorNotice.pending = null;
        GameState.Init();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Joins the text of all labels in the open dialog, inactive ones included, so callers need not
    /// know which label holds the message. It fails if the dialog is not an OkDialog.
    /// </summary>
    private static string Shown(World world)
    {
        var d = Assert.IsType<OkDialog>(DialogController.instance.current);
        var labels = new List<TextLabel>();
        d.gameObject.GetComponentsInChildren(labels, includeInactive: true);
        return string.Join(" | ", labels.Select(l => l.text));
    }

    [Fact]
    public void Starting_in_a_broken_level_shows_the_map_with_the_reason()
    {
        // Capture starts before the world is created, because the level is already loaded during
        // boot.
        using var log = new LogCapture();
        var world = GameBoot.CreateWorld(new BootOptions(Seed: 3, Level: 2, LevelErrorsToMap: true));
        try
        {
            new HeadlessRunner(world).Frames(10);
            Assert.Empty(world.Exceptions);
            Assert.Equal(GameBoot.MapScene, world.Scenes.activeSceneIndex);
            var text = Shown(world);
            Assert.Contains(LevelErrorNotice.Title, text, StringComparison.Ordinal);
            // The dialog may break the message over several lines, so line breaks become spaces
            // before the comparison.
            Assert.Contains("Level_2.json: field 'attacks[0].ballTo' must lie between 1 and 1000, not 2147483647", text.Replace("\n", " ", StringComparison.Ordinal), StringComparison.Ordinal);
            Assert.Contains(log.Lines, l => l.StartsWith("error: Level play cannot start: Level_2.json: field 'attacks[0].ballTo'", StringComparison.Ordinal));
        }
        finally
        {
            world.Shutdown();
        }
    }

    [Fact]
    public void Choosing_a_broken_level_on_the_map_comes_back_to_the_map_and_a_good_one_still_plays()
    {
        var world = GameBoot.CreateWorld(new BootOptions(Seed: 3, Scene: GameBoot.MapScene, LevelErrorsToMap: true));
        try
        {
            var runner = new HeadlessRunner(world);
            runner.Frames(5);
            // The current level is set before the play scene loads, since that scene takes its
            // level from there.
            Kestrune.Meta.Progress.LevelController.SetCurrentLevel(2);
            world.Scenes.LoadScene(GameBoot.PlayScene);
            runner.Frames(10);
            Assert.Empty(world.Exceptions);
            Assert.Equal(GameBoot.MapScene, world.Scenes.activeSceneIndex);
            Assert.Contains("attacks[0].ballTo", Shown(world), StringComparison.Ordinal);

            // Level 1 was copied unchanged, so reaching the play scene shows that the earlier
            // failure does not block later loads in the same world.
            Kestrune.Meta.Progress.LevelController.SetCurrentLevel(1);
            world.Scenes.LoadScene(GameBoot.PlayScene);
            runner.Frames(10);
            Assert.Empty(world.Exceptions);
            Assert.Equal(GameBoot.PlayScene, world.Scenes.activeSceneIndex);
        }
        finally
        {
            world.Shutdown();
        }
    }

    [Fact]
    public void Without_the_map_fallback_the_error_reaches_the_caller()
    {
        var ex = Assert.Throws<LevelFormatException>(() => GameBoot.CreateWorld(new BootOptions(Seed: 3, Level: 2)));
        Assert.Equal("attacks[0].ballTo", ex.Field);
        // CreateWorld threw before it could return its world, so the one it left current is shut
        // down through World.Current.
        World.Current.Shutdown();
    }
}
