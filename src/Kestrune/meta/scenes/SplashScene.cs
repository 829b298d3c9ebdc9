/*
 * Subscribes to the Button on its own object from Awake until OnDestroy; each click passes the
 * neighbouring SceneTransition's values to Transition.LoadLevel.
 */
using Kestrune.Platform;

namespace Kestrune.Meta.Scenes;

/// <summary>The title screen's start button: it leaves through the <see cref="SceneTransition"/> on the same object.</summary>
public sealed class SplashScene : Component
{
    private Button? button;

    protected internal override void Awake()
    {
        button = GetComponent<Button>();
        if (button != null) button.onClick += TouchStartClick;
    }

    protected internal override void OnDestroy()
    {
        if (button != null) button.onClick -= TouchStartClick;
    }

    public void TouchStartClick()
    {
        // Looked up per click, so a missing SceneTransition throws only when the button is
        // pressed, not in Awake.
        var transition = GetComponent<SceneTransition>()
            ?? throw new InvalidOperationException($"The start button '{name}' needs a SceneTransition on its object.");
        Transition.LoadLevel(transition.scene, transition.duration, transition.color);
    }
}
