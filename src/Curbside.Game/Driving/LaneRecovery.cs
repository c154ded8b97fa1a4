using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Physics;
using Curbside.Game.Ride;
using Curbside.Game.Streets;
using Curbside.Game.Traffic;

namespace Curbside.Game.Driving;

/// <summary>
/// Our own recovery beside the reset (which only lifts the truck and levels it): puts the truck back on a lane of the
/// street graph so a truck hung on a kerb, a wall, road works or another truck's corner is free again. The rules:
/// <list type="number">
/// <item>The road is the nearest one; the lane on it is the one the route to the ride's point takes (the shorter way
///   on from there), else the one the truck was driving along.</item>
/// <item>The spot is the nearest point of that lane where the truck, grown by <see cref="ObstacleClearance"/> on
///   every side, touches nothing solid (road works, lamps, walls, buildings), out of the crossings and of any
///   pick-up or drop-off zone in force; failing that, the same on the road's other lane, then on the lanes it
///   leads into.</item>
/// <item>The truck faces along the lane, at rest, and is held braked for <see cref="HoldSeconds"/> (longer while the
///   reset is still held), so it does not roll on; until it drives off again it is resting, and an obstacle it
///   touches then is not a hit.</item>
/// </list>
/// Holding R (the pad's Back, or the on-screen reset) for a second calls it.
/// </summary>
public sealed class LaneRecovery : Component, IFrameStep
{
    /// <summary>Kept this far from a zone's centre, more than the zone's half length plus the truck's.</summary>
    public const float ZoneClearance = 12f;

    /// <summary>Kept this far from either end of a lane, out of the crossing.</summary>
    public const float CrossingClearance = 10f;

    /// <summary>How high above the lane the truck is put, so its wheels settle onto the road.</summary>
    public const float DropHeight = 0.05f;

    /// <summary>Nothing solid within this many metres of the truck where it is put down.</summary>
    public const float ObstacleClearance = 1.5f;

    /// <summary>The truck's footprint on the ground (width, length), with a little to spare.</summary>
    public static readonly Vector2 Footprint = new(2.0f, 5.4f);

    /// <summary>The clearance is checked from this height up: kerbs and pavements are lower and do not count.</summary>
    public const float CheckFrom = 0.35f;
    public const float CheckHeight = 1.8f;

    /// <summary>Candidate spots along a lane, this far apart, at most <see cref="SearchReach"/> either way.</summary>
    public const float SearchStep = 2f;
    public const float SearchReach = 90f;

    /// <summary>Seconds the truck is held braked after it is put down.</summary>
    public const float HoldSeconds = 0.6f;

    /// <summary>Faster than this (m/s) the truck has driven off and is no longer resting after a recovery.</summary>
    public const float DriveOffSpeed = 1f;

    private CityStreets? _streets;
    private GameManager_Zandrel? _ride;
    private RideGuide? _guide;
    private TrafficSystem? _traffic;
    private StreetRoute? _route;
    private bool _looked;

    /// <summary>How many times the truck was put back on a lane.</summary>
    public int Recoveries { get; private set; }

    /// <summary>True from a recovery until the truck drives off: it touches what it touches at rest.</summary>
    public bool IsResting { get; private set; }

    public void FrameStep()
    {
        if (!IsResting) return;
        if (Object.Get<PhysicsBody>() is { } body && body.Velocity.Length() > DriveOffSpeed) IsResting = false;
    }

    /// <summary>Keeps the truck held braked for <see cref="HoldSeconds"/> from now (the reset is still held).</summary>
    public void HoldStill()
    {
        if (IsResting) Object.Get<CarController>()?.HoldStill(HoldSeconds);
    }

    /// <summary>Puts the truck on a lane; false when there are no streets or the truck is held still
    /// (loading, unloading).</summary>
    public bool PutOnLane()
    {
        if (_streets is null || _streets.IsDestroyed) _streets = FindByType<CityStreets>();
        if (_streets is null) return false;
        var body = Object.Get<PhysicsBody>();
        if (body is null || body.IsScriptMoved) return false;
        if (!_looked || _ride is { IsDestroyed: true } || _guide is { IsDestroyed: true } || _traffic is { IsDestroyed: true })
        {
            _looked = true;
            _ride = FindByType<GameManager_Zandrel>();
            _guide = FindByType<RideGuide>();
            _traffic = FindByType<TrafficSystem>();
        }

        var graph = _streets.Graph;
        var near = graph.Nearest(Object.Position, Object.Forward);
        if (near.Lane < 0) return false;
        var lane = RouteLane(graph, near);
        var other = graph.ReverseOf(lane);
        var spot = Vector2.Zero;
        var found = FindSpot(graph, lane, body, ref spot)
                    || (other >= 0 && FindSpot(graph, lane = other, body, ref spot));
        if (!found)
        {
            foreach (var next in graph.NextLanes(lane))
                if (FindSpot(graph, next, body, ref spot)) { lane = next; found = true; break; }
        }
        if (!found)
        {
            // Nowhere clear: the nearest point of the lane, as it always was.
            var l = graph.Lanes[lane];
            spot = l.PointAt(Math.Clamp(Along(l, Object.Position), CrossingClearance, MathF.Max(CrossingClearance, l.Length - CrossingClearance)));
        }

        var d = graph.Lanes[lane].Direction;
        Object.PlaceAt(new Vector3(spot.X, DropHeight, spot.Y), Euler.Facing(new Vector3(d.X, 0f, d.Y), Vector3.UnitY));
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        IsResting = true;
        Object.Get<CarController>()?.HoldStill(HoldSeconds);
        // The truck jumped: the route starts again from where it now stands, and the chase camera looks along it.
        _guide?.Follower?.Clear();
        foreach (var follow in Scene.FindAllByType<SmoothFollow>())
            if (Follows(follow.target)) follow.SnapBehind();
        Recoveries++;
        return true;
    }

    /// <summary>True when <paramref name="target"/> is the truck or a part of it.</summary>
    private bool Follows(SceneObject? target)
    {
        for (var o = target; o is not null; o = o.Parent)
            if (o == Object) return true;
        return false;
    }

    /// <summary>Of the nearest road's two lanes, the one the route to the ride's point goes on along; without a point,
    /// the one the truck was driving along.</summary>
    private int RouteLane(StreetGraph graph, StreetGraph.LanePlace near)
    {
        var reverse = graph.ReverseOf(near.Lane);
        if (reverse < 0 || _guide?.Destination is not { } point || _streets!.PlaceOf(point) is not { } target) return near.Lane;
        _route ??= new StreetRoute(graph);
        var here = Along(graph.Lanes[near.Lane], Object.Position);
        var ahead = _route.Plan(new StreetGraph.LanePlace(near.Lane, here), target) ? _route.Length : float.MaxValue;
        var back = Along(graph.Lanes[reverse], Object.Position);
        var behind = _route.Plan(new StreetGraph.LanePlace(reverse, back), target) ? _route.Length : float.MaxValue;
        return behind < ahead ? reverse : near.Lane;
    }

    private static float Along(StreetGraph.Lane lane, Vector3 position) =>
        Math.Clamp(Vector2.Dot(StreetGraph.Flat(position) - lane.Start, lane.Direction), 0f, lane.Length);

    /// <summary>The clear spot of a lane nearest to the truck, searching out from its projection either way.</summary>
    private bool FindSpot(StreetGraph graph, int laneIndex, PhysicsBody body, ref Vector2 spot)
    {
        var lane = graph.Lanes[laneIndex];
        var from = CrossingClearance;
        var to = lane.Length - CrossingClearance;
        if (to < from) return false;
        var start = Math.Clamp(Along(lane, Object.Position), from, to);
        var rotation = Euler.Facing(new Vector3(lane.Direction.X, 0f, lane.Direction.Y), Vector3.UnitY);
        for (var k = 0; k * SearchStep <= SearchReach; k++)
        {
            for (var side = 0; side < (k == 0 ? 1 : 2); side++)
            {
                var along = start + (side == 0 ? k : -k) * SearchStep;
                if (along < from || along > to) continue;
                var p = lane.PointAt(along);
                if (ZoneNear(p) is not null || !IsClear(p, rotation, body)) continue;
                spot = p;
                return true;
            }
        }
        return false;
    }

    /// <summary>True when nothing solid stands within <see cref="ObstacleClearance"/> of the truck put down at
    /// <paramref name="spot"/>.</summary>
    private bool IsClear(Vector2 spot, Quaternion rotation, PhysicsBody body)
    {
        var size = new Vector3(Footprint.X + 2f * ObstacleClearance, CheckHeight, Footprint.Y + 2f * ObstacleClearance);
        var centre = new Vector3(spot.X, CheckFrom + CheckHeight * 0.5f, spot.Y);
        if (Scene.Physics.OverlapsBox(centre, size, rotation, body)) return false;
        // Only the cars near the truck are in the physics world: the traffic knows where the others are.
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        return _traffic?.AnyCarOverlaps(spot, new Vector2(forward.X, forward.Z), new Vector2(size.Z, size.X) * 0.5f) != true;
    }

    /// <summary>The active pick-up or drop-off point within <see cref="ZoneClearance"/> of a spot, or null.</summary>
    private SceneObject? ZoneNear(Vector2 spot)
    {
        if (_ride is null) return null;
        return Near(_ride.Block_A_Pick_Drop, spot) ?? Near(_ride.Block_B_Pick_Drop, spot)
            ?? Near(_ride.Block_C_Pick_Drop, spot) ?? Near(_ride.Block_D_Pick_Drop, spot);
    }

    private static SceneObject? Near(List<SceneObject> points, Vector2 spot)
    {
        for (var i = 0; i < points.Count; i++)
            if (points[i].IsOn && Vector2.Distance(StreetGraph.Flat(points[i].Position), spot) < ZoneClearance) return points[i];
        return null;
    }
}
