/*
 * Builds on TestWorld: the constructor makes the ground, spawns the truck, adds the driving screen
 * if asked, and runs the test's own additions last. The shortcuts below it fetch the truck's
 * components, and frame stepping and disposal go to the inner world.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Physics;
using Curbside.Game.Driving;

namespace Curbside.Game.Tests.Driving;

/// <summary>The truck on a flat ground, optionally with the driving screen; lets a test look at its parts.</summary>
internal sealed class TruckWorld : IDisposable
{
    public TestWorld World { get; }
    public SceneObject Truck { get; private set; } = null!;
    public DrivingScreen? Screen { get; private set; }

    public TruckWorld(TruckTuning? tuning = null, bool controls = false, string sceneName = "DriveTestScene",
        Action<KeyStore>? store = null, Action<Scene>? extra = null)
    {
        World = new TestWorld(s =>
        {
            var ground = s.CreateObject("Ground");
            // Half the slab's thickness down, so its top is at y 0, where the truck is spawned.
            ground.Position = new Vector3(0f, -0.5f, 0f);
            ground.Add(new BoxVolume { Size = new Vector3(400f, 1f, 400f) });
            Truck = s.Spawn(TruckPrefab.Create(tuning), Vector3.Zero, Quaternion.Identity);
            if (controls) Screen = DrivingControls.Build(s);
            // Runs last, so a test can find and change what was built before it, the ground for
            // instance.
            extra?.Invoke(s);
        }, sceneName, store);
    }

    public CarController Car => Truck.Get<CarController>()!;
    public PhysicsBody Body => Truck.Get<PhysicsBody>()!;
    public CarAudio Audio => Truck.Get<CarAudio>()!;
    public PhysicsWheel Wheel(int i) => Car.Wheel_Colliders[i];
    /// <summary>
    /// Needs controls to have been true in the constructor; without them Screen is null and this
    /// throws.
    /// </summary>
    public CarInput Input => Screen!.Input;
    public Log Log => World.Log;

    public void Frames(int n) => World.Frames(n);
    public void Seconds(float s) => World.Seconds(s);

    public void Dispose() => World.Dispose();
}
