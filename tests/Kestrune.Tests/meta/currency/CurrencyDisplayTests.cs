/*
 * Checks the components that show or edit a number in a text label, and the development panel that
 * writes test values to the preferences. Make builds an object with a label and the component
 * under test; a test then runs one frame to start it, changes a number and reads the label. The
 * displays follow static events, so the tests also destroy a display and check that it no longer
 * reacts. Balance, boosters and levels live in static preferences, which FreshPrefs.Install resets
 * first.
 */
using System.Numerics;
using Kestrune.Meta.Currency;
using Kestrune.Meta.Prefs;
using Kestrune.Meta.Progress;
using Kestrune.Platform;
using Kestrune.Tests.Meta.Prefs;
using Kestrune.Tests.Platform.Storage;
using Xunit;

namespace Kestrune.Tests.Meta.Currency;

public class CurrencyDisplayTests
{
    /// <summary>
    /// The label is added before the component that writes to it. The optional setUp runs before
    /// the first frame, so fields set there are in place when the component starts; the caller has
    /// to run that frame.
    /// </summary>
    private static (HeadlessRunner runner, GameObject go) Make<T>(Action<T>? setUp = null) where T : Component, new()
    {
        var world = new World(1);
        var runner = new HeadlessRunner(world);
        var prefab = new Prefab(typeof(T).Name, w =>
        {
            var o = w.CreateObject(typeof(T).Name);
            o.AddComponent<TextLabel>();
            o.AddComponent<T>();
            return o;
        });
        var go = world.Instantiate(prefab, Vector3.Zero, Quaternion.Identity, null);
        setUp?.Invoke(go.GetComponent<T>()!);
        return (runner, go);
    }

    /// <summary>
    /// Needs a label on the object itself, as Make puts there.
    /// </summary>
    private static string TextOf(GameObject go) => go.GetComponent<TextLabel>()!.text;

    [Fact]
    public void The_balance_display_shows_the_balance_follows_changes_and_lets_go_when_destroyed()
    {
        FreshPrefs.Install();
        var (runner, go) = Make<CurrencyBallance>();
        runner.Frame();
        Assert.Equal("10", TextOf(go));
        // No frame runs between the change and the check: the label is updated from within the
        // notification.
        CurrencyController.CreditBalance(5);
        Assert.Equal("15", TextOf(go));
        CurrencyController.DebitBalance(12);
        Assert.Equal("3", TextOf(go));

        // Fetched before the object is destroyed, so the text can still be read afterwards.
        var label = go.GetComponent<TextLabel>()!;
        GameObject.Destroy(go);
        runner.Frame();
        // A marker text: a display still listening would overwrite it with 4 (3 + 1).
        label.text = "gone";
        CurrencyController.CreditBalance(1); // a destroyed display is no longer told
        Assert.Equal("gone", label.text);
    }

    [Fact]
    public void A_booster_counter_refreshes_only_for_its_own_booster()
    {
        FreshPrefs.Install();
        var (runner, go) = Make<BoosterNumber>(b => b.boosterID = 2);
        runner.Frame();
        Assert.Equal("7", TextOf(go));

        Velmora.Utils.SetBoosterNumber(2, 4); // stored without a word
        Velmora.Utils.ChangeBoosterNumber(1, -1);
        Assert.Equal("7", TextOf(go));
        // The result is 4 - 1 = 3, which shows that the silent 4 was stored although the label
        // went on showing 7.
        Velmora.Utils.ChangeBoosterNumber(2, -1);
        Assert.Equal("3", TextOf(go));

        var label = go.GetComponent<TextLabel>()!;
        GameObject.Destroy(go);
        runner.Frame();
        Velmora.Utils.ChangeBoosterNumber(2, 5);
        // The stored number is now 3 + 5 = 8, but the destroyed counter keeps its last text.
        Assert.Equal("3", label.text);
    }

    [Fact]
    public void A_limited_stepper_stays_within_its_bounds_and_shows_the_limit()
    {
        FreshPrefs.Install();
        var (runner, go) = Make<UpDownNumber>(u => { u.hasLimit = true; u.min = 1; u.max = 5; u.number = 5; });
        var stepper = go.GetComponent<UpDownNumber>()!;
        int told = 0;
        // Attached before the first frame, so the notification sent at start is counted too.
        stepper.onNumberChanged += () => told++;
        runner.Frame();
        Assert.Equal("5/5", TextOf(go));
        Assert.Equal(1, told);

        stepper.OnNumberChanged(1);
        Assert.Equal(5, stepper.Number);
        Assert.Equal("5/5", TextOf(go));
        stepper.OnNumberChanged(-2);
        Assert.Equal("3/5", TextOf(go));
        stepper.OnNumberChanged(-10);
        Assert.Equal(1, stepper.Number);
        // One at start and one for each of the three presses, including the press at 5 that
        // changed nothing. The last press, 3 - 10 = -7, stops at the minimum 1.
        Assert.Equal(4, told);
    }

    /// <summary>
    /// Without hasLimit the maximum of 10 does not hold the number back: 1 + 1000 gives 1001. The
    /// minimum still does, as 2 - 3 = -1 becomes 0, and a step beyond the largest int stays there
    /// instead of wrapping.
    /// </summary>
    [Theory]
    [InlineData(0, 2, -3, 0, "0")]
    [InlineData(0, 2, 3, 5, "5")]
    [InlineData(1, 1, 1000, 1001, "1001")]
    [InlineData(1, int.MaxValue, 1, int.MaxValue, "2147483647")]
    public void An_unlimited_stepper_only_keeps_above_its_minimum(int min, int start, int step, int expected, string text)
    {
        FreshPrefs.Install();
        var (runner, go) = Make<UpDownNumber>(u => { u.min = min; u.max = 10; u.number = start; });
        runner.Frame();
        var stepper = go.GetComponent<UpDownNumber>()!;
        stepper.OnNumberChanged(step);
        Assert.Equal(expected, stepper.Number);
        Assert.Equal(text, TextOf(go));
    }

    [Fact]
    public void A_stepper_without_a_maximum_ignores_the_buttons()
    {
        FreshPrefs.Install();
        // The maximum keeps its default here. The buttons then do nothing, but setting Number
        // directly still changes the value and the text.
        var (runner, go) = Make<UpDownNumber>(u => u.number = 3);
        runner.Frame();
        var stepper = go.GetComponent<UpDownNumber>()!;
        stepper.OnNumberChanged(1);
        Assert.Equal(3, stepper.Number);
        stepper.Number = 8;
        Assert.Equal("8", TextOf(go));
    }

    [Fact]
    public void The_development_panel_sets_rubies_and_unlock_or_wipes_everything()
    {
        var store = FreshPrefs.Install();
        var world = new World(1);
        var runner = new HeadlessRunner(world);
        var panel = world.CreateObject("dev").AddComponent<DevelopmentOnly>();
        // The switches and values are set before the first frame, because that is when the panel
        // applies them.
        panel.setRuby = true;
        panel.ruby = 500;
        panel.setUnlockLevel = true;
        panel.unlockLevel = 40;
        runner.Frame();
        Assert.Equal(500, CurrencyController.GetBalance());
        Assert.Equal(40, LevelController.GetUnlockLevel());

        using var log = new LogCapture();
        panel.OnMainInputEndEdit("57");
        Assert.Equal(57, LevelController.GetUnlockLevel());
        // Text that is not a number stores level 0. Empty text stores nothing and is the one input
        // here that logs a line.
        panel.OnMainInputEndEdit("fifty");
        Assert.Equal(0, LevelController.GetUnlockLevel());
        panel.OnMainInputEndEdit("");
        Assert.Equal(0, LevelController.GetUnlockLevel());
        Assert.Equal(new[] { "info: Main Input Empty" }, log.Lines);

        int saves = store.SaveCount;
        var wipe = world.CreateObject("dev2").AddComponent<DevelopmentOnly>();
        wipe.clearAllPrefs = true;
        runner.Frame();
        Assert.Equal(0, store.Table.Count);
        // A single extra save also shows that the first panel, still in the world with its
        // switches on, does not apply its values again in this frame.
        Assert.Equal(saves + 1, store.SaveCount);
        Assert.Equal(10, CurrencyController.GetBalance());
    }
}
