using Kestrune.Meta.Currency;
using Kestrune.Platform;
using Kestrune.UI.Dialogs;

namespace Kestrune.Play;

/// <summary>
/// The autoplayer's answer to the continue offer: after a moment's thought it continues for rubies when it can
/// pay, and gives up otherwise. It never buys anything and never watches a video.
/// </summary>
public sealed class AutoPlayerDialogs : Component
{
    /// <summary>Seconds it looks at an offer before it answers.</summary>
    public float thinkSeconds = 1f;

    private VideoBack? seen;
    private float seenAt;
    private bool answered;

    public int continuesBought { get; private set; }
    public int givenUp { get; private set; }

    protected internal override void Update()
    {
        var controller = DialogController.instance;
        if (controller == null || controller.IsDestroyed) return;
        if (controller.current is not VideoBack offer || !offer.IsShowing())
        {
            seen = null;
            return;
        }
        if (offer != seen)
        {
            seen = offer;
            seenAt = Time.time;
            answered = false;
            return;
        }
        if (answered || Time.time - seenAt < thinkSeconds) return;
        answered = true;
        if (CurrencyController.GetBalance() >= VideoBack.CONTINUE_PRICE)
        {
            continuesBought++;
            offer.RubiesClick();
        }
        else
        {
            givenUp++;
            offer.DongOver();
        }
    }
}
