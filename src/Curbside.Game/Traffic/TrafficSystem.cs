using System.Globalization;
using System.Numerics;
using System.Text;
using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Game.Pedestrians;
using Curbside.Game.Streets;

namespace Curbside.Game.Traffic;

/// <summary>
/// The town's cars, driven along the lanes of the street graph in one loop over arrays at each physics step.
/// <list type="number">
/// <item>Each lane holds the indices of its cars sorted by distance along it, so a car's leader is the next index
/// (or the last car of the lane it turns into).</item>
/// <item>A car's acceleration is the Intelligent Driver Model's, the least of what each thing ahead asks: the car
/// ahead, the truck when it stands in the car's path, the stop line of a red or amber light it can still stop for,
/// the stop line of a crossing another lane holds, the near end of a zone it would otherwise have to stop in.</item>
/// <item>A lane ends at the kerb line of the crossing; a car crosses on a curve from the end of its lane to the
/// start of the lane it drew at random (never its own way back), slowing for a turn. At most one lane's cars are in a
/// crossing at a time. Where there is no light a car waiting at the line goes into a gap in the other ways' cars of
/// at least the critical gap; one still driving up goes if it arrives first. Cars waiting on several ways go in the
/// order they came. On green a car turning left waits for the oncoming cars, which in turn wait for a left-turner
/// already in the crossing.</item>
/// <item>A car standing behind the truck sounds its horn after a few seconds, and a few more on drives round it by
/// the other lane when that is free far enough ahead and there is room to pull back in before the crossing.</item>
/// <item>A car the truck hits stands with its hazard lights on for a few seconds, then drives on.</item>
/// <item>Cars appear and vanish only where the camera cannot see them: far off, or behind the buildings (not on a
/// street the camera stands in). A car far from the truck is moved to a hidden place nearer it.</item>
/// </list>
/// Nothing here allocates once the cars are placed.
/// </summary>
public sealed class TrafficSystem : Component, IPhysicsStep, IFrameStep, ISummaryReport
{
    public StreetGraph Graph = null!;
    public TrafficTuning Tuning = TrafficTuning.Town;
    public TrafficLights? Lights;
    /// <summary>The people on foot: someone on a zebra crossing ahead stops a car (null where nobody walks).</summary>
    public PedestrianSystem? Walkers;

    /// <summary>The player's vehicle (its object carries the body); null until it is loaded.</summary>
    public SceneObject? Truck;
    /// <summary>Where the player looks from; the truck when there is no camera.</summary>
    public SceneObject? Eye;

    /// <summary>The solid boxes the cars near the truck hold (null in tests that only watch the numbers).</summary>
    public TrafficBodies? Bodies;

    /// <summary>The truck's size on the ground, half along and half across, for the cars that follow it.</summary>
    public Vector2 TruckHalfSize = new(2.7f, 1.05f);

    public struct Car
    {
        public int Lane;
        public float Along;
        public float Speed;
        public int Next;
        public float TurnAt;
        public float TurnLength;
        public bool Turns;
        public Vector2 P0, C, P2;
        public Idm Model;
        public float HalfLength;
        public float HalfWidth;
        public float StandLeft;
        public int Holds;
        public bool AtRed;
        /// <summary>The truck is what holds this car up.</summary>
        public bool ByTruck;
        /// <summary>The truck stands just ahead in the way (not a crossing it claims).</summary>
        public bool TruckAhead;
        /// <summary>Seconds standing behind the truck; the horn has sounded this time.</summary>
        public float BlockedFor;
        public bool Honked;
        /// <summary>0 in lane, 1 pulling out and passing the truck, 2 pulling back in.</summary>
        public byte Pass;
        public float PassFrom;
        public float PassBackAt;
        public float PassWidth;
        /// <summary>Metres to the left of its lane (passing).</summary>
        public float Side;
        public bool TurnsLeft;
        /// <summary>Its way through the crossing ahead, by number (−1 none).</summary>
        public int Move;
        /// <summary>Giving way at a crossing without lights, and for how long it has stood there.</summary>
        public bool GivesWay;
        public float WaitedFor;
        public Vector2 Position;
        public Vector2 Heading;
        public SceneObject? Body;
        public SceneObject? Hazards;
        /// <summary>Where its look was last put.</summary>
        public Vector2 DrawnAt, DrawnHeading;
    }

    private Car[] _cars = [];
    // The graph's lanes where every car step reads them without a copy through the list.
    private StreetGraph.Lane[] _lanes = [];
    private Vector2[] _crossings = [];
    private int _count;
    private int[][] _inLane = [];
    private int[] _laneCount = [];
    private float[] _exitAlong = [];
    private float[] _entryAlong = [];
    private float[] _accel = [];
    // The cars of each lane that hold its crossing ahead (unlit).
    private int[] _holding = [];
    // Each way through a crossing (a lane and the lane it turns into) by number from its lane's first, and which
    // pairs of ways cross or merge.
    private int[] _moveBase = [];
    private int _moves;
    private bool[] _conflicts = [];
    private int[][] _approaches = [];
    private float[] _radius = [];
    private int[] _opposite = [];
    private readonly List<(int Lane, float From, float To)> _zones = [];
    private Rng _rng = new(1);
    private bool _placed;
    private float _respawnIn;
    private int _respawnNext;
    private float _blink;
    private bool _blinkOn;
    private double _lastHitAt = double.NegativeInfinity;
    private bool _truckAtRed;
    // The truck as the cars judge it this step: turning round (slow, lately moving), and backing.
    private bool _truckTurning, _truckBacking;
    private double _truckMovedAt = double.NegativeInfinity;

    public int CarCount => _count;

    public int Hits { get; private set; }
    public int RedLightStops { get; private set; }
    public int Honks { get; private set; }
    public int Passes { get; private set; }

    /// <summary>The cars' horn, moved to the car that sounds it (null in tests that only watch the numbers).</summary>
    public SoundSource? Horn;
    public ReadOnlySpan<Car> Cars => _cars.AsSpan(0, _count);

    /// <summary>Seconds of scaled time the traffic has run (the lights' clock).</summary>
    public double Time { get; set; }

    /// <summary>Makes room for the cars and links their looks (null in tests that only watch the numbers); call
    /// before the scene starts. <paramref name="seed"/> is the run's, so each run's traffic is its own and repeats.</summary>
    public void Setup(int cars, int seed, Func<int, (SceneObject Body, SceneObject? Hazards, Vector2 HalfSize)>? look = null)
    {
        _rng = new Rng(seed * 7919 + 17);
        _lanes = [.. Graph.Lanes];
        _crossings = [.. Graph.Crossings];
        _cars = new Car[cars];
        _accel = new float[cars];
        var lanes = Graph.Lanes.Count;
        _radius = [];
        var radius = new float[Graph.Crossings.Count];
        for (var c = 0; c < radius.Length; c++) radius[c] = CrossingRadius(c);
        _radius = radius;
        _inLane = new int[lanes][];
        for (var i = 0; i < lanes; i++) _inLane[i] = new int[cars];
        _laneCount = new int[lanes];
        _exitAlong = new float[lanes];
        _entryAlong = new float[lanes];
        for (var i = 0; i < lanes; i++)
        {
            var lane = Graph.Lanes[i];
            _exitAlong[i] = lane.Length - CrossingRadius(lane.To);
            _entryAlong[i] = CrossingRadius(lane.From);
        }
        _holding = new int[lanes];
        FindConflicts();
        var approaches = new List<int>[Graph.Crossings.Count];
        for (var c = 0; c < approaches.Length; c++) approaches[c] = [];
        _opposite = new int[lanes];
        for (var i = 0; i < lanes; i++)
        {
            var lane = Graph.Lanes[i];
            approaches[lane.To].Add(i);
            _opposite[i] = -1;
            for (var j = 0; j < lanes; j++)
                if (Graph.Lanes[j].To == lane.To && Vector2.Dot(Graph.Lanes[j].Direction, lane.Direction) < -0.9f) _opposite[i] = j;
        }
        _approaches = [.. approaches.Select(a => a.ToArray())];
        var t = Tuning;
        for (var i = 0; i < cars; i++)
        {
            float Vary(float v) => v * (1f + _rng.Between(-t.Spread, t.Spread));
            var half = new Vector2(2.1f, 0.9f);
            SceneObject? body = null, hazards = null;
            if (look is not null) (body, hazards, half) = look(i);
            _cars[i] = new Car
            {
                Lane = -1,
                Next = -1,
                Holds = -1,
                Model = new Idm(Vary(t.DesiredSpeed), Vary(t.TimeGap), t.StandstillGap, Vary(t.Acceleration), Vary(t.ComfortBraking)),
                HalfLength = half.X,
                HalfWidth = half.Y,
                Body = body,
                Hazards = hazards,
                DrawnAt = new Vector2(float.NaN),
            };
            hazards?.SetOn(false);
        }
        _count = cars;
    }

    /// <summary>A stretch of lane no car stops in (a pick-up or drop-off zone), from <paramref name="from"/> to
    /// <paramref name="to"/> metres along it.</summary>
    public void AddNoStop(int lane, float from, float to)
    {
        _zones.Add((lane, from, to));
        _laneZones = null;
    }

    // The no-stop stretches by lane, in the order they were added (made again when one is added).
    private (float From, float To)[][]? _laneZones;

    private (float From, float To)[] ZonesOn(int lane)
    {
        if (_laneZones is null)
        {
            var lanes = Graph.Lanes.Count;
            var byLane = new (float From, float To)[lanes][];
            for (var l = 0; l < lanes; l++) byLane[l] = [.. _zones.Where(z => z.Lane == l).Select(z => (z.From, z.To))];
            _laneZones = byLane;
        }
        return _laneZones[lane];
    }

    /// <summary>How far a crossing reaches from its centre: half its widest road and the margin.</summary>
    public float CrossingRadius(int crossing)
    {
        if (crossing < _radius.Length) return _radius[crossing];
        // An index loop: a foreach over the read-only list would box its enumerator on every call.
        var roads = Graph.Roads;
        var widest = 0f;
        for (var i = 0; i < roads.Count; i++)
            if (roads[i].A == crossing || roads[i].B == crossing) widest = MathF.Max(widest, roads[i].Width);
        return widest * 0.5f + Tuning.CrossingMargin;
    }

    /// <summary>Where a lane's stop line is, metres along it.</summary>
    public float StopAlong(int lane) => _exitAlong[lane];

    // ---- placing ----------------------------------------------------------------------------------------------

    /// <summary>Puts car <paramref name="index"/> on <paramref name="lane"/> at <paramref name="along"/> (tests and
    /// spawning), at <paramref name="speed"/>, bound for <paramref name="next"/> at the crossing ahead (one drawn
    /// at random when −1).</summary>
    public void Place(int index, int lane, float along, float speed = 0f, int next = -1)
    {
        ref var car = ref _cars[index];
        if (car.Lane >= 0) Leave(index);
        car.Lane = lane;
        car.Along = along;
        car.Speed = speed;
        car.StandLeft = 0f;
        car.AtRed = false;
        car.Pass = 0;
        car.Side = 0f;
        car.BlockedFor = 0f;
        car.Honked = false;
        car.WaitedFor = 0f;
        car.Hazards?.SetOn(false);
        ChooseNext(ref car, next);
        Enter(index);
        Pose(ref car);
    }

    /// <summary>Whether the player could see a car appear or vanish at <paramref name="at"/>.</summary>
    public bool InSight(Vector2 at)
    {
        var eye = Eye ?? Truck;
        if (eye is null) return false;
        var d = at - StreetGraph.Flat(eye.Position);
        var distance = d.Length();
        if (distance < Tuning.HiddenBeyond) return true;
        if (distance > Tuning.SightAlongStreet) return false;
        // The blocks between the streets hide everything not down a street the camera stands in.
        return MathF.Abs(d.X) < Tuning.StreetSightHalfWidth || MathF.Abs(d.Y) < Tuning.StreetSightHalfWidth;
    }

    /// <summary>Whether a car at <paramref name="along"/> on <paramref name="lane"/> would stand in a no-stop stretch.</summary>
    public bool InNoStop(int lane, float along, float halfLength)
    {
        foreach (var (l, from, to) in _zones)
            if (l == lane && along + halfLength > from && along - halfLength < to) return true;
        return false;
    }

    private bool TrySpawn(int index, bool nearTruck)
    {
        var lanes = Graph.Lanes.Count;
        ref var car = ref _cars[index];
        var truck = Truck is null ? Vector2.Zero : StreetGraph.Flat(Truck.Position);
        for (var attempt = 0; attempt < 16; attempt++)
        {
            var lane = _rng.Between(0, lanes);
            var from = _entryAlong[lane] + car.HalfLength + 2f;
            var to = _exitAlong[lane] - car.HalfLength - 6f;
            if (to <= from) continue;
            var along = _rng.Between(from, to);
            var at = Graph.Lanes[lane].PointAt(along);
            if (InSight(at) || InNoStop(lane, along, car.HalfLength + 3f)) continue;
            if (nearTruck && Truck is not null && Vector2.Distance(at, truck) > Tuning.SpawnWithin) continue;
            if (!RoomOn(lane, along, index)) continue;
            Place(index, lane, along, MathF.Min(car.Model.DesiredSpeed, 8f));
            return true;
        }
        return false;
    }

    private bool RoomOn(int lane, float along, int self)
    {
        var cars = _inLane[lane];
        for (var k = 0; k < _laneCount[lane]; k++)
            if (cars[k] != self && MathF.Abs(_cars[cars[k]].Along - along) < Tuning.SpawnGap) return false;
        return true;
    }

    private void PlaceAll()
    {
        _placed = true;
        for (var i = 0; i < _count; i++)
        {
            if (_cars[i].Lane >= 0) continue;
            if (TrySpawn(i, nearTruck: true) || TrySpawn(i, nearTruck: false) || TrySpawn(i, nearTruck: false)) continue;
            // No room found: it waits out of the town until a look for a place nearer the truck finds one.
            Park(ref _cars[i], i);
        }
    }

    // ---- the step -----------------------------------------------------------------------------------------------

    public void PhysicsStep() => Step(Clock.PhysicsStepSeconds);

    /// <summary>One step of the traffic (the physics step calls it; tests call it directly).</summary>
    public void Step(float dt)
    {
        Time += dt;
        if (Lights is not null) Lights.Time = Time;
        if (_count == 0) return;
        if (!_placed) PlaceAll();
        ReadTruck();

        for (var lane = 0; lane < _laneCount.Length; lane++)
        {
            var cars = _inLane[lane];
            for (var k = 0; k < _laneCount[lane]; k++)
            {
                var index = cars[k];
                _accel[index] = AccelOf(ref _cars[index], k + 1 < _laneCount[lane] ? cars[k + 1] : -1);
            }
        }

        for (var i = 0; i < _count; i++)
        {
            ref var car = ref _cars[i];
            if (car.Lane < 0) continue;
            if (car.StandLeft > 0f)
            {
                car.StandLeft -= dt;
                car.Speed = 0f;
                if (car.StandLeft <= 0f) car.Hazards?.SetOn(false);
                continue;
            }
            var (speed, moved) = Idm.Step(car.Speed, _accel[i], dt);
            if (car.AtRed && speed < 0.1f && car.Speed >= 0.1f) RedLightStops++;
            car.Speed = speed;
            car.Along += moved;
            car.WaitedFor = car.GivesWay && speed < 0.5f ? car.WaitedFor + dt : car.GivesWay ? car.WaitedFor : 0f;
            HeldUp(i, ref car, dt, moved);
            if (car.Along >= car.TurnAt + car.TurnLength && car.Next >= 0) Cross(i);
            else if (car.Along >= _exitAlong[car.Lane] && car.Next < 0) car.Along = _exitAlong[car.Lane];
            Pose(ref car);
        }
        for (var lane = 0; lane < _laneCount.Length; lane++) SortLane(lane);
        Bodies?.Follow(Cars, Truck, TruckHalfSize);

        _respawnIn -= dt;
        if (_respawnIn <= 0f)
        {
            _respawnIn = Tuning.RespawnEverySeconds;
            BringNearer();
        }
    }

    private float AccelOf(ref Car car, int ahead)
    {
        var t = Tuning;
        var front = car.Along + car.HalfLength;
        var model = car.Model;
        var v = car.Speed;
        var desired = model.DesiredSpeed;
        if (car.Turns)
        {
            var toTurn = MathF.Max(0f, car.TurnAt - car.Along);
            desired = car.Along >= car.TurnAt ? t.TurnSpeed : MathF.Min(desired, MathF.Sqrt(t.TurnSpeed * t.TurnSpeed + 2f * model.ComfortBraking * toTurn));
        }
        var accel = model.Accel(v, Idm.FreeGap, 0f, desired);

        // The car ahead: in this lane, or the last of the lane this car turns into.
        var gap = float.PositiveInfinity;
        var leaderSpeed = 0f;
        if (ahead >= 0)
        {
            ref var a = ref _cars[ahead];
            gap = a.Along - a.HalfLength - front;
            leaderSpeed = a.StandLeft > 0f ? 0f : a.Speed;
        }
        else if (car.Next >= 0 && _laneCount[car.Next] > 0)
        {
            ref var a = ref _cars[_inLane[car.Next][0]];
            var onNext = car.Along - car.TurnAt - car.TurnLength + _entryAlong[car.Next];
            gap = a.Along - a.HalfLength - (onNext + car.HalfLength);
            leaderSpeed = a.StandLeft > 0f ? 0f : a.Speed;
        }

        // The truck, wherever it is, when it stands in the way ahead.
        car.ByTruck = false;
        car.TruckAhead = false;
        car.GivesWay = false;
        if (car.Pass == 1)
        {
            desired = MathF.Min(desired, t.PassSpeed);
            // Passing, the car keeps clear of the truck should it move over into the other lane.
            var own = Graph.Lanes[car.Lane];
            var passing = own.PointAt(car.Along) - StreetGraph.RightOf(own.Direction) * car.PassWidth;
            if (Truck is not null && TruckInPath(ref car, passing, out var g, out var s) && g < gap)
            {
                gap = g;
                leaderSpeed = s;
            }
        }
        else if (Truck is not null && (TruckInPath(ref car, car.Position, out var truckGap, out var truckSpeed) | TruckOnTurn(ref car, ref truckGap, ref truckSpeed)) && truckGap < gap)
        {
            gap = truckGap;
            leaderSpeed = truckSpeed;
            car.ByTruck = true;
            // Standing close behind it, or nose to nose with it.
            car.TruckAhead = truckGap < t.TruckStandstillGap + 4f;
        }
        // Drivers stand well back from a truck that may turn round or back out.
        if (gap < 150f) accel = MathF.Min(accel, (car.ByTruck ? model with { StandstillGap = t.TruckStandstillGap } : model).Accel(v, gap, leaderSpeed, desired));

        // Never stop in a zone: a queue that would end inside one ends before it.
        if (gap < 150f && leaderSpeed < 3f)
        {
            var rear = front + gap;
            foreach (var (from, to) in ZonesOn(car.Lane))
                if (front < from - 0.1f && rear > from && rear < to + 2f * car.HalfLength + t.StandstillGap + 1f)
                    accel = MathF.Min(accel, model.Accel(v, from - front, 0f, desired));
        }

        // The stop line: a red light, an amber one there is room to stop for, a crossing another lane holds.
        car.AtRed = false;
        var line = _exitAlong[car.Lane] - front;
        if (car.Along < car.TurnAt && line > -0.5f)
        {
            var signal = Lights?.SignalFor(car.Lane) ?? Signal.None;
            // A left-turner that waited at the line through green turns on amber, when the oncoming cars stop.
            var stop = Lights is not null && Lights.StopsFor(car.Lane, line, v, model.ComfortBraking)
                && !(signal == Signal.Amber && car.TurnsLeft && car.WaitedFor > 0f && line < 3f);
            var crossing = _lanes[car.Lane].To;
            // The truck in the crossing, or driving into it, has the way.
            if (!stop && TruckClaims(ref car, crossing, signal))
            {
                stop = true;
                car.ByTruck = true;
            }
            if (stop)
            {
                car.AtRed = signal != Signal.None && !car.ByTruck;
                accel = MathF.Min(accel, model.Accel(v, line, 0f, desired));
            }
            // Without a light one way's cars are in the crossing at a time, by gap acceptance.
            else if (signal == Signal.None && car.Holds < 0 && car.Next >= 0)
            {
                if (line < MathF.Max(v * v / (2f * model.ComfortBraking) + 4f, 6f))
                {
                    if (MayJoin(ref car, crossing) && TakesGap(ref car, crossing, line))
                    {
                        _holding[car.Lane]++;
                        car.Holds = crossing;
                        car.WaitedFor = 0f;
                    }
                    else
                    {
                        car.GivesWay = true;
                        accel = MathF.Min(accel, model.Accel(v, line, 0f, desired));
                    }
                }
            }
            // On green a left turn crosses the oncoming lane: whoever is not yet in the crossing waits.
            else if (signal != Signal.None && car.Next >= 0 && _opposite[car.Lane] is var opposite and >= 0
                && (car.TurnsLeft ? OncomingWithin(opposite, t.LeftTurnGap, standingCounts: signal == Signal.Green && car.WaitedFor < t.LeftTurnPatience) : LeftTurnerIn(opposite)))
            {
                car.GivesWay = car.TurnsLeft;
                accel = MathF.Min(accel, model.Accel(v, line, 0f, desired));
            }
        }
        // Someone on a zebra ahead: over this lane's end or over the lane the car turns into.
        if (Walkers is not null)
        {
            var zebra = Walkers.ZebraGap(car.Lane, car.Next, car.TurnAt, car.TurnLength, front, held: car.AtRed || car.GivesWay);
            if (zebra < 150f) accel = MathF.Min(accel, model.Accel(v, zebra, 0f, desired));
        }
        return MathF.Max(accel, -t.MaxBraking);
    }

    /// <summary>Whether the cars already in an unlit crossing leave <paramref name="car"/> a way through: those of
    /// its own lane do, and others do when their ways neither cross nor merge with its way.</summary>
    private bool MayJoin(ref Car car, int crossing)
    {
        foreach (var lane in _approaches[crossing])
        {
            if (lane == car.Lane || _holding[lane] == 0) continue;
            var cars = _inLane[lane];
            for (var k = 0; k < _laneCount[lane]; k++)
                if (_cars[cars[k]].Holds == crossing && Conflict(ref car, ref _cars[cars[k]])) return false;
        }
        return true;
    }

    private bool Conflict(ref Car a, ref Car b) => a.Move < 0 || b.Move < 0 || _conflicts[a.Move * _moves + b.Move];

    /// <summary>Which ways through each crossing cross or merge: they end in the same lane, or their curves come
    /// nearer than a car's width.</summary>
    private void FindConflicts()
    {
        var lanes = Graph.Lanes.Count;
        _moveBase = new int[lanes];
        _moves = 0;
        for (var l = 0; l < lanes; l++)
        {
            _moveBase[l] = _moves;
            _moves += Graph.NextLanes(l).Length;
        }
        _conflicts = new bool[_moves * _moves];
        const int Points = 12;
        var path = new Vector2[_moves * Points];
        for (var l = 0; l < lanes; l++)
        {
            var options = Graph.NextLanes(l);
            for (var k = 0; k < options.Length; k++)
            {
                TurnPath(l, options[k], out var p0, out var c, out var p2);
                for (var i = 0; i < Points; i++)
                {
                    var u = i / (Points - 1f);
                    var a = 1f - u;
                    path[(_moveBase[l] + k) * Points + i] = a * a * p0 + 2f * a * u * c + u * u * p2;
                }
            }
        }
        for (var l = 0; l < lanes; l++)
            for (var m = 0; m < lanes; m++)
            {
                if (Graph.Lanes[l].To != Graph.Lanes[m].To || l == m) continue;
                var lo = Graph.NextLanes(l);
                var mo = Graph.NextLanes(m);
                for (var i = 0; i < lo.Length; i++)
                    for (var j = 0; j < mo.Length; j++)
                    {
                        var a = _moveBase[l] + i;
                        var b = _moveBase[m] + j;
                        var near = lo[i] == mo[j];
                        for (var p = 0; p < Points && !near; p++)
                            for (var q = 0; q < Points && !near; q++)
                                near = Vector2.DistanceSquared(path[a * Points + p], path[b * Points + q]) < Tuning.ConflictWidth * Tuning.ConflictWidth;
                        _conflicts[a * _moves + b] = near;
                    }
            }
    }

    /// <summary>The curve through a crossing from the end of <paramref name="lane"/> to the start of
    /// <paramref name="next"/>: its ends and its control point.</summary>
    private void TurnPath(int lane, int next, out Vector2 p0, out Vector2 c, out Vector2 p2)
    {
        var from = Graph.Lanes[lane];
        var to = Graph.Lanes[next];
        p0 = from.PointAt(_exitAlong[lane]);
        p2 = to.PointAt(_entryAlong[next]);
        var d0 = from.Direction;
        var d2 = to.Direction;
        var cross = d0.X * d2.Y - d0.Y * d2.X;
        if (MathF.Abs(cross) < 0.1f) c = (p0 + p2) * 0.5f;
        else
        {
            var w = p2 - p0;
            c = p0 + d0 * ((w.X * d2.Y - w.Y * d2.X) / cross);
        }
    }

    /// <summary>
    /// Whether a car <paramref name="line"/> metres from the line of an unlit crossing may go in, as against the first
    /// car of each other way there: a car waiting at its line goes into a gap of at least the critical gap, or before
    /// those that came after it; a car still driving up goes first if it arrives sooner than every car driving up the
    /// other ways and soon enough that none waiting would take the gap.
    /// </summary>
    private bool TakesGap(ref Car car, int crossing, float line)
    {
        var t = Tuning;
        var waiting = car.Speed < 0.5f && line < 8f;
        var arrives = line / MathF.Max(car.Speed, 0.5f);
        foreach (var lane in _approaches[crossing])
        {
            if (lane == car.Lane) continue;
            var first = FirstBefore(lane);
            if (first < 0) continue;
            ref var other = ref _cars[first];
            if (other.StandLeft > 0f) continue;
            // Ways that neither cross nor merge go at the same time.
            if (!Conflict(ref car, ref other)) continue;
            var otherLine = _exitAlong[lane] - (other.Along + other.HalfLength);
            if (otherLine > 90f) continue;
            var otherWaits = other.Speed < 0.5f && otherLine < 8f;
            var otherArrives = otherLine / MathF.Max(other.Speed, 0.5f);
            var before = otherWaits
                ? other.WaitedFor > car.WaitedFor || (other.WaitedFor == car.WaitedFor && lane < car.Lane)
                : otherArrives < arrives || (otherArrives == arrives && lane < car.Lane);
            if (waiting ? (otherWaits ? before : otherArrives < t.CriticalGap) : (otherWaits ? arrives >= t.CriticalGap : before))
                return false;
        }
        return true;
    }

    /// <summary>The car of <paramref name="lane"/> nearest its stop line and not yet past it, or −1.</summary>
    private int FirstBefore(int lane)
    {
        var cars = _inLane[lane];
        for (var k = _laneCount[lane] - 1; k >= 0; k--)
            if (_cars[cars[k]].Along <= _cars[cars[k]].TurnAt) return cars[k];
        return -1;
    }

    /// <summary>Whether a car of <paramref name="lane"/> not turning left is in its crossing, or reaches it within
    /// <paramref name="seconds"/>; a car standing at a green line counts while <paramref name="standingCounts"/>
    /// (it is about to go; after a long wait it is taken to stand for a reason of its own).</summary>
    private bool OncomingWithin(int lane, float seconds, bool standingCounts)
    {
        var cars = _inLane[lane];
        for (var k = _laneCount[lane] - 1; k >= 0; k--)
        {
            ref var c = ref _cars[cars[k]];
            if (c.StandLeft > 0f) return false;
            if (c.TurnsLeft)
            {
                // An oncoming left-turner passes in front; one still waiting holds up those behind it.
                if (c.Along > c.TurnAt) continue;
                return false;
            }
            if (c.Along > c.TurnAt) return true;
            var line = _exitAlong[lane] - (c.Along + c.HalfLength);
            if (c.Speed < 0.5f ? standingCounts && line < 10f : line / c.Speed < seconds) return true;
            // Cars further back arrive later still.
            return false;
        }
        return false;
    }

    private bool LeftTurnerIn(int lane)
    {
        var cars = _inLane[lane];
        for (var k = _laneCount[lane] - 1; k >= 0; k--)
        {
            ref var c = ref _cars[cars[k]];
            if (c.Along <= c.TurnAt) return false;
            if (c.TurnsLeft) return true;
        }
        return false;
    }

    // ---- held up by the truck -------------------------------------------------------------------------------------

    /// <summary>Counts the time a car stands behind the truck: the horn at one moment, driving round it later;
    /// then moves it across and back as it passes.</summary>
    private void HeldUp(int index, ref Car car, float dt, float moved)
    {
        var t = Tuning;
        if (car.Pass == 0)
        {
            if (!car.TruckAhead || car.Speed > 0.3f)
            {
                car.BlockedFor = 0f;
                car.Honked = false;
                return;
            }
            car.BlockedFor += dt;
            if (!car.Honked && car.BlockedFor >= t.HonkAfterSeconds)
            {
                car.Honked = true;
                Honk(ref car);
            }
            if (car.BlockedFor >= t.PassAfterSeconds && CanPass(index, ref car))
            {
                car.Pass = 1;
                car.PassFrom = car.Along;
                Passes++;
            }
            return;
        }
        // Back in only well clear of the truck, which may have moved up since: until then the car stays out.
        if (car.Pass == 2 && !ClearOfTruck(ref car)) car.PassFrom += moved;
        var u = Math.Clamp((car.Along - car.PassFrom) / t.PassPullLength, 0f, 1f);
        var eased = u * u * (3f - 2f * u);
        if (car.Pass == 1)
        {
            car.Side = car.PassWidth * eased;
            if (car.Along >= car.PassBackAt && u >= 1f && ClearOfTruck(ref car))
            {
                car.Pass = 2;
                car.PassFrom = car.Along;
            }
        }
        else
        {
            car.Side = car.PassWidth * (1f - eased);
            if (u >= 1f)
            {
                car.Pass = 0;
                car.Side = 0f;
                car.BlockedFor = 0f;
                car.Honked = false;
            }
        }
    }

    /// <summary>Whether a car out in the other lane has room to move back in ahead of the truck or behind it.</summary>
    private bool ClearOfTruck(ref Car car)
    {
        if (Truck is null) return true;
        var lane = Graph.Lanes[car.Lane];
        var d = StreetGraph.Flat(Truck.Position) - lane.Start;
        var truckAlong = Vector2.Dot(d, lane.Direction);
        if (MathF.Abs(Vector2.Dot(d, StreetGraph.RightOf(lane.Direction))) > 2f * lane.Offset + TruckHalfSize.X) return true;
        var margin = Tuning.PassBackClear;
        return car.Along - car.HalfLength - (truckAlong + TruckHalfSize.X) >= margin
            || truckAlong - TruckHalfSize.X - (car.Along + car.HalfLength) >= margin + Tuning.PassPullLength;
    }

    /// <summary>Whether a car may drive round the standing truck: the road is two-way, the truck leaves room beside
    /// it, nothing comes the other way for a good stretch, and the car can pull back in before the crossing.</summary>
    private bool CanPass(int index, ref Car car)
    {
        var t = Tuning;
        var reverse = Graph.ReverseOf(car.Lane);
        if (reverse < 0 || Truck is null || car.Along > car.TurnAt) return false;
        if (Truck.Get<Engine.Physics.PhysicsBody>() is { } body && new Vector2(body.Velocity.X, body.Velocity.Z).Length() > 0.5f) return false;
        var lane = Graph.Lanes[car.Lane];
        var left = -StreetGraph.RightOf(lane.Direction);
        var d = StreetGraph.Flat(Truck.Position) - lane.Start;
        var truckAlong = Vector2.Dot(d, lane.Direction);
        var truckSide = Vector2.Dot(d, left);
        var f = StreetGraph.Flat(Truck.Forward);
        if (f.LengthSquared() > 1e-6f) f = Vector2.Normalize(f);
        var cos = MathF.Abs(Vector2.Dot(f, lane.Direction));
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var alongExtent = TruckHalfSize.X * cos + TruckHalfSize.Y * sin;
        var acrossExtent = TruckHalfSize.X * sin + TruckHalfSize.Y * cos;
        var width = 2f * lane.Offset;
        // Only a truck standing square in the lane: one astride the middle or askew is turning round (though one that
        // has stood askew a long while is going nowhere).
        if (cos < (car.BlockedFor > t.PassAskewAfterSeconds ? 0.85f : 0.95f) || MathF.Abs(truckSide) > 2f || truckSide + acrossExtent + car.HalfWidth + 0.4f > width) return false;
        var backAt = truckAlong + alongExtent + car.HalfLength + 3f;
        var inAt = backAt + t.PassPullLength + car.HalfLength;
        if (inAt + t.StandstillGap > _exitAlong[car.Lane]) return false;
        // Room in its own lane past the truck.
        var own = _inLane[car.Lane];
        for (var k = 0; k < _laneCount[car.Lane]; k++)
        {
            ref var c = ref _cars[own[k]];
            if (own[k] != index && c.Along + c.HalfLength > truckAlong - alongExtent && c.Along - c.HalfLength < inAt + 8f) return false;
        }
        // Nothing coming the other way, nor turning into the other lane at the crossing ahead.
        var length = Graph.Lanes[reverse].Length;
        var others = _inLane[reverse];
        for (var k = 0; k < _laneCount[reverse]; k++)
        {
            var here = length - _cars[others[k]].Along;
            if (here > car.Along - 2f * car.HalfLength && here < car.Along + t.PassClearAhead) return false;
        }
        for (var i = 0; i < _count; i++)
            if (_cars[i].Lane >= 0 && _cars[i].Next == reverse && _cars[i].Along > _exitAlong[_cars[i].Lane] - 40f) return false;
        car.PassBackAt = backAt;
        car.PassWidth = width;
        return true;
    }

    private void Honk(ref Car car)
    {
        Honks++;
        if (Horn is null) return;
        var at = new Vector3(car.Position.X, 1f, car.Position.Y);
        Horn.Object.Position = at;
        // The horn is as loud as the listener is near.
        var eye = Eye ?? Truck;
        var distance = eye is null ? 0f : Vector3.Distance(eye.Position, at);
        Horn.Volume = Math.Clamp(Tuning.HornFullWithin / MathF.Max(distance, 1f), 0f, 1f);
        Horn.Play();
    }

    // The truck this step: it does not move while the cars step, and every car asks.
    private Vector2 _truckAt, _truckForward, _truckVelocity;

    private void ReadTruck()
    {
        if (Truck is null) return;
        _truckAt = StreetGraph.Flat(Truck.Position);
        var f = Truck.Forward;
        _truckForward = new Vector2(f.X, f.Z);
        if (_truckForward.LengthSquared() > 1e-6f) _truckForward = Vector2.Normalize(_truckForward);
        var v = Truck.Get<Engine.Physics.PhysicsBody>()?.Velocity ?? Vector3.Zero;
        _truckVelocity = new Vector2(v.X, v.Z);
        // Turning round in the street: slowly, having moved a moment ago (it stops between the moves).
        var speed = _truckVelocity.Length();
        if (speed > 0.3f) _truckMovedAt = Time;
        _truckBacking = Vector2.Dot(_truckVelocity, _truckForward) < -0.3f;
        _truckTurning = speed < Tuning.TurnRoundSpeed && Time - _truckMovedAt < Tuning.TurnRoundMemory;
    }

    /// <summary>Whether the truck is in <paramref name="crossing"/> or about to drive into it across the way of
    /// <paramref name="car"/>, which has <paramref name="signal"/>.</summary>
    private bool TruckClaims(ref Car car, int crossing, Signal signal)
    {
        if (Truck is null) return false;
        var centre = _crossings[crossing];
        var truck = _truckAt;
        var d = centre - truck;
        var distance = d.Length();
        var radius = CrossingRadius(crossing);
        if (distance < radius + TruckHalfSize.X) return true;
        var v = _truckVelocity;
        var towards = Vector2.Dot(v, d) / MathF.Max(distance, 0.1f);
        // A car that goes in now must be out before the truck arrives: the faster the truck, the further it claims.
        if (towards <= 0.5f || distance > radius + MathF.Max(Tuning.TruckClaimsWithin, towards * Tuning.TruckClaimsSeconds)) return false;
        // Coming up behind the car, the truck reaches the crossing after it.
        var rel = truck - car.Position;
        if (Vector2.Dot(rel, car.Heading) < 0f && MathF.Abs(Vector2.Dot(rel, StreetGraph.RightOf(car.Heading))) < 2.5f) return false;
        if (signal != Signal.Green) return true;
        // On green the truck coming the other way crosses only a left-turner's path; one coming from the side has
        // red, and is let through only when it could no longer stop.
        var along = Vector2.Dot(v, car.Heading) / MathF.Max(v.Length(), 0.1f);
        if (along < -0.7f) return car.TurnsLeft;
        var speed = v.Length();
        return distance - radius - TruckHalfSize.X < speed * speed / (2f * Tuning.TruckCannotStopBraking) + 2f;
    }

    /// <summary>Whether the truck stands within the car's width ahead of it (were it <paramref name="at"/>), and how
    /// far its near side is.</summary>
    private bool TruckInPath(ref Car car, Vector2 at, out float gap, out float speed)
    {
        var d = _truckAt - at;
        var ahead = Vector2.Dot(d, car.Heading);
        gap = float.PositiveInfinity;
        speed = 0f;
        if (ahead <= 0f || ahead > 80f) return false;
        var side = MathF.Abs(Vector2.Dot(d, StreetGraph.RightOf(car.Heading)));
        var tf = _truckForward;
        var cos = MathF.Abs(Vector2.Dot(tf, car.Heading));
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var alongExtent = TruckHalfSize.X * cos + TruckHalfSize.Y * sin;
        var acrossExtent = TruckHalfSize.X * sin + TruckHalfSize.Y * cos;
        // A truck turning round may swing its length any way, over the other lane too: a driver keeps clear of all of it
        // (one already up beside it when it began goes on by).
        if (_truckTurning && (cos < 0.9f || _truckBacking) && ahead - car.HalfLength - TruckHalfSize.X > 0f)
        {
            alongExtent = TruckHalfSize.X;
            acrossExtent = TruckHalfSize.X + Tuning.TurnRoundReach;
        }
        if (side > car.HalfWidth + acrossExtent + 0.2f) return false;
        gap = ahead - car.HalfLength - alongExtent;
        speed = MathF.Max(0f, Vector2.Dot(_truckVelocity, car.Heading));
        return true;
    }

    /// <summary>Whether the truck stands on the curve the car drives through the crossing ahead (which its heading
    /// alone does not show), and if nearer than <paramref name="gap"/>, how far along the curve it is.</summary>
    private bool TruckOnTurn(ref Car car, ref float gap, ref float speed)
    {
        if (car.Next < 0 || !car.Turns || car.Along < car.TurnAt - 40f) return false;
        var truck = Truck!;
        var at = StreetGraph.Flat(truck.Position);
        var f = StreetGraph.Flat(truck.Forward);
        if (f.LengthSquared() < 1e-6f) return false;
        f = Vector2.Normalize(f);
        var r = StreetGraph.RightOf(f);
        var reachX = TruckHalfSize.X + car.HalfWidth + 0.3f;
        var reachY = TruckHalfSize.Y + car.HalfWidth + 0.3f;
        if (Vector2.DistanceSquared(at, car.C) > (car.TurnLength + reachX) * (car.TurnLength + reachX)) return false;
        var from = MathF.Max(car.Along, car.TurnAt);
        for (var s = from; s <= car.TurnAt + car.TurnLength; s += 1f)
        {
            var u = (s - car.TurnAt) / car.TurnLength;
            var a = 1f - u;
            var d = a * a * car.P0 + 2f * a * u * car.C + u * u * car.P2 - at;
            if (MathF.Abs(Vector2.Dot(d, f)) > reachX || MathF.Abs(Vector2.Dot(d, r)) > reachY) continue;
            var g = s - car.Along - car.HalfLength;
            if (g >= gap) return false;
            gap = g;
            var v = truck.Get<Engine.Physics.PhysicsBody>()?.Velocity ?? Vector3.Zero;
            var tangent = 2f * a * (car.C - car.P0) + 2f * u * (car.P2 - car.C);
            speed = tangent.LengthSquared() > 1e-6f ? MathF.Max(0f, Vector2.Dot(new Vector2(v.X, v.Z), Vector2.Normalize(tangent))) : 0f;
            return true;
        }
        return false;
    }

    private void Cross(int index)
    {
        ref var car = ref _cars[index];
        var onNext = car.Along - car.TurnAt - car.TurnLength + _entryAlong[car.Next];
        Release(ref car);
        Leave(index);
        car.Pass = 0;
        car.Side = 0f;
        car.WaitedFor = 0f;
        car.Lane = car.Next;
        car.Along = onNext;
        ChooseNext(ref car);
        Enter(index);
    }

    private void Release(ref Car car)
    {
        if (car.Holds < 0) return;
        _holding[car.Lane] = Math.Max(0, _holding[car.Lane] - 1);
        car.Holds = -1;
    }

    private void ChooseNext(ref Car car, int wanted = -1)
    {
        var options = Graph.NextLanes(car.Lane);
        var lane = Graph.Lanes[car.Lane];
        car.TurnAt = _exitAlong[car.Lane];
        if (options.Length == 0)
        {
            car.Next = -1;
            car.Move = -1;
            car.Turns = false;
            car.TurnLength = 0f;
            return;
        }
        var k = Array.IndexOf(options, wanted);
        if (k < 0) k = _rng.Between(0, options.Length);
        car.Next = options[k];
        car.Move = _moveBase.Length > car.Lane ? _moveBase[car.Lane] + k : -1;
        var next = Graph.Lanes[car.Next];
        TurnPath(car.Lane, car.Next, out car.P0, out car.C, out car.P2);
        var d0 = lane.Direction;
        var d2 = next.Direction;
        car.Turns = Vector2.Dot(d0, d2) < 0.7f;
        car.TurnsLeft = Vector2.Dot(d2, StreetGraph.RightOf(d0)) < -0.5f;
        car.TurnLength = MathF.Max(0.5f, (Vector2.Distance(car.P0, car.P2) + Vector2.Distance(car.P0, car.C) + Vector2.Distance(car.C, car.P2)) * 0.5f);
    }

    private void Pose(ref Car car)
    {
        if (car.Along <= car.TurnAt || car.Next < 0)
        {
            ref readonly var lane = ref _lanes[car.Lane];
            car.Position = lane.PointAt(MathF.Min(car.Along, lane.Length));
            car.Heading = lane.Direction;
            if (car.Pass != 0)
            {
                // Moving across: to the left, pointing a little towards where it goes.
                var left = -StreetGraph.RightOf(lane.Direction);
                car.Position += left * car.Side;
                var u = Math.Clamp((car.Along - car.PassFrom) / Tuning.PassPullLength, 0f, 1f);
                var slope = car.PassWidth * 6f * u * (1f - u) / Tuning.PassPullLength;
                if (car.Pass == 2) slope = -slope;
                car.Heading = Vector2.Normalize(lane.Direction + left * slope);
            }
        }
        else
        {
            var u = Math.Clamp((car.Along - car.TurnAt) / car.TurnLength, 0f, 1f);
            var a = 1f - u;
            car.Position = a * a * car.P0 + 2f * a * u * car.C + u * u * car.P2;
            var tangent = 2f * a * (car.C - car.P0) + 2f * u * (car.P2 - car.C);
            if (tangent.LengthSquared() > 1e-6f) car.Heading = Vector2.Normalize(tangent);
        }
        // A standing car is not moved again (most of a queue stands).
        if (car.Body is { } body && (car.Position != car.DrawnAt || car.Heading != car.DrawnHeading))
        {
            car.DrawnAt = car.Position;
            car.DrawnHeading = car.Heading;
            body.Position = new Vector3(car.Position.X, 0f, car.Position.Y);
            body.Rotation = Euler.FromDegrees(0f, MathF.Atan2(car.Heading.X, car.Heading.Y) * Euler.DegreesPerRadian, 0f);
        }
    }

    // ---- lanes ----------------------------------------------------------------------------------------------------

    private void Enter(int index)
    {
        var lane = _cars[index].Lane;
        _inLane[lane][_laneCount[lane]++] = index;
        SortLane(lane);
    }

    private void Leave(int index)
    {
        var lane = _cars[index].Lane;
        var cars = _inLane[lane];
        var n = _laneCount[lane];
        for (var k = 0; k < n; k++)
        {
            if (cars[k] != index) continue;
            for (var m = k; m + 1 < n; m++) cars[m] = cars[m + 1];
            _laneCount[lane] = n - 1;
            return;
        }
    }

    /// <summary>Insertion sort: the order barely changes between steps.</summary>
    private void SortLane(int lane)
    {
        var cars = _inLane[lane];
        for (var k = 1; k < _laneCount[lane]; k++)
        {
            var c = cars[k];
            var along = _cars[c].Along;
            var m = k - 1;
            while (m >= 0 && _cars[cars[m]].Along > along)
            {
                cars[m + 1] = cars[m];
                m--;
            }
            cars[m + 1] = c;
        }
    }

    /// <summary>Moves one car that is far from the truck and out of sight to a hidden place nearer it.</summary>
    private void BringNearer()
    {
        if (Truck is null) return;
        var truck = StreetGraph.Flat(Truck.Position);
        for (var tries = 0; tries < _count; tries++)
        {
            var i = _respawnNext;
            _respawnNext = (_respawnNext + 1) % _count;
            ref var car = ref _cars[i];
            if (car.Lane >= 0 && (Vector2.Distance(car.Position, truck) < Tuning.FarFromTruck || InSight(car.Position))) continue;
            // A car in or about to enter a crossing (or passing the truck) finishes that first.
            if (car.Lane >= 0 && (car.Along > car.TurnAt || car.Holds >= 0 || car.Pass != 0)) continue;
            TrySpawn(i, nearTruck: true);
            return;
        }
    }

    /// <summary>A car off the streets waits far out of the town, each at its own spot.</summary>
    private static void Park(ref Car car, int index)
    {
        car.Position = new Vector2(5000f + index * 20f, 5000f);
        car.DrawnAt = new Vector2(float.NaN);
        if (car.Body is { } body) body.Position = new Vector3(car.Position.X, -20f, car.Position.Y);
    }

    /// <summary>Whether a car on the streets overlaps the box on the ground centred at <paramref name="centre"/>,
    /// <paramref name="halfSize"/> half along <paramref name="heading"/> and half across, whether or not the car holds a
    /// solid box now: for putting something down where no car is.</summary>
    public bool AnyCarOverlaps(Vector2 centre, Vector2 heading, Vector2 halfSize)
    {
        if (heading.LengthSquared() < 1e-6f) return false;
        heading = Vector2.Normalize(heading);
        var right = StreetGraph.RightOf(heading);
        for (var i = 0; i < _count; i++)
        {
            ref var car = ref _cars[i];
            if (car.Lane < 0) continue;
            var d = car.Position - centre;
            var carRight = StreetGraph.RightOf(car.Heading);
            // Two boxes on the ground are apart when one of their four sides' directions separates them.
            static bool Apart(Vector2 d, Vector2 axis, Vector2 a1, Vector2 a2, Vector2 aHalf, Vector2 b1, Vector2 b2, Vector2 bHalf) =>
                MathF.Abs(Vector2.Dot(d, axis)) > aHalf.X * MathF.Abs(Vector2.Dot(a1, axis)) + aHalf.Y * MathF.Abs(Vector2.Dot(a2, axis))
                    + bHalf.X * MathF.Abs(Vector2.Dot(b1, axis)) + bHalf.Y * MathF.Abs(Vector2.Dot(b2, axis));
            var carHalf = new Vector2(car.HalfLength, car.HalfWidth);
            if (Apart(d, heading, heading, right, halfSize, car.Heading, carRight, carHalf)
                || Apart(d, right, heading, right, halfSize, car.Heading, carRight, carHalf)
                || Apart(d, car.Heading, heading, right, halfSize, car.Heading, carRight, carHalf)
                || Apart(d, carRight, heading, right, halfSize, car.Heading, carRight, carHalf)) continue;
            return true;
        }
        return false;
    }

    // ---- the truck ----------------------------------------------------------------------------------------------

    /// <summary>The truck hit car <paramref name="index"/>: it stops with its hazard lights on, then drives on.</summary>
    public void Hit(int index)
    {
        ref var car = ref _cars[index];
        // The truck's boxes striking in the same moment are one hit.
        if (Time - _lastHitAt > 0.5)
        {
            Hits++;
            _lastHitAt = Time;
        }
        var tb = Truck?.Get<Engine.Physics.PhysicsBody>();
        car.StandLeft = Tuning.HitStandSeconds;
        car.Speed = 0f;
        car.Hazards?.SetOn(true);
    }

    /// <summary>
    /// What the Intelligent Driver Model asks of a vehicle at <paramref name="position"/> heading
    /// <paramref name="forward"/> at <paramref name="speed"/> (the truck): the cars in its path ahead and the stop
    /// line of the lane it drives in when the light there is red (or amber with room to stop). Free road gives the
    /// model's free acceleration at <paramref name="model"/>'s desired speed.
    /// Without <paramref name="lights"/> the lights are left out (a truck backing looks behind it).
    /// </summary>
    public float AccelFor(Vector3 position, Vector3 forward, float speed, Idm model, out bool byLight, out bool mutual,
        float halfLength = 2.7f, float halfWidth = 1.05f, bool careful = false, bool timesLights = false, bool lights = true)
    {
        byLight = false;
        mutual = false;
        var at = StreetGraph.Flat(position);
        var heading = new Vector2(forward.X, forward.Z);
        if (heading.LengthSquared() < 1e-6f) return 0f;
        heading = Vector2.Normalize(heading);
        var right = StreetGraph.RightOf(heading);
        var accel = model.Accel(speed, Idm.FreeGap, 0f, model.DesiredSpeed);
        for (var i = 0; i < _count; i++)
        {
            ref var car = ref _cars[i];
            if (car.Lane < 0) continue;
            // An oncoming car standing in its lane with the truck off to its left is passed side by side, however
            // the truck points as it turns in a crossing (one standing in the crossing is in the way).
            if (car.Speed < 0.5f && car.Along <= car.TurnAt && Vector2.Dot(car.Heading, heading) < -0.3f
                && Vector2.Dot(at - car.Position, -StreetGraph.RightOf(car.Heading)) > car.HalfWidth + halfWidth + 0.5f) continue;
            var cos = MathF.Abs(Vector2.Dot(car.Heading, heading));
            var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            // A careful driver leaves a good half metre each side: squeezing past a queue by a hand's breadth ends
            // in a scrape.
            var across = halfWidth + car.HalfLength * sin + car.HalfWidth * cos + (careful ? 0.8f : 0.3f);
            var alongExtent = car.HalfLength * cos + car.HalfWidth * sin;
            // Pulling out from the kerb or moving over: the truck does not steer into a car alongside it going the
            // same way (unless that one waits for the truck).
            var by = car.Position - at;
            var abreast = Vector2.Dot(by, heading);
            var beside = Vector2.Dot(by, right);
            var over = Vector2.Dot(heading, StreetGraph.RightOf(car.Heading));
            // A careful driver also looks over his shoulder: a car coming up from behind gets there in a moment.
            if (careful && !car.ByTruck && Vector2.Dot(car.Heading, heading) > 0.7f && abreast <= 0f
                && abreast > -(halfLength + car.HalfLength + 1f + (car.StandLeft > 0f ? 0f : car.Speed * Tuning.CrossingLookSeconds))
                && MathF.Abs(beside) < across + 1.5f && MathF.Abs(beside) > halfWidth + car.HalfWidth && (beside > 0f ? over > 0.05f : over < -0.05f))
                accel = MathF.Min(accel, -model.ComfortBraking);
            // Where the car is, and where it will be in a moment: a car crossing the truck's way counts before it
            // gets there.
            for (var look = 0; look < 2; look++)
            {
                var p = look == 0 ? car.Position : car.Position + car.Heading * (car.StandLeft > 0f ? 0f : car.Speed * Tuning.CrossingLookSeconds);
                var d = p - at;
                var ahead = Vector2.Dot(d, heading);
                // A careful driver minds a car level with the truck that reaches into its way as much as one ahead.
                if (ahead <= (careful ? -alongExtent : 0f) || ahead > 60f || MathF.Abs(Vector2.Dot(d, right)) > across) continue;
                var gap = ahead - halfLength - alongExtent;
                var leaderSpeed = look == 1 || car.StandLeft > 0f ? 0f : MathF.Max(0f, car.Speed * Vector2.Dot(car.Heading, heading));
                var behind = model.Accel(speed, gap, leaderSpeed, model.DesiredSpeed);
                if (behind >= accel) continue;
                accel = behind;
                // Each waits for the other: the car ahead is held up by the truck itself.
                mutual = car.ByTruck && car.StandLeft <= 0f;
            }
        }

        if (Walkers is not null)
        {
            var people = Walkers.AccelFor(at, heading, speed, model, halfLength, halfWidth, Tuning.CrossingLookSeconds);
            if (people < accel)
            {
                accel = people;
                mutual = false;
            }
        }

        // Looking back over the shoulder (backing) no light faces the way the truck goes.
        if (!lights) return accel;
        var atRed = false;
        if (Lights is not null)
        {
            var place = Graph.Nearest(position, forward);
            var lane = Graph.Lanes[place.Lane];
            var lateral = Vector2.Distance(lane.PointAt(place.Along), at);
            if (Vector2.Dot(lane.Direction, heading) > 0.9f && lateral < 3f)
            {
                var line = _exitAlong[place.Lane] - (place.Along + halfLength);
                var signal = Lights.SignalFor(place.Lane);
                // Timing the lights: a red that turns green before the truck gets there is no reason to slow, and
                // an amber it gets past in time none to stop.
                var stops = timesLights
                    ? signal == Signal.Red ? speed < 4f || line < speed * (Lights.RedSecondsLeft(place.Lane) + Tuning.AmberSpareSeconds) : Lights.StopsFor(place.Lane, line, speed, model.ComfortBraking * 2f)
                    : signal == Signal.Red || (signal == Signal.Amber && line > speed * speed / (2f * model.ComfortBraking * 2f));
                if (line > -0.5f && line < 80f && stops)
                {
                    atRed = true;
                    // Short of the zebra before the line, a metre off it.
                    var zebra = (Walkers?.HoldAt(place.Lane) ?? float.PositiveInfinity) - (place.Along + halfLength);
                    var stop = model.Accel(speed, zebra > -0.5f ? MathF.Min(line, zebra + 1f) : line, 0f, model.DesiredSpeed);
                    if (stop < accel)
                    {
                        byLight = true;
                        mutual = false;
                        accel = stop;
                    }
                }
            }
        }
        if (atRed && speed < 0.1f && !_truckAtRed) RedLightStops++;
        _truckAtRed = atRed && speed < 0.1f;
        return accel;
    }

    // ---- the look -----------------------------------------------------------------------------------------------

    public void FrameStep()
    {
        _blink -= Clock.ScaledFrameSeconds;
        if (_blink > 0f) return;
        _blink = Tuning.HazardBlinkSeconds;
        _blinkOn = !_blinkOn;
        for (var i = 0; i < _count; i++)
            if (_cars[i].StandLeft > 0f && _cars[i].Hazards is { } h && h.IsOn != _blinkOn) h.SetOn(_blinkOn);
    }

    public void AppendSummary(StringBuilder line)
    {
        var c = CultureInfo.InvariantCulture;
        line.Append(c, $"traffic_cars={_count} pedestrians={Walkers?.Count ?? 0} traffic_hits={Hits} pedestrian_near_misses={Walkers?.NearMisses ?? 0} red_light_stops={RedLightStops} pedestrian_knocks={Walkers?.Knocks ?? 0} ");
    }
}
