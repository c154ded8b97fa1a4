using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Game.Ride;
using Curbside.Game.Streets;

namespace Curbside.Game.Traffic;

/// <summary>
/// The town's cars and lights as they are drawn. Each car is one mesh of vertex colours (body, glass, wheels) and
/// one of its lamps, shared by every car of its kind and paint; its solid box is script-moved, so the truck strikes
/// it like any obstacle. At night the lamps also throw a pale pool on the road ahead and a red glow behind: drawn
/// translucent, they cost the night's lamp budget (held by the truck's own lights) nothing. Cars far off are left out
/// of the picture.
/// </summary>
public static class TrafficLooks
{
    /// <summary>A kind of car: full length, width and height, and how often it turns up (out of the weights' sum).</summary>
    public sealed record Kind(string Name, Vector3 Size, int Weight, uint[] Paints);

    public static readonly Kind[] Kinds =
    [
        new("hatchback", new Vector3(1.75f, 1.45f, 3.9f), 5, [0xc0392b, 0x2980b9, 0xecf0f1, 0x27ae60, 0x34495e, 0x8e44ad]),
        new("van", new Vector3(1.95f, 2.05f, 4.9f), 2, [0xf5f6fa, 0x95a5a6, 0x1e3799]),
        new("taxi", new Vector3(1.8f, 1.45f, 4.6f), 2, [0xf6c90e]),
        new("bus", new Vector3(2.5f, 3.0f, 11f), 1, [0xd35400, 0x16a085]),
    ];

    private static readonly Color Glass = Color.Hex(0x1c2733);
    private static readonly Color Tyre = Color.Hex(0x161616);

    /// <summary>Makes a car: its kind and paint drawn from <paramref name="rng"/>. Its solid box comes from the
    /// pool of its kind (<see cref="Box"/>) while it is near the truck.</summary>
    public static (SceneObject Body, SceneObject Hazards, Vector2 HalfSize, int Kind) Car(Scene scene, SceneObject parent,
        Rng rng, Materials materials, bool night = false)
    {
        var total = 0;
        foreach (var k in Kinds) total += k.Weight;
        var pick = rng.Between(0, total);
        var kindIndex = Kinds.Length - 1;
        for (var k = 0; k < Kinds.Length; k++)
        {
            if (pick < Kinds[k].Weight)
            {
                kindIndex = k;
                break;
            }
            pick -= Kinds[k].Weight;
        }
        var kind = Kinds[kindIndex];
        var paint = kind.Paints[rng.Between(0, kind.Paints.Length)];
        var size = kind.Size;

        var car = scene.CreateObject("Traffic " + kind.Name, parent);

        var key = kind.Name + paint.ToString("x6");
        var body = Shared(key, () => BodyMesh(kind, Color.Hex(paint)));
        car.Add(new MeshRenderer { Mesh = body, Material = materials.Paint });
        Content.BlobShadow.Under(car, size.X + 0.5f, size.Z + 0.7f);
        var lamps = Shared(kind.Name + " lamps", () => LampMesh(kind));
        MeshRenderer.CreatePart(car, "Lamps", lamps, materials.Lamps, Vector3.Zero);
        var hazards = scene.CreateObject("Hazards", car);
        var blink = Shared(kind.Name + " hazards", () => HazardMesh(kind));
        MeshRenderer.CreatePart(hazards, "Blink", blink, materials.Hazard, Vector3.Zero);
        if (night)
        {
            var beam = Shared(kind.Name + " beam", () => PoolMesh(size.X * 0.9f, 4.6f, 10f, size.Z * 0.5f + 0.3f));
            MeshRenderer.CreatePart(car, "Head beam", beam, materials.Beam, Vector3.Zero);
            var glow = Shared(kind.Name + " tail glow", () => PoolMesh(size.X * 0.9f, size.X + 0.6f, -1.6f, -size.Z * 0.5f - 0.1f));
            MeshRenderer.CreatePart(car, "Tail glow", glow, materials.TailGlow, Vector3.Zero);
        }
        return (car, hazards, new Vector2(size.Z * 0.5f, size.X * 0.5f), kindIndex);
    }

    // A car's meshes never change: each is made once per process and shared by every scene that drives cars.
    private static Mesh Shared(string key, Func<Mesh> make) => Mesh.Shared("traffic " + key, make);

    /// <summary>A solid box of car kind <paramref name="kind"/>, script-moved: the truck strikes it like any
    /// obstacle, and the hit goes to the car that holds it.</summary>
    public static (SceneObject Body, TrafficCar Car) Box(Scene scene, SceneObject parent, TrafficSystem traffic, int kind)
    {
        var k = Kinds[kind];
        var box = scene.CreateObject("Traffic box " + k.Name, parent);
        box.Add(new PhysicsBody { Mass = k.Name == "bus" ? 11000f : 1300f, IsScriptMoved = true });
        // Only the truck's own hits count: no trigger (zone, block, boundary) has anything to do with a town car.
        box.Add(new BoxVolume { Size = k.Size, Center = new Vector3(0f, k.Size.Y * 0.5f + 0.05f, 0f), SeenByTriggers = false });
        var car = box.Add(new TrafficCar { Traffic = traffic, Index = -1 });
        // A hit on a car costs the truck what an obstacle costs it.
        box.Add(new DamageColliderOFCar());
        return (box, car);
    }

    /// <summary>How far off a car is still drawn (times the quality's draw distance), and its lamps' pools.</summary>
    public const float DrawDistance = 260f;
    public const float PoolDrawDistance = 120f;

    /// <summary>The materials every car shares.</summary>
    public sealed class Materials
    {
        // Instanced: each kind and paint of car is one draw, however many of them are in view.
        public readonly Material Paint = new(Color.White, "traffic paint") { Specular = 0.35f, DrawDistance = DrawDistance, Instanced = true };
        public readonly Material Lamps = new(Color.White, "traffic lamps") { Unlit = true, DrawDistance = DrawDistance, Instanced = true };
        public readonly Material Hazard = new(Color.Hex(0xffa502), "traffic hazards") { Unlit = true, DrawDistance = DrawDistance, Instanced = true };
        public readonly Material Beam = new(Color.Hex(0xfff1c4, 0.16f), "traffic head beams") { Unlit = true, Transparent = true, DrawDistance = PoolDrawDistance, Instanced = true };
        public readonly Material TailGlow = new(Color.Hex(0xff2a1a, 0.22f), "traffic tail glow") { Unlit = true, Transparent = true, DrawDistance = PoolDrawDistance, Instanced = true };
    }

    /// <summary>A flat four-sided pool on the road, <paramref name="near"/> wide at <paramref name="from"/> (metres
    /// along the car from its middle) and <paramref name="far"/> wide <paramref name="length"/> further on (backwards
    /// when negative).</summary>
    private static Mesh PoolMesh(float near, float far, float length, float from)
    {
        var b = new MeshBuilder();
        const float y = 0.03f;
        var white = Color.White;
        var a = b.AddVertex(new Vector3(-near * 0.5f, y, from), Vector3.UnitY, white);
        var c = b.AddVertex(new Vector3(near * 0.5f, y, from), Vector3.UnitY, white);
        var d = b.AddVertex(new Vector3(far * 0.5f, y, from + length), Vector3.UnitY, white);
        var e = b.AddVertex(new Vector3(-far * 0.5f, y, from + length), Vector3.UnitY, white);
        b.AddTriangle(a, c, d, Vector3.UnitY);
        b.AddTriangle(a, d, e, Vector3.UnitY);
        return b.Build("lamp pool");
    }

    private static Mesh BodyMesh(Kind kind, Color paint)
    {
        var s = kind.Size;
        var b = new MeshBuilder();
        var q = Quaternion.Identity;
        var wheel = kind.Name == "bus" ? 0.5f : 0.33f;
        var lower = kind.Name is "van" or "bus" ? s.Y - 0.35f : s.Y * 0.55f;
        b.AddBox(new Vector3(0f, wheel + lower * 0.5f - 0.1f, 0f), new Vector3(s.X, lower, s.Z), q, paint);
        switch (kind.Name)
        {
            case "bus":
                // A band of windows down both sides and across the front, the roof over it.
                b.AddBox(new Vector3(0f, s.Y - 0.75f, 0.2f), new Vector3(s.X + 0.02f, 0.9f, s.Z - 1.2f), q, Glass);
                b.AddBox(new Vector3(0f, s.Y - 0.75f, s.Z * 0.5f - 0.3f), new Vector3(s.X - 0.2f, 1.1f, 0.62f), q, Glass);
                break;
            case "van":
                b.AddBox(new Vector3(0f, s.Y - 0.55f, s.Z * 0.5f - 0.55f), new Vector3(s.X - 0.1f, 0.6f, 0.5f), q, Glass);
                b.AddBox(new Vector3(0f, s.Y - 0.15f, 0f), new Vector3(s.X, 0.3f, s.Z), q, paint);
                break;
            default:
                var cabin = s.Y - (wheel + lower - 0.1f);
                var length = kind.Name == "taxi" ? s.Z * 0.5f : s.Z * 0.55f;
                var at = kind.Name == "taxi" ? -0.2f : -0.45f;
                b.AddBox(new Vector3(0f, s.Y - cabin * 0.5f, at), new Vector3(s.X - 0.15f, cabin, length), q, Glass);
                b.AddBox(new Vector3(0f, s.Y - 0.04f, at), new Vector3(s.X - 0.2f, 0.08f, length - 0.2f), q, paint);
                if (kind.Name == "taxi")
                    b.AddBox(new Vector3(0f, s.Y + 0.12f, at), new Vector3(0.7f, 0.22f, 0.3f), q, Color.Hex(0x2d3436));
                break;
        }
        var axle = s.Z * 0.5f - (kind.Name == "bus" ? 1.8f : 0.8f);
        foreach (var z in new[] { axle, -axle })
            foreach (var x in new[] { -1f, 1f })
                b.AddBox(new Vector3(x * (s.X * 0.5f - 0.12f), wheel, z), new Vector3(0.28f, wheel * 2f, wheel * 2f), q, Tyre);
        return b.Build(kind.Name);
    }

    private static Mesh LampMesh(Kind kind)
    {
        var s = kind.Size;
        var b = new MeshBuilder();
        var y = kind.Name == "bus" ? 0.9f : 0.7f;
        foreach (var x in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(x * (s.X * 0.5f - 0.3f), y, s.Z * 0.5f + 0.01f), new Vector3(0.35f, 0.16f, 0.04f), Quaternion.Identity, Color.Hex(0xfff6d5));
            b.AddBox(new Vector3(x * (s.X * 0.5f - 0.25f), y, -s.Z * 0.5f - 0.01f), new Vector3(0.3f, 0.16f, 0.04f), Quaternion.Identity, Color.Hex(0xd6191f));
        }
        return b.Build(kind.Name + " lamps");
    }

    private static Mesh HazardMesh(Kind kind)
    {
        var s = kind.Size;
        var b = new MeshBuilder();
        var y = kind.Name == "bus" ? 0.9f : 0.7f;
        foreach (var z in new[] { 1f, -1f })
            foreach (var x in new[] { -1f, 1f })
                b.AddBox(new Vector3(x * (s.X * 0.5f + 0.01f), y + 0.05f, z * (s.Z * 0.5f - 0.15f)), new Vector3(0.06f, 0.14f, 0.25f), Quaternion.Identity, Color.White);
        return b.Build(kind.Name + " hazards");
    }

    // ---- lights -----------------------------------------------------------------------------------------------------

    /// <summary>A light head facing one arriving lane: its three lit lamps and its mark on the maps.</summary>
    public sealed record Head(int Lane, SceneObject Red, SceneObject Amber, SceneObject Green, MapMarker Mark);

    /// <summary>A pole and head at the kerb beside each lane arriving at a lit crossing, facing the drivers.</summary>
    public static List<Head> Heads(Scene scene, SceneObject parent, StreetGraph graph, TrafficLights lights, TrafficSystem traffic)
    {
        var heads = new List<Head>();
        var pole = new Material(Color.Hex(0x2f3640), "light pole") { Specular = 0.3f };
        var dark = new Material(Color.Hex(0x1e272e), "lamp glass");
        var red = new Material(Color.Hex(0xff3b30), "red lamp") { Unlit = true };
        var amber = new Material(Color.Hex(0xffb000), "amber lamp") { Unlit = true };
        var green = new Material(Color.Hex(0x2ee66b), "green lamp") { Unlit = true };
        foreach (var crossing in lights.Crossings)
            for (var lane = 0; lane < graph.Lanes.Count; lane++)
            {
                var l = graph.Lanes[lane];
                if (l.To != crossing) continue;
                var road = graph.Roads[l.Road];
                var stop = l.PointAt(traffic.StopAlong(lane));
                var right = StreetGraph.RightOf(l.Direction);
                var foot = stop + right * (road.Width * 0.5f - l.Offset + 0.6f);
                var yaw = MathF.Atan2(-l.Direction.X, -l.Direction.Y) * Euler.DegreesPerRadian;
                var head = scene.CreateObject("Traffic light", parent);
                head.Position = new Vector3(foot.X, 0f, foot.Y);
                head.Rotation = Euler.FromDegrees(0f, yaw, 0f);
                MeshRenderer.CreatePart(head, "Pole", Mesh.Cylinder(0.08f, 3.4f, 8), pole, new Vector3(0f, 1.7f, 0f));
                MeshRenderer.CreatePart(head, "Housing", Mesh.Box(0.4f, 1.15f, 0.3f), pole, new Vector3(0f, 3.55f, 0f));
                SceneObject Lamp(string name, float y, Material lit)
                {
                    MeshRenderer.CreatePart(head, name + " glass", Mesh.Box(0.26f, 0.26f, 0.04f), dark, new Vector3(0f, y, 0.16f));
                    var on = scene.CreateObject(name, head);
                    MeshRenderer.CreatePart(on, "Lit", Mesh.Box(0.26f, 0.26f, 0.05f), lit, new Vector3(0f, y, 0.17f));
                    return on;
                }
                var r = Lamp("Red", 3.9f, red);
                var a = Lamp("Amber", 3.55f, amber);
                var g = Lamp("Green", 3.2f, green);
                // The map shows each head's colour a little way up its lane from the crossing.
                var markAt = graph.Crossings[crossing] - l.Direction * 14f + right * 2f;
                var markObject = scene.CreateObject("Light mark", parent);
                markObject.Position = new Vector3(markAt.X, 0f, markAt.Y);
                var mark = markObject.Add(new MapMarker { Color = 0x2ee66b });
                heads.Add(new Head(lane, r, a, g, mark));
            }
        return heads;
    }
}
