using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Streets;
using Curbside.Game.Traffic;

namespace Curbside.Game.Tests.Traffic;

public sealed class TrafficTests
{
    /// <summary>A straight north-bound street through three crossings 300 m apart, the middle one lit.</summary>
    private static (TestWorld World, TrafficSystem Traffic) Street(int cars, TrafficTuning? tuning = null)
    {
        var graph = new StreetGraph();
        var a = graph.Crossing(new Vector2(0f, 0f));
        var b = graph.Crossing(new Vector2(0f, 300f));
        var c = graph.Crossing(new Vector2(0f, 600f));
        graph.AddRoad(a, b, 12f, oneWay: true);
        graph.AddRoad(b, c, 12f, oneWay: true);
        TrafficSystem traffic = null!;
        var world = new TestWorld(s =>
        {
            var t = tuning ?? TrafficTuning.Town;
            traffic = s.CreateObject("Traffic").Add(new TrafficSystem { Graph = graph, Tuning = t, Lights = new TrafficLights(graph, t, [b]) });
            traffic.Setup(cars, seed: 1);
        });
        return (world, traffic);
    }

    [Fact]
    public void A_car_closes_on_a_stopped_car_to_the_standstill_gap_without_touching_or_rocking()
    {
        var (world, traffic) = Street(2, TrafficTuning.Town with { HitStandSeconds = 1000f });
        using var _ = world;
        traffic.Place(0, lane: 0, along: 250f);
        traffic.Hit(0);
        traffic.Place(1, lane: 0, along: 20f, speed: 13.9f);
        var s0 = TrafficTuning.Town.StandstillGap;
        var least = float.MaxValue;
        var last = float.MaxValue;
        var rose = 0f;
        for (var i = 0; i < 60 * 60; i++)
        {
            world.Frames(1);
            var cars = traffic.Cars;
            var gap = cars[0].Along - cars[0].HalfLength - (cars[1].Along + cars[1].HalfLength);
            least = MathF.Min(least, gap);
            rose = MathF.Max(rose, gap - last);
            last = gap;
        }
        Assert.True(least > s0 - 0.25f, $"closest gap {least:0.00} m");
        Assert.InRange(last, s0 - 0.25f, s0 + 0.3f);
        Assert.True(rose <= 1e-4f, $"the gap opened again by {rose:0.0000} m: the follower rolled back");
        Assert.Equal(0f, traffic.Cars[1].Speed, 0.01f);
    }

    [Fact]
    public void A_car_stops_at_a_red_light_and_goes_on_green()
    {
        var (world, traffic) = Street(1);
        using var _ = world;
        var lights = traffic.Lights!;
        var t = TrafficTuning.Town;
        // Just after the north-bound lanes' amber: red until the cycle comes round.
        var redFrom = t.GreenSeconds + t.AmberSeconds;
        traffic.Time = redFrom + 0.1f;
        traffic.Place(0, lane: 0, along: 150f, speed: 13.9f);
        var stopLine = traffic.StopAlong(0);
        while (traffic.Time < lights.Cycle - 0.5f)
        {
            world.Frames(1);
            Assert.Equal(Signal.Red, lights.SignalFor(0));
            Assert.True(traffic.Cars[0].Along + traffic.Cars[0].HalfLength < stopLine, "ran the red light");
        }
        var front = traffic.Cars[0].Along + traffic.Cars[0].HalfLength;
        Assert.Equal(0f, traffic.Cars[0].Speed, 0.01f);
        Assert.InRange(stopLine - front, t.StandstillGap - 0.2f, t.StandstillGap + 0.5f);
        Assert.Equal(1, traffic.RedLightStops);

        world.Seconds(15f);
        Assert.Equal(1, traffic.Cars[0].Lane);
        Assert.True(traffic.Cars[0].Speed > 5f);
    }

    [Fact]
    public void At_an_unlit_crossing_cars_from_two_ways_take_turns_and_both_get_through()
    {
        // Two one-way streets meeting at an unlit crossing; a car on each arrives at the same moment.
        var graph = new StreetGraph();
        var c = graph.Crossing(Vector2.Zero);
        graph.AddRoad(graph.Crossing(new Vector2(-300f, 0f)), c, 12f, oneWay: true);
        graph.AddRoad(c, graph.Crossing(new Vector2(300f, 0f)), 12f, oneWay: true);
        graph.AddRoad(graph.Crossing(new Vector2(0f, -300f)), c, 12f, oneWay: true);
        graph.AddRoad(c, graph.Crossing(new Vector2(0f, 300f)), 12f, oneWay: true);
        TrafficSystem traffic = null!;
        using var world = new TestWorld(s =>
        {
            traffic = s.CreateObject("Traffic").Add(new TrafficSystem { Graph = graph });
            traffic.Setup(2, seed: 1);
        });
        traffic.Place(0, lane: 0, along: 250f, speed: 13.9f);
        traffic.Place(1, lane: 2, along: 250f, speed: 13.9f);
        bool Inside(int i) => traffic.Cars[i].Lane is 0 or 2 && traffic.Cars[i].Along > traffic.Cars[i].TurnAt;
        for (var f = 0; f < 60 * 40; f++)
        {
            world.Frames(1);
            Assert.False(Inside(0) && Inside(1), $"both cars in the crossing at {f / 60f:0.0} s");
        }
        Assert.True(traffic.Cars[0].Lane is 1 or 3 && traffic.Cars[1].Lane is 1 or 3, "a car is still waiting");
    }

    [Fact]
    public void Cars_appear_and_vanish_only_out_of_sight_and_never_in_a_zone()
    {
        // A grid of four by four crossings 150 m apart, two ways on every road.
        var graph = new StreetGraph();
        for (var x = 0; x < 4; x++)
            for (var z = 0; z < 4; z++)
            {
                var here = graph.Crossing(new Vector2(x * 150f, z * 150f));
                if (x > 0) graph.AddRoad(graph.Crossing(new Vector2((x - 1) * 150f, z * 150f)), here, 12f);
                if (z > 0) graph.AddRoad(graph.Crossing(new Vector2(x * 150f, (z - 1) * 150f)), here, 12f);
            }
        TrafficSystem traffic = null!;
        SceneObject truck = null!;
        using var world = new TestWorld(s =>
        {
            truck = s.CreateObject("Truck");
            truck.Position = new Vector3(3f, 0f, 75f);
            traffic = s.CreateObject("Traffic").Add(new TrafficSystem { Graph = graph, Truck = truck, Eye = truck });
            for (var lane = 0; lane < graph.Lanes.Count; lane += 3) traffic.AddNoStop(lane, 40f, 80f);
            traffic.Setup(30, seed: 3);
        });
        world.Frames(1);
        var before = new Vector2[traffic.CarCount];
        void Check(string when)
        {
            for (var i = 0; i < traffic.CarCount; i++)
            {
                var car = traffic.Cars[i];
                Assert.True(car.Lane >= 0, $"car {i} was not placed");
                var jumped = Vector2.Distance(before[i], car.Position) > 5f;
                if (when == "start" || jumped)
                {
                    Assert.False(traffic.InSight(car.Position), $"{when}: car {i} appeared in sight at {car.Position}");
                    Assert.False(traffic.InNoStop(car.Lane, car.Along, car.HalfLength), $"{when}: car {i} appeared in a zone");
                }
            }
        }
        Check("start");
        var moved = 0;
        // The truck drives off east along the bottom street; cars left far behind come back round it, unseen.
        for (var f = 0; f < 60 * 90; f++)
        {
            for (var i = 0; i < traffic.CarCount; i++) before[i] = traffic.Cars[i].Position;
            truck.Position += new Vector3(0.1f, 0f, 0f);
            world.Frames(1);
            for (var i = 0; i < traffic.CarCount; i++)
            {
                if (Vector2.Distance(before[i], traffic.Cars[i].Position) <= 5f) continue;
                moved++;
                Assert.False(traffic.InSight(before[i]), $"car {i} vanished in sight at {before[i]}");
            }
            Check("later");
        }
        Assert.True(moved > 0, "no car was brought nearer the truck");
    }
}
