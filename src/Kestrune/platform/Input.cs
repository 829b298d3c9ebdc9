using System.Numerics;

namespace Kestrune.Platform;

/// <summary>Keys the game reads. Escape is the back key.</summary>
public enum Key
{
    None = 0,
    Escape, Space, Enter, Tab, Backspace,
    Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftAlt, RightAlt, LeftShift, RightShift, LeftControl, RightControl,
    PageUp, PageDown,
    // the first gamepad's buttons, read like keys
    GamepadA, GamepadB, GamepadX, GamepadY, GamepadStart, GamepadBack,
    GamepadUp, GamepadDown, GamepadLeft, GamepadRight,
    GamepadLeftShoulder, GamepadRightShoulder, GamepadLeftTrigger, GamepadRightTrigger,
    Count,
}

/// <summary>
/// What the input devices said this frame. The pointer is the touch: held, pressed this frame,
/// released this frame, and its position in screen pixels (origin top left).
/// </summary>
public sealed class InputState
{
    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly bool[] pressed = new bool[(int)Key.Count];
    private readonly bool[] released = new bool[(int)Key.Count];
    private readonly bool[] consumed = new bool[(int)Key.Count];

    public Vector2 pointerPosition;
    public bool pointerHeld;
    public bool pointerPressed;
    public bool pointerReleased;
    public bool secondaryPressed;
    public float wheelDelta;
    public bool pointerOverUI;

    /// <summary>The first gamepad's left stick (x right, y up, each -1..1), zero inside its dead zone or without a pad.</summary>
    public Vector2 stick;

    /// <summary>The pointer is inside the window (a mouse can leave it; a touch cannot).</summary>
    public bool pointerInside = true;

    public bool GetKey(Key k) => held[(int)k];

    /// <summary>Is any key held (as of the last poll)?</summary>
    public bool AnyKeyHeld => held.AsSpan().Contains(true);
    /// <summary>The key went down this frame and nothing on top has taken the press yet.</summary>
    public bool GetKeyDown(Key k) => pressed[(int)k] && !consumed[(int)k];

    /// <summary>
    /// Take this frame's press of a key: whatever reads it later in the frame sees no press. The thing on top
    /// (a dialog over the board) takes the keys it answers, so one press does one thing.
    /// </summary>
    public void ConsumeKey(Key k) => consumed[(int)k] = true;

    /// <summary>Was this frame's press of the key taken?</summary>
    public bool IsConsumed(Key k) => consumed[(int)k];
    public bool GetKeyUp(Key k) => released[(int)k];

    /// <summary>Set the held state of a key; pressed and released follow from the previous frame.</summary>
    public void SetKey(Key k, bool down) => SetKey(k, down, false);

    /// <summary>
    /// Set the held state of a key, and whether it was struck since the last frame (a window reports each key
    /// going down as an event): a press shorter than a frame still counts, and a key let go and struck again
    /// between two frames is a new press. A struck key is held for this frame at least.
    /// </summary>
    public void SetKey(Key k, bool down, bool struck)
    {
        int i = (int)k;
        down |= struck;
        pressed[i] = struck || (down && !held[i]);
        released[i] = !down && held[i];
        held[i] = down;
    }

    /// <summary>Set the pointer's held state; pressed and released follow from the previous frame.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        pointerPosition = position;
        pointerPressed = down && !pointerHeld;
        pointerReleased = !down && pointerHeld;
        pointerHeld = down;
    }

    /// <summary>Forget edges and held keys that a source did not report (start of a poll).</summary>
    public void BeginFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(consumed);
        pointerPressed = false;
        pointerReleased = false;
        secondaryPressed = false;
        wheelDelta = 0;
    }
}

/// <summary>A source of input: the desktop's mouse and keyboard, or a script in tests.</summary>
public interface IInputSource
{
    void Poll(InputState state, World world);
}

/// <summary>
/// Input for headless runs and tests: actions queued for given frames (or the next frame).
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputState>> next = new();
    private readonly HashSet<Key> heldKeys = new();
    private Vector2 pointer;
    private bool pointerDown;
    private bool secondary;
    private float wheel;
    private readonly HashSet<Key> struck = new();

    public Vector2 Pointer => pointer;

    /// <summary>The gamepad's left stick as the next polls read it.</summary>
    public Vector2 Stick { get; set; }

    /// <summary>A key struck and let go again before the next frame (a window's quick press).</summary>
    public void StrikeKey(Key k) => struck.Add(k);

    public void MovePointer(Vector2 screen) => pointer = screen;

    public void PointerDown(Vector2 screen) { pointer = screen; pointerDown = true; }
    public void PointerUp() => pointerDown = false;
    public void PointerUp(Vector2 screen) { pointer = screen; pointerDown = false; }
    public void SecondaryClick() => secondary = true;
    public void Wheel(float delta) => wheel += delta;
    public void KeyDown(Key k) => heldKeys.Add(k);
    public void KeyUp(Key k) => heldKeys.Remove(k);

    /// <summary>Press a key for exactly one frame.</summary>
    public void TapKey(Key k)
    {
        heldKeys.Add(k);
        next.Enqueue(_ => heldKeys.Remove(k));
    }

    public void Poll(InputState state, World world)
    {
        state.BeginFrame();
        bool anyKey = heldKeys.Count > 0 || struck.Count > 0;
        // with no key held before or now, every key stays up and has no edge (a bot's frames, nearly all of them)
        if (anyKey || state.AnyKeyHeld)
            for (int k = 1; k < (int)Key.Count; k++) state.SetKey((Key)k, anyKey && heldKeys.Contains((Key)k), anyKey && struck.Contains((Key)k));
        struck.Clear();
        state.stick = Stick;
        state.SetPointer(pointer, pointerDown);
        state.secondaryPressed = secondary;
        state.wheelDelta = wheel;
        secondary = false;
        wheel = 0;
        // actions queued for after this frame's read take effect at the next poll
        int n = next.Count;
        for (int i = 0; i < n; i++) next.Dequeue()(state);
    }
}

/// <summary>Input of the running world, in the style the game code reads it.</summary>
public static class Input
{
    private static InputState S => World.Current.Input;

    /// <summary>Pointer position in screen pixels, origin at the bottom left (as the camera expects).</summary>
    public static Vector3 mousePosition
    {
        get
        {
            var w = World.Current;
            var p = w.Input.pointerPosition;
            return new Vector3(p.X, w.screenHeight - p.Y, 0);
        }
    }

    public static bool GetMouseButton(int button) => button == 0 ? S.pointerHeld : false;
    public static bool GetMouseButtonDown(int button) => button == 0 ? S.pointerPressed : button == 1 && S.secondaryPressed;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.pointerReleased;
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);

    /// <summary>The back key (Escape on the desktop, Start or B on a gamepad) went down this frame, and nothing on top took it.</summary>
    public static bool backPressed => IsBack(S);

    /// <summary>Did a back key (Escape, a gamepad's Start or B) go down, not yet taken?</summary>
    public static bool IsBack(InputState s) => s.GetKeyDown(Key.Escape) || s.GetKeyDown(Key.GamepadStart) || s.GetKeyDown(Key.GamepadB);

    /// <summary>Take this frame's back keys (the thing on top answered them).</summary>
    public static void ConsumeBack(InputState s)
    {
        s.ConsumeKey(Key.Escape);
        s.ConsumeKey(Key.GamepadStart);
        s.ConsumeKey(Key.GamepadB);
    }

    /// <summary>Is the pointer over an interface element (a button or a dialog panel)?</summary>
    public static bool IsPointerOverUI => S.pointerOverUI;

    public static float wheelDelta => S.wheelDelta;
}
