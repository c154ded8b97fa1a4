/*
 * Works the on-screen controls with one simulated pointer: clicks on the pedals, a drag round the
 * wheel and a long press on RESET. Drive stores the settings, runs the world briefly and refreshes
 * the UI, after which the tests aim at the centre of a button's ScreenRect. A quick second click
 * latches the accelerator, and the tests follow the latch through the throttle value and the
 * button's caption. The reset test loads the city scene instead, because it needs a lane to put
 * the truck on.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common;
using Curbside.Game.Driving;
using Curbside.Game.Ride;
using Curbside.Game.Scenes;

namespace Curbside.Game.Tests.Driving;

/// <summary>Driving with the mouse alone: every click counts, the accelerator can be left on, the wheel left turned.</summary>
public class OnePointerTests
{
    private static TruckWorld Drive(int scheme = 0, bool wheelHolds = false)
    {
        var t = new TruckWorld(controls: true, store: s =>
        {
            s.WriteInt(StoreKeys.Controll, scheme);
            // When the wheel should spring back nothing is written, so that case tests a store
            // without the setting.
            if (wheelHolds) s.WriteInt(StoreKeys.WheelHoldsAngle, 3);
        });
        t.Seconds(0.4f);
        t.World.Runtime.Ui.Refresh();
        return t;
    }

    // A click whose press and release both fall between two frames, as a touchpad tap or a quick click does.
    private static void InstantClick(TruckWorld t, Button b, int framesAfter = 3)
    {
        t.World.Runtime.Input.TapPointer(b.ScreenRect.Center);
        t.Frames(framesAfter);
    }

    [Fact]
    public void An_instant_click_presses_a_pedal_for_a_frame_and_a_double_click_leaves_it_on_until_the_brake()
    {
        using var t = Drive();
        var input = t.Input;
        var go = t.Screen!.Buttons.Accelerate;
        var pointer = t.World.Runtime.Input;

        // The tap is sent directly here, because the test has to stop after the one frame in which
        // the pedal is down.
        pointer.TapPointer(go.ScreenRect.Center);
        t.Frames(1);
        Assert.Equal(1f, input.ThrottleInput);
        t.Frames(1);
        Assert.Equal(0f, input.ThrottleInput);

        // A second click soon after: the accelerator stays pressed with the pointer gone elsewhere.
        InstantClick(t, go);
        Assert.Equal(1f, input.ThrottleInput);
        Assert.Equal(CruiseLatch.LatchedCaption, go.Text);
        // The pointer moves away with nothing pressed, so only the latch can keep the throttle at
        // 1 for the next two seconds.
        pointer.MovePointer(new Vector2(100f, 600f));
        t.Seconds(2f);
        Assert.Equal(1f, input.ThrottleInput);
        Assert.True(go.Lit);
        Assert.True(t.Car.CurrentSpeed > 10f, $"the truck drives on by itself ({t.Car.CurrentSpeed:0.0} km/h)");

        // One frame is enough: the brake must end the latch in the frame of its own press. The
        // accelerator's light gets two more frames to go out.
        InstantClick(t, t.Screen.Buttons.Brake, framesAfter: 1);
        Assert.Equal(0f, input.ThrottleInput);
        Assert.Equal(CruiseLatch.Caption, go.Text);
        t.Frames(2);
        Assert.False(go.Lit);
    }

    [Theory]
    [InlineData("the brake key")]
    [InlineData("the reverse pedal")]
    [InlineData("another click on the accelerator")]
    [InlineData("a slow second click")]
    [InlineData("a click on RESET")]
    public void Cruise_ends_with_any_brake_or_pedal_and_needs_a_quick_second_click(string how)
    {
        using var t = Drive();
        var go = t.Screen!.Buttons.Accelerate;
        InstantClick(t, go);
        // Waiting past the double-click time turns the next click into a new first click, so the
        // latch never sets. This case therefore has no branch in the switch below, while the
        // others start with the accelerator latched.
        if (how == "a slow second click") t.Seconds(CruiseLatch.DoubleClickSeconds + 0.2f);
        InstantClick(t, go);
        switch (how)
        {
            case "the brake key":
                t.World.Runtime.Input.SetKey(Key.Space, true);
                t.Frames(2);
                Assert.Equal(-1f, t.Input.BrakeInput);
                break;
            case "the reverse pedal":
                InstantClick(t, t.Screen.Buttons.Reverse);
                break;
            // A third click presses the pedal for a frame too, but its release falls within the
            // three frames, so the throttle reads 0 afterwards.
            case "another click on the accelerator":
                InstantClick(t, go);
                break;
            case "a click on RESET":
                InstantClick(t, t.Screen.Buttons.Reset);
                break;
        }
        Assert.Equal(0f, t.Input.ThrottleInput);
        Assert.Equal(CruiseLatch.Caption, go.Text);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 90f)]
    public void The_wheel_springs_back_unless_the_setting_leaves_it_turned_and_a_click_on_its_hub_lets_it_go(bool holds, float afterRelease)
    {
        using var t = Drive(scheme: 1, wheelHolds: holds);
        var wheel = t.Input.SW!;
        var pointer = t.World.Runtime.Input;
        var centre = wheel.centerPoint;
        // Pressing at one point and moving to the other with the button down is a quarter turn
        // about the centre, hence 90 degrees. The frames in between let the wheel take the first
        // point as its start.
        pointer.SetPointer(centre + new Vector2(0f, 100f), true);
        t.Frames(2);
        pointer.SetPointer(centre + new Vector2(100f, 0f), true);
        t.Frames(2);
        // The button is let go at the same point, so the release itself adds no turn.
        pointer.SetPointer(centre + new Vector2(100f, 0f), false);
        t.Seconds(1.5f);
        Assert.Equal(afterRelease, wheel.wheelAngle, 0.01f);
        Assert.Equal(afterRelease / wheel.maximumSteeringAngle, t.Input.SteerInput, 0.001f);

        // This tap matters when the wheel was left at 90 degrees. In the other case it is back at
        // 0 already and must stay there.
        pointer.TapPointer(centre);
        t.Seconds(1f);
        Assert.Equal(0f, wheel.wheelAngle, 0.01f);
    }

    [Fact]
    public void Keys_turning_a_wheel_that_stays_turned_still_let_it_spring_back()
    {
        // The setting to stay turned is on, yet it holds only for a wheel turned by the pointer:
        // after the key is released the angle must return to 0.
        using var t = Drive(scheme: 1, wheelHolds: true);
        t.World.Runtime.Input.SetKey(Key.D, true);
        t.Seconds(0.3f);
        t.World.Runtime.Input.SetKey(Key.D, false);
        t.Seconds(1.5f);
        Assert.Equal(0f, t.Input.SW!.wheelAngle, 0.01f);
    }

    [Theory]
    [InlineData("on-screen button")]
    [InlineData("pad Back")]
    public void Holding_the_reset_button_or_the_pad_back_puts_the_truck_on_the_lane_and_a_click_only_lifts_it(string source)
    {
        using var runtime = TestWorld.LoadGame(RideCity.Name);
        // Past the loading cover, which lies over the controls for the first seconds.
        runtime.StepSeconds(3f);
        var truck = runtime.Scene.FindTagged(RideTags.Player)!;
        var recovery = truck.Get<LaneRecovery>()!;
        var reset = runtime.Scene.FindByType<DrivingKeys>()!.buttons!.Reset;
        runtime.Ui.Refresh();
        var input = runtime.Input;
        // Sends the same press through either source, so both must follow the same rules for short
        // and long holds.
        void Hold(bool down)
        {
            if (source == "pad Back") input.SetGamepadButton(GamepadButton.Back, down);
            else input.SetPointer(reset.ScreenRect.Center, down);
        }

        truck.PlaceAt(new Vector3(-141f, 0.3f, 60f), Euler.FromDegrees(0f, 70f, 0f));
        Hold(true);
        // 0.3 seconds counts as a short press: the truck is lifted on release and no recovery is
        // counted. The 1.2 seconds further down are long enough for the recovery to run while the
        // button is still held.
        runtime.StepSeconds(0.3f);
        Hold(false);
        runtime.StepFrames(2);
        Assert.True(truck.Position.Y > 3f, "a short press lifts the truck");
        Assert.Equal(0, recovery.Recoveries);

        runtime.StepSeconds(3f);
        // The truck has been lifted and dropped by now, so it is put back in the same pose and the
        // long press starts from the same place as the short one.
        truck.PlaceAt(new Vector3(-141f, 0.3f, 60f), Euler.FromDegrees(0f, 70f, 0f));
        Hold(true);
        runtime.StepSeconds(1.2f);
        Hold(false);
        runtime.StepFrames(2);
        Assert.Equal(1, recovery.Recoveries);
        // A truck on the lane is near the ground, so a second lift on release would show as a
        // height well above 1.
        Assert.True(truck.Position.Y < 1f, $"the release after the recovery does not lift the truck again (y {truck.Position.Y:0.00})");
    }
}
