namespace Curbside.Engine.Rendering;

/// <summary>Draws a mesh at its object's pose with a material while it is live.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>A child of <paramref name="parent"/> that shows <paramref name="mesh"/>: the usual piece of a model
    /// or a city built in code. <paramref name="localEuler"/> is in degrees.</summary>
    public static MeshRenderer CreatePart(SceneObject parent, string name, Mesh mesh, Material material,
        System.Numerics.Vector3 localPosition, System.Numerics.Vector3 localEuler = default)
    {
        var part = parent.Scene.CreateObject(name, parent);
        part.LocalPosition = localPosition;
        if (localEuler != default) part.LocalRotation = Euler.FromDegrees(localEuler);
        return part.Add(new MeshRenderer { Mesh = mesh, Material = material });
    }

    protected override void OnActivated() => Runtime.Graphics.Add(this);
    protected override void OnDeactivated() => Runtime.Graphics.Remove(this);
}
