/*
 * Checks that the truck takes fuel from the ride controller once per frame, by the operation that
 * fits its speed. The test first measures what one call of each operation takes, then expects ten
 * frames of steady driving to take ten times that amount.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Driving;
using Curbside.Game.Ride;

namespace Curbside.Game.Tests.Driving;

public class FuelDispatchTests
{
    /// <summary>
    /// Band 0 means that no operation runs. Exactly 10 and exactly 40 fall between the bands and
    /// drain nothing, while 41 is already in band 3.
    /// </summary>
    [Theory]
    [InlineData(1f, 0)]
    [InlineData(5f, 1)]
    [InlineData(10f, 0)]
    [InlineData(20f, 2)]
    [InlineData(40f, 0)]
    [InlineData(41f, 3)]
    public void Each_frame_drains_the_ride_controllers_fuel_by_speed_band(float speed, int band)
    {
        GameManager_Zandrel ride = null!;
        // Floating without gravity or ground, the truck keeps its speed exactly.
        using var t = new TruckWorld(extra: s =>
        {
            s.FindObject("Ground")!.Destroy();
            s.Physics.Gravity = Vector3.Zero;
            ride = new RideSceneBuilder(s, new RideTuning { StartFuel = 100000f, TotalFuel = 100000f, LowSpeedRate = 1f, MediumSpeedRate = 10f, HighSpeedRate = 100f }).Controller;
        });
        t.Frames(1);
        t.Body.LinearDrag = 0f;
        t.Body.Velocity = new Vector3(0f, 0f, speed);

        // What one call of each band's operation takes, measured on the controller itself.
        var perCall = new float[4];
        Action[] ops = [() => { }, ride.FuelConception_InLowspeed, ride.FuelConception_InMediumSpeed, ride.FuelConception_InHeighSpeed];
        // Starting at 1 leaves perCall[0] at 0, the expected drain for band 0.
        for (var b = 1; b < 4; b++)
        {
            var before = ride.RemaingFuel;
            ops[b]();
            perCall[b] = before - ride.RemaingFuel;
        }

        t.Frames(1);
        // The starting fuel is read after the measuring calls, so what they took does not count.
        var start = ride.RemaingFuel;
        t.Frames(10);
        Assert.Equal(10f * perCall[band], start - ride.RemaingFuel, 0.01f);
    }
}
