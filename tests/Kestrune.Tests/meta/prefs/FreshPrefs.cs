using Kestrune.Meta.Prefs;
using Kestrune.Platform.Storage;

namespace Kestrune.Tests.Meta.Prefs;

/// <summary>A fresh install: an empty in-memory store, default salts and modes.</summary>
public static class FreshPrefs
{
    public static MemoryPreferenceStorage Install()
    {
        var store = new MemoryPreferenceStorage();
        CPlayerPrefs.ResetForTests(store);
        return store;
    }
}
