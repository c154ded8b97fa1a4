using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Pedestrians;

/// <summary>
/// The people and the zebra crossings as they are drawn. A figure is a body (shirt, neck, head, hair) and four limbs
/// (trouser legs with shoes, sleeves with hands) in vertex colours under one shared material; each combination of
/// build and colours is one mesh shared by everyone who wears it. The limbs hang from hip and shoulder so they swing.
/// </summary>
public static class PedestrianLooks
{
    /// <summary>A build: how tall and how broad against the average figure (1.75 m).</summary>
    public readonly record struct Build(string Name, float Height, float Breadth);

    public static readonly Build[] Builds =
    [
        new("average", 1f, 1f),
        new("tall", 1.08f, 0.94f),
        new("broad", 0.97f, 1.22f),
        new("short", 0.88f, 1f),
    ];

    public static readonly uint[] Shirts = [0xc0392b, 0x2980b9, 0x27ae60, 0xf39c12, 0x8e44ad, 0xecf0f1, 0x34495e, 0xe84393, 0x16a085, 0xd35400];
    public static readonly uint[] Trousers = [0x2f3640, 0x353b48, 0x40739e, 0x7f8c8d, 0x6d4c41, 0x1e1e1e];
    public static readonly uint[] Skins = [0xf1c27d, 0xe0ac69, 0xc68642, 0x8d5524, 0x5c3a1e];
    public static readonly uint[] Hair = [0x2d1b0e, 0x4a2f1b, 0x0f0f0f, 0xb8860b, 0x8d8d8d];

    private const float Hip = 0.92f;
    private const float Shoulder = 1.46f;

    /// <summary>The one material of a scene's figures, and their meshes: those never change, so each is made once
    /// per process and shared by every scene (a ride loaded again builds no figure twice).</summary>
    public sealed class Cache
    {
        // Instanced: each part of each build is one draw for all the people in view.
        public readonly Material Material = new(Color.White, "pedestrian") { Specular = 0.08f, Instanced = true };

        public Mesh Get(string key, Func<Mesh> make) => Mesh.Shared("pedestrian " + key, make);
    }

    /// <summary>Makes one figure, its build and colours drawn from <paramref name="rng"/>.</summary>
    public static PedestrianSystem.Figure Figure(Scene scene, SceneObject parent, Rng rng, Cache cache)
    {
        var build = Builds[rng.Between(0, Builds.Length)];
        var shirt = Shirts[rng.Between(0, Shirts.Length)];
        var trousers = Trousers[rng.Between(0, Trousers.Length)];
        var skin = Skins[rng.Between(0, Skins.Length)];
        var hair = Hair[rng.Between(0, Hair.Length)];

        var root = scene.CreateObject("Pedestrian", parent);
        root.LocalScale = new Vector3(build.Breadth, build.Height, build.Breadth);
        var body = cache.Get($"body {shirt:x6} {skin:x6} {hair:x6}", () => BodyMesh(Color.Hex(shirt), Color.Hex(skin), Color.Hex(hair)));
        MeshRenderer.CreatePart(root, "Body", body, cache.Material, Vector3.Zero);
        Content.BlobShadow.Under(root, 0.75f, 0.6f, 0.02f);
        var leg = cache.Get($"leg {trousers:x6}", () => LegMesh(Color.Hex(trousers)));
        var arm = cache.Get($"arm {shirt:x6} {skin:x6}", () => ArmMesh(Color.Hex(shirt), Color.Hex(skin)));

        SceneObject Limb(string name, Vector3 pivot, Mesh mesh)
        {
            var joint = scene.CreateObject(name, root);
            joint.LocalPosition = pivot;
            MeshRenderer.CreatePart(joint, name + " look", mesh, cache.Material, Vector3.Zero);
            return joint;
        }
        var legL = Limb("Leg L", new Vector3(-0.1f, Hip, 0f), leg);
        var legR = Limb("Leg R", new Vector3(0.1f, Hip, 0f), leg);
        var armL = Limb("Arm L", new Vector3(-0.25f, Shoulder, 0f), arm);
        var armR = Limb("Arm R", new Vector3(0.25f, Shoulder, 0f), arm);
        return new PedestrianSystem.Figure(root, legL, legR, armL, armR);
    }

    private static Mesh BodyMesh(Color shirt, Color skin, Color hair)
    {
        var q = Quaternion.Identity;
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.97f, 0f), new Vector3(0.36f, 0.14f, 0.21f), q, shirt);
        b.AddCapsule(new Vector3(0f, 1.25f, 0f), 0.2f, 0.62f, shirt, 10);
        b.AddBox(new Vector3(0f, 1.53f, 0f), new Vector3(0.09f, 0.08f, 0.09f), q, skin);
        b.AddSphere(new Vector3(0f, 1.64f, 0f), 0.115f, skin, 6, 10);
        b.AddSphere(new Vector3(0f, 1.675f, -0.015f), 0.112f, hair, 6, 10);
        return b.Build("pedestrian body");
    }

    private static Mesh LegMesh(Color trousers)
    {
        var q = Quaternion.Identity;
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, -0.43f, 0f), new Vector3(0.15f, 0.86f, 0.17f), q, trousers);
        b.AddBox(new Vector3(0f, -0.88f, 0.04f), new Vector3(0.16f, 0.08f, 0.26f), q, Color.Hex(0x1b1b1b));
        return b.Build("pedestrian leg");
    }

    private static Mesh ArmMesh(Color shirt, Color skin)
    {
        var q = Quaternion.Identity;
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, -0.27f, 0f), new Vector3(0.1f, 0.56f, 0.11f), q, shirt);
        b.AddBox(new Vector3(0f, -0.6f, 0f), new Vector3(0.08f, 0.11f, 0.09f), q, skin);
        return b.Build("pedestrian arm");
    }

    /// <summary>The white stripes of every zebra, one mesh per crossing.</summary>
    public static void Zebras(Scene scene, SceneObject parent, PedestrianPaths paths, PedestrianTuning tuning)
    {
        var paint = new Material(Color.Hex(0xf2f2e6), "zebra") { Unlit = true };
        var white = Color.White;
        var byCrossing = new Dictionary<int, MeshBuilder>();
        foreach (var z in paths.Zebras)
        {
            var e = paths.Edges[z.Edge];
            var centre = paths.Graph.Crossings[z.Crossing];
            if (!byCrossing.TryGetValue(z.Crossing, out var b)) byCrossing[z.Crossing] = b = new MeshBuilder();
            var across = Vector2.Normalize(e.P2 - e.P1);
            var along = Streets.StreetGraph.RightOf(across);
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(along.X, along.Y));
            var width = e.L1 - 2f * tuning.WaitBack;
            var stripes = Math.Max(1, (int)(width / 1f));
            var mid = (e.P1 + e.P2) * 0.5f - centre;
            for (var k = 0; k < stripes; k++)
            {
                var at = mid + across * ((k - (stripes - 1) * 0.5f) * 1f);
                b.AddBox(new Vector3(at.X, 0.008f, at.Y), new Vector3(0.5f, 0.01f, tuning.ZebraWidth * 0.9f), yaw, white);
            }
        }
        foreach (var (crossing, b) in byCrossing)
        {
            var c = paths.Graph.Crossings[crossing];
            var holder = scene.CreateObject("Zebras", parent);
            holder.Position = new Vector3(c.X, 0f, c.Y);
            holder.Add(new MeshRenderer { Mesh = b.Build("zebras"), Material = paint });
        }
    }
}
