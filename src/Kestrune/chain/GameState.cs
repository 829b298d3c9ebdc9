namespace Kestrune.Chain;

/// <summary>
/// The transitions of chain play that are under way, kept as a list so that several can overlap and each ends on its own.
/// The board is quiet (the shooter may fire) only while the list is exactly one <see cref="State.Normal"/>.
/// </summary>
public static class GameState
{
    public enum State
    {
        Normal = 0,
        Flying = 1,
        Joining = 2,
        Reversing = 3,
        ReplacingPusher = 4,
        Backwarding = 5,
        Running2Hole = 6,
    }

    public static List<State> states { get; private set; } = new() { State.Normal };

    /// <summary>True while the pause dialog or a shop or offer dialog covers the level: every chain stands still.</summary>
    public static bool pauseGame { get; set; }

    /// <summary>A fresh list holding Normal only; whatever a previous level left behind is dropped.</summary>
    public static void Init() => states = new List<State> { State.Normal };

    public static void BeginFlying() => Begin(State.Flying);
    public static void BeginJoining() => Begin(State.Joining);
    public static void BeginReversing() => Begin(State.Reversing);
    public static void BeginReplacingPusher() => Begin(State.ReplacingPusher);
    public static void BeginBackwarding() => Begin(State.Backwarding);
    public static void BeginRunning2Hole() => Begin(State.Running2Hole);

    private static readonly long[] begun = new long[7];

    private static void Begin(State s)
    {
        states.Add(s);
        begun[(int)s]++;
    }

    /// <summary>How many transitions of this kind have begun since the game started (a checker tells new ones by it).</summary>
    public static long BegunCount(State s) => begun[(int)s];

    // An end removes the earliest entry of its kind; an end without a begin changes nothing.
    public static void EndFlying() => states.Remove(State.Flying);
    public static void EndJoining() => states.Remove(State.Joining);
    public static void EndReversing() => states.Remove(State.Reversing);
    public static void EndReplacingPusher() => states.Remove(State.ReplacingPusher);
    public static void EndBackwarding() => states.Remove(State.Backwarding);
    public static void EndRunning2Hole() => states.Remove(State.Running2Hole);

    public static bool IsNormal() => states.Count == 1 && states[0] == State.Normal;
    public static bool IsReversing() => states.Contains(State.Reversing);
    public static bool IsReplacingPusher() => states.Contains(State.ReplacingPusher);
    public static bool IsBackwarding() => states.Contains(State.Backwarding);
    public static bool IsJoining() => states.Contains(State.Joining);

    public static State GetLastState() => states[^1];
}
