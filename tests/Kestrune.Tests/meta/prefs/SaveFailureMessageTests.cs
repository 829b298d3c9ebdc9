using Kestrune.Meta.Prefs;
using Kestrune.Platform;
using Kestrune.Platform.Storage;
using Kestrune.Tests.Platform.Storage;
using Kestrune.Tests.UI.Dialogs;
using Kestrune.UI.Dialogs;
using Xunit;

namespace Kestrune.Tests.Meta.Prefs;

/// <summary>A save the disk refuses is shown to the player once, and tried again at every save point.</summary>
public class SaveFailureMessageTests
{
    [Fact]
    public void A_full_disk_is_shown_once_until_a_save_works_again()
    {
        FreshPrefs.Install();
        var scene = new DialogScene();
        using var folder = new TempFolder();
        var store = CPlayerPrefs.OpenDiskStore(folder.File("prefs.dat"));
        bool full = true;
        int writes = 0;
        store.WriteFile = (path, data) =>
        {
            writes++;
            if (full) throw new IOException("No space left on device", 28);
            File.WriteAllBytes(path, data);
        };
        try
        {
            // three save points with the disk full: each one tries, the player is told once
            for (int savePoint = 0; savePoint < 3; savePoint++)
            {
                CPlayerPrefs.SetInt("coins", 20 + savePoint);
                CPlayerPrefs.Save();
                scene.runner.Seconds(0.2f);
            }
            Assert.Equal("progress could not be saved: disk full", scene.toast.showing?.msg);
            Assert.Empty(scene.toast.queue);
            Assert.Equal(3, writes);

            full = false;
            CPlayerPrefs.Save();
            Assert.False(store.HasUnsavedChanges);
            CPlayerPrefs.OpenDiskStore(folder.File("prefs.dat"));
            Assert.Equal(22, CPlayerPrefs.GetInt("coins", 0));

            // a new failure after a good save is news again
            var again = (FilePreferenceStorage)PlayerPrefs.Storage;
            again.WriteFile = (_, _) => throw new IOException("No space left on device", 28);
            CPlayerPrefs.SetInt("coins", 30);
            CPlayerPrefs.Save();
            Assert.Equal("progress could not be saved: disk full", scene.toast.queue.Last().msg);
        }
        finally
        {
            FreshPrefs.Install();
        }
    }
}
