/*
 * Checks the component that rights a tipped truck. By itself it looks at the roll in the first
 * frame and then every five seconds, levels a truck that has rolled too far and logs a line when
 * it does. A direct call to ResetcarPostion lifts and levels the truck without that line. The
 * helper builds a bare object with no physics body, so gravity cannot disturb the positions
 * compared here.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Driving;

namespace Curbside.Game.Tests.Driving;

public class RecoveryTests
{
    private static (TestWorld World, SceneObject Truck) Truck(Vector3 angles)
    {
        SceneObject truck = null!;
        var world = new TestWorld(s =>
        {
            truck = s.CreateObject("Truck", tag: "Player");
            truck.Position = new Vector3(3f, 1f, -2f);
            truck.RotationDegrees = angles;
            truck.Add<setZaxisRotaion>();
        });
        return (world, truck);
    }

    [Theory]
    [InlineData(30f, false)]
    [InlineData(-30f, false)]
    [InlineData(90f, true)]
    [InlineData(-90f, true)]
    [InlineData(180f, true)]
    public void Upright_check_levels_only_a_roll_beyond_45_degrees(float roll, bool corrected)
    {
        var (world, truck) = Truck(new Vector3(10f, 70f, roll));
        using var _ = world;
        world.Frames(1);
        var e = truck.RotationDegrees;
        // Angles read back from 0 to 360, so an untouched roll of -30 is expected as 330.
        Assert.Equal(corrected ? 0f : Euler.Wrap360(roll), e.Z, 0.01f);
        if (corrected)
        {
            // Only the roll may be cleared: pitch and heading have to survive the correction.
            Assert.Equal(10f, e.X, 0.01f);
            Assert.Equal(70f, e.Y, 0.01f);
        }
        Assert.Equal(new Vector3(3f, 1f, -2f), truck.Position);
        Assert.Equal(corrected ? 1 : 0, world.Log.Count("Seda kr dy gardi ko"));
    }

    [Fact]
    public void Upright_check_repeats_every_five_seconds()
    {
        var (world, truck) = Truck(Vector3.Zero);
        using var _ = world;
        world.Frames(1);
        // The first check has already passed on a level truck, so this roll waits for the next
        // one: still 90 at 4.9 seconds, gone at 5.1.
        truck.RotationDegrees = new Vector3(0f, 0f, 90f);
        world.Seconds(4.9f);
        Assert.Equal(90f, truck.RotationDegrees.Z, 0.01f);
        world.Seconds(0.2f);
        Assert.Equal(0f, truck.RotationDegrees.Z, 0.01f);
        Assert.Equal(1, world.Log.Count("Seda kr dy gardi ko"));
    }

    [Fact]
    public void Reset_lifts_five_units_and_levels_keeping_heading()
    {
        var (world, truck) = Truck(new Vector3(0f, 120f, 20f));
        using var _ = world;
        world.Frames(1);
        world.Scene.FindByType<setZaxisRotaion>()!.ResetcarPostion();
        Assert.Equal(new Vector3(3f, 6f, -2f), truck.Position);
        Assert.Equal(120f, truck.RotationDegrees.Y, 0.01f);
        Assert.Equal(0f, truck.RotationDegrees.Z, 0.01f);
        // A roll of 20 degrees is too small for the repeated check, so the levelling came from the
        // reset itself, and the missing log line confirms it.
        Assert.Equal(0, world.Log.Count("Seda kr dy gardi ko"));
    }
}
