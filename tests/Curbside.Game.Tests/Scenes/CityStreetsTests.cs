using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Physics;
using Curbside.Game.Common;
using Curbside.Game.Driving;
using Curbside.Game.Ride;
using Curbside.Game.Scenes;
using Curbside.Game.Streets;
using Xunit.Abstractions;

namespace Curbside.Game.Tests.Scenes;

/// <summary>The ride city's streets: where points lie, how long rides are, and getting a stuck truck back on a lane.</summary>
public class CityStreetsTests(ITestOutputHelper output)
{
    private static Runtime Load() => TestWorld.LoadGame(RideCity.Name);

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

    [Fact]
    public void Holding_reset_for_a_second_puts_the_truck_on_the_nearest_lane_stopped_and_out_of_any_zone()
    {
        using var runtime = Load();
        var scene = runtime.Scene;
        runtime.StepSeconds(1f);
        var truck = scene.FindTagged(RideTags.Player)!;
        var body = truck.Get<PhysicsBody>()!;
        var graph = scene.FindByType<CityStreets>()!.Graph;

        // Hung askew on the pavement of the western street's east side.
        truck.PlaceAt(new Vector3(-141f, 0.3f, 60f), Euler.FromDegrees(0f, 70f, 0f));
        runtime.Input.SetKey(Key.R, true);
        runtime.StepSeconds(0.5f);
        Assert.True(truck.Position.Y > 3f, "a short press still lifts the truck");
        runtime.StepSeconds(0.6f);
        runtime.Input.SetKey(Key.R, false);
        runtime.StepFrames(1);
        var place = graph.Nearest(truck.Position, truck.Forward);
        var lane = graph.Lanes[place.Lane];
        Assert.True(Vector3.Distance(graph.PointOn(place), truck.Position with { Y = 0f }) < 0.3f);
        Assert.True(Vector2.Dot(lane.Direction, Vector2.Normalize(StreetGraph.Flat(truck.Forward))) > 0.99f);
        Assert.True(body.Velocity.Length() < 0.5f);
        Assert.Equal(1, truck.Get<LaneRecovery>()!.Recoveries);

        // Next to a waiting passenger, the truck is put down clear of the zone.
        var ride = scene.FindByType<GameManager_Zandrel>()!;
        var point = ride.Block_A_Pick_Drop[0];
        point.SetOn(true);
        truck.PlaceAt(point.Position + new Vector3(4f, 0.3f, 0f), Euler.FromDegrees(0f, 90f, 0f));
        Assert.True(truck.Get<LaneRecovery>()!.PutOnLane());
        Assert.True(Vector3.Distance(truck.Position with { Y = 0f }, point.Position with { Y = 0f }) >= LaneRecovery.ZoneClearance - 0.01f);
    }
}
