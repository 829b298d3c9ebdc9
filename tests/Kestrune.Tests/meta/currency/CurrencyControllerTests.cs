/*
 * Checks how the ruby balance is stored, saved and announced. A test begins with
 * FreshPrefs.Install, which gives an empty store, so the balance reads as 10 and saves count from
 * 0. It then changes the balance and compares the stored value, the number of saves and the
 * notifications heard. The two events are static and outlive a test, so handlers added here have
 * to be removed again.
 */
using Kestrune.Meta.Currency;
using Kestrune.Meta.Prefs;
using Kestrune.Tests.Meta.Prefs;
using Kestrune.Tests.Platform.Storage;
using Xunit;

namespace Kestrune.Tests.Meta.Currency;

public class CurrencyControllerTests
{
    /// <summary>Records the notifications in the order they come.</summary>
    private sealed class Listener : IDisposable
    {
        /// <summary>
        /// Both events write to this one list, so comparing it checks their order as well as their
        /// number.
        /// </summary>
        public readonly List<string> heard = new();

        public Listener()
        {
            CurrencyController.onBalanceChanged += Changed;
            CurrencyController.onBallanceIncreased += Increased;
        }

        private void Changed() => heard.Add("changed");
        private void Increased(int amount) => heard.Add("increased " + amount);

        /// <summary>
        /// Removes the same two methods the constructor added; otherwise later tests would still
        /// notify this listener.
        /// </summary>
        public void Dispose()
        {
            CurrencyController.onBalanceChanged -= Changed;
            CurrencyController.onBallanceIncreased -= Increased;
        }
    }

    [Fact]
    public void A_fresh_install_holds_ten_rubies_under_coins()
    {
        var store = FreshPrefs.Install();
        Assert.Equal(10, CurrencyController.GetBalance());
        Assert.Equal("coins", CurrencyController.CURRENCY);
        Assert.Equal(10, CurrencyController.DEFAULT_CURRENCY);
        // Reading the default does not write it: the table stays empty.
        Assert.Equal(0, store.Table.Count);
    }

    [Fact]
    public void Setting_the_balance_saves_at_once_and_tells_nobody()
    {
        var store = FreshPrefs.Install();
        using var listener = new Listener();
        CurrencyController.SetBalance(42);
        Assert.Equal(42, CPlayerPrefs.GetInt("coins"));
        Assert.Equal(1, store.SaveCount);
        Assert.Empty(listener.heard);
    }

    [Fact]
    public void A_credit_saves_then_tells_changed_before_increased()
    {
        var store = FreshPrefs.Install();
        using var listener = new Listener();
        // Starts at a value no balance in this test has, so a missed notification shows.
        int balanceSeen = -1;
        // Reads the balance from inside the event, so seeing 15 proves the new value is in place
        // before anyone is told.
        void Look() => balanceSeen = CurrencyController.GetBalance();
        CurrencyController.onBalanceChanged += Look;
        // The leaderboard total adds up every credit.
        void AddUp(int amount) => CUtils.SetLeaderboardScore(CUtils.GetLeaderboardScore() + amount);
        CurrencyController.onBallanceIncreased += AddUp;
        try
        {
            CurrencyController.CreditBalance(5);
        }
        finally
        {
            CurrencyController.onBalanceChanged -= Look;
            CurrencyController.onBallanceIncreased -= AddUp;
        }
        Assert.Equal(15, CurrencyController.GetBalance());
        Assert.Equal(15, balanceSeen);
        Assert.Equal(new[] { "changed", "increased 5" }, listener.heard);
        Assert.Equal(5, CUtils.GetLeaderboardScore());
        // One save for the credit; the score written by the handler adds none.
        Assert.Equal(1, store.SaveCount);
    }

    /// <summary>
    /// A debit passes when the result is zero or more: 10 - 10 = 0 is accepted, while 9 - 10 = -1
    /// is refused and leaves 9.
    /// </summary>
    [Theory]
    [InlineData(10, 10, true, 0)]
    [InlineData(9, 10, false, 9)]
    [InlineData(30, 30, true, 0)]
    [InlineData(29, 30, false, 29)]
    [InlineData(100, 10, true, 90)]
    public void A_debit_below_zero_is_refused_without_a_change_a_save_or_a_word(int balance, int debit, bool accepted, int after)
    {
        var store = FreshPrefs.Install();
        CurrencyController.SetBalance(balance);
        using var listener = new Listener();
        Assert.Equal(accepted, CurrencyController.DebitBalance(debit));
        Assert.Equal(after, CurrencyController.GetBalance());
        Assert.Equal(accepted ? new[] { "changed" } : Array.Empty<string>(), listener.heard);
        // SetBalance accounts for the first save; an accepted debit adds the second.
        Assert.Equal(accepted ? 2 : 1, store.SaveCount);
    }

    [Fact]
    public void A_credit_never_wraps_round_the_32_bit_range()
    {
        FreshPrefs.Install();
        CurrencyController.SetBalance(int.MaxValue - 3);
        // The sum would pass the largest int by 7 and wrap to a negative balance, so it stops at
        // the maximum.
        CurrencyController.CreditBalance(10);
        Assert.Equal(int.MaxValue, CurrencyController.GetBalance());
    }

    [Fact]
    public void Every_balance_change_is_on_disk_without_waiting_for_a_scene_change()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.dat");
        FreshPrefs.Install();
        CPlayerPrefs.OpenDiskStore(path);
        CurrencyController.CreditBalance(7);
        Assert.True(CurrencyController.DebitBalance(2));

        // Drops what is held in memory, so the 15 below (10 + 7 - 2) can come from the file alone.
        FreshPrefs.Install();
        CPlayerPrefs.OpenDiskStore(path);
        Assert.Equal(15, CurrencyController.GetBalance());
        // Takes the static preferences off the file before the temporary folder is disposed of.
        FreshPrefs.Install();
    }
}
