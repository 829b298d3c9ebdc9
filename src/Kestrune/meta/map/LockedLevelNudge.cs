using System.Collections;
using System.Globalization;
using System.Numerics;
using Kestrune.Meta.Progress;
using Kestrune.Platform;
using Kestrune.UI.Audio;
using Kestrune.UI.Dialogs;

namespace Kestrune.Meta.Map;

/// <summary>
/// A click on a locked level (a button that does not answer) shakes it and says which level opens the way:
/// "Finish level N first", N being the newest unlocked level. Sits on the parent of the level buttons and
/// looks at them only when a click ends, and never after a drag of the map.
/// </summary>
public sealed class LockedLevelNudge : Component
{
    public const float ShakeSeconds = 0.35f;
    public const float ShakeDistance = 0.09f;
    public const float MessageSeconds = 1.5f;

    public MapScroll? scroll;

    private Transform? pressedOn;

    /// <summary>The words said for a locked level.</summary>
    public static string Message(int unlockedLevel) => $"Finish level {unlockedLevel.ToString(CultureInfo.InvariantCulture)} first";

    protected internal override void Update()
    {
        var input = world.Input;
        if (!input.pointerPressed && !input.pointerReleased) return;
        var dialogs = DialogController.instance;
        if (dialogs != null && dialogs.IsDialogShowing())
        {
            pressedOn = null;
            return;
        }
        var point = UIRaycast.PointerWorld(world);
        var under = LockedButtonAt(point);
        if (input.pointerPressed)
        {
            pressedOn = under;
            return;
        }
        bool click = under != null && under == pressedOn && (scroll == null || !scroll.dragged);
        pressedOn = null;
        if (click) Nudge(under!);
    }

    /// <summary>The locked level button under a point (drawn on top there), or none.</summary>
    public Transform? LockedButtonAt(Vector2 point)
    {
        var top = UIRaycast.TopmostAt(world, point);
        for (var t = top?.transform; t != null; t = t.parent)
        {
            if (t.parent != transform) continue;
            var look = t.gameObject.GetComponent<CButton>();
            return look != null && !look.IsActive() ? t : null;
        }
        return null;
    }

    /// <summary>Shake the button and say which level to finish.</summary>
    public void Nudge(Transform button)
    {
        Sound.PlayButton(Sound.Button.Default);
        Toast.ShowMessage(Message(LevelController.GetUnlockLevel()), MessageSeconds);
        var shaker = button.gameObject.GetComponent<Shake>() ?? button.gameObject.AddComponent<Shake>();
        shaker.Begin(ShakeSeconds, ShakeDistance);
    }
}

/// <summary>Shakes the object from side to side for a moment, then puts it back exactly where it was.</summary>
public sealed class Shake : Component
{
    private Vector3 home;
    private Routine? running;

    public bool IsShaking => running != null && !running.IsFinished;

    public void Begin(float seconds, float distance)
    {
        if (IsShaking) StopCoroutine(running!);
        else home = transform.localPosition;
        running = StartCoroutine(Run(seconds, distance));
    }

    private IEnumerator Run(float seconds, float distance)
    {
        float t = 0f;
        while (t < seconds)
        {
            float k = 1f - t / seconds;
            transform.localPosition = home + new Vector3(MathF.Sin(t * 55f) * distance * k, 0f, 0f);
            yield return null;
            t += world.unscaledDeltaTime;
        }
        transform.localPosition = home;
    }

    protected internal override void OnDisable()
    {
        if (running != null) transform.localPosition = home;
    }
}
