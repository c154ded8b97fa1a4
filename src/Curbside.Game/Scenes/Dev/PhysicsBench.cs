/*
 * Builds a repeatable driving scene and compares the cost of its physics steps with a bare copy of
 * the same world. Build lays out the ground, boxes, trigger zones and truck, then adds the
 * reporter. While CircleDriver keeps the truck circling, PhysicsBenchReport looks once a frame at
 * how many physics steps have run, steps its mirror as often and stores both timings.
 * AppendSummary turns the samples into medians. The zones share one static counter, which the
 * reporter resets when it starts.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Curbside.Engine;
using Curbside.Engine.Physics;

namespace Curbside.Game.Scenes.Dev;

/// <summary>
/// Ground, 300 static boxes, a four-wheel vehicle driving in circles through 20 trigger volumes: measures our
/// physics layer against the same world stepped by bare Jitter2 in the same process.
/// </summary>
public static class PhysicsBench
{
    public const string Name = "PhysicsBench";
    public const int BoxCount = 300;
    public const int TriggerCount = 20;
    public const float SteerDegrees = 12f;
    public const float CruiseSpeed = 10f;

    public static void Build(Scene scene)
    {
        var ground = scene.CreateObject("Ground", tag: "Ground");
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add(new BoxVolume { Size = new Vector3(600f, 1f, 600f) });

        // The vehicle starts at the origin heading +z and turns right: its circle is centred near (R, 0, 0).
        var radius = 3f / MathF.Tan(SteerDegrees * MathF.PI / 180f) + 1f;
        // The 3 in the radius matches the distance between the axles, at z = 1.5 and -1.5, so 12
        // degrees of steer gives 3 / 0.2126 + 1, about 15.1. If the wheels move, change it too, or
        // the zones will no longer lie on the driven line.
        var centre = new Vector3(radius, 0f, 0f);

        var placed = 0;
        for (var x = -95f; x < 200f && placed < BoxCount; x += 10f)
        {
            for (var z = -145f; z < 150f && placed < BoxCount; z += 10f)
            {
                // Keeps boxes about 35 m from the circle's centre, 20 m beyond the driven line. A
                // skipped cell uses up no number, so the names stay consecutive and the loops go
                // on until 300 are placed, in the column x = 5.
                if (Vector3.Distance(new Vector3(x, 0f, z), centre) < radius + 20f) continue;
                var size = new Vector3(4f + placed % 4, 3f + placed % 13, 4f + placed % 5);
                var box = scene.CreateObject($"Building{placed}");
                box.Position = new Vector3(x, size.Y / 2f, z);
                box.RotationDegrees = new Vector3(0f, placed % 7 * 5f, 0f);
                box.Add(new BoxVolume { Size = size });
                placed++;
            }
        }

        for (var i = 0; i < TriggerCount; i++)
        {
            var a = i * MathF.Tau / TriggerCount;
            var zone = scene.CreateObject($"Zone{i}");
            // Angle 0 is the truck's starting point and the zones follow in driving order: i = 5
            // gives 90 degrees, the +z side of the circle.
            zone.Position = centre + new Vector3(-MathF.Cos(a) * radius, 1.5f, MathF.Sin(a) * radius);
            zone.Add(new BoxVolume { Size = new Vector3(5f, 3f, 5f), IsTrigger = true });
            zone.Add(new ZoneCounter());
        }

        var truck = scene.CreateObject("Truck", tag: "Player");
        truck.Position = new Vector3(0f, 1.2f, 0f);
        truck.Add(new PhysicsBody { Mass = 1800f, CenterOfMass = new Vector3(0f, -0.2f, 0f) });
        truck.Add(new BoxVolume { Size = new Vector3(1.9f, 0.8f, 4.6f) });
        var wheels = new PhysicsWheel[4];
        for (var i = 0; i < 4; i++)
        {
            var w = scene.CreateObject($"Wheel{i}", truck);
            // Even indices are left and odd ones right; 0 and 1 are front, 2 and 3 rear. The
            // anti-roll bars and the steering in CircleDriver rely on this order.
            w.LocalPosition = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, -0.3f, i < 2 ? 1.5f : -1.5f);
            wheels[i] = w.Add(new PhysicsWheel());
        }
        truck.Add(new AntiRollBar { Left = wheels[0], Right = wheels[1], Stiffness = 14000f });
        truck.Add(new AntiRollBar { Left = wheels[2], Right = wheels[3], Stiffness = 8000f });
        truck.Add(new CircleDriver { Wheels = wheels });

        scene.CreateObject("Bench").Add(new PhysicsBenchReport());
    }

    /// <summary>Holds the cruise speed on full-time four-wheel drive with a fixed steer angle.</summary>
    private sealed class CircleDriver : Component, IPhysicsStep
    {
        public PhysicsWheel[] Wheels = [];
        private PhysicsBody? _body;

        protected override void OnCreated() => _body = Object.Get<PhysicsBody>();

        public void PhysicsStep()
        {
            var speed = _body!.Velocity.Length();
            // Gives the full 600 up to speed 8, 300 at 9 and nothing from 10 on. The lower limit
            // of 0 lets the truck coast when it is too fast instead of driving it backwards.
            var torque = Math.Clamp((CruiseSpeed - speed) * 300f, 0f, 600f);
            for (var i = 0; i < Wheels.Length; i++) Wheels[i].MotorTorque = torque;
            Wheels[0].SteerAngle = Wheels[1].SteerAngle = SteerDegrees;
        }
    }

    private sealed class ZoneCounter : Component, ITriggerHandler
    {
        public static int Enters;
        public void TriggerEnter(Volume other) => Enters++;
        public void TriggerStay(Volume other) { }
        public void TriggerExit(Volume other) { }
    }

    /// <summary>Times every physics step of the scene and steps the bare mirror once per step.</summary>
    private sealed class PhysicsBenchReport : Component, IFrameStep, ISummaryReport
    {
        private const int Capacity = 1 << 17;
        private const int WarmupSteps = 60;
        private readonly double[] _ours = new double[Capacity];
        private readonly double[] _bare = new double[Capacity];
        private int _count;
        private long _lastStep;
        private BarePhysicsMirror? _mirror;

        protected override void OnStarted()
        {
            // The counter is static, so the count of an earlier run in the same process would
            // otherwise carry over.
            ZoneCounter.Enters = 0;
            _mirror = new BarePhysicsMirror(Scene.Physics);
            _lastStep = Scene.Physics.StepCount;
        }

        protected override void OnRemoved() => _mirror?.Dispose();

        public void FrameStep()
        {
            var physics = Scene.Physics;
            var steps = physics.StepCount - _lastStep;
            _lastStep = physics.StepCount;
            for (var i = 0; i < steps; i++)
            {
                _mirror!.Step(Clock.PhysicsStepSeconds);
                // The mirror has already stepped by now, so it keeps pace with the scene even when
                // all 131,072 sample slots are full.
                if (_count >= Capacity) continue;
                _ours[_count] = physics.LastStepMicroseconds;
                _bare[_count] = _mirror.LastStepMicroseconds;
                _count++;
            }
        }

        public void AppendSummary(StringBuilder line)
        {
            var ours = Median(_ours, _count);
            var bare = Median(_bare, _count);
            var c = CultureInfo.InvariantCulture;
            line.Append(c, $"physics_us_median={ours:0.0} bare_us_median={bare:0.0} ratio={(bare > 0 ? ours / bare : 0):0.00} ");
            line.Append(c, $"physics_steps={Scene.Physics.StepCount} trigger_enters={ZoneCounter.Enters} bare_trigger_enters={_mirror?.TriggerEnters ?? 0} ");
        }

        private static double Median(double[] samples, int count)
        {
            if (count <= WarmupSteps) return 0;
            // Drops the first 60 samples and copies the rest, so sorting leaves the recorded order
            // alone. With 64 samples four remain, and the result is the third smallest.
            var span = samples.AsSpan(WarmupSteps, count - WarmupSteps).ToArray();
            Array.Sort(span);
            return span[span.Length / 2];
        }
    }
}
