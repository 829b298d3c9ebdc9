/*
 * Writes the stored ruby balance into a label at start, then reads it afresh from
 * CurrencyController on each balance event until destroyed.
 */
using System.Globalization;
using Kestrune.Platform;

namespace Kestrune.Meta.Currency;

/// <summary>Shows the ruby balance in the <see cref="TextLabel"/> on its object and keeps it up to date.</summary>
public sealed class CurrencyBallance : Component
{
    private TextLabel label = null!;
    private bool listening;

    protected internal override void Awake()
    {
        label = GetComponent<TextLabel>() ?? throw new InvalidOperationException($"CurrencyBallance on '{name}' needs a TextLabel on its object.");
    }

    protected internal override void Start()
    {
        UpdateBalance();
        CurrencyController.onBalanceChanged += OnBalanceChanged;
        listening = true;
    }

    public void UpdateBalance() => label.text = CurrencyController.GetBalance().ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Credits and successful debits lead here; a bare SetBalance raises no event, so the label
    /// keeps its old number.
    /// </summary>
    public void OnBalanceChanged() => UpdateBalance();

    protected internal override void OnDestroy()
    {
        // The event is static, so a handler left on it would keep this component reachable and
        // still be called.
        if (listening) CurrencyController.onBalanceChanged -= OnBalanceChanged;
        listening = false;
    }
}
