using Kestrune.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Kestrune.Desktop;

/// <summary>
/// The mouse is the touch; the keyboard gives Escape (the back key), the arrows and Enter to aim and fire, and
/// the shortcuts; the first gamepad gives its stick and buttons. Key presses are queued from the window's key
/// events as well as read once a frame, so a press shorter than a frame still counts.
/// </summary>
internal sealed class DesktopInput : IInputSource
{
    /// <summary>The stick's dead zone: a resting stick reads zero.</summary>
    public const float StickDeadZone = 0.25f;

    private static readonly (Key key, Keys xna)[] map = BuildMap();
    private static readonly Dictionary<Keys, Key> byXna = map.ToDictionary(m => m.xna, m => m.key);
    private static readonly (Key key, Buttons pad)[] padMap =
    {
        (Key.GamepadA, Buttons.A), (Key.GamepadB, Buttons.B), (Key.GamepadX, Buttons.X), (Key.GamepadY, Buttons.Y),
        (Key.GamepadStart, Buttons.Start), (Key.GamepadBack, Buttons.Back),
        (Key.GamepadUp, Buttons.DPadUp), (Key.GamepadDown, Buttons.DPadDown), (Key.GamepadLeft, Buttons.DPadLeft), (Key.GamepadRight, Buttons.DPadRight),
        (Key.GamepadLeftShoulder, Buttons.LeftShoulder), (Key.GamepadRightShoulder, Buttons.RightShoulder),
        (Key.GamepadLeftTrigger, Buttons.LeftTrigger), (Key.GamepadRightTrigger, Buttons.RightTrigger),
    };

    private readonly bool[] struck = new bool[(int)Key.Count];
    private readonly bool[] downByEvent = new bool[(int)Key.Count];
    private int lastWheel;
    private bool lastRight;
    private bool first = true;

    public bool Focused { get; set; } = true;
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;

    private static (Key, Keys)[] BuildMap()
    {
        var list = new List<(Key, Keys)>
        {
            (Key.Escape, Keys.Escape), (Key.Space, Keys.Space), (Key.Enter, Keys.Enter), (Key.Tab, Keys.Tab),
            (Key.Backspace, Keys.Back), (Key.Left, Keys.Left), (Key.Right, Keys.Right), (Key.Up, Keys.Up), (Key.Down, Keys.Down),
            (Key.LeftAlt, Keys.LeftAlt), (Key.RightAlt, Keys.RightAlt), (Key.LeftShift, Keys.LeftShift), (Key.RightShift, Keys.RightShift),
            (Key.LeftControl, Keys.LeftControl), (Key.RightControl, Keys.RightControl), (Key.PageUp, Keys.PageUp), (Key.PageDown, Keys.PageDown),
        };
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, Keys.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.D0 + i, Keys.D0 + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, Keys.F1 + i));
        return list.ToArray();
    }

    /// <summary>The window reported a key going down (held keys repeat: only a new press counts).</summary>
    public void OnKeyDown(Keys key)
    {
        if (!byXna.TryGetValue(key, out var k)) return;
        int i = (int)k;
        if (!downByEvent[i]) struck[i] = true;
        downByEvent[i] = true;
    }

    /// <summary>Is the key down as the window's events tell it (a second down event is the key repeating)?</summary>
    public bool IsDownByEvent(Keys key) => byXna.TryGetValue(key, out var k) && downByEvent[(int)k];

    public void OnKeyUp(Keys key)
    {
        if (byXna.TryGetValue(key, out var k)) downByEvent[(int)k] = false;
    }

    public void Poll(InputState state, World world)
    {
        state.BeginFrame();
        var kb = Focused ? Keyboard.GetState() : default;
        foreach (var (key, xna) in map)
        {
            int i = (int)key;
            state.SetKey(key, kb.IsKeyDown(xna), Focused && struck[i]);
            struck[i] = false;
        }
        PollGamepad(state);
        var m = Mouse.GetState();
        var clicks = MouseClicks.Take();
        var (left, at) = LeftButton(Focused, m.LeftButton == ButtonState.Pressed, state.pointerHeld, clicks.left,
            new System.Numerics.Vector2(m.X, m.Y), new System.Numerics.Vector2(clicks.x, clicks.y), WindowWidth, WindowHeight);
        state.SetPointer(at, left);
        state.pointerInside = Inside(at, WindowWidth, WindowHeight);
        bool right = Focused && m.RightButton == ButtonState.Pressed && state.pointerInside;
        // a right click begun and ended between two reads still asks for the swap
        state.secondaryPressed = (right && !lastRight) || (Focused && !right && !lastRight && clicks.right > 0 && state.pointerInside);
        lastRight = right;
        if (first) { lastWheel = m.ScrollWheelValue; first = false; }
        state.wheelDelta = (m.ScrollWheelValue - lastWheel) / 120f;
        lastWheel = m.ScrollWheelValue;
    }

    private static bool Inside(System.Numerics.Vector2 p, int width, int height) => p.X >= 0 && p.Y >= 0 && p.X < width && p.Y < height;

    /// <summary>
    /// Is the left button held this frame, and where is the pointer. A held button counts inside the window, or
    /// outside it when the press began inside (a drag). A press that began and ended since the last read
    /// (<paramref name="downsSinceRead"/> with the button up now) is held for this one frame at the place it was
    /// pressed, so the next frame sees it let go: a quick click on a slow frame is still a click.
    /// </summary>
    internal static (bool held, System.Numerics.Vector2 at) LeftButton(bool focused, bool downNow, bool heldLastFrame, int downsSinceRead,
        System.Numerics.Vector2 pointer, System.Numerics.Vector2 pressedAt, int width, int height)
    {
        if (!focused) return (false, pointer);
        if (downNow) return (Inside(pointer, width, height) || heldLastFrame, pointer);
        if (downsSinceRead > 0 && !heldLastFrame && Inside(pressedAt, width, height)) return (true, pressedAt);
        return (false, pointer);
    }

    private void PollGamepad(InputState state)
    {
        GamePadState pad = default;
        try
        {
            if (Focused) pad = GamePad.GetState(PlayerIndex.One);
        }
        catch (Exception ex) when (ex is InvalidOperationException or DllNotFoundException)
        {
            pad = default;
        }
        bool on = pad.IsConnected;
        foreach (var (key, button) in padMap) state.SetKey(key, on && pad.IsButtonDown(button));
        var s = on ? pad.ThumbSticks.Left : Vector2.Zero;
        state.stick = s.Length() < StickDeadZone ? System.Numerics.Vector2.Zero : new System.Numerics.Vector2(s.X, s.Y);
    }
}
