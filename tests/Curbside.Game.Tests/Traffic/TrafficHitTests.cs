using System.Numerics;
using Curbside.Game.Ride;
using Curbside.Game.Streets;
using Curbside.Game.Tests.Ride;
using Curbside.Game.Traffic;

namespace Curbside.Game.Tests.Traffic;

public sealed class TrafficHitTests
{
    private static readonly Vector3 Start = RideWorld.BlockCenter('B') + new Vector3(0f, 0f, 35f);

    [Fact]
    public void The_truck_striking_a_car_costs_what_an_obstacle_costs_and_the_car_stands_with_hazards_then_drives_on()
    {
        TrafficSystem traffic = null!;
        using var w = RideWorld.Create(Start, new RideTuning { DamagePerHit = 5f }, extra: kit =>
        {
            // One east-bound lane through the truck's spot.
            var graph = new StreetGraph();
            var a = graph.Crossing(new Vector2(Start.X - 30f, Start.Z));
            var b = graph.Crossing(new Vector2(Start.X + 300f, Start.Z));
            graph.AddRoad(a, b, 0.1f, oneWay: true);
            traffic = TrafficTown.AddTo(kit.Scene, graph, [], [], 9f, TrafficDensity.Light, TrafficTuning.Town with { Cars = [0, 1, 1, 1] }).Traffic;
        }).Settled();
        traffic.Truck = w.Truck;
        // The one car stands 10 m ahead of the truck.
        traffic.Place(0, lane: 0, along: 40f);
        var car = () => traffic.Cars[0];
        var hazards = car().Hazards!;

        w.TruckBody.Velocity = new Vector3(12f, 0f, 0f);
        w.StepUntil(() => w.Ride.RemaingDamage < 100f, 2f, "the hit");
        w.Park(Start);
        w.Seconds(0.2f);
        Assert.Equal(95f, w.Ride.RemaingDamage);
        Assert.Equal(1, traffic.Hits);
        Assert.Equal(0f, car().Speed);

        // Standing: the hazard lights blink.
        var seenOn = false;
        var seenOff = false;
        for (var i = 0; i < 150; i++)
        {
            w.Runtime.StepFrames(1);
            seenOn |= hazards.IsOn;
            seenOff |= !hazards.IsOn;
            Assert.Equal(0f, car().Speed);
        }
        Assert.True(seenOn && seenOff, "the hazard lights did not blink");

        w.Seconds(3f);
        Assert.True(car().Speed > 0.5f, "the car did not drive on");
        Assert.False(hazards.IsOn);
        Assert.Equal(95f, w.Ride.RemaingDamage);
    }
}

public sealed class TrafficSettingTests
{
    [Fact]
    public void The_density_chosen_in_settings_fills_the_next_ride_and_the_command_line_overrides_it()
    {
        using var w = Curbside.Game.Tests.Frontend.FrontWorld.Game(Curbside.Game.Scenes.MenuScene.Name);
        w.Frames(2);
        var d = w.Find<Curbside.Game.Frontend.DesktopSettings>();
        Assert.Equal((int)TrafficDensities.Default, d.Traffic!.Selection.Selected);
        d.Traffic.Selection.Select((int)TrafficDensity.Busy);
        Assert.Equal(3, w.Store.ReadInt(Curbside.Game.Common.StoreKeys.TrafficDensity));

        w.Runtime.Scenes.LoadNow(Curbside.Game.Scenes.RideCity.Name);
        w.Frames(2);
        Assert.Equal(TrafficTuning.Town.Cars[3], w.Find<TrafficSystem>().CarCount);

        w.Runtime.Services.Set(new TrafficRequest { Density = TrafficDensity.Light });
        w.Runtime.Scenes.LoadNow(Curbside.Game.Scenes.RideCity.Name);
        w.Frames(2);
        Assert.Equal(TrafficTuning.Town.Cars[1], w.Find<TrafficSystem>().CarCount);
    }
}
