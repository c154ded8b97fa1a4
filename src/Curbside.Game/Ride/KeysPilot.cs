using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Ads.Network;
using Curbside.Game.Common;
using Curbside.Game.Driving;
using Curbside.Game.Scenes;
using Curbside.Game.Streets;
using Curbside.Game.Traffic;

namespace Curbside.Game.Ride;

/// <summary>
/// A newcomer at the keyboard: plays the game through the same keys and clicks a person has, and decides only from
/// what the screen shows. It sits between the devices and the input snapshot, so everything a player's keys go
/// through (bindings, key shaping, the panels' Enter) works on it too.
/// <list type="number">
/// <item>Sees, each frame, what the last frame drew: the corner map's route line (in metres from the truck's arrow,
///   to the nearest unit of the map), the hint under it, the metres left, the speedometer, the count-down, the
///   gauges, and which panel is up.</item>
/// <item>Acts on what it saw <see cref="ReactionSeconds"/> earlier (a line of observations), with on/off keys only:
///   steer left, right or neither; accelerate or not; brake or not; reverse; hold reset.</item>
/// <item>Answers panels as a person would, after reading them for <see cref="ReadPanelSeconds"/>: it clicks the
///   ride panels' buttons through the hit test (accept the call, OK, refuel or repair only when the gauge is empty),
///   presses Enter on any other panel (its main button), and closes a full-screen ad once it can.</item>
/// <item>In the menus it clicks the buttons a newcomer goes for: "Play", then "Drive". It drives by a heading-up corner
///   map and turns a north-up one back with N.</item>
/// <item>Drives as a person would from that: in taps for where the line is swinging to, to the right half of the
///   street the map draws, slowing for the bends it shows, stopping at its end for the count-down and waiting for
///   the passenger; turns round in the street in three or more moves, judged by the kerbs the map draws.</item>
/// <item>Stuck (the speedometer at 0 with the accelerator held), it backs out; after a few back-outs it holds reset
///   for a lane recovery.</item>
/// </list>
/// </summary>
public sealed class KeysPilot : IInputSource
{
    /// <summary>From seeing to pressing.</summary>
    public const float ReactionSeconds = 0.25f;

    /// <summary>A person takes a moment to read a panel before answering it (real seconds).</summary>
    public const float ReadPanelSeconds = 0.6f;

    /// <summary>A key tap or a click is held this many frames (about 50 ms), as a finger does.</summary>
    public const int TapFrames = 3;

    // Driving, in km/h as the speedometer reads and metres as the map shows.
    /// <summary>A newcomer's pace on a straight.</summary>
    public const float CruiseKmh = 40f;
    /// <summary>Through a corner.</summary>
    public const float CornerKmh = 17f;
    /// <summary>While turning round.</summary>
    public const float TurnRoundKmh = 9f;
    /// <summary>A three-point turn with no street on the map to judge the kerbs by: forward on full lock through
    /// this many degrees, back on the other lock through <see cref="TurnBackDegrees"/>, and forward again.</summary>
    public const float TurnForwardDegrees = 70f;
    public const float TurnBackDegrees = 60f;
    /// <summary>Half the truck's length as a driver judges it, and how far from a kerb a move of a three-point turn
    /// ends (metres).</summary>
    public const float HalfLength = 2.7f;
    public const float KerbMargin = 1.5f;
    /// <summary>Half the truck's width, and the room a driver turning round leaves to the cars about it (metres).</summary>
    public const float TruckHalfWidth = 1.05f;
    public const float TurnBerth = 0.8f;
    /// <summary>What the view ahead asks of the pedals (m/s²) when the truck's nose is within about half a metre of
    /// someone or something (not a stop line: a red light is waited out).</summary>
    public const float TooClose = -20f;
    /// <summary>Standing this long behind someone or something that does not move off (not a red light), a driver
    /// edges forward (seconds).</summary>
    public const float HeldPatience = 5f;
    /// <summary>Steering for a point more than this far off straight ahead (degrees), a driver also looks that way,
    /// up to <see cref="LookIntoTurn"/> degrees round: on full lock the nose comes round faster than the straight
    /// view shows.</summary>
    public const float LookIntoTurnFrom = 15f;
    public const float LookIntoTurn = 45f;
    /// <summary>Creeping speed of a three-point turn.</summary>
    public const float CreepKmh = 6f;
    /// <summary>Keeping to the right half of the street: only this far from the next corner or the end, metres,
    /// aiming this far up the street.</summary>
    public const float KeepRightBefore = 35f;
    public const float KeepRightAim = 18f;
    /// <summary>Farther than this from the middle of the right half (metres) is out of the lane; getting back into
    /// it needs only this much room before a corner.</summary>
    public const float OutOfLane = 2.5f;
    public const float KeepLaneBefore = 12f;
    /// <summary>The truck's arrow this far beside a street's edge on the map (metres) still counts as on it: up on
    /// the pavement, a driver knows which street to get back onto.</summary>
    public const float BesideStreet = 9f;
    /// <summary>After a count-down has run out in the zone, a driver waits this long for the passenger and the bags
    /// before thinking anything is wrong (seconds).</summary>
    public const float WaitForPassenger = 30f;
    /// <summary>How far along the line a driver looks to see which way its road runs, metres.</summary>
    public const float RoadAhead = 40f;
    /// <summary>Braking a newcomer counts on, m/s² (the brakes give about twice that).</summary>
    public const float PlannedBraking = 2.5f;
    /// <summary>The line bends by more than this at a corner, degrees.</summary>
    public const float BendDegrees = 25f;
    /// <summary>An error in the aim smaller than this (degrees) is left alone.</summary>
    public const float SteerOnDegrees = 4f;
    /// <summary>Beyond this the steer key is held; below it the error is taken out in taps of
    /// <see cref="TapSecondsPerDegree"/>, between <see cref="MinTapSeconds"/> and <see cref="MaxTapSeconds"/>.</summary>
    public const float HoldDegrees = 12f;
    public const float TapSecondsPerDegree = 0.015f;
    public const float MinTapSeconds = 0.06f;
    public const float MaxTapSeconds = 0.2f;
    /// <summary>After a tap, a moment with the hands still to see what it did.</summary>
    public const float SettleSeconds = 0.3f;
    /// <summary>Closer than this to the line's end it stops and waits for the count-down.</summary>
    public const float StopWithin = 2f;

    // Getting unstuck.
    public const float StuckSeconds = 1.5f;
    public const float BackOutSeconds = 1.6f;
    public const int BackOutsBeforeReset = 3;
    public const float BackOutWindow = 40f;
    /// <summary>How long it holds reset for a lane recovery (the game asks for a second).</summary>
    public const float ResetHold = 1.2f;

    // The line of observations: what was seen this many frames ago is acted on now.
    private const int Delay = (int)(ReactionSeconds / Clock.FrameSeconds + 0.5f);

    /// <summary>How far back a person compares what they see, to tell how fast the line swings (frames).</summary>
    private const int SwingFrames = 6;

    /// <summary>A driver steers for where the line will be this long ahead, judged from how it swings: without it
    /// a quarter-second reaction on on/off keys weaves from kerb to kerb.</summary>
    public const float LeadSeconds = 0.3f;

    private const int Remembered = Delay + SwingFrames + 1;

    private readonly Runtime _runtime;
    private IInputSource? _inner;
    private readonly Sight[] _sights = new Sight[Remembered];
    private int _seen;
    private readonly List<InteractableWidget> _interactable = [];
    private readonly KeysPilotNotes _notes = new();
    private bool _resetStarted, _backOutStarted;

    // What the scene offers to look at, found when the scene changes.
    private Scene? _scene;
    private RideHud? _hud;
    private RideKeys? _rideKeys;
    private MiniMapView? _map;
    private Label? _speedLabel;
    private TrafficSystem? _traffic;
    private float _facedOffFor, _heldFor;

    /// <summary>How a newcomer follows the car in front: the town's gaps, an easy foot on both pedals.</summary>
    private static readonly Idm Following = Autopilot.Following with { Acceleration = 1.5f, ComfortBraking = 2f };
    private Key[] _bindings = [.. KeyBindings.All.Select(b => b.Default)];

    // The hands.
    private bool _accelerate, _reverse, _brake, _resetKey;
    private int _steer;
    private Key _tapKey;
    private int _tapLeft;
    private Vector2 _clickAt;
    private int _clickLeft;
    private float _readFor, _menuFor, _northUpFor;

    // Driving state.
    private float _stuckFor, _backOutLeft, _resetLeft, _waitFor, _tapFor, _settleFor, _waitingFor;
    // A three-point turn: which way (0 none), whether backing, and the road's angle when the move began.
    private int _turn;
    private bool _turnBack;
    private float _phaseFrom, _phaseFor, _turnFor;
    private int _backOutSteer;
    private readonly float[] _backOutTimes = new float[BackOutsBeforeReset];
    private int _backOutCount;

    public int BackOuts { get; private set; }
    public int ResetsHeld { get; private set; }
    public int PanelsAnswered { get; private set; }
    public int TurnsRound { get; private set; }

    public KeysPilot(Runtime runtime, IInputSource? inner = null)
    {
        _runtime = runtime;
        _inner = inner;
    }

    /// <summary>Puts the pilot in front of the runtime's devices, and asks the ride to keep its ledger.</summary>
    public static KeysPilot Install(Runtime runtime)
    {
        var pilot = new KeysPilot(runtime, runtime.InputSource);
        runtime.InputSource = pilot;
        runtime.Services.Set(pilot);
        runtime.Services.Set(new AutopilotRequest { Keys = true });
        return pilot;
    }

    /// <summary>Puts the pilot in front of the window's devices, which the window opens after the scene is loaded.</summary>
    public KeysPilot Over(IInputSource devices)
    {
        _inner = devices;
        return this;
    }

    public void Capture(InputState state)
    {
        _inner?.Capture(state);
        try
        {
            _resetStarted = _backOutStarted = false;
            Play();
            _notes.Watch(_runtime, _resetStarted, _backOutStarted);
        }
        catch (Exception e)
        {
            _runtime.ReportException(e, null);
            LetGo();
        }
        Write(state);
    }

    // ---- looking ------------------------------------------------------------------------------------------------

    /// <summary>One frame's look at the screen. Line points are metres in the truck's frame: x right, y ahead.</summary>
    private struct Sight
    {
        public bool Valid;
        public int Kmh;
        public Hint Hint;
        public bool CountingDown;
        public int LineCount;
        public LinePoints Line;
        /// <summary>Degrees from straight ahead to the point of the line a little way ahead (right positive).</summary>
        public float Angle;
        /// <summary>The same to a point farther along: which way the road of the route runs.</summary>
        public float FarAngle;
        public bool AimBehind;
        /// <summary>The street the truck's arrow lies on, as the map draws it: how far right of its middle the truck
        /// is, how wide it is (metres), and which way it runs (degrees from straight ahead; 0 when none).</summary>
        public bool OnStreet;
        public float StreetOffset, StreetWidth, StreetAngle;
        /// <summary>For turning round: the street under the arrow whichever way it runs, its way taken as the
        /// way the route's road runs (<see cref="Axis"/>, in the truck's frame), how far the truck's middle is
        /// across it (positive: to the right looking that way) and how wide it is.</summary>
        public bool UnderStreet;
        public Vector2 Axis;
        public float Across, UnderWidth;
        /// <summary>What the view ahead asks of the pedals: the car in front and a red light, as the car-following
        /// model weighs them (m/s²; large when the road is clear); and whether the car in front waits for the truck.</summary>
        public float Traffic;
        public bool FacedOff, ByLight;
        /// <summary>The same looking back over the shoulder and in the mirrors, for backing.</summary>
        public float Behind;
        /// <summary>Ahead and behind as a driver turning round judges them: the corners swing out on full lock, so a
        /// good berth all round.</summary>
        public float TurnAhead, TurnBehind;
    }

    private enum Hint { None, Ahead, Follow, Behind, TurnAround, TurnLeft, TurnRight, Other }

    [InlineArray(12)]
    private struct LinePoints
    {
        private Vector2 _p;
    }

    private void FindParts()
    {
        var scene = _runtime.Scene;
        if (scene == _scene) return;
        _scene = scene;
        _rideKeys = scene.FindByType<RideKeys>();
        _hud = _rideKeys?.Hud;
        _map = _hud?.Maps.Corner.Object.Get<MiniMapView>();
        _speedLabel = scene.FindByType<Speedometer>()?.SpeedLabel;
        _traffic = scene.FindByType<TrafficSystem>();
        _bindings = KeyBindings.Load(_runtime.Store);
        _seen = 0;
        _readFor = 0f;
        LetGo();
    }

    private Sight Look()
    {
        var s = new Sight { Valid = true, Kmh = ReadNumber(_speedLabel?.Text) };
        var hint = _hud!.Maps.RouteHint;
        s.Hint = !hint.Object.IsOnInTree ? Hint.None : ReadHint(hint.Text);
        var counting = _hud.Overlays.CountDown;
        for (var i = 0; i < counting.Count; i++) s.CountingDown |= counting[i].IsOnInTree;
        if (_map is { } map && map.TargetIcon is { } icon && map.HeadingUp) ReadLine(map, icon, ref s);
        if (_map is { } m && m.TargetIcon is { } arrow && m.HeadingUp) ReadStreet(m, arrow, ref s);
        if (s.LineCount >= 2)
        {
            var aim = KeepingRight(in s, out var aimAt) ? aimAt : PointAlong(in s, LookAhead(s.Kmh));
            s.Angle = MathF.Atan2(aim.X, aim.Y) * Euler.DegreesPerRadian;
            s.AimBehind = aim.Y < 0f;
            var far = PointAlong(in s, RoadAhead);
            s.FarAngle = MathF.Atan2(far.X, far.Y) * Euler.DegreesPerRadian;
            if ((MathF.Abs(s.FarAngle) > 60f || _turn != 0) && _map is { } mm && mm.TargetIcon is { } ic) ReadStreetUnder(mm, ic, Vector2.Normalize(far), ref s);
        }
        s.Traffic = s.Behind = s.TurnAhead = s.TurnBehind = float.PositiveInfinity;
        if (_traffic is { Truck: { } truck } traffic && (traffic.CarCount > 0 || traffic.Lights is not null))
        {
            s.Traffic = traffic.AccelFor(truck.Position, truck.Forward, _reverse ? 0f : s.Kmh / 3.6f, Following, out var byLight, out var facedOff);
            s.FacedOff = facedOff;
            s.ByLight = byLight;
            // Steering round, a driver looks where the nose is going as well as straight ahead.
            if (!_reverse && s.LineCount >= 2 && MathF.Abs(s.Angle) > LookIntoTurnFrom)
            {
                var yaw = MathF.Atan2(truck.Forward.X, truck.Forward.Z) + Math.Clamp(s.Angle, -LookIntoTurn, LookIntoTurn) * Euler.RadiansPerDegree;
                var (sin, cos) = MathF.SinCos(yaw);
                var into = traffic.AccelFor(truck.Position, new Vector3(sin, 0f, cos), s.Kmh / 3.6f, Following, out _, out var intoFacedOff, lights: false);
                if (into < s.Traffic)
                {
                    s.Traffic = into;
                    s.FacedOff = intoFacedOff;
                    s.ByLight = false;
                }
            }
            s.Behind = traffic.AccelFor(truck.Position, -truck.Forward, _reverse ? s.Kmh / 3.6f : 0f, Following, out _, out _, lights: false);
            s.TurnAhead = traffic.AccelFor(truck.Position, truck.Forward, _reverse ? 0f : s.Kmh / 3.6f, Following, out _, out _,
                HalfLength + TurnBerth, TruckHalfWidth + TurnBerth, lights: false);
            s.TurnBehind = traffic.AccelFor(truck.Position, -truck.Forward, _reverse ? s.Kmh / 3.6f : 0f, Following, out _, out _,
                HalfLength + TurnBerth, TruckHalfWidth + TurnBerth, lights: false);
        }
        return s;
    }

    /// <summary>The route's line as the corner map draws it, from the truck's arrow on, each end read to the
    /// nearest unit of the map (a person's eye), in metres.</summary>
    private static void ReadLine(MiniMapView map, Picture icon, ref Sight s)
    {
        var strokes = map.RouteStrokes;
        var origin = Round(icon.Offset);
        var metres = map.MetresPerUnit;
        s.Line[0] = Vector2.Zero;
        s.LineCount = 1;
        for (var i = 0; i < strokes.Count && s.LineCount < 12; i++)
        {
            var stroke = strokes[i];
            if (!stroke.Object.IsOn) break;
            var (sin, cos) = MathF.SinCos(stroke.RotationDegrees * Euler.RadiansPerDegree);
            var end = Round(stroke.Offset + new Vector2(cos, sin) * (stroke.Size.X * 0.5f));
            s.Line[s.LineCount++] = (end - origin) * metres;
        }
        if (s.LineCount == 1) s.LineCount = 0;
    }

    /// <summary>The drawn street under the truck's arrow that runs most nearly the way the truck heads.</summary>
    private static void ReadStreet(MiniMapView map, Picture icon, ref Sight s)
    {
        var origin = Round(icon.Offset);
        var metres = map.MetresPerUnit;
        var best = float.MaxValue;
        var strokes = map.StreetStrokes;
        for (var i = 0; i < strokes.Count; i++)
        {
            var stroke = strokes[i];
            if (!stroke.Object.IsOn) continue;
            var (sin, cos) = MathF.SinCos(stroke.RotationDegrees * Euler.RadiansPerDegree);
            var along = new Vector2(cos, sin);
            // Pointing the way ahead (up the heading-up map).
            if (along.Y < 0f) along = -along;
            if (along.Y < 0.8f) continue;
            var right = new Vector2(along.Y, -along.X);
            var rel = origin - Round(stroke.Offset);
            var across = Vector2.Dot(rel, right);
            var half = stroke.Size.Y * 0.5f;
            if (MathF.Abs(Vector2.Dot(rel, along)) > stroke.Size.X * 0.5f - half || MathF.Abs(across) > half + BesideStreet / metres) continue;
            var turn = MathF.Abs(along.X);
            if (turn >= best) continue;
            best = turn;
            s.OnStreet = true;
            s.StreetOffset = across * metres;
            s.StreetWidth = stroke.Size.Y * metres;
            s.StreetAngle = MathF.Atan2(along.X, along.Y) * Euler.DegreesPerRadian;
        }
    }

    /// <summary>The drawn street under the truck's arrow that runs most nearly along <paramref name="way"/>.</summary>
    private static void ReadStreetUnder(MiniMapView map, Picture icon, Vector2 way, ref Sight s)
    {
        var origin = Round(icon.Offset);
        var metres = map.MetresPerUnit;
        var best = 0.5f;
        var strokes = map.StreetStrokes;
        for (var i = 0; i < strokes.Count; i++)
        {
            var stroke = strokes[i];
            if (!stroke.Object.IsOn) continue;
            var (sin, cos) = MathF.SinCos(stroke.RotationDegrees * Euler.RadiansPerDegree);
            var along = new Vector2(cos, sin);
            var fit = Vector2.Dot(along, way);
            if (fit < 0f)
            {
                along = -along;
                fit = -fit;
            }
            if (fit <= best) continue;
            var right = new Vector2(along.Y, -along.X);
            var rel = origin - Round(stroke.Offset);
            var across = Vector2.Dot(rel, right);
            var half = stroke.Size.Y * 0.5f;
            if (MathF.Abs(Vector2.Dot(rel, along)) > stroke.Size.X * 0.5f || MathF.Abs(across) > half + BesideStreet / metres) continue;
            best = fit;
            s.UnderStreet = true;
            s.Axis = along;
            s.Across = across * metres;
            s.UnderWidth = stroke.Size.Y * metres;
        }
    }

    /// <summary>On a straight, a driver keeps to the middle of the right half of the street the map shows, aiming
    /// a little way up it; near a corner, at the end, or off the streets, the route's line leads.</summary>
    private static bool KeepingRight(in Sight s, out Vector2 aim)
    {
        aim = default;
        if (!s.OnStreet) return false;
        var first = s.Line[1];
        var length = LineLength(in s, out var bend, out var toBend);
        var wanted = s.StreetWidth * 0.25f;
        // Well out of the lane (up on the pavement, say), a driver gets back into it unless a corner is right there.
        var outOfLane = MathF.Abs(wanted - s.StreetOffset) > OutOfLane;
        var room = outOfLane ? KeepLaneBefore : KeepRightBefore;
        if (first.Length() < room || (bend && toBend < room) || length < room) return false;
        // The line must run along this street.
        var lineAngle = MathF.Atan2(first.X, first.Y) * Euler.DegreesPerRadian;
        if (MathF.Abs(Euler.ShortestTurn(lineAngle, s.StreetAngle)) > (outOfLane ? 25f : 12f)) return false;
        var (sin, cos) = MathF.SinCos(s.StreetAngle * Euler.RadiansPerDegree);
        var along = new Vector2(sin, cos);
        var right = new Vector2(cos, -sin);
        aim = along * KeepRightAim + right * (wanted - s.StreetOffset);
        return true;
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));

    private static Hint ReadHint(string text)
    {
        if (text.Length == 0) return Hint.None;
        if (text.StartsWith("Turn left", StringComparison.Ordinal)) return Hint.TurnLeft;
        if (text.StartsWith("Turn right", StringComparison.Ordinal)) return Hint.TurnRight;
        if (text.StartsWith("Turn around", StringComparison.Ordinal)) return Hint.TurnAround;
        if (text.StartsWith("Destination behind", StringComparison.Ordinal)) return Hint.Behind;
        if (text.StartsWith("Destination ahead", StringComparison.Ordinal)) return Hint.Ahead;
        if (text.StartsWith("Follow", StringComparison.Ordinal)) return Hint.Follow;
        return Hint.Other;
    }

    /// <summary>The whole number a label starts with ("37 km/h"), 0 when none.</summary>
    private static int ReadNumber(string? text)
    {
        if (text is null) return 0;
        var n = 0;
        for (var i = 0; i < text.Length && char.IsAsciiDigit(text[i]); i++) n = n * 10 + (text[i] - '0');
        return n;
    }

    // ---- deciding -----------------------------------------------------------------------------------------------

    private void Play()
    {
        FindParts();
        if (_tapLeft > 0 || _clickLeft > 0) return;
        var real = Clock.FrameSeconds;
        if (AnswerScreens(real)) return;
        if (_hud is null)
        {
            Menus(real);
            return;
        }
        if (_runtime.Clock.TimeScale <= 0f)
        {
            LetGo();
            return;
        }
        // The corner map turned north-up (its arrow turns with the truck, the whole city shows): a driver who steers
        // by the way ahead on it turns it back with N after a look, standing on the brake meanwhile.
        if (_map is { HeadingUp: false })
        {
            Hands(false, false, true, 0);
            _northUpFor += real;
            if (_northUpFor < ReadPanelSeconds) return;
            _northUpFor = 0f;
            _seen = 0;
            Tap(Key.N);
            return;
        }
        _northUpFor = 0f;
        _sights[_seen % Remembered] = Look();
        _seen++;
        if (_seen <= Delay)
        {
            LetGo();
            return;
        }
        // Acted on now: what was seen a reaction time ago, and a moment before that (when there was one).
        var now = _seen - 1 - Delay;
        Drive(in _sights[now % Remembered], in _sights[Math.Max(0, now - SwingFrames) % Remembered], real * _runtime.Clock.TimeScale);
    }

    /// <summary>Full-screen ads, then the panel on top: hands off the driving keys, read, answer. True while one is
    /// up.</summary>
    private bool AnswerScreens(float real)
    {
        var network = _runtime.Services.Get<IAdNetwork>() as SimulatedAdNetwork;
        var inBreak = AdManager.Of(_runtime) is { IsDestroyed: false, IsInAdBreak: true };
        var ad = network is { Showing: not SimulatedAdNetwork.FullScreen.None };
        var top = _runtime.Ui.TopPanel;
        var consent = network is { IsConsentDialogShowing: true };
        if (!inBreak && !ad && !consent && (top is null || !top.IsLive))
        {
            _readFor = 0f;
            return false;
        }
        LetGo();
        _seen = 0;
        _readFor += real;
        if (_readFor < ReadPanelSeconds) return true;
        if (inBreak) return true;
        if (ad)
        {
            // The close button shows once the ad's count-down is over.
            if (network!.CountdownOver && !Click(network.Screens.Close)) Tap(Key.Backspace);
            if (network.CountdownOver) _readFor = 0f;
            return true;
        }
        _readFor = 0f;
        PanelsAnswered++;
        if (!consent && _hud is { } h && _rideKeys is { } keys && RidePanelButton(h, keys) is { } button && Inside(button, top!) && Click(button))
            return true;
        Tap(Key.Enter);
        return true;
    }

    /// <summary>What a careful newcomer presses on the ride's own panels: never reject a call; refuel or repair
    /// only when the gauge shows empty (the empty-tank panel also comes up at the city's edge).</summary>
    private Button? RidePanelButton(RideHud h, RideKeys keys)
    {
        var primary = keys.Primary();
        // As the gauges read: "00 %" is empty to the eye.
        if (primary == h.Fuel.Buy && ReadNumber(h.Top.Fuel.Value.Text) > 0) return keys.Secondary();
        if (primary == h.Wreck.Buy && ReadNumber(h.Top.Condition.Value.Text) > 0) return keys.Secondary();
        return primary;
    }

    private static bool Inside(Button button, ModalPanel panel)
    {
        for (var o = button.Object; o is not null; o = o.Parent)
            if (o == panel.Object) return true;
        return false;
    }

    /// <summary>The menus: "Play" on the main menu, "Drive" in the garage, after a look.</summary>
    private void Menus(float real)
    {
        _menuFor += real;
        if (_menuFor < 1.5f) return;
        _menuFor = 0f;
        if (!ClickCaption("Play")) ClickCaption("Drive");
    }

    private bool ClickCaption(string caption)
    {
        _runtime.Ui.FindInteractable(_interactable);
        foreach (var w in _interactable)
        {
            if (w.Handler is not Button b || b.Text != caption) continue;
            ClickAt(w.PressPoint);
            return true;
        }
        return false;
    }

    /// <summary>Clicks <paramref name="button"/> where the hit test gives it the press; false when it is covered.</summary>
    private bool Click(Button button)
    {
        _runtime.Ui.FindInteractable(_interactable);
        foreach (var w in _interactable)
        {
            if (w.Handler != button) continue;
            ClickAt(w.PressPoint);
            return true;
        }
        return false;
    }

    /// <summary>How far along the line a driver looks to steer, metres.</summary>
    private static float LookAhead(int kmh) => Math.Clamp(4f + kmh / 3.6f * 0.7f, 5f, 14f);

    private void Drive(in Sight s, in Sight before, float dt)
    {
        if (_resetLeft > 0f)
        {
            // Holding reset, foot off.
            Hands(false, false, false, 0, reset: true);
            _resetLeft -= dt;
            if (_resetLeft <= 0f) _waitFor = 0.6f;
            return;
        }
        if (_waitFor > 0f)
        {
            _waitFor -= dt;
            Hands(false, false, true, 0);
            return;
        }
        if (_backOutLeft > 0f)
        {
            _backOutLeft -= dt;
            Hands(false, s.Behind > 0.3f, s.Behind < -1f, _backOutSteer);
            return;
        }
        // Nothing to drive to (no call yet, loading) or the count-down running: stand on the brake. Once the
        // count-down has run out at the line's end, the passenger gets in or out: wait until the line moves on.
        var endNear = s.LineCount >= 2 && s.Line[s.LineCount - 1].Length() < 10f;
        if (s.CountingDown) _waitingFor = 0.001f;
        else if (_waitingFor > 0f && (!endNear || (_waitingFor += dt) > WaitForPassenger)) _waitingFor = 0f;
        if (s.LineCount < 2 || s.CountingDown || _waitingFor > 0f)
        {
            Hands(false, false, true, 0);
            _stuckFor = 0f;
            return;
        }

        var speed = s.Kmh;
        var endAhead = LineLength(in s, out var bend, out var toBend);
        var end = s.Line[s.LineCount - 1];
        var angle = s.Angle;
        // Where the line is heading for, from how it swung since the moment before.
        var swing = before.LineCount >= 2 && !before.AimBehind ? Euler.ShortestTurn(before.Angle, angle) : 0f;
        var lead = angle + swing / (SwingFrames * Clock.FrameSeconds) * LeadSeconds;

        // The point is just behind: back up to it.
        if (s.Hint == Hint.Behind && end.Y < 0f && end.Length() < 25f)
        {
            if (end.Length() < StopWithin) Hands(false, false, true, 0);
            else if (speed > 5) Hands(false, false, true, 0);
            else Hands(false, s.Behind > 0.3f, s.Behind < -1f, 0);
            _stuckFor = 0f;
            return;
        }

        // The way lies behind: slow down, then turn round in three moves.
        if (_turn != 0 || MathF.Abs(s.FarAngle) > 110f)
        {
            if (_turn == 0 && speed > TurnRoundKmh)
            {
                Hands(false, false, true, 0);
                return;
            }
            TurnRound(in s, speed, dt);
            return;
        }

        // A sharp bend: slow, full lock the way the line goes, backing out when the kerb stops it.
        var turning = MathF.Abs(angle) > 60f || s.AimBehind;
        var steer = Steering(turning, angle, lead, dt);

        var target = CruiseKmh;
        if (turning) target = TurnRoundKmh;
        else if (bend) target = MathF.Min(target, Reach(CornerKmh, toBend - 6f));
        // Stop at the line's end.
        if (end.Y > -1f) target = MathF.Min(target, Reach(0f, endAhead - StopWithin) + 3f);
        if (endAhead < StopWithin && MathF.Abs(end.Y) < StopWithin + 1f)
        {
            Hands(false, false, true, steer);
            _stuckFor = 0f;
            return;
        }

        bool accelerate = false, brake = false;
        if (speed < target - 3f) accelerate = true;
        else if (speed > target + 4f) brake = true;
        else accelerate = _accelerate && speed < target;
        // The car in front or a red light: off the pedal when they ask for a little, on the brake for more.
        if (s.Traffic < 0.3f) accelerate = false;
        if (s.Traffic < -1f) brake = true;
        // Held a while by someone or something that waits too (not a light), with room before it: edge forward,
        // steering the way the truck goes, to show it is going.
        _heldFor = s.Traffic < 0.3f && !s.ByLight && speed <= 1 ? _heldFor + dt : speed > CreepKmh || s.Traffic >= 0.3f ? 0f : _heldFor;
        if (_heldFor > HeldPatience && s.Traffic > -1f && speed < CreepKmh) accelerate = true;
        // Nose to nose with a car that waits for the truck, or standing right up against someone or something that
        // does not move off: back out of its way, turning the nose towards the lane.
        _facedOffFor = (s.FacedOff && s.Traffic < 0.3f || s.Traffic < TooClose && !s.ByLight) && speed <= 1 ? _facedOffFor + dt : 0f;
        if (_facedOffFor > Autopilot.BlockedSeconds)
        {
            _facedOffFor = 0f;
            BackOuts++;
            _backOutStarted = true;
            _backOutLeft = BackOutSeconds;
            _backOutSteer = s.OnStreet ? (s.StreetWidth * 0.25f > s.StreetOffset ? -1 : 1) : 0;
        }
        Hands(accelerate, false, brake, steer);

        // Foot down and the speedometer at nought: back out, and after a few tries hold reset.
        _stuckFor = accelerate && speed <= 1 ? _stuckFor + dt : 0f;
        if (_stuckFor > StuckSeconds)
        {
            _stuckFor = 0f;
            if (TooManyBackOuts())
            {
                ResetsHeld++;
                _resetStarted = true;
                _resetLeft = ResetHold;
            }
            else
            {
                BackOuts++;
                _backOutStarted = true;
                _backOutLeft = BackOutSeconds;
                _backOutSteer = -steer;
            }
        }
    }

    /// <summary>
    /// Turning round in the street as a driver does it with the map: forward on full lock until the nose is near
    /// the far kerb, back on the other lock until the tail is near the near one, and again, until the truck faces
    /// the way the route runs. Without a street to judge by, each move turns the truck through a set angle.
    /// </summary>
    private void TurnRound(in Sight s, int speed, float dt)
    {
        var road = MathF.Abs(s.FarAngle);
        if (_turn == 0)
        {
            // Toward the side of the street with the room; without one, over to the other lane on the left unless
            // the road clearly runs off to the right.
            _turn = s.UnderStreet ? (s.Across <= 0f ? -1 : 1) : s.FarAngle > 0f && s.FarAngle < 150f ? 1 : -1;
            _turnBack = false;
            _phaseFrom = road;
            _phaseFor = _turnFor = 0f;
            TurnsRound++;
        }
        _phaseFor += dt;
        _turnFor += dt;
        if (road < 35f || _turnFor > 30f)
        {
            // Round (or given up: the stuck rule and reset take over from here).
            _turn = 0;
            Hands(false, false, false, 0);
            return;
        }
        var turned = _phaseFrom - road;
        var stopped = _phaseFor > 1f && speed <= 1;
        // The nose's and the tail's distance across the street, measured toward the side turned to.
        var toward = -_turn;
        var edge = s.UnderWidth * 0.5f - KerbMargin;
        var nose = toward * (s.Across - HalfLength * s.Axis.X);
        var tail = -toward * (s.Across + HalfLength * s.Axis.X);
        if (!_turnBack)
        {
            // A car close in front stops the nose as the kerb does.
            Hands(speed < CreepKmh && s.TurnAhead > -0.5f, false, s.TurnAhead < -1f, _turn);
            var moved = s.UnderStreet ? nose >= edge && _phaseFor > 0.5f : turned >= TurnForwardDegrees;
            if (!moved && !stopped) return;
        }
        else
        {
            // And one close behind stops the tail; with one close by the nose, back straight, or the lock swings the
            // nose into it.
            Hands(false, speed < CreepKmh && s.TurnBehind > -0.5f, s.TurnBehind < -1f, s.TurnAhead < -1f ? 0 : -_turn);
            var moved = s.UnderStreet ? tail >= edge && _phaseFor > 0.5f : turned >= TurnBackDegrees;
            if (!moved && !stopped && _phaseFor < 4f) return;
        }
        _turnBack = !_turnBack;
        _phaseFrom = road;
        _phaseFor = 0f;
    }

    /// <summary>
    /// The steer keys as a person works them: held through a corner or a big correction, else a tap as long as the
    /// error asks for, then hands still for a moment to see what it did.
    /// </summary>
    private int Steering(bool turning, float angle, float lead, float dt)
    {
        _tapFor -= dt;
        _settleFor -= dt;
        if (turning) return angle >= 0f ? 1 : -1;
        var size = MathF.Abs(lead);
        var side = lead > 0f ? 1 : -1;
        if (size > HoldDegrees)
        {
            _tapFor = _settleFor = 0f;
            return side;
        }
        // A tap under way runs out, unless the error has swung to the other side.
        if (_tapFor > 0f && _steer == side) return _steer;
        if (_tapFor > 0f || _steer != 0)
        {
            _tapFor = 0f;
            _settleFor = SettleSeconds;
            return 0;
        }
        if (size < SteerOnDegrees || _settleFor > 0f) return 0;
        _tapFor = Math.Clamp(size * TapSecondsPerDegree, MinTapSeconds, MaxTapSeconds);
        return side;
    }

    /// <summary>Speed in km/h from which the planned braking stops at <paramref name="kmh"/> within
    /// <paramref name="metres"/>.</summary>
    private static float Reach(float kmh, float metres)
    {
        var v = kmh / 3.6f;
        return MathF.Sqrt(v * v + 2f * PlannedBraking * MathF.Max(0f, metres)) * 3.6f;
    }

    /// <summary>The drawn line's length, and how far along it the first corner is.</summary>
    private static float LineLength(in Sight s, out bool bend, out float toBend)
    {
        bend = false;
        toBend = 0f;
        var length = 0f;
        for (var i = 1; i < s.LineCount; i++)
        {
            var d = s.Line[i] - s.Line[i - 1];
            var l = d.Length();
            if (!bend && i + 1 < s.LineCount && l > 0.5f)
            {
                var next = s.Line[i + 1] - s.Line[i];
                if (next.Length() > 0.5f)
                {
                    var turn = MathF.Abs(MathF.Atan2(d.X * next.Y - d.Y * next.X, Vector2.Dot(d, next))) * Euler.DegreesPerRadian;
                    if (turn > BendDegrees)
                    {
                        bend = true;
                        toBend = length + l;
                    }
                }
            }
            length += l;
        }
        return length;
    }

    private static Vector2 PointAlong(in Sight s, float distance)
    {
        for (var i = 1; i < s.LineCount; i++)
        {
            var d = s.Line[i] - s.Line[i - 1];
            var l = d.Length();
            if (l >= distance && l > 1e-3f) return s.Line[i - 1] + d * (distance / l);
            distance -= l;
        }
        return s.Line[s.LineCount - 1];
    }

    private bool TooManyBackOuts()
    {
        var now = (float)_runtime.Clock.Time;
        _backOutTimes[_backOutCount++ % _backOutTimes.Length] = now;
        if (_backOutCount < _backOutTimes.Length) return false;
        var oldest = float.MaxValue;
        for (var i = 0; i < _backOutTimes.Length; i++) oldest = MathF.Min(oldest, _backOutTimes[i]);
        if (now - oldest > BackOutWindow) return false;
        _backOutCount = 0;
        return true;
    }

    // ---- the hands ----------------------------------------------------------------------------------------------

    private void Hands(bool accelerate, bool reverse, bool brake, int steer, bool reset = false)
    {
        _accelerate = accelerate;
        _reverse = reverse;
        _brake = brake;
        _steer = steer;
        _resetKey = reset;
    }

    private void LetGo()
    {
        Hands(false, false, false, 0);
        _turn = 0;
        _stuckFor = _backOutLeft = _resetLeft = _waitFor = _waitingFor = 0f;
    }

    private void Tap(Key key)
    {
        _tapKey = key;
        _tapLeft = TapFrames;
    }

    private void ClickAt(Vector2 at)
    {
        _clickAt = at;
        _clickLeft = TapFrames + 1;
    }

    /// <summary>The keys and the mouse as the hands hold them, over what the devices said.</summary>
    private void Write(InputState state)
    {
        state.SetKey(_bindings[KeyBindings.Accelerate], _accelerate);
        state.SetKey(_bindings[KeyBindings.Reverse], _reverse);
        state.SetKey(_bindings[KeyBindings.Left], _steer < 0);
        state.SetKey(_bindings[KeyBindings.Right], _steer > 0);
        state.SetKey(_bindings[KeyBindings.Reset], _resetKey);
        state.SetKey(Key.Space, _brake);
        if (_tapKey != Key.None)
        {
            state.SetKey(_tapKey, _tapLeft > 0);
            if (_tapLeft-- <= 0) _tapKey = Key.None;
        }
        if (_clickLeft > 0)
        {
            // Down for a few frames, then up on the same spot: a click.
            state.SetPointer(_clickAt, --_clickLeft > 0);
        }
    }

    /// <summary>The pilot's own figures for the closing line.</summary>
    public void AppendSummary(StringBuilder line)
    {
        var c = CultureInfo.InvariantCulture;
        line.Append(c, $"pilot_back_outs={BackOuts} pilot_resets={ResetsHeld} pilot_panels={PanelsAnswered} pilot_turn_rounds={TurnsRound} ");
    }
}
