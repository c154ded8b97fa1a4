using System.Numerics;

namespace Curbside.Game.Streets;

/// <summary>
/// Keeps a <see cref="StreetRoute"/> from a moving vehicle to a target place: plans when the target changes, tracks
/// the vehicle's progress, and plans again from where it is when it leaves the route. Allocates nothing per update.
/// </summary>
public sealed class RouteFollower(StreetGraph graph)
{
    /// <summary>Farther than this from the route's line counts as having left it (a wrong turn, not a wide corner).</summary>
    public const float OffRouteLimit = 14f;

    /// <summary>The route is planned again once the vehicle has been off it this long, or at once when it is twice
    /// <see cref="OffRouteLimit"/> away: a swerve or a moment on the pavement does not change the route.</summary>
    public const float OffRouteSeconds = 0.5f;

    private float _offFor;

    private int _segment;
    private StreetGraph.LanePlace _target = new(-1, 0f);

    public StreetGraph Graph { get; } = graph;
    public StreetRoute Route { get; } = new(graph);

    /// <summary>Metres driven along the route from its start.</summary>
    public float Progress { get; private set; }

    /// <summary>Metres left to the target along the route.</summary>
    public float DistanceLeft => Route.Found ? MathF.Max(0f, Route.Length - Progress) : 0f;

    /// <summary>How often the route was planned again because the vehicle left it.</summary>
    public int Replans { get; private set; }

    public bool HasTarget => _target.Lane >= 0;

    /// <summary>Whether a route may start by turning round on the vehicle's road, or end by crossing it to a point on
    /// the far kerb (see <see cref="StreetRoute"/>): a person can, the autopilot only drives on.</summary>
    public bool MayTurnRound { get; set; } = true;

    public void Clear()
    {
        _target = new StreetGraph.LanePlace(-1, 0f);
        Progress = 0f;
    }

    /// <summary>Follows the vehicle at <paramref name="position"/> heading along <paramref name="forward"/> toward
    /// <paramref name="target"/>, <paramref name="seconds"/> after the last call (the default: long enough that
    /// leaving the route plans again at once); returns true when the route was planned (again) this call.</summary>
    public bool Update(Vector3 position, Vector3 forward, StreetGraph.LanePlace target, float seconds = OffRouteSeconds)
    {
        var flat = StreetGraph.Flat(position);
        if (target != _target || !Route.Found)
        {
            _target = target;
            Plan(position, forward);
            return true;
        }
        Progress = Route.Progress(flat, ref _segment, out var off);
        _offFor = off > OffRouteLimit ? _offFor + seconds : 0f;
        if (_offFor < OffRouteSeconds && off <= OffRouteLimit * 2f) return false;
        Replans++;
        Plan(position, forward);
        return true;
    }

    private void Plan(Vector3 position, Vector3 forward)
    {
        _offFor = 0f;
        Route.Plan(Graph.Nearest(position, forward), _target, MayTurnRound);
        _segment = 0;
        Progress = Route.Progress(StreetGraph.Flat(position), ref _segment, out _);
    }
}
