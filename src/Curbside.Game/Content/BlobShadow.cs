using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Content;

/// <summary>
/// A soft dark patch on the ground under something that stands or drives there: an oval darkest in the middle and
/// fading to nothing at its rim, drawn see-through and unlit. Cheaper than any cast shadow, and it sets a vehicle or a
/// figure on the street instead of floating over it.
/// </summary>
public static class BlobShadow
{
    /// <summary>How dark the middle is (0..1).</summary>
    public const float Strength = 0.5f;

    public static readonly Material Material = new(Color.White, "blob shadow") { Transparent = true, Unlit = true, Instanced = true };

    /// <summary>An oval <paramref name="width"/> across (x) and <paramref name="length"/> long (z), flat at y = 0;
    /// small ones need few segments (every triangle is worked out per vertex under software rendering).</summary>
    public static Mesh Oval(float width, float length, int segments = 16) =>
        Mesh.Shared(string.Create(CultureInfo.InvariantCulture, $"blob {width:R} {length:R} {segments}"), () =>
        {
            var b = new MeshBuilder();
            var middle = new Color(0f, 0f, 0f, Strength);
            var inner = new Color(0f, 0f, 0f, Strength * 0.8f);
            var rim = new Color(0f, 0f, 0f, 0f);
            var centre = b.AddVertex(Vector3.Zero, Vector3.UnitY, middle);
            var first = b.VertexCount;
            for (var i = 0; i < segments; i++)
            {
                var a = i * MathF.Tau / segments;
                var d = new Vector3(MathF.Cos(a) * width * 0.5f, 0f, MathF.Sin(a) * length * 0.5f);
                b.AddVertex(d * 0.6f, Vector3.UnitY, inner);
                b.AddVertex(d, Vector3.UnitY, rim);
            }
            for (var i = 0; i < segments; i++)
            {
                var (i0, o0) = (first + i * 2, first + i * 2 + 1);
                var (i1, o1) = (first + (i + 1) % segments * 2, first + (i + 1) % segments * 2 + 1);
                b.AddTriangle(centre, i0, i1, Vector3.UnitY);
                b.AddTriangle(i0, o0, o1, Vector3.UnitY);
                b.AddTriangle(i0, o1, i1, Vector3.UnitY);
            }
            return b.Build("blob shadow");
        });

    /// <summary>A shadow under <paramref name="parent"/>, which stands with its origin on the ground.</summary>
    public static MeshRenderer Under(SceneObject parent, float width, float length, float lift = 0.03f) =>
        MeshRenderer.CreatePart(parent, "Shadow", Oval(width, length, width < 1.5f ? 10 : 16), Material, new Vector3(0f, lift, 0f));
}
