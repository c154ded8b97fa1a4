/*
 * The constructor assembles a drivable truck in a test scene: one body with a box, four wheels on
 * child objects, and an anti-roll bar per axle. Tests then steer it through Drive, or set single
 * wheels directly, and step the sim themselves.
 */
using System.Numerics;
using Curbside.Engine.Physics;

namespace Curbside.Engine.Tests.Physics;

/// <summary>A 1,800 kg pickup-sized body on four wheels: wheelbase 3 m, track 1.6 m, tuned from the guide's values.</summary>
internal sealed class TestChassis
{
    /// <summary>
    /// Must match the mounts' z distance, 1.5 to −1.5, because the turning radius test computes
    /// with it.
    /// </summary>
    public const float Wheelbase = 3f;

    public TestChassis(Scene scene, Vector3 position, float rollInfluence = 0.3f, float centreOfMassHeight = -0.2f)
    {
        Object = scene.CreateObject("Truck", tag: "Player");
        Object.Position = position;
        Body = Object.Add(new PhysicsBody { Mass = 1800f, CenterOfMass = new Vector3(0f, centreOfMassHeight, 0f) });
        Object.Add(new BoxVolume { Size = new Vector3(1.9f, 0.8f, 4.6f) });
        Wheels = new PhysicsWheel[4];
        // The order is a contract: 0 and 1 are the front pair, 2 and 3 the rear, with the negative
        // x side first. Dampers, bars, steering and the tests index by it.
        var mounts = new[] { new Vector3(-0.8f, -0.3f, 1.5f), new Vector3(0.8f, -0.3f, 1.5f), new Vector3(-0.8f, -0.3f, -1.5f), new Vector3(0.8f, -0.3f, -1.5f) };
        for (var i = 0; i < 4; i++)
        {
            var w = scene.CreateObject($"Wheel{i}", Object);
            w.LocalPosition = mounts[i];
            Wheels[i] = w.Add(new PhysicsWheel { RollInfluence = rollInfluence, Damper = i < 2 ? 3500f : 3200f });
        }
        Object.Add(new AntiRollBar { Left = Wheels[0], Right = Wheels[1], Stiffness = 14000f });
        Object.Add(new AntiRollBar { Left = Wheels[2], Right = Wheels[3], Stiffness = 8000f });
    }

    public SceneObject Object { get; }
    public PhysicsBody Body { get; }
    public PhysicsWheel[] Wheels { get; }

    public float Speed => Body.Velocity.Length();
    /// <summary>
    /// Signed, so it goes negative in reverse, and sideways sliding is left out, unlike in Speed.
    /// </summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Object.Forward);

    /// <summary>
    /// Each call replaces torque, brake and steering together, so an omitted brake releases the
    /// wheels and an omitted angle straightens them. Set single-wheel brakes after calling it.
    /// </summary>
    public void Drive(float torquePerWheel, float steerDegrees = 0f, float brake = 0f)
    {
        foreach (var w in Wheels)
        {
            w.MotorTorque = torquePerWheel;
            w.BrakeTorque = brake;
        }
        Wheels[0].SteerAngle = Wheels[1].SteerAngle = steerDegrees;
    }
}
