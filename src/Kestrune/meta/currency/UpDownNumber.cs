using System.Globalization;
using Kestrune.Platform;

namespace Kestrune.Meta.Currency;

/// <summary>
/// A number that buttons step up and down (how many packs to buy, say), shown in the <see cref="TextLabel"/>
/// on its object as "n", or "n/max" when it has a limit.
/// </summary>
public sealed class UpDownNumber : Component
{
    public bool hasLimit;
    public int max;
    public int min;
    public int number;

    /// <summary>After every change of <see cref="Number"/>.</summary>
    public event Action? onNumberChanged;

    private TextLabel label = null!;

    protected internal override void Awake()
    {
        label = GetComponent<TextLabel>() ?? throw new InvalidOperationException($"UpDownNumber on '{name}' needs a TextLabel on its object.");
    }

    protected internal override void Start() => Number = number;

    public int Number
    {
        get => number;
        set
        {
            number = value;
            string text = value.ToString(CultureInfo.InvariantCulture);
            label.text = hasLimit ? text + "/" + max.ToString(CultureInfo.InvariantCulture) : text;
            onNumberChanged?.Invoke();
        }
    }

    /// <summary>
    /// A button stepped the number by <paramref name="value"/>. With a limit it stays within min..max; without
    /// one it does not go below min. A stepper whose max is 0 is not set up and does nothing.
    /// </summary>
    public void OnNumberChanged(int value)
    {
        Kestrune.UI.Audio.Sound.PlayButton(Kestrune.UI.Audio.Sound.Button.Default);
        if (max == 0) return;
        int n = (int)Math.Clamp((long)number + value, int.MinValue, int.MaxValue);
        if (hasLimit)
        {
            if (n > max) n = max;
            if (n < min) n = min;
        }
        else if (n < min)
        {
            n = min;
        }
        Number = n;
    }
}
