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

    public Vector2 pointerPosition;
    public bool pointerHeld;
    public bool pointerPressed;
    public bool pointerReleased;
    public bool secondaryPressed;
    public float wheelDelta;
    public bool pointerOverUI;

    /// <summary>The pointer is inside the window (a mouse can leave it; a touch cannot).</summary>
    public bool pointerInside = true;

    public bool GetKey(Key k) => held[(int)k];
    public bool GetKeyDown(Key k) => pressed[(int)k];
    public bool GetKeyUp(Key k) => released[(int)k];

    /// <summary>Set the held state of a key; pressed and released follow from the previous frame.</summary>
    public void SetKey(Key k, bool down)
    {
        int i = (int)k;
        pressed[i] = down && !held[i];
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

    public Vector2 Pointer => pointer;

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
        for (int k = 1; k < (int)Key.Count; k++) state.SetKey((Key)k, heldKeys.Contains((Key)k));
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

    /// <summary>The back key (Escape on the desktop) went down this frame.</summary>
    public static bool backPressed => S.GetKeyDown(Key.Escape);

    /// <summary>Is the pointer over an interface element (a button or a dialog panel)?</summary>
    public static bool IsPointerOverUI => S.pointerOverUI;

    public static float wheelDelta => S.wheelDelta;
}
