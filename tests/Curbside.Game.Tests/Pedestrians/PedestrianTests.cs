/*
 * Steps a PedestrianSystem and a TrafficSystem together and checks how walkers, cars and the truck
 * give way to one another. The crossing tests build a Plus, place a walker and vehicles by hand,
 * run frames and then read Doing, OnRoad, Position and the NearMisses and Knocks counts. One
 * further test spreads sixty people over a street grid, and another uses RideWorld, where the
 * truck is a physics body that can really run into someone. Flat positions are Vector2 whose Y is
 * the world's Z, so north is +Y and the south-bound lane heads along -Y.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Tests.Common;
using Curbside.Game.Pedestrians;
using Curbside.Game.Ride;
using Curbside.Game.Streets;
using Curbside.Game.Tests.Ride;
using Curbside.Game.Traffic;

namespace Curbside.Game.Tests.Pedestrians;

public sealed class PedestrianTests
{
    /// <summary>
    /// One crossing at the origin (lit or not) with a 12 m two-way street out 120 m each way, pavements all round, a
    /// truck object moved by the test, and the given numbers of cars and people (none placed).
    /// </summary>
    private sealed class Plus : IDisposable
    {
        public readonly TestWorld World;
        public readonly StreetGraph Graph = new();
        /// <summary>
        /// Traffic, People and Truck are assigned inside the scene callback handed to TestWorld,
        /// which is why they start as null! and are not readonly.
        /// </summary>
        public TrafficSystem Traffic = null!;
        public PedestrianSystem People = null!;
        public SceneObject Truck = null!;
        public readonly int Centre;

        public Plus(bool lit, int cars, int people, Action<Scene, PedestrianSystem>? zones = null)
        {
            Centre = Graph.Crossing(Vector2.Zero);
            // A 12 m street lies 6 m to either side of its axis, so the kerbs of the north arm are
            // at X -6 and 6. Its south-bound lane runs along X -3, and is the first lane that
            // someone walking west to east steps into.
            foreach (var end in new[] { new Vector2(0f, 120f), new Vector2(0f, -120f), new Vector2(120f, 0f), new Vector2(-120f, 0f) })
                Graph.AddRoad(Graph.Crossing(end), Centre, 12f);
            World = new TestWorld(s =>
            {
                Truck = s.CreateObject("Truck");
                Truck.Position = new Vector3(3f, 0f, -100f);
                Traffic = s.CreateObject("Traffic").Add(new TrafficSystem
                {
                    Graph = Graph, Truck = Truck, Eye = Truck, Lights = new TrafficLights(Graph, TrafficTuning.Town, lit ? [Centre] : []),
                });
                // The order matters: traffic is set up before the PedestrianSystem refers to it,
                // zones are added before People.Setup runs, and Traffic.Walkers is set last, once
                // there are people to give way to.
                Traffic.Setup(cars, seed: 1);
                var paths = new PedestrianPaths(Graph, PedestrianTuning.Town, _ => true);
                People = s.CreateObject("People").Add(new PedestrianSystem { Paths = paths, Traffic = Traffic });
                zones?.Invoke(s, People);
                People.Setup(people, seed: 1);
                Traffic.Walkers = People;
            });
        }

        public PedestrianPaths Paths => People.Paths;
        public PedestrianSystem.Walker Walker => People.Walkers[0];

        /// <summary>The zebra over the north arm of the middle crossing (people walk it west to east).</summary>
        public int North => Zebra(new Vector2(0f, 120f));

        /// <summary>
        /// Looks the zebra up by geometry instead of by index. Graph.Crossing serves as a lookup
        /// here: for a position already added it has to give back the same index, or no road end
        /// would match and the method would throw.
        /// </summary>
        public int Zebra(Vector2 armEnd)
        {
            var end = Graph.Crossing(armEnd);
            for (var z = 0; z < Paths.Zebras.Count; z++)
            {
                var road = Graph.Roads[Paths.Zebras[z].Road];
                // The Crossing test picks the zebra at the middle, not one at the outer end of the
                // same road. Both road ends are compared, so the direction in which the road was
                // added does not matter.
                if (Paths.Zebras[z].Crossing == Centre && (road.A == end || road.B == end)) return z;
            }
            throw new InvalidOperationException("no zebra there");
        }

        /// <summary>Puts the one person on the north zebra's pavement end on the west side, walking to the kerb
        /// (<paramref name="toKerb"/> metres short of it).</summary>
        public void WalkerToNorthKerb(float toKerb = 3f)
        {
            var edge = Paths.Zebras[North].Edge;
            var e = Paths.Edges[edge];
            // P0 is the west corner when the zebra runs west to east.
            Assert.True(e.P0.X < e.P3.X);
            // RoadFrom is where the edge leaves the pavement, measured along it from P0. The clamp
            // to zero starts the walker at P0 when toKerb is longer than that stretch of pavement.
            People.Place(0, edge, MathF.Max(0f, e.RoadFrom - toKerb), dir: 1);
        }

        public PedestrianPaths.Edge NorthEdge => Paths.Edges[Paths.Zebras[North].Edge];

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void At_a_lit_crossing_a_pedestrian_waits_at_the_kerb_through_the_cars_green_and_crosses_on_their_red()
    {
        using var w = new Plus(lit: true, cars: 1, people: 1);
        var arriving = w.Paths.Zebras[w.North].Arriving;
        var lights = w.Traffic.Lights!;
        // Sets the clock the lights run on, so that the arriving lane has just turned green and
        // the walker meets nearly the whole of it.
        w.Traffic.Time = 0.5;
        Assert.Equal(Signal.Green, lights.SignalFor(arriving));
        w.WalkerToNorthKerb();

        var waited = 0f;
        while (w.Walker.Doing != PedestrianSystem.Doing.Crossing)
        {
            w.World.Frames(1);
            // Checked after the very frame in which Doing turns to Crossing as well: that state
            // begins at the kerb, a moment before OnRoad becomes true.
            Assert.False(w.Walker.OnRoad, $"stepped out on {lights.SignalFor(arriving)}");
            if (w.Walker.Doing == PedestrianSystem.Doing.Waiting) waited += 1f / 60f;
            // Simulated time bounds the loop, so a walker who is stuck fails the test instead of
            // hanging it.
            Assert.True(w.Traffic.Time < 60.0, "never crossed");
        }
        Assert.Equal(Signal.Red, lights.SignalFor(arriving));
        Assert.True(waited > 10f, $"waited only {waited:0.0} s");

        // Over the road before the cars' red ends, and on along the far pavement; a car coming up to the red
        // waits short of the zebra.
        var zebraEdge = w.Graph.Lanes[arriving].Length - w.Paths.Zebras[w.North].Far;
        w.Traffic.Place(0, arriving, along: zebraEdge - 35f, speed: 10f);
        var slowest = float.MaxValue;
        while (w.Walker.Doing != PedestrianSystem.Doing.Walking)
        {
            w.World.Frames(1);
            // Holds in every frame until the walker is back to Walking, so the crossing has to fit
            // inside the red that was showing when it began.
            Assert.Equal(Signal.Red, lights.SignalFor(arriving));
            Assert.True(w.Traffic.Cars[0].Along + w.Traffic.Cars[0].HalfLength < zebraEdge - 0.5f, "the car ran onto the zebra");
            slowest = MathF.Min(slowest, w.Traffic.Cars[0].Speed);
        }
        Assert.True(slowest < 0.1f, "the car did not stop for the red");
        // The zebra clear, the car still waits off it until green.
        while (lights.SignalFor(arriving) == Signal.Red)
        {
            w.World.Frames(1);
            Assert.True(w.Traffic.Cars[0].Along + w.Traffic.Cars[0].HalfLength < zebraEdge - 0.5f, "the car stood on the zebra at the red");
        }
        // The east kerb is at X 6, so anything beyond it is the far pavement.
        Assert.True(w.Walker.Position.X > 6f, $"ended at {w.Walker.Position}");
    }

    [Fact]
    public void A_car_standing_at_the_red_short_of_the_zebra_does_not_keep_anyone_waiting()
    {
        using var w = new Plus(lit: true, cars: 1, people: 1);
        var z = w.Paths.Zebras[w.North];
        var t = TrafficTuning.Town;
        // Green comes first in this arm's cycle, then amber, so the sum of the two plus 0.1 s puts
        // the clock just inside the red.
        w.Traffic.Time = t.GreenSeconds + t.AmberSeconds + 0.1;
        w.Traffic.Place(0, z.Arriving, along: w.Graph.Lanes[z.Arriving].Length - z.Far - 30f, speed: 8f);
        // Ten seconds let the car brake from 8 m/s and come to rest. They also use up part of the
        // red, which must still have enough left for someone to start across, hence the remaining
        // seconds in the last message.
        w.World.Seconds(10f);
        Assert.True(w.Traffic.Cars[0].Speed < 0.1f, "the car did not stop at the red");
        // Two centimetres from the kerb leaves practically no walking, so the one second that
        // follows measures the decision to cross and not the approach.
        w.WalkerToNorthKerb(toKerb: 0.02f);
        w.World.Seconds(1f);
        Assert.True(w.Walker.OnRoad, $"still {w.Walker.Doing} with {w.Traffic.Lights!.RedSecondsLeft(z.Arriving):0.0} s of red left");
    }

    [Fact]
    public void At_an_unlit_crossing_a_pedestrian_waits_for_a_gap_and_a_car_that_comes_meanwhile_gives_way_until_they_are_past_its_lane()
    {
        using var w = new Plus(lit: false, cars: 2, people: 1);
        var z = w.Paths.Zebras[w.North];
        var lane = z.Arriving;
        var zebraEdge = w.Graph.Lanes[lane].Length - z.Far;
        // A car 64 m off at town speed: it could stop in time, but it is under the critical gap.
        w.Traffic.Place(0, lane, along: zebraEdge - 66f, speed: 13.9f);
        w.WalkerToNorthKerb(toKerb: 0.02f);
        // The car's nose, read afresh at each call because the car moves between frames.
        var front = () => w.Traffic.Cars[0].Along + w.Traffic.Cars[0].HalfLength;
        while (w.Walker.Doing != PedestrianSystem.Doing.Crossing)
        {
            w.World.Frames(1);
            Assert.True(w.Traffic.Time < 30.0, "never crossed");
        }
        // Two outcomes are fine: the car has left this lane altogether, or its nose is more than 3
        // m beyond the near edge of the zebra. Along means nothing against zebraEdge once the car
        // is on another lane, so the lane is tested first.
        Assert.True(w.Traffic.Cars[0].Lane != lane || front() > zebraEdge + 3f, "stepped out in front of the car");
        while (!w.Walker.OnRoad) w.World.Frames(1);

        // A second car comes up the lane while the pedestrian is on the road in its half: it stops before the zebra,
        // and drives over it behind them once they are past its lane, while they are still on the road.
        w.Traffic.Place(1, lane, along: zebraEdge - 20f, speed: 8f);
        var laneLine = w.Graph.Lanes[lane];
        var slowest = float.MaxValue;
        var overBehind = false;
        while (w.Walker.OnRoad)
        {
            w.World.Frames(1);
            var car = w.Traffic.Cars[1];
            // The sideways distance from the walker to the lane's middle line: the offset from the
            // lane's start, projected on the direction across it. With the lane at X -3, a walker
            // at X -3 gives 0 and one at X 0 gives 3, so the 2 m limit below is passed at X -1,
            // well before the far kerb.
            var fromLane = MathF.Abs(Vector2.Dot(w.Walker.Position - laneLine.Start, StreetGraph.RightOf(laneLine.Direction)));
            if (car.Along + car.HalfLength > zebraEdge)
            {
                Assert.True(fromLane > 2f, $"the car drove onto the zebra {fromLane:0.0} m from someone on it");
                // Shows that the car went while the walker was still on the road. Without it, a
                // car that waited for an empty zebra would pass as well.
                overBehind = true;
            }
            slowest = MathF.Min(slowest, car.Speed);
        }
        Assert.True(overBehind, "the car waited for the whole zebra");
        Assert.True(slowest < 3f, $"the car only slowed to {slowest:0.0} m/s");
        w.World.Seconds(3f);
        Assert.True(w.Traffic.Cars[1].Speed > 1f, "the car did not drive on");
        // Ordinary giving way must not count as a near miss; that count is for walkers who have to
        // step back.
        Assert.Equal(0, w.People.NearMisses);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pedestrian_on_the_crossing_steps_back_from_a_vehicle_that_comes_at_them(bool truck)
    {
        using var w = new Plus(lit: false, cars: 1, people: 1);
        var z = w.Paths.Zebras[w.North];
        var edge = w.NorthEdge;
        // Just out from the west kerb, in the south-bound lane's path.
        w.People.Place(0, z.Edge, edge.RoadFrom + 2f, dir: 1);
        w.World.Frames(1);
        Assert.Equal(PedestrianSystem.Doing.Crossing, w.Walker.Doing);
        var yTruck = 0f;
        if (truck)
        {
            w.Truck.Position = new Vector3(-3f, 0f, 35f);
            w.Truck.Rotation = Euler.FromDegrees(0f, 180f, 0f);
            yTruck = 35f;
        }
        // A car too near to stop, or the truck, which the player drives.
        else w.Traffic.Place(0, z.Arriving, w.Graph.Lanes[z.Arriving].Length - z.Far - 10f, speed: 13.9f);

        var retreated = false;
        for (var f = 0; f < 60 * 6; f++)
        {
            // The truck is moved by hand and does not react to anyone. At 10 m/s for 6 s it covers
            // 60 m, from Z 35 to Z -25, so it passes right over the zebra and the walker has to be
            // the one to move.
            if (truck) w.Truck.Position = new Vector3(-3f, 0f, yTruck -= 10f / 60f);
            w.World.Frames(1);
            retreated |= w.Walker.Doing == PedestrianSystem.Doing.Retreating;
            // Brings both cases to one form: middle, heading and half size, with X along the
            // vehicle and Y across it.
            var (at, heading, half) = truck
                ? (StreetGraph.Flat(w.Truck.Position), -Vector2.UnitY, w.Traffic.TruckHalfSize)
                : (w.Traffic.Cars[0].Position, w.Traffic.Cars[0].Heading, new Vector2(w.Traffic.Cars[0].HalfLength, w.Traffic.Cars[0].HalfWidth));
            var rel = w.Walker.Position - at;
            // The walker's offset is split into parts along and across the heading, and both must
            // be within the half size plus 0.3 m for the walker to count as reached. Being level
            // with the vehicle but beside it is allowed.
            var inside = MathF.Abs(Vector2.Dot(rel, heading)) < half.X + 0.3f && MathF.Abs(Vector2.Dot(rel, StreetGraph.RightOf(heading))) < half.Y + 0.3f;
            Assert.False(inside, $"the vehicle reached the pedestrian at {f / 60f:0.00} s");
        }
        Assert.True(retreated, "did not step back");
        Assert.Equal(1, w.People.NearMisses);
        Assert.Equal(0, w.People.Knocks);
        // By the end the walker is either back by the west kerb or has already set out again,
        // since the road is clear once the vehicle has gone.
        Assert.True(w.Walker.Position.X < -5f || w.Walker.Doing == PedestrianSystem.Doing.Crossing, $"at {w.Walker.Position} {w.Walker.Doing}");
    }

    [Fact]
    public void The_autopilots_car_following_stops_the_truck_for_a_pedestrian_on_the_crossing_and_goes_on_after()
    {
        using var w = new Plus(lit: false, cars: 0, people: 1);
        var edge = w.NorthEdge;
        // From the east kerb, walking west into the south-bound lane.
        w.People.Place(0, w.Paths.Zebras[w.North].Edge, edge.RoadTo - 0.5f, dir: -1);
        w.World.Frames(1);
        // The truck comes down the south-bound lane at 10 m/s, driven by the model the autopilots use.
        var model = Idm.Of(TrafficTuning.Town);
        var z = 60f;
        var v = 10f;
        var least = float.MaxValue;
        var stopped = false;
        var zebraMid = (edge.P1.Y + edge.P2.Y) * 0.5f;
        for (var f = 0; f < 60 * 25; f++)
        {
            // The acceleration comes from where the walker stood after the last frame. The truck
            // is then moved by hand, and the frame that follows moves the walker.
            var accel = w.Traffic.AccelFor(new Vector3(-3f, 0f, z), -Vector3.UnitZ, v, model, out _, out _);
            (v, var moved) = Idm.Step(v, accel, 1f / 60f);
            z -= moved;
            w.Truck.Position = new Vector3(-3f, 0f, z);
            w.Truck.Rotation = Euler.FromDegrees(0f, 180f, 0f);
            w.World.Frames(1);
            var walker = w.Walker;
            // The gap counts only while the walker is on the road and within 2 m of the truck's
            // line at X -3. With z at 30 and the walker at Y 10 it is 30 - 2.7 - 10 = 17.3 m.
            if (walker.OnRoad && MathF.Abs(walker.Position.X + 3f) < 2f) least = MathF.Min(least, z - 2.7f - walker.Position.Y);
            stopped |= v < 2f;
        }
        Assert.True(stopped, "the truck did not wait for the pedestrian");
        Assert.True(least > 1f, $"the truck came within {least:0.00} m of the pedestrian");
        // The truck travels towards smaller Z, so this means that it got at least 10 m past the
        // middle of the zebra before the 25 s ran out.
        Assert.True(z < zebraMid - 10f, $"the truck did not go on (at z {z:0.0})");
        Assert.Equal(0, w.People.NearMisses);
    }

    [Fact]
    public void People_appear_and_vanish_only_out_of_sight_never_near_a_zone_and_keep_clear_of_an_active_one()
    {
        // A grid of four by four crossings 150 m apart; two zones, one of them active.
        var graph = StreetGrids.Square();
        // Streets run every 150 m, so this point is 9.5 m east of the one at X 150. The idle point
        // lies 9.5 m south of the one at Y 150. Both are near enough to a street for their
        // surroundings to take in pavement.
        var active = new Vector2(159.5f, 75f);
        var idle = new Vector2(225f, 140.5f);
        TrafficSystem traffic = null!;
        PedestrianSystem people = null!;
        SceneObject truck = null!;
        using var world = new TestWorld(s =>
        {
            truck = s.CreateObject("Truck");
            truck.Position = new Vector3(3f, 0f, 75f);
            traffic = s.CreateObject("Traffic").Add(new TrafficSystem { Graph = graph, Truck = truck, Eye = truck });
            traffic.Setup(0, seed: 3);
            people = s.CreateObject("People").Add(new PedestrianSystem
            {
                Paths = new PedestrianPaths(graph, PedestrianTuning.Town, p => p.X > 0f && p.Y > 0f && p.X < 450f && p.Y < 450f),
                Traffic = traffic,
            });
            // Zones are added before Setup. The second has its object switched off, which makes it
            // idle: it still bars people from being placed there, as the activeOnly: false checks
            // show.
            people.AddZone(s.CreateObject("Active point"), active);
            var off = s.CreateObject("Idle point");
            off.SetOn(false);
            people.AddZone(off, idle);
            people.Setup(60, seed: 3);
        });
        world.Frames(1);
        var r = PedestrianTuning.Town.ZoneClearRadius;
        var before = new Vector2[people.Count];
        for (var i = 0; i < people.Count; i++)
        {
            var p = people.Walkers[i].Position;
            Assert.True(people.Walkers[i].Edge >= 0, $"person {i} was not placed");
            Assert.True(Vector2.Distance(p, StreetGraph.Flat(truck.Position)) >= PedestrianTuning.Town.StartClearOfEye, $"person {i} placed beside the camera");
            Assert.False(people.InZone(p, activeOnly: false), $"person {i} placed at a zone");
        }
        var moved = 0;
        // The truck drives off east; people left far behind come back round it, unseen.
        for (var f = 0; f < 60 * 120; f++)
        {
            for (var i = 0; i < people.Count; i++) before[i] = people.Walkers[i].Position;
            // 0.1 m a frame is 6 m/s, or 720 m in the two minutes. That carries the truck from one
            // side of the 450 m grid to beyond the other, so people are left behind on the way.
            truck.Position += new Vector3(0.1f, 0f, 0f);
            world.Frames(1);
            for (var i = 0; i < people.Count; i++)
            {
                var now = people.Walkers[i].Position;
                // Three metres in one frame would be 180 m/s, so a jump that long means the person
                // was moved elsewhere. Both ends of the jump must then be out of sight.
                if (Vector2.Distance(before[i], now) > 3f)
                {
                    moved++;
                    Assert.False(traffic.InSight(before[i]), $"person {i} vanished in sight at {before[i]}");
                    Assert.False(traffic.InSight(now), $"person {i} appeared in sight at {now}");
                    Assert.False(people.InZone(now, activeOnly: false), $"person {i} appeared at a zone");
                }
                else Assert.False(Vector2.Distance(now, active) < r - 0.5f && Vector2.Distance(before[i], active) >= r - 0.5f,
                    $"person {i} walked into the active zone at {now}");
            }
        }
        Assert.True(moved > 0, "nobody was brought nearer the truck");
        Assert.Equal(60, people.Count);
    }

    [Fact]
    public void A_truck_that_still_reaches_someone_knocks_them_aside_they_get_up_and_the_truck_loses_a_little_condition()
    {
        var start = RideWorld.BlockCenter('B') + new Vector3(0f, 0f, 35f);
        PedestrianSystem people = null!;
        TrafficSystem traffic = null!;
        using var w = RideWorld.Create(start, new RideTuning { DamagePerHit = 5f }, extra: kit =>
        {
            // One east-west street through the truck's spot, pavements beside it.
            var graph = new StreetGraph();
            var a = graph.Crossing(new Vector2(start.X - 100f, start.Z + 6f));
            var b = graph.Crossing(new Vector2(start.X + 200f, start.Z + 6f));
            graph.AddRoad(a, b, 12f);
            traffic = TrafficTown.AddTo(kit.Scene, graph, [], [], 9f, TrafficDensity.Off).Traffic;
            // The People override leaves one person at the Light density, so Walkers[0] below is
            // the person being hit.
            people = PedestrianTown.AddTo(kit.Scene, traffic, [], TrafficDensity.Light, _ => true, PedestrianTuning.Town with { People = [0, 1, 1, 1] });
        }).Settled();
        traffic.Truck = w.Truck;
        // Someone on the pavement the truck is about to mount, too close to get away.
        var side = people.Paths.Edges.Select((e, i) => (e, i)).First(x => x.e.Zebra < 0 && x.e.P0.Y < start.Z).i;
        var edge = people.Paths.Edges[side];
        // Puts the person 4.5 m east of the truck. Place takes a distance from P0, and the
        // absolute value gives it whichever end of the street P0 is at.
        people.Place(0, side, MathF.Abs(start.X + 4.5f - edge.P0.X));
        var truckX = w.Truck.Position.X;
        var pz = people.Walkers[0].Position.Y;
        // Lines the truck up with the person's pavement. Facing +X at 12 m/s it covers the 4.5 m
        // in under 0.4 s.
        w.Park(new Vector3(truckX, w.Truck.Position.Y, pz));
        w.Truck.Rotation = Euler.FromDegrees(0f, 90f, 0f);
        w.TruckBody.Velocity = new Vector3(12f, 0f, 0f);
        w.StepUntil(() => people.Knocks > 0, 1f, "the knock");
        Assert.Equal(PedestrianSystem.Doing.Down, people.Walkers[0].Doing);
        w.Park(w.Truck.Position);
        w.Seconds(0.2f);
        // A knock costs a share of DamagePerHit, not the whole of it, so it has to stay cheaper
        // than hitting a wall.
        Assert.Equal(100f - 5f * PedestrianTuning.Town.KnockCostShare, w.Ride.RemaingDamage, 0.01f);
        var rel = people.Walkers[0].Position - StreetGraph.Flat(w.Truck.Position);
        // The truck faces along X, so its width lies along Y: the person must have landed beyond
        // its side and not under it.
        Assert.True(MathF.Abs(rel.Y) > traffic.TruckHalfSize.Y + 0.3f, $"still under the truck at {people.Walkers[0].Position}");

        w.Seconds(PedestrianTuning.Town.KnockSeconds + 0.5f);
        Assert.Equal(PedestrianSystem.Doing.Walking, people.Walkers[0].Doing);
        Assert.Equal(1, people.Knocks);
    }
}
