/*
 * Gathers vertices and triangle indices in lists and copies them into a `Mesh`. The quad, box,
 * cylinder, sphere and capsule methods work out corner points and pass them through `AddVertex`
 * and `AddTriangle`, which settles the side each triangle faces; `AddMesh` instead carries over
 * the winding of a finished mesh. Each shape is appended after what the lists already hold and the
 * builder is returned, so chained calls end up in one mesh. `Build` leaves the lists filled, so
 * `Clear` must come before an unrelated mesh. Nothing is locked: use a builder from one thread at
 * a time.
 */
using System.Numerics;

namespace Curbside.Engine.Rendering;

/// <summary>Collects triangles and makes a <see cref="Mesh"/>; also the way to merge many shapes into one mesh.</summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// Four parallel lists: one index names one vertex in all of them, so they must grow together,
    /// as they do in `AddVertex`.
    /// </summary>
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Color> _colors = [];
    private readonly List<Vector2> _uvs = [];
    /// <summary>
    /// Three entries per triangle, each an index into the vertex lists.
    /// </summary>
    private readonly List<int> _indices = [];

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;

    /// <summary>
    /// Returns the new vertex's index, which stays valid until `Clear`.
    /// </summary>
    public int AddVertex(Vector3 position, Vector3 normal, Color color, Vector2 uv = default)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle, turned if need be so it faces <paramref name="outward"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        // The cross product points to the side the triangle faces; a negative dot with `outward`
        // means it faces away, and swapping two corners flips it. A dot of exactly 0 keeps the
        // order given.
        var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (Vector3.Dot(n, outward) < 0f) (b, c) = (c, b);
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A rectangle facing <paramref name="normal"/>, <paramref name="up"/> giving its second axis.</summary>
    public MeshBuilder AddQuad(Vector3 center, Vector3 normal, Vector3 up, float halfWidth, float halfHeight, Color color)
    {
        // Seen from the front, `u` points right and `v` up, so texture (0,0) is the top left
        // corner and (1,1) the bottom right. `up` must not be parallel to `normal`, or the cross
        // product is zero and normalizing it gives NaN.
        var u = Vector3.Normalize(Vector3.Cross(normal, up)) * halfWidth;
        var v = Vector3.Normalize(up) * halfHeight;
        var a = AddVertex(center - u + v, normal, color, new Vector2(0, 0));
        var b = AddVertex(center + u + v, normal, color, new Vector2(1, 0));
        var c = AddVertex(center + u - v, normal, color, new Vector2(1, 1));
        var d = AddVertex(center - u - v, normal, color, new Vector2(0, 1));
        AddTriangle(a, b, c, normal);
        AddTriangle(a, c, d, normal);
        return this;
    }

    /// <summary>
    /// Faces share no vertices (24 in all), so each keeps its own flat normal and the edges stay
    /// sharp.
    /// </summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Quaternion rotation, Color color)
    {
        var h = size * 0.5f;
        Face(Vector3.UnitX, Vector3.UnitY, h.X, h.Z, h.Y);
        Face(-Vector3.UnitX, Vector3.UnitY, h.X, h.Z, h.Y);
        Face(Vector3.UnitY, Vector3.UnitZ, h.Y, h.X, h.Z);
        Face(-Vector3.UnitY, Vector3.UnitZ, h.Y, h.X, h.Z);
        Face(Vector3.UnitZ, Vector3.UnitY, h.Z, h.X, h.Y);
        Face(-Vector3.UnitZ, Vector3.UnitY, h.Z, h.X, h.Y);
        return this;

        // `halfW` runs along Cross(n, up) and `halfH` along `up`. Size (2, 4, 6) puts the +x face
        // 1 from the centre, reaching 3 each way along z and 2 along y. Only offsets are rotated,
        // so the box turns about its own centre.
        void Face(Vector3 n, Vector3 up, float depth, float halfW, float halfH)
        {
            var wn = Vector3.Transform(n, rotation);
            AddQuad(center + wn * depth, wn, Vector3.Transform(up, rotation), halfW, halfH, color);
        }
    }

    public MeshBuilder AddCylinder(Vector3 center, float radius, float height, Quaternion rotation, Color color, int segments = 16)
    {
        // With two segments the neighbouring normals would be opposite and `outward` below would
        // cancel to zero.
        segments = Math.Max(3, segments);
        var half = height * 0.5f;
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments;
            var a1 = (i + 1) * MathF.Tau / segments;
            var n0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var n1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            // `p` and `q` are the top corners of this slice, `r` and `s` the bottom ones below
            // them. Sides and caps get separate vertices because their normals differ at the rim:
            // 10 vertices and 4 triangles a slice.
            var p = Rot(n0 * radius + Vector3.UnitY * half);
            var q = Rot(n1 * radius + Vector3.UnitY * half);
            var r = Rot(n1 * radius - Vector3.UnitY * half);
            var s = Rot(n0 * radius - Vector3.UnitY * half);
            var wn0 = Vector3.Transform(n0, rotation);
            var wn1 = Vector3.Transform(n1, rotation);
            var ia = AddVertex(p, wn0, color);
            var ib = AddVertex(q, wn1, color);
            var ic = AddVertex(r, wn1, color);
            var id = AddVertex(s, wn0, color);
            var outward = wn0 + wn1;
            AddTriangle(ia, ib, ic, outward);
            AddTriangle(ia, ic, id, outward);
            // Caps.
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            var top = AddVertex(Rot(Vector3.UnitY * half), up, color);
            AddTriangle(top, AddVertex(p, up, color), AddVertex(q, up, color), up);
            var bottom = AddVertex(Rot(-Vector3.UnitY * half), -up, color);
            AddTriangle(bottom, AddVertex(s, -up, color), AddVertex(r, -up, color), -up);
        }
        return this;

        Vector3 Rot(Vector3 local) => center + Vector3.Transform(local, rotation);
    }

    public MeshBuilder AddSphere(Vector3 center, float radius, Color color, int rings = 12, int segments = 16) =>
        AddRoundedColumn(center, radius, 0f, color, rings, segments);

    /// <summary>
    /// The straight part is what the two caps leave: radius 0.5 and height 2 give 1. A height below
    /// two radii gives a plain sphere, taller than asked.
    /// </summary>
    public MeshBuilder AddCapsule(Vector3 center, float radius, float height, Color color, int segments = 16) =>
        AddRoundedColumn(center, radius, MathF.Max(0f, height - 2f * radius), color, Math.Max(4, segments / 2) * 2, segments);

    // A sphere split at its equator and pulled apart by `cylinder` (0 for a sphere).
    private MeshBuilder AddRoundedColumn(Vector3 center, float radius, float cylinder, Color color, int rings, int segments)
    {
        rings = Math.Max(2, rings);
        // An even count puts a ring exactly on the equator, where the halves are split: 5 becomes
        // 6, with the equator at ring 3.
        if (rings % 2 == 1) rings++;
        segments = Math.Max(3, segments);
        var first = VertexCount;
        var half = cylinder * 0.5f;
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings; // 0 at the top
            var y = MathF.Cos(phi);
            var ring = MathF.Sin(phi);
            var shift = r <= rings / 2 ? half : -half;
            // Runs to `segments` inclusive: the last column repeats the first position so that the
            // texture's u can reach 1 at the seam.
            for (var s = 0; s <= segments; s++)
            {
                var theta = MathF.Tau * s / segments;
                var n = new Vector3(ring * MathF.Cos(theta), y, ring * MathF.Sin(theta));
                AddVertex(center + n * radius + Vector3.UnitY * shift, n, color, new Vector2(s / (float)segments, r / (float)rings));
            }
            // The equator twice for a capsule, so the straight part has its own vertices.
            if (cylinder > 0f && r == rings / 2)
            {
                for (var s = 0; s <= segments; s++)
                {
                    var theta = MathF.Tau * s / segments;
                    var n = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
                    AddVertex(center + n * radius - Vector3.UnitY * half, n, color);
                }
            }
        }
        // Rows follow one another from top to bottom, the second equator included, so joining
        // neighbouring rows also makes the capsule's straight wall. With 16 segments the stride is
        // 17, and the cell at row 1, column 2 has corners 19, 20, 37 and 36 after `first`.
        var rowCount = rings + 1 + (cylinder > 0f ? 1 : 0);
        var stride = segments + 1;
        for (var r = 0; r < rowCount - 1; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = first + r * stride + s;
                var b = a + 1;
                var c = a + stride + 1;
                var d = a + stride;
                var outward = _normals[a] + _normals[b] + _normals[c] + _normals[d];
                // If the four normals cancel out, the direction from the centre decides the facing
                // instead.
                if (outward.LengthSquared() < 1e-8f) outward = _positions[a] - center;
                // Skips a triangle whose edge has shrunk to a point, as `a` and `b` do in the top
                // row, where the ring's radius is 0.
                if (_positions[a] != _positions[b]) AddTriangle(a, b, c, outward);
                if (_positions[c] != _positions[d]) AddTriangle(a, c, d, outward);
            }
        }
        return this;
    }

    /// <summary>Adds <paramref name="mesh"/> moved by <paramref name="transform"/> (row-vector matrix, as
    /// <see cref="SceneObject.WorldMatrix"/>), its colours multiplied by <paramref name="tint"/>.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        var first = VertexCount;
        Matrix4x4.Invert(transform, out var inverse);
        // The inverse transpose keeps normals square to their surface under uneven scale:
        // stretching x by 2 turns (1, 1, 0) into (0.5, 1, 0) before normalizing.
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var mirrored = transform.GetDeterminant() < 0f;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            // A normal of almost no length is kept as it is, since dividing by zero would give
            // NaN.
            if (n.LengthSquared() > 1e-12f) n = Vector3.Normalize(n);
            var c = mesh.Colors is null ? tint : mesh.Colors[i] * tint;
            AddVertex(Vector3.Transform(mesh.Positions[i], transform), n, c, mesh.Uvs?[i] ?? default);
        }
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            // Source indices count from 0, so `first` moves them past the vertices already here.
            _indices.Add(first + idx[i]);
            // A mirroring transform turns triangles inside out; swap to keep them facing out.
            _indices.Add(first + (mirrored ? idx[i + 2] : idx[i + 1]));
            _indices.Add(first + (mirrored ? idx[i + 1] : idx[i + 2]));
        }
        return this;
    }

    /// <summary>
    /// The lists are copied into arrays, so adding to or clearing the builder later leaves the mesh
    /// unchanged.
    /// </summary>
    public Mesh Build(string name = "mesh") =>
        new([.. _positions], [.. _normals], [.. _indices], [.. _colors], [.. _uvs], name);

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _uvs.Clear();
        _indices.Clear();
    }
}
