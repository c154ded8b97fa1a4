/*
 * Drives a truck with simulated key presses and checks what reaches its input, vehicle and sound
 * components. Drive builds the world with a stored control scheme number and runs it for 0.4
 * seconds. Key then changes one key and steps one frame, so an assertion right after it sees that
 * frame's result. Tests that wait for easing, springing or leaning step whole seconds on top of
 * that. Each test owns its world and disposes it, so no held key carries over.
 */
using Curbside.Game.Common;
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Driving;

namespace Curbside.Game.Tests.Driving;

public class DrivingKeysTests
{
    /// <summary>
    /// The scheme number goes in through the store, where the controls read it. The tests pass 1
    /// for the on-screen wheel and 2 for tilt, and leave it at 0 otherwise.
    /// </summary>
    private static TruckWorld Drive(int scheme = 0)
    {
        var t = new TruckWorld(controls: true, store: s => s.WriteInt(StoreKeys.Controll, scheme));
        t.Seconds(0.4f);
        return t;
    }

    private static void Key(TruckWorld t, Key key, bool held)
    {
        // The driving code reacts in the frame after SetKey, so a press and its release through
        // this helper take two frames.
        t.World.Runtime.Input.SetKey(key, held);
        t.Frames(1);
    }

    [Theory]
    [InlineData(Curbside.Engine.Key.W)]
    [InlineData(Curbside.Engine.Key.Up)]
    public void Accelerator_keys_press_and_release_the_pedal(Key key)
    {
        using var t = Drive();
        Key(t, key, true);
        Assert.Equal(1f, t.Input.ThrottleInput);
        Key(t, key, false);
        Assert.Equal(0f, t.Input.ThrottleInput);
    }

    [Fact]
    public void Letting_go_of_one_pedal_key_keeps_the_other_pressed()
    {
        using var t = Drive();
        Key(t, Curbside.Engine.Key.S, true);
        Assert.Equal(-1f, t.Input.BrakeInput);
        Assert.True(t.Audio.reverseAlarm!.IsPlaying);
        // S is still down, so both pedals are pressed at once. Releasing W must clear only the
        // throttle and leave the brake at -1 with the reverse flag set.
        Key(t, Curbside.Engine.Key.W, true);
        Assert.Equal(1f, t.Input.ThrottleInput);
        Key(t, Curbside.Engine.Key.W, false);
        Assert.Equal(0f, t.Input.ThrottleInput);
        Assert.Equal(-1f, t.Input.BrakeInput);
        Assert.True(t.Input.isReverseTemp);
        Key(t, Curbside.Engine.Key.S, false);
        Assert.False(t.Input.isReverseTemp);
        Assert.False(t.Audio.reverseAlarm.IsPlaying);
    }

    [Fact]
    public void Steer_keys_steer_and_cancel_each_other()
    {
        using var t = Drive();
        Key(t, Curbside.Engine.Key.A, true);
        t.Seconds(0.5f);
        Assert.Equal(-1f, t.Input.SteerInput);
        // A and Right come from different key layouts but feed one value: left and right together
        // settle at 0, and dropping A leaves Right alone, which goes on to +1.
        Key(t, Curbside.Engine.Key.Right, true);
        t.Seconds(0.2f);
        Assert.Equal(0f, t.Input.SteerInput);
        Key(t, Curbside.Engine.Key.A, false);
        t.Seconds(0.5f);
        Assert.Equal(1f, t.Input.SteerInput);
        Key(t, Curbside.Engine.Key.Right, false);
        t.Seconds(0.2f);
        Assert.Equal(0f, t.Input.SteerInput);
    }

    [Fact]
    public void A_steer_key_eases_in_and_lets_go_faster_while_the_on_screen_arrow_gives_full_lock_at_once()
    {
        using var t = Drive();
        Key(t, Curbside.Engine.Key.D, true);
        // The value after a single frame of the press is kept, to compare with the first frame of
        // the release.
        var first = t.Input.SteerInput;
        Assert.InRange(first, 0.01f, 0.3f);
        // One frame of the ramp has already run, so a further RampIn seconds is enough to reach
        // exactly 1.
        t.Seconds(SteerShaping.Keys.RampIn);
        Assert.Equal(1f, t.Input.SteerInput);
        Key(t, Curbside.Engine.Key.D, false);
        // If the first press frame gave 0.1, the first release frame must already leave the input
        // below 0.9.
        Assert.True(1f - t.Input.SteerInput > first, "the release is quicker than the press");
        t.Seconds(SteerShaping.Keys.Return);
        Assert.Equal(0f, t.Input.SteerInput);

        // Nothing held by keys: the on-screen arrow is the scheme's own, full lock on its first frame.
        t.Input.Steer(left: true);
        t.Frames(1);
        Assert.Equal(-1f, t.Input.SteerInput);
        t.Input.SteerRelease();
    }

    [Fact]
    public void At_speed_a_held_steer_key_gives_a_share_of_full_lock()
    {
        using var t = Drive();
        // 50 km/h divided by 3.6 is about 13.9 m/s, set along the truck's own heading so that no
        // run-up is needed.
        t.Body.Velocity = t.Truck.Forward * (50f / 3.6f);
        t.World.Runtime.Input.SetKey(Curbside.Engine.Key.D, true);
        t.Frames(20);
        Assert.InRange(t.Input.SteerInput, 0.05f, 0.4f);
    }

    [Fact]
    public void In_the_wheel_scheme_steer_keys_turn_the_on_screen_wheel_and_it_springs_back()
    {
        using var t = Drive(1);
        var wheel = t.Input.SW!;
        t.World.Runtime.Input.SetKey(Curbside.Engine.Key.D, true);
        // The key turns the wheel and the wheel gives the steer value, its angle divided by its
        // maximum. That is why the wheel at its maximum reads as exactly 1.
        t.Seconds(1f);
        Assert.Equal(wheel.maximumSteeringAngle, wheel.wheelAngle);
        Assert.Equal(1f, t.Input.SteerInput);
        Key(t, Curbside.Engine.Key.D, false);
        t.Seconds(1.1f);
        Assert.Equal(0f, wheel.wheelAngle, 0.001f);
        Assert.False(wheel.wheelBeingHeld);
    }

    [Fact]
    public void In_the_tilt_scheme_steer_keys_lean_the_virtual_accelerometer()
    {
        using var t = Drive(2);
        t.World.Runtime.Input.SetKey(Curbside.Engine.Key.Left, true);
        // Leaning takes longer than the key ramp of the arrow scheme, so it gets 2 seconds to go
        // over and 5 to come back, and the results are compared within a tolerance.
        t.Seconds(2f);
        Assert.Equal(-1f, t.Input.SteerInput, 0.001f);
        Key(t, Curbside.Engine.Key.Left, false);
        t.Seconds(5f);
        Assert.Equal(0f, t.Input.SteerInput, 0.01f);
    }

    [Fact]
    public void Space_brakes_all_four_wheels_with_the_lights_and_shift_pulls_the_handbrake()
    {
        using var t = Drive();
        Key(t, Curbside.Engine.Key.Space, true);
        // The footbrake command without the reverse flag: the vehicle brakes every wheel and does not reverse.
        Assert.Equal(-1f, t.Input.BrakeInput);
        Assert.False(t.Input.isReverseTemp);
        Assert.Equal(0f, t.Input.HandBrakeInput);
        Assert.Equal(1f, t.Car.backLights[0].Intensity);
        // The input values and lights are checked after the frame of the key press, the wheel
        // torques one frame later, when the command has reached the wheels.
        t.Frames(1);
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(t.Car.m_BrakeTorque, t.Car.Wheel_Colliders[i].BrakeTorque);
            Assert.Equal(0f, t.Car.Wheel_Colliders[i].MotorTorque);
        }
        // Accelerating while the brake key is held still brakes.
        Key(t, Curbside.Engine.Key.W, true);
        Assert.Equal(-1f, t.Input.BrakeInput);
        // Space is still down, so letting go of the accelerator must not let go of the brake.
        Key(t, Curbside.Engine.Key.W, false);
        Assert.Equal(-1f, t.Input.BrakeInput);
        Key(t, Curbside.Engine.Key.Space, false);
        Assert.Equal(0f, t.Input.BrakeInput);
        Assert.Equal(0f, t.Input.HandBrakeInput);
        Key(t, Curbside.Engine.Key.LeftShift, true);
        // Shift goes to the handbrake value alone. The back light stays dark, where the footbrake
        // lit it.
        Assert.Equal(1f, t.Input.HandBrakeInput);
        Assert.Equal(0f, t.Car.backLights[0].Intensity);
    }

    [Fact]
    public void Camera_reset_horn_and_gear_keys()
    {
        using var t = Drive();
        t.Seconds(0.2f);
        Key(t, Curbside.Engine.Key.C, true);
        Key(t, Curbside.Engine.Key.C, false);
        Assert.Equal(1, t.Screen!.Cameras.CameraID);
        // The height is taken before the reset. Asking for a rise of more than 4 units leaves some
        // room for movement in the frames around it.
        var y = t.Truck.Position.Y;
        // The reset works when its key is let go (held on, it would put the truck on a lane instead).
        Key(t, Curbside.Engine.Key.R, true);
        Key(t, Curbside.Engine.Key.R, false);
        Assert.True(t.Truck.Position.Y > y + 4f);
        Key(t, Curbside.Engine.Key.H, true);
        // The horn plays from a source on the truck's Horn child, and H stays held while the gear
        // key is pressed next.
        Assert.True(t.Truck.FindChild("Horn")!.Get<Curbside.Engine.Audio.SoundSource>()!.IsPlaying);
        Key(t, Curbside.Engine.Key.T, true);
        Assert.True(t.Input.ReverseGear);
    }

    [Fact]
    public void The_reset_key_leaves_a_truck_held_still_for_loading_where_it_is()
    {
        // Held still, nothing would bring it down again: the passenger could never reach the loading point.
        using var t = Drive();
        t.Seconds(0.2f);
        t.Truck.Get<Curbside.Engine.Physics.PhysicsBody>()!.IsScriptMoved = true;
        var at = t.Truck.Position;
        Key(t, Curbside.Engine.Key.R, true);
        // The lift comes with the release, so the position is compared only after it. Exact
        // equality works because nothing else moves a truck that is held still.
        Key(t, Curbside.Engine.Key.R, false);
        Assert.Equal(at, t.Truck.Position);
    }
}
