/*
 * Keeps the level's score in Number, whose setter redraws the label; AddScore is the path that
 * also moves the progress bar.
 */
using System.Globalization;
using Kestrune.Platform;

namespace Kestrune.Play;

/// <summary>The score of this level, shown on its label; the progress bar follows it.</summary>
public sealed class ScoreNumber : Component
{
    public static ScoreNumber instance { get; private set; } = null!;

    private int _number;
    public CProgress? progress;
    public TextLabel? label;

    public int Number
    {
        get => _number;
        set
        {
            _number = value;
            if (label != null) label.text = _number.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected internal override void Awake()
    {
        instance = this;
        label ??= GetComponent<TextLabel>();
    }

    protected internal override void Start() => Number = 0;

    public void AddScore(int value)
    {
        Number += value;
        // The bar gets the increment, not the total, so setting Number directly leaves it unmoved.
        if (progress != null) progress.Current += value;
    }

    protected internal override void OnDestroy()
    {
        // A newer counter may already have taken the slot in Awake; only the current holder clears
        // it.
        if (instance == this) instance = null!;
    }
}
