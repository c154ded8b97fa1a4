using System.Globalization;
using System.Numerics;
using System.Text;
using Curbside.Engine;
using Curbside.Engine.Physics;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Ads.Network;
using Curbside.Game.Common;
using Curbside.Game.Driving;
using Curbside.Game.Ride;
using Curbside.Game.Streets;
using Curbside.Game.Traffic;

namespace Curbside.Game.Ride;

/// <summary>Asks the ride scene to drive itself: set in the runtime's services before the scene loads.</summary>
public sealed class AutopilotRequest
{
    /// <summary>In the window: any key or click hands the truck to the player, for the rest of the run.</summary>
    public bool Attract { get; init; }

    /// <summary>Set once the player took over in attract mode, so a reloaded scene stays the player's.</summary>
    public bool HandedOver { get; set; }

    /// <summary>A keyboard player drives (<see cref="Ride.KeysPilot"/>): the autopilot only keeps the ledger and the
    /// first ride's figures.</summary>
    public bool Keys { get; init; }
}

/// <summary>
/// A driver that plays the ride game as a person would, and only through what a person can do: the main buttons
/// of the panels (accept the call, OK, continue, refuel or repair when the tank is empty or the truck wrecked, close
/// a panel that asks nothing; never reject) and the driving inputs (the pedals and the steering of
/// <see cref="CarInput"/>). It follows the route of the <see cref="RideGuide"/>, swerves round road works, brakes for
/// corners, stops inside the zone for the count-down, backs out when stuck, and holds reset for a lane recovery when
/// backing out does not help. It also keeps the run's ledger from what the wallet reports: every entry the rides, the
/// workdays, the fines and the charges put into and took out of it.
/// </summary>
public sealed class Autopilot : Component, IFrameStep, ISummaryReport
{
    // Driving, in SI units.
    /// <summary>Cruising speed: a quick city driver (about 60 km/h).</summary>
    public const float Cruise = 17f;
    /// <summary>Speed through a corner.</summary>
    public const float CornerSpeed = 6.5f;
    /// <summary>Braking the plan counts on, well under what the brakes give (about 8 m/s²), so it brakes in time.</summary>
    public const float PlannedBraking = 3.5f;
    /// <summary>Gentler braking for the last metres into a zone, so the truck stops inside it.</summary>
    public const float StopBraking = 1.6f;
    /// <summary>Distance between the axles, for steering at the point ahead.</summary>
    public const float Wheelbase = 3.2f;
    /// <summary>Closer than this to the end of the route the truck stops and holds.</summary>
    public const float StopWithin = 0.8f;

    // Getting unstuck.
    public const float StuckSeconds = 2.5f;
    public const float BackOutSeconds = 1.8f;
    /// <summary>After this many back-outs in <see cref="StuckWindow"/> s, or this long off the streets, recover.</summary>
    public const int BackOutsBeforeRecovery = 3;
    public const float StuckWindow = 40f;
    public const float OffStreetSeconds = 6f;
    /// <summary>How long a person holds reset for a lane recovery.</summary>
    public const float RecoveryHold = DrivingKeys.RecoveryHold;

    /// <summary>A person takes a moment to read a panel before pressing its button (real seconds).</summary>
    public const float ReadPanelSeconds = 0.6f;

    /// <summary>Road works nearer the path than this ahead are passed on the other side of the road.</summary>
    public const float SwerveWidth = 2.8f;
    public const float SwerveShift = 3.2f;
    public const float SwerveLookAhead = 30f;

    // Traffic.
    /// <summary>How the autopilot follows the car ahead and stops for lights: the town's time gap and standstill gap,
    /// a quick driver's acceleration and a firm but easy braking.</summary>
    public static readonly Idm Following = Idm.Of(TrafficTuning.Town) with { DesiredSpeed = Cruise * 2f, Acceleration = 2f, ComfortBraking = 2.5f };
    /// <summary>How this driver follows: a second behind the car ahead (the short end of the town's time gaps).</summary>
    public static readonly Idm Keen = Following with { TimeGap = 1f };
    /// <summary>Standing this long nose to nose with a car that waits for the truck, the truck backs out of its way.</summary>
    public const float BlockedSeconds = 3f;

    /// <summary>The town's traffic, when there is any.</summary>
    public TrafficSystem? Traffic;

    public GameManager_Zandrel Ride = null!;
    public RideGuide Guide = null!;
    public RideKeys Keys = null!;
    /// <summary>The truck; set once the vehicle is loaded.</summary>
    public SceneObject? Truck;
    public RideProgress Progress = null!;

    private AutopilotRequest? _request;
    private CarInput? _input;
    private CarController? _car;
    private PhysicsBody? _body;
    private LaneRecovery? _recovery;
    private readonly List<Vector3> _roadWorks = [];

    private float _panelSeen;
    private float _stuckFor;
    private float _backOutLeft;
    private float _backOutSteer;
    private readonly float[] _backOutTimes = new float[BackOutsBeforeRecovery];
    private int _backOutCount;
    private float _offStreetFor;
    private float _holdingReset;
    private float _heldFor;

    // The ledger and the run's figures.
    private bool _ledgerStarted;
    private long _coinsStart;
    private long _walletSum;
    private RideWallet? _wallet;
    private int _completed, _failed, _rejected, _refuels, _repairs;
    private double _timeUsed;
    private float _lastFuel = float.NaN;
    private double _fuelUsed;
    private float _lastCondition = float.NaN;
    private int _hits;
    // The first ride that ended: 0 none yet, 1 paid, 2 fined; and the share of its clock it used.
    private int _firstRide;
    private double _firstRideTimeUsed;

    /// <summary>True while the autopilot drives.</summary>
    public bool Engaged { get; private set; }

    public int RidesCompleted => _completed;
    public int RidesFailed => _failed;
    /// <summary>Hits on obstacles (each one costs condition).</summary>
    public int Hits => _hits;
    /// <summary>The run's first ride ended with its fare paid.</summary>
    public bool FirstRidePaid => _firstRide == 1;
    public int CallsRejected => _rejected;
    public int Recoveries { get; private set; }
    public int BackOuts { get; private set; }
    public long CoinsStart => _coinsStart;

    /// <summary>The share of a full tank a completed ride used, on average.</summary>
    public double FuelPerRide => _completed > 0 ? _fuelUsed / _completed / Ride.TotalFuel : 0.0;
    public long CoinsEnd => Store.ReadInt(StoreKeys.Coins);

    /// <summary>The wallet changed by exactly what its entries since the start account for: nothing touched "Coins"
    /// behind the wallet's back.</summary>
    public bool LedgerOk => CoinsEnd - _coinsStart == _walletSum;

    protected override void OnCreated()
    {
        _request = Runtime.Services.Get<AutopilotRequest>();
        Engaged = _request is not null && !_request.HandedOver;
        _wallet = RideWallet.Of(Runtime);
        _wallet.Changed += OnWalletChanged;
        Progress.StageChanged += OnStageChanged;
    }

    protected override void OnRemoved()
    {
        if (_wallet is not null) _wallet.Changed -= OnWalletChanged;
        Progress.StageChanged -= OnStageChanged;
    }

    private void OnStageChanged(RideStage from, RideStage to)
    {
        if (!_ledgerStarted) return;
        if (to == RideStage.Failed)
        {
            _failed++;
            if (_firstRide == 0)
            {
                _firstRide = 2;
                _firstRideTimeUsed = 1.0;
            }
        }
        if (to != RideStage.Paid) return;
        _completed++;
        var limit = Progress.TimeLimit;
        var used = limit > 0f ? (limit - Progress.TimeLeft) / limit : 0.0;
        _timeUsed += used;
        if (_firstRide == 0)
        {
            _firstRide = 1;
            _firstRideTimeUsed = used;
        }
    }

    private void OnWalletChanged(WalletEntry entry)
    {
        if (!_ledgerStarted) return;
        _walletSum += entry.Amount;
        switch (entry.Reason)
        {
            case WalletReason.Refuel: _refuels++; break;
            case WalletReason.Repair: _repairs++; break;
            case WalletReason.RejectCharge: _rejected++; break;
        }
    }

    protected override void OnStarted()
    {
        // The autopilot drives on and never turns round in the road, so its routes never ask it to.
        if (Engaged && _request is { Keys: false } && Guide?.Follower is { } follower) follower.MayTurnRound = false;
        foreach (var obstacle in Scene.FindAllByType<DamageColliderOFCar>()) _roadWorks.Add(obstacle.Object.Position);
    }

    /// <summary>Hands the truck to the player: every pedal and the steering let go.</summary>
    public void HandOver()
    {
        if (!Engaged) return;
        Engaged = false;
        if (_request is not null) _request.HandedOver = true;
        if (Guide?.Follower is { } follower) follower.MayTurnRound = true;
        if (_input is null) return;
        _input.ThrottleRalease();
        _input.FootBrake(false);
        _input.SteerRelease();
        Log.Info("Autopilot: the player took over");
    }

    public void FrameStep()
    {
        if (!Engaged) return;
        var input = Runtime.Input;
        if (_request is { Attract: true } && (input.AnyKeyWentDown || input.PointerPressed || AnyPadButton(input)))
        {
            HandOver();
            return;
        }
        Keep();
        if (Truck is null || Truck.IsDestroyed) return;
        if (_request is { Keys: true })
        {
            _recovery ??= Truck.Get<LaneRecovery>();
            return;
        }
        _input ??= FindByType<CarInput>();
        if (_input is null || !_input.started) return;
        _car ??= Truck!.Get<CarController>();
        _body ??= Truck!.Get<PhysicsBody>();
        _recovery ??= Truck!.Get<LaneRecovery>();
        if (_car is null || _body is null) return;

        if (AnswerPanels()) return;
        // Frozen for loading or unloading: hands off.
        if (_body.IsScriptMoved || !_car.canControll)
        {
            Pedals(0, 0f);
            return;
        }
        Drive(Clock.ScaledFrameSeconds);
    }

    private static bool AnyPadButton(InputState input)
    {
        for (var b = GamepadButton.South; b <= GamepadButton.DpadRight; b++)
            if (input.PadWentDown(b)) return true;
        return false;
    }

    // ---- panels -------------------------------------------------------------------------------------------------

    /// <summary>Reads the panel on top and presses what a careful driver would; true while a panel is up.</summary>
    private bool AnswerPanels()
    {
        if (WatchAds()) return true;
        var primary = Keys.Primary();
        if (primary is null)
        {
            _panelSeen = 0f;
            return false;
        }
        Pedals(-1, 0f);
        _panelSeen += Clock.RealFrameSeconds;
        if (_panelSeen < ReadPanelSeconds) return true;
        _panelSeen = 0f;

        var h = Keys.Hud;
        // The empty-tank panel also comes up at the city's edge with fuel left, and the wrecked one stays after a
        // repair: then there is nothing to buy and the panel is closed.
        if (primary == h.Fuel.Buy)
        {
            if (Ride.RemaingFuel > 0f) { Keys.Secondary()?.Press(); return true; }
        }
        else if (primary == h.Wreck.Buy)
        {
            if (Ride.RemaingDamage > 0f) { Keys.Secondary()?.Press(); return true; }
        }
        primary.Press();
        return true;
    }

    /// <summary>An ad break or a full-screen ad covers the panels: wait for it, and close the ad once its count-down
    /// is over, as a person would. True while one is up.</summary>
    private bool WatchAds()
    {
        var network = Runtime.Services.Get<IAdNetwork>() as SimulatedAdNetwork;
        var inBreak = AdManager.Of(Runtime) is { IsDestroyed: false, IsInAdBreak: true };
        if (!inBreak && network is not { Showing: not SimulatedAdNetwork.FullScreen.None }) return false;
        Pedals(-1, 0f);
        _panelSeen = 0f;
        if (network is { CountdownOver: true }) network.Screens.Close.Press();
        return true;
    }

    // ---- driving ------------------------------------------------------------------------------------------------

    private void Drive(float dt)
    {
        var follower = Guide.Follower;
        var route = follower?.Route;
        var speed = Vector3.Dot(_body!.Velocity, Truck!.Forward);
        var flat = StreetGraph.Flat(Truck!.Position);

        if (_holdingReset > 0f)
        {
            // Holding reset, standing on the brake.
            Pedals(-1, 0f);
            _holdingReset -= dt;
            if (_holdingReset <= 0f) Recover();
            return;
        }
        if (follower is null || route is null || Guide.Destination is null || !route.Found)
        {
            Pedals(-1, 0f);
            _stuckFor = 0f;
            return;
        }

        // Off the streets for long (on a pavement, over a wall): recover.
        var lanes = follower.Graph;
        var near = lanes.Nearest(Truck!.Position, null);
        var fromLane = Vector2.Distance(StreetGraph.Flat(lanes.PointOn(near)), flat);
        _offStreetFor = fromLane > 8f ? _offStreetFor + dt : 0f;
        if (_offStreetFor > OffStreetSeconds)
        {
            StartRecovery();
            return;
        }

        if (_backOutLeft > 0f)
        {
            _backOutLeft -= dt;
            Pedals(-2, _backOutSteer);
            return;
        }

        var progress = follower.Progress;
        var left = follower.DistanceLeft;
        var lookAhead = Math.Clamp(5f + MathF.Abs(speed) * 0.55f, 6f, 14f);
        var aim = route.PointAlong(progress + MathF.Min(lookAhead, left + 2f));
        aim += Swerve(route, progress);

        // Steer at the point ahead (pure pursuit).
        var to = aim - flat;
        var forward = Vector2.Normalize(StreetGraph.Flat(Truck!.Forward));
        var right = StreetGraph.RightOf(forward);
        var ahead = Vector2.Dot(to, forward);
        var side = Vector2.Dot(to, right);
        var distance = MathF.Max(to.Length(), 1f);
        var curvature = 2f * side / (distance * distance);
        var angle = MathF.Atan(Wheelbase * curvature) * Euler.DegreesPerRadian;
        var limit = _car!.SteerLimitAt(_car.CurrentSpeed);
        var steer = Math.Clamp(angle / MathF.Max(limit, 1f), -1f, 1f);
        if (ahead < 0f) steer = side >= 0f ? 1f : -1f;

        // How fast: slow for the next corner and for the stop at the end.
        var target = Cruise;
        var next = route.NextTurnAfter(progress + 1f);
        if (next >= 0) target = MathF.Min(target, MathF.Sqrt(CornerSpeed * CornerSpeed + 2f * PlannedBraking * MathF.Max(0f, route.DistanceTo(next) - progress - 6f)));
        target = MathF.Min(target, MathF.Sqrt(2f * StopBraking * MathF.Max(0f, left - StopWithin)) + 0.4f);
        if (left <= StopWithin || (left < 3f && speed < 0.3f))
        {
            Pedals(-1, steer);
            _stuckFor = 0f;
            return;
        }

        int pedal;
        if (speed < target - 0.4f) pedal = 1;
        else if (speed > target + 1f) pedal = -1;
        else pedal = 0;
        pedal = FollowTraffic(pedal, speed, dt);
        Pedals(pedal, steer);

        // Foot down and going nowhere: back out, and after a few tries hold reset.
        _stuckFor = pedal == 1 && MathF.Abs(speed) < 0.6f ? _stuckFor + dt : 0f;
        if (_stuckFor > StuckSeconds)
        {
            _stuckFor = 0f;
            if (TooManyBackOuts()) StartRecovery();
            else
            {
                BackOuts++;
                _backOutLeft = BackOutSeconds;
                _backOutSteer = -steer;
            }
        }
    }

    /// <summary>Sideways shift of the aim point to pass road works that stand in the lane ahead.</summary>
    private Vector2 Swerve(StreetRoute route, float progress)
    {
        for (var i = 0; i < _roadWorks.Count; i++)
        {
            var w = StreetGraph.Flat(_roadWorks[i]);
            var truck = StreetGraph.Flat(Truck!.Position);
            var toWork = w - truck;
            var forward = Vector2.Normalize(StreetGraph.Flat(Truck!.Forward));
            var along = Vector2.Dot(toWork, forward);
            if (along < -4f || along > SwerveLookAhead) continue;
            // Where the route passes the works.
            var onRoute = route.PointAlong(progress + MathF.Max(0f, along));
            if (Vector2.Distance(onRoute, w) > SwerveWidth) continue;
            var ahead = route.PointAlong(progress + MathF.Max(0f, along) + 2f) - onRoute;
            if (ahead.LengthSquared() < 1e-4f) continue;
            // Pass on the left: the other side of the road is free of traffic.
            return -StreetGraph.RightOf(Vector2.Normalize(ahead)) * SwerveShift;
        }
        return Vector2.Zero;
    }

    private bool TooManyBackOuts()
    {
        var now = (float)Clock.Time;
        _backOutTimes[_backOutCount++ % _backOutTimes.Length] = now;
        if (_backOutCount < _backOutTimes.Length) return false;
        var oldest = float.MaxValue;
        for (var i = 0; i < _backOutTimes.Length; i++) oldest = MathF.Min(oldest, _backOutTimes[i]);
        if (now - oldest > StuckWindow) return false;
        _backOutCount = 0;
        return true;
    }

    /// <summary>The pedal the car ahead and the lights leave: brake when the car-following model asks for real
    /// braking, lift off when it asks for little.</summary>
    private int FollowTraffic(int pedal, float speed, float dt)
    {
        if (Traffic is null || Traffic.CarCount == 0 && Traffic.Lights is null) return pedal;
        var accel = Traffic.AccelFor(Truck!.Position, Truck.Forward, MathF.Max(speed, 0f), Keen, out _, out var mutual, careful: true, timesLights: true);
        var held = accel < 0.1f;
        _heldFor = held && mutual && MathF.Abs(speed) < 0.3f ? _heldFor + dt : 0f;
        if (_heldFor > BlockedSeconds)
        {
            _heldFor = 0f;
            BackOuts++;
            _backOutLeft = BackOutSeconds;
            _backOutSteer = 0f;
            return -2;
        }
        if (accel < -0.8f) return -1;
        return held ? Math.Min(pedal, 0) : pedal;
    }

    private void StartRecovery()
    {
        _holdingReset = RecoveryHold;
        _offStreetFor = 0f;
        _backOutLeft = 0f;
    }

    private void Recover()
    {
        _holdingReset = 0f;
        if (_recovery is not null && _recovery.PutOnLane()) Recoveries++;
    }

    /// <summary>The pedals as a foot works them: 1 accelerator, 0 none, −1 brake, −2 reverse; and the steering.</summary>
    private void Pedals(int pedal, float steer)
    {
        var input = _input!;
        switch (pedal)
        {
            case 1:
                if (input.BrakeInput != 0f) input.FootBrake(false);
                if (input.isReverseTemp) input.ThrottleRalease();
                if (input.ThrottleInput == 0f) input.Throttle();
                break;
            case -1:
                if (input.ThrottleInput != 0f || input.isReverseTemp) input.ThrottleRalease();
                if (input.BrakeInput == 0f) input.FootBrake(true);
                break;
            case -2:
                if (input.ThrottleInput != 0f) input.ThrottleRalease();
                if (!input.isReverseTemp) input.ReverseThrottle();
                break;
            default:
                if (input.ThrottleInput != 0f || input.isReverseTemp) input.ThrottleRalease();
                if (input.BrakeInput != 0f) input.FootBrake(false);
                break;
        }
        if (input.controllType == 1 && input.SW is { } wheel)
        {
            // In the wheel scheme the wheel is turned, as the steer keys do.
            wheel.wheelBeingHeld = steer != 0f;
            wheel.wheelAngle = steer * wheel.maximumSteeringAngle;
        }
        else input.SteerInput = steer;
    }

    // ---- ledger -------------------------------------------------------------------------------------------------

    /// <summary>Starts the ledger on the first frame driven and counts the fuel used; rides and money come from the
    /// ride's stages and the wallet's entries.</summary>
    private void Keep()
    {
        if (!_ledgerStarted)
        {
            _ledgerStarted = true;
            _coinsStart = Store.ReadInt(StoreKeys.Coins);
        }
        var fuel = Ride.RemaingFuel;
        if (!float.IsNaN(_lastFuel) && fuel < _lastFuel) _fuelUsed += _lastFuel - fuel;
        _lastFuel = fuel;

        var condition = Ride.RemaingDamage;
        if (!float.IsNaN(_lastCondition) && condition < _lastCondition) _hits++;
        _lastCondition = condition;
    }

    public void AppendSummary(StringBuilder line)
    {
        var c = CultureInfo.InvariantCulture;
        var perRide = FuelPerRide;
        var used = _completed > 0 ? _timeUsed / _completed : 0.0;
        line.Append(c, $"rides_completed={_completed} rides_failed={_failed} calls_rejected={_rejected} ");
        line.Append(c, $"coins_start={_coinsStart} coins_end={CoinsEnd} ledger_ok={(LedgerOk ? "true" : "false")} ");
        line.Append(c, $"fuel_per_ride={perRide:0.000} recoveries={(_request is { Keys: true } ? _recovery?.Recoveries ?? 0 : Recoveries)} mean_time_used={used:0.000} ");
        line.Append(c, $"back_outs={BackOuts} refuels={_refuels} repairs={_repairs} ");
        if (_request is not { Keys: true }) return;
        // The keyboard player's own: how its first ride went, and the hits.
        line.Append(c, $"first_ride_paid={(_firstRide == 1 ? "true" : "false")} ");
        line.Append(c, $"first_ride_time_used={(_firstRide == 0 ? "none" : _firstRideTimeUsed.ToString("0.000", c))} ");
        line.Append(c, $"hits={_hits} ");
        Runtime.Services.Get<Ride.KeysPilot>()?.AppendSummary(line);
    }
}
