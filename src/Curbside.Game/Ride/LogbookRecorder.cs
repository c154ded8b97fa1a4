using System.Globalization;
using System.Numerics;
using System.Text;
using Curbside.Engine;
using Curbside.Game.Common;

namespace Curbside.Game.Ride;

/// <summary>
/// Writes the ride scene into the runtime's <see cref="Logbook"/>: a ride from the accepted call to its payment or
/// its fine, and the workday's line (the wallet's entries it gets by itself). It follows the ride's stages and the wallet's entries; per
/// frame it only adds up the way driven, the fuel and the condition, into fields and a path buffer made once, so a
/// frame with nothing to write allocates nothing. A runtime without a data folder has no logbook, and this records
/// nothing.
/// </summary>
public sealed class LogbookRecorder : Component, IFrameStep
{
    /// <summary>A point of the path is kept every this many metres, up to <see cref="PathPoints"/> points.</summary>
    public const float PathStep = 10f;
    public const int PathPoints = 400;

    public RideProgress Progress = null!;
    /// <summary>What the ride is driven on and with, as the logbook names them.</summary>
    public string Map = "";
    public bool Night;
    public string Vehicle = "";
    /// <summary>The length of the route the guide planned to the given point, 0 while it has none to it.</summary>
    public Func<SceneObject, float>? RouteLength;

    private Logbook? _book;
    private RideWallet? _wallet;
    private GameManager_Zandrel Ride => Progress.Ride;

    private bool _open;
    private SceneObject? _drop;
    private int _workday;
    private DateTime _started;
    private char _from, _to;
    private float _route, _driven, _fuelUsed, _conditionLost;
    private float _lastFuel, _lastCondition;
    private int _fare, _bonus, _fine;
    private Vector2 _lastAt, _lastKept;
    private readonly Vector2[] _path = new Vector2[PathPoints];
    private int _pathCount;

    /// <summary>True while a ride is being recorded.</summary>
    public bool Recording => _open;

    protected override void OnCreated()
    {
        _book = Logbook.Of(Runtime);
        if (_book is null) return;
        _wallet = RideWallet.Of(Runtime);
        _wallet.Changed += OnWalletChanged;
        Progress.StageChanged += OnStageChanged;
    }

    protected override void OnRemoved()
    {
        if (_book is null) return;
        _wallet!.Changed -= OnWalletChanged;
        Progress.StageChanged -= OnStageChanged;
    }

    private DateTime NowUtc => Logbook.NowUtc(Runtime);

    private void OnWalletChanged(WalletEntry entry)
    {
        // The wallet's own entries go into the logbook by themselves; here they are put to the ride and the day.
        if (entry.Reason == WalletReason.DayBonus)
            _book!.Add(new DayRecord(Store.ReadInt(StoreKeys.Day), 0, entry.Amount, true));
        if (!_open) return;
        switch (entry.Reason)
        {
            case WalletReason.Fare: _fare += entry.Amount; break;
            case WalletReason.TimeBonus: _bonus += entry.Amount; break;
            case WalletReason.Fine: _fine -= entry.Amount; break;
        }
    }

    private void OnStageChanged(RideStage from, RideStage to)
    {
        if (to == RideStage.ToPickUp && !_open) Begin();
        if (_open && to is RideStage.Paid or RideStage.Failed) End(to == RideStage.Paid ? RideOutcome.Paid : RideOutcome.Failed);
    }

    private void Begin()
    {
        _open = true;
        _workday = Store.ReadInt(StoreKeys.Day);
        _started = NowUtc;
        _from = _to = ' ';
        _route = _driven = _fuelUsed = _conditionLost = 0f;
        _fare = _bonus = _fine = 0;
        _lastFuel = Ride.RemaingFuel;
        _lastCondition = Ride.RemaingDamage;
        _pathCount = 0;
        _drop = null;
        if (Progress.Truck is { IsDestroyed: false } truck)
        {
            _lastAt = _lastKept = Flat(truck.Position);
            _path[_pathCount++] = _lastAt;
        }
    }

    public void FrameStep()
    {
        if (!_open) return;
        var stage = Progress.Reported;
        if (_from == ' ' && stage is RideStage.ToPickUp or RideStage.CountingDown) _from = Progress.BlockOf(Progress.ActivePoint);
        if (_to == ' ' && stage == RideStage.ToDropOff && Progress.ActivePoint is { } drop)
        {
            _to = Progress.BlockOf(drop);
            _drop = drop;
        }
        // The guide plans its route in its own step, from where the truck stands when the point appears.
        if (_drop is not null && RouteLength?.Invoke(_drop) is > 0f and var length)
        {
            _route = length;
            _drop = null;
        }

        var fuel = Ride.RemaingFuel;
        if (fuel < _lastFuel) _fuelUsed += _lastFuel - fuel;
        _lastFuel = fuel;
        var condition = Ride.RemaingDamage;
        if (condition < _lastCondition) _conditionLost += _lastCondition - condition;
        _lastCondition = condition;

        if (Progress.Truck is not { IsDestroyed: false } truck) return;
        var at = Flat(truck.Position);
        var step = Vector2.Distance(at, _lastAt);
        // A recovery puts the truck back on a lane in one jump: that is not driven.
        if (step < 30f) _driven += step;
        _lastAt = at;
        if (_pathCount < PathPoints && (Vector2.Distance(at, _lastKept) >= PathStep || _pathCount == 0))
        {
            _path[_pathCount++] = at;
            _lastKept = at;
        }
    }

    private void End(RideOutcome outcome)
    {
        _open = false;
        if (Progress.Truck is { IsDestroyed: false } truck && _pathCount < PathPoints) _path[_pathCount++] = Flat(truck.Position);
        var limit = Progress.TimeLimit;
        var ride = new RideRecord
        {
            Workday = _workday,
            Map = Map,
            Night = Night,
            Vehicle = Vehicle,
            From = _from,
            To = _to,
            RouteMetres = _route,
            DrivenMetres = _driven,
            TimeLimit = limit,
            TimeUsed = outcome == RideOutcome.Paid ? limit - Progress.TimeLeft : limit,
            Fare = _fare,
            Bonus = _bonus,
            Fine = _fine,
            FuelUsed = _fuelUsed,
            ConditionLost = _conditionLost,
            Outcome = outcome,
            StartedUtc = _started,
            EndedUtc = NowUtc,
            Path = PathText(),
        };
        _book!.Add(ride);
        _book.Add(new DayRecord(_workday, outcome == RideOutcome.Paid ? 1 : 0, ride.Amount, false));
    }

    /// <summary>"x,z x,z ...", whole metres.</summary>
    private string PathText()
    {
        var text = new StringBuilder(_pathCount * 10);
        for (var i = 0; i < _pathCount; i++)
        {
            if (i > 0) text.Append(' ');
            text.Append(CultureInfo.InvariantCulture, $"{MathF.Round(_path[i].X):0},{MathF.Round(_path[i].Y):0}");
        }
        return text.ToString();
    }

    /// <summary>Reads a path written by <see cref="PathText"/>; bad pieces are skipped.</summary>
    public static List<Vector2> ParsePath(string text)
    {
        var points = new List<Vector2>();
        foreach (var piece in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var comma = piece.IndexOf(',');
            if (comma > 0
                && float.TryParse(piece.AsSpan(0, comma), NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                && float.TryParse(piece.AsSpan(comma + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var z))
                points.Add(new Vector2(x, z));
        }
        return points;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
