using Kestrune.Platform;

namespace Kestrune.UI.Guides;

/// <summary>
/// Lets the player see through a hint's bubble: while the pointer is over it (aiming at balls behind it) the hint
/// fades to a ghost, and comes back when the pointer leaves.
/// </summary>
public sealed class HintFade : Component
{
    /// <summary>How visible the hint stays under the pointer.</summary>
    public const float GhostAlpha = 0.25f;
    /// <summary>How fast it fades either way (per second).</summary>
    public const float Rate = 6f;

    public UIImage? bubble;
    public CanvasGroup? group;

    protected internal override void Update()
    {
        if (bubble == null || group == null) return;
        bool over = world.Input.pointerInside && bubble.Contains(UIRaycast.PointerWorld(world));
        float target = over ? GhostAlpha : 1f;
        float k = MathX.Clamp01(world.unscaledDeltaTime * Rate);
        group.alpha += (target - group.alpha) * k;
    }
}
