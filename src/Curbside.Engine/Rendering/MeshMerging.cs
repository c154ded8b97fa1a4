namespace Curbside.Engine.Rendering;

/// <summary>
/// Merges the unmoving renderers under an object into a few meshes so a city draws in a handful of calls.
/// Renderers whose materials look alike (same shader, transparency and emission) share one merged mesh; their
/// colours go into the vertices. The originals are disabled, so later changes to their materials no longer show.
/// </summary>
public static class MeshMerging
{
    /// <summary>Merges the live renderers under <paramref name="root"/> (itself included); returns the merged renderers.</summary>
    public static List<MeshRenderer> Merge(SceneObject root, string name = "Merged")
    {
        var found = new List<MeshRenderer>();
        root.GetAllInChildren(found);
        var groups = new Dictionary<(string, bool, Color), (MeshBuilder Builder, Material Material)>();
        Matrix4x4Inverse(root, out var toRoot);
        foreach (var r in found)
        {
            if (r.Mesh is null || r.Material is null || !r.Enabled || !r.Object.IsOnInTree) continue;
            var m = r.Material;
            var key = (m.Shader, m.Transparent, m.DrawnEmission);
            if (!groups.TryGetValue(key, out var g))
            {
                g = (new MeshBuilder(), new Material(Color.White, $"{name} {groups.Count}")
                {
                    Shader = m.Shader,
                    Transparent = m.Transparent,
                    Emission = m.DrawnEmission,
                    Specular = m.Specular,
                });
                groups[key] = g;
            }
            g.Builder.AddMesh(r.Mesh, r.Object.WorldMatrix * toRoot, m.Color);
            r.Enabled = false;
        }
        var result = new List<MeshRenderer>();
        var i = 0;
        foreach (var (builder, material) in groups.Values)
        {
            var obj = root.Scene.CreateObject($"{name} {i++}", root);
            result.Add(obj.Add(new MeshRenderer { Mesh = builder.Build(obj.Name), Material = material }));
        }
        return result;
    }

    private static void Matrix4x4Inverse(SceneObject root, out System.Numerics.Matrix4x4 inverse)
    {
        if (!System.Numerics.Matrix4x4.Invert(root.WorldMatrix, out inverse)) inverse = System.Numerics.Matrix4x4.Identity;
    }
}
