/*
 * Finds events by comparing the scene's current stage and condition with the values kept from the
 * previous call, so Watch has to be called repeatedly to notice a change. Watch first refreshes
 * its cached scene objects, then handles stage changes, the drop-off route, condition loss and the
 * two flags, in that order. The private helpers turn the truck's flattened position into the
 * distances that go into the log lines.
 */
using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Scenes;
using Curbside.Game.Streets;
using Curbside.Game.Traffic;

namespace Curbside.Game.Ride;

/// <summary>
/// What made the keyboard player's rides hard, written to the log as it happens so a run can be read back: each
/// drop-off leg (its route and its clock), each hit (where, and how far the road works stand from the route's line),
/// each reset held, and how each ride ended. It reads the scene's own state, which the player never sees; the player
/// decides nothing from it.
/// </summary>
internal sealed class KeysPilotNotes
{
    private Scene? _scene;
    private RideProgress? _progress;
    private RideGuide? _guide;
    private GameManager_Zandrel? _ride;
    /// <summary>
    /// Positions are copied once per scene, so works that move or appear later are not seen.
    /// </summary>
    private readonly List<Vector3> _roadWorks = [];
    private RideStage _stage;
    /// <summary>
    /// NaN means there is no earlier reading to compare with.
    /// </summary>
    private float _condition = float.NaN;
    private bool _legNoted;
    private int _legHits;
    private SceneObject? _pickUp;
    private TrafficSystem? _traffic;

    public void Watch(Runtime runtime, bool resetHeld, bool backedOut)
    {
        var scene = runtime.Scene;
        if (scene != _scene)
        {
            _scene = scene;
            _progress = scene.FindByType<RideProgress>();
            _guide = scene.FindByType<RideGuide>();
            _ride = scene.FindByType<GameManager_Zandrel>();
            _roadWorks.Clear();
            foreach (var w in scene.FindAllByType<DamageColliderOFCar>()) _roadWorks.Add(w.Object.Position);
            // Forget the old scene's reading, or a lower starting condition in the new one would
            // count as a hit.
            _condition = float.NaN;
            _traffic = scene.FindByType<TrafficSystem>();
        }
        if (_progress is null || _guide is null || _ride is null || _guide.Truck is not { } truck) return;
        var c = CultureInfo.InvariantCulture;
        var log = runtime.Log;
        var at = StreetGraph.Flat(truck.Position);

        var stage = _progress.Stage;
        if (stage != _stage)
        {
            if (stage == RideStage.ToDropOff)
            {
                _legNoted = false;
                _legHits = 0;
                // The guide may still point at the pick-up when the stage changes, so its target
                // is kept and the leg is noted only once the destination differs.
                _pickUp = _guide.Destination;
            }
            // The "or" belongs to the pattern, so the "&&" covers both outcomes and a ride's end
            // is logged once. A failed ride reports the whole limit as used.
            if (stage is RideStage.Paid or RideStage.Failed && _stage is not (RideStage.Paid or RideStage.Failed))
                log.Info(string.Create(c, $"Keys pilot: ride {(stage == RideStage.Paid ? "paid" : "fined")} with {(stage == RideStage.Paid ? _progress.TimeLimit - _progress.TimeLeft : _progress.TimeLimit):0} s of a {_progress.TimeLimit:0} s clock used, {_legHits} hits on the way, at ({at.X:0}, {at.Y:0})"));
            _stage = stage;
        }
        var follower = _guide.Follower;
        if (stage == RideStage.ToDropOff && !_legNoted && follower is { Route.Found: true } && _guide.Destination is { } drop && drop != _pickUp)
        {
            _legNoted = true;
            var route = follower.Route;
            // The needed speed leaves 10 s of the clock spare: 1000 m on a 110 s clock gives 1000
            // / 100 * 3.6 = 36.0 km/h. The floor of 1 s keeps the divisor positive on short
            // clocks.
            log.Info(string.Create(c, $"Keys pilot: drop-off leg of {route.Length:0} m, {route.Turns} turns{(route.TurnsRound ? ", starting with a turn round" : "")}, on a {_progress.TimeLimit:0} s clock (needs {route.Length / Math.Max(1f, _progress.TimeLimit - 10f) * 3.6f:0.0} km/h)"));
        }

        var condition = _ride.RemaingDamage;
        if (!float.IsNaN(_condition) && condition < _condition)
        {
            _legHits++;
            var (works, distance) = NearestWorks(at);
            // The route distance here is measured from the nearest road works, not from the truck.
            log.Info(string.Create(c, $"Keys pilot: hit at ({at.X:0}, {at.Y:0}), road works {distance:0.0} m away, {FromRoute(works, follower):0.0} m from the route's line, nearest car {NearestCar(at):0.0} m away, condition {condition:0}"));
        }
        // Stored after rises too, so a later loss is measured from the restored value.
        _condition = condition;

        if (backedOut)
        {
            var (works, distance) = NearestWorks(at);
            log.Info(string.Create(c, $"Keys pilot: stuck at ({at.X:0}, {at.Y:0}), {FromRoute(at, follower):0.0} m off the route's line, road works {distance:0.0} m away ({works.X:0}, {works.Y:0}), nearest car {NearestCar(at):0.0} m away; backing out"));
        }
        if (resetHeld)
        {
            var (works, distance) = NearestWorks(at);
            log.Info(string.Create(c, $"Keys pilot: reset held at ({at.X:0}, {at.Y:0}) in stage {stage}, road works {distance:0.0} m away ({works.X:0}, {works.Y:0})"));
        }
    }

    /// <summary>Centre to centre, metres; infinite on empty streets.</summary>
    private float NearestCar(Vector2 at)
    {
        var best = float.PositiveInfinity;
        if (_traffic is null) return best;
        // Cars with a negative lane are left out.
        foreach (var car in _traffic.Cars)
            if (car.Lane >= 0) best = MathF.Min(best, Vector2.Distance(car.Position, at));
        return best;
    }

    private (Vector2 At, float Distance) NearestWorks(Vector2 at)
    {
        // With no road works the position stays NaN, which FromRoute passes on as NaN.
        var best = (At: new Vector2(float.NaN), Distance: float.PositiveInfinity);
        foreach (var w in _roadWorks)
        {
            var p = StreetGraph.Flat(w);
            var d = Vector2.Distance(p, at);
            if (d < best.Distance) best = (p, d);
        }
        return best;
    }

    private static float FromRoute(Vector2 point, RouteFollower? follower)
    {
        // NaN stands for "no answer": no route found, or no point to measure from.
        if (follower is not { Route.Found: true } || float.IsNaN(point.X)) return float.NaN;
        var route = follower.Route;
        var best = float.PositiveInfinity;
        // A route of fewer than two points has no segment and gives infinity.
        for (var i = 1; i < route.Count; i++)
        {
            var a = route.Point(i - 1);
            var ab = route.Point(i) - a;
            // Projects the point onto the segment and clamps to its ends. From (0, 0) to (10, 0),
            // the point (13, 4) gives 130 / 100 = 1.3, clamped to 1, so the distance is 5 to the
            // end point. Near-zero segments use their start, avoiding a division by zero.
            var t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(point, a + ab * t));
        }
        return best;
    }
}
