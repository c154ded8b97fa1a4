/*
 * Writes axis and button states straight into the runtime's input, steps frames and reads the
 * steer, throttle and brake values that come out. Drive stores the scheme first and then lets a
 * test add its own settings, such as a dead zone or a changed button. The binding test first works
 * on a bare KeyStore, where the rules can be checked without a truck, and then drives with one
 * such binding.
 */
using Curbside.Engine;
using Curbside.Game.Common;
using Curbside.Game.Driving;

namespace Curbside.Game.Tests.Driving;

/// <summary>A gamepad as the input snapshot reports it (no pad is plugged in here): triggers and stick in proportion,
/// the dead zone, and the pad buttons the player chose.</summary>
public class GamepadTests
{
    private static TruckWorld Drive(int scheme = 0, Action<KeyStore>? store = null)
    {
        var t = new TruckWorld(controls: true, store: s =>
        {
            s.WriteInt(StoreKeys.Controll, scheme);
            store?.Invoke(s);
        });
        t.Seconds(0.4f);
        return t;
    }

    /// <summary>
    /// Travel past the dead zone is stretched to the full range: (0.575 - 0.15) / 0.85 = 0.5, and
    /// with 0.3 stored, (0.65 - 0.3) / 0.7 = 0.5. A trigger exactly on the edge still gives 0. A
    /// stored 0 switches the dead zone off, so 0.2 stays 0.2.
    /// </summary>
    [Theory]
    // dead zone stored (null: the default 0.15), right trigger, left trigger, accelerator, footbrake
    [InlineData(null, 0.10f, 0f, 0f, 0f)]
    [InlineData(null, 0.575f, 0f, 0.5f, 0f)]
    [InlineData(null, 1f, 0f, 1f, 0f)]
    [InlineData(null, 0f, 0.575f, 0f, 0.5f)]
    [InlineData(0.3f, 0.3f, 0f, 0f, 0f)]
    [InlineData(0.3f, 0.65f, 0f, 0.5f, 0f)]
    [InlineData(0f, 0.2f, 0f, 0.2f, 0f)]
    public void Triggers_press_the_pedals_in_proportion_past_the_dead_zone(float? deadZone, float right, float left, float accel, float footbrake)
    {
        using var t = Drive(store: s =>
        {
            // For null nothing is written, so those rows test a store without the setting.
            if (deadZone is { } d) s.WriteFloat(StoreKeys.PadDeadZone, d);
        });
        var pad = t.World.Runtime.Input;
        pad.SetGamepadAxis(GamepadAxis.RightTrigger, right);
        pad.SetGamepadAxis(GamepadAxis.LeftTrigger, left);
        t.Frames(2);
        Assert.Equal(accel, t.Input.ThrottleInput, 0.001f);
        Assert.Equal(-footbrake, t.Input.BrakeInput, 0.001f);
        // The left trigger is brake and reverse in one, so the reverse flag must be set exactly
        // when it is pressed past the dead zone.
        Assert.Equal(footbrake > 0f, t.Input.isReverseTemp);
        // What the truck's vehicle component was given.
        Assert.Equal(accel, t.Car.AccelInput, 0.001f);

        // Let go, the pedals are let go.
        pad.SetGamepadAxis(GamepadAxis.RightTrigger, 0f);
        pad.SetGamepadAxis(GamepadAxis.LeftTrigger, 0f);
        t.Frames(1);
        Assert.Equal((0f, 0f), (t.Input.ThrottleInput, t.Input.BrakeInput));
    }

    [Fact]
    public void A_trigger_pulled_further_presses_deeper_and_the_brake_button_still_wins()
    {
        using var t = Drive();
        var pad = t.World.Runtime.Input;
        pad.SetGamepadAxis(GamepadAxis.RightTrigger, 0.4f);
        t.Frames(1);
        // With the default dead zone, 0.4 gives about 0.29 and 0.9 about 0.88.
        var first = t.Input.ThrottleInput;
        pad.SetGamepadAxis(GamepadAxis.RightTrigger, 0.9f);
        t.Frames(1);
        Assert.True(t.Input.ThrottleInput > first, $"{t.Input.ThrottleInput} after {first}");
        pad.SetGamepadButton(GamepadButton.South, true);
        t.Frames(1);
        // South is still held while the trigger moves on to full travel, so a trigger that changes
        // after the brake press must not take over.
        pad.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);
        t.Frames(1);
        Assert.Equal(-1f, t.Input.BrakeInput);
        Assert.Equal(1f, t.Car.backLights[0].Intensity);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_stick_steers_in_proportion_in_every_scheme_easing_in_and_back(int scheme)
    {
        using var t = Drive(scheme);
        var pad = t.World.Runtime.Input;
        // 0.575 is half-way between the 0.15 dead zone and full travel.
        pad.SetGamepadAxis(GamepadAxis.LeftX, -0.575f);
        // Two frames are too few to reach the target of -0.5, so a value short of -0.49 shows that
        // the stick eases in.
        t.Frames(2);
        Assert.InRange(t.Input.SteerInput, -0.49f, -0.001f);
        t.Seconds(0.6f);
        Assert.Equal(-0.5f, t.Input.SteerInput, 0.01f);
        Assert.True(t.Screen!.Buttons.SteerLeft.Lit);

        // Resting inside the dead zone is straight ahead.
        pad.SetGamepadAxis(GamepadAxis.LeftX, 0.1f);
        t.Seconds(1f);
        Assert.Equal(0f, t.Input.SteerInput, 0.001f);
    }

    [Fact]
    public void Pad_buttons_follow_the_players_choice_and_a_taken_button_swaps()
    {
        var store = new KeyStore();
        // South belonged to the brake, so the two actions trade places and the brake takes North
        // from the camera.
        Assert.True(KeyBindings.BindPad(store, KeyBindings.Camera, GamepadButton.South));
        Assert.Equal(GamepadButton.North, KeyBindings.PadOf(store, KeyBindings.Brake));
        // The pause button cannot be given to another action: the call returns false.
        Assert.False(KeyBindings.BindPad(store, KeyBindings.Horn, KeyBindings.PauseButton));
        // A button bound where the action had none leaves the other action with none.
        Assert.True(KeyBindings.BindPad(store, KeyBindings.Guide, GamepadButton.East));
        Assert.Null(KeyBindings.PadOf(store, KeyBindings.Gear));
        // 999 is no button of the pad, so the lookup must not pass it on but fall back to a usable
        // one.
        store.WriteInt(StoreKeys.PadBinding("Horn"), 999);
        Assert.Equal(GamepadButton.LeftStick, KeyBindings.PadOf(store, KeyBindings.Horn));
        KeyBindings.RestoreDefaults(store);
        // Both lists run over the actions in the same order, so this also covers the swap, the
        // emptied gear action and the bad horn value.
        Assert.Equal(KeyBindings.All.Select(b => b.Pad), KeyBindings.LoadPad(store));

        using var t = Drive(store: s => KeyBindings.BindPad(s, KeyBindings.Camera, GamepadButton.South));
        var pad = t.World.Runtime.Input;
        pad.SetGamepadButton(GamepadButton.South, true);
        t.Frames(1);
        Assert.Equal(1, t.Screen!.Cameras.CameraID);
        // South now belongs to the camera only and must not brake as well.
        Assert.Equal(0f, t.Input.BrakeInput);
        // South goes up and North goes down within one frame. The camera staying at 1 shows that
        // North no longer switches it.
        pad.SetGamepadButton(GamepadButton.South, false);
        pad.SetGamepadButton(GamepadButton.North, true);
        t.Frames(1);
        Assert.Equal(-1f, t.Input.BrakeInput);
        Assert.Equal(1, t.Screen.Cameras.CameraID);
    }

    [Fact]
    public void Keys_tilt_leans_with_the_remapped_steer_key_not_the_old_one()
    {
        using var t = Drive(2, s => KeyBindings.Bind(s, KeyBindings.Left, Key.J));
        var keys = t.World.Runtime.Input;
        keys.SetKey(Key.A, true);
        // The old key is held long enough for a lean to show if it still had any effect.
        t.Seconds(1.5f);
        Assert.Equal(0f, t.Input.SteerInput, 0.001f);
        keys.SetKey(Key.A, false);
        keys.SetKey(Key.J, true);
        t.Seconds(2f);
        Assert.Equal(-1f, t.Input.SteerInput, 0.001f);
    }
}
