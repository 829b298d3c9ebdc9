/*
 * Checks how level progress is stored and read back, and how the current level picks the
 * background picture. LevelController keeps its values in the static CPlayerPrefs, so the tests
 * call FreshPrefs.Install before they touch it. Win and Skip play the part of the game: they
 * combine the controller's plain setters into the rule that only the newest level unlocks the
 * next. The last test runs a small headless world for one frame and looks at the sprite that was
 * chosen.
 */
using Kestrune.Meta.Prefs;
using Kestrune.Meta.Progress;
using Kestrune.Platform;
using Kestrune.Tests.Meta.Prefs;
using Xunit;

namespace Kestrune.Tests.Meta.Progress;

public class LevelControllerTests
{
    /// <summary>What a won level records: its stars, and the next level when it was the newest one.</summary>
    private static void Win(int level, int stars)
    {
        LevelController.SetNumStar(level, stars);
        // The comparison has to be made here, because SetUnlockLevel stores what it is given.
        // Without it, winning level 3 again with level 6 unlocked would set the unlock back to 4.
        if (level == LevelController.GetUnlockLevel()) LevelController.SetUnlockLevel(level + 1);
    }

    /// <summary>What a skipped level records: only the unlock, and only for the newest level.</summary>
    private static void Skip(int level)
    {
        if (level == LevelController.GetUnlockLevel()) LevelController.SetUnlockLevel(level + 1);
    }

    [Fact]
    public void A_fresh_install_is_at_level_one_with_no_stars_and_writes_nothing()
    {
        var store = FreshPrefs.Install();
        Assert.Equal(1, LevelController.GetCurrentLevel());
        Assert.Equal(1, LevelController.GetUnlockLevel());
        Assert.Equal(1, LevelController.GetMovedLevel());
        // The second argument is what comes back when no stars are stored. With -1, a missing
        // record differs from a stored 0.
        Assert.Equal(-1, LevelController.GetNumStar(1, -1));
        // The reads above must return their defaults without saving them, so the table is still
        // empty.
        Assert.Equal(0, store.Table.Count);
    }

    [Fact]
    public void The_levels_are_stored_as_given_under_their_keys()
    {
        FreshPrefs.Install();
        LevelController.SetCurrentLevel(12);
        LevelController.SetUnlockLevel(30);
        LevelController.SetUnlockLevel(4); // no comparison with the old value
        LevelController.SetMovedLevel(8);
        // Reading through the raw keys pins their names. Renaming one in the controller would lose
        // the progress in existing saves, although the getters would still agree with the setters.
        Assert.Equal(12, CPlayerPrefs.GetInt("current_level"));
        Assert.Equal(4, CPlayerPrefs.GetInt("unlocked_level"));
        Assert.Equal(8, CPlayerPrefs.GetInt("moved_level"));
        Assert.Equal(12, LevelController.GetCurrentLevel());
        Assert.Equal(4, LevelController.GetUnlockLevel());
        Assert.Equal(8, LevelController.GetMovedLevel());
    }

    /// <summary>
    /// The better of the stored and the won stars is kept: 3 stored and 1 won stays 3, while 1
    /// stored and 3 won becomes 3. A null leaves the key unset, so the first result is taken as it
    /// is.
    /// </summary>
    [Theory]
    [InlineData(null, 2, 2)]
    [InlineData(1, 3, 3)]
    [InlineData(3, 1, 3)]
    [InlineData(2, 2, 2)]
    [InlineData(3, 0, 3)]
    public void Stars_are_never_lowered(int? stored, int won, int expected)
    {
        FreshPrefs.Install();
        if (stored is int s) CPlayerPrefs.SetInt("num_star_level_9", s);
        LevelController.SetNumStar(9, won);
        Assert.Equal(expected, LevelController.GetNumStar(9, 0));
        Assert.Equal(expected, CPlayerPrefs.GetInt("num_star_level_9"));
    }

    [Fact]
    public void Winning_the_newest_level_unlocks_the_next_one()
    {
        FreshPrefs.Install();
        LevelController.SetUnlockLevel(5);
        Win(5, 2);
        Assert.Equal(2, LevelController.GetNumStar(5, 0));
        Assert.Equal(6, LevelController.GetUnlockLevel());
    }

    [Fact]
    public void Replaying_an_older_level_keeps_its_best_stars_and_the_unlock()
    {
        FreshPrefs.Install();
        LevelController.SetUnlockLevel(6);
        LevelController.SetNumStar(3, 3);
        // Level 3 is not the unlocked level 6, so Win only offers 1 star, and the 3 already stored
        // outlast it.
        Win(3, 1);
        Assert.Equal(3, LevelController.GetNumStar(3, 0));
        Assert.Equal(6, LevelController.GetUnlockLevel());
    }

    [Fact]
    public void Winning_the_last_level_goes_past_the_level_count()
    {
        FreshPrefs.Install();
        LevelController.SetUnlockLevel(200);
        Win(200, 3);
        // The unlock has no upper limit here, so code that reads it must be ready for a number
        // beyond the last level.
        Assert.Equal(201, LevelController.GetUnlockLevel());
    }

    [Fact]
    public void Skipping_unlocks_only_from_the_newest_level_and_a_skipped_level_shows_one_star()
    {
        FreshPrefs.Install();
        LevelController.SetUnlockLevel(9);
        // 7 is not 9, so nothing changes. Skip(9) below matches and moves the unlock to 10.
        Skip(7);
        Assert.Equal(9, LevelController.GetUnlockLevel());
        Skip(9);
        Assert.Equal(10, LevelController.GetUnlockLevel());
        Assert.Equal(1, LevelController.GetNumStar(9, 1)); // how the map draws a level passed without stars
        // The 1 read above is only the fallback argument. Skipping stores no stars, so a later win
        // is still the first result for the level.
        Assert.False(CPlayerPrefs.HasKey("num_star_level_9"));
    }

    /// <summary>
    /// The ranges start at 1, 11 and 31. Level 30 has reached 11 but not 31 and gets index 1, level
    /// 500 stays with the last index, and level 0 falls back to the first.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(30, 1)]
    [InlineData(31, 2)]
    [InlineData(500, 2)]
    [InlineData(0, 0)] // below every entry
    public void The_backdrop_belongs_to_the_last_range_the_current_level_reached(int level, int expected)
    {
        FreshPrefs.Install();
        LevelController.SetCurrentLevel(level);
        var world = new World(1);
        var runner = new HeadlessRunner(world);
        var sprites = Enumerable.Range(0, 3).Select(i => new Sprite(new Texture($"bg{i}", 2, 2))).ToList();
        var go = world.CreateObject("background");
        var image = go.AddComponent<UIImage>();
        var changer = go.AddComponent<BackgroundChanger>();
        changer.image = image;
        changer.sprites = sprites;
        // The lists run in parallel: entry i is the first level that shows sprite i, so they need
        // the same length and rising levels.
        changer.levelIndexes = new List<int> { 1, 11, 31 };
        // The fields are filled after AddComponent, so the picture can be checked only once a
        // frame has let the component use them.
        runner.Frame();
        Assert.Same(sprites[expected], image.sprite);
    }
}
