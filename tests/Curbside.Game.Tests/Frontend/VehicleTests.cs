/*
 * Drives the garage's vehicles on a flat ground with fixed inputs and checks what comes out:
 * speed, heading, tilt and paint. Drive builds a new world for one vehicle, gives it throttle and
 * then a turn, and hands back the world along with the result. The caller must dispose that world,
 * and needs it alive for as long as it reads the vehicle.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Physics;
using Curbside.Game.Content;
using Curbside.Game.Driving;
using Curbside.Game.Frontend;

namespace Curbside.Game.Tests.Frontend;

/// <summary>Every vehicle of the garage drives with the same driving layer, and each drives differently.</summary>
public class VehicleTests
{
    /// <summary>
    /// Taken from the list's length, so a vehicle added to the garage is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<int> Each => [.. Enumerable.Range(0, Vehicles.All.Length)];

    /// <summary>Full throttle for 4 s, then a hard turn for 3 s; returns the speed after the straight (mph) and the
    /// vehicle at the end.</summary>
    private static (float Speed, SceneObject Vehicle, FrontWorld World) Drive(int index)
    {
        SceneObject vehicle = null!;
        var w = FrontWorld.Create(("Flat", s =>
        {
            var ground = s.CreateObject("Ground");
            // The box is 1 high and centred at -0.5, so its top lies at 0, just under the spawn
            // height of 0.05.
            ground.Position = new Vector3(0f, -0.5f, 0f);
            ground.Add(new BoxVolume { Size = new Vector3(600f, 1f, 600f) });
            vehicle = s.Spawn(Vehicles.Driving()[index], new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        }));
        var car = vehicle.Get<CarController>()!;
        for (var i = 0; i < 240; i++)
        {
            // The input is given again before each frame, 240 frames for 4 s at 60 a second.
            car.Move(0f, 1f, 0f, 0f, false);
            w.Frames(1);
        }
        // Read before the turn, which would change the speed.
        var speed = car.CurrentSpeed;
        for (var i = 0; i < 180; i++)
        {
            car.Move(1f, 0.6f, 0f, 0f, false);
            w.Frames(1);
        }
        return (speed, vehicle, w);
    }

    [Theory]
    [MemberData(nameof(Each))]
    public void Each_vehicle_pulls_away_turns_and_stays_on_its_wheels(int index)
    {
        var (speed, vehicle, w) = Drive(index);
        using (w)
        {
            Assert.InRange(speed, 15f, Vehicles.All[index].Tuning.TopSpeed + 1f);
            // Up.Y is the cosine of the tilt, so 0.8 allows about 37 degrees.
            Assert.True(vehicle.Up.Y > 0.8f, $"{vehicle.Name} ended up tilted ({vehicle.Up})");
            Assert.True(MathF.Abs(vehicle.RotationDegrees.Y - 0f) > 20f, $"{vehicle.Name} did not turn");
            Assert.Equal(0, w.Runtime.ExceptionCount);
            // The paint loader reaches the shell, the panels and the roof.
            var paint = vehicle.Get<ColorLoader>()!;
            Assert.NotNull(paint.myrend2);
            Assert.NotNull(paint.chatrend);
        }
    }

    /// <summary>
    /// Speeds are compared in whole mph, so 39.8 and 40.2 would count as equal and fail. The first
    /// vehicle is free.
    /// </summary>
    [Fact]
    public void The_vehicles_differ_in_price_and_pace()
    {
        Assert.Equal(Vehicles.All.Length, Vehicles.Prices.Distinct().Count());
        Assert.Equal(0, Vehicles.Prices[0]);
        var speeds = Enumerable.Range(0, Vehicles.All.Length).Select(i =>
        {
            var (speed, _, w) = Drive(i);
            w.Dispose();
            return MathF.Round(speed);
        }).ToArray();
        Assert.Equal(speeds.Length, speeds.Distinct().Count());
    }
}
