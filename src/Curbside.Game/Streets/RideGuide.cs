using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common;
using Curbside.Game.Ride;

namespace Curbside.Game.Streets;

/// <summary>
/// Guides the truck to the ride's active pick-up or drop-off point along the streets: keeps the route from the truck
/// to the point (planned again when the truck leaves it), points the guide arrow the way the route goes next, and
/// writes a short hint ("Turn left in 80 m", "Destination ahead"; "Destination behind you" or "Turn around" when the
/// way lies behind the truck; "Pick-up across the road" or "Drop-off across the road" when the point is on the far
/// kerb). The hint, the arrow and both maps read the one <see cref="Follower"/>, updated here before they draw in
/// the late step, so they show the same route in the same frame. The arrow comes up each time a new point is chosen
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

    /// <summary>How long a hint that depends on the truck's heading must hold before it replaces another kind.</summary>
    public const float HintHoldSeconds = 0.6f;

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
    // The turn hints for every distance (tens of metres) across the town, made once: they change as the truck drives.
    private readonly NumberTexts _leftIn = new("Turn left in ", " m", 20_000, step: 10);
    private readonly NumberTexts _rightIn = new("Turn right in ", " m", 20_000, step: 10);
    private long _shownCode;
    private int _shownNext = -2;
    private long _pendingKind = -1;
    private float _pendingFor;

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
        var planned = Follower.Update(Truck.Position, Truck.Forward, place, Clock.ScaledFrameSeconds);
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
        Offer(HintFor(route, ahead, next), next, planned);
    }

    /// <summary>What the route says to do next, as a hint code (see <see cref="ShowHint"/>). The turn and its side
    /// come from the route alone, the same line the maps draw; only whether the way lies behind depends on the
    /// truck's heading.</summary>
    private long HintFor(StreetRoute route, Vector2 ahead, int next)
    {
        var follower = Follower!;
        var truck = StreetGraph.Flat(Truck!.Position);
        var forward = StreetGraph.Flat(Truck.Forward);
        if (next < 0)
        {
            var end = route.Point(route.Count - 1);
            if (Vector2.Dot(end - truck, forward) < -BehindMargin) return 3;
            if (follower.DistanceLeft > AheadDistance) return 2;
            if (route.CrossesAtEnd) return Ride.isPickPoint ? 6 : 5;
            return 1;
        }
        if (route.TurnsRound && Vector2.Dot(ahead - truck, forward) < -BehindMargin) return 4;
        var metres = (int)MathF.Round((route.DistanceTo(next) - follower.Progress) / 10f) * 10;
        return FirstTurnCode + (route.TurnAt(next) == Turn.Left ? 0 : 1) + Math.Max(0, metres) * 2L;
    }

    /// <summary>
    /// Shows <paramref name="code"/>, or holds the hint shown for a moment: on the same stretch of the route (the same
    /// next corner), a hint that depends on which way the truck points ("Destination ahead", "Destination behind
    /// you", "Turn around") changes to or from another kind only after the new one has held for
    /// <see cref="HintHoldSeconds"/>, so swinging the nose about does not make it flicker. A new route, a corner
    /// passed, and any change within a kind (a turn's metres counting down) show at once, as the maps do.
    /// </summary>
    private void Offer(long code, int next, bool planned)
    {
        var kind = KindOf(code);
        var shown = KindOf(_shownCode);
        var facing = kind is 1 or 3 or 4 || shown is 1 or 3 or 4;
        var sameStretch = next == _shownNext;
        _shownNext = next;
        if (kind == shown || planned || shown == 0 || !facing || !sameStretch)
        {
            _pendingKind = -1;
            ShowHint(code);
            return;
        }
        if (kind != _pendingKind)
        {
            _pendingKind = kind;
            _pendingFor = 0f;
        }
        _pendingFor += Clock.ScaledFrameSeconds;
        if (_pendingFor < HintHoldSeconds) return;
        _pendingKind = -1;
        ShowHint(code);
    }

    /// <summary>The kind of hint a code is: its own number below the turns, the side of a turn above.</summary>
    private static long KindOf(long code) => code < FirstTurnCode ? code : FirstTurnCode + (code - FirstTurnCode) % 2;

    private const long FirstTurnCode = 7;

    /// <summary>The hint as a code, formatted only when it changes: 0 none, 1 destination ahead, 2 follow the road,
    /// 3 destination behind, 4 turn around, 5 pick-up across the road, 6 drop-off across the road, then a turn
    /// (left or right) and its distance.</summary>
    private void ShowHint(long code)
    {
        _shownCode = code;
        if (Hint is null || !_hintCache.Changed(code)) return;
        Hint.Text = code switch
        {
            0 => "",
            1 => "Destination ahead",
            2 => "Follow the road",
            3 => "Destination behind you",
            4 => "Turn around",
            5 => "Pick-up across the road",
            6 => "Drop-off across the road",
            _ => ((code - FirstTurnCode) % 2 == 0 ? _leftIn : _rightIn).Of((code - FirstTurnCode) / 2),
        };
        Hint.Object.SetOn(code != 0);
    }

    /// <summary>Metres before a turn at which the hint makes the vehicle signal it.</summary>
    public const float SignalWithin = 40f;

    /// <summary>The side of the turn the hint shows, while it is at most <see cref="SignalWithin"/> ahead: -1 left,
    /// 1 right, 0 none (the vehicle's indicators follow it).</summary>
    public int Indicating => _shownCode < FirstTurnCode || (_shownCode - FirstTurnCode) / 2 > SignalWithin ? 0
        : (_shownCode - FirstTurnCode) % 2 == 0 ? -1 : 1;

    /// <summary>The point the ride waits at, or null.</summary>
    public SceneObject? ActivePoint() => Progress.ActivePoint;
}
