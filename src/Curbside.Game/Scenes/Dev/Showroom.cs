using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Rendering;
using Curbside.Game.Pedestrians;
using Curbside.Game.Traffic;

namespace Curbside.Game.Scenes.Dev;

/// <summary>
/// The town's cars and people in rows on a plain ground under the sun, seen from a fixed camera: their looks at a
/// glance, and a check of the window's instanced drawing. <see cref="PlainName"/> is the same scene with every
/// material drawn one renderer at a time, so the two pictures can be laid side by side.
/// </summary>
public static class Showroom
{
    public const string Name = "Showroom";
    public const string PlainName = "ShowroomPlain";

    public static void Build(Scene scene) => Build(scene, instanced: true);

    public static void BuildPlain(Scene scene) => Build(scene, instanced: false);

    private static void Build(Scene scene, bool instanced)
    {
        scene.CreateObject("Sky").Add(new Atmosphere());
        var sun = scene.CreateObject("Sun");
        sun.RotationDegrees = new Vector3(50f, 35f, 0f);
        sun.Add(new LightSource { Kind = LightKind.Directional, Color = Color.Hex(0xfff1dc), Intensity = 1.1f });
        var ground = scene.CreateObject("Ground");
        ground.Add(new MeshRenderer { Mesh = Mesh.Box(80f, 0.1f, 80f), Material = new Material(Color.Hex(0x3d4147), "ground") });

        var root = scene.CreateObject("Show");
        var rng = new Rng(7);
        var materials = new TrafficLooks.Materials();
        // Three rows of cars across the view, each turned a little more than the last.
        for (var i = 0; i < 15; i++)
        {
            var (car, hazards, _, _) = TrafficLooks.Car(scene, root, rng, materials);
            car.Position = new Vector3(-21f + i % 5 * 10.5f, 0f, 8f + i / 5 * 14f);
            car.RotationDegrees = new Vector3(0f, i * 27f, 0f);
            hazards.SetOn(i % 2 == 0);
        }
        var people = new PedestrianLooks.Cache();
        for (var i = 0; i < 12; i++)
        {
            var figure = PedestrianLooks.Figure(scene, root, rng, people);
            figure.Root.Position = new Vector3(-11f + i * 2f, 0f, 2f);
            figure.Root.RotationDegrees = new Vector3(0f, i * 40f, 0f);
            figure.LegL.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
            figure.ArmR.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.4f);
        }
        if (!instanced)
            foreach (var r in scene.FindAllByType<MeshRenderer>())
                if (r.Material is { Instanced: true } m)
                {
                    r.Material = m.Clone();
                    r.Material.Instanced = false;
                }

        var cam = scene.CreateObject("MainCamera", tag: "MainCamera");
        cam.Add(new CameraView { FieldOfView = 55f, FarClip = 300f });
        cam.Position = new Vector3(0f, 9f, -12f);
        cam.RotationDegrees = new Vector3(25f, 0f, 0f);
    }
}
