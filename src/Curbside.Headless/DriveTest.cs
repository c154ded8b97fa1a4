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

        var line = new System.Text.StringBuilder("drive_test");
        foreach (var (name, _, _) in Ranges) line.Append(' ').Append(name).Append('=').Append(Format(figures[name]));
        line.Append(" upright=").Append(upright ? "true" : "false");
        output.WriteLine(line.ToString());
        output.WriteLine($"drive_test alloc_bytes_while_driving={d.Allocated} allocating_frames={d.AllocatingFrames}");
        output.WriteLine($"drive_test tuning torque={Format(d.Car.EngineTorque)} top_speed_mph={Format(d.Car.m_Topspeed)} steer_at_rest_deg={Format(d.Car.MaxSteerInput)} mass_kg={Format(d.Body.Mass)}");

        var failed = new List<string>(facts);
        foreach (var (name, min, max) in Ranges)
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
