using Kestrune.Meta.Prefs;
using Kestrune.Platform.Storage;

namespace Kestrune.Tests.Meta.Prefs;

/// <summary>A fresh install: an empty in-memory store, default salts and modes, and a clock that stands still.</summary>
public static class FreshPrefs
{
    /// <summary>A whole second, so that elapsed times are exact.</summary>
    public static readonly DateTime Start = new(2025, 3, 1, 12, 0, 0);

    public static ManualWallClock Clock { get; private set; } = new(Start);

    public static MemoryPreferenceStorage Install()
    {
        var store = new MemoryPreferenceStorage();
        CPlayerPrefs.ResetForTests(store);
        Clock = new ManualWallClock(Start);
        CUtils.clock = Clock;
        return store;
    }
}
