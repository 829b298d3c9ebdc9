using System.Globalization;
using Kestrune.Platform;

namespace Kestrune.Meta.Currency;

/// <summary>Shows how many of one booster the player holds, in the <see cref="TextLabel"/> on its object.</summary>
public sealed class BoosterNumber : Component
{
    public int boosterID;

    private TextLabel label = null!;
    private bool listening;

    protected internal override void Awake()
    {
        label = GetComponent<TextLabel>() ?? throw new InvalidOperationException($"BoosterNumber on '{name}' needs a TextLabel on its object.");
    }

    protected internal override void Start()
    {
        Velmora.Utils.onBoosterNumberChanged += OnBoosterNumberChanged;
        listening = true;
        UpdateUI();
    }

    public void UpdateUI() => label.text = Velmora.Utils.GetBoosterNumber(boosterID).ToString(CultureInfo.InvariantCulture);

    /// <summary>Only this counter's booster refreshes it.</summary>
    public void OnBoosterNumberChanged(int id)
    {
        if (id == boosterID) UpdateUI();
    }

    protected internal override void OnDestroy()
    {
        if (listening) Velmora.Utils.onBoosterNumberChanged -= OnBoosterNumberChanged;
        listening = false;
    }
}
