/*
 * Drives the truck and counts the live puffs, skid marks and sparks that its TruckEffects
 * component reports. The private Drive method feeds the controller directly, one Move before each
 * frame, so no driving screen is needed. Each test builds its own TruckWorld, adding a wall or
 * changing the ground's grip where the case asks for it.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Physics;
using Curbside.Game.Driving;

namespace Curbside.Game.Tests.Driving;

public class TruckEffectsTests
{
    /// <summary>
    /// Move is repeated before every frame so the inputs hold for the whole time. A call with 1/60
    /// s is exactly one frame, which the spark test uses to look at the count in between.
    /// </summary>
    private static void Drive(TruckWorld t, float seconds, float throttle, float handbrake = 0f, float steer = 0f)
    {
        for (var f = 0; f < seconds * 60f; f++)
        {
            t.Car.Move(steer, throttle, 0f, handbrake, false);
            t.Frames(1);
        }
    }

    [Fact]
    public void A_slide_marks_the_road_and_the_marks_fade_away_while_cruising_leaves_none()
    {
        using var t = new TruckWorld();
        var fx = t.Truck.Get<TruckEffects>()!;
        t.Seconds(0.5f);
        // Standing, the exhaust puffs; the pool never runs over.
        Assert.InRange(fx.LivePuffs, 1, TruckEffects.PuffCount);
        Drive(t, 4f, 1f);
        Assert.Equal(0, fx.LiveSkids);
        Assert.True(t.Body.Velocity.Length() > 8f);
        Assert.True(fx.LivePuffs > 3, "a stream of puffs on the throttle");
        // The handbrake locks the rear wheels: they slide and mark the asphalt.
        Drive(t, 1.5f, 0f, handbrake: 1f, steer: 0.4f);
        var marks = fx.LiveSkids;
        Assert.True(marks >= 4, $"{marks} skid marks");
        // Marks made at the start of this stretch need SkidSeconds to fade. The extra 4 s cover
        // those still being made while the truck slides to a stop.
        Drive(t, TruckEffects.SkidSeconds + 4f, 0f, handbrake: 1f);
        Assert.Equal(0, fx.LiveSkids);
        Assert.Equal(0, fx.LiveSparks);
    }

    [Theory]
    // Into a wall at speed, and nudging it.
    [InlineData(1f, true)]
    [InlineData(0.08f, false)]
    public void A_hard_strike_throws_sparks_that_fall_and_die(float throttle, bool sparks)
    {
        using var t = new TruckWorld(extra: s =>
        {
            var wall = s.CreateObject("Wall");
            wall.Position = new Vector3(0f, 1f, 40f);
            wall.Add(new BoxVolume { Size = new Vector3(20f, 2f, 1f) });
        });
        var fx = t.Truck.Get<TruckEffects>()!;
        var most = 0;
        // The nose meets the wall at z 39.5 - 2.65 = 36.85, so this loop ends a quarter of a metre
        // short of it. The limit of 1800 frames gives the gentle throttle 30 s to get there.
        for (var f = 0; f < 1800 && t.Truck.Position.Z < 36.6f; f++)
        {
            Drive(t, 1f / 60f, throttle);
            // Sparks are short-lived, so the highest count is kept; a look at the end alone could
            // miss them.
            most = Math.Max(most, fx.LiveSparks);
        }
        // Half a second more on the throttle takes the truck through the contact itself.
        for (var f = 0; f < 30; f++)
        {
            Drive(t, 1f / 60f, throttle);
            most = Math.Max(most, fx.LiveSparks);
        }
        // It got to the wall either way (its nose 2.65 m ahead of its middle, the wall's face at 39.5 m).
        Assert.True(t.Truck.Position.Z > 36.5f, $"stopped at {t.Truck.Position.Z:0.0}");
        Assert.Equal(sparks, most > 0);
        t.Seconds(1f);
        Assert.Equal(0, fx.LiveSparks);
    }

    [Fact]
    public void Wheels_on_grass_raise_dust_instead_of_marks()
    {
        // The extra step runs after the ground has been made and before any frame, so the truck is
        // on grass from the start.
        using var t = new TruckWorld(extra: s => s.FindObject("Ground")!.Get<BoxVolume>()!.Grip = Surfaces.Grass);
        var fx = t.Truck.Get<TruckEffects>()!;
        t.Seconds(0.5f);
        // The exhaust puffs as well, so dust is shown by a rise over the idle count, not by puffs
        // being there.
        var idle = fx.LivePuffs;
        Drive(t, 3f, 1f);
        Drive(t, 1f, 0f, handbrake: 1f, steer: 0.5f);
        Assert.Equal(0, fx.LiveSkids);
        Assert.True(fx.LivePuffs > idle + 4, $"{fx.LivePuffs} puffs, {idle} at idle");
    }
}
