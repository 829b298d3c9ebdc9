using Kestrune.Meta.Currency;
using Kestrune.Meta.Prefs;
using Kestrune.Meta.Progress;
using Kestrune.Play;
using Xunit;

namespace Kestrune.Tests.Play;

/// <summary>
/// Progress reaches the disk the moment it changes: a player who closes the game (or whose session is ended) on
/// the result screen keeps the win. Each test reads the file back as the next start of the game would, with
/// nothing else run in between.
/// </summary>
public sealed class LevelEndSaveTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("kestrune-levelend-");
    private string File => Path.Combine(dir.FullName, "prefs.dat");

    public void Dispose() => dir.Delete(recursive: true);

    private static CompleteDialog Show(LevelEndScene s, int stars, bool win)
    {
        s.ReachStars(stars);
        s.main.isWin = win;
        s.main.OnComplete();
        return Assert.IsType<CompleteDialog>(s.current);
    }

    /// <summary>The store as the next start of the game finds it.</summary>
    private void Reopen() => CPlayerPrefs.OpenDiskStore(File);

    [Theory]
    [InlineData(4, 2, 5)] // the newest level: stars and the next level
    [InlineData(6, 3, 6)] // an older level: its stars only
    public void A_win_is_on_disk_while_the_result_shows(int unlocked, int stars, int unlockedAfter)
    {
        using var s = new LevelEndScene(level: 4);
        var store = CPlayerPrefs.OpenDiskStore(File);
        LevelController.SetCurrentLevel(4);
        LevelController.SetUnlockLevel(unlocked);
        Assert.True(store.Save());

        Show(s, stars, win: true);
        Assert.False(store.HasUnsavedChanges);

        Reopen();
        Assert.Equal(unlockedAfter, LevelController.GetUnlockLevel());
        Assert.Equal(stars, LevelController.GetNumStar(4, 0));
    }

    [Fact]
    public void A_skipped_level_is_on_disk_with_the_rubies_it_cost()
    {
        using var s = new LevelEndScene(level: 4);
        var store = CPlayerPrefs.OpenDiskStore(File);
        LevelController.SetCurrentLevel(4);
        LevelController.SetUnlockLevel(4);
        CurrencyController.SetBalance(45);
        Assert.True(store.Save());

        var d = Show(s, 0, win: false);
        s.Settle();
        s.Click(d, "SkipLevel");

        Reopen();
        Assert.Equal(5, LevelController.GetUnlockLevel());
        Assert.Equal(15, CurrencyController.GetBalance());
    }
}
