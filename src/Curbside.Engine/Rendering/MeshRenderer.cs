namespace Curbside.Engine.Rendering;

/// <summary>Draws a mesh at its object's pose with a material while it is live.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    protected override void OnActivated() => Runtime.Graphics.Add(this);
    protected override void OnDeactivated() => Runtime.Graphics.Remove(this);
}
