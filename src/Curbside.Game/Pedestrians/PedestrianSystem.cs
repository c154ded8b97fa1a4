using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Physics;
using Curbside.Game.Ride;
using Curbside.Game.Streets;
using Curbside.Game.Traffic;

namespace Curbside.Game.Pedestrians;

/// <summary>
/// The people on the pavements, moved along the walking paths in one loop over an array at each physics step.
/// <list type="number">
/// <item>A person walks a pavement to the block's corner, then keeps to the pavement or crosses the road there, at
/// random; never back the way they came unless there is no other way.</item>
/// <item>At a crossing they wait at the kerb. Where there is a light they start only while the cars of that road
/// have red long enough to finish; everywhere they start only when no car and not the truck is nearer than the
/// critical gap or too near to stop. Cars stop for anyone on a crossing ahead of them (the traffic asks
/// <see cref="ZebraGap"/>), and so do the autopilots (<see cref="AccelFor"/>).</item>
/// <item>Someone on the road with a vehicle coming at them steps back to the kerb they left, or hurries on when
/// they are past the middle; on the pavement they step aside. Each such escape is a near miss.</item>
/// <item>If the truck still reaches someone it knocks them aside: they go down, get up and walk on, and the truck
/// loses a little condition.</item>
/// <item>Nobody walks into an active pick-up or drop-off zone: they turn before it, so the waiting passenger stands
/// alone.</item>
/// <item>People appear and vanish only where the player cannot see it happen, and those far from the truck are
/// brought back nearer it, so the number stays the same.</item>
/// </list>
/// Nothing here allocates once the people are placed.
/// </summary>
public sealed class PedestrianSystem : Component, IPhysicsStep, IFrameStep
{
    public PedestrianPaths Paths = null!;
    public PedestrianTuning Tuning = PedestrianTuning.Town;
    /// <summary>The town's traffic: its lights, its cars, the truck, the camera and what the camera can see.</summary>
    public TrafficSystem Traffic = null!;

    public enum Doing { Walking, Waiting, Crossing, Retreating, Hurrying, Down }

    public struct Walker
    {
        public int Edge;
        /// <summary>+1 walking from the edge's P0 to P3, −1 the other way.</summary>
        public int Dir;
        public float S;
        public float Pace;
        public float Speed;
        public Doing Doing;
        public Doing Resume;
        public float Timer;
        public bool Escaped;
        public Vector2 Position;
        public Vector2 Facing;
        public Vector2 Offset;
        public Vector2 Shove;
        public float Phase;
        public bool OnRoad;
    }

    /// <summary>The parts of a figure that move: the whole, and the legs and arms that swing from hip and shoulder.</summary>
    public sealed record Figure(SceneObject Root, SceneObject LegL, SceneObject LegR, SceneObject ArmL, SceneObject ArmR);

    private Walker[] _walkers = [];
    private Figure?[] _figures = [];
    private (Vector2 Position, Vector2 Facing, float Phase, float Speed, Doing Doing)[] _dressed = [];
    private int _count;
    private Rng _rng = new(1);
    private bool _placed;
    private float _respawnIn;
    private int _respawnNext;
    private int[] _sides = [];
    private int[] _busy = [];
    // Per zebra, someone in or walking into the way of the lane that arrives over it (0) and of the one that leaves
    // (1); and where each lane's middle is along the zebra's edge.
    private bool[] _blocksArriving = [];
    private bool[] _blocksLeaving = [];
    private float[] _arrivingAt = [];
    private float[] _leavingAt = [];
    private int[] _endZebra = [];
    private int[] _startZebra = [];
    private float[] _endNear = [];
    private float[] _startFromEnd = [];
    private readonly int[] _options = new int[16];
    private readonly List<(SceneObject Point, Vector2 Spot)> _zones = [];
    private int[] _active = [];
    private int _activeCount;
    private GameManager_Zandrel? _ride;

    // The truck this step.
    private bool _truck;
    private bool _hadTruck;
    private Vector2 _truckAt, _truckHeading, _truckRight, _truckMove, _truckReach;
    private float _truckSpeed;

    public int Count => _count;
    public int NearMisses { get; private set; }
    public int Knocks { get; private set; }
    public ReadOnlySpan<Walker> Walkers => _walkers.AsSpan(0, _count);

    /// <summary>People on the road part of zebra <paramref name="zebra"/> now.</summary>
    public int OnZebra(int zebra) => _busy[zebra];

    /// <summary>A pick-up or drop-off point: while its object is on, nobody comes near <paramref name="spot"/>.</summary>
    public void AddZone(SceneObject point, Vector2 spot) => _zones.Add((point, spot));

    /// <summary>Makes room for the people and links their figures (null in tests that only watch the numbers); call
    /// before the scene starts, after the traffic's <see cref="TrafficSystem.Setup"/>.</summary>
    public void Setup(int people, int seed, Func<int, Figure>? look = null)
    {
        _rng = new Rng(seed * 6151 + 29);
        _walkers = new Walker[people];
        _figures = new Figure?[people];
        _dressed = new (Vector2, Vector2, float, float, Doing)[people];
        Array.Fill(_dressed, (new Vector2(float.NaN), Vector2.Zero, 0f, 0f, Doing.Down));
        _count = people;
        var t = Tuning;
        for (var i = 0; i < people; i++)
        {
            _walkers[i] = new Walker { Edge = -1, Dir = 1, Pace = t.WalkSpeed * (1f + _rng.Between(-t.Spread, t.Spread)), Facing = Vector2.UnitY };
            // Left on, so their parts start with the scene; the first frame hides those out of reach.
            _figures[i] = look?.Invoke(i);
        }
        var sides = new List<int>();
        for (var e = 0; e < Paths.Edges.Count; e++)
            if (Paths.Edges[e].Zebra < 0) sides.Add(e);
        _sides = [.. sides];
        _busy = new int[Paths.Zebras.Count];
        _blocksArriving = new bool[Paths.Zebras.Count];
        _blocksLeaving = new bool[Paths.Zebras.Count];
        _arrivingAt = new float[Paths.Zebras.Count];
        _leavingAt = new float[Paths.Zebras.Count];

        var lanes = Paths.Graph.Lanes.Count;
        _endZebra = new int[lanes];
        _startZebra = new int[lanes];
        Array.Fill(_endZebra, -1);
        Array.Fill(_startZebra, -1);
        _endNear = new float[lanes];
        _startFromEnd = new float[lanes];
        for (var z = 0; z < Paths.Zebras.Count; z++)
        {
            var zebra = Paths.Zebras[z];
            if (zebra.Arriving >= 0)
            {
                _endZebra[zebra.Arriving] = z;
                // A car coming up the lane meets the zebra's outer edge first.
                _endNear[zebra.Arriving] = Paths.Graph.Lanes[zebra.Arriving].Length - zebra.Far;
            }
            if (zebra.Leaving >= 0)
            {
                _startZebra[zebra.Leaving] = z;
                // A car turning into the lane meets the zebra's inner edge, this far before the end of its turn.
                _startFromEnd[zebra.Leaving] = Traffic.CrossingRadius(zebra.Crossing) - zebra.Near;
            }
            var e = Paths.Edges[zebra.Edge];
            _arrivingAt[z] = zebra.Arriving >= 0 ? AlongZebra(e, Paths.Graph.Lanes[zebra.Arriving].PointAt(Paths.Graph.Lanes[zebra.Arriving].Length)) : float.NaN;
            _leavingAt[z] = zebra.Leaving >= 0 ? AlongZebra(e, Paths.Graph.Lanes[zebra.Leaving].PointAt(0f)) : float.NaN;
        }
    }

    // ---- asked by the traffic and the autopilots ------------------------------------------------------------------

    /// <summary>Where a vehicle held at the end of <paramref name="lane"/> stops short of its zebra, metres along the
    /// lane (infinite where there is none).</summary>
    public float HoldAt(int lane) => _endZebra.Length > lane && _endZebra[lane] >= 0 ? _endNear[lane] : float.PositiveInfinity;

    /// <summary>
    /// The gap from a car's front (<paramref name="front"/>, metres along <paramref name="lane"/>, counting on into
    /// its turn at <paramref name="turnAt"/> of <paramref name="turnLength"/> towards <paramref name="next"/>) to the
    /// nearest zebra ahead with someone on it: the one over its own lane's end, or the one over the lane it turns
    /// into. Infinite when both are clear.
    /// </summary>
    public float ZebraGap(int lane, int next, float turnAt, float turnLength, float front, bool held)
    {
        var gap = float.PositiveInfinity;
        var z = _endZebra[lane];
        // A car held at the line (a red light, giving way) waits short of the zebra, a metre off it.
        if (held && z >= 0 && _endNear[lane] - front > -1f) gap = _endNear[lane] - front + 1f;
        if (_count == 0) return gap;
        if (z >= 0 && _blocksArriving[z])
        {
            var g = _endNear[lane] - front;
            if (g > -1f) gap = MathF.Min(gap, g);
        }
        // Just out of the crossing: the zebra over the start of its own lane.
        if ((z = _startZebra[lane]) >= 0 && _blocksLeaving[z])
        {
            var g = Paths.Zebras[z].Near - front;
            if (g > -1f) gap = MathF.Min(gap, g);
        }
        if (next >= 0 && (z = _startZebra[next]) >= 0 && _blocksLeaving[z])
        {
            var g = turnAt + turnLength - _startFromEnd[next] - front;
            if (g > -1f) gap = MathF.Min(gap, g);
        }
        return gap;
    }

    /// <summary>
    /// What the Intelligent Driver Model asks of a vehicle at <paramref name="at"/> heading
    /// <paramref name="heading"/> (unit) at <paramref name="speed"/> for the people in its way: anyone on the road
    /// or close, where they are and where they will be in a second. Free road gives <see cref="float.PositiveInfinity"/>.
    /// </summary>
    public float AccelFor(Vector2 at, Vector2 heading, float speed, Idm model, float halfLength, float halfWidth, float lookSeconds)
    {
        var accel = float.PositiveInfinity;
        var right = StreetGraph.RightOf(heading);
        var t = Tuning;
        for (var i = 0; i < _count; i++)
        {
            ref var w = ref _walkers[i];
            if (w.Edge < 0) continue;
            var rel = w.Position - at;
            if (!w.OnRoad && rel.LengthSquared() > 100f) continue;
            var moving = w.Doing == Doing.Down ? Vector2.Zero : MoveDirection(ref w) * w.Speed;
            for (var look = 0; look < 2; look++)
            {
                var d = look == 0 ? rel : rel + moving * lookSeconds;
                var ahead = Vector2.Dot(d, heading);
                // In the path, or just off a front corner, which a turn sweeps across.
                var reach = halfWidth + t.Radius + (w.OnRoad && ahead < halfLength + 4f ? 2f : 0.6f);
                if (ahead <= 0f || ahead > 50f || MathF.Abs(Vector2.Dot(d, right)) > reach) continue;
                var gap = ahead - halfLength - t.Radius - 0.5f;
                accel = MathF.Min(accel, model.Accel(speed, gap, 0f, model.DesiredSpeed));
            }
        }
        return accel;
    }

    // ---- placing --------------------------------------------------------------------------------------------------

    /// <summary>Puts person <paramref name="index"/> on edge <paramref name="edge"/> at <paramref name="s"/> metres
    /// from its start, walking towards its end (<paramref name="dir"/> +1) or its start (−1).</summary>
    public void Place(int index, int edge, float s, int dir = 1)
    {
        ref var w = ref _walkers[index];
        w.Edge = edge;
        w.S = s;
        w.Dir = dir >= 0 ? 1 : -1;
        w.Doing = Doing.Walking;
        w.Timer = 0f;
        w.Offset = Vector2.Zero;
        w.Escaped = false;
        w.Speed = 0f;
        var e = Paths.Edges[edge];
        // Put down on the road, they are crossing it.
        if (e.Zebra >= 0 && s > e.RoadFrom && s < e.RoadTo) w.Doing = Doing.Crossing;
        Pose(ref w);
        _placed = true;
    }

    private bool TrySpawn(int index, bool atStart, bool nearTruck)
    {
        var t = Tuning;
        var eye = Traffic.Eye ?? Traffic.Truck;
        for (var attempt = 0; attempt < 16; attempt++)
        {
            var edge = _sides[_rng.Between(0, _sides.Length)];
            var e = Paths.Edges[edge];
            var s = _rng.Between(1f, MathF.Max(1f, e.Length - 1f));
            var at = e.PointAt(s);
            if (atStart ? eye is not null && Vector2.Distance(StreetGraph.Flat(eye.Position), at) < t.StartClearOfEye : Traffic.InSight(at)) continue;
            if (InZone(at, activeOnly: false)) continue;
            if (nearTruck && Traffic.Truck is { } truck && Vector2.Distance(StreetGraph.Flat(truck.Position), at) > t.SpawnWithin) continue;
            Place(index, edge, s, _rng.Between(0, 2) == 0 ? 1 : -1);
            return true;
        }
        return false;
    }

    private void PlaceAll()
    {
        _placed = true;
        for (var i = 0; i < _count; i++)
            if (_walkers[i].Edge < 0 && !TrySpawn(i, atStart: true, nearTruck: true))
                TrySpawn(i, atStart: true, nearTruck: false);
    }

    // ---- the step -------------------------------------------------------------------------------------------------

    public void PhysicsStep() => Step(Clock.PhysicsStepSeconds);

    /// <summary>One step of the people (the physics step calls it; tests call it directly).</summary>
    public void Step(float dt)
    {
        if (_count == 0 || _sides.Length == 0) return;
        if (!_placed) PlaceAll();
        ReadTruck(dt);
        if (_active.Length < _zones.Count) _active = new int[_zones.Count];
        _activeCount = 0;
        for (var z = 0; z < _zones.Count; z++)
            if (_zones[z].Point.IsOnInTree) _active[_activeCount++] = z;

        for (var i = 0; i < _count; i++)
        {
            ref var w = ref _walkers[i];
            if (w.Edge < 0) continue;
            StepOne(ref w, dt);
        }

        Array.Clear(_busy);
        Array.Clear(_blocksArriving);
        Array.Clear(_blocksLeaving);
        for (var i = 0; i < _count; i++)
        {
            ref var w = ref _walkers[i];
            if (w.Edge < 0 || !w.OnRoad || Paths.Edges[w.Edge].Zebra is not (var z and >= 0)) continue;
            _busy[z]++;
            // Whose way they are in: a driver goes once they are past his lane and walking on away from it.
            var e = Paths.Edges[w.Edge];
            var at = AlongZebra(e, w.Position);
            var moving = w.Doing == Doing.Down ? 0f : Vector2.Dot(MoveDirection(ref w), e.DirectionAt(e.RoadFrom + 0.01f));
            if (InWayOf(_arrivingAt[z], at, moving)) _blocksArriving[z] = true;
            if (InWayOf(_leavingAt[z], at, moving)) _blocksLeaving[z] = true;
        }

        _respawnIn -= dt;
        if (_respawnIn <= 0f)
        {
            _respawnIn = Tuning.RespawnEverySeconds;
            BringNearer();
        }
    }

    /// <summary>Metres from the start of a zebra's road part to where <paramref name="p"/> is along it.</summary>
    private static float AlongZebra(PedestrianPaths.Edge e, Vector2 p) =>
        e.RoadFrom + Vector2.Dot(p - e.P1, e.DirectionAt(e.RoadFrom + 0.01f));

    /// <summary>Whether someone <paramref name="at"/> along a zebra, moving <paramref name="moving"/> along it, is in
    /// or walking into the way of a lane whose middle is at <paramref name="lane"/> (NaN: no such lane).</summary>
    private bool InWayOf(float lane, float at, float moving)
    {
        if (float.IsNaN(lane)) return false;
        var toLane = lane - at;
        return MathF.Abs(toLane) < Tuning.LaneClear || moving * toLane > 0f;
    }

    private void ReadTruck(float dt)
    {
        _truck = false;
        if (Traffic.Truck is not { IsDestroyed: false } truck) return;
        var f = truck.Forward;
        var h = new Vector2(f.X, f.Z);
        if (h.LengthSquared() < 1e-6f) return;
        _truck = true;
        _truckHeading = Vector2.Normalize(h);
        _truckRight = StreetGraph.RightOf(_truckHeading);
        var at = StreetGraph.Flat(truck.Position);
        // A truck without a body (a test's, a replay's) moves by script: its speed is how far it went.
        var v = truck.Get<PhysicsBody>() is { } body ? new Vector2(body.Velocity.X, body.Velocity.Z)
            : _hadTruck ? (at - _truckAt) / dt : Vector2.Zero;
        _truckAt = at;
        _hadTruck = true;
        // Which way it moves (backing, or sliding in a skid, as much as driving) and how far it reaches that way
        // and across it.
        _truckSpeed = v.Length();
        _truckMove = _truckSpeed > 1e-3f ? v / _truckSpeed : _truckHeading;
        var half = Traffic.TruckHalfSize;
        var across = StreetGraph.RightOf(_truckMove);
        _truckReach = new Vector2(
            half.X * MathF.Abs(Vector2.Dot(_truckHeading, _truckMove)) + half.Y * MathF.Abs(Vector2.Dot(_truckRight, _truckMove)),
            half.X * MathF.Abs(Vector2.Dot(_truckHeading, across)) + half.Y * MathF.Abs(Vector2.Dot(_truckRight, across)));
    }

    private void StepOne(ref Walker w, float dt)
    {
        var t = Tuning;
        ref readonly var e = ref Paths.EdgeAt(w.Edge);
        if (w.Doing != Doing.Down && KnockedByTruck(ref w)) return;
        switch (w.Doing)
        {
            case Doing.Down:
                w.Speed = 0f;
                w.Timer -= dt;
                // Nobody gets up in front of a truck still moving beside them.
                if (w.Timer <= 0f && _truck && _truckSpeed > 0.3f && Vector2.Distance(w.Position, _truckAt) < Traffic.TruckHalfSize.X + 2f) w.Timer = 0.01f;
                if (w.Timer <= 0f) w.Doing = w.Resume;
                Pose(ref w);
                return;

            case Doing.Waiting:
                w.Speed = 0f;
                w.Timer += dt;
                Settle(ref w, dt);
                if (CanCross(e.Zebra, w.Pace * t.CrossingPace))
                {
                    w.Doing = Doing.Crossing;
                    w.Escaped = false;
                }
                else if (w.Timer > t.PatienceSeconds)
                {
                    // Nobody waits for ever: turn and walk another way.
                    w.Dir = -w.Dir;
                    w.Doing = Doing.Walking;
                }
                Pose(ref w);
                return;

            case Doing.Crossing:
                if (VehicleComing(w.Position, out var away))
                {
                    NearMisses++;
                    // Out of its path the shorter way: back to the kerb they left, or on to the far one.
                    if (Vector2.Dot(away, e.DirectionAt(w.S) * w.Dir) < 0f)
                    {
                        w.Doing = Doing.Retreating;
                        w.Dir = -w.Dir;
                    }
                    else w.Doing = Doing.Hurrying;
                }
                else
                {
                    Move(ref w, w.Pace * t.CrossingPace, dt);
                    if (PastRoad(ref w, e)) w.Doing = Doing.Walking;
                    Pose(ref w);
                    return;
                }
                break;
        }

        switch (w.Doing)
        {
            case Doing.Retreating:
                Move(ref w, t.DodgeSpeed, dt);
                // Back at the kerb they left: wait again, facing the road.
                if (w.Dir < 0 ? w.S <= e.RoadFrom : w.S >= e.RoadTo)
                {
                    w.S = w.Dir < 0 ? e.RoadFrom : e.RoadTo;
                    w.Dir = -w.Dir;
                    w.Doing = Doing.Waiting;
                }
                break;

            case Doing.Hurrying:
                Move(ref w, t.DodgeSpeed, dt);
                if (PastRoad(ref w, e)) w.Doing = Doing.Walking;
                break;

            case Doing.Walking:
                WalkOn(ref w, e, dt);
                break;
        }
        Pose(ref w);
    }

    private void WalkOn(ref Walker w, in PedestrianPaths.Edge e, float dt)
    {
        var t = Tuning;
        var pace = w.Pace;
        // The truck on the pavement: step out of its way.
        if (_truck && _truckSpeed > 0.8f && ComingAt(w.Position, _truckAt, _truckMove, _truckSpeed, _truckReach.X, _truckReach.Y, out var side))
        {
            if (!w.Escaped) NearMisses++;
            w.Escaped = true;
            var step = StreetGraph.RightOf(_truckMove) * (side * t.DodgeSpeed * dt);
            if ((w.Offset + step).Length() < 4f) w.Offset += step;
            pace *= 0.2f;
        }
        else
        {
            w.Escaped = false;
            Settle(ref w, dt);
        }

        var ahead = e.PointAt(w.S + w.Dir * 1.5f) + w.Offset;
        // Never into an active zone, nor into a truck standing across the way.
        if (InZone(ahead, activeOnly: true) && !InZone(w.Position, activeOnly: true) || TruckStandsAt(ahead))
        {
            w.Dir = -w.Dir;
            w.Speed = 0f;
            return;
        }

        var before = w.S;
        Move(ref w, pace, dt);
        if (e.Zebra >= 0)
        {
            // The kerb: wait there for the road to clear.
            if (w.Dir > 0 && before < e.RoadFrom && w.S >= e.RoadFrom || w.Dir < 0 && before > e.RoadTo && w.S <= e.RoadTo)
            {
                w.S = w.Dir > 0 ? e.RoadFrom : e.RoadTo;
                w.Doing = Doing.Waiting;
                w.Timer = 0f;
                return;
            }
        }
        if (w.Dir > 0 ? w.S >= e.Length : w.S <= 0f) Arrive(ref w, w.Dir > 0 ? e.B : e.A);
    }

    private void Move(ref Walker w, float speed, float dt)
    {
        w.Speed = speed;
        w.S += w.Dir * speed * dt;
        w.Phase += speed * dt / Tuning.Stride * MathF.Tau;
        if (w.Phase > MathF.Tau) w.Phase -= MathF.Tau;
    }

    private static bool PastRoad(ref Walker w, in PedestrianPaths.Edge e) => w.Dir > 0 ? w.S >= e.RoadTo : w.S <= e.RoadFrom;

    /// <summary>A sideways step drifts back to the walking line.</summary>
    private void Settle(ref Walker w, float dt)
    {
        var length = w.Offset.Length();
        if (length < 1e-4f) return;
        w.Offset *= MathF.Max(0f, length - 0.8f * dt) / length;
    }

    /// <summary>At a corner: on along the pavement or over the road, at random; back only when there is no other way.</summary>
    private void Arrive(ref Walker w, int node)
    {
        var from = w.Edge;
        var n = 0;
        var zebras = 0;
        foreach (var edge in Paths.At(node))
        {
            if (edge == from || n >= _options.Length) continue;
            var e = Paths.Edges[edge];
            var start = e.A == node ? e.PointAt(2f) : e.PointAt(e.Length - 2f);
            if (InZone(start, activeOnly: true)) continue;
            _options[n++] = edge;
            if (e.Zebra >= 0) zebras++;
        }
        var pick = from;
        if (n > 0)
        {
            var cross = zebras > 0 && (zebras == n || _rng.Fraction < Tuning.CrossChance);
            var k = _rng.Between(0, cross ? zebras : n - zebras);
            for (var i = 0; i < n; i++)
            {
                if (Paths.Edges[_options[i]].Zebra >= 0 != cross) continue;
                if (k-- == 0)
                {
                    pick = _options[i];
                    break;
                }
            }
        }
        var next = Paths.Edges[pick];
        w.Edge = pick;
        w.Dir = next.A == node ? 1 : -1;
        w.S = w.Dir > 0 ? 0f : next.Length;
    }

    private void Pose(ref Walker w)
    {
        ref readonly var e = ref Paths.EdgeAt(w.Edge);
        w.OnRoad = e.Zebra >= 0 && w.S > e.RoadFrom + 0.01f && w.S < e.RoadTo - 0.01f;
        w.Position = e.PointAt(w.S) + w.Offset;
        var along = e.DirectionAt(w.S) * w.Dir;
        // Stepping back, they keep facing the way they meant to go.
        w.Facing = w.Doing == Doing.Retreating ? -along : w.Doing == Doing.Waiting && e.Zebra >= 0 ? Vector2.Normalize(e.P2 - e.P1) * (w.S <= e.RoadFrom + 0.01f ? 1f : -1f) : along;
    }

    private static Vector2 MoveDirection(ref Walker w) => w.Doing is Doing.Waiting or Doing.Down ? Vector2.Zero : w.Doing == Doing.Retreating ? -w.Facing : w.Facing;

    // ---- crossing the road ----------------------------------------------------------------------------------------

    /// <summary>Whether someone walking at <paramref name="pace"/> may step onto zebra <paramref name="zebra"/> now.</summary>
    public bool CanCross(int zebra, float pace)
    {
        var t = Tuning;
        var z = Paths.Zebras[zebra];
        var e = Paths.Edges[z.Edge];
        var lights = Traffic.Lights;
        var lit = lights is not null && lights.IsLit(z.Crossing) && z.Arriving >= 0;
        if (lit && lights!.RedSecondsLeft(z.Arriving) < e.L1 / MathF.Max(pace, 0.1f) + t.RedSpareSeconds) return false;

        var cars = Traffic.Cars;
        for (var i = 0; i < cars.Length; i++)
        {
            ref readonly var car = ref cars[i];
            if (car.Lane < 0) continue;
            var front = car.Along + car.HalfLength;
            float d;
            if (car.Lane == z.Arriving) d = _endNear[car.Lane] - front;
            else if (car.Next >= 0 && car.Next == z.Leaving) d = car.TurnAt + car.TurnLength - _startFromEnd[car.Next] - front;
            else if (car.Lane == z.Leaving)
            {
                // Just through the crossing: still over the zebra, or about to be.
                if (front > z.Near - 0.5f)
                {
                    if (car.Along - car.HalfLength < z.Far + 0.5f) return false;
                    continue;
                }
                d = z.Near - front;
            }
            else continue;
            if (d < -(2f * car.HalfLength + t.ZebraWidth)) continue;
            if (d <= 0.5f) return false;
            var v = car.StandLeft > 0f ? 0f : car.Speed;
            // A car standing short of the zebra is no danger.
            if (v < 0.3f) continue;
            // On their green people go; a car turning in waits for them if it can stop in comfort.
            var turningIn = car.Lane != z.Arriving;
            if (!(lit && turningIn) && d < v * t.CriticalGapSeconds || d < v * v / (2f * t.TrustedBraking) + 2f) return false;
        }
        // The player may not stop: for the truck they wait until it would not reach them before they are over.
        var clear = MathF.Min(t.TruckGapCapSeconds, MathF.Max(t.CriticalGapSeconds, e.L1 / MathF.Max(pace, 0.1f) + 1f));
        return !TruckNear(e, clear);
    }

    /// <summary>Whether the truck stands on the zebra, moves close by, or drives at it and would reach it within
    /// <paramref name="gapSeconds"/>.</summary>
    private bool TruckNear(PedestrianPaths.Edge e, float gapSeconds)
    {
        if (!_truck) return false;
        var t = Tuning;
        var centre = (e.P1 + e.P2) * 0.5f;
        var a = e.L1 > 1e-4f ? (e.P2 - e.P1) / e.L1 : Vector2.UnitX;
        var n = StreetGraph.RightOf(a);
        var half = Traffic.TruckHalfSize;
        // The truck's reach along the zebra and across it, as it is turned.
        var extA = half.X * MathF.Abs(Vector2.Dot(_truckHeading, a)) + half.Y * MathF.Abs(Vector2.Dot(_truckRight, a));
        var extN = half.X * MathF.Abs(Vector2.Dot(_truckHeading, n)) + half.Y * MathF.Abs(Vector2.Dot(_truckRight, n));
        var hA = e.L1 * 0.5f + extA;
        var hN = t.ZebraWidth * 0.5f + extN;
        var rel = _truckAt - centre;
        var pa = Vector2.Dot(rel, a);
        var pn = Vector2.Dot(rel, n);
        if (MathF.Abs(pa) < hA && MathF.Abs(pn) < hN) return true;
        if (_truckSpeed < 0.8f) return false;
        // A truck moving close by may be turning this way: nobody steps out in front of it.
        if (MathF.Abs(pa) < hA + 8f && MathF.Abs(pn) < hN + 8f) return true;
        // Where its straight path enters the zebra, if it does.
        var da = Vector2.Dot(_truckMove, a);
        var dn = Vector2.Dot(_truckMove, n);
        var enter = 0f;
        var exit = float.PositiveInfinity;
        if (!Slab(pa, da, hA, ref enter, ref exit) || !Slab(pn, dn, hN, ref enter, ref exit)) return false;
        return enter < _truckSpeed * gapSeconds + 3f;
    }

    private static bool Slab(float p, float d, float half, ref float enter, ref float exit)
    {
        if (MathF.Abs(d) < 1e-5f) return MathF.Abs(p) < half;
        var t0 = (-half - p) / d;
        var t1 = (half - p) / d;
        if (t0 > t1) (t0, t1) = (t1, t0);
        enter = MathF.Max(enter, t0);
        exit = MathF.Min(exit, t1);
        return enter <= exit;
    }

    /// <summary>Whether the truck or a car would reach <paramref name="at"/> in a moment, and which way is out of
    /// its path (<paramref name="away"/>).</summary>
    private bool VehicleComing(Vector2 at, out Vector2 away)
    {
        float side;
        if (_truck && ComingAt(at, _truckAt, _truckMove, _truckSpeed, _truckReach.X, _truckReach.Y, out side))
        {
            away = StreetGraph.RightOf(_truckMove) * side;
            return true;
        }
        var all = Traffic.Cars;
        for (var i = 0; i < all.Length; i++)
        {
            ref readonly var car = ref all[i];
            if (car.Lane < 0 || car.StandLeft > 0f) continue;
            if (ComingAt(at, car.Position, car.Heading, car.Speed, car.HalfLength, car.HalfWidth, out side))
            {
                away = StreetGraph.RightOf(car.Heading) * side;
                return true;
            }
        }
        away = Vector2.Zero;
        return false;
    }

    private bool ComingAt(Vector2 at, Vector2 from, Vector2 heading, float speed, float halfLength, float halfWidth, out float side)
    {
        side = 0f;
        if (speed < 0.8f) return false;
        var t = Tuning;
        var rel = at - from;
        var ahead = Vector2.Dot(rel, heading);
        var lateral = Vector2.Dot(rel, StreetGraph.RightOf(heading));
        if (ahead < -halfLength || ahead - halfLength > speed * t.ThreatSeconds + t.Radius) return false;
        if (MathF.Abs(lateral) > halfWidth + t.ThreatMargin) return false;
        side = lateral >= 0f ? 1f : -1f;
        return true;
    }

    // ---- the truck reaching someone ---------------------------------------------------------------------------------

    private bool KnockedByTruck(ref Walker w)
    {
        if (!_truck || _truckSpeed < 0.8f) return false;
        var t = Tuning;
        var half = Traffic.TruckHalfSize;
        var rel = w.Position - _truckAt;
        var ahead = Vector2.Dot(rel, _truckHeading);
        var lateral = Vector2.Dot(rel, _truckRight);
        if (MathF.Abs(ahead) > half.X + t.Radius || MathF.Abs(lateral) > half.Y + t.Radius) return false;
        // Aside, out of the truck's way, and down for a moment.
        var across = StreetGraph.RightOf(_truckMove);
        var off = Vector2.Dot(rel, across);
        var side = off >= 0f ? 1f : -1f;
        var push = _truckReach.Y + t.Radius + 0.5f - MathF.Abs(off);
        w.Offset += across * (side * push);
        w.Shove = across * side;
        w.Resume = w.Doing switch
        {
            Doing.Retreating => Doing.Crossing,
            Doing.Hurrying => Doing.Crossing,
            _ => w.Doing,
        };
        if (w.Doing == Doing.Retreating) w.Dir = -w.Dir;
        w.Doing = Doing.Down;
        w.Timer = t.KnockSeconds;
        w.Speed = 0f;
        Knocks++;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Pedestrian knocked aside at {w.Position.X:0.0} {w.Position.Y:0.0} ({w.Resume}, truck at {_truckSpeed:0.0} m/s)"));
        _ride ??= FindByType<GameManager_Zandrel>();
        if (_ride is not null) _ride.RemaingDamage -= _ride.DamagePerCollide * t.KnockCostShare;
        Pose(ref w);
        return true;
    }

    private bool TruckStandsAt(Vector2 at)
    {
        if (!_truck || _truckSpeed >= 0.8f) return false;
        var half = Traffic.TruckHalfSize;
        var rel = at - _truckAt;
        return MathF.Abs(Vector2.Dot(rel, _truckHeading)) < half.X + 0.5f && MathF.Abs(Vector2.Dot(rel, _truckRight)) < half.Y + 0.5f;
    }

    // ---- zones and sight ------------------------------------------------------------------------------------------

    /// <summary>Whether <paramref name="at"/> is within the clear circle of a zone (only the active ones, or any).</summary>
    public bool InZone(Vector2 at, bool activeOnly)
    {
        var r2 = Tuning.ZoneClearRadius * Tuning.ZoneClearRadius;
        if (activeOnly)
        {
            for (var k = 0; k < _activeCount; k++)
                if (Vector2.DistanceSquared(_zones[_active[k]].Spot, at) < r2) return true;
            return false;
        }
        for (var k = 0; k < _zones.Count; k++)
            if (Vector2.DistanceSquared(_zones[k].Spot, at) < r2) return true;
        return false;
    }

    /// <summary>Moves one person far from the truck and out of sight to a hidden place nearer it.</summary>
    private void BringNearer()
    {
        if (!_truck) return;
        for (var tries = 0; tries < _count; tries++)
        {
            var i = _respawnNext;
            _respawnNext = (_respawnNext + 1) % _count;
            ref var w = ref _walkers[i];
            if (w.Edge >= 0 && (w.OnRoad || Vector2.Distance(w.Position, _truckAt) < Tuning.FarFromTruck || Traffic.InSight(w.Position))) continue;
            TrySpawn(i, atStart: false, nearTruck: true);
            return;
        }
    }

    // ---- the look -------------------------------------------------------------------------------------------------

    public void FrameStep()
    {
        if (_count == 0) return;
        var eye = Traffic.Eye ?? Traffic.Truck;
        var at = eye is null ? Vector2.Zero : StreetGraph.Flat(eye.Position);
        var far = Tuning.DrawDistance * Tuning.DrawDistance;
        for (var i = 0; i < _count; i++)
        {
            if (_figures[i] is not { } figure) continue;
            ref var w = ref _walkers[i];
            var shown = w.Edge >= 0 && Vector2.DistanceSquared(w.Position, at) < far;
            if (figure.Root.IsOn != shown) figure.Root.SetOn(shown);
            if (!shown) continue;
            // Someone standing still as they stood last frame is left as they are.
            ref var last = ref _dressed[i];
            if (w.Doing != Doing.Down && last.Doing == w.Doing && last.Position == w.Position && last.Facing == w.Facing && last.Phase == w.Phase && last.Speed == w.Speed) continue;
            last = (w.Position, w.Facing, w.Phase, w.Speed, w.Doing);
            Dress(ref w, figure);
        }
    }

    private void Dress(ref Walker w, Figure figure)
    {
        ref readonly var e = ref Paths.EdgeAt(w.Edge);
        var onRoad = e.Zebra >= 0 && w.S > e.RoadFrom + Tuning.WaitBack && w.S < e.RoadTo - Tuning.WaitBack;
        figure.Root.Position = new Vector3(w.Position.X, onRoad ? 0f : Tuning.KerbHeight, w.Position.Y);
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(w.Facing.X, w.Facing.Y));
        var swing = 0f;
        if (w.Doing == Doing.Down)
        {
            // Down over a quarter second, lying a while, up again over the last second.
            var down = Tuning.KnockSeconds - w.Timer;
            var lean = MathF.Min(1f, down / 0.25f) * MathF.Min(1f, w.Timer / 1f) * 1.35f;
            var axis = new Vector3(w.Shove.Y, 0f, -w.Shove.X);
            figure.Root.Rotation = Quaternion.CreateFromAxisAngle(axis, lean) * yaw;
        }
        else
        {
            figure.Root.Rotation = yaw;
            swing = MathF.Sin(w.Phase) * 0.5f * MathF.Min(1f, w.Speed / 1.2f);
        }
        var legs = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing);
        var other = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing);
        figure.LegL.LocalRotation = legs;
        figure.LegR.LocalRotation = other;
        figure.ArmL.LocalRotation = other;
        figure.ArmR.LocalRotation = legs;
    }
}
