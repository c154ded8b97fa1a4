/*
 * Drives simulated cars over small hand-made street graphs and checks how they follow, stop at
 * lights, give way at crossings, treat the truck and get relocated. Each test builds a graph, adds
 * a TrafficSystem to a test world and calls Setup with a car count and a fixed seed; where exact
 * spots matter, Place then overrides the seeded ones. The world is stepped at 60 frames a second
 * and the cars are read back, in many tests on every frame, because a brief overlap or a light run
 * on red would not show in the end state.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Tests.Common;
using Curbside.Engine.Audio;
using Curbside.Engine.Physics;
using Curbside.Game.Streets;
using Curbside.Game.Traffic;

namespace Curbside.Game.Tests.Traffic;

/// <summary>
/// Positions lie on the ground plane, so a car's Position.Y is the world's z. Along runs from the
/// lane's start to the car's middle: the front is at Along + HalfLength and the rear at Along -
/// HalfLength.
/// </summary>
public sealed class TrafficTests
{
    /// <summary>A straight north-bound street through three crossings 300 m apart, the middle one lit.</summary>
    private static (TestWorld World, TrafficSystem Traffic) Street(int cars, TrafficTuning? tuning = null)
    {
        var graph = new StreetGraph();
        var a = graph.Crossing(new Vector2(0f, 0f));
        var b = graph.Crossing(new Vector2(0f, 300f));
        var c = graph.Crossing(new Vector2(0f, 600f));
        // Lanes are numbered in the order the roads are added, one for each one-way road: lane 0
        // runs up to the lit crossing and lane 1 leads on from it. The tests use these numbers
        // directly.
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
        // The stand time is far longer than the 60 s simulated, so the leading car stays put for
        // the whole run.
        var (world, traffic) = Street(2, TrafficTuning.Town with { HitStandSeconds = 1000f });
        using var _ = world;
        traffic.Place(0, lane: 0, along: 250f);
        traffic.Hit(0);
        traffic.Place(1, lane: 0, along: 20f, speed: 13.9f);
        var s0 = TrafficTuning.Town.StandstillGap;
        var least = float.MaxValue;
        // Starting at the largest float makes the first difference hugely negative, so the first
        // frame cannot count as the gap opening.
        var last = float.MaxValue;
        var rose = 0f;
        // The follower starts 230 m behind, about 17 s at 13.9 m/s, which leaves most of the
        // minute for it to settle and for any rocking to show.
        for (var i = 0; i < 60 * 60; i++)
        {
            world.Frames(1);
            var cars = traffic.Cars;
            // Rear of the leading car to front of the follower; it would turn negative if they
            // overlapped.
            var gap = cars[0].Along - cars[0].HalfLength - (cars[1].Along + cars[1].HalfLength);
            least = MathF.Min(least, gap);
            rose = MathF.Max(rose, gap - last);
            last = gap;
        }
        Assert.True(least > s0 - 0.25f, $"closest gap {least:0.00} m");
        Assert.InRange(last, s0 - 0.25f, s0 + 0.3f);
        // A follower that only ever closes up never lets the gap grow, so even a tenth of a
        // millimetre between two frames is the limit.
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
        // The light follows from the traffic's clock, so setting Time chooses the phase. Starting
        // 0.1 s into red gives the car nearly the whole red phase to arrive and stop.
        traffic.Time = redFrom + 0.1f;
        traffic.Place(0, lane: 0, along: 150f, speed: 13.9f);
        var stopLine = traffic.StopAlong(0);
        // The loop ends half a second before the cycle wraps to green, so the light must read red
        // on every frame inside it.
        while (traffic.Time < lights.Cycle - 0.5f)
        {
            world.Frames(1);
            Assert.Equal(Signal.Red, lights.SignalFor(0));
            Assert.True(traffic.Cars[0].Along + traffic.Cars[0].HalfLength < stopLine, "ran the red light");
        }
        var front = traffic.Cars[0].Along + traffic.Cars[0].HalfLength;
        Assert.Equal(0f, traffic.Cars[0].Speed, 0.01f);
        // The car holds the same standstill gap to the stop line as it would to a car in front.
        Assert.InRange(stopLine - front, t.StandstillGap - 0.2f, t.StandstillGap + 0.5f);
        // A whole wait counts as one stop, however many frames the car stands there.
        Assert.Equal(1, traffic.RedLightStops);

        // Half a second of red is left; the remaining 14.5 s must be enough to start, cross the
        // junction and pass 5 m/s on the lane beyond.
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
        // The order of these calls fixes the lane numbers: 0 comes in from the west and 1 leaves
        // to the east, 2 comes in from the south and 3 leaves to the north.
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
        // Equal distance and equal speed on both approaches make a tie, so neither car can win
        // merely by arriving first.
        traffic.Place(0, lane: 0, along: 250f, speed: 13.9f);
        traffic.Place(1, lane: 2, along: 250f, speed: 13.9f);
        // A car keeps its approach lane while it crosses, so being in the crossing means still on
        // lane 0 or 2 but past TurnAt. On lane 1 or 3 it is already through.
        bool Inside(int i) => traffic.Cars[i].Lane is 0 or 2 && traffic.Cars[i].Along > traffic.Cars[i].TurnAt;
        for (var f = 0; f < 60 * 40; f++)
        {
            world.Frames(1);
            Assert.False(Inside(0) && Inside(1), $"both cars in the crossing at {f / 60f:0.0} s");
        }
        Assert.True(traffic.Cars[0].Lane is 1 or 3 && traffic.Cars[1].Lane is 1 or 3, "a car is still waiting");
    }

    /// <summary>Two one-way streets meeting at an unlit crossing: lane 0 runs east into it, lane 2 north.</summary>
    private static (TestWorld World, TrafficSystem Traffic) UnlitCrossing(int cars)
    {
        var graph = new StreetGraph();
        // Each arm is added as approach, then exit, so the even lanes lead in and the odd ones
        // lead out; the test below relies on that numbering.
        var c = graph.Crossing(Vector2.Zero);
        graph.AddRoad(graph.Crossing(new Vector2(-300f, 0f)), c, 12f, oneWay: true);
        graph.AddRoad(c, graph.Crossing(new Vector2(300f, 0f)), 12f, oneWay: true);
        graph.AddRoad(graph.Crossing(new Vector2(0f, -300f)), c, 12f, oneWay: true);
        graph.AddRoad(c, graph.Crossing(new Vector2(0f, 300f)), 12f, oneWay: true);
        TrafficSystem traffic = null!;
        var world = new TestWorld(s =>
        {
            traffic = s.CreateObject("Traffic").Add(new TrafficSystem { Graph = graph });
            traffic.Setup(cars, seed: 1);
        });
        return (world, traffic);
    }

    [Fact]
    public void At_an_unlit_crossing_a_waiting_car_lets_close_cars_by_and_goes_into_a_long_gap()
    {
        var (world, traffic) = UnlitCrossing(6);
        using var _ = world;
        var t = TrafficTuning.Town;
        // Car 0 stands at its line; cars 1-3 come the other way 2 s apart, then 12 s of free road, then cars 4-5.
        traffic.Place(0, lane: 0, along: traffic.StopAlong(0) - traffic.Cars[0].HalfLength - t.StandstillGap);
        // Time for each car's front to reach the stop line at 13.9 m/s: 2 s puts it 27.8 m back,
        // 18 s puts it 250.2 m back. The gaps are 2 s between close cars and 12 s between the
        // third and the fourth.
        float[] seconds = [2f, 4f, 6f, 18f, 20f];
        for (var k = 0; k < seconds.Length; k++)
            traffic.Place(k + 1, lane: 2, along: traffic.StopAlong(2) - traffic.Cars[k + 1].HalfLength - seconds[k] * 13.9f, speed: 13.9f);
        bool Inside(int i) => traffic.Cars[i].Lane is 0 or 2 && traffic.Cars[i].Along > traffic.Cars[i].TurnAt;
        // Counts a car from the moment it passes TurnAt, and still once it has moved on to an exit
        // lane.
        bool Entered(int i) => Inside(i) || traffic.Cars[i].Lane is 1 or 3;
        // The loop stops on the very frame car 0 goes in, so the checks after it see who had
        // crossed by then: car 3 must have gone, and car 4 must still be coming.
        for (var f = 0; f < 60 * 40 && !Entered(0); f++)
        {
            world.Frames(1);
            for (var k = 1; k <= 5; k++)
                Assert.False(Inside(0) && Inside(k), $"car 0 and car {k} both in the crossing at {f / 60f:0.0} s");
        }
        Assert.True(Entered(0), "the waiting car never went");
        Assert.True(Entered(3), "the waiting car went into a gap shorter than the critical gap");
        Assert.False(Entered(4), "the waiting car let the long gap go by");
        // Car 0 and the last two cars still have to clear the crossing, and nobody may be left
        // waiting for good.
        world.Seconds(20f);
        for (var k = 0; k <= 5; k++) Assert.True(traffic.Cars[k].Lane is 1 or 3, $"car {k} is still waiting");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_held_up_by_the_truck_honks_at_3_s_and_drives_round_it_when_the_other_lane_is_free(bool oncoming)
    {
        // A two-way street north from (0,0) to (0,300); the truck stands in the north-bound lane at z = 150.
        var graph = new StreetGraph();
        var a = graph.Crossing(Vector2.Zero);
        var b = graph.Crossing(new Vector2(0f, 300f));
        // A two-way road adds two lanes, here 0 going north and 1 going south. Along starts at
        // each lane's own beginning, so lane 1 counts from the north end.
        graph.AddRoad(a, b, 12f);
        graph.AddRoad(b, graph.Crossing(new Vector2(0f, 600f)), 12f);
        TrafficSystem traffic = null!;
        SceneObject truck = null!;
        using var world = new TestWorld(s =>
        {
            truck = s.CreateObject("Truck");
            // On a 12 m road the middle of the north-bound lane is 3 m right of the centre line,
            // so the truck blocks that lane; the final check expects the car back on the same x.
            truck.Position = new Vector3(3f, 0f, 150f);
            var horn = s.CreateObject("Horn").Add(new SoundSource { Clip = SoundClip.Tone(440f, 0.4f) });
            traffic = s.CreateObject("Traffic").Add(new TrafficSystem { Graph = graph, Truck = truck, Horn = horn });
            traffic.Setup(2, seed: 1);
        });
        var t = TrafficTuning.Town;
        // X is half the truck's length and Y half its width. The truck stands lengthwise along the
        // street, so X goes with z and Y with x in the checks below.
        var half = traffic.TruckHalfSize;
        traffic.Place(0, lane: 0, along: 60f, speed: 10f);
        var car = () => traffic.Cars[0];
        // Standing: the model's last creep forward is too slow to count.
        world.StepUntil(() => car().Speed < 0.3f, 30f, "the car stops behind the truck");
        var stoppedAt = traffic.Time;
        Assert.True(150f - half.X - (car().Position.Y + car().HalfLength) > t.StandstillGap, "drove up too close to the truck");

        world.StepUntil(() => traffic.Honks > 0, 10f, "the horn");
        // The horn is timed from the moment the car came to a stand, within 0.05 s, or three
        // frames.
        Assert.InRange(traffic.Time - stoppedAt, t.HonkAfterSeconds - 0.05, t.HonkAfterSeconds + 0.05);
        Assert.True(traffic.Horn!.IsPlaying);
        Assert.True(Vector2.Distance(StreetGraph.Flat(traffic.Horn.Object.Position), car().Position) < 0.1f, "the horn sounds elsewhere");

        if (oncoming)
        {
            // A car coming south reaches the truck a few seconds after the car could pull out: it waits for it.
            world.Seconds(t.PassAfterSeconds - t.HonkAfterSeconds - 1.5f);
            traffic.Place(1, lane: 1, along: 60f, speed: 13.9f);
        }
        // Pass is non-zero from pulling out until the car is back in its lane; the next wait uses
        // its return to zero as the end of the manoeuvre.
        world.StepUntil(() => car().Pass != 0, 30f, "pulling out");
        var waited = traffic.Time - stoppedAt;
        if (oncoming)
        {
            Assert.True(waited > t.PassAfterSeconds + 2.0, $"pulled out into the oncoming car after {waited:0.0} s");
            Assert.True(traffic.Cars[1].Position.Y < car().Position.Y, "pulled out before the oncoming car went by");
        }
        else Assert.InRange(waited, t.PassAfterSeconds - 0.05, t.PassAfterSeconds + 0.05);

        // Round the truck without touching it, and back into its own lane beyond it.
        world.StepUntil(() =>
        {
            var c = car();
            var d = c.Position - StreetGraph.Flat(truck.Position);
            // Two boxes lined up with the axes touch only when they overlap on both, so being
            // level with the truck is fine as long as the car is far enough to the side.
            Assert.False(MathF.Abs(d.X) < half.Y + c.HalfWidth && MathF.Abs(d.Y) < half.X + c.HalfLength, $"touched the truck at {c.Position}");
            return c.Pass == 0;
        }, 30f, "back in lane");
        // The car's rear, not just its middle, has to be beyond the truck's north end by the time
        // it is back in lane.
        Assert.True(car().Position.Y - car().HalfLength > 150f + half.X, "pulled in before it was past");
        Assert.Equal(3f, car().Position.X, 0.01f);
        Assert.Equal(1, traffic.Honks);
        Assert.Equal(1, traffic.Passes);
    }

    [Fact]
    public void Cars_keep_well_back_from_a_truck_turning_round_in_either_lane_and_go_on_once_it_stands()
    {
        // A two-way street north from (0,0); the truck turns round in the north-bound lane at z = 150, nose to the
        // north-west, creeping back: its length may swing over the other lane too.
        var graph = new StreetGraph();
        graph.AddRoad(graph.Crossing(Vector2.Zero), graph.Crossing(new Vector2(0f, 300f)), 12f);
        TrafficSystem traffic = null!;
        SceneObject truck = null!;
        PhysicsBody body = null!;
        using var world = new TestWorld(s =>
        {
            truck = s.CreateObject("Truck");
            truck.Position = new Vector3(3.5f, 0f, 150f);
            truck.Rotation = Euler.FromDegrees(0f, -45f, 0f);
            body = truck.Add(new PhysicsBody { IsScriptMoved = false });
            traffic = s.CreateObject("Traffic").Add(new TrafficSystem { Graph = graph, Truck = truck });
            traffic.Setup(2, seed: 1);
        });
        var t = TrafficTuning.Town;
        // Half the truck's length plus the gap drivers keep to it, less 1.5 m of tolerance.
        var reach = traffic.TruckHalfSize.X + t.TruckStandstillGap - 1.5f;
        // Looked up by direction rather than assumed. With one two-way road the lanes are 0 and 1,
        // so 1 - northbound is the other one.
        var northbound = Enumerable.Range(0, graph.Lanes.Count).First(l => graph.Lanes[l].Direction.Y > 0.9f);
        traffic.Place(0, northbound, along: 60f, speed: 10f);
        traffic.Place(1, 1 - northbound, along: 60f, speed: 10f);
        // Distance along the street from the truck's middle to the car's front. The absolute value
        // lets one formula serve cars coming from either end.
        float Front(int i) => MathF.Abs(traffic.Cars[i].Position.Y - 150f) - traffic.Cars[i].HalfLength;
        // Backwards along the truck's own axis at 0.8 m/s; the flat vector's Y becomes the z
        // velocity in the loop.
        var backing = -StreetGraph.Flat(truck.Forward) * 0.8f;
        var at = truck.Position;
        for (var f = 0; f < 60 * 30; f++)
        {
            // Held on the spot: only its motion counts.
            truck.Position = at;
            body.Velocity = new Vector3(backing.X, 0f, backing.Y);
            world.Frames(1);
            Assert.True(Front(0) > reach && Front(1) > reach, $"a car drove up to {Front(0):0.0} / {Front(1):0.0} m from the turning truck at {f / 60f:0.0} s");
        }
        // Staying clear is not enough: after 30 s both cars must be standing, which rules out one
        // that had driven past and was far away again.
        Assert.True(traffic.Cars[0].Speed < 0.1f && traffic.Cars[1].Speed < 0.1f, $"a car drove on past the turning truck ({Front(0):0.0} / {Front(1):0.0} m)");

        // Standing still askew it is no longer turning: the south-bound car goes by in its own lane.
        world.StepUntil(() =>
        {
            truck.Position = at;
            body.Velocity = Vector3.Zero;
            // Lane 1's car comes from the north, so a z below 140 means it is well past the truck.
            // The limit allows TurnRoundMemory seconds after the truck's last movement plus 10 s
            // to drive by.
            return traffic.Cars[1].Position.Y < 150f - 10f;
        }, t.TurnRoundMemory + 10f, "the other lane's car going by");
        Assert.True(traffic.Cars[0].Speed < 0.1f, "drove into the truck standing askew in its lane");
    }

    [Fact]
    public void On_green_a_left_turner_waits_for_the_oncoming_car_and_then_turns()
    {
        // A lit crossing of two two-way streets; a car going north turns left (west) as a car comes south.
        var graph = new StreetGraph();
        var c = graph.Crossing(Vector2.Zero);
        var south = graph.AddRoad(graph.Crossing(new Vector2(0f, -300f)), c, 12f);
        var north = graph.AddRoad(c, graph.Crossing(new Vector2(0f, 300f)), 12f);
        var west = graph.AddRoad(c, graph.Crossing(new Vector2(-300f, 0f)), 12f);
        graph.AddRoad(c, graph.Crossing(new Vector2(300f, 0f)), 12f);
        // Finds a road's lane by heading: a dot product above 0.9 accepts only a lane pointing
        // almost exactly that way, so the two sides of one road are told apart without relying on
        // their order.
        int LaneOf(int road, Vector2 direction) => Enumerable.Range(0, graph.Lanes.Count)
            .First(l => graph.Lanes[l].Road == road && Vector2.Dot(graph.Lanes[l].Direction, direction) > 0.9f);
        TrafficSystem traffic = null!;
        using var world = new TestWorld(s =>
        {
            traffic = s.CreateObject("Traffic").Add(new TrafficSystem { Graph = graph, Lights = new TrafficLights(graph, TrafficTuning.Town, [c]) });
            traffic.Setup(2, seed: 1);
        });
        var up = LaneOf(south, Vector2.UnitY);
        var down = LaneOf(north, -Vector2.UnitY);
        var westward = LaneOf(west, -Vector2.UnitX);
        // Green for both from the start; the oncoming car is 3 s off the crossing when the left-turner reaches it.
        traffic.Place(0, up, traffic.StopAlong(up) - 12f, speed: 5f, next: westward);
        // 55 m at 13.9 m/s is about 4 s, close enough that turning across at once would put both
        // cars in the crossing together.
        traffic.Place(1, down, traffic.StopAlong(down) - 2.1f - 55f, speed: 13.9f, next: LaneOf(south, -Vector2.UnitY));
        Assert.True(traffic.Cars[0].TurnsLeft);
        bool Inside(int i) => traffic.Cars[i].Lane == (i == 0 ? up : down) && traffic.Cars[i].Along > traffic.Cars[i].TurnAt;
        var turnedAt = -1;
        var oncomingAt = -1;
        for (var f = 0; f < 60 * 14; f++)
        {
            // Green must hold for all 14 s; otherwise the left-turner might be waiting for the
            // light and not for the oncoming car.
            Assert.Equal(Signal.Green, traffic.Lights!.SignalFor(up));
            world.Frames(1);
            Assert.False(Inside(0) && Inside(1), $"both in the crossing at {f / 60f:0.0} s");
            // Records only the first frame inside. A car that never enters keeps -1, and the order
            // check below then fails as well.
            if (turnedAt < 0 && Inside(0)) turnedAt = f;
            if (oncomingAt < 0 && Inside(1)) oncomingAt = f;
        }
        Assert.True(oncomingAt >= 0 && oncomingAt < turnedAt, "the left-turner did not wait for the oncoming car");
        Assert.Equal(westward, traffic.Cars[0].Lane);
        Assert.NotEqual(down, traffic.Cars[1].Lane);
    }

    /// <summary>A crossing of two two-way streets (unlit unless <paramref name="lit"/>), with a truck standing far
    /// off; <c>Lane(road, direction)</c> finds a lane.</summary>
    private static (TestWorld World, TrafficSystem Traffic, SceneObject Truck, Func<int, Vector2, int> Lane, int[] Roads) Plus(int cars, bool lit = false)
    {
        var graph = new StreetGraph();
        var c = graph.Crossing(Vector2.Zero);
        // The array is indexed by arm: 0 south, 1 north, 2 west, 3 east. Lane takes this index,
        // not the graph's own road number.
        int[] roads =
        [
            graph.AddRoad(graph.Crossing(new Vector2(0f, -300f)), c, 12f),
            graph.AddRoad(c, graph.Crossing(new Vector2(0f, 300f)), 12f),
            graph.AddRoad(c, graph.Crossing(new Vector2(-300f, 0f)), 12f),
            graph.AddRoad(c, graph.Crossing(new Vector2(300f, 0f)), 12f),
        ];
        int Lane(int road, Vector2 direction) => Enumerable.Range(0, graph.Lanes.Count)
            .First(l => graph.Lanes[l].Road == roads[road] && Vector2.Dot(graph.Lanes[l].Direction, direction) > 0.9f);
        TrafficSystem traffic = null!;
        SceneObject truck = null!;
        var world = new TestWorld(s =>
        {
            truck = s.CreateObject("Truck");
            // More than a kilometre from the crossing, so the truck plays no part until a test
            // moves it.
            truck.Position = new Vector3(1000f, 0f, 1000f);
            traffic = s.CreateObject("Traffic").Add(new TrafficSystem
            {
                Graph = graph, Truck = truck, Lights = lit ? new TrafficLights(graph, TrafficTuning.Town, [c]) : null,
            });
            traffic.Setup(cars, seed: 1);
        });
        return (world, traffic, truck, Lane, roads);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void At_an_unlit_crossing_oncoming_cars_go_together_unless_one_turns_left_across_the_other(bool turnsLeft, bool together)
    {
        var (world, traffic, _, lane, _) = Plus(2);
        using var _w = world;
        var north = lane(0, Vector2.UnitY);
        var south = lane(1, -Vector2.UnitY);
        // Both arrive at the same moment; the north-bound car goes on north or turns left (west).
        traffic.Place(0, north, traffic.StopAlong(north) - 40f, speed: 10f, next: turnsLeft ? lane(2, -Vector2.UnitX) : lane(1, Vector2.UnitY));
        traffic.Place(1, south, traffic.StopAlong(south) - 40f, speed: 10f, next: lane(0, -Vector2.UnitY));
        bool Inside(int i, int from) => traffic.Cars[i].Lane == from && traffic.Cars[i].Along > traffic.Cars[i].TurnAt;
        var both = false;
        for (var f = 0; f < 60 * 20; f++)
        {
            world.Frames(1);
            both |= Inside(0, north) && Inside(1, south);
        }
        // Works both ways: going straight, the cars must be seen inside together, so needless
        // turn-taking fails too; with a left turn they never may be.
        Assert.Equal(together, both);
        Assert.True(traffic.Cars[0].Lane != north && traffic.Cars[1].Lane != south, "a car is still waiting");
    }

    [Theory]
    [InlineData(13f, 6f, false)]
    [InlineData(60f, 13.9f, true)]
    public void On_amber_a_car_goes_on_when_it_reaches_the_line_before_red_and_stops_when_it_can(float fromLine, float speed, bool stops)
    {
        // At constant speed 13 m at 6 m/s takes about 2.2 s and 60 m at 13.9 m/s about 4.3 s.
        // Stopping at the line would need about 1.4 and 1.6 m/s², so the first car could brake
        // even more gently; it goes on because it gets there before red.
        var (world, traffic) = Street(1);
        using var _ = world;
        var t = TrafficTuning.Town;
        // The middle crossing's light turns amber now (the lane runs along z, whose green opens the cycle).
        traffic.Time = t.GreenSeconds;
        traffic.Place(0, lane: 0, along: traffic.StopAlong(0) - traffic.Cars[0].HalfLength - fromLine, speed: speed);
        world.Frames(1);
        Assert.Equal(Signal.Amber, traffic.Lights!.SignalFor(0));
        // Red must still hold after these 8 s, so a car found on lane 0 has stopped and one that
        // went on has left it.
        world.Seconds(8f);
        Assert.Equal(stops, traffic.Cars[0].Lane == 0);
    }

    [Fact]
    public void A_car_turning_left_through_the_crossing_stops_for_the_truck_standing_on_its_curve()
    {
        var (world, traffic, truck, lane, _) = Plus(1);
        using var _w = world;
        var north = lane(0, Vector2.UnitY);
        // Into the crossing already, turning west; the truck stands where the curve leads, off the car's heading.
        traffic.Place(0, north, traffic.StopAlong(north) + 0.5f, speed: 6f, next: lane(2, -Vector2.UnitX));
        var car = traffic.Cars[0];
        // The weights are those of a quadratic Bézier curve at t = 0.75: 0.25², 2 · 0.75 · 0.25
        // and 0.75². They sum to 1 and put the truck three quarters of the way through the turn.
        var onCurve = 0.0625f * car.P0 + 0.375f * car.C + 0.5625f * car.P2;
        truck.Position = new Vector3(onCurve.X, 0f, onCurve.Y);
        truck.Rotation = Euler.FromDegrees(0f, 90f, 0f);
        var half = traffic.TruckHalfSize;
        for (var f = 0; f < 60 * 6; f++)
        {
            world.Frames(1);
            var c = traffic.Cars[0];
            var d = c.Position - onCurve;
            // Truck across the north-south line: long along x.
            Assert.False(MathF.Abs(d.X) < half.X + c.HalfWidth && MathF.Abs(d.Y) < half.Y + c.HalfWidth, $"drove into the truck at {c.Position}");
        }
        Assert.True(traffic.Cars[0].Speed < 0.3f, "the car did not stop");
        // Well back, as drivers stand off the truck: not only once its heading has come round to face it.
        var apart = Vector2.Distance(traffic.Cars[0].Position, onCurve);
        Assert.True(apart > 7.5f, $"stopped {apart:0.0} m from the truck");
    }

    [Fact]
    public void Cars_appear_and_vanish_only_out_of_sight_and_never_in_a_zone()
    {
        // A grid of four by four crossings 150 m apart, two ways on every road.
        var graph = StreetGrids.Square();
        TrafficSystem traffic = null!;
        SceneObject truck = null!;
        using var world = new TestWorld(s =>
        {
            truck = s.CreateObject("Truck");
            truck.Position = new Vector3(3f, 0f, 75f);
            traffic = s.CreateObject("Traffic").Add(new TrafficSystem { Graph = graph, Truck = truck, Eye = truck });
            // Every third lane gets a no-stop zone from 40 to 80 m, leaving the others free so
            // that there is still room to place cars.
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
                // At 13.9 m/s a car moves about 0.23 m in a frame, so more than 5 m can only be a
                // relocation.
                var jumped = Vector2.Distance(before[i], car.Position) > 5f;
                // At the start there are no earlier positions to compare with, so every car is
                // checked as newly placed.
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
            // Taken before the step, so that a jump shows both the place a car left and the place
            // it came to.
            for (var i = 0; i < traffic.CarCount; i++) before[i] = traffic.Cars[i].Position;
            // 0.1 m a frame is 6 m/s, or 540 m over the 90 s, enough to leave cars far behind.
            truck.Position += new Vector3(0.1f, 0f, 0f);
            world.Frames(1);
            for (var i = 0; i < traffic.CarCount; i++)
            {
                if (Vector2.Distance(before[i], traffic.Cars[i].Position) <= 5f) continue;
                moved++;
                // Checks the place left behind; Check then tests where the car turned up, so both
                // ends of a relocation must be out of sight.
                Assert.False(traffic.InSight(before[i]), $"car {i} vanished in sight at {before[i]}");
            }
            Check("later");
        }
        // Without at least one relocation the sight checks in the loop would pass without having
        // tested anything.
        Assert.True(moved > 0, "no car was brought nearer the truck");
    }
}
