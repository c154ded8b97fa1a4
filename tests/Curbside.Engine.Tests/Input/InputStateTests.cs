/*
 * Checks how InputState turns what a host reports into one snapshot a frame, for keys, mouse,
 * touches, tilt and gamepad. The tests write input, step the runtime and then read, because a
 * change shows only once a frame has been stepped. Pressed and released edges last one frame,
 * while held levels stay until they are changed. Edges that arrive faster than frames are queued
 * and shown one at a time, so none is lost.
 */
using System.Numerics;

namespace Curbside.Engine.Tests.Input;

public class InputStateTests
{
    private static Runtime NewRuntime() => TestWorld.Create(_ => { });

    [Fact]
    public void Keys_are_down_for_one_frame_held_while_pressed_and_up_for_one_frame()
    {
        using var r = NewRuntime();
        var seen = new List<string>();
        // Each entry reads down, held, up, in that order.
        void Look() => seen.Add($"{r.Input.WentDown(Key.W)} {r.Input.IsHeld(Key.W)} {r.Input.WentUp(Key.W)}");
        r.Input.SetKey(Key.W, true);
        r.StepFrame(); Look();
        r.StepFrame(); Look();
        r.Input.SetKey(Key.W, false);
        r.StepFrame(); Look();
        r.StepFrame(); Look();
        r.Input.TapKey(Key.W); // pressed and let go between two frames
        r.StepFrame(); Look();
        r.StepFrame(); Look();
        Assert.Equal(["True True False", "False True False", "False False True", "False False False", "True True False", "False False True"], seen);
    }

    [Fact]
    public void The_mouse_is_touch_zero_with_phases_deltas_and_axes()
    {
        using var r = NewRuntime();
        var i = r.Input;
        i.SetPointer(new(100, 100), false);
        r.StepFrame();
        Assert.Equal(0, i.ActiveTouchCount);

        i.SetPointer(new(100, 100), true);
        r.StepFrame();
        Assert.Equal((1, TouchPhase.Began), (i.ActiveTouchCount, i.ActiveTouch(0).Phase));

        // Nothing is written before this frame, so the held button goes from Began to Stationary
        // by itself.
        r.StepFrame();
        Assert.Equal(TouchPhase.Stationary, i.ActiveTouch(0).Phase);

        i.SetPointer(new(130, 90), true);
        r.StepFrame();
        Assert.Equal(new Touch(0, new(130, 90), new(30, -10), TouchPhase.Moved), i.ActiveTouch(0));
        // The mouse axes are a tenth of the movement: 30 gives 3 and -10 gives -1. The wheel below
        // scales alike, -5 giving -0.5.
        Assert.Equal(3f, i.Axis("Mouse X"), 5);
        Assert.Equal(-1f, i.Axis("Mouse Y"), 5);

        // The frame of the release still has a touch, in phase Ended; the count drops to zero only
        // one frame later.
        i.SetPointer(new(130, 90), false);
        i.AddScroll(-5);
        r.StepFrame();
        Assert.Equal(TouchPhase.Ended, i.ActiveTouch(0).Phase);
        Assert.True(i.PointerReleased);
        Assert.Equal(-0.5f, i.Axis("Mouse ScrollWheel"), 5);

        r.StepFrame();
        Assert.Equal(0, i.ActiveTouchCount);
        Assert.Equal(0f, i.Axis("Mouse ScrollWheel"));
        Assert.Equal(0f, i.Axis("Mouse X"));
        // An axis name that is not known throws instead of reading as zero.
        Assert.Throws<ArgumentException>(() => i.Axis("Horizontal"));
    }

    [Fact]
    public void A_quick_click_between_frames_begins_and_ends_and_two_fingers_count()
    {
        using var r = NewRuntime();
        var i = r.Input;
        i.TapPointer(new(10, 10));
        r.StepFrame();
        Assert.True(i.PointerPressed);
        r.StepFrame();
        Assert.True(i.PointerReleased);

        i.SetPointer(new(10, 10), true);
        // The mouse already takes finger 0, so the second finger is given id 1.
        i.SetTouch(1, new(300, 300), true);
        r.StepFrame();
        Assert.Equal(2, i.ActiveTouchCount);
        Assert.Equal(1, i.ActiveTouch(1).FingerId);
    }

    [Fact]
    public void Virtual_tilt_leans_gradually_with_the_steer_keys_and_a_sensor_overrides_it()
    {
        using var r = NewRuntime();
        var i = r.Input;
        r.StepFrame();
        Assert.Equal(new Vector3(0, 0, -1), i.Tilt);

        i.SetKey(Key.D, true);
        r.StepFrame();
        var first = i.Tilt.X;
        Assert.InRange(first, 0.01f, 0.1f); // a frame's worth, not a jump
        r.StepFrames(30);
        Assert.Equal(InputState.MaxTiltX, i.Tilt.X, 4);
        // The tilt stays a unit vector while it leans, so Z has to shrink as X grows.
        Assert.Equal(1f, i.Tilt.Length(), 4);

        // A remapped steer key leans it instead of the default; the arrow keys always do.
        i.SetKey(Key.D, false);
        i.TiltLeftKey = Key.J;
        // D is let go and left has moved to J, so A must not count: the lean falls from its
        // maximum back to zero and does not go past it.
        i.SetKey(Key.A, true);
        r.StepFrames(30);
        Assert.Equal(0f, i.Tilt.X, 4);
        i.SetKey(Key.J, true);
        r.StepFrames(30);
        Assert.Equal(-InputState.MaxTiltX, i.Tilt.X, 4);

        // J is still held here, yet the sensor's value shows after one frame, exact and without
        // the gradual lean.
        i.SetTilt(new Vector3(0.2f, 0.1f, -0.9f));
        r.StepFrame();
        Assert.Equal(new Vector3(0.2f, 0.1f, -0.9f), i.Tilt);
    }

    /// <summary>
    /// Two taps inside one frame are four edges and take four frames to show. A release and press
    /// of a held key show as U and D before it reads as held again. A queued press of a key that is
    /// already down makes no edge at all.
    /// </summary>
    public static TheoryData<string, bool, string, string> KeyEdgeCases => new()
    {
        // name, held before, edges queued in one frame ("+" down, "-" up), what the next frames show (D down, U up, H held, . idle)
        { "tap inside a frame", false, "+-", "DU.." },
        { "double tap inside a frame", false, "+-+-", "DUDU" },
        { "quick re-press of a held key", true, "-+", "UDHH" },
        { "press already shown by the level", true, "+", "HHHH" },
    };

    [Theory]
    [MemberData(nameof(KeyEdgeCases))]
    public void Queued_key_edges_show_one_change_a_frame_in_order(string name, bool heldBefore, string edges, string expected)
    {
        using var r = NewRuntime();
        var i = r.Input;
        i.SetKey(Key.W, heldBefore);
        r.StepFrame();
        // The edges go in before the final level is set, and the level must agree with the last of
        // them. The string may not be empty, since its last character is read.
        foreach (var c in edges) i.QueueKey(Key.W, c == '+');
        // The level is where the edges end, as a host reports it.
        i.SetKey(Key.W, edges[^1] == '+');
        var seen = "";
        for (var f = 0; f < expected.Length; f++)
        {
            r.StepFrame();
            // A key that went down this frame is also held, so the edges are tested before the
            // level.
            seen += i.WentDown(Key.W) ? 'D' : i.WentUp(Key.W) ? 'U' : i.IsHeld(Key.W) ? 'H' : '.';
        }
        Assert.True(expected == seen, $"{name}: expected {expected}, saw {seen}");
    }

    [Fact]
    public void A_queued_click_begins_and_ends_where_it_happened_even_after_the_mouse_moved_on()
    {
        using var r = NewRuntime();
        var i = r.Input;
        i.SetPointer(new(10, 10), false);
        r.StepFrame();
        i.QueuePointer(new(200, 100), true);
        i.QueuePointer(new(200, 100), false);
        i.QueuePointer(new(300, 100), true);
        i.QueuePointer(new(300, 100), false);
        // The live pointer is already elsewhere with its button up; the queued clicks must still
        // report their own positions.
        i.SetPointer(new(640, 360), false);
        var seen = new List<(TouchPhase, Vector2)>();
        // Four frames show the four queued edges, and the fifth shows the live position with no
        // touch.
        for (var f = 0; f < 5; f++)
        {
            r.StepFrame();
            seen.Add((i.Pointer.Phase, i.PointerPosition));
        }
        Assert.Equal([(TouchPhase.Began, new(200, 100)), (TouchPhase.Ended, new(200, 100)),
            (TouchPhase.Began, new(300, 100)), (TouchPhase.Ended, new(300, 100)), (TouchPhase.None, new(640, 360))], seen);
    }

    [Fact]
    public void Gamepad_buttons_have_edges_and_axes_are_clamped()
    {
        using var r = NewRuntime();
        var i = r.Input;
        i.SetGamepadConnected(true);
        i.SetGamepadButton(GamepadButton.South, true);
        // 3 lies outside the range of a trigger and has to read as 1.
        i.SetGamepadAxis(GamepadAxis.RightTrigger, 3f);
        r.StepFrame();
        Assert.True(i.GamepadConnected && i.PadWentDown(GamepadButton.South));
        Assert.Equal(1f, i.PadAxis(GamepadAxis.RightTrigger));
        i.SetGamepadButton(GamepadButton.South, false);
        r.StepFrame();
        Assert.True(i.PadWentUp(GamepadButton.South));
    }
}
