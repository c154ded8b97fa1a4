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
    // Shapes are immutable, so one of each size is made once and shared by every scene that asks for it: loading the
    // city again builds no box twice, and a window uploads each once.

    private enum Shape { Box, Plane, Cylinder, Sphere, Capsule }

    private readonly record struct ShapeKey(Shape Shape, Vector3 Size, int Detail, int Detail2, Color Color);

    private const int KeptShapes = 50_000;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<ShapeKey, Mesh> Shapes = new();

    private static Mesh Shared(ShapeKey key, Func<ShapeKey, Mesh> make)
    {
        if (Shapes.TryGetValue(key, out var mesh)) return mesh;
        if (Shapes.Count >= KeptShapes) Shapes.Clear();
        return Shapes.GetOrAdd(key, make);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Mesh> Recipes = new();

    /// <summary>A mesh made once per process for <paramref name="recipe"/> (a text naming everything it depends on)
    /// and shared after: a city built again from the same recipes is served from the merge's cache.</summary>
    public static Mesh Shared(string recipe, Func<Mesh> make)
    {
        if (Recipes.TryGetValue(recipe, out var mesh)) return mesh;
        if (Recipes.Count >= KeptShapes) Recipes.Clear();
        return Recipes.GetOrAdd(recipe, _ => make());
    }

    /// <summary>A box of full size <paramref name="size"/>.</summary>
    public static Mesh Box(Vector3 size, Color? color = null) =>
        Shared(new ShapeKey(Shape.Box, size, 0, 0, color ?? Color.White),
            static k => new MeshBuilder().AddBox(Vector3.Zero, k.Size, Quaternion.Identity, k.Color).Build("box"));

    public static Mesh Box(float x, float y, float z) => Box(new Vector3(x, y, z));

    /// <summary>A flat rectangle on the x-z plane facing up.</summary>
    public static Mesh Plane(float width, float depth, Color? color = null) =>
        Shared(new ShapeKey(Shape.Plane, new Vector3(width, 0f, depth), 0, 0, color ?? Color.White),
            static k => new MeshBuilder().AddQuad(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, k.Size.X * 0.5f, k.Size.Z * 0.5f, k.Color).Build("plane"));

    /// <summary>A cylinder along y of full <paramref name="height"/>.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, Color? color = null) =>
        Shared(new ShapeKey(Shape.Cylinder, new Vector3(radius, height, 0f), segments, 0, color ?? Color.White),
            static k => new MeshBuilder().AddCylinder(Vector3.Zero, k.Size.X, k.Size.Y, Quaternion.Identity, k.Color, k.Detail).Build("cylinder"));

    public static Mesh Sphere(float radius, int rings = 12, int segments = 16, Color? color = null) =>
        Shared(new ShapeKey(Shape.Sphere, new Vector3(radius, 0f, 0f), rings, segments, color ?? Color.White),
            static k => new MeshBuilder().AddSphere(Vector3.Zero, k.Size.X, k.Color, k.Detail, k.Detail2).Build("sphere"));

    /// <summary>A capsule along y; <paramref name="height"/> is the full height, end caps included.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 16, Color? color = null) =>
        Shared(new ShapeKey(Shape.Capsule, new Vector3(radius, height, 0f), segments, 0, color ?? Color.White),
            static k => new MeshBuilder().AddCapsule(Vector3.Zero, k.Size.X, k.Size.Y, k.Color, k.Detail).Build("capsule"));
}
