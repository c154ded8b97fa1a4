using System.Numerics;

namespace Curbside.Engine.Rendering;

/// <summary>
/// Meshes that never move, each with its material and world pose, kept for <see cref="MeshMerging.Merge"/> without
/// a scene object each: the parts of a city that nothing but the drawing ever looks at.
/// </summary>
public sealed class StaticParts
{
    private readonly List<(Mesh Mesh, Material Material, Matrix4x4 World)> _items = [];

    public int Count => _items.Count;

    internal IReadOnlyList<(Mesh Mesh, Material Material, Matrix4x4 World)> Items => _items;

    /// <summary>Adds <paramref name="mesh"/> at <paramref name="world"/>.</summary>
    public void Add(Mesh mesh, Material material, Matrix4x4 world) => _items.Add((mesh, material, world));

    /// <summary>Adds <paramref name="mesh"/> as a child of <paramref name="parent"/> would stand, at a local position
    /// and turn (degrees), like <see cref="MeshRenderer.CreatePart"/>.</summary>
    public void Add(SceneObject parent, Mesh mesh, Material material, Vector3 localPosition, Vector3 localEuler = default) =>
        Add(parent.WorldMatrix, mesh, material, localPosition, localEuler);

    /// <summary>Adds <paramref name="mesh"/> as it would stand under a parent posed at <paramref name="parent"/>.</summary>
    public void Add(in Matrix4x4 parent, Mesh mesh, Material material, Vector3 localPosition, Vector3 localEuler = default)
    {
        var local = localEuler == default ? Matrix4x4.Identity : Matrix4x4.CreateFromQuaternion(Euler.FromDegrees(localEuler));
        local.Translation = localPosition;
        Add(mesh, material, local * parent);
    }
}
