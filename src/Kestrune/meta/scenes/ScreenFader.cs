using System.Collections;
using System.Numerics;
using Kestrune.Meta.Prefs;
using Kestrune.Platform;

namespace Kestrune.Meta.Scenes;

/// <summary>
/// Fades the screen to black and back around a scene change. It lives in the persistent services
/// object, so it is still there to fade the new scene in. While the black is up its full-screen image
/// also catches clicks, so nothing is pressed twice during a change.
/// </summary>
public sealed class ScreenFader : Component
{
    /// <summary>Seconds of one fade, out or in.</summary>
    public const float DURATION = 0.37f;

    public static ScreenFader? instance { get; private set; }

    public ScreenFaderAnimator? anim;
    /// <summary>The full-screen image; enabled while a fade shows.</summary>
    public UIImage? image;

    protected internal override void Awake()
    {
        // a second services object removes itself at once; its fader never takes over
        if (gameObject.IsDestroyed) return;
        instance = this;
        anim ??= GetComponent<ScreenFaderAnimator>();
        image ??= GetComponent<UIImage>();
        if (image != null) image.enabled = false;
    }

    protected internal override void OnEnable() => world.Scenes.sceneLoaded += OnSceneLoaded;

    protected internal override void OnDisable() => world.Scenes.sceneLoaded -= OnSceneLoaded;

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>True from the start of a fade out until the fade in that follows has finished.</summary>
    public bool IsFading => image != null && image.enabled;

    /// <summary>Darken the screen; <paramref name="onComplete"/> runs when it is black.</summary>
    public void FadeOut(Action? onComplete)
    {
        anim?.SetTrigger("fade_out");
        if (image != null) image.enabled = true;
        StartCoroutine(After(DURATION, onComplete));
    }

    /// <summary>Clear the screen again; <paramref name="onComplete"/> runs when it is clear.</summary>
    public void FadeIn(Action? onComplete)
    {
        anim?.SetTrigger("fade_in");
        StartCoroutine(After(DURATION, () =>
        {
            // a fade out started meanwhile keeps its black
            if (image != null && (anim == null || !anim.IsInState(0, ScreenFaderAnimator.OutState))) image.enabled = false;
            onComplete?.Invoke();
        }));
    }

    /// <summary>Fade out, then load <paramref name="sceneIndex"/>; the new scene fades in once it is loaded.</summary>
    public void GotoScene(int sceneIndex)
    {
        if (!world.Scenes.Has(sceneIndex))
            throw new ArgumentOutOfRangeException(nameof(sceneIndex), $"There is no scene {sceneIndex} in the scene list.");
        FadeOut(() => CUtils.LoadScene(sceneIndex, false));
    }

    private void OnSceneLoaded(int index)
    {
        if (anim != null && anim.IsInState(0, ScreenFaderAnimator.OutState)) FadeIn(null);
    }

    protected internal override void LateUpdate()
    {
        // cover whatever the camera looks at
        var cam = world.mainCamera;
        if (cam == null || cam.IsDestroyed) return;
        var c = cam.transform.position;
        var p = transform.position;
        transform.position = new Vector3(c.X, c.Y, p.Z);
    }

    private static IEnumerator After(float seconds, Action? then)
    {
        // real seconds: a fade must end even when the game's clock is stopped
        yield return new WaitForSecondsRealtime(seconds);
        then?.Invoke();
    }
}
