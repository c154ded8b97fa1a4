using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Physics;
using Curbside.Game.Driving;
using Curbside.Game.Ride;
using Curbside.Game.Scenes;
using Curbside.Game.Streets;
using Curbside.Game.Traffic;
using Xunit.Abstractions;

namespace Curbside.Game.Tests.Scenes;

/// <summary>The ride city's streets: where points lie, how long rides are, and getting a stuck truck back on a lane.</summary>
public class CityStreetsTests(ITestOutputHelper output)
{
    // The city's own streets, works and lamps: no town cars (they carry the obstacles' damage rule too).
    private static Runtime Load() => TestWorld.LoadGame(RideCity.Name, before: r => r.Services.Set(new TrafficRequest { Density = TrafficDensity.Off }));

    private static IEnumerable<(char Block, SceneObject Point)> Points(GameManager_Zandrel ride)
    {
        foreach (var p in ride.Block_A_Pick_Drop) yield return ('A', p);
        foreach (var p in ride.Block_B_Pick_Drop) yield return ('B', p);
        foreach (var p in ride.Block_C_Pick_Drop) yield return ('C', p);
        foreach (var p in ride.Block_D_Pick_Drop) yield return ('D', p);
    }

    [Fact]
    public void Every_point_is_on_its_lane_far_from_the_boundary_and_the_farthest_drop_off_is_in_time_at_a_fair_pace()
    {
        using var runtime = Load();
        var scene = runtime.Scene;
        var streets = scene.FindByType<CityStreets>()!;
        var ride = scene.FindByType<GameManager_Zandrel>()!;
        var graph = streets.Graph;
        Assert.Equal(25, graph.Crossings.Count);
        Assert.Equal(40, graph.Roads.Count);

        var boundaries = scene.FindAllByType<EnvirmentBoundry>().Select(b => b.Object.Get<BoxVolume>()!).ToList();
        Assert.Equal(4, boundaries.Count);
        foreach (var (_, point) in Points(ride))
        {
            var place = streets.PlaceOf(point)!.Value;
            Assert.True(Vector3.Distance(graph.PointOn(place), point.Position with { Y = 0f }) < 0.01f, $"{point.Name} is off its lane");
            foreach (var b in boundaries)
            {
                var half = b.Size * 0.5f;
                var d = Vector3.Abs(point.Position - b.Object.Position) - half;
                var gap = new Vector2(MathF.Max(d.X, 0f), MathF.Max(d.Z, 0f)).Length();
                Assert.True(gap >= RideCity.BoundaryClearance, $"{point.Name} is {gap:0} m from the boundary");
            }
        }

        // From every point to every point of another block: the time at a keyboard driver's town speed by the route
        // the guide shows a person (which may start by turning round) or driving on, with a turn round on top, time to
        // spare and the seconds the clock counts at the two ends.
        var route = new StreetRoute(graph);
        var worst = 0f;
        var worstName = "";
        foreach (var (fromBlock, from) in Points(ride))
            foreach (var (toBlock, to) in Points(ride))
            {
                if (fromBlock == toBlock) continue;
                foreach (var turnRound in new[] { false, true })
                {
                    Assert.True(route.Plan(streets.PlaceOf(from)!.Value, streets.PlaceOf(to)!.Value, turnRound), $"no route {from.Name} to {to.Name}");
                    var drive = route.Length / RideCity.TownSpeed;
                    if (drive <= worst) continue;
                    worst = drive;
                    worstName = $"{from.Name} to {to.Name}: {route.Length:0} m, {route.Turns} turns{(route.TurnsRound ? ", turning round" : "")}";
                }
            }
        var seconds = worst + RideCity.TurnRoundSeconds + RideCity.SpareSeconds + RideCity.ClockedStopSeconds;
        output.WriteLine($"longest drop-off route {worstName}: {seconds:0.0} s at {RideCity.TownSpeed * 3.6f:0} km/h");
        Assert.True(RideCity.Tuning.TimeLimits.Min() >= seconds, $"the tightest limit is short of the longest ride ({worstName}, {seconds:0} s)");
        Assert.All(RideCity.Tuning.TimeLimits, t => Assert.Equal(MathF.Round(t), t));
    }

    /// <summary>Metres from a lane's line to an upright box's footprint (x, z), sampled along the line.</summary>
    private static float LaneGap(StreetGraph.Lane lane, Vector2 centre, Vector2 half)
    {
        var best = float.MaxValue;
        for (var d = 0f; d <= lane.Length; d += 0.5f)
        {
            var p = lane.PointAt(d);
            var dx = MathF.Max(MathF.Abs(p.X - centre.X) - half.X, 0f);
            var dz = MathF.Max(MathF.Abs(p.Y - centre.Y) - half.Y, 0f);
            best = MathF.Min(best, MathF.Sqrt(dx * dx + dz * dz));
        }
        return best;
    }

    [Fact]
    public void No_lane_runs_through_road_works_or_past_a_lamp_within_a_drift_and_the_maps_show_the_works()
    {
        using var runtime = Load();
        var scene = runtime.Scene;
        var graph = scene.FindByType<CityStreets>()!.Graph;
        var halfTruck = LaneRecovery.Footprint.X * 0.5f;
        var works = scene.FindAllByType<DamageColliderOFCar>();
        Assert.Equal(RideCity.RoadWorks.Length, works.Count);
        foreach (var w in works)
        {
            var size = w.Object.Get<BoxVolume>()!.Size;
            var gap = graph.Lanes.Min(l => LaneGap(l, StreetGraph.Flat(w.Object.Position), new Vector2(size.X, size.Z) * 0.5f));
            Assert.True(gap >= halfTruck + RideCity.RoadWorksClearance - 0.01f, $"road works at {w.Object.Position}: {gap:0.00} m from a lane");
        }
        // Lamps stand on the pavement, well back from the lanes: a weave of a metre and more never reaches them.
        var lamps = scene.FindAllByType<CapsuleVolume>().Where(c => c.Object.Name == "Lamp").ToList();
        Assert.NotEmpty(lamps);
        foreach (var lamp in lamps)
        {
            var gap = graph.Lanes.Min(l => LaneGap(l, StreetGraph.Flat(lamp.Object.Position), new Vector2(lamp.Radius)));
            Assert.True(gap >= halfTruck + 2f, $"lamp at {lamp.Object.Position}: {gap:0.00} m from a lane");
        }
        // Both maps draw each of them.
        var hud = scene.FindByType<RideKeys>()!.Hud;
        foreach (var frame in new[] { hud.Maps.Corner, hud.Maps.Large })
            Assert.Equal(works.Count, frame.Object.Children.Count(c => c.Name == "Road works"));
    }

    /// <summary>Metres between the truck's footprint and an upright box on the ground (both square to the streets).</summary>
    private static float Gap(SceneObject truck, Vector3 centre, Vector3 size)
    {
        var alongZ = MathF.Abs(truck.Forward.Z) > 0.7f;
        var half = alongZ ? new Vector2(LaneRecovery.Footprint.X, LaneRecovery.Footprint.Y) * 0.5f
                          : new Vector2(LaneRecovery.Footprint.Y, LaneRecovery.Footprint.X) * 0.5f;
        var dx = MathF.Abs(truck.Position.X - centre.X) - half.X - size.X * 0.5f;
        var dz = MathF.Abs(truck.Position.Z - centre.Z) - half.Y - size.Z * 0.5f;
        return MathF.Max(dx, dz);
    }

    /// <summary>Holds R for a second and a bit with the accelerator held down all along, then lets go of R; returns
    /// the fastest the truck moved along the ground in the half second after it was put down.</summary>
    private static float HoldResetWithFootDown(Runtime runtime, SceneObject truck)
    {
        var body = truck.Get<PhysicsBody>()!;
        var recovery = truck.Get<LaneRecovery>()!;
        var before = recovery.Recoveries;
        runtime.Input.SetKey(Key.W, true);
        runtime.Input.SetKey(Key.R, true);
        TestWorld.StepUntil(runtime, () => recovery.Recoveries > before, 1.2f, "the lane recovery");
        runtime.Input.SetKey(Key.R, false);
        var fastest = 0f;
        for (var f = 0; f < 30; f++)
        {
            runtime.StepFrames(1);
            fastest = MathF.Max(fastest, (body.Velocity with { Y = 0f }).Length());
        }
        runtime.Input.SetKey(Key.W, false);
        return fastest;
    }

    [Fact]
    public void Holding_reset_puts_the_truck_on_the_lane_its_route_takes_at_rest_and_out_of_any_zone()
    {
        using var runtime = Load();
        var scene = runtime.Scene;
        runtime.StepSeconds(1f);
        var truck = scene.FindTagged(RideTags.Player)!;
        var graph = scene.FindByType<CityStreets>()!.Graph;
        var guide = scene.FindByType<RideGuide>()!;

        // A short press lifts the truck when it is let go, as the reset always did.
        var y = truck.Position.Y;
        runtime.Input.SetKey(Key.R, true);
        runtime.StepSeconds(0.3f);
        Assert.True(truck.Position.Y < y + 0.5f, "not lifted while the key is held");
        runtime.Input.SetKey(Key.R, false);
        runtime.StepFrames(1);
        Assert.True(truck.Position.Y > y + 3f, "lifted on release");
        runtime.StepSeconds(2f);

        // Hung askew on the pavement of the western street's east side, facing south, with a passenger waiting 40 m
        // to the north in the north-bound lane: the truck is put in the north-bound lane, the way its route goes,
        // and stays put though the accelerator is held down.
        var ride = scene.FindByType<GameManager_Zandrel>()!;
        var point = ride.Block_A_Pick_Drop.First(p => MathF.Abs(p.Position.X + 147f) < 0.5f && MathF.Abs(p.Position.Z - 100f) < 0.5f);
        point.SetOn(true);
        truck.PlaceAt(new Vector3(-141f, 0.3f, 60f), Euler.FromDegrees(0f, 200f, 0f));
        runtime.StepFrames(2);
        Assert.Equal(point, guide.Destination);
        var fastest = HoldResetWithFootDown(runtime, truck);
        var place = graph.Nearest(truck.Position, truck.Forward);
        var lane = graph.Lanes[place.Lane];
        Assert.True(Vector3.Distance(graph.PointOn(place), truck.Position with { Y = 0f }) < 0.3f);
        Assert.True(Vector2.Dot(lane.Direction, Vector2.Normalize(StreetGraph.Flat(truck.Forward))) > 0.99f);
        Assert.True(lane.Direction.Y > 0.99f, "facing north, toward the passenger");
        Assert.False(guide.Follower!.Route.TurnsRound, "no turning round after it");
        Assert.True(fastest < 0.1f, $"at rest for half a second after it was put down (moved at {fastest:0.00} m/s)");
        Assert.Equal(1, truck.Get<LaneRecovery>()!.Recoveries);

        // Next to a waiting passenger, the truck is put down clear of the zone.
        truck.PlaceAt(point.Position + new Vector3(4f, 0.3f, 0f), Euler.FromDegrees(0f, 90f, 0f));
        Assert.True(truck.Get<LaneRecovery>()!.PutOnLane());
        Assert.True(Vector3.Distance(truck.Position with { Y = 0f }, point.Position with { Y = 0f }) >= LaneRecovery.ZoneClearance - 0.01f);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("pad")]
    [InlineData("button")]
    public void The_reset_key_the_pad_back_and_the_on_screen_reset_held_all_recover_and_letting_go_does_not_lift(string how)
    {
        using var runtime = Load();
        var scene = runtime.Scene;
        runtime.StepSeconds(2.5f); // the loading cover is gone
        var truck = scene.FindTagged(RideTags.Player)!;
        var recovery = truck.Get<LaneRecovery>()!;
        truck.PlaceAt(new Vector3(-141f, 0.3f, 60f), Euler.FromDegrees(0f, 70f, 0f));
        runtime.StepFrames(2);
        var button = scene.FindByType<RideKeys>()!.Hud.Controls.Reset;
        var at = Vector2.Zero;
        switch (how)
        {
            case "key": runtime.Input.SetKey(Key.R, true); break;
            case "pad": runtime.Input.SetGamepadButton(GamepadButton.Back, true); break;
            default: at = TestWorld.Press(runtime, button); break;
        }
        runtime.StepSeconds(1.2f);
        Assert.Equal(1, recovery.Recoveries);
        // The chase camera looks along the truck at once, though the truck stands still.
        var camera = scene.FindByType<SmoothFollow>()!.Object;
        var look = Vector3.Normalize((truck.Position - camera.Position) with { Y = 0f });
        Assert.True(Vector3.Dot(look, Vector3.Normalize(truck.Forward with { Y = 0f })) > 0.95f, "the camera is behind the truck");
        switch (how)
        {
            case "key": runtime.Input.SetKey(Key.R, false); break;
            case "pad": runtime.Input.SetGamepadButton(GamepadButton.Back, false); break;
            default: TestWorld.Release(runtime, at); break;
        }
        for (var f = 0; f < 60; f++)
        {
            runtime.StepFrames(1);
            Assert.True(truck.Position.Y < 0.3f, $"still on the road, not lifted ({truck.Position.Y:0.00} m)");
        }
        Assert.True((truck.Get<PhysicsBody>()!.Velocity with { Y = 0f }).Length() < 0.1f);
        Assert.True(button.Interactable, "the reset button works again");
    }

    [Fact]
    public void Dropped_anywhere_in_the_city_the_truck_is_put_on_a_lane_clear_of_road_works_and_lamps()
    {
        using var runtime = Load();
        var scene = runtime.Scene;
        runtime.StepSeconds(1f);
        var truck = scene.FindTagged(RideTags.Player)!;
        var recovery = truck.Get<LaneRecovery>()!;
        var graph = scene.FindByType<CityStreets>()!.Graph;
        var works = scene.FindAllByType<DamageColliderOFCar>().Select(d => (d.Object.Position, d.Object.Get<BoxVolume>()!.Size)).ToList();
        var lamps = scene.FindAllByType<CapsuleVolume>().Where(c => c.Object.Name == "Lamp")
            .Select(c => (c.Object.Position, new Vector3(c.Radius * 2f, 6f, c.Radius * 2f))).ToList();
        var rng = new Random(5);
        for (var i = 0; i < 150; i++)
        {
            var at = new Vector3(rng.NextSingle() * 620f - 310f, 0.3f, rng.NextSingle() * 620f - 310f);
            truck.PlaceAt(at, Euler.FromDegrees(0f, rng.NextSingle() * 360f, 0f));
            Assert.True(recovery.PutOnLane());
            var place = graph.Nearest(truck.Position, truck.Forward);
            Assert.True(Vector3.Distance(graph.PointOn(place), truck.Position with { Y = 0f }) < 0.3f, $"dropped at {at}: not on a lane");
            foreach (var (centre, size) in works.Concat(lamps))
                Assert.True(Gap(truck, centre, size) >= LaneRecovery.ObstacleClearance - 0.05f,
                    $"dropped at {at}: put down {Gap(truck, centre, size):0.00} m from the obstacle at {centre}");
        }
    }

    [Fact]
    public void Dropped_onto_a_town_car_far_from_where_it_was_the_truck_is_put_down_clear_of_every_car()
    {
        using var runtime = TestWorld.LoadGame(RideCity.Name, before: r => r.Services.Set(new TrafficRequest { Density = TrafficDensity.Normal }));
        var scene = runtime.Scene;
        runtime.StepSeconds(2f);
        var truck = scene.FindTagged(RideTags.Player)!;
        var recovery = truck.Get<LaneRecovery>()!;
        var traffic = scene.FindByType<TrafficSystem>()!;
        var rng = new Random(3);
        var drops = 0;
        for (var i = 0; i < 200 && drops < 40; i++)
        {
            // Onto a car on a straight stretch, well away from the truck (so the physics has no solid box there yet).
            var target = traffic.Cars[rng.Next(traffic.Cars.Length)];
            var truckAt = new Vector2(truck.Position.X, truck.Position.Z);
            if (target.Lane < 0 || !Square(target.Heading) || Vector2.Distance(target.Position, truckAt) < 40f) continue;
            drops++;
            truck.PlaceAt(new Vector3(target.Position.X, 0.3f, target.Position.Y), Euler.FromDegrees(0f, rng.NextSingle() * 360f, 0f));
            Assert.True(recovery.PutOnLane());
            foreach (var car in traffic.Cars)
            {
                if (car.Lane < 0 || !Square(car.Heading)) continue;
                var size = MathF.Abs(car.Heading.X) > 0.5f ? new Vector3(car.HalfLength, 1f, car.HalfWidth) * 2f : new Vector3(car.HalfWidth, 1f, car.HalfLength) * 2f;
                var centre = new Vector3(car.Position.X, 0f, car.Position.Y);
                Assert.True(Gap(truck, centre, size) >= LaneRecovery.ObstacleClearance - 0.05f,
                    $"dropped onto the car at {target.Position}: put down {Gap(truck, centre, size):0.00} m from the car at {car.Position}");
            }
            runtime.StepFrames(2);
        }
        Assert.Equal(40, drops);

        static bool Square(Vector2 heading) => MathF.Abs(heading.X) > 0.999f || MathF.Abs(heading.Y) > 0.999f;
    }

    [Fact]
    public void Against_road_works_the_truck_is_put_down_clear_of_them_and_touching_them_at_rest_is_no_hit()
    {
        using var runtime = Load();
        var scene = runtime.Scene;
        runtime.StepSeconds(1f);
        var truck = scene.FindTagged(RideTags.Player)!;
        var ride = scene.FindByType<GameManager_Zandrel>()!;
        var works = scene.FindAllByType<DamageColliderOFCar>().Select(d => d.Object).ToList();
        Assert.NotEmpty(works);
        foreach (var barrier in works)
        {
            var box = barrier.Get<BoxVolume>()!;
            // Nose against the barrier, in the lane it stands in.
            var graph = scene.FindByType<CityStreets>()!.Graph;
            var place = graph.Nearest(barrier.Position, null);
            var lane = graph.Lanes[place.Lane];
            var back = lane.PointAt(MathF.Max(0f, place.Along - 3.2f));
            var dir = new Vector3(lane.Direction.X, 0f, lane.Direction.Y);
            truck.PlaceAt(new Vector3(back.X, 0.1f, back.Y), Euler.Facing(dir, Vector3.UnitY));
            runtime.StepFrames(2);
            HoldResetWithFootDown(runtime, truck);
            foreach (var other in works)
                Assert.True(Gap(truck, other.Position, other.Get<BoxVolume>()!.Size) >= LaneRecovery.ObstacleClearance - 0.05f,
                    $"put down {Gap(truck, other.Position, other.Get<BoxVolume>()!.Size):0.00} m from the road works at {other.Position}");
        }

        // Resting after a recovery, the truck pushed against the barrier is not a hit; driven into it, it is.
        var first = works[0];
        var condition = ride.RemaingDamage;
        // Nose a few centimetres into the barrier: the physics pushes it out, a contact begins.
        var nose = first.Position with { Y = 0.1f } - truck.Forward * (LaneRecovery.Footprint.Y * 0.5f + first.Get<BoxVolume>()!.Size.Z * 0.5f - 0.05f);
        truck.PlaceAt(nose, truck.Rotation);
        runtime.StepSeconds(0.3f);
        Assert.True(truck.Get<LaneRecovery>()!.IsResting);
        Assert.Equal(condition, ride.RemaingDamage);
    }
}
