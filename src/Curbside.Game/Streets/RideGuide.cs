using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common;
using Curbside.Game.Driving;
using Curbside.Game.Ride;

namespace Curbside.Game.Streets;

/// <summary>
/// Guides the truck to the ride's active pick-up or drop-off point along the streets: keeps the route from the truck
/// to the point (planned again when the truck leaves it), points the guide arrow the way the route goes next, and
/// writes a short hint ("Turn left in 80 m", "Destination ahead"; "Destination behind you" or "Turn around" when the
/// way lies behind the truck). The arrow comes up each time a new point is chosen
/// (the guide button or G still hides it) and goes away when no point is waiting.
/// </summary>
public sealed class RideGuide : Component, IFrameStep
{
    /// <summary>The arrow points at the route this far ahead of the truck, so it shows a turn before the corner.</summary>
    public const float AimAhead = 28f;

    /// <summary>Within this distance of the end with no turn left, the hint says the destination is ahead.</summary>
    public const float AheadDistance = 150f;

    /// <summary>A point more than this far behind the truck's nose (along its heading) counts as behind it.</summary>
    public const float BehindMargin = 2f;

    public GameManager_Zandrel Ride = null!;
    public RideProgress Progress = null!;
    /// <summary>The truck's arrow and the truck itself; set once the vehicle is loaded.</summary>
    public GuideArrow? Arrow;
    public CityStreets? Streets;
    public SceneObject? Truck;
    public Label? Hint;

    /// <summary>The ride clock, told the length of each drop-off route (the relaxed clock fits its limit to it).</summary>
    public TimerManager? RideClock;

    private SceneObject? _shown;
    private bool _fitClock;
    private TextCache _hintCache;

    /// <summary>The route to the active point over the scene's streets (none without streets).</summary>
    public RouteFollower? Follower;

    /// <summary>The point the route leads to, or null.</summary>
    public SceneObject? Destination { get; private set; }

    public void FrameStep()
    {
        if (Arrow is null || Arrow.IsDestroyed) return;
        var point = ActivePoint();
        if (point != _shown)
        {
            _shown = point;
            // The drop-off is chosen while the passenger is aboard: its first route sets the relaxed clock.
            _fitClock = point is not null && Ride.isPickPoint;
            Arrow.Target = point;
            Arrow.Object.SetOn(point is not null);
        }

        Destination = null;
        Arrow.AimPoint = null;
        if (Follower is null || Truck is null || point is null || Streets!.PlaceOf(point) is not { } place)
        {
            Follower?.Clear();
            ShowHint(0);
            return;
        }
        Destination = point;
        Follower.Update(Truck.Position, Truck.Forward, place);
        var route = Follower.Route;
        if (!route.Found)
        {
            ShowHint(0);
            return;
        }
        if (_fitClock)
        {
            _fitClock = false;
            RideClock?.FitRoute(route.Length);
        }
        var ahead = route.PointAlong(Follower.Progress + AimAhead);
        Arrow.AimPoint = new Vector3(ahead.X, Arrow.Object.Position.Y, ahead.Y);

        var next = route.NextTurnAfter(Follower.Progress + 1f);
        var truck = StreetGraph.Flat(Truck.Position);
        var forward = StreetGraph.Flat(Truck.Forward);
        if (next < 0)
        {
            var end = route.Point(route.Count - 1);
            if (Vector2.Dot(end - truck, forward) < -BehindMargin) ShowHint(3);
            else ShowHint(Follower.DistanceLeft <= AheadDistance ? 1 : 2);
            return;
        }
        if (route.TurnsRound && Vector2.Dot(ahead - truck, forward) < -BehindMargin)
        {
            ShowHint(4);
            return;
        }
        var metres = (int)MathF.Round((route.DistanceTo(next) - Follower.Progress) / 10f) * 10;
        ShowHint(5 + (route.TurnAt(next) == Turn.Left ? 0 : 1) + Math.Max(0, metres) * 2L);
    }

    /// <summary>The hint as a code, formatted only when it changes: 0 none, 1 destination ahead, 2 follow the road,
    /// 3 destination behind, 4 turn around, then a turn (left or right) and its distance.</summary>
    private void ShowHint(long code)
    {
        if (Hint is null || !_hintCache.Changed(code)) return;
        Hint.Text = code switch
        {
            0 => "",
            1 => "Destination ahead",
            2 => "Follow the road",
            3 => "Destination behind you",
            4 => "Turn around",
            _ => string.Create(CultureInfo.InvariantCulture, $"Turn {((code - 5) % 2 == 0 ? "left" : "right")} in {(code - 5) / 2} m"),
        };
        Hint.Object.SetOn(code != 0);
    }

    /// <summary>The point the ride waits at, or null.</summary>
    public SceneObject? ActivePoint() => Progress.ActivePoint;
}
