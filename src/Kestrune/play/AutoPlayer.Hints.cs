using Kestrune.Platform;
using Kestrune.UI.Guides;

namespace Kestrune.Play;

public sealed partial class AutoPlayer
{
    /// <summary>Hints dismissed, as a player closes them after a glance.</summary>
    public int hintsDismissed { get; private set; }

    /// <summary>Close the hints showing (after a moment, as a reader would); true when it did.</summary>
    private bool DismissHints()
    {
        var guides = GuideController.instance;
        if (guides == null || guides.IsDestroyed || guides.gameObject.world != world || !guides.IsShowing()) return false;
        int n = guides.DismissShowing();
        if (n == 0) return false;
        hintsDismissed += n;
        var stats = MainController.instance?.stats;
        if (stats != null) stats.hintsDismissed += n;
        nextThink = Time.time + HintPause;
        return true;
    }
}
