using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Scenes;

/// <summary>
/// What stands along the pavements besides the lamps: trees, benches, bins and hydrants, each one shared mesh that
/// carries its colours in its vertices, so a street of them merges into the city's few draws.
/// </summary>
public static class StreetFurniture
{
    /// <summary>Trees come in a few shapes; leaves take the district's green.</summary>
    public const int TreeShapes = 3;

    /// <summary>A tree's trunk is solid to this radius.</summary>
    public const float TrunkRadius = 0.16f;

    public static Mesh Tree(int shape, Color leaves) =>
        Mesh.Shared($"tree {shape} {leaves}", () =>
        {
            var b = new MeshBuilder();
            var bark = Color.Hex(0x5a4632);
            var rot = Quaternion.Identity;
            var height = 2.4f + shape * 0.5f;
            b.AddCylinder(new Vector3(0f, height * 0.5f, 0f), TrunkRadius, height, rot, bark, 5);
            var dark = leaves * 0.8f;
            var r = 1.6f + shape * 0.25f;
            b.AddSphere(new Vector3(0f, height + r * 0.55f, 0f), r, leaves, 4, 7);
            // A second, darker clump to one side breaks the ball.
            b.AddSphere(new Vector3(r * 0.45f, height + r * 0.2f, -r * 0.3f), r * 0.7f, dark, 3, 5);
            return b.Build("tree");
        });

    /// <summary>A bench facing +z (the road), 1.8 m long.</summary>
    public static Mesh Bench() =>
        Mesh.Shared("bench", () =>
        {
            var b = new MeshBuilder();
            var wood = Color.Hex(0x8a5a34);
            var metal = Color.Hex(0x2f3337);
            var rot = Quaternion.Identity;
            b.AddBox(new Vector3(0f, 0.45f, 0f), new Vector3(1.8f, 0.08f, 0.45f), rot, wood);
            b.AddBox(new Vector3(0f, 0.75f, -0.2f), new Vector3(1.8f, 0.3f, 0.06f), rot, wood);
            foreach (var x in new[] { -0.75f, 0.75f })
                b.AddBox(new Vector3(x, 0.3f, -0.05f), new Vector3(0.08f, 0.6f, 0.45f), rot, metal);
            return b.Build("bench");
        });

    public static Mesh Bin() =>
        Mesh.Shared("bin", () =>
        {
            var b = new MeshBuilder();
            b.AddCylinder(new Vector3(0f, 0.45f, 0f), 0.28f, 0.9f, Quaternion.Identity, Color.Hex(0x2e5e3e), 10);
            b.AddCylinder(new Vector3(0f, 0.93f, 0f), 0.3f, 0.06f, Quaternion.Identity, Color.Hex(0x1e2a22), 10);
            return b.Build("bin");
        });

    public static Mesh Hydrant() =>
        Mesh.Shared("hydrant", () =>
        {
            var b = new MeshBuilder();
            var red = Color.Hex(0xc0392b);
            b.AddCylinder(new Vector3(0f, 0.32f, 0f), 0.13f, 0.64f, Quaternion.Identity, red, 8);
            b.AddSphere(new Vector3(0f, 0.66f, 0f), 0.14f, red, 4, 8);
            b.AddBox(new Vector3(0f, 0.42f, 0f), new Vector3(0.44f, 0.1f, 0.1f), Quaternion.Identity, Color.Hex(0xd8d3c4));
            return b.Build("hydrant");
        });
}
