/*
 * Records one runtime's input on an InputTape and plays it back into a second runtime through
 * InputTape.Reader. Tap is called once for each stepped frame and records the state, while Play
 * fills the state from the reader before it is read. The snapshots of both runs are compared as
 * text, and a second test covers a tape that fills up and one whose bytes are cut short.
 */
using System.Numerics;

namespace Curbside.Engine.Tests.Input;

public class InputTapeTests
{
    private sealed class Tap(InputTape tape) : IInputTap
    {
        public void Look(InputState state) => tape.Record(state);
    }

    private sealed class Play(InputTape.Reader reader) : IInputSource
    {
        /// <summary>
        /// The result of Next is dropped, so playback does not notice the end of the tape; the test
        /// asks the reader for that itself.
        /// </summary>
        public void Capture(InputState state) => reader.Next(state);
    }

    /// <summary>
    /// Joins one frame's input into a single text, so that two runs can be compared frame by frame.
    /// Input that is not listed here is not compared.
    /// </summary>
    private static string Seen(InputState i) => string.Join(' ',
        i.IsHeld(Key.W), i.WentDown(Key.Space), i.WentUp(Key.Space), i.PointerPosition, i.PointerPressed, i.PointerReleased,
        i.ScrollWheel, i.PadAxis(GamepadAxis.LeftX), i.IsPadHeld(GamepadButton.South), i.WindowFocused, i.Tilt, i.ActiveTouchCount);

    // What the writers did, including edges queued faster than one a frame and a focus change: played back from the
    // tape into another runtime, every frame's snapshot is the same.
    [Fact]
    public void A_tape_played_back_gives_the_same_snapshot_every_frame()
    {
        var tape = new InputTape(1 << 16);
        using var a = TestWorld.Create(_ => { });
        a.InputTap = new Tap(tape);
        var recorded = new List<string>();
        for (var f = 0; f < 400; f++)
        {
            var i = a.Input;
            if (f == 3) i.SetKey(Key.W, true);
            // Two taps are four edges, which take four frames to show, so the tape must carry
            // edges that appear after the frame that queued them.
            if (f == 10) { i.TapKey(Key.Space); i.TapKey(Key.Space); }
            if (f is > 20 and < 60) i.MovePointer(new Vector2(100.25f + f * 1.5f, 300 - f));
            if (f == 30) i.TapPointer(new Vector2(640, 360));
            if (f == 40) i.AddScroll(-2);
            if (f is > 50 and < 80) i.SetGamepadAxis(GamepadAxis.LeftX, MathF.Sin(f * 0.3f));
            if (f == 55) i.SetGamepadButton(GamepadButton.South, true);
            // W has been held since frame 3 and South since frame 55, so the release has something
            // to let go.
            if (f == 70) { i.WindowFocused = false; i.ReleaseAll(); }
            if (f == 75) i.WindowFocused = true;
            if (f == 90) i.SetTilt(new Vector3(0.1f, -0.2f, -0.97f));
            if (f == 95) i.SetTilt(null);
            a.StepFrame();
            recorded.Add(Seen(i));
        }
        Assert.Equal(400, tape.Frames);

        var bytes = new byte[tape.Length];
        Assert.Equal(bytes.Length, tape.CopyTo(bytes));
        using var b = TestWorld.Create(_ => { });
        var reader = new InputTape.Reader(bytes, 0, bytes.Length);
        b.InputSource = new Play(reader);
        var played = new List<string>();
        for (var f = 0; f < 400; f++)
        {
            b.StepFrame();
            played.Add(Seen(b.Input));
        }
        Assert.Equal(recorded, played);
        // All 400 frames have been read, and a tape that ends between frames makes Next return
        // false and not throw.
        Assert.False(reader.Next(b.Input), "the tape goes on past its frames");
        // Changes only: 300 quiet frames at the end cost a couple of bytes, the whole run a few hundred.
        Assert.InRange(bytes.Length, 50, 1200);
    }

    [Fact]
    public void A_full_tape_says_so_and_a_cut_one_is_refused()
    {
        // The pointer moves in every frame, so each one costs space and the tape is full within
        // ten; the later frames are dropped without an exception.
        var tape = new InputTape(200);
        using var r = TestWorld.Create(_ => { });
        r.InputTap = new Tap(tape);
        for (var f = 0; f < 50; f++)
        {
            r.Input.MovePointer(new Vector2(f + 0.5f, f + 0.25f));
            r.StepFrame();
        }
        Assert.True(tape.Full);
        Assert.InRange(tape.Frames, 2, 10);

        var bytes = new byte[tape.Length];
        tape.CopyTo(bytes);
        // Three bytes less cuts into the last recorded frame. The reader is built outside the
        // check, so it must accept the bytes, and Next must throw on reaching the cut.
        var reader = new InputTape.Reader(bytes, 0, bytes.Length - 3);
        Assert.Throws<InvalidDataException>(() => { while (reader.Next(r.Input)) { } });
    }
}
