using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Streets;

/// <summary>
/// The guide arrow floating over the truck: a solid arrow that turns, level, toward <see cref="AimPoint"/> (the way
/// the route goes next) when there is one, else toward <see cref="Target"/>.
/// </summary>
public sealed class GuideArrow : Component, ILateStep
{
    public SceneObject? Target;

    /// <summary>A point in the world to point at instead of <see cref="Target"/>.</summary>
    public Vector3? AimPoint;

    public void LateStep()
    {
        Vector3 at;
        if (AimPoint is { } aim) at = aim;
        else if (Target is not null && !Target.IsDestroyed) at = Target.Position;
        else return;
        var to = at - Object.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 0.01f) return;
        Object.Rotation = Euler.Facing(to, Vector3.UnitY);
    }

    /// <summary>
    /// A thick arrow pointing along +z, centred on its shaft: seen from behind, from above and from the side it
    /// reads as an arrow, where a flat one vanished edge-on from the chase camera.
    /// </summary>
    public static Mesh BuildMesh(float length = 2.2f, float thickness = 0.4f)
    {
        var shaftHalf = length * 0.14f;
        var headHalf = length * 0.36f;
        var tail = -length * 0.5f;
        var neck = length * 0.05f;
        var tip = length * 0.5f;
        Vector2[] outline =
        [
            new(-shaftHalf, tail), new(shaftHalf, tail), new(shaftHalf, neck), new(headHalf, neck),
            new(0f, tip), new(-headHalf, neck), new(-shaftHalf, neck),
        ];
        var b = new MeshBuilder();
        var top = thickness * 0.5f;
        foreach (var y in new[] { top, -top })
        {
            var n = new Vector3(0f, MathF.Sign(y), 0f);
            var v = new int[outline.Length];
            for (var i = 0; i < outline.Length; i++) v[i] = b.AddVertex(new Vector3(outline[i].X, y, outline[i].Y), n, Color.White);
            b.AddTriangle(v[0], v[1], v[2], n);
            b.AddTriangle(v[0], v[2], v[6], n);
            b.AddTriangle(v[3], v[4], v[5], n);
        }
        for (var i = 0; i < outline.Length; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Length];
            var edge = q - p;
            var n = Vector3.Normalize(new Vector3(edge.Y, 0f, -edge.X));
            var a = b.AddVertex(new Vector3(p.X, top, p.Y), n, Color.White);
            var c = b.AddVertex(new Vector3(q.X, top, q.Y), n, Color.White);
            var d = b.AddVertex(new Vector3(q.X, -top, q.Y), n, Color.White);
            var e = b.AddVertex(new Vector3(p.X, -top, p.Y), n, Color.White);
            // The outline runs counter-clockwise seen from above, so (edge.y, -edge.x) points out of it.
            b.AddTriangle(a, c, d, n);
            b.AddTriangle(a, d, e, n);
        }
        return b.Build("guide arrow");
    }
}
