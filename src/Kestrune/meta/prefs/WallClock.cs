namespace Kestrune.Meta.Prefs;

/// <summary>The device's calendar clock, as the player's local date and time.</summary>
public interface IWallClock
{
    DateTime LocalNow { get; }
}

/// <summary>The real clock.</summary>
public sealed class SystemWallClock : IWallClock
{
    public static readonly SystemWallClock Instance = new();
    public DateTime LocalNow => DateTime.Now;
}

/// <summary>A clock that stands still until it is set or advanced (tests, replays).</summary>
public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(DateTime start) => LocalNow = start;

    public DateTime LocalNow { get; set; }

    public void Advance(TimeSpan by) => LocalNow += by;

    public void AdvanceSeconds(double seconds) => LocalNow += TimeSpan.FromSeconds(seconds);
}
