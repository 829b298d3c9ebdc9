using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.UI.Dialogs;

/// <summary>
/// Keyboard and gamepad use of the dialog on top: the arrow keys, the d-pad and Tab move a highlight from
/// button to button (and ← → move a focused slider), Enter or the pad's A presses the highlighted button.
/// The first move highlights the dialog's first button (reading from the top left). The keys it answers are
/// taken, so nothing under the dialog sees them.
/// </summary>
public sealed class DialogFocus
{
    /// <summary>A focused slider moves this much per key press.</summary>
    public const float SliderStep = 0.1f;

    private readonly List<Button> buttons = new();
    private readonly List<Slider> sliders = new();
    private readonly List<Component> items = new();
    private Dialog? owner;

    /// <summary>The highlighted element (a button or a slider), or none.</summary>
    public Component? focused { get; private set; }

    public void Route(Dialog dialog, InputState input)
    {
        if (owner != dialog)
        {
            SetFocus(null);
            owner = dialog;
        }
        if (focused != null && (focused.IsDestroyed || !focused.gameObject.activeInHierarchy)) SetFocus(null);
        bool left = Take(input, Key.Left, Key.GamepadLeft), right = Take(input, Key.Right, Key.GamepadRight);
        bool up = Take(input, Key.Up, Key.GamepadUp), down = Take(input, Key.Down, Key.GamepadDown);
        bool tab = Take(input, Key.Tab, Key.None);
        bool press = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.GamepadA);
        if (!(left || right || up || down || tab || press)) return;
        Collect(dialog);
        if (items.Count == 0) return;
        if (press)
        {
            input.ConsumeKey(Key.Enter);
            input.ConsumeKey(Key.GamepadA);
            if (focused is Button b) b.Click();
            else if (focused == null) SetFocus(items[0]);
            return;
        }
        if (focused == null)
        {
            SetFocus(items[0]);
            return;
        }
        if (focused is Slider s && (left || right))
        {
            s.Nudge(right ? SliderStep : -SliderStep);
            return;
        }
        if (tab)
        {
            int i = items.IndexOf(focused);
            SetFocus(items[(i + 1) % items.Count]);
            return;
        }
        var dir = new Vector2((right ? 1 : 0) - (left ? 1 : 0), (up ? 1 : 0) - (down ? 1 : 0));
        var next = Nearest(focused, dir);
        if (next != null) SetFocus(next);
    }

    private static bool Take(InputState input, Key a, Key b)
    {
        bool down = input.GetKeyDown(a) || (b != Key.None && input.GetKeyDown(b));
        if (down)
        {
            input.ConsumeKey(a);
            if (b != Key.None) input.ConsumeKey(b);
        }
        return down;
    }

    /// <summary>The dialog's live buttons and sliders in reading order (top to bottom, then left to right).</summary>
    private void Collect(Dialog dialog)
    {
        buttons.Clear();
        sliders.Clear();
        items.Clear();
        dialog.gameObject.GetComponentsInChildren(buttons);
        dialog.gameObject.GetComponentsInChildren(sliders);
        foreach (var b in buttons)
            if (b.isActiveAndEnabled && b.IsInteractable && b.HitSize.X > 0f) items.Add(b);
        foreach (var s in sliders)
            if (s.isActiveAndEnabled) items.Add(s);
        items.Sort((a, b) =>
        {
            var pa = a.transform.position;
            var pb = b.transform.position;
            if (MathF.Abs(pa.Y - pb.Y) > 0.2f) return pb.Y.CompareTo(pa.Y);
            return pa.X.CompareTo(pb.X);
        });
    }

    /// <summary>The element in the direction asked for: of the nearest row (or column) that way, the one most in line.</summary>
    private Component? Nearest(Component from, Vector2 dir)
    {
        var o = from.transform.position;
        var unit = Vector2.Normalize(dir);
        float nearest = float.MaxValue;
        foreach (var c in items)
        {
            if (c == from) continue;
            float along = Along(c, o, unit);
            if (along > 0.05f) nearest = MathF.Min(nearest, along);
        }
        if (nearest == float.MaxValue) return null;
        Component? best = null;
        float bestAcross = float.MaxValue;
        foreach (var c in items)
        {
            if (c == from) continue;
            float along = Along(c, o, unit);
            if (along <= 0.05f || along > nearest + 0.35f) continue;
            var p = c.transform.position;
            float across = MathF.Abs((p.X - o.X) * unit.Y - (p.Y - o.Y) * unit.X);
            if (across < bestAcross)
            {
                bestAcross = across;
                best = c;
            }
        }
        return best;
    }

    private static float Along(Component c, Vector3 o, Vector2 unit)
    {
        var p = c.transform.position;
        return (p.X - o.X) * unit.X + (p.Y - o.Y) * unit.Y;
    }

    private void SetFocus(Component? c)
    {
        if (focused is Button old && !old.IsDestroyed) old.focused = false;
        if (focused is Slider oldSlider && !oldSlider.IsDestroyed) oldSlider.focused = false;
        focused = c;
        if (c is Button b) b.focused = true;
        if (c is Slider s) s.focused = true;
    }
}
