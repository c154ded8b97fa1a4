/*
 * Checks the truck controller against known figures for steering, braking, torque, speed cap,
 * steer helper, gears and traction, and its set-up in special scenes. Most tests build a
 * TruckWorld from Defaults, step it briefly, set the velocity or a field by hand, call Move with
 * steering, throttle, footbrake, handbrake and the reverse flag, and read the wheels straight
 * away. The gear tests step time instead, because shifting runs as a timed routine. Scene changes
 * go in through the extra callback while the world is being built.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Driving;

namespace Curbside.Game.Tests.Driving;

public class CarControllerTests
{
    // The controller's own defaults, where a test checks the figures they give.
    private static readonly TruckTuning Defaults = TruckTuning.City with
    {
        MaxSteerInput = 25f,
        ReverseTorque = 140f,
        TopSpeed = 200f,
        SpeedUnit = SpeedType.MPH,
        SteerHelper = 0f,
    };

    /// <summary>
    /// The expected angles fit (25 - mph / 3) * steering: 30 mph gives 15, and half steering at
    /// that speed gives 7.5. At 66 mph the formula would give 3, so the floor of 5 applies.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 25f)]
    [InlineData(0f, -1f, -25f)]
    [InlineData(30f, 1f, 15f)]
    [InlineData(30f, -1f, -15f)]
    [InlineData(30f, 0.5f, 7.5f)]
    // Past 60 mph the fall-off would reach the floor, and past 75 mph it would turn the steering round.
    [InlineData(66f, 1f, 5f)]
    [InlineData(120f, 1f, 5f)]
    [InlineData(200f, -1f, -5f)]
    public void Steer_angle_falls_with_speed_and_never_below_the_floor(float mph, float steering, float expected)
    {
        using var t = new TruckWorld(Defaults);
        t.Frames(1);
        // The body works in metres per second, so the mph figure is converted first. Move reads
        // this velocity directly, and no frame is stepped in between that could change it.
        t.Body.Velocity = new Vector3(0f, 0f, mph / CarController.MetresPerSecondToMph);
        t.Car.Move(steering, 0f, 0f, 0f, false);
        // Wheels 0 and 1 are the front pair and share one angle; wheel 2, at the rear, stays
        // straight.
        Assert.Equal(expected, t.Wheel(0).SteerAngle, 0.01f);
        Assert.Equal(expected, t.Wheel(1).SteerAngle, 0.01f);
        Assert.Equal(0f, t.Wheel(2).SteerAngle);
        Assert.Equal(expected, t.Car.CurrentSteerAngle, 0.01f);
    }

    [Fact]
    public void Footbrake_reverses_on_all_four_wheels_and_never_brakes()
    {
        using var t = new TruckWorld(Defaults);
        t.Frames(1);
        t.Car.Move(0f, 0f, -1f, 0f, true);
        for (var i = 0; i < 4; i++)
        {
            // The truck is at rest with the reverse flag set, so the full pedal becomes drive of
            // -1 * 140 on each wheel instead of braking.
            Assert.Equal(-140f, t.Wheel(i).MotorTorque);
            Assert.Equal(0f, t.Wheel(i).BrakeTorque);
        }
        // BrakeInput keeps the size of the command without its sign, so -1 reads back as 1.
        Assert.Equal(1f, t.Car.BrakeInput);
        // A positive footbrake command counts as none.
        t.Car.Move(0f, 0f, 1f, 0f, false);
        Assert.Equal(0f, t.Car.BrakeInput);
        Assert.Equal(0f, t.Wheel(0).MotorTorque);
    }

    [Theory]
    // Rolling forward, the reverse pedal brakes; stopped it reverses. The brake key (no reverse flag) always brakes.
    [InlineData(10f, true, true)]
    [InlineData(0f, true, false)]
    [InlineData(-2f, true, false)]
    [InlineData(10f, false, true)]
    [InlineData(0f, false, true)]
    public void Footbrake_brakes_all_four_wheels_while_rolling_forward_or_without_the_reverse_flag(float forward, bool isReverse, bool brakes)
    {
        using var t = new TruckWorld(TruckTuning.City);
        t.Frames(1);
        // Built from the truck's own forward direction, so the sign says whether it rolls forward.
        // The -2 row rolls backwards and must reverse, just like the stopped one.
        t.Body.Velocity = t.Truck.Forward * forward;
        t.Car.Move(0f, 0f, -1f, 0f, isReverse);
        for (var i = 0; i < 4; i++)
        {
            // Brake and reverse torque exclude each other: whichever applies, the other has to be
            // written as zero.
            Assert.Equal(brakes ? TruckTuning.City.BrakeTorque : 0f, t.Wheel(i).BrakeTorque);
            Assert.Equal(brakes ? 0f : -TruckTuning.City.ReverseTorque, t.Wheel(i).MotorTorque);
        }
    }

    [Fact]
    public void Reversing_rolls_the_truck_backwards()
    {
        using var t = new TruckWorld(Defaults);
        t.Seconds(0.5f);
        // The command is repeated before each frame for 120 frames, two seconds at 60 frames a
        // second.
        for (var f = 0; f < 120; f++)
        {
            t.Car.Move(0f, 0f, -1f, 0f, true);
            t.Frames(1);
        }
        Assert.True(Vector3.Dot(t.Body.Velocity, t.Truck.Forward) < -0.3f);
    }

    [Fact]
    public void Handbrake_locks_the_rear_wheels_for_that_command_only()
    {
        using var t = new TruckWorld(Defaults);
        t.Frames(1);
        t.Car.Move(0f, 1f, 0f, 1f, false);
        // The largest float serves as a lock on the rear pair; the front brakes stay at zero.
        Assert.Equal(float.MaxValue, t.Wheel(2).BrakeTorque);
        Assert.Equal(float.MaxValue, t.Wheel(3).BrakeTorque);
        Assert.Equal(0f, t.Wheel(0).BrakeTorque);
        // The same throttle without the handbrake must clear the lock, otherwise the rear wheels
        // would stay blocked after the lever is let go.
        t.Car.Move(0f, 1f, 0f, 0f, false);
        Assert.Equal(0f, t.Wheel(2).BrakeTorque);
        Assert.Equal(0f, t.Wheel(3).BrakeTorque);
    }

    [Fact]
    public void Speed_cap_cuts_the_velocity_back_in_its_own_direction()
    {
        using var t = new TruckWorld(Defaults);
        t.Frames(1);
        var direction = Vector3.Normalize(new Vector3(0.6f, 0f, 0.8f));
        // 100 m/s is above the cap of 200 mph, which is about 89.41 m/s. The slanted direction
        // shows that both components shrink by the same factor.
        t.Body.Velocity = direction * 100f;
        t.Car.Move(0f, 0f, 0f, 0f, false);
        Assert.Equal(89.41f, t.Body.Velocity.Length(), 0.01f);
        Assert.True(Vector3.Dot(Vector3.Normalize(t.Body.Velocity), direction) > 0.9999f);
    }

    [Fact]
    public void Drive_torque_is_shared_by_the_driven_wheels_and_scaled_by_the_gear()
    {
        // First gear doubles the torque: 1400 * 2 shared by four wheels is 700 each, and shared by
        // the two rear wheels it is 1400 each.
        using var t = new TruckWorld(Defaults with { EngineTorque = 1400f, GearRatios = [2f, 1f, 1f, 1f, 1f] });
        t.Frames(1);
        t.Car.Move(0f, 1f, 0f, 0f, false);
        for (var i = 0; i < 4; i++) Assert.Equal(700f, t.Wheel(i).MotorTorque, 0.01f);
        t.Car.m_CarDriveType = CarDriveType.RearWheelDrive;
        // Traction control can change the current torque during a command, so it is put back to
        // 1400 to give the second figure the same starting point.
        t.Car.m_CurrentTorque = 1400f;
        // Clears the 700 left by the first command, so a leftover value on a front wheel cannot be
        // mistaken for drive.
        for (var i = 0; i < 4; i++) t.Wheel(i).MotorTorque = 0f;
        t.Car.Move(0f, 1f, 0f, 0f, false);
        Assert.Equal(0f, t.Wheel(0).MotorTorque);
        Assert.Equal(1400f, t.Wheel(2).MotorTorque, 0.01f);
        Assert.Equal(1400f, t.Wheel(3).MotorTorque, 0.01f);
    }

    [Fact]
    public void Steer_helper_turns_the_velocity_after_the_heading_only_with_all_wheels_down()
    {
        using var t = new TruckWorld(Defaults with { SteerHelper = 1f });
        t.Seconds(1f);
        // The truck now points at 30 degrees while the last recorded heading and the velocity are
        // at 25. With a helper of 1 the velocity turns by the full difference of 5 degrees.
        t.Truck.Rotation = Euler.FromDegrees(0f, 30f, 0f);
        t.Car.m_OldRotation = 25f;
        t.Body.Velocity = Vector3.Transform(Vector3.UnitZ * 10f, Euler.FromDegrees(0f, 25f, 0f));
        t.Car.Move(0f, 0f, 0f, 0f, false);
        var heading = MathF.Atan2(t.Body.Velocity.X, t.Body.Velocity.Z) * Euler.DegreesPerRadian;
        Assert.Equal(30f, heading, 0.05f);
        // The new heading is recorded as well; without that the next command would apply the same
        // turn again.
        Assert.Equal(30f, t.Car.m_OldRotation, 0.01f);
    }

    [Fact]
    public void Steer_helper_does_nothing_while_a_wheel_is_off_the_ground()
    {
        // The ground stops short of the front-left wheel; a kinematic body keeps the truck where it is.
        using var t = new TruckWorld(Defaults with { SteerHelper = 1f }, extra: s =>
        {
            s.FindObject("Ground")!.Destroy();
            var rear = s.CreateObject("RearGround");
            // This slab reaches from z = -99.5 to 0.5 under the rear wheels and the next one
            // covers x = 0 to 100 ahead of them, so only the front-left corner has nothing below
            // it.
            rear.Position = new Vector3(0f, -0.5f, -50f + 0.5f);
            rear.Add(new Curbside.Engine.Physics.BoxVolume { Size = new Vector3(100f, 1f, 100f) });
            var right = s.CreateObject("RightGround");
            right.Position = new Vector3(50f, -0.5f, 50f);
            right.Add(new Curbside.Engine.Physics.BoxVolume { Size = new Vector3(100f, 1f, 100f) });
        });
        t.Body.IsScriptMoved = true;
        t.Frames(2);
        Assert.False(t.Wheel(0).IsGrounded);
        Assert.True(t.Wheel(1).IsGrounded && t.Wheel(2).IsGrounded && t.Wheel(3).IsGrounded);
        // A value that differs from the real heading of 0: if it survives Move, the helper
        // returned before recording anything.
        t.Car.m_OldRotation = -3f;
        t.Car.Move(0f, 0f, 0f, 0f, false);
        Assert.Equal(-3f, t.Car.m_OldRotation);
    }

    [Fact]
    public void A_paused_game_leaves_a_moving_truck_as_it_was()
    {
        // Commands keep coming while the game is paused; nothing may pile up on the body meanwhile.
        using var t = new TruckWorld(Defaults, controls: true);
        t.Seconds(1f);
        t.Body.Velocity = new Vector3(0f, 0f, 20f);
        t.World.Runtime.Pauses.Hold(PauseReason.Dialog);
        t.Seconds(10f);
        // Compared without tolerance, because ten seconds of stepping must add no drag, drive or
        // gravity.
        Assert.Equal(new Vector3(0f, 0f, 20f), t.Body.Velocity);
    }

    [Fact]
    public void Held_truck_ignores_commands_and_stays_braked()
    {
        using var t = new TruckWorld(Defaults);
        t.Frames(1);
        t.Car.canControll = false;
        // Each command is at full strength, so any one that got past the hold would show up in the
        // wheel figures below.
        t.Car.Move(1f, 1f, -1f, 1f, true);
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(0f, t.Wheel(i).MotorTorque);
            Assert.Equal(CarController.HoldBrakeTorque, t.Wheel(i).BrakeTorque);
        }
        Assert.Equal(0f, t.Wheel(0).SteerAngle);
        Assert.Equal(0f, t.Car.AccelInput);
    }

    [Fact]
    public void Gears_step_up_every_pass_until_the_speed_ratio_fits()
    {
        // No gravity and no drag: the body keeps 0.45 of the top speed while the gear routine runs.
        using var t = new TruckWorld(Defaults, extra: s =>
        {
            s.Physics.Gravity = Vector3.Zero;
            s.FindTagged("Player")!.Get<Curbside.Engine.Physics.PhysicsBody>()!.LinearDrag = 0f;
        });
        // 0.45 of 200 mph is 90 mph, a speed that belongs to gear 2. The routine climbs one gear
        // at a time, reaching gear 1 at 0.6 s and gear 2 at 1.2 s, then stays there.
        t.Body.Velocity = new Vector3(0f, 0f, 0.45f * 200f / CarController.MetresPerSecondToMph);
        t.Frames(27); // 0.45 s: inside the first shift
        Assert.Equal(0, t.Car.m_GearNum);
        // The engine sound drops to 0.3 during a shift and is back at 1 once the gear has changed.
        Assert.Equal(0.3f, t.Audio.audioSource!.Volume, 0.001f);
        t.Frames(8); // 0.583 s
        Assert.Equal(0, t.Car.m_GearNum);
        t.Frames(1); // 0.6 s
        Assert.Equal(1, t.Car.m_GearNum);
        Assert.Equal(1f, t.Audio.audioSource.Volume);
        t.Frames(35); // 1.183 s
        Assert.Equal(1, t.Car.m_GearNum);
        t.Frames(1); // 1.2 s
        Assert.Equal(2, t.Car.m_GearNum);
        t.Seconds(2f);
        Assert.Equal(2, t.Car.m_GearNum);
    }

    [Fact]
    public void Gear_steps_down_when_the_truck_slows()
    {
        using var t = new TruckWorld(Defaults, extra: s => s.Physics.Gravity = Vector3.Zero);
        t.Frames(1);
        t.Car.m_GearNum = 3;
        t.Body.LinearDrag = 0f;
        // 20 mph is far too slow for gear 3. One step down is done after 0.35 s and two more 0.6 s
        // later, so the gears do not jump straight to 0.
        t.Body.Velocity = new Vector3(0f, 0f, 0.1f * 200f / CarController.MetresPerSecondToMph);
        t.Seconds(0.35f);
        Assert.Equal(2, t.Car.m_GearNum);
        t.Seconds(0.6f);
        Assert.Equal(0, t.Car.m_GearNum);
    }

    [Fact]
    public void In_cab_wheel_turns_six_times_the_front_steer_angle_and_models_follow_the_wheels()
    {
        using var t = new TruckWorld(Defaults);
        t.Frames(1);
        t.Car.Move(1f, 0f, 0f, 0f, false);
        // The models are moved during the frame and not by Move, so one frame has to pass before
        // their poses are read.
        t.Frames(1);
        var expected = t.Truck.Rotation * Euler.FromDegrees(0f, 0f, -6f * t.Wheel(0).SteerAngle);
        // A quaternion and its negative describe the same rotation, hence the absolute value;
        // close to 1 means the rotations agree.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, t.Car.SteeringWheelTransform!.Rotation)) > 0.9999f);
        t.Wheel(3).ReadPose(out var position, out _);
        Assert.True(Vector3.Distance(position, t.Car.Wheel_Transforms[3].Position) < 1e-4f);
    }

    [Fact]
    public void Slipping_driven_wheels_cut_the_torque_and_grip_restores_it()
    {
        // With so small a limit, ordinary wheelspin under throttle counts as slipping and the
        // torque is cut step by step.
        using var t = new TruckWorld(Defaults with { SlipLimit = 0.001f });
        t.Seconds(0.5f);
        var full = t.Car.m_CurrentTorque;
        for (var f = 0; f < 30; f++)
        {
            t.Car.Move(0f, 1f, 0f, 0f, false);
            t.Frames(1);
        }
        var cut = t.Car.m_CurrentTorque;
        Assert.True(cut <= full - 100f, $"torque {cut} after half a second of wheelspin");
        // Torque changes in steps of 10, so the reduced value has to remain a multiple of 10.
        Assert.Equal(0f, cut % 10f, 0.01f);
        t.Car.m_SlipLimit = 10f;
        t.Car.Move(0f, 1f, 0f, 0f, false);
        // With the limit raised to 10 the wheels count as gripping, and one command gives back 10
        // for each of the four driven wheels.
        Assert.Equal(cut + 40f, t.Car.m_CurrentTorque, 0.01f);
    }

    /// <summary>
    /// Low lies between 2 and 10, Medium between 10 and 40, High above 40. A speed of exactly 2, 10
    /// or 40 belongs to no band.
    /// </summary>
    [Theory]
    [InlineData(1f, FuelBand.None)]
    [InlineData(2f, FuelBand.None)]
    [InlineData(5f, FuelBand.Low)]
    [InlineData(10f, FuelBand.None)]
    [InlineData(20f, FuelBand.Medium)]
    [InlineData(40f, FuelBand.None)]
    [InlineData(41f, FuelBand.High)]
    public void Fuel_bands_exclude_their_edges(float speed, FuelBand band) =>
        Assert.Equal(band, CarController.FuelBandAt(speed));

    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)]
    public void Night_lights_follow_the_stored_night_mode(int night, bool shown)
    {
        // No frame is stepped before the check, so the stored value has to be there before the
        // scene is built and is read during set-up.
        using var t = new TruckWorld(Defaults, store: s => s.WriteInt("NightMode", night));
        Assert.Equal(shown, t.Car.nightLights!.IsOn);
    }

    [Theory]
    [InlineData("Garage_", "Garage_", false)]
    [InlineData("Showroom", "Showroom", true)]
    public void Garage_holds_the_truck_and_silences_it(string scene, string garageName, bool keepsControl)
    {
        using var t = new TruckWorld(Defaults, sceneName: scene, extra: s =>
        {
            // Both rows name the current scene as the garage and both expect silence, yet control
            // is lost only in the scene called Garage_. The two effects are therefore decided
            // separately.
            s.FindTagged("Player")!.Get<CarController>()!.GarageSceneName = garageName;
        });
        t.Frames(2);
        Assert.Equal(keepsControl, t.Car.canControll);
        Assert.False(t.Audio.Enabled);
        // This is the name of an animation state, not a missing value.
        Assert.Equal("Null", t.Truck.Get<Curbside.Engine.Animation.AnimationStates>()!.CurrentState);
        Assert.False(t.Car.nightLights!.IsOn);
        Assert.False(t.Car.helper!.IsOn);
        Assert.Null(t.Audio.audioSource);
    }

    [Fact]
    public void A_bus_scene_without_a_reverse_alarm_says_so()
    {
        // The alarm is removed during building, before the scene starts, so the start-up check
        // finds it missing and logs once.
        using var t = new TruckWorld(Defaults, sceneName: "BusDepot", extra: s =>
            s.FindTagged("Player")!.Get<CarAudio>()!.reverseAlarm = null);
        Assert.Equal(1, t.Log.Count("Please add reverse alarm audio source on CarAudio component"));
    }
}
