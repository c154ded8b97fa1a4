/*
 * Drives a NavigationAgent through a TestWorld, with and without a box-shaped NavigationObstacle,
 * and judges it by where it ends up. Each test builds its scene in the world's constructor, sets a
 * destination and runs 600 frames, far more than the direct walk of about 8 m at 2 m/s needs, so
 * an agent still short of its target is stuck, not late.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Common;

namespace Curbside.Game.Tests.Common;

public class NavigationAgentTests
{
    [Theory]
    // Straight across open ground.
    [InlineData(false, 0f)]
    // Around a truck-sized box parked square across the way, and one turned 30 degrees.
    [InlineData(true, 0f)]
    [InlineData(true, 30f)]
    public void Walker_reaches_the_target_and_stops_without_crossing_the_box(bool obstacle, float yaw)
    {
        NavigationAgent agent = null!;
        SceneObject truck = null!;
        using var world = new TestWorld(scene =>
        {
            if (obstacle)
            {
                truck = scene.CreateObject("Truck");
                truck.Rotation = Euler.FromDegrees(0f, yaw, 0f);
                truck.Add(new NavigationObstacle { Size = new Vector3(2f, 2f, 5f) });
            }
            var walker = scene.CreateObject("Walker");
            walker.Position = new Vector3(-4f, 0f, 0.3f);
            agent = walker.Add(new NavigationAgent { Speed = 2f, StoppingDistance = 0.3f, Radius = 0.3f });
        });
        var target = new Vector3(4f, 0f, -0.2f);
        agent.SetDestination(target);

        var insideFrames = 0;
        for (var i = 0; i < 60 * 10; i++)
        {
            world.Frames(1);
            if (obstacle)
            {
                // Taking the walker into the truck's own axes lets one test against half the box
                // size (1 by 2.5) serve both yaws. It looks at the walker's centre only, not its
                // radius.
                var local = truck.ToLocalPoint(agent.Object.Position);
                if (MathF.Abs(local.X) < 1f && MathF.Abs(local.Z) < 2.5f) insideFrames++;
            }
        }

        var left = Vector2.Distance(new Vector2(agent.Object.Position.X, agent.Object.Position.Z), new Vector2(target.X, target.Z));
        Assert.InRange(left, 0f, 0.3f + 0.05f);
        // Being near is not enough: an agent still pushing towards the target would pass the
        // distance check but keep a velocity here.
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        Assert.Equal(0, insideFrames);
    }

    [Fact]
    public void Target_at_the_side_of_the_box_is_reached_from_the_far_side()
    {
        NavigationAgent agent = null!;
        using var world = new TestWorld(scene =>
        {
            scene.CreateObject("Truck").Add(new NavigationObstacle { Size = new Vector3(2f, 2f, 5f) });
            var walker = scene.CreateObject("Walker");
            walker.Position = new Vector3(-5f, 0f, 1f);
            agent = walker.Add(new NavigationAgent { Speed = 2f, StoppingDistance = 0.3f, Radius = 0.3f });
        });
        // A loading point touching the truck's right side.
        var target = new Vector3(1.1f, 0f, 0f);
        agent.SetDestination(target);
        world.Frames(60 * 10);

        var p = agent.Object.Position;
        // The distance check alone would accept x = 0.7, which is inside the box; this rules that
        // out. The target is only 0.1 m off the face at x = 1, so a walker keeping its 0.3 m
        // radius clear stands near x = 1.3, which the 0.5 m allowance covers.
        Assert.True(p.X > 1f, $"walker ended at {p}");
        Assert.InRange(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(target.X, target.Z)), 0f, 0.5f);
    }
}
