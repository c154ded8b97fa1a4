/*
 * Checks how the traffic meets the player's truck: what a collision costs and does to the car,
 * which cars hold a solid box near the truck, and how many cars a ride gets. The collision tests
 * share one street builder, which lays an east-bound lane through the truck's start, so that
 * driving along x meets the lane's single car. They place the car first, then give the truck a
 * velocity and step the world until the damage drops. The tests for box sharing and car count
 * build worlds of their own.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Ride;
using Curbside.Game.Streets;
using Curbside.Game.Tests.Ride;
using Curbside.Game.Traffic;

namespace Curbside.Game.Tests.Traffic;

public sealed class TrafficHitTests
{
    private static readonly Vector3 Start = RideWorld.BlockCenter('B') + new Vector3(0f, 0f, 35f);

    /// <summary>The truck on one east-bound lane with one town car on it; a hit costs 5.</summary>
    internal static RideWorld OneCarStreet(out TrafficSystem traffic, float? hitStandSeconds = null)
    {
        TrafficSystem made = null!;
        var w = RideWorld.Create(Start, new RideTuning { DamagePerHit = 5f }, extra: kit =>
        {
            var graph = new StreetGraph();
            // The lane starts 30 m west of the truck, so the truck stands at along 30: a car
            // placed at along 40 is 10 m ahead of it.
            var a = graph.Crossing(new Vector2(Start.X - 30f, Start.Z));
            var b = graph.Crossing(new Vector2(Start.X + 300f, Start.Z));
            graph.AddRoad(a, b, 0.1f, oneWay: true);
            // Cars is indexed by density, so Light reads entry 1 and the street gets one car.
            made = TrafficTown.AddTo(kit.Scene, graph, [], [], 9f, TrafficDensity.Light,
                TrafficTuning.Town with { Cars = [0, 1, 1, 1], HitStandSeconds = hitStandSeconds ?? TrafficTuning.Town.HitStandSeconds }).Traffic;
        }).Settled();
        // The truck comes out of Create, which has already run the callback that builds the
        // traffic, so the two can only be joined here, before a caller steps the world.
        made.Truck = w.Truck;
        traffic = made;
        return w;
    }

    [Fact]
    public void The_truck_striking_a_car_costs_what_an_obstacle_costs_and_the_car_stands_with_hazards_then_drives_on()
    {
        using var w = OneCarStreet(out var traffic);
        // The one car stands 10 m ahead of the truck.
        traffic.Place(0, lane: 0, along: 40f);
        var car = () => traffic.Cars[0];
        var hazards = car().Hazards!;

        w.TruckBody.Velocity = new Vector3(12f, 0f, 0f);
        w.StepUntil(() => w.Ride.RemaingDamage < 100f, 2f, "the hit");
        w.Park(Start);
        w.Seconds(0.2f);
        // 100 less one DamagePerHit of 5: the contact is charged once, not once for each frame it
        // lasts.
        Assert.Equal(95f, w.Ride.RemaingDamage);
        Assert.Equal(1, traffic.Hits);
        Assert.Equal(0f, car().Speed);

        // Standing: the hazard lights blink.
        var seenOn = false;
        var seenOff = false;
        // 150 frames are 2.5 s, so with the 0.2 s above the car has to stand for at least 2.7 s;
        // the 3 s after the loop must then outlast the stand and leave time to pull away.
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

public sealed class TrafficBodyTests
{
    private static readonly Vector3 Start = RideWorld.BlockCenter('B') + new Vector3(0f, 0f, 35f);

    [Fact]
    public void A_car_far_from_the_truck_holds_no_solid_box_yet_the_truck_driven_at_it_strikes_it()
    {
        using var w = TrafficHitTests.OneCarStreet(out var traffic, hitStandSeconds: 1000f);
        // Standing 170 m down the street from the truck.
        traffic.Place(0, lane: 0, along: 200f);
        // This raises the hit count and stands the car for 1000 s without costing the truck
        // anything, which is why the test ends with two hits but only 5 damage.
        traffic.Hit(0);
        w.Seconds(0.5f);
        Assert.Null(traffic.Bodies!.BodyOf(0));

        // From 9 m behind its back, the truck slides into it.
        var car = traffic.Cars[0];
        w.Park(new Vector3(car.Position.X - car.HalfLength - 1f - 9f, Start.Y, Start.Z));
        w.Runtime.StepFrames(1);
        // A parked truck at this distance does not yet earn the car a box. The box has to arrive
        // during the approach, or the truck would find nothing solid to strike.
        Assert.Null(traffic.Bodies.BodyOf(0));
        w.TruckBody.Velocity = new Vector3(12f, 0f, 0f);
        w.StepUntil(() => w.Ride.RemaingDamage < 100f, 3f, "the hit");
        Assert.NotNull(traffic.Bodies.BodyOf(0));
        Assert.Equal(95f, w.Ride.RemaingDamage);
        Assert.Equal(2, traffic.Hits);

        // Back where it came from, the car gives its box back.
        w.Park(Start);
        w.Runtime.StepFrames(2);
        Assert.Null(traffic.Bodies.BodyOf(0));
        Assert.Equal(0, traffic.Bodies.Held);
    }

    [Fact]
    public void With_more_cars_of_a_kind_round_the_truck_than_boxes_the_nearest_hold_them()
    {
        var count = TrafficBodies.PerKind + 4;
        TrafficBodies bodies = null!;
        SceneObject truck = null!;
        using var w = new TestWorld(s =>
        {
            truck = s.CreateObject("Truck");
            var traffic = s.CreateObject("Traffic").Add(new TrafficSystem());
            bodies = new TrafficBodies(new int[count], 1, (_, _, _) =>
            {
                var box = s.CreateObject("Box");
                return (box, box.Add(new TrafficCar { Traffic = traffic }));
            });
        });
        // In a row beside the truck, each a little farther than the one before, all within reach.
        var cars = new TrafficSystem.Car[count];
        for (var i = 0; i < count; i++)
            cars[i] = new TrafficSystem.Car { Lane = 0, Position = new Vector2(1f + 0.5f * i, 0f), Heading = Vector2.UnitY, HalfLength = 2f, HalfWidth = 0.9f };
        var half = new Vector2(2.7f, 1.05f);
        bodies.Follow(cars, truck, half);
        // The cars stand 1 m, 1.5 m, 2 m and so on from the truck, so index order is distance
        // order: indices below PerKind hold a box and the last four go without.
        for (var i = 0; i < count; i++) Assert.Equal(i < TrafficBodies.PerKind, bodies.BodyOf(i) is not null);
        var box = bodies.BodyOf(0)!;
        Assert.Equal(new Vector3(1f, 0f, 0f), box.Position);

        // The nearest drives off: the next one waiting takes its box.
        cars[0].Position = new Vector2(80f, 0f);
        bodies.Follow(cars, truck, half);
        Assert.Null(bodies.BodyOf(0));
        Assert.NotNull(bodies.BodyOf(TrafficBodies.PerKind));
        // One coming nearer than those holding one takes the box of the farthest.
        cars[count - 1].Position = new Vector2(0.5f, 0f);
        bodies.Follow(cars, truck, half);
        Assert.NotNull(bodies.BodyOf(count - 1));
        // After the first swap this car was the farthest holder, so it gives way, and the number
        // of boxes in use stays at PerKind.
        Assert.Null(bodies.BodyOf(TrafficBodies.PerKind));
        Assert.Equal(TrafficBodies.PerKind, bodies.Held);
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
        // The choice is stored as the enum's number, which is also the index into Cars read after
        // the ride loads.
        Assert.Equal(3, w.Store.ReadInt(Curbside.Game.Common.StoreKeys.TrafficDensity));

        w.Runtime.Scenes.LoadNow(Curbside.Game.Scenes.RideCity.Name);
        w.Frames(2);
        Assert.Equal(TrafficTuning.Town.Cars[3], w.Find<TrafficSystem>().CarCount);

        // The store still holds Busy here, so a count from entry 1 shows that the request wins
        // over the saved setting.
        w.Runtime.Services.Set(new TrafficRequest { Density = TrafficDensity.Light });
        w.Runtime.Scenes.LoadNow(Curbside.Game.Scenes.RideCity.Name);
        w.Frames(2);
        Assert.Equal(TrafficTuning.Town.Cars[1], w.Find<TrafficSystem>().CarCount);
    }
}
