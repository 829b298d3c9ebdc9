using System.Collections;
using Kestrune.Platform;

namespace Kestrune.Bosses;

/// <summary>A blinking obstacle: hidden for <see cref="a"/> seconds, shown for <see cref="b"/> seconds, and so on.</summary>
public sealed class TatHienVatChan : Component
{
    public int a = 3, b = 2;
    public GameObject? VatChan;

    protected internal override void Start()
    {
        VatChan?.SetActive(false);
        StartCoroutine(Rhythm());
    }

    private IEnumerator Rhythm()
    {
        // the obstacle must keep a positive rhythm, or the routine would never wait
        float hidden = System.Math.Max(a, 0), shown = System.Math.Max(b, 0);
        if (hidden + shown <= 0f) yield break;
        while (true)
        {
            yield return new WaitForSeconds(hidden);
            VatChan?.SetActive(true);
            yield return new WaitForSeconds(shown);
            VatChan?.SetActive(false);
        }
    }
}
