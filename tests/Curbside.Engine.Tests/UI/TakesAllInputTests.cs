/*
 * Checks what a game component can read from the input while a canvas with TakesAllInput is on.
 * The Reader adds one line of four input answers to Seen per frame step, and the test steps a
 * known number of frames so that the lines can be compared one to one.
 */
using System.Numerics;
using Curbside.Engine.UI;

namespace Curbside.Engine.Tests.UI;

public class TakesAllInputTests
{
    private sealed class Reader : Component, IFrameStep
    {
        public readonly List<string> Seen = [];

        public void FrameStep()
        {
            var i = Runtime.Input;
            Seen.Add($"{i.WentDown(Key.Escape)} {i.IsHeld(Key.W)} {i.PointerPressed} {i.IsPadHeld(GamepadButton.South)}");
        }
    }

    [Fact]
    public void While_a_canvas_takes_all_input_the_game_sees_idle_devices_and_the_key_that_closed_it_never_goes_down()
    {
        var reader = new Reader();
        SceneObject cover = null!;
        Button close = null!;
        using var s = Stage.Build(scene =>
        {
            scene.CreateObject("Game").Add(reader);
            cover = scene.CreateObject("Cover");
            cover.Add(new Canvas { SortOrder = 10, TakesAllInput = true });
            close = scene.CreateObject("Close", cover).Add(new Button { Hotkey = Key.Escape, Size = new Vector2(100f, 50f) });
            close.Clicked += () => cover.SetOn(false);
        });
        s.Input.SetKey(Key.W, true);
        s.Input.SetGamepadButton(GamepadButton.South, true);
        s.Input.SetPointer(new Vector2(10f, 10f), true);
        s.Step();
        // Drops the lines of the frame run by Stage.Build and of the settling step, so the list
        // below holds just the four frames that follow.
        reader.Seen.Clear();

        // Escape goes down (the button takes it) and comes up (the click closes the cover) while W, the pad and the
        // pointer stay held.
        s.Input.SetKey(Key.Escape, true);
        s.Step(2);
        s.Input.SetKey(Key.Escape, false);
        // The cover closes in this step, yet the Reader still sees idle devices in it.
        s.Step();
        Assert.False(cover.IsOn);
        s.Input.SetKey(Key.Escape, true); // pressed again: now it is the game's
        s.Step();
        // W and the pad show as held again in the fourth frame, but a pointer still down from
        // before is no new press.
        Assert.Equal(["False False False False", "False False False False", "False False False False", "True True False True"], reader.Seen);
    }
}
