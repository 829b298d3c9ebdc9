using System.Collections;
using Kestrune.Platform;

namespace Kestrune.Bosses;

/// <summary>
/// Repeated calls on the game clock for the bosses' timers: the first after a delay, then one every period, each due
/// at start + delay + k × period (so frame rounding never adds up over a long fight).
/// </summary>
public static class Repeating
{
    /// <summary>A routine that calls <paramref name="action"/> after <paramref name="first"/> seconds, then every <paramref name="period"/> seconds.</summary>
    public static IEnumerator Every(float first, float period, Action action)
    {
        if (!(period > 0f)) throw new ArgumentOutOfRangeException(nameof(period), period, "A repeating timer needs a period above 0 seconds.");
        double due = Time.timeAsDouble + MathF.Max(0f, first);
        while (true)
        {
            double at = due;
            // a microsecond of slack: a period of whole frames falls on its frame despite rounding
            yield return new WaitUntil(() => Time.timeAsDouble >= at - 1e-6);
            action();
            due += period;
        }
    }
}
