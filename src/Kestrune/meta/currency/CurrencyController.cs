using Kestrune.Meta.Prefs;

namespace Kestrune.Meta.Currency;

/// <summary>
/// The one ruby balance. It lives only in the preference store (no cached copy) and every change is
/// saved to disk at once. Listeners hear of every credit and every successful debit.
/// </summary>
public static class CurrencyController
{
    public const string CURRENCY = PrefKeys.CURRENCY;
    public const int DEFAULT_CURRENCY = 10;

    /// <summary>After every credit and every successful debit.</summary>
    public static event Action? onBalanceChanged;

    /// <summary>After every credit, after <see cref="onBalanceChanged"/>, with the amount credited.</summary>
    public static event Action<int>? onBallanceIncreased;

    public static int GetBalance() => CPlayerPrefs.GetInt(CURRENCY, DEFAULT_CURRENCY);

    /// <summary>Store the balance and save the store to disk now; tells nobody.</summary>
    public static void SetBalance(int value)
    {
        CPlayerPrefs.SetInt(CURRENCY, value);
        CPlayerPrefs.Save();
    }

    /// <summary>Add rubies. The balance stops at the largest 32-bit value rather than wrapping round.</summary>
    public static void CreditBalance(int value)
    {
        SetBalance(Saturate((long)GetBalance() + value));
        onBalanceChanged?.Invoke();
        onBallanceIncreased?.Invoke(value);
    }

    /// <summary>Take rubies; refused (false, nothing changed, nobody told) when the balance would go below 0.</summary>
    public static bool DebitBalance(int value)
    {
        long b = (long)GetBalance() - value;
        if (b < 0) return false;
        SetBalance(Saturate(b));
        onBalanceChanged?.Invoke();
        return true;
    }

    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
