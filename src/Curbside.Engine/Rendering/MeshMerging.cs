using System.Numerics;
using System.Runtime.CompilerServices;

namespace Curbside.Engine.Rendering;

/// <summary>
/// Merges the unmoving renderers under an object into a few meshes so a city draws in a handful of calls.
/// Renderers whose materials look alike (same shader, transparency, emission and draw distance) share one merged mesh; their
/// colours go into the vertices. The originals are disabled, so later changes to their materials no longer show.
/// With a cell size the merged meshes are also split by square cells of the ground (a part goes to the cell of its
/// centre), so a window can leave out cells outside the view and light each with only the lamps that reach it.
/// A city built again from the same parts (the same scene loaded again) gets the meshes merged the first time: the
/// parts are compared one by one, so only an identical city is served from the cache.
/// Pieces that never move and need no object of their own (a wall's face, a road tile) can be handed over as
/// <see cref="StaticParts"/> instead of as renderers: a city of thousands of pieces then costs no object each.
/// </summary>
public static class MeshMerging
{
    private readonly record struct Part(Mesh Mesh, Matrix4x4 Transform, Color Tint, int Group);

    private sealed record Merged(Part[] Parts, Mesh[] Meshes);

    private const int KeptCities = 8;
    private static readonly Dictionary<ulong, Merged> Cache = [];
    private static readonly Lock CacheLock = new();

    /// <summary>
    /// Parts merged once, to be placed in scene after scene (a city laid out once per process): the meshes and the
    /// look of each. Nothing in it changes; every placing gets materials of its own.
    /// </summary>
    public sealed class Prepared
    {
        internal Prepared(Mesh[] meshes, Material[] looks, string[] names)
        {
            Meshes = meshes;
            Looks = looks;
            Names = names;
        }

        internal Mesh[] Meshes { get; }
        internal Material[] Looks { get; }
        internal string[] Names { get; }
        public int Count => Meshes.Length;
    }

    /// <summary>Merges <paramref name="pieces"/> (posed as under a root at the origin) for <see cref="Place"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Prepared Prepare(StaticParts pieces, string name = "Merged", float cellSize = 0f)
    {
        var grouping = new Grouping(name, cellSize, pieces.Count);
        foreach (var (mesh, material, world) in pieces.Items) grouping.Take(mesh, material, world);
        var meshes = Build(grouping.Parts, grouping.Looks.Count, name, keep: false);
        var names = new string[meshes.Length];
        for (var i = 0; i < names.Length; i++) names[i] = $"{name} {i}";
        return new Prepared(meshes, [.. grouping.Looks], names);
    }

    /// <summary>Puts a prepared merge under <paramref name="root"/>: one object and renderer per merged mesh.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static List<MeshRenderer> Place(SceneObject root, Prepared merged)
    {
        var result = new List<MeshRenderer>(merged.Count);
        for (var i = 0; i < merged.Count; i++)
        {
            var obj = root.Scene.CreateObject(merged.Names[i], root);
            result.Add(obj.Add(new MeshRenderer { Mesh = merged.Meshes[i], Material = merged.Looks[i].Clone() }));
        }
        return result;
    }

    /// <summary>Merges the live renderers under <paramref name="root"/> (itself included); returns the merged renderers.</summary>
    // Runs once per scene load: compiled fully at once, since tiering would leave it unoptimised for a player's
    // first few dozen loads.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static List<MeshRenderer> Merge(SceneObject root, string name = "Merged", float cellSize = 0f, StaticParts? pieces = null)
    {
        var found = new List<MeshRenderer>();
        root.GetAllInChildren(found);
        var grouping = new Grouping(name, cellSize, found.Count + (pieces?.Count ?? 0));
        Matrix4x4Inverse(root, out var toRoot);
        foreach (var r in found)
        {
            if (r.Mesh is null || r.Material is null || !r.Enabled || !r.Object.IsOnInTree) continue;
            grouping.Take(r.Mesh, r.Material, r.Object.WorldMatrix * toRoot);
            r.Enabled = false;
        }
        if (pieces is not null)
            foreach (var (mesh, material, world) in pieces.Items) grouping.Take(mesh, material, world * toRoot);

        var parts = grouping.Parts;
        var materials = grouping.Looks;
        var meshes = Cached(parts) ?? Build(parts, materials.Count, name);
        var result = new List<MeshRenderer>();
        for (var i = 0; i < meshes.Length; i++)
        {
            var obj = root.Scene.CreateObject($"{name} {i}", root);
            result.Add(obj.Add(new MeshRenderer { Mesh = meshes[i], Material = materials[i] }));
        }
        return result;
    }

    /// <summary>Sorts parts into groups of alike materials (and cells), each group with the look it is drawn in.</summary>
    private sealed class Grouping(string name, float cellSize, int capacity)
    {
        private readonly Dictionary<(string, bool, Color, float, int, int), int> _groups = [];
        public List<Part> Parts { get; } = new(capacity);
        public List<Material> Looks { get; } = [];

        public void Take(Mesh mesh, Material m, Matrix4x4 transform)
        {
            var (cx, cz) = (0, 0);
            if (cellSize > 0f)
            {
                var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, transform);
                (cx, cz) = ((int)MathF.Floor(centre.X / cellSize), (int)MathF.Floor(centre.Z / cellSize));
            }
            var key = (m.Shader, m.Transparent, m.DrawnEmission, m.DrawDistance, cx, cz);
            if (!_groups.TryGetValue(key, out var g))
            {
                g = _groups.Count;
                _groups[key] = g;
                Looks.Add(new Material(Color.White, $"{name} {g}")
                {
                    Shader = m.Shader,
                    Transparent = m.Transparent,
                    Emission = m.DrawnEmission,
                    Specular = m.Specular,
                    DrawDistance = m.DrawDistance,
                });
            }
            Parts.Add(new Part(mesh, transform, m.Color, g));
        }
    }

    private static Mesh[] Build(List<Part> parts, int groups, string name, bool keep = true)
    {
        var builders = new MeshBuilder[groups];
        for (var i = 0; i < groups; i++) builders[i] = new MeshBuilder();
        foreach (var p in parts) builders[p.Group].AddMesh(p.Mesh, p.Transform, p.Tint);
        var meshes = new Mesh[groups];
        for (var i = 0; i < groups; i++) meshes[i] = builders[i].Build($"{name} {i}");
        if (!keep) return meshes;
        lock (CacheLock)
        {
            if (Cache.Count >= KeptCities) Cache.Clear();
            Cache[Hash(parts)] = new Merged([.. parts], meshes);
        }
        return meshes;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Mesh[]? Cached(List<Part> parts)
    {
        Merged? hit;
        lock (CacheLock) Cache.TryGetValue(Hash(parts), out hit);
        if (hit is null || hit.Parts.Length != parts.Count) return null;
        for (var i = 0; i < parts.Count; i++)
            if (!ReferenceEquals(hit.Parts[i].Mesh, parts[i].Mesh) || hit.Parts[i] != parts[i]) return null;
        return hit.Meshes;
    }

    // Part meshes come from the shape cache, so the same city gives the same mesh objects.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static ulong Hash(List<Part> parts)
    {
        var h = 14695981039346656037UL;
        foreach (var p in parts)
        {
            h = (h ^ (uint)RuntimeHelpers.GetHashCode(p.Mesh)) * 1099511628211UL;
            h = (h ^ (uint)p.Transform.GetHashCode()) * 1099511628211UL;
            h = (h ^ (uint)p.Tint.GetHashCode()) * 1099511628211UL;
            h = (h ^ (uint)p.Group) * 1099511628211UL;
        }
        return h;
    }

    private static void Matrix4x4Inverse(SceneObject root, out Matrix4x4 inverse)
    {
        if (!Matrix4x4.Invert(root.WorldMatrix, out inverse)) inverse = Matrix4x4.Identity;
    }
}
