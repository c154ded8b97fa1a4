using System.Numerics;
using Curbside.Game.Streets;

namespace Curbside.Game.Pedestrians;

/// <summary>
/// Where people walk, built from the street graph of a grid of streets: a walking line along each side of each
/// road a little in from the kerb, meeting the next side at each block corner, and a zebra crossing over each arm
/// of a crossing where both corners have a pavement, just past where the lanes end. Every edge is a short polyline of four points; on a crossing the
/// middle part is the road (from the waiting spot on one kerb to the one on the other).
/// </summary>
public sealed class PedestrianPaths
{
    /// <summary>A walk from node <see cref="A"/> to node <see cref="B"/> through P0 (at A), P1, P2 and P3 (at B).
    /// <see cref="Zebra"/> is the crossing's index, or −1 for a pavement.</summary>
    public struct Edge
    {
        public int A, B, Zebra;
        public Vector2 P0, P1, P2, P3;
        public float L0, L1, L2;
        public readonly float Length => L0 + L1 + L2;

        /// <summary>Where the road part starts and ends, metres from P0 (a pavement has none).</summary>
        public readonly float RoadFrom => L0;
        public readonly float RoadTo => L0 + L1;

        public readonly Vector2 PointAt(float s)
        {
            if (s <= L0) return L0 <= 0f ? P0 : Vector2.Lerp(P0, P1, MathF.Max(0f, s) / L0);
            s -= L0;
            if (s <= L1) return L1 <= 0f ? P1 : Vector2.Lerp(P1, P2, s / L1);
            s -= L1;
            return L2 <= 0f ? P3 : Vector2.Lerp(P2, P3, MathF.Min(1f, s / L2));
        }

        /// <summary>The way the edge runs at <paramref name="s"/>, from P0 towards P3.</summary>
        public readonly Vector2 DirectionAt(float s)
        {
            var d = s < L0 ? P1 - P0 : s < L0 + L1 ? P2 - P1 : P3 - P2;
            if (d.LengthSquared() < 1e-8f) d = P3 - P0;
            return d.LengthSquared() < 1e-8f ? Vector2.UnitY : Vector2.Normalize(d);
        }
    }

    /// <summary>A zebra over one arm of a crossing: the road it crosses, the lane that arrives at the crossing and
    /// the one that leaves it (−1 on a one-way road), and its near and far edges in metres from the crossing's centre.</summary>
    public readonly record struct Zebra(int Crossing, int Road, int Arriving, int Leaving, float Near, float Far, int Edge);

    private readonly List<Edge> _edges = [];
    private readonly List<Zebra> _zebras = [];
    private readonly List<Vector2> _nodes = [];
    private int[][] _atNode = [];

    public StreetGraph Graph { get; }
    public IReadOnlyList<Edge> Edges => _edges;

    /// <summary>Edge <paramref name="index"/> where it is kept, not copied (the people's step reads several a person).</summary>
    public ref readonly Edge EdgeAt(int index) => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_edges)[index];
    public IReadOnlyList<Zebra> Zebras => _zebras;
    public IReadOnlyList<Vector2> Nodes => _nodes;

    /// <summary>The edges that meet at node <paramref name="node"/>.</summary>
    public int[] At(int node) => _atNode[node];

    /// <param name="onPavement">Whether a point (x, z) has a pavement under it (outside the city's edge it has not).</param>
    public PedestrianPaths(StreetGraph graph, PedestrianTuning tuning, Func<Vector2, bool> onPavement)
    {
        Graph = graph;
        var crossings = graph.Crossings.Count;
        // Half the width of the roads through each crossing along z (they take up x) and along x.
        var halfX = new float[crossings];
        var halfZ = new float[crossings];
        foreach (var road in graph.Roads)
            foreach (var c in new[] { road.A, road.B })
            {
                if (AlongZ(graph, road)) halfX[c] = MathF.Max(halfX[c], road.Width * 0.5f);
                else halfZ[c] = MathF.Max(halfZ[c], road.Width * 0.5f);
            }
        for (var c = 0; c < crossings; c++)
        {
            if (halfX[c] <= 0f) halfX[c] = halfZ[c];
            if (halfZ[c] <= 0f) halfZ[c] = halfX[c];
        }

        var corners = new Dictionary<(int, int, int), int>();
        int Corner(int c, int qx, int qz)
        {
            if (corners.TryGetValue((c, qx, qz), out var n)) return n;
            var at = graph.Crossings[c] + new Vector2(qx * (halfX[c] + tuning.PathInset), qz * (halfZ[c] + tuning.PathInset));
            n = onPavement(at) ? _nodes.Count : -1;
            if (n >= 0) _nodes.Add(at);
            corners[(c, qx, qz)] = n;
            return n;
        }

        // The pavements along both sides of every road.
        for (var r = 0; r < graph.Roads.Count; r++)
        {
            var road = graph.Roads[r];
            var u = graph.Crossings[road.B] - graph.Crossings[road.A];
            var alongZ = AlongZ(graph, road);
            var s = alongZ ? MathF.Sign(u.Y) : MathF.Sign(u.X);
            foreach (var q in new[] { -1, 1 })
            {
                var a = alongZ ? Corner(road.A, q, (int)s) : Corner(road.A, (int)s, q);
                var b = alongZ ? Corner(road.B, q, (int)-s) : Corner(road.B, (int)-s, q);
                if (a < 0 || b < 0 || !onPavement((_nodes[a] + _nodes[b]) * 0.5f)) continue;
                Add(a, b, _nodes[a], Vector2.Lerp(_nodes[a], _nodes[b], 1f / 3f), Vector2.Lerp(_nodes[a], _nodes[b], 2f / 3f), _nodes[b], -1);
            }
        }

        // A zebra over each arm of each crossing, from corner to corner through the waiting spots at the kerbs.
        for (var c = 0; c < crossings; c++)
        {
            var centre = graph.Crossings[c];
            for (var r = 0; r < graph.Roads.Count; r++)
            {
                var road = graph.Roads[r];
                if (road.A != c && road.B != c) continue;
                var other = graph.Crossings[road.A == c ? road.B : road.A];
                var alongZ = AlongZ(graph, road);
                var s = alongZ ? MathF.Sign(other.Y - centre.Y) : MathF.Sign(other.X - centre.X);
                var near = MathF.Max(halfX[c], halfZ[c]) + tuning.ZebraOffset;
                var mid = near + tuning.ZebraWidth * 0.5f;
                var kerb = road.Width * 0.5f + tuning.WaitBack;
                var a = alongZ ? Corner(c, -1, (int)s) : Corner(c, (int)s, -1);
                var b = alongZ ? Corner(c, 1, (int)s) : Corner(c, (int)s, 1);
                if (a < 0 || b < 0) continue;
                var wa = alongZ ? centre + new Vector2(-kerb, s * mid) : centre + new Vector2(s * mid, -kerb);
                var wb = alongZ ? centre + new Vector2(kerb, s * mid) : centre + new Vector2(s * mid, kerb);
                var arriving = -1;
                var leaving = -1;
                for (var l = 0; l < graph.Lanes.Count; l++)
                {
                    var lane = graph.Lanes[l];
                    if (lane.Road != r) continue;
                    if (lane.To == c) arriving = l;
                    if (lane.From == c) leaving = l;
                }
                _zebras.Add(new Zebra(c, r, arriving, leaving, near, near + tuning.ZebraWidth, _edges.Count));
                Add(a, b, _nodes[a], wa, wb, _nodes[b], _zebras.Count - 1);
            }
        }

        var at = new List<int>[_nodes.Count];
        for (var n = 0; n < at.Length; n++) at[n] = [];
        for (var e = 0; e < _edges.Count; e++)
        {
            at[_edges[e].A].Add(e);
            at[_edges[e].B].Add(e);
        }
        _atNode = [.. at.Select(l => l.ToArray())];
    }

    private void Add(int a, int b, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, int zebra) =>
        _edges.Add(new Edge
        {
            A = a, B = b, Zebra = zebra, P0 = p0, P1 = p1, P2 = p2, P3 = p3,
            L0 = Vector2.Distance(p0, p1), L1 = Vector2.Distance(p1, p2), L2 = Vector2.Distance(p2, p3),
        });

    private static bool AlongZ(StreetGraph graph, StreetGraph.Road road)
    {
        var d = graph.Crossings[road.B] - graph.Crossings[road.A];
        return MathF.Abs(d.Y) >= MathF.Abs(d.X);
    }
}
