using System.Numerics;

namespace Curbside.Engine.Rendering;

/// <summary>
/// Triangles in an object's local space: positions, normals, optional vertex colours and texture coordinates, and
/// indices. A triangle (a, b, c) faces the side where Cross(b - a, c - a) points (clockwise seen from the front in
/// our left-handed world: +x right, +y up, +z forward). Meshes are immutable once built and may be shared.
/// </summary>
public sealed class Mesh
{
    public Mesh(Vector3[] positions, Vector3[] normals, int[] indices, Color[]? colors = null, Vector2[]? uvs = null, string name = "mesh")
    {
        if (normals.Length != positions.Length) throw new ArgumentException("One normal per vertex is needed.", nameof(normals));
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in threes.", nameof(indices));
        if (colors is not null && colors.Length != positions.Length) throw new ArgumentException("One colour per vertex is needed.", nameof(colors));
        if (uvs is not null && uvs.Length != positions.Length) throw new ArgumentException("One texture coordinate per vertex is needed.", nameof(uvs));
        foreach (var i in indices)
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException($"Index {i} is outside the {positions.Length} vertices.", nameof(indices));
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        Uvs = uvs;
        Name = name;
        if (positions.Length > 0)
        {
            var min = positions[0];
            var max = positions[0];
            foreach (var p in positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            BoundsMin = min;
            BoundsMax = max;
        }
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public int[] Indices { get; }
    public Color[]? Colors { get; }
    public Vector2[]? Uvs { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    // ---- shapes, centred on the origin ---------------------------------------------------------------------------

    /// <summary>A box of full size <paramref name="size"/>.</summary>
    public static Mesh Box(Vector3 size, Color? color = null) => new MeshBuilder().AddBox(Vector3.Zero, size, Quaternion.Identity, color ?? Color.White).Build("box");

    public static Mesh Box(float x, float y, float z) => Box(new Vector3(x, y, z));

    /// <summary>A flat rectangle on the x-z plane facing up.</summary>
    public static Mesh Plane(float width, float depth, Color? color = null) =>
        new MeshBuilder().AddQuad(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, width * 0.5f, depth * 0.5f, color ?? Color.White).Build("plane");

    /// <summary>A cylinder along y of full <paramref name="height"/>.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, Color? color = null) =>
        new MeshBuilder().AddCylinder(Vector3.Zero, radius, height, Quaternion.Identity, color ?? Color.White, segments).Build("cylinder");

    public static Mesh Sphere(float radius, int rings = 12, int segments = 16, Color? color = null) =>
        new MeshBuilder().AddSphere(Vector3.Zero, radius, color ?? Color.White, rings, segments).Build("sphere");

    /// <summary>A capsule along y; <paramref name="height"/> is the full height, end caps included.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 16, Color? color = null) =>
        new MeshBuilder().AddCapsule(Vector3.Zero, radius, height, color ?? Color.White, segments).Build("capsule");
}
