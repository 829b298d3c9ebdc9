using System.Numerics;
using Kestrune.Desktop;
using Xunit;

namespace Kestrune.Desktop.Tests;

/// <summary>How a frame's read of the mouse and the presses seen between reads make the pointer's held state.</summary>
public class MouseButtonTests
{
    private static readonly Vector2 Pointer = new(400, 300), PressedAt = new(120, 80), Outside = new(-5, 300);

    [Theory]
    // focused, down now, held last frame, presses since the read, pointer, expected held, expected at pointer (else at the press)
    [InlineData(true, true, false, 1, false, true, true)]    // an ordinary press, read while down
    [InlineData(true, false, false, 1, false, true, false)]  // down and up between two reads: held this frame, where it was pressed
    [InlineData(true, false, false, 0, false, false, true)]  // nothing pressed
    [InlineData(true, false, true, 0, false, false, true)]   // let go
    [InlineData(true, false, true, 1, false, false, true)]   // let go, pressed and let go again in one frame: a release now
    [InlineData(true, true, false, 0, true, false, true)]    // held outside the window, pressed outside: no touch
    [InlineData(true, true, true, 0, true, true, true)]      // a drag that left the window goes on
    [InlineData(false, true, false, 1, false, false, true)]  // an unfocused window takes no clicks
    [InlineData(false, false, false, 1, false, false, true)]
    public void A_frame_sees_the_button_held_as_read_or_as_pressed_between_reads(bool focused, bool downNow, bool heldLast, int downs,
        bool pointerOutside, bool held, bool atPointer)
    {
        var pointer = pointerOutside ? Outside : Pointer;
        var (h, at) = DesktopInput.LeftButton(focused, downNow, heldLast, downs, pointer, PressedAt, 1280, 720);
        Assert.Equal(held, h);
        Assert.Equal(atPointer ? pointer : PressedAt, at);
    }

    [Fact]
    public void A_quick_click_outside_the_window_is_no_touch()
    {
        var (h, at) = DesktopInput.LeftButton(true, false, false, 1, Pointer, new Vector2(1300, 10), 1280, 720);
        Assert.False(h);
        Assert.Equal(Pointer, at);
    }
}
