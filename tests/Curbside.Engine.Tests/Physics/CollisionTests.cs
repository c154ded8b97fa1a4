/*
 * Two tests crash or rest crates and then read the ContactLog on each side to see which collision
 * calls arrived. Each scene is built inside the PhysicsSim callback, with velocities and logs in
 * place before the first step. The sim is then stepped past the impact, and objects are looked up
 * by name to reach their logs. Expected values come from the geometry and free-fall arithmetic, so
 * moving a crate or wall means recomputing them.
 */
using System.Numerics;
using Curbside.Engine.Physics;

namespace Curbside.Engine.Tests.Physics;

public class CollisionTests
{
    // A crate flies at a wall (static) or at another crate; each side hears the hit once, from the other, with the
    // closing speed before the impact.
    [Theory]
    [InlineData(false, 8f)]
    [InlineData(false, 15f)]
    [InlineData(true, 6f)]
    public void Both_sides_hear_a_hit_with_the_closing_speed_from_before_the_impact(bool twoBodies, float speed)
    {
        using var sim = new PhysicsSim(s =>
        {
            // Without gravity the crate keeps its height and speed until impact, so the closing
            // speed is known exactly.
            s.Physics.Gravity = Vector3.Zero;
            var a = PhysicsSim.Crate(s, "Truck", new Vector3(0f, 1f, 0f));
            a.Add(new ContactLog());
            a.Get<PhysicsBody>()!.Velocity = new Vector3(0f, 0f, speed);
            if (twoBodies)
            {
                var b = PhysicsSim.Crate(s, "Obstacle", new Vector3(0f, 1f, 4f));
                b.Get<PhysicsBody>()!.Velocity = new Vector3(0f, 0f, -speed);
                b.Add(new ContactLog());
            }
            else
            {
                var wall = s.CreateObject("Obstacle");
                wall.Position = new Vector3(0f, 1f, 6f);
                wall.Add(new BoxVolume { Size = new Vector3(4f, 4f, 1f) });
                wall.Add(new ContactLog());
            }
        });
        var truck = sim.Scene.FindObject("Truck")!.Get<ContactLog>()!;
        var obstacle = sim.Scene.FindObject("Obstacle")!.Get<ContactLog>()!;

        sim.Seconds(1.5f);

        // Two crates at 6 m/s head on close at 12 m/s; a wall adds nothing to the crate's own
        // speed.
        var closing = twoBodies ? 2f * speed : speed;
        var onTruck = Assert.Single(truck.Collisions);
        var onObstacle = Assert.Single(obstacle.Collisions);
        Assert.Equal("Obstacle", onTruck.Other.Name);
        Assert.Equal("Truck", onObstacle.Other.Name);
        Assert.Equal(closing, onTruck.RelativeSpeed, closing * 0.03f);
        Assert.Equal(onTruck.RelativeSpeed, onObstacle.RelativeSpeed);
        // Normals point from the other side toward the receiver.
        Assert.True(onTruck.Normal.Z < -0.99f);
        Assert.True(onObstacle.Normal.Z > 0.99f);
        // Equal crates starting at z 0 and 4 meet halfway at z = 2, while the wall centred at 6
        // and 1 m deep has its near face at 5.5.
        Assert.InRange(onTruck.Point.Z, twoBodies ? 1.4f : 5.4f, twoBodies ? 2.6f : 6f);
        Assert.True(sim.Scene.FindObject("Truck")!.Get<PhysicsBody>()!.Velocity.Z < speed * 0.5f, "the hit stopped it");
    }

    [Fact]
    public void Resting_contact_is_one_begin_and_a_kinematic_body_on_static_ground_is_none()
    {
        using var sim = new PhysicsSim(s =>
        {
            PhysicsSim.Ground(s).Add(new ContactLog());
            PhysicsSim.Crate(s, "Crate", new Vector3(0f, 2f, 0f)).Add(new ContactLog());
            // Its centre at y 0.5 puts the bottom face exactly on the ground, so it touches from
            // the start without falling.
            var frozen = PhysicsSim.Crate(s, "Frozen", new Vector3(5f, 0.5f, 0f));
            frozen.Get<PhysicsBody>()!.IsScriptMoved = true;
        });
        sim.Seconds(3f);
        var ground = sim.Scene.FindObject("Ground")!.Get<ContactLog>()!;
        // A single entry covers both claims: three seconds of rest add no second hit, and the
        // frozen crate adds none.
        var hit = Assert.Single(ground.Collisions);
        Assert.Equal("Crate", hit.Other.Name);
        // The centre falls from y 2 to 0.5, so v = √(2 · 9.81 · 1.5), about 5.4 m/s.
        Assert.Equal(MathF.Sqrt(2f * 9.81f * 1.5f), hit.RelativeSpeed, 0.3f);
    }
}
