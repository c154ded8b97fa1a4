using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Driving;

/// <summary>How an arcade car looks and drives: a cab or a taller van, its paint and its figures.</summary>
public sealed record ArcadeCarModel(string Name, Color Paint, bool Van)
{
    public float TopSpeed { get; init; } = 18f;
    public float Acceleration { get; init; } = 6f;
    public float TurnRate { get; init; } = 75f;
    public float Mass { get; init; } = 1100f;
}

/// <summary>
/// A car for <see cref="ArcadeCar"/>, built in code: a rotation-locked body on two rounded skids that ride over kerbs,
/// a box body above them, wheels to see, a cab's roof sign or a van's tall box, and a soft engine hum. Tagged
/// "Player", like the truck, so the chase camera finds whichever of them is out.
/// </summary>
public static class ArcadeCarPrefab
{
    public static Prefab Create(ArcadeCarModel model) => new(model.Name, root => Build(root, model));

    private static void Build(SceneObject root, ArcadeCarModel model)
    {
        var scene = root.Scene;
        root.Tag = "Player";
        var paint = new Material(model.Paint, model.Name + " paint") { Specular = 0.4f };
        var trim = new Material(Color.Hex(0x23262b), "car trim");
        var glass = new Material(Color.Hex(0x9fc3dc, 0.35f), "car glass") { Specular = 0.6f, Transparent = true };
        var tyre = new Material(Color.Hex(0x1b1b1d), "car tyre");
        var lamp = new Material(Color.Hex(0xf2f0e0), "car lamps") { Emission = Color.Hex(0xfff4d0) };
        var rear = new Material(Color.Hex(0x7a0c0c), "car rear lamps") { Emission = Color.Hex(0x9a1a10) };

        root.Add(new PhysicsBody { Mass = model.Mass, LockRotation = true, Friction = 0f, LinearDrag = 0f });
        // Two spheres carry it: round fronts climb a kerb where a box would catch on it.
        foreach (var z in new[] { 1.1f, -1.1f })
        {
            var skid = scene.CreateObject("Skid", root);
            skid.LocalPosition = new Vector3(0f, 0.35f, z);
            skid.Add(new SphereVolume { Radius = 0.35f });
        }
        var height = model.Van ? 1.5f : 0.75f;
        var shell = scene.CreateObject("Shell", root);
        shell.Add(new BoxVolume { Size = new Vector3(1.8f, height, 4.1f), Center = new Vector3(0f, 0.55f + height * 0.5f, 0f) });

        var look = scene.CreateObject("Body", root);
        MeshRenderer.CreatePart(look, "Lower", Mesh.Box(1.8f, 0.6f, 4.1f), paint, new Vector3(0f, 0.75f, 0f));
        if (model.Van)
        {
            MeshRenderer.CreatePart(look, "Box", Mesh.Box(1.8f, 1.2f, 3.0f), paint, new Vector3(0f, 1.65f, -0.5f));
            MeshRenderer.CreatePart(look, "Windscreen", Mesh.Box(1.6f, 0.55f, 0.06f), glass, new Vector3(0f, 1.6f, 1.05f), new Vector3(-15f, 0f, 0f));
            MeshRenderer.CreatePart(look, "Stripe", Mesh.Box(1.82f, 0.18f, 3.02f), new Material(Color.Hex(0x1e6fd9), "van stripe"), new Vector3(0f, 1.45f, -0.5f));
        }
        else
        {
            MeshRenderer.CreatePart(look, "Cabin", Mesh.Box(1.6f, 0.55f, 2.1f), paint, new Vector3(0f, 1.32f, -0.2f));
            MeshRenderer.CreatePart(look, "Windows", Mesh.Box(1.62f, 0.36f, 1.9f), glass, new Vector3(0f, 1.36f, -0.2f));
            MeshRenderer.CreatePart(look, "Sign", Mesh.Box(0.7f, 0.2f, 0.3f), new Material(Color.Hex(0xfff3b0), "roof sign") { Emission = Color.Hex(0x8a7a30) }, new Vector3(0f, 1.7f, -0.2f));
            MeshRenderer.CreatePart(look, "Chequer", Mesh.Box(1.82f, 0.12f, 4.0f), trim, new Vector3(0f, 0.9f, 0f));
        }
        MeshRenderer.CreatePart(look, "BumperF", Mesh.Box(1.84f, 0.18f, 0.14f), trim, new Vector3(0f, 0.5f, 2.08f));
        MeshRenderer.CreatePart(look, "BumperR", Mesh.Box(1.84f, 0.18f, 0.14f), trim, new Vector3(0f, 0.5f, -2.08f));
        MeshRenderer.CreatePart(look, "LampL", Mesh.Box(0.35f, 0.14f, 0.05f), lamp, new Vector3(-0.6f, 0.82f, 2.06f));
        MeshRenderer.CreatePart(look, "LampR", Mesh.Box(0.35f, 0.14f, 0.05f), lamp, new Vector3(0.6f, 0.82f, 2.06f));
        MeshRenderer.CreatePart(look, "RearL", Mesh.Box(0.35f, 0.14f, 0.05f), rear, new Vector3(-0.6f, 0.82f, -2.06f));
        MeshRenderer.CreatePart(look, "RearR", Mesh.Box(0.35f, 0.14f, 0.05f), rear, new Vector3(0.6f, 0.82f, -2.06f));
        foreach (var (x, z) in new[] { (-0.85f, 1.3f), (0.85f, 1.3f), (-0.85f, -1.3f), (0.85f, -1.3f) })
        {
            var wheel = scene.CreateObject("Wheel", look);
            wheel.LocalPosition = new Vector3(x, 0.34f, z);
            wheel.LocalRotation = Euler.FromDegrees(0f, 0f, 90f);
            wheel.Add(new MeshRenderer { Mesh = Mesh.Cylinder(0.34f, 0.24f, 14), Material = tyre });
        }

        var hum = scene.CreateObject("Engine", root);
        hum.Add(new SoundSource { Clip = SoundClip.EngineLoop(32f, 1f, 0.25f), Loop = true, PlayOnStart = true, Volume = 0.35f });

        root.Add(new ArcadeCar { TopSpeed = model.TopSpeed, Acceleration = model.Acceleration, TurnRate = model.TurnRate });
    }
}
