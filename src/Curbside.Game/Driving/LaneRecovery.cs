using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Physics;
using Curbside.Game.Common;
using Curbside.Game.Ride;
using Curbside.Game.Streets;

namespace Curbside.Game.Driving;

/// <summary>
/// Our own recovery beside the reset (which only lifts the truck and levels it): puts the truck on the nearest lane
/// of the street graph, stopped, facing along the lane, and never inside a pick-up or drop-off zone, so a truck hung
/// on a kerb, a wall or another truck's corner is free again. Holding R (or the pad's Back) for a second calls it.
/// </summary>
public sealed class LaneRecovery : Component
{
    /// <summary>Kept this far from a zone's centre, more than the zone's half length plus the truck's.</summary>
    public const float ZoneClearance = 12f;

    /// <summary>Kept this far from either end of a lane, out of the crossing.</summary>
    public const float CrossingClearance = 10f;

    /// <summary>How high above the lane the truck is put, so its wheels settle onto the road.</summary>
    public const float DropHeight = 0.05f;

    private CityStreets? _streets;
    private GameManager_Zandrel? _ride;

    /// <summary>How many times the truck was put back on a lane.</summary>
    public int Recoveries { get; private set; }

    /// <summary>Puts the truck on the nearest lane; false when there are no streets or the truck is held still
    /// (loading, unloading).</summary>
    public bool PutOnLane()
    {
        if (_streets is null || _streets.IsDestroyed) _streets = FindByType<CityStreets>();
        if (_streets is null) return false;
        var body = Object.Get<PhysicsBody>();
        if (body is null || body.IsScriptMoved) return false;
        if (_ride is null || _ride.IsDestroyed) _ride = FindByType<GameManager_Zandrel>();

        var graph = _streets.Graph;
        var place = graph.Nearest(Object.Position, Object.Forward);
        if (place.Lane < 0) return false;
        var lane = graph.Lanes[place.Lane];
        var along = Math.Clamp(place.Along, CrossingClearance, MathF.Max(CrossingClearance, lane.Length - CrossingClearance));
        // Out of any zone in force: back along the lane past it, or on ahead when there is no room behind.
        for (var tries = 0; tries < 4; tries++)
        {
            var zone = ZoneNear(lane.PointAt(along));
            if (zone is null) break;
            var zoneAlong = Vector2.Dot(StreetGraph.Flat(zone.Position) - lane.Start, lane.Direction);
            along = zoneAlong - ZoneClearance >= CrossingClearance ? zoneAlong - ZoneClearance : zoneAlong + ZoneClearance;
        }
        var p = lane.PointAt(along);
        var d = lane.Direction;
        Object.PlaceAt(new Vector3(p.X, DropHeight, p.Y), Euler.Facing(new Vector3(d.X, 0f, d.Y), Vector3.UnitY));
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        Recoveries++;
        return true;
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
