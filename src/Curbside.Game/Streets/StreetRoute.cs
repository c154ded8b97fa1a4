using System.Numerics;

namespace Curbside.Game.Streets;

/// <summary>Which way a route bends at a corner.</summary>
public enum Turn { Straight, Left, Right }

/// <summary>
/// The shortest way along the lanes of a <see cref="StreetGraph"/> from one place to another, as a polyline through
/// the corners, with the truck's progress along it. Dijkstra over the lanes (a turn costs <see cref="TurnCost"/>
/// metres, U-turns at crossings are not offered); every buffer is sized once for the graph, so planning and following
/// a route allocate nothing.
/// <para>Asked to, a route may start by turning round on the road it starts on (<see cref="TurnRoundCost"/>): onto
/// the road's other lane to drive on from there, or straight back to a target on that road just behind or beside the
/// start. A truck that stopped a few metres past its point, or faces the wrong way on its street, is then sent back
/// instead of round the block.</para>
/// <para>Asked to, a route may also end by crossing the road: a target on the far kerb of a two-way street is reached
/// along the lane beside it, driving on to where it lies and pulling across (<see cref="CrossCost"/>), instead of
/// round the block to come by in its own lane.</para>
/// </summary>
public sealed class StreetRoute
{
    /// <summary>What a turn costs in metres of straight road: slowing down for it and getting up to speed again.</summary>
    public const float TurnCost = 25f;

    /// <summary>What turning round in the road costs in metres: a three-point turn, slow and awkward, so a route turns
    /// round only where that is far shorter than going on round the block.</summary>
    public const float TurnRoundCost = 120f;

    /// <summary>A target in the start's own lane at most this far behind it is reached straight back.</summary>
    public const float ReachBack = 60f;

    /// <summary>A target in the other lane at most this far ahead counts as beside the start, reached across the road.</summary>
    public const float ReachAcross = 10f;

    /// <summary>What pulling across the road to a point on the far kerb costs in metres: slowing and swinging over.</summary>
    public const float CrossCost = 15f;

    private readonly StreetGraph _graph;
    private readonly float[] _cost;
    private readonly int[] _previous;
    private readonly bool[] _done;
    private readonly int[] _path;
    private readonly Vector2[] _points;
    private readonly float[] _at;
    private readonly Turn[] _turns;

    public StreetRoute(StreetGraph graph)
    {
        _graph = graph;
        var lanes = graph.Lanes.Count;
        _cost = new float[lanes];
        _previous = new int[lanes];
        _done = new bool[lanes];
        _path = new int[lanes + 1];
        _points = new Vector2[lanes + 3];
        _at = new float[lanes + 3];
        _turns = new Turn[lanes + 3];
    }

    /// <summary>False when no route was found (or none was asked for yet).</summary>
    public bool Found { get; private set; }

    /// <summary>How many points the polyline has: the start, each corner, the end.</summary>
    public int Count { get; private set; }

    /// <summary>How many lanes the route uses, in order (<see cref="LaneAt"/>).</summary>
    public int LaneCount { get; private set; }

    /// <summary>True when the route starts by turning round: the way it goes first is behind the start.</summary>
    public bool TurnsRound { get; private set; }

    /// <summary>True when the route ends by crossing the road to a target on the far kerb: its last lane is the one
    /// beside the target, and its last leg goes over from there.</summary>
    public bool CrossesAtEnd { get; private set; }

    public StreetGraph.LanePlace From { get; private set; }
    public StreetGraph.LanePlace To { get; private set; }

    /// <summary>The route's length in metres, start to end along the lanes.</summary>
    public float Length => Count == 0 ? 0f : _at[Count - 1];

    public Vector2 Point(int i) => _points[i];

    /// <summary>Distance along the route to point <paramref name="i"/>.</summary>
    public float DistanceTo(int i) => _at[i];

    /// <summary>How the route bends at point <paramref name="i"/> (the first and last are <see cref="Turn.Straight"/>).</summary>
    public Turn TurnAt(int i) => _turns[i];

    public int LaneAt(int i) => _path[i];

    public int Turns
    {
        get
        {
            var n = 0;
            for (var i = 1; i + 1 < Count; i++) if (_turns[i] != Turn.Straight) n++;
            return n;
        }
    }

    /// <summary>Plans the route from a place on a lane to another, turning round at the start or crossing the road at
    /// the end only when <paramref name="mayTurnRound"/> (a person's moves); returns <see cref="Found"/>.</summary>
    public bool Plan(StreetGraph.LanePlace from, StreetGraph.LanePlace to, bool mayTurnRound = false)
    {
        From = from;
        To = to;
        Found = false;
        TurnsRound = false;
        CrossesAtEnd = false;
        Count = LaneCount = 0;
        var lanes = _graph.Lanes;
        if (from.Lane < 0 || to.Lane < 0) return false;

        var back = mayTurnRound ? BehindOnRoad(from, to) : float.NaN;
        if (from.Lane == to.Lane && to.Along >= from.Along)
        {
            _path[0] = from.Lane;
            LaneCount = 1;
        }
        else if (!Search(from, to, mayTurnRound, float.IsNaN(back) ? float.MaxValue : TurnRoundCost + back)) return false;
        var across = CrossesAtEnd ? _graph.ReverseOf(to.Lane) : -1;

        // The polyline: the start, where each pair of lanes meets (turns only), the end. Straight back to the
        // target, or onto the other lane, the first leg runs from the start to the next point: the turn is the
        // driver's to make.
        Count = 0;
        Add(lanes[from.Lane].PointAt(from.Along), Turn.Straight);
        for (var k = 1; k < LaneCount; k++)
        {
            var a = lanes[_path[k - 1]];
            var b = lanes[_path[k]];
            var turn = TurnBetween(a.Direction, b.Direction);
            if (turn == Turn.Straight) continue;
            Add(Meet(a, b), turn);
        }
        // Crossing at the end: on along the lane beside the target, then over to it.
        if (across >= 0) Add(lanes[across].PointAt(lanes[across].Length - to.Along), Turn.Straight);
        Add(lanes[to.Lane].PointAt(to.Along), Turn.Straight);
        Found = true;
        return true;
    }

    /// <summary>How far behind <paramref name="from"/> the target lies on the same road, when it is reached straight
    /// back: in the start's lane within <see cref="ReachBack"/>, in the other lane anywhere behind or within
    /// <see cref="ReachAcross"/> ahead. NaN otherwise.</summary>
    private float BehindOnRoad(StreetGraph.LanePlace from, StreetGraph.LanePlace to)
    {
        if (to.Lane == from.Lane)
        {
            var behind = from.Along - to.Along;
            return behind > 0f && behind <= ReachBack ? behind : float.NaN;
        }
        if (to.Lane != _graph.ReverseOf(from.Lane)) return float.NaN;
        // The other lane runs the other way: the place beside the start is as far from its end as the start is from
        // its own start.
        var across = to.Along - (_graph.Lanes[to.Lane].Length - from.Along);
        return across >= -ReachAcross ? MathF.Max(0f, across) : float.NaN;
    }

    private bool Search(StreetGraph.LanePlace from, StreetGraph.LanePlace to, bool mayTurnRound, float straightBack)
    {
        var lanes = _graph.Lanes;
        var n = lanes.Count;
        for (var i = 0; i < n; i++)
        {
            _cost[i] = float.MaxValue;
            _previous[i] = -1;
            _done[i] = false;
        }
        // Cost of a lane: the way to its end, having driven it.
        _cost[from.Lane] = lanes[from.Lane].Length - from.Along;
        // Turned round, the other lane is driven from beside the start to its end, which is the start lane's start.
        var reverse = mayTurnRound ? _graph.ReverseOf(from.Lane) : -1;
        if (reverse >= 0) _cost[reverse] = TurnRoundCost + from.Along;
        // The lane beside a target on the far kerb, and how far along it the target lies.
        var across = mayTurnRound ? _graph.ReverseOf(to.Lane) : -1;
        var beside = across >= 0 ? lanes[across].Length - to.Along : 0f;
        var bestEnd = straightBack;
        var bestLast = -1;
        var lastLane = to.Lane;
        // Already in the lane beside the target, short of it: on and across.
        var crossAhead = across == from.Lane && beside >= from.Along;
        if (crossAhead && beside - from.Along + CrossCost < bestEnd) bestEnd = beside - from.Along + CrossCost;
        else crossAhead = false;
        // Each step settles one lane for good, so there are at most as many steps as lanes: the bound keeps a fault
        // here from turning into a hang.
        for (var steps = 0; steps < n; steps++)
        {
            var lane = -1;
            var least = float.MaxValue;
            for (var i = 0; i < n; i++)
                if (!_done[i] && _cost[i] < least) { least = _cost[i]; lane = i; }
            if (lane < 0 || least >= bestEnd) break;
            _done[lane] = true;
            var next = _graph.NextLanes(lane);
            for (var k = 0; k < next.Length; k++)
            {
                var j = next[k];
                var step = least + (TurnBetween(lanes[lane].Direction, lanes[j].Direction) == Turn.Straight ? 0f : TurnCost);
                if (j == to.Lane && step + to.Along < bestEnd)
                {
                    bestEnd = step + to.Along;
                    bestLast = lane;
                    lastLane = to.Lane;
                }
                if (j == across && step + beside + CrossCost < bestEnd)
                {
                    bestEnd = step + beside + CrossCost;
                    bestLast = lane;
                    lastLane = across;
                }
                var c = step + lanes[j].Length;
                if (!_done[j] && c < _cost[j])
                {
                    _cost[j] = c;
                    _previous[j] = lane;
                }
            }
        }
        if (bestLast < 0)
        {
            if (bestEnd == float.MaxValue) return false;
            _path[0] = crossAhead ? from.Lane : to.Lane;
            LaneCount = 1;
            // On and across the road, or straight back to the target: nothing along the lanes beats it.
            CrossesAtEnd = crossAhead;
            TurnsRound = !crossAhead;
            return true;
        }

        // Walk back from the lane before the last (the target's, or the one beside it) to the start (or to the
        // other lane, turned round onto).
        CrossesAtEnd = lastLane != to.Lane;
        var count = 0;
        _path[count++] = lastLane;
        for (var l = bestLast; l >= 0 && count < _path.Length; l = _previous[l])
        {
            _path[count++] = l;
            if (l == from.Lane) break;
        }
        Array.Reverse(_path, 0, count);
        LaneCount = count;
        TurnsRound = _path[0] == reverse && reverse >= 0;
        return _path[0] == from.Lane || TurnsRound;
    }

    private void Add(Vector2 p, Turn turn)
    {
        var at = Count == 0 ? 0f : _at[Count - 1] + Vector2.Distance(_points[Count - 1], p);
        _points[Count] = p;
        _at[Count] = at;
        _turns[Count] = turn;
        Count++;
    }

    /// <summary>Left or right from one direction into another; nearly parallel counts as straight on.</summary>
    public static Turn TurnBetween(Vector2 from, Vector2 to)
    {
        var cross = from.X * to.Y - from.Y * to.X;
        if (MathF.Abs(cross) < 0.3f) return Turn.Straight;
        // +z ahead, +x right: turning from +z to +x is a right turn, and gives a negative cross product.
        return cross < 0f ? Turn.Right : Turn.Left;
    }

    /// <summary>Where two lanes' lines cross: the corner a driver turns at.</summary>
    private static Vector2 Meet(StreetGraph.Lane a, StreetGraph.Lane b)
    {
        var da = a.Direction;
        var db = b.Direction;
        var denominator = da.X * db.Y - da.Y * db.X;
        if (MathF.Abs(denominator) < 1e-5f) return b.Start;
        var w = b.Start - a.Start;
        var t = (w.X * db.Y - w.Y * db.X) / denominator;
        return a.Start + da * t;
    }

    /// <summary>
    /// Where <paramref name="position"/> lies along the route: the distance from the start of its projection on the
    /// nearest segment, and how far off the route it is. <paramref name="segment"/> is the segment found last time; the
    /// search looks at it and the ones after, so progress only moves forward unless the truck is nearer an earlier one.
    /// </summary>
    public float Progress(Vector2 position, ref int segment, out float offRoute)
    {
        offRoute = float.MaxValue;
        if (Count < 2) return 0f;
        var best = 0f;
        var bestSegment = Math.Clamp(segment, 0, Count - 2);
        for (var i = Math.Max(0, segment - 1); i < Count - 1; i++)
        {
            var a = _points[i];
            var b = _points[i + 1];
            var ab = b - a;
            var len = ab.Length();
            var t = len < 1e-4f ? 0f : Math.Clamp(Vector2.Dot(position - a, ab) / len, 0f, len);
            var off = Vector2.Distance(position, len < 1e-4f ? a : a + ab / len * t);
            if (off < offRoute - 0.01f)
            {
                offRoute = off;
                best = _at[i] + t;
                bestSegment = i;
            }
        }
        segment = bestSegment;
        return best;
    }

    /// <summary>The point <paramref name="distance"/> metres along the route (clamped to its ends).</summary>
    public Vector2 PointAlong(float distance)
    {
        if (Count == 0) return Vector2.Zero;
        if (distance <= 0f) return _points[0];
        for (var i = 1; i < Count; i++)
        {
            if (_at[i] < distance) continue;
            var span = _at[i] - _at[i - 1];
            var t = span < 1e-4f ? 1f : (distance - _at[i - 1]) / span;
            return Vector2.Lerp(_points[i - 1], _points[i], t);
        }
        return _points[Count - 1];
    }

    /// <summary>The first corner beyond <paramref name="distance"/> along the route, or −1 when only the end is left.</summary>
    public int NextTurnAfter(float distance)
    {
        for (var i = 1; i + 1 < Count; i++)
            if (_at[i] > distance && _turns[i] != Turn.Straight) return i;
        return -1;
    }
}
