/*
 * Tests several small components, each in a scene just large enough for it: a scrolling
 * background, a trailer's wheels, and the truck's engine and crash sounds. The first two are built
 * by hand in a TestWorld, while the sounds need the whole truck of a TruckWorld. The crash sound
 * is tried both with a contact handed straight to the audio component and with a real collision
 * against a wall.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Driving;

namespace Curbside.Game.Tests.Driving;

public class SmallPartsTests
{
    [Fact]
    public void Parallax_advances_half_a_width_per_second_from_its_start()
    {
        Picture picture = null!;
        using var world = new TestWorld(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.Add(new Canvas());
            var bg = s.CreateObject("Background", canvas);
            picture = bg.Add(new Picture { Stretch = true });
            bg.Add(new Parallax { start = 0.25f });
        });
        world.Seconds(2f);
        // 0.25 + 2 x 0.5 = 1.25, so the offset runs on past 1 without wrapping. The tolerance
        // allows for about a frame of movement.
        Assert.Equal(1.25f, picture.TextureOffset.X, 0.02f);
        Assert.Equal(0f, picture.TextureOffset.Y);
    }

    [Fact]
    public void Trailer_wheels_get_torque_only_on_the_ground()
    {
        Trailer trailer = null!;
        SceneObject body = null!;
        using var world = new TestWorld(s =>
        {
            var ground = s.CreateObject("Ground");
            // The box is 1 unit high, so a centre at -0.5 puts its top at height 0.
            ground.Position = new Vector3(0f, -0.5f, 0f);
            ground.Add(new BoxVolume { Size = new Vector3(50f, 1f, 50f) });
            body = s.CreateObject("Trailer");
            body.Position = new Vector3(0f, 0.4f, 0f);
            body.Add(new PhysicsBody { Mass = 400f });
            body.Add(new BoxVolume { Size = new Vector3(1.6f, 0.4f, 2.5f), Center = new Vector3(0f, 0.4f, 0f) });
            var wheels = new PhysicsWheel[2];
            var models = new SceneObject[2];
            for (var i = 0; i < 2; i++)
            {
                var mount = s.CreateObject("Wheel" + i, body);
                mount.LocalPosition = new Vector3(i == 0 ? -0.9f : 0.9f, 0.3f, 0f);
                wheels[i] = mount.Add(new PhysicsWheel { Radius = 0.3f, SuspensionTravel = 0.2f });
                models[i] = s.CreateObject("Model" + i, body);
            }
            trailer = body.Add(new Trailer { Wheel_Colliders = wheels, Wheel_Transforms = models, centerOfMass = new Vector3(0f, 0.3f, 0.1f) });
        });
        world.Seconds(1f);
        Assert.All(trailer.Wheel_Colliders, w => Assert.Equal(0.3f, w.MotorTorque));
        Assert.Equal(new Vector3(0f, 0.3f, 0.1f), trailer.rigid!.CenterOfMass);
        trailer.Wheel_Colliders[0].ReadPose(out var pose, out _);
        // The visible model has to follow the pose its wheel reports, suspension included.
        Assert.True(Vector3.Distance(pose, trailer.Wheel_Transforms[0].Position) < 1e-4f);

        // 20 units up is far beyond the reach of the suspension, and two frames are too short to
        // fall back, so both wheels must have lost the ground and their torque.
        body.Position += new Vector3(0f, 20f, 0f);
        world.Frames(2);
        Assert.All(trailer.Wheel_Colliders, w => Assert.Equal(0f, w.MotorTorque));
    }

    [Fact]
    public void Engine_pitch_follows_the_revs_on_the_trucks_first_source()
    {
        using var t = new TruckWorld();
        t.Frames(1);
        Assert.Equal(3.5f, t.Audio.EnginePitch(0.5f), 0.0001f);
        Assert.Equal(1f, t.Audio.EnginePitch(0f), 0.0001f);
        var engine = t.Audio.audioSource!;
        // The engine must use the first sound source on the truck, the one Get returns.
        Assert.Same(t.Truck.Get<Curbside.Engine.Audio.SoundSource>(), engine);
        Assert.Same(t.Audio.EngineSound, engine.Clip);
        Assert.True(engine.Loop && engine.IsPlaying);
        // One more frame lets the pitch be set from the revs that the next line reads.
        t.Frames(1);
        Assert.Equal(t.Audio.EnginePitch(t.Car.Revs), engine.Pitch, 0.0001f);
    }

    /// <summary>
    /// The limit for a crash sound lies between 9 and 12. The garage row uses 12 as well, so there
    /// the scene alone keeps it silent.
    /// </summary>
    [Theory]
    [InlineData("DriveTestScene", 12f, true)]
    [InlineData("DriveTestScene", 9f, false)]
    [InlineData("Garage_Showroom", 12f, false)]
    public void Crash_sound_on_a_hard_hit_once_and_never_in_the_garage(string scene, float speed, bool plays)
    {
        using var t = new TruckWorld(sceneName: scene);
        t.Frames(1);
        var crash = t.Audio.crashSound!;
        // The garage switches the truck's sound off; switched back on, it still knows where it is.
        t.Audio.Enabled = true;
        t.Frames(1);
        // The contact names no other object, so the hit speed and the scene are all that can
        // decide.
        var hit = new Contact(t.Truck, null, speed, Vector3.Zero, Vector3.UnitZ);
        t.Audio.CollisionBegin(hit);
        Assert.Equal(plays, crash.IsPlaying);
        var count = crash.PlayCount;
        // The same hit again at once must not start the sound a second time. Where it never
        // played, the count must simply stay as it was.
        t.Audio.CollisionBegin(hit);
        Assert.Equal(count, crash.PlayCount);
    }

    [Fact]
    public void Truck_hitting_a_wall_plays_the_crash_sound()
    {
        using var t = new TruckWorld(extra: s =>
        {
            var wall = s.CreateObject("Wall");
            // The wall is 1 unit thick, so its near face stands at z = 11.5. At 15 units per
            // second the truck could cover 22.5 units in the 1.5 seconds given, enough to reach it
            // even after slowing.
            wall.Position = new Vector3(0f, 1.5f, 12f);
            wall.Add(new BoxVolume { Size = new Vector3(10f, 3f, 1f) });
        });
        t.Seconds(0.5f);
        t.Body.Velocity = new Vector3(0f, 0f, 15f);
        t.Seconds(1.5f);
        // The count is a lower bound, because the truck may bounce and hit the wall more than
        // once.
        Assert.True(t.Audio.crashSound!.PlayCount >= 1);
    }
}
