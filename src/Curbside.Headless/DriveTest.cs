using Curbside.Game.Common;
using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Physics;
using Curbside.Game.Driving;
using Curbside.Game.Scenes;
using Curbside.Game.Scenes.Dev;

namespace Curbside.Headless;

/// <summary>
/// Drives the truck of a driving scene with scripted presses of the driving input and prints its handling figures;
/// the last line is "drive_test ok=true" when every figure is within its range.
/// </summary>
public static class DriveTest
{
    public const string Flag = "--drive-test";

    private const float Kmh = 1f / 3.6f;

    /// <summary>What a believable city pickup does, and the range each figure must fall in.</summary>
    public static readonly IReadOnlyList<(string Name, float Min, float Max)> Ranges =
    [
        ("zero_to_60_s", 6f, 8f),
        ("speed_after_10s_kmh", 70f, 100f),
        ("top_speed_kmh", 90f, 130f),
        ("handbrake_stop_m", 8f, 35f),
        ("service_brake_stop_m", 5f, 20f),
        ("reverse_pedal_stop_m", 5f, 20f),
        ("turning_radius_m", 3.5f, 7.5f),
        ("max_roll_deg", 0f, 12f),
        ("line_drift_m", 0f, 0.5f),
        ("rest_jitter_mps", 0f, 0.05f),
        ("rest_tilt_deg", 0f, 1f),
    ];

    /// <summary>How the truck answers a keyboard player's steer keys, and the range each figure must fall in: a tap
    /// turns a little and settles at once, a hold turns steadily, grass steers nearly as well as asphalt, and a quick
    /// lane change stops where the driver let go.</summary>
    public static readonly IReadOnlyList<(string Name, float Min, float Max)> KeyRanges =
    [
        ("tap_heading_deg", 4f, 10f),
        ("tap_heading_40_deg", 2f, 10f),
        ("yaw_settle_s", 0f, 0.4f),
        ("yaw_settle_40_s", 0f, 0.4f),
        ("hold_turn_radius_m", 7f, 14f),
        ("asphalt_turning_radius_m", 4f, 10f),
        ("grass_turning_radius_m", 4f, 16f),
        ("lane_change_overshoot_m", 0f, 0.5f),
    ];

    /// <summary>Grass may turn the truck wider than asphalt, by at most this much.</summary>
    public const float GrassToAsphaltLimit = 1.6f;

    public static int Run(Runtime runtime, string sceneName, TextWriter output)
    {
        runtime.Store.WriteInt(StoreKeys.Controll, 0);
        runtime.Scenes.LoadNow(sceneName);
        var truck = runtime.Scene.FindTagged("Player");
        var input = runtime.Scene.FindByType<CarInput>();
        if (truck is null || input is null)
        {
            output.WriteLine($"drive_test ok=false failed=scene reason=\"{sceneName} has no truck tagged Player or no driving input\"");
            return 1;
        }
        var d = new Driver(runtime, truck, input);
        d.Seconds(1f); // the driving input finds the truck after 0.33 s
        if (!input.started)
        {
            output.WriteLine("drive_test ok=false failed=scene reason=\"the driving input did not start\"");
            return 1;
        }
        d.CountAllocations = true;

        var figures = new Dictionary<string, float>();
        var facts = new List<string>();
        var start = TestDrive.Start;
        var plaza = TestDrive.PlazaCentre;

        // At rest: settles level without creeping or jitter.
        d.Place(start, 0f, 0f);
        d.Seconds(2f);
        var jitter = 0f;
        for (var f = 0; f < 60; f++)
        {
            d.Frames(1);
            jitter = MathF.Max(jitter, d.Body.Velocity.Length());
        }
        figures["rest_jitter_mps"] = jitter;
        figures["rest_tilt_deg"] = MathF.Max(MathF.Abs(d.Roll), MathF.Abs(d.Pitch));

        // Full throttle from rest: 0-60 km/h, the speed after 10 s, on to 80 km/h, then hold it hands off.
        d.Place(start, 0f, 0f);
        d.Seconds(0.5f);
        input.Throttle();
        var t = 0f;
        var zeroTo60 = float.NaN;
        var after10 = float.NaN;
        while (t < 30f && (float.IsNaN(after10) || d.Speed < 80f * Kmh))
        {
            d.Frames(1);
            t += Clock.FrameSeconds;
            if (float.IsNaN(zeroTo60) && d.Speed >= 60f * Kmh) zeroTo60 = t;
            if (float.IsNaN(after10) && t >= 10f - 1e-4f) after10 = d.Speed / Kmh;
        }
        figures["zero_to_60_s"] = zeroTo60;
        figures["speed_after_10s_kmh"] = after10;
        var lineStart = d.Truck.Position;
        var lineHeading = d.Truck.Forward with { Y = 0f };
        lineHeading = Vector3.Normalize(lineHeading);
        var lineSide = Vector3.Cross(Vector3.UnitY, lineHeading);
        var drift = 0f;
        for (var f = 0; f < 240; f++)
        {
            d.HoldSpeed(80f * Kmh);
            d.Frames(1);
            drift = MathF.Max(drift, MathF.Abs(Vector3.Dot(d.Truck.Position - lineStart, lineSide)));
        }
        figures["line_drift_m"] = drift;
        // Top speed: keep the foot down on the long avenue.
        input.Throttle();
        var top = d.Speed;
        for (var f = 0; f < 60 * 12 && d.Truck.Position.Z < TestDrive.CityHalfLength - 10f; f++)
        {
            d.Frames(1);
            top = MathF.Max(top, d.Speed);
        }
        figures["top_speed_kmh"] = top / Kmh;
        input.ThrottleRalease();

        // Handbrake stop from 50 km/h.
        d.Place(start, 0f, 0f);
        d.Seconds(0.5f);
        input.Throttle();
        for (var f = 0; f < 60 * 15 && d.Speed < 50f * Kmh; f++) d.Frames(1);
        input.ThrottleRalease();
        input.Brake(true);
        var brakeFrom = d.Truck.Position;
        for (var f = 0; f < 60 * 15 && d.Speed > 0.2f; f++) d.Frames(1);
        figures["handbrake_stop_m"] = Vector3.Distance(brakeFrom, d.Truck.Position);
        input.Brake(false);

        // The service brake from 50 km/h: the brake key, then the reverse pedal while still rolling forward.
        figures["service_brake_stop_m"] = BrakeStop(d, input, start, () => input.FootBrake(true), () => input.FootBrake(false));
        figures["reverse_pedal_stop_m"] = BrakeStop(d, input, start, input.ReverseThrottle, input.ThrottleRalease);

        // Full lock at a walking pace: the radius of the circle the truck drives.
        d.Place(plaza, 0f, 0f);
        d.Seconds(0.5f);
        input.Steer(left: false);
        for (var f = 0; f < 60 * 6; f++)
        {
            d.HoldSpeed(10f * Kmh);
            d.Frames(1);
        }
        float speedSum = 0f, yawSum = 0f;
        for (var f = 0; f < 60 * 3; f++)
        {
            d.HoldSpeed(10f * Kmh);
            d.Frames(1);
            speedSum += d.Speed;
            yawSum += MathF.Abs(d.Body.AngularVelocity.Y);
        }
        figures["turning_radius_m"] = yawSum > 1e-4f ? speedSum / yawSum : float.PositiveInfinity;
        input.SteerRelease();
        input.ThrottleRalease();

        // Full lock at 50 km/h: how far the body leans; and just under 60 km/h it must still stay on its wheels.
        var (maxRoll, upright) = FullLockTurn(d, input, plaza, 50f * Kmh);
        var (_, uprightAt59) = FullLockTurn(d, input, plaza, 59f * Kmh);
        figures["max_roll_deg"] = maxRoll;
        if (!upright) facts.Add("rolled_over_at_50_kmh");
        if (!uprightAt59) facts.Add("rolled_over_at_59_kmh");
        upright &= uprightAt59;

        // Steering by key at town speeds, as a keyboard player drives: the keys go through the driving keys.
        var keys = new SteerKeys(runtime, d);
        var origin = plaza + new Vector3(-50f, 0f, -60f);
        (figures["tap_heading_deg"], figures["yaw_settle_s"]) = keys.Tap(origin, 25f * Kmh, 0.25f);
        (figures["tap_heading_40_deg"], figures["yaw_settle_40_s"]) = keys.Tap(origin, 40f * Kmh, 0.25f);
        figures["hold_turn_radius_m"] = keys.HoldRadius(origin, 25f * Kmh);
        figures["asphalt_turning_radius_m"] = keys.HoldRadius(origin, 20f * Kmh);
        figures["grass_turning_radius_m"] = keys.HoldRadius(TestDrive.GrassCentre, 20f * Kmh);
        figures["lane_change_overshoot_m"] = keys.LaneChange(origin, 40f * Kmh);

        // The kerb: a drift into it at town speed is checked, a turn across it gets over it.
        var drifted = KerbRun(d, 25f * Kmh, 8f, 3f);
        var steep = KerbRun(d, 20f * Kmh, 40f, 1.2f);
        if (drifted) facts.Add("a_drift_climbed_the_kerb");
        if (!steep) facts.Add("the_kerb_stopped_a_steep_turn");

        var line = new System.Text.StringBuilder("drive_test");
        foreach (var (name, _, _) in Ranges) line.Append(' ').Append(name).Append('=').Append(Format(figures[name]));
        line.Append(" upright=").Append(upright ? "true" : "false");
        output.WriteLine(line.ToString());
        line.Clear().Append("drive_test keys");
        foreach (var (name, _, _) in KeyRanges) line.Append(' ').Append(name).Append('=').Append(Format(figures[name]));
        line.Append(" kerb_drift_8deg_25kmh=").Append(drifted ? "climbed" : "held");
        line.Append(" kerb_turn_40deg_20kmh=").Append(steep ? "climbed" : "held");
        output.WriteLine(line.ToString());
        output.WriteLine($"drive_test alloc_bytes_while_driving={d.Allocated} allocating_frames={d.AllocatingFrames}");
        output.WriteLine($"drive_test tuning torque={Format(d.Car.EngineTorque)} top_speed_mph={Format(d.Car.m_Topspeed)} steer_at_rest_deg={Format(d.Car.MaxSteerInput)} mass_kg={Format(d.Body.Mass)}");

        var failed = new List<string>(facts);
        if (!(figures["grass_turning_radius_m"] <= GrassToAsphaltLimit * figures["asphalt_turning_radius_m"]))
            failed.Add($"grass_turning_radius_m={Format(figures["grass_turning_radius_m"])} (more than {Format(GrassToAsphaltLimit)} x asphalt)");
        foreach (var (name, min, max) in Ranges.Concat(KeyRanges))
        {
            var v = figures[name];
            if (!(v >= min && v <= max)) failed.Add($"{name}={Format(v)} (range {Format(min)}..{Format(max)})");
        }
        if (runtime.ExceptionCount > 0) failed.Add($"exceptions={runtime.ExceptionCount}");
        output.WriteLine(failed.Count == 0 ? "drive_test ok=true" : $"drive_test ok=false failed={string.Join("; ", failed)}");
        return failed.Count == 0 ? 0 : 1;
    }

    /// <summary>Metres from 50 km/h to a stop with <paramref name="press"/> held from the moment the foot leaves the
    /// accelerator.</summary>
    private static float BrakeStop(Driver d, CarInput input, Vector3 start, Action press, Action release)
    {
        d.Place(start, 0f, 0f);
        d.Seconds(0.5f);
        input.Throttle();
        for (var f = 0; f < 60 * 15 && d.Speed < 50f * Kmh; f++) d.Frames(1);
        input.ThrottleRalease();
        press();
        var from = d.Truck.Position;
        for (var f = 0; f < 60 * 15 && Vector3.Dot(d.Body.Velocity, d.Truck.Forward) > 0.2f; f++) d.Frames(1);
        var metres = Vector3.Distance(from, d.Truck.Position);
        release();
        return metres;
    }

    /// <summary>Rolls at <paramref name="speed"/> toward the kerb of the first block east of the avenue,
    /// <paramref name="angle"/> degrees off it, hands off the wheel, for <paramref name="seconds"/>; true when a
    /// wheel got up onto the pavement.</summary>
    private static bool KerbRun(Driver d, float speed, float angle, float seconds)
    {
        var kerb = TestDrive.AvenueWidth * 0.5f;
        // The right-hand wheels start a metre and a half off the kerb.
        d.Place(new Vector3(kerb - 1.5f - d.Car.Wheel_Colliders[1].Object.LocalPosition.X, 0f, -370f), angle, speed);
        var climbed = false;
        for (var f = 0; f < (int)(seconds * 60f); f++)
        {
            d.HoldSpeed(speed);
            d.Frames(1);
            foreach (var wheel in d.Car.Wheel_Colliders)
                if (wheel.TryGroundContact(out var hit) && hit.Point.Y > TestDrive.KerbHeight * 0.5f) climbed = true;
        }
        d.Place(TestDrive.Start, 0f, 0f);
        return climbed;
    }

    private static (float MaxRoll, bool Upright) FullLockTurn(Driver d, CarInput input, Vector3 plaza, float speed)
    {
        d.Place(plaza + new Vector3(-60f, 0f, -60f), 45f, speed);
        for (var f = 0; f < 60; f++)
        {
            d.HoldSpeed(speed);
            d.Frames(1);
        }
        input.Steer(left: false);
        var maxRoll = 0f;
        var upright = true;
        for (var f = 0; f < 60 * 4; f++)
        {
            d.HoldSpeed(speed);
            d.Frames(1);
            maxRoll = MathF.Max(maxRoll, MathF.Abs(d.Roll));
            upright &= d.Truck.Up.Y > 0.7f;
        }
        input.SteerRelease();
        input.ThrottleRalease();
        return (maxRoll, upright);
    }

    /// <summary>
    /// The steer keys held and let go as a keyboard player does, with the speed held by the accelerator: the right
    /// arrow key turns right, the left one left, through the driving keys like any key the player presses.
    /// </summary>
    private sealed class SteerKeys(Runtime runtime, Driver d)
    {
        private const float SettleShare = 0.1f;

        private float Yaw => MathF.Atan2(d.Truck.Forward.X, d.Truck.Forward.Z) * Euler.DegreesPerRadian;
        private float YawRate => d.Body.AngularVelocity.Y;

        private void Hold(Key key, bool held) => runtime.Input.SetKey(key, held);

        /// <summary>Rolling straight at <paramref name="speed"/> from <paramref name="at"/>, heading north, settled.</summary>
        private void RunUp(Vector3 at, float speed)
        {
            d.Place(at, 0f, speed);
            for (var f = 0; f < 60; f++)
            {
                d.HoldSpeed(speed);
                d.Frames(1);
            }
        }

        private void Drive(float speed, int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                d.HoldSpeed(speed);
                d.Frames(1);
            }
        }

        /// <summary>A tap of <paramref name="seconds"/> on the right key: the heading it leaves the truck with once the
        /// yaw has died away, and the seconds from the release until the yaw rate stays under a tenth of its peak.</summary>
        public (float HeadingDeg, float SettleS) Tap(Vector3 at, float speed, float seconds)
        {
            RunUp(at, speed);
            var from = Yaw;
            var peak = 0f;
            Hold(Key.Right, true);
            var tapFrames = (int)MathF.Round(seconds / Clock.FrameSeconds);
            for (var f = 0; f < tapFrames; f++)
            {
                Drive(speed, 1);
                peak = MathF.Max(peak, MathF.Abs(YawRate));
            }
            Hold(Key.Right, false);
            const int after = 180;
            var rates = new float[after];
            for (var f = 0; f < after; f++)
            {
                Drive(speed, 1);
                rates[f] = MathF.Abs(YawRate);
                peak = MathF.Max(peak, rates[f]);
            }
            var settled = 0;
            for (var f = after - 1; f >= 0; f--)
                if (rates[f] >= SettleShare * peak) { settled = f + 1; break; }
            var heading = MathF.Abs(Euler.Wrap180(Yaw - from));
            d.Place(at, 0f, 0f);
            return (heading, settled * Clock.FrameSeconds);
        }

        /// <summary>The radius the truck drives with the right key held at <paramref name="speed"/>.</summary>
        public float HoldRadius(Vector3 at, float speed)
        {
            RunUp(at, speed);
            Hold(Key.Right, true);
            Drive(speed, 60 * 4);
            float speedSum = 0f, yawSum = 0f;
            for (var f = 0; f < 60 * 2; f++)
            {
                Drive(speed, 1);
                speedSum += d.Speed;
                yawSum += MathF.Abs(YawRate);
            }
            Hold(Key.Right, false);
            d.Place(at, 0f, 0f);
            return yawSum > 1e-4f ? speedSum / yawSum : float.PositiveInfinity;
        }

        /// <summary>
        /// A lane change to the left at <paramref name="speed"/>: the left key for half a second, the right key for
        /// half a second, then hands off. The driver meant to stop where the truck is when the counter-steer is let
        /// go; the figure is how much farther it carries on sideways in the next two seconds.
        /// </summary>
        public float LaneChange(Vector3 at, float speed)
        {
            RunUp(at, speed);
            var start = d.Truck.Position;
            var left = -Vector3.UnitX; // heading north, +x is on the right
            float Side() => Vector3.Dot(d.Truck.Position - start, left);
            Hold(Key.Left, true);
            Drive(speed, 30);
            Hold(Key.Left, false);
            Hold(Key.Right, true);
            Drive(speed, 30);
            Hold(Key.Right, false);
            var released = Side();
            var farthest = released;
            for (var f = 0; f < 120; f++)
            {
                Drive(speed, 1);
                farthest = MathF.Max(farthest, Side());
            }
            d.Place(at, 0f, 0f);
            return farthest - released;
        }
    }

    private static string Format(float v) => float.IsFinite(v) ? v.ToString("0.00", CultureInfo.InvariantCulture) : "none";

    /// <summary>The scripted driver: places the truck and works the pedals through the driving input.</summary>
    private sealed class Driver(Runtime runtime, SceneObject truck, CarInput input)
    {
        public SceneObject Truck { get; } = truck;
        public PhysicsBody Body { get; } = truck.Get<PhysicsBody>()!;
        public CarController Car { get; } = truck.Get<CarController>()!;
        public float Speed => Body.Velocity.Length();
        public float Roll => Euler.Wrap180(Truck.RotationDegrees.Z);
        public float Pitch => Euler.Wrap180(Truck.RotationDegrees.X);

        /// <summary>Bytes allocated inside the driven frames after the scene's start-up, and how many frames allocated
        /// at all. The first drive of a process may still load a type or two; apart from that, driving allocates
        /// nothing.</summary>
        public long Allocated { get; private set; }
        public int AllocatingFrames { get; private set; }
        public bool CountAllocations { get; set; }

        public void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                runtime.StepFrames(1);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (bytes <= 0 || !CountAllocations) continue;
                Allocated += bytes;
                AllocatingFrames++;
            }
        }

        public void Seconds(float s) => Frames((int)MathF.Round(s / Clock.FrameSeconds));

        /// <summary>Puts the truck on its wheels at <paramref name="position"/>, heading <paramref name="heading"/>
        /// degrees, rolling forward at <paramref name="speed"/>, with every pedal released.</summary>
        public void Place(Vector3 position, float heading, float speed)
        {
            input.ThrottleRalease();
            input.SteerRelease();
            input.Brake(false);
            input.HandBrake(false);
            input.FootBrake(false);
            Truck.PlaceAt(position + new Vector3(0f, 0.05f, 0f), Euler.FromDegrees(0f, heading, 0f));
            Body.Velocity = Truck.Forward * speed;
            Body.AngularVelocity = Vector3.Zero;
        }

        /// <summary>Works the accelerator like a driver holding a speed.</summary>
        public void HoldSpeed(float target)
        {
            if (Speed < target) input.Throttle();
            else input.ThrottleRalease();
        }
    }
}
