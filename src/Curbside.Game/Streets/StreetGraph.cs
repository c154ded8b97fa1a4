using System.Numerics;

namespace Curbside.Game.Streets;

/// <summary>
/// The streets as the game knows them, on the ground plane (x, z): crossings, the roads between them, and one lane
/// per direction of travel (traffic keeps right). Kerbside points where passengers wait are linked to the lane that
/// runs past them. Built once with the city; the route, the maps, the autopilot and recovery all read it.
/// </summary>
public sealed class StreetGraph
{
    /// <summary>A road between two crossings, as drawn: <see cref="Width"/> from kerb to kerb.</summary>
    public readonly record struct Road(int A, int B, float Width);

    /// <summary>One direction of travel along a road. Its line runs <see cref="Offset"/> to the right of the road's
    /// centre line, from crossing <see cref="From"/> to crossing <see cref="To"/>.</summary>
    public readonly record struct Lane(int From, int To, int Road, float Offset, Vector2 Start, Vector2 End)
    {
        // Worked out once: the traffic and the people ask for them many times a step.
        public float Length { get; } = Vector2.Distance(Start, End);
        public Vector2 Direction { get; } = Vector2.Normalize(End - Start);

        public Vector2 PointAt(float along) => Start + Direction * along;
    }

    /// <summary>A place on a lane: the lane and the distance along it from its start.</summary>
    public readonly record struct LanePlace(int Lane, float Along);

    private readonly List<Vector2> _crossings = [];
    private readonly List<Road> _roads = [];
    private readonly List<Lane> _lanes = [];
    private readonly List<LanePlace> _kerbPoints = [];
    private int[][] _next = [];
    private int[] _reverse = [];
    private bool _sealed;

    public IReadOnlyList<Vector2> Crossings => _crossings;
    public IReadOnlyList<Road> Roads => _roads;
    public IReadOnlyList<Lane> Lanes => _lanes;
    public IReadOnlyList<LanePlace> KerbPoints => _kerbPoints;

    /// <summary>The crossing at <paramref name="at"/>, added if there is none within a metre.</summary>
    public int Crossing(Vector2 at)
    {
        for (var i = 0; i < _crossings.Count; i++)
            if (Vector2.DistanceSquared(_crossings[i], at) < 1f) return i;
        _crossings.Add(at);
        _sealed = false;
        return _crossings.Count - 1;
    }

    /// <summary>A road from crossing <paramref name="a"/> to <paramref name="b"/>: a lane each way, or only a → b
    /// when <paramref name="oneWay"/>. Lanes run in the middle of their half of the road (of a one-way road, down its
    /// middle).</summary>
    public int AddRoad(int a, int b, float width, bool oneWay = false)
    {
        _roads.Add(new Road(a, b, width));
        var road = _roads.Count - 1;
        AddLane(a, b, road, oneWay ? 0f : width * 0.25f);
        if (!oneWay) AddLane(b, a, road, width * 0.25f);
        _sealed = false;
        return road;
    }

    private void AddLane(int from, int to, int road, float offset)
    {
        var a = _crossings[from];
        var b = _crossings[to];
        var right = RightOf(Vector2.Normalize(b - a));
        _lanes.Add(new Lane(from, to, road, offset, a + right * offset, b + right * offset));
    }

    /// <summary>Links a kerbside point to the lane that passes it and returns the place on that lane.</summary>
    public LanePlace AddKerbPoint(Vector3 position)
    {
        var place = Nearest(position, null);
        _kerbPoints.Add(place);
        return place;
    }

    /// <summary>The right-hand side of a direction on the ground (+z ahead has +x on the right).</summary>
    public static Vector2 RightOf(Vector2 direction) => new(direction.Y, -direction.X);

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>The lanes that a lane leads into at its end crossing, its own way back left out.</summary>
    public int[] NextLanes(int lane)
    {
        Seal();
        return _next[lane];
    }

    /// <summary>The lane running the other way along the same road, or −1 on a one-way road.</summary>
    public int ReverseOf(int lane)
    {
        Seal();
        return _reverse[lane];
    }

    private void Seal()
    {
        if (_sealed) return;
        _next = new int[_lanes.Count][];
        _reverse = new int[_lanes.Count];
        var buffer = new List<int>();
        for (var i = 0; i < _lanes.Count; i++)
        {
            buffer.Clear();
            _reverse[i] = -1;
            for (var j = 0; j < _lanes.Count; j++)
                if (j != i && _lanes[j].Road == _lanes[i].Road) _reverse[i] = j;
            for (var j = 0; j < _lanes.Count; j++)
            {
                if (_lanes[j].From != _lanes[i].To) continue;
                if (_lanes[j].Road == _lanes[i].Road && _lanes[j].To == _lanes[i].From) continue; // no U-turns
                buffer.Add(j);
            }
            _next[i] = [.. buffer];
        }
        _sealed = true;
    }

    /// <summary>
    /// The lane nearest to <paramref name="position"/>, and how far along it; with a <paramref name="heading"/>, lanes
    /// that run against it count as farther away (so a driver keeps the lane it is driving in). Allocates nothing.
    /// </summary>
    public LanePlace Nearest(Vector3 position, Vector3? heading)
    {
        Seal();
        var p = Flat(position);
        var h = heading is { } hv && new Vector2(hv.X, hv.Z) is var f && f.LengthSquared() > 1e-6f ? Vector2.Normalize(f) : Vector2.Zero;
        var best = -1;
        var bestScore = float.MaxValue;
        var bestAlong = 0f;
        for (var i = 0; i < _lanes.Count; i++)
        {
            var lane = _lanes[i];
            var d = lane.Direction;
            var along = Math.Clamp(Vector2.Dot(p - lane.Start, d), 0f, lane.Length);
            var score = Vector2.Distance(p, lane.Start + d * along);
            // Driving against a lane costs as much as standing two lanes away from it.
            if (h != Vector2.Zero) score += (1f - Vector2.Dot(h, d)) * lane.Offset * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
                bestAlong = along;
            }
        }
        return new LanePlace(best, bestAlong);
    }

    public Vector3 PointOn(LanePlace place, float y = 0f)
    {
        var p = _lanes[place.Lane].PointAt(place.Along);
        return new Vector3(p.X, y, p.Y);
    }
}
