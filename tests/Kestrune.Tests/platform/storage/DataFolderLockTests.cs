/*
 * Checks that DataFolderLock.TryTake gives a data folder to one holder at a time. A null result
 * has two meanings, told apart by the held flag: another holder has the folder, or no lock could
 * be made.
 */
using Kestrune.Platform.Storage;
using Xunit;

namespace Kestrune.Tests.Platform.Storage;

public class DataFolderLockTests
{
    [Fact]
    public void One_holder_at_a_time_and_the_lock_is_free_again_once_let_go()
    {
        using var folder = new TempFolder();
        var data = Path.Combine(folder.Path, "data");
        using (var first = DataFolderLock.TryTake(data, out bool held, out var problem))
        {
            Assert.NotNull(first);
            Assert.False(held);
            Assert.Null(problem);

            Assert.Null(DataFolderLock.TryTake(data, out bool heldSecond, out var second));
            Assert.True(heldSecond);
            Assert.Equal($"Kestrune is already running: another copy uses the data folder {data}.", second);
        }
        // The block above has disposed the first lock, so the same folder can be taken again.
        using var again = DataFolderLock.TryTake(data, out bool heldAgain, out _);
        Assert.NotNull(again);
        Assert.False(heldAgain);
    }

    [Fact]
    public void A_folder_where_no_lock_can_be_made_is_not_taken_for_another_copy()
    {
        using var folder = new TempFolder();
        // A directory under the lock file's name keeps the lock file from being opened.
        Directory.CreateDirectory(Path.Combine(folder.Path, DataFolderLock.FileName));
        Assert.Null(DataFolderLock.TryTake(folder.Path, out bool held, out var problem));
        Assert.False(held);
        Assert.Contains("running without the lock", problem);
    }
}
