/*
 * Checks how buttons, the on-screen wheel and tilt become commands for the truck. Drive() stores a
 * control scheme if one is given, builds the world and runs 0.4 s, because the input component
 * finds its truck only after a delay. Tests then press buttons through the component's methods and
 * read its values at once, or step a frame to see them arrive at the wheels. Lights, alarm, icons
 * and panels are checked as side effects of the same calls.
 */
using Curbside.Game.Common;
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Driving;

namespace Curbside.Game.Tests.Driving;

public class CarInputTests
{
    /// <summary>
    /// With null the key is never written, which tests the default choice; any number is stored
    /// before the scene starts, where the choice is read.
    /// </summary>
    private static TruckWorld Drive(int? scheme = null)
    {
        var t = new TruckWorld(controls: true, store: s =>
        {
            if (scheme is { } id) s.WriteInt(StoreKeys.Controll, id);
        });
        t.Seconds(0.4f);
        return t;
    }

    [Theory]
    [InlineData(null, true, false, 0)]
    [InlineData(0, true, false, 0)]
    [InlineData(1, false, true, 1)]
    [InlineData(2, false, false, 2)]
    // Out of range: the panels stay as the scene built them, steering as with arrows.
    [InlineData(7, true, true, 0)]
    public void Stored_scheme_picks_the_panels(int? scheme, bool arrows, bool wheel, int type)
    {
        using var t = Drive(scheme);
        Assert.True(t.Input.started);
        Assert.Equal(arrows, t.Screen!.ArrowPanel.IsOn);
        Assert.Equal(wheel, t.Screen.WheelPanel.IsOn);
        Assert.Equal(type, t.Input.controllType);
        Assert.False(t.Input.helperArrow!.IsOn);
    }

    [Fact]
    public void Nothing_is_sent_before_the_truck_is_found()
    {
        using var t = new TruckWorld(controls: true);
        t.Seconds(0.2f);
        // The presses are kept although no truck is known yet. Once it is found, between 0.2 and
        // 0.4 s, they reach the wheels without being pressed again.
        t.Input.Throttle();
        t.Input.Steer(left: true);
        t.Frames(1);
        Assert.False(t.Input.started);
        Assert.Equal(0f, t.Car.Wheel_Colliders[0].SteerAngle);
        t.Seconds(0.2f);
        Assert.True(t.Input.started);
        Assert.True(t.Car.Wheel_Colliders[0].SteerAngle < 0f);
        Assert.True(t.Car.Wheel_Colliders[0].MotorTorque > 0f);
    }

    [Fact]
    public void Arrows_scheme_steers_only_from_the_arrow_buttons()
    {
        using var t = Drive();
        // Tilt must have no effect in this scheme; 30 frames give a smoothed reading time to show
        // up if it were used.
        t.World.Runtime.Input.SetTilt(new Vector3(0.3f, 0f, -1f));
        t.Frames(30);
        Assert.Equal(0f, t.Input.SteerInput);
        t.Input.Steer(left: false);
        t.Frames(1);
        Assert.Equal(1f, t.Input.SteerInput);
        Assert.True(t.Car.Wheel_Colliders[1].SteerAngle > 0f);
        t.Input.SteerRelease();
        t.Frames(1);
        Assert.Equal(0f, t.Car.Wheel_Colliders[1].SteerAngle);
    }

    [Fact]
    public void Wheel_scheme_steers_from_the_on_screen_wheel()
    {
        using var t = Drive(1);
        var wheel = t.Input.SW!;
        wheel.wheelBeingHeld = true;
        wheel.wheelAngle = -100f;
        t.Frames(1);
        // -100 gives half of full steering, so 200 degrees of wheel turn count as a full command.
        Assert.Equal(-0.5f, t.Input.SteerInput, 0.001f);
    }

    [Fact]
    public void Tilt_reads_level_as_zero_until_calibrated_then_the_attitude_at_calibration()
    {
        using var t = Drive(2);
        var input = t.World.Runtime.Input;
        input.SetTilt(new Vector3(0.05f, 0f, -1f));
        // The tilt reading is smoothed and needs time to settle: 0.05 then reads as 0.5, a factor
        // of 10.
        t.Seconds(3f);
        Assert.Equal(0.5f, t.Input.GetAxisH, 0.01f);
        Assert.Equal(0.5f, t.Input.SteerInput, 0.01f);
        // Makes the present tilt the new zero and clears the smoothed value, so the very next
        // frame reads 0 without settling.
        t.Input.ResetAxes();
        Assert.Equal(Vector3.Zero, t.Input.curAc);
        t.Frames(1);
        Assert.Equal(0f, t.Input.GetAxisH, 0.001f);
        input.SetTilt(new Vector3(0.2f, 0f, -1f));
        t.Seconds(3f);
        // Measured from the calibrated 0.05, the tilt is 0.15, which times 10 gives 1.5 and is
        // limited to 1.
        Assert.Equal(1f, t.Input.GetAxisH);
    }

    [Fact]
    public void Reverse_then_throttle_keeps_the_reverse_flag_until_a_release()
    {
        using var t = Drive();
        var alarm = t.Audio.reverseAlarm!;
        t.Input.ReverseThrottle();
        Assert.Equal(-1f, t.Input.BrakeInput);
        Assert.True(alarm.IsPlaying);
        // Throttle cancels the brake command but leaves the reverse flag set; letting go of the
        // throttle is what clears it and stops the alarm.
        t.Input.Throttle();
        Assert.Equal(1f, t.Input.ThrottleInput);
        Assert.Equal(0f, t.Input.BrakeInput);
        Assert.True(t.Input.isReverseTemp);
        t.Input.ThrottleRalease();
        Assert.False(t.Input.isReverseTemp);
        Assert.False(alarm.IsPlaying);
        Assert.Equal(0f, t.Input.ThrottleInput);
    }

    [Fact]
    public void Gear_toggle_changes_only_its_icon()
    {
        using var t = Drive();
        t.Input.Throttle();
        t.Frames(1);
        var torque = t.Car.Wheel_Colliders[0].MotorTorque;
        t.Input.ToggleReverse();
        Assert.Same(t.Input.ReverseSprite_R, t.Input.ReverseTarget!.Sprite);
        Assert.Equal(1f, t.Input.ThrottleInput);
        Assert.Equal(0f, t.Input.BrakeInput);
        t.Frames(1);
        // The torque stays positive before and after the toggle, so the gear icon has no say in
        // the driving direction.
        Assert.True(t.Car.Wheel_Colliders[0].MotorTorque > 0f && torque > 0f);
        t.Input.ToggleReverse();
        Assert.Same(t.Input.ReverseSprite_D, t.Input.ReverseTarget.Sprite);
    }

    [Fact]
    public void Brake_button_pulls_the_handbrake_and_lights_the_brake_lights()
    {
        using var t = Drive();
        var lights = t.Car.backLights;
        var material = t.Car.carBackLightMaterial!;
        // The brake button uses the handbrake channel, so BrakeInput stays at 0; the lights and
        // the material's glow follow the button.
        t.Input.Brake(true);
        Assert.Equal(1f, t.Input.HandBrakeInput);
        Assert.Equal(0f, t.Input.BrakeInput);
        Assert.All(lights, l => Assert.Equal(1f, l.Intensity));
        Assert.Equal(0.4343f, material.NumberOf("_Intensity"));
        t.Input.Brake(false);
        Assert.Equal(0f, t.Input.HandBrakeInput);
        Assert.All(lights, l => Assert.Equal(0f, l.Intensity));
        Assert.Equal(0.1f, material.NumberOf("_Intensity"));
        // Sends the same handbrake command as the brake button but leaves the brake lights dark.
        t.Input.HandBrake(true);
        Assert.Equal(1f, t.Input.HandBrakeInput);
        Assert.All(lights, l => Assert.Equal(0f, l.Intensity));
    }

    [Fact]
    public void Guide_button_shows_and_hides_the_arrow()
    {
        using var t = Drive();
        t.Input.ToggleHelper();
        Assert.True(t.Input.helperArrow!.IsOn);
        t.Input.ToggleHelper();
        Assert.False(t.Input.helperArrow.IsOn);
    }

    [Fact]
    public void Holding_E_logs_the_commands_each_frame()
    {
        using var t = Drive();
        t.Input.ReverseThrottle();
        t.Input.Steer(left: true);
        t.World.Runtime.Input.SetKey(Key.E, true);
        // The key stays down for two frames and each writes one line, hence the count of 2.
        t.Frames(2);
        Assert.Equal(2, t.Log.Count("SteerInput: -1 ThrottleInput : 0BrakeInput: -1 HandBrakeInput : 0 isReverseTemp : True"));
    }

    [Fact]
    public void Control_choice_is_stored_for_the_next_drive()
    {
        using var t = Drive();
        var chooser = t.Screen!.ChoicePanel.Get<ControllSelection>()!;
        chooser.SelectControl(2);
        Assert.Equal(2, t.World.Runtime.Store.ReadInt(StoreKeys.Controll));
        // The choice is only stored; the running input keeps scheme 0.
        Assert.Equal(0, t.Input.controllType);
        t.Screen.ChoicePanel.SetOn(true);
        chooser.SetFalse(t.Screen.ChoicePanel);
        Assert.False(t.Screen.ChoicePanel.IsOn);
    }
}
