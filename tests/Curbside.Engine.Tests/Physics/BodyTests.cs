/*
 * Tests PhysicsBody in small scenes that are built in the callback given to PhysicsSim and then
 * stepped by frames or seconds, 60 frames to the second. Objects and bodies follow each other: a
 * step moves the object, and a pose set on the object moves the body. Results are mostly checked
 * against narrow ranges, because a simulated contact or speed is rarely exact.
 */
using System.Numerics;
using Curbside.Engine.Physics;

namespace Curbside.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_box_falls_and_comes_to_rest_on_the_ground()
    {
        using var sim = new PhysicsSim(s =>
        {
            PhysicsSim.Ground(s);
            PhysicsSim.Crate(s, "Crate", new Vector3(1f, 4f, 2f));
        });
        var crate = sim.Scene.FindObject("Crate")!;
        var body = crate.Get<PhysicsBody>()!;

        sim.Frames(30);
        Assert.InRange(crate.Position.Y, 0.6f, 3.9f); // falling, and the object follows the body

        sim.Seconds(3f);
        // The position is the middle of the crate, so at rest it lies half the crate's height,
        // 0.5, above the ground.
        Assert.InRange(crate.Position.Y, 0.48f, 0.52f);
        Assert.InRange(crate.Position.X, 0.99f, 1.01f);
        Assert.True(body.Velocity.Length() < 0.05f);
        Assert.True(Vector3.Dot(crate.Up, Vector3.UnitY) > 0.999f);
    }

    [Fact]
    public void Kinematic_holds_its_place_under_gravity_and_falls_again_when_released()
    {
        using var sim = new PhysicsSim(s =>
        {
            PhysicsSim.Ground(s);
            PhysicsSim.Crate(s, "Crate", new Vector3(0f, 5f, 0f));
        });
        var crate = sim.Scene.FindObject("Crate")!;
        var body = crate.Get<PhysicsBody>()!;

        sim.Frames(20);
        var heldAt = crate.Position;
        Assert.True(body.Velocity.Y < -1f);
        // Switching this on clears the velocity at once, before another step is taken.
        body.IsScriptMoved = true;
        Assert.Equal(Vector3.Zero, body.Velocity);

        sim.Seconds(2f);
        body.Velocity = new Vector3(0f, -20f, 0f); // ignored while frozen
        body.AddImpulse(new Vector3(0f, -100f, 0f));
        sim.Frames(10);
        // Compared exactly, since a held body must not drift at all, even by a rounding error.
        Assert.Equal(heldAt, crate.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);

        body.IsScriptMoved = false;
        sim.Frames(20);
        Assert.True(crate.Position.Y < heldAt.Y - 0.3f);
        Assert.True(body.Velocity.Y < -1f);
    }

    [Fact]
    public void A_pose_set_by_a_script_moves_the_body_and_keeps_its_velocity()
    {
        using var sim = new PhysicsSim(s =>
        {
            PhysicsSim.Ground(s);
            PhysicsSim.Crate(s, "Crate", new Vector3(0f, 0.5f, 0f));
        });
        var crate = sim.Scene.FindObject("Crate")!;
        var body = crate.Get<PhysicsBody>()!;
        // These frames let the body be simulated at its first place, so the new pose has to
        // override a state the physics already has.
        sim.Frames(5);

        crate.Position = new Vector3(30f, 10f, 0f);
        crate.RotationDegrees = new Vector3(0f, 90f, 0f);
        body.Velocity = new Vector3(2f, 0f, 0f);
        // One frame at 2 m/s moves the crate 2 / 60 = 0.033 m, which is why X may lie a little
        // past 30.
        sim.Frames(1);

        Assert.InRange(crate.Position.X, 30f, 30.1f);
        Assert.InRange(crate.Position.Y, 9.9f, 10f);
        Assert.InRange(crate.RotationDegrees.Y, 89.9f, 90.1f);
        Assert.InRange(body.Velocity.X, 1.9f, 2.1f);
        // The ray checks that the collision shape moved along with the object.
        Assert.True(sim.Physics.Raycast(new Vector3(30f, 20f, 0f), -Vector3.UnitY, 30f, out var hit));
        Assert.Same(crate, hit.Object);
    }

    [Fact]
    public void Forces_at_a_point_push_and_turn_and_freeze_rotation_keeps_it_straight()
    {
        using var sim = new PhysicsSim(s =>
        {
            // Without gravity the pushes are the only thing that changes the speed.
            s.Physics.Gravity = Vector3.Zero;
            PhysicsSim.Crate(s, "Free", new Vector3(0f, 0f, 0f), mass: 2f);
            PhysicsSim.Crate(s, "Frozen", new Vector3(10f, 0f, 0f), mass: 2f).Get<PhysicsBody>()!.LockRotation = true;
        });
        var free = sim.Scene.FindObject("Free")!.Get<PhysicsBody>()!;
        var frozen = sim.Scene.FindObject("Frozen")!.Get<PhysicsBody>()!;

        // 60 steps of 4 N at the box's edge: Δv = 4 · 1 s / 2 kg = 2 m/s, plus a spin about y.
        for (var i = 0; i < 60; i++)
        {
            // A push lasts for one step, so it is repeated before each frame. The offset is in
            // world axes and does not turn with the box, so the lever arm stays 0.5 m along x and
            // the turning force 0.5 · 4 = 2 N·m about y.
            free.PushAt(new Vector3(0f, 0f, 4f), free.WorldCenterOfMass + new Vector3(0.5f, 0f, 0f));
            frozen.PushAt(new Vector3(0f, 0f, 4f), frozen.WorldCenterOfMass + new Vector3(0.5f, 0f, 0f));
            sim.Frames(1);
        }

        Assert.InRange(free.Velocity.Z, 1.9f, 2.1f);
        Assert.InRange(frozen.Velocity.Z, 1.9f, 2.1f);
        Assert.True(MathF.Abs(free.AngularVelocity.Y) > 1f, $"{free.AngularVelocity} {free.Object.Rotation}");
        Assert.Equal(0f, frozen.AngularVelocity.Length(), 3);
        var p = free.Object.Position + new Vector3(0.5f, 0f, 0f);
        // The velocity at a point is that of the centre of mass plus the spin crossed with the arm
        // to that point; only its z part is compared.
        Assert.Equal(Vector3.Dot(free.VelocityAt(p), Vector3.UnitZ),
            free.Velocity.Z + Vector3.Cross(free.AngularVelocity, p - free.WorldCenterOfMass).Z, 3);
    }

    [Fact]
    public void Drag_slows_a_body_at_the_rate_we_set_and_none_without_it()
    {
        using var sim = new PhysicsSim(s =>
        {
            s.Physics.Gravity = Vector3.Zero;
            PhysicsSim.Crate(s, "Plain", new Vector3(0f, 0f, 0f)).Get<PhysicsBody>()!.Velocity = new Vector3(10f, 0f, 0f);
            // Ten metres above the other crate, so the two fly side by side and cannot touch.
            var dragged = PhysicsSim.Crate(s, "Dragged", new Vector3(0f, 10f, 0f)).Get<PhysicsBody>()!;
            dragged.LinearDrag = 1f;
            dragged.Velocity = new Vector3(10f, 0f, 0f);
        });
        // 60 steps at a drag of 1 leave the dragged crate 10 · 0.3715 = 3.7 m/s, the middle of the
        // range below.
        sim.Seconds(1f);
        Assert.Equal(10f, sim.Scene.FindObject("Plain")!.Get<PhysicsBody>()!.Velocity.X, 3);
        // (1 / (1 + 1/60))^60 ≈ 0.3715
        Assert.InRange(sim.Scene.FindObject("Dragged")!.Get<PhysicsBody>()!.Velocity.X, 3.6f, 3.8f);
    }

    [Fact]
    public void Centre_of_mass_offset_moves_the_balance_point_not_the_object()
    {
        using var sim = new PhysicsSim(s =>
        {
            PhysicsSim.Ground(s);
            // A long plank resting on a narrow post under its right end: it tips onto the post side only if the
            // centre of mass lies past the post.
            var post = s.CreateObject("Post");
            // The post reaches from 1.4 to 1.6 in x and up to 1 in y, and the plank's underside is
            // at 1.1 - 0.1 = 1, so it starts out just resting on the post.
            post.Position = new Vector3(1.5f, 0.5f, 0f);
            post.Add(new BoxVolume { Size = new Vector3(0.2f, 1f, 1f) });
            var plank = s.CreateObject("Plank");
            plank.Position = new Vector3(0f, 1.1f, 0f);
            // The offset puts the balance point at x = 1.9, beyond the post's far edge at 1.6.
            // With no offset it would be at 0, and the left end would go down.
            plank.Add(new PhysicsBody { Mass = 5f, CenterOfMass = new Vector3(1.9f, 0f, 0f) });
            plank.Add(new BoxVolume { Size = new Vector3(4f, 0.2f, 0.5f) });
        });
        var plank = sim.Scene.FindObject("Plank")!;
        // Checked before any step: the offset alone must not shift the object.
        Assert.Equal(new Vector3(0f, 1.1f, 0f), plank.Position);
        // The left end starts at a height of 1.1, so ending above 1.3 takes a real tip towards the
        // right.
        sim.Seconds(2f);
        // Centre of mass past the post: the left end rises instead of falling.
        Assert.True(plank.ToWorldPoint(new Vector3(-2f, 0f, 0f)).Y > 1.3f);
    }

    [Fact]
    public void Loading_another_scene_frees_the_old_world_and_the_new_one_starts_empty()
    {
        using var sim = new PhysicsSim(s =>
        {
            PhysicsSim.Ground(s);
            PhysicsSim.Crate(s, "Crate", new Vector3(0f, 2f, 0f));
        });
        sim.Runtime.Scenes.Register("Other", s => PhysicsSim.Crate(s, "Lonely", new Vector3(0f, 5f, 0f)));
        sim.Frames(10);
        // Kept here because sim.Physics gives the new scene's world after the switch.
        var old = sim.Physics;

        sim.Runtime.Scenes.Load("Other");
        sim.Frames(61); // switches at the end of the first frame, then 1 s of free fall

        // This ray would have crossed both the crate and the ground; the freed world must answer
        // that it hit nothing, without throwing.
        Assert.False(old.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, out _));
        // Only Lonely counts, so neither the old crate nor the ground was carried into the new
        // world.
        Assert.Equal(1, sim.Physics.BodyCount);
        Assert.True(sim.Scene.FindObject("Lonely")!.Position.Y < 1f, "falls with no ground");
        Assert.Equal(0, sim.Runtime.ExceptionCount);
    }
}
