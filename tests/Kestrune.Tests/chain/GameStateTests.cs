/*
 * Checks how GameState keeps its list of running activities: a Begin call appends an entry behind
 * the Normal one, an End call takes one entry of its own kind out, and the Is queries read what is
 * left. The list is static, so the constructor resets it with Init before each test, xUnit
 * building a new instance per test method. The last test pins enum numbers instead.
 */
using Kestrune.Chain;
using Xunit;
using S = Kestrune.Chain.GameState.State;

namespace Kestrune.Tests.Chain;

public class GameStateTests
{
    public GameStateTests() => GameState.Init();

    [Fact]
    public void Ends_remove_their_own_kind_in_any_order()
    {
        GameState.BeginFlying();
        GameState.BeginJoining();
        GameState.EndFlying();
        Assert.Equal(new[] { S.Normal, S.Joining }, GameState.states);
        // The Normal entry is still in the list here, so IsNormal cannot simply look for it;
        // another entry beside it is enough to make the answer false.
        Assert.False(GameState.IsNormal());
        Assert.True(GameState.IsJoining());
        Assert.Equal(S.Joining, GameState.GetLastState());
        GameState.EndJoining();
        Assert.True(GameState.IsNormal());
    }

    [Fact]
    public void Each_begin_needs_its_own_end()
    {
        // Entries are counted, not flagged: two begins need two ends, so the first end must leave
        // the state on.
        GameState.BeginReversing();
        GameState.BeginReversing();
        GameState.EndReversing();
        Assert.True(GameState.IsReversing());
        GameState.EndReversing();
        Assert.False(GameState.IsReversing());
        Assert.True(GameState.IsNormal());
    }

    [Fact]
    public void An_end_without_a_begin_changes_nothing()
    {
        GameState.BeginReplacingPusher();
        GameState.EndBackwarding();
        Assert.Equal(new[] { S.Normal, S.ReplacingPusher }, GameState.states);
        Assert.True(GameState.IsReplacingPusher());
        Assert.False(GameState.IsBackwarding());
    }

    [Fact]
    public void An_end_removes_the_earliest_entry_of_its_kind()
    {
        GameState.BeginBackwarding();
        GameState.BeginFlying();
        GameState.BeginBackwarding();
        // The list is Normal, Backwarding, Flying, Backwarding at this point. Removing the last
        // match would leave Flying at the end instead.
        GameState.EndBackwarding();
        Assert.Equal(new[] { S.Normal, S.Flying, S.Backwarding }, GameState.states);
    }

    [Fact]
    public void Init_drops_what_a_previous_level_left()
    {
        GameState.BeginRunning2Hole();
        GameState.BeginFlying();
        GameState.Init();
        Assert.Equal(new[] { S.Normal }, GameState.states);
        Assert.True(GameState.IsNormal());
    }

    [Fact]
    public void Chain_states_keep_their_numbers()
    {
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6 },
            new[] { S.Normal, S.Flying, S.Joining, S.Reversing, S.ReplacingPusher, S.Backwarding, S.Running2Hole }.Select(s => (int)s));
        Assert.Equal(13, (int)Sphere.Type.Convat);
        Assert.Equal(9, (int)Sphere.Type.Trace);
        Assert.Equal(5, (int)Sphere.Status.Destroyed);
        Assert.Equal(5, (int)BallBoosterType.Backward);
        Assert.Equal(3, (int)NEW_BULLET_TYPE.IceCover);
        Assert.Equal(2, (int)Kestrune.Play.BallShooter.Type.Down);
    }
}
