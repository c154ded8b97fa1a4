using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Animation;
using Curbside.Engine.Audio;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Driving;

/// <summary>
/// The pickup truck, built in code: body and volumes, four physics wheels with their models, the bed and its hinged
/// cover, lights, the in-cab wheel, its sounds and the four cameras mounted on it. Tagged "Player".
/// </summary>
public static class TruckPrefab
{
    public const string Name = "Truck";
    public const string BedCoverTag = "ControllerDigi";

    /// <summary>Names of the parts scenes fit more to: the body box, the cab box and the horn's sound.</summary>
    public const string ChassisName = "Chassis";
    public const string CabVolumeName = "CabVolume";
    public const string HornName = "Horn";

    private static readonly string[] WheelNames = ["FrontLeft", "FrontRight", "RearLeft", "RearRight"];

    public static Prefab Create(TruckTuning? tuning = null, Color? paint = null)
    {
        var t = tuning ?? TruckTuning.City;
        var colour = paint ?? Color.Hex(0xc0392b);
        return new Prefab(Name, root => Build(root, t, colour));
    }

    private static void Build(SceneObject root, TruckTuning t, Color paint)
    {
        var scene = root.Scene;
        root.Tag = "Player";

        var bodyPaint = new Material(paint, "truck paint") { Specular = 0.35f };
        var trim = new Material(Color.Hex(0x23262b), "truck trim");
        var glass = new Material(Color.Hex(0x9fc3dc, 0.28f), "truck glass") { Specular = 0.6f, Transparent = true };
        var chrome = new Material(Color.Hex(0xc9ccd1), "truck chrome") { Specular = 0.7f };
        var tyre = new Material(Color.Hex(0x1b1b1d), "tyre") { Specular = 0.05f };
        var rim = new Material(Color.Hex(0xb8bcc2), "rim");
        var backLightMaterial = new Material(Color.Hex(0x7a0c0c), "back lights") { Emission = Color.Hex(0xff2a1a) };
        backLightMaterial.SetNumber("_Intensity", CarInput.BrakeMaterialOff);
        var guideMaterial = new Material(Color.Hex(0x2ecc71), "guide arrow") { Emission = Color.Hex(0x1e8a4c) };
        var headLamp = new Material(Color.Hex(0xf2f0e0), "head lamps") { Emission = Color.Hex(0xfff4d0) };

        // ---- body -----------------------------------------------------------------------------------------------
        root.Add(new PhysicsBody
        {
            Mass = t.Mass,
            LinearDrag = t.LinearDrag,
            AngularDrag = t.AngularDrag,
            Friction = 0.4f,
        });
        var lower = scene.CreateObject(ChassisName, root);
        lower.Add(new BoxVolume { Size = new Vector3(1.95f, 0.62f, 5.3f), Center = new Vector3(0f, 0.83f, 0f) });
        var cabVolume = scene.CreateObject(CabVolumeName, root);
        cabVolume.Add(new BoxVolume { Size = new Vector3(1.85f, 0.72f, 2.1f), Center = new Vector3(0f, 1.5f, 0.55f) });

        var centre = scene.CreateObject("CentreOfMass", root);
        centre.LocalPosition = t.CentreOfMass;

        var look = scene.CreateObject("Body", root);
        MeshRenderer.CreatePart(look, "Frame", Mesh.Box(1.9f, 0.5f, 5.2f), bodyPaint, new Vector3(0f, 0.85f, 0f));
        MeshRenderer.CreatePart(look, "Hood", Mesh.Box(1.86f, 0.22f, 1.55f), bodyPaint, new Vector3(0f, 1.2f, 1.82f));
        MeshRenderer.CreatePart(look, "Cab", Mesh.Box(1.84f, 0.7f, 1.9f), bodyPaint, new Vector3(0f, 1.45f, 0.45f));
        MeshRenderer.CreatePart(look, "Roof", Mesh.Box(1.7f, 0.08f, 1.6f), bodyPaint, new Vector3(0f, 1.83f, 0.4f));
        MeshRenderer.CreatePart(look, "Windscreen", Mesh.Box(1.7f, 0.5f, 0.06f), glass, new Vector3(0f, 1.56f, 1.41f), new Vector3(-25f, 0f, 0f));
        MeshRenderer.CreatePart(look, "RearWindow", Mesh.Box(1.6f, 0.4f, 0.05f), glass, new Vector3(0f, 1.58f, -0.52f));
        MeshRenderer.CreatePart(look, "SideWindowL", Mesh.Box(0.05f, 0.42f, 1.3f), glass, new Vector3(-0.93f, 1.58f, 0.48f));
        MeshRenderer.CreatePart(look, "SideWindowR", Mesh.Box(0.05f, 0.42f, 1.3f), glass, new Vector3(0.93f, 1.58f, 0.48f));
        MeshRenderer.CreatePart(look, "Grille", Mesh.Box(1.5f, 0.32f, 0.06f), chrome, new Vector3(0f, 1.0f, 2.61f));
        MeshRenderer.CreatePart(look, "BumperFront", Mesh.Box(1.96f, 0.18f, 0.16f), trim, new Vector3(0f, 0.72f, 2.66f));
        MeshRenderer.CreatePart(look, "BumperRear", Mesh.Box(1.96f, 0.18f, 0.16f), trim, new Vector3(0f, 0.72f, -2.66f));
        // The bed: floor and three walls behind the cab.
        MeshRenderer.CreatePart(look, "BedFloor", Mesh.Box(1.8f, 0.06f, 2.05f), trim, new Vector3(0f, 1.12f, -1.55f));
        MeshRenderer.CreatePart(look, "BedWallL", Mesh.Box(0.08f, 0.5f, 2.1f), bodyPaint, new Vector3(-0.93f, 1.35f, -1.55f));
        MeshRenderer.CreatePart(look, "BedWallR", Mesh.Box(0.08f, 0.5f, 2.1f), bodyPaint, new Vector3(0.93f, 1.35f, -1.55f));
        MeshRenderer.CreatePart(look, "Tailgate", Mesh.Box(1.86f, 0.5f, 0.08f), bodyPaint, new Vector3(0f, 1.35f, -2.6f));
        foreach (var (name, x, z) in new[] { ("ArchFL", -0.9f, t.FrontAxleZ), ("ArchFR", 0.9f, t.FrontAxleZ), ("ArchRL", -0.9f, t.RearAxleZ), ("ArchRR", 0.9f, t.RearAxleZ) })
            MeshRenderer.CreatePart(look, name, Mesh.Box(0.14f, 0.14f, 1.05f), trim, new Vector3(x, 1.02f, z));

        // The bed cover swings open about its front edge.
        var cover = scene.CreateObject("BedCover", root, BedCoverTag);
        cover.LocalPosition = new Vector3(0f, 1.62f, -0.55f);
        var hinge = scene.CreateObject("Hinge", cover);
        MeshRenderer.CreatePart(hinge, "Lid", Mesh.Box(1.84f, 0.05f, 2.05f), trim, new Vector3(0f, 0f, -1.02f));
        var coverStates = cover.Add(new AnimationStates());
        coverStates.AddState("Close", new KeyframeClip("Close").RotationKey(hinge, 0f, Vector3.Zero))
            .AddState("Open", new KeyframeClip("Open").RotationKey(hinge, 0f, new Vector3(-70f, 0f, 0f)))
            .AddTransition(null, "Open", "Open", true, 0.8f)
            .AddTransition(null, "Close", "Close", true, 0.8f);

        // ---- wheels ---------------------------------------------------------------------------------------------
        var colliders = new PhysicsWheel[4];
        var models = new SceneObject[4];
        for (var i = 0; i < 4; i++)
        {
            var front = i < 2;
            var x = i % 2 == 0 ? -t.HalfTrack : t.HalfTrack;
            var mount = scene.CreateObject("Wheel" + WheelNames[i], root);
            mount.LocalPosition = new Vector3(x, t.MountHeight, front ? t.FrontAxleZ : t.RearAxleZ);
            colliders[i] = mount.Add(new PhysicsWheel
            {
                Radius = t.WheelRadius,
                WheelMass = t.WheelMass,
                SuspensionTravel = t.SuspensionTravel,
                Spring = t.Spring,
                Damper = t.Damper,
                TargetPosition = t.TargetPosition,
                RollInfluence = t.RollInfluence,
                ForwardFriction = t.ForwardFriction,
                SidewaysFriction = t.SidewaysFriction,
                RollingResistance = t.RollingResistance,
            });

            var model = scene.CreateObject("WheelModel" + WheelNames[i], root);
            model.LocalPosition = mount.LocalPosition - new Vector3(0f, t.MountHeight - t.WheelRadius, 0f);
            var axle = scene.CreateObject("Tyre", model);
            axle.LocalRotation = Euler.FromDegrees(0f, 0f, 90f);
            axle.Add(new MeshRenderer { Mesh = Mesh.Cylinder(t.WheelRadius, 0.3f, 20), Material = tyre });
            var hub = scene.CreateObject("Rim", axle);
            hub.Add(new MeshRenderer { Mesh = Mesh.Cylinder(t.WheelRadius * 0.55f, 0.32f, 12), Material = rim });
            // A spoke makes the spin visible.
            var spoke = scene.CreateObject("Spoke", axle);
            spoke.Add(new MeshRenderer { Mesh = Mesh.Box(t.WheelRadius * 1.1f, 0.34f, 0.08f), Material = trim });
            models[i] = model;
        }
        root.Add(new AntiRollBar { Left = colliders[0], Right = colliders[1], Stiffness = t.FrontAntiRoll });
        root.Add(new AntiRollBar { Left = colliders[2], Right = colliders[3], Stiffness = t.RearAntiRoll });

        // ---- lights ---------------------------------------------------------------------------------------------
        var backLights = new LightSource[2];
        for (var i = 0; i < 2; i++)
        {
            var x = i == 0 ? -0.78f : 0.78f;
            var lamp = scene.CreateObject(i == 0 ? "BackLightL" : "BackLightR", root);
            lamp.LocalPosition = new Vector3(x, 1.2f, -2.66f);
            lamp.Add(new MeshRenderer { Mesh = Mesh.Box(0.28f, 0.2f, 0.05f), Material = backLightMaterial });
            backLights[i] = lamp.Add(new LightSource { Kind = LightKind.Point, Color = Color.Hex(0xff2a1a), Range = 4f, Intensity = 0f });
        }

        var night = scene.CreateObject("NightLights", root);
        for (var i = 0; i < 2; i++)
        {
            var x = i == 0 ? -0.7f : 0.7f;
            var lamp = scene.CreateObject(i == 0 ? "HeadLightL" : "HeadLightR", night);
            lamp.LocalPosition = new Vector3(x, 1.02f, 2.64f);
            lamp.LocalRotation = Euler.FromDegrees(8f, 0f, 0f);
            lamp.Add(new MeshRenderer { Mesh = Mesh.Box(0.3f, 0.16f, 0.04f), Material = headLamp });
            lamp.Add(new LightSource { Kind = LightKind.Spot, Color = Color.Hex(0xfff4d0), Range = 45f, SpotAngle = 55f, Intensity = 1.6f });
        }

        // The guide arrow floats over the cab; the driving input hides it until the player asks for it.
        var guide = scene.CreateObject("GuideArrow", root, "Helper");
        guide.LocalPosition = new Vector3(0f, 3.1f, 0.4f);
        guide.Add(new GuideArrow());
        var arrowBody = scene.CreateObject("Shaft", guide);
        arrowBody.LocalPosition = new Vector3(0f, 0f, -0.35f);
        arrowBody.Add(new MeshRenderer { Mesh = Mesh.Box(0.22f, 0.12f, 0.9f), Material = guideMaterial });
        var arrowHead = scene.CreateObject("Head", guide);
        arrowHead.LocalPosition = new Vector3(0f, 0f, 0.3f);
        arrowHead.LocalRotation = Euler.FromDegrees(0f, 45f, 0f);
        arrowHead.Add(new MeshRenderer { Mesh = Mesh.Box(0.5f, 0.12f, 0.5f), Material = guideMaterial });

        // ---- in-cab wheel ---------------------------------------------------------------------------------------
        var cabWheel = scene.CreateObject("SteeringWheel", root);
        cabWheel.LocalPosition = new Vector3(-0.42f, 1.36f, 1.02f);
        var cabWheelTilt = scene.CreateObject("Rim", cabWheel);
        cabWheelTilt.LocalRotation = Euler.FromDegrees(62f, 0f, 0f);
        cabWheelTilt.Add(new MeshRenderer { Mesh = Mesh.Cylinder(0.19f, 0.03f, 18), Material = trim });
        var cabSpoke = scene.CreateObject("Spoke", cabWheelTilt);
        cabSpoke.Add(new MeshRenderer { Mesh = Mesh.Box(0.34f, 0.05f, 0.04f), Material = chrome });

        // ---- sounds ---------------------------------------------------------------------------------------------
        // The engine plays on the body's own first source, which the car audio adds; the rest sit on children.
        var alarm = scene.CreateObject("ReverseAlarm", root).Add(new SoundSource
        {
            Clip = SoundClip.Concat("reverse alarm", SoundClip.Tone(1150f, 0.45f, 0.35f, Waveform.Square), SoundClip.Silence(0.45f)),
            Loop = true,
        });
        var crash = scene.CreateObject("CrashSound", root).Add(new SoundSource { Clip = SoundClip.Noise(0.7f, 0.8f, 5f, 7, "crash") });
        scene.CreateObject(HornName, root).Add(new SoundSource { Clip = SoundClip.Chord([392f, 494f], 0.6f, 0.45f, Waveform.Square, "horn") });

        // ---- cameras --------------------------------------------------------------------------------------------
        var dashboard = scene.CreateObject("DashboardCamera", root, "Camera1");
        dashboard.LocalPosition = new Vector3(-0.42f, 1.7f, 0.55f);
        dashboard.LocalRotation = Euler.FromDegrees(4f, 0f, 0f);
        dashboard.Add(new CameraView { FieldOfView = 70f, NearClip = 0.05f, Enabled = false });

        var top = scene.CreateObject("TopCamera", root, "Camera2");
        top.LocalPosition = new Vector3(0f, 16f, -7f);
        top.LocalRotation = Euler.FromDegrees(62f, 0f, 0f);
        top.Add(new CameraView { FieldOfView = 55f, Enabled = false });

        var frontView = scene.CreateObject("FrontCamera", root, "Camera3");
        frontView.LocalPosition = new Vector3(0f, 2.1f, 7.5f);
        frontView.LocalRotation = Euler.FromDegrees(9f, 180f, 0f);
        frontView.Add(new CameraView { FieldOfView = 55f, Enabled = false });

        var orbit = scene.CreateObject("OrbitCamera", root, "Camera4");
        orbit.LocalPosition = new Vector3(0f, 3.5f, -8f);
        orbit.LocalRotation = Euler.FromDegrees(20f, 0f, 0f);
        orbit.Add(new CameraView { FieldOfView = 60f, Enabled = false });
        // The orbit is sized for the truck, and a mouse moves far more pixels than a finger.
        orbit.Add(new CameraMove { distance = 8f, minDistance = 4.5f, maxDistance = 14f, xSpeed = 20f, ySpeed = 10f, pinchSpeed = 0.5f });

        // ---- behaviour ------------------------------------------------------------------------------------------
        var states = root.Add(new AnimationStates());
        states.AddState("Drive").AddState("Null");
        var audio = root.Add(new CarAudio
        {
            EngineSound = SoundClip.EngineLoop(26f, 1f, 0.45f),
            reverseAlarm = alarm,
            crashSound = crash,
        });
        root.Add(new CarController
        {
            m_CarDriveType = t.DriveType,
            Wheel_Colliders = colliders,
            Wheel_Transforms = models,
            CentreOfMass = centre,
            MaxSteerInput = t.MaxSteerInput,
            MinimumSteerAngle = t.MinimumSteerAngle,
            m_SteerHelper = t.SteerHelper,
            EngineTorque = t.EngineTorque,
            ReverseTorque = t.ReverseTorque,
            m_Downforce = t.Downforce,
            m_SpeedType = t.SpeedUnit,
            m_Topspeed = t.TopSpeed,
            GearShiftDelay = t.GearShiftDelay,
            m_RevRangeBoundary = t.RevRangeBoundary,
            m_SlipLimit = t.SlipLimit,
            m_BrakeTorque = t.BrakeTorque,
            gearRatio = [.. t.GearRatios],
            anim = states,
            audioCar = audio,
            backLights = backLights,
            carBackLightMaterial = backLightMaterial,
            SteeringWheelTransform = cabWheel,
            nightLights = night,
            helper = guide,
        });
        root.Add(new setZaxisRotaion());
    }
}
