using System.Collections;
using Kestrune.Platform;

namespace Kestrune.Meta.Prefs;

/// <summary>
/// A countdown label for an action that may be done again after a while (a free gift, say): it shows
/// "hh:mm:ss" until <see cref="duration"/> seconds have passed since the action's stamp, then
/// <see cref="contentWhenComplete"/>, and tells <see cref="onClockComplete"/>.
/// Needs a <see cref="TextLabel"/> on its object.
/// </summary>
public sealed class ClockText : Component
{
    public string action = "";
    /// <summary>Seconds between two goes of the action.</summary>
    public int duration;
    public string contentWhenComplete = "";
    public bool availableFirstTime;
    public int remainingTime;

    public event Action? onClockComplete;

    private TextLabel label = null!;
    private Routine? countdown;

    protected internal override void Awake()
    {
        label = GetComponent<TextLabel>() ?? throw new InvalidOperationException($"ClockText on '{name}' needs a TextLabel on its object.");
    }

    /// <summary>Show the completed text at once when the action is available, else count down to it.</summary>
    public void ShowClockText()
    {
        StopCoroutine(countdown);
        countdown = null;
        if (CUtils.IsActionAvailable(action, duration, availableFirstTime))
        {
            Complete();
            return;
        }
        remainingTime = RemainingSeconds();
        countdown = StartCoroutine(Countdown());
    }

    /// <summary>Rewrite the remaining time once, without starting a countdown.</summary>
    public void UpdateTimeClockText()
    {
        if (CUtils.IsActionAvailable(action, duration, availableFirstTime)) return;
        remainingTime = RemainingSeconds();
        WriteRemaining();
    }

    private int RemainingSeconds()
    {
        long left = duration - CUtils.WholeSecondsSince(CUtils.GetActionTime(action));
        return (int)Math.Clamp(left, int.MinValue, int.MaxValue);
    }

    private IEnumerator Countdown()
    {
        for (bool first = true; ; first = false)
        {
            if (!first) remainingTime--;
            if (remainingTime < 1)
            {
                countdown = null;
                Complete();
                yield break;
            }
            WriteRemaining();
            yield return new WaitForSeconds(1f);
        }
    }

    private void WriteRemaining() => label.text = CUtils.FormatClock(remainingTime);

    private void Complete()
    {
        label.text = contentWhenComplete;
        onClockComplete?.Invoke();
    }
}
