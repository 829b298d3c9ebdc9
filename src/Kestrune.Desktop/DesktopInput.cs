using Kestrune.Platform;
using Microsoft.Xna.Framework.Input;

namespace Kestrune.Desktop;

/// <summary>The mouse is the touch; the keyboard gives Escape (the back key) and the shortcuts.</summary>
internal sealed class DesktopInput : IInputSource
{
    private static readonly (Key key, Keys xna)[] map = BuildMap();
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
            (Key.LeftControl, Keys.LeftControl), (Key.RightControl, Keys.RightControl),
        };
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, Keys.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.D0 + i, Keys.D0 + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, Keys.F1 + i));
        return list.ToArray();
    }

    public void Poll(InputState state, World world)
    {
        state.BeginFrame();
        var kb = Focused ? Keyboard.GetState() : default;
        foreach (var (key, xna) in map) state.SetKey(key, kb.IsKeyDown(xna));
        var m = Mouse.GetState();
        bool inside = m.X >= 0 && m.Y >= 0 && m.X < WindowWidth && m.Y < WindowHeight;
        bool left = Focused && m.LeftButton == ButtonState.Pressed && (inside || state.pointerHeld);
        state.SetPointer(new System.Numerics.Vector2(m.X, m.Y), left);
        state.pointerInside = inside;
        bool right = Focused && m.RightButton == ButtonState.Pressed && inside;
        state.secondaryPressed = right && !lastRight;
        lastRight = right;
        if (first) { lastWheel = m.ScrollWheelValue; first = false; }
        state.wheelDelta = (m.ScrollWheelValue - lastWheel) / 120f;
        lastWheel = m.ScrollWheelValue;
    }
}
