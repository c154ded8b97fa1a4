/*
 * Builds a drivable vehicle as a tree of scene objects from a TruckTuning record (numbers) and a
 * VehicleBody (shapes). Create wraps BuildInto as a prefab callback; BuildInto adds the physics
 * body and collision boxes to the root, calls BuildLook for the visible shell and wheel models,
 * then adds wheels, lamps, sounds and cameras. The CarController comes near the end because it is
 * handed objects, materials and components that the earlier steps made. Wheel arrays share one
 * index order throughout: front left, front right, rear left, rear right. BuildLook can also run
 * alone, since it adds only renderers and child objects.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Animation;
using Curbside.Engine.Audio;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Game.Streets;

namespace Curbside.Game.Driving;

/// <summary>
/// The pickup truck, built in code: body and volumes, four physics wheels with their models, the bed and its hinged
/// cover, lights, the in-cab wheel, its sounds and the four cameras mounted on it. Tagged "Player".
/// </summary>
public static class TruckPrefab
{
    public const string Name = "Truck";
    /// <summary>
    /// The bed cover object is created with this tag, so a lookup by tag has to use this exact
    /// text.
    /// </summary>
    public const string BedCoverTag = "ControllerDigi";

    /// <summary>Names of the parts scenes fit more to: the body box, the cab box and the horn's sound.</summary>
    public const string ChassisName = "Chassis";
    public const string CabVolumeName = "CabVolume";
    public const string HornName = "Horn";

    /// <summary>
    /// The order matters as well as the names: the loops below take an index under 2 as front and
    /// an even index as left, the anti-roll bars pair 0 with 1 and 2 with 3, and TruckEffects
    /// raises dust only from index 2 up.
    /// </summary>
    private static readonly string[] WheelNames = ["FrontLeft", "FrontRight", "RearLeft", "RearRight"];

    /// <summary>
    /// Each argument left null falls back to a default: the city tuning, a red paint and the pickup
    /// body. Nothing is built here; the work is in the callback handed to the prefab.
    /// </summary>
    public static Prefab Create(TruckTuning? tuning = null, Color? paint = null, VehicleBody? body = null, string name = Name)
    {
        var t = tuning ?? TruckTuning.City;
        var colour = paint ?? Color.Hex(0xc0392b);
        // Tuning and paint are settled before this line and captured, while the body's default is
        // looked up inside the callback.
        return new Prefab(name, root => BuildInto(root, t, colour, body ?? VehicleBody.Pickup));
    }

    /// <summary>What <see cref="BuildLook"/> made: the three painted renderers and the wheel models.</summary>
    public sealed record Look(MeshRenderer Paint, MeshRenderer Panels, MeshRenderer Roof, SceneObject[] Wheels, Material Trim, Material Chrome);

    /// <summary>
    /// The vehicle's looks only: the painted shell (on <paramref name="root"/> itself, then panels and roof), trim,
    /// glass, chrome, arches and the wheel models. The showroom shows this; the driving prefab adds the rest.
    /// </summary>
    public static Look BuildLook(SceneObject root, TruckTuning t, VehicleBody b, Material bodyPaint)
    {
        var scene = root.Scene;
        var trim = new Material(Color.Hex(0x23262b), "truck trim");
        var glass = new Material(Color.Hex(0x3c5468, 0.72f), "truck glass") { Specular = 0.8f, Transparent = true };
        var chrome = new Material(Color.Hex(0xc9ccd1), "truck chrome") { Specular = 0.7f };
        var tyre = new Material(Color.Hex(0x1b1b1d), "tyre") { Specular = 0.05f };
        var rim = new Material(Color.Hex(0xb8bcc2), "rim");

        // The main paint mesh goes on the root itself, so the root carries a renderer as well as
        // the driving components. The same bodyPaint object is given to the panels and roof below,
        // which keeps the three in one colour.
        var paint = root.Add(new MeshRenderer { Mesh = Boxes(b.Paint, "paint"), Material = bodyPaint });
        var look = scene.CreateObject("Body", root);
        var panels = scene.CreateObject("Panels", look).Add(new MeshRenderer { Mesh = Boxes(b.Panels, "panels"), Material = bodyPaint });
        var roof = scene.CreateObject("Roof", look).Add(new MeshRenderer { Mesh = Boxes(b.Roof, "roof"), Material = bodyPaint });
        scene.CreateObject("Trim", look).Add(new MeshRenderer { Mesh = Boxes(b.Trim, "trim"), Material = trim });
        scene.CreateObject("Glass", look).Add(new MeshRenderer { Mesh = Boxes(b.Glass, "glass"), Material = glass });
        scene.CreateObject("Chrome", look).Add(new MeshRenderer { Mesh = Boxes(b.Chrome, "chrome"), Material = chrome });
        // The arches follow the tuning's axle positions and wheel radius, but their sideways place
        // is fixed at 0.9, so a changed HalfTrack moves the wheels and not the arches. With the
        // default 0.4 radius an arch is 0.4 * 2.6 = 1.04 long, over a tyre 0.8 across.
        foreach (var (name, x, z) in new[] { ("ArchFL", -0.9f, t.FrontAxleZ), ("ArchFR", 0.9f, t.FrontAxleZ), ("ArchRL", -0.9f, t.RearAxleZ), ("ArchRR", 0.9f, t.RearAxleZ) })
            MeshRenderer.CreatePart(look, name, Mesh.Box(0.14f, 0.14f, t.WheelRadius * 2.6f), trim, new Vector3(x, b.ArchHeight, z));

        var wheels = new SceneObject[4];
        for (var i = 0; i < 4; i++)
        {
            var front = i < 2;
            // Even indices go left (-x), odd ones right. With the default tuning, index 0 lands at
            // x -0.83, z 1.65 and index 3 at x 0.83, z -1.55.
            var x = i % 2 == 0 ? -t.HalfTrack : t.HalfTrack;
            var model = scene.CreateObject("WheelModel" + WheelNames[i], root);
            // The centre is one radius above the vehicle's origin, so the tyre just touches the
            // ground when the truck rests.
            model.LocalPosition = new Vector3(x, t.WheelRadius, front ? t.FrontAxleZ : t.RearAxleZ);
            var axle = scene.CreateObject("Tyre", model);
            // The quarter turn about z lays the cylinder's y axis across the vehicle. It is put on
            // this child, so the wheel model above it, which the CarController receives, keeps an
            // unturned rotation of its own.
            axle.LocalRotation = Euler.FromDegrees(0f, 0f, 90f);
            axle.Add(new MeshRenderer { Mesh = Mesh.Cylinder(t.WheelRadius, 0.3f, 20), Material = tyre });
            var hub = scene.CreateObject("Rim", axle);
            // The rim is 0.32 wide against the tyre's 0.3, so it stands 0.01 proud on each side;
            // at equal widths the end faces would lie in one plane and flicker.
            hub.Add(new MeshRenderer { Mesh = Mesh.Cylinder(t.WheelRadius * 0.55f, 0.32f, 12), Material = rim });
            // A spoke makes the spin visible.
            var spoke = scene.CreateObject("Spoke", axle);
            // It is wider again (0.34) so that it shows beyond the rim, and 1.1 radii long, which
            // equals the rim's diameter of 2 * 0.55 radii.
            spoke.Add(new MeshRenderer { Mesh = Mesh.Box(t.WheelRadius * 1.1f, 0.34f, 0.08f), Material = trim });
            wheels[i] = model;
        }
        return new Look(paint, panels, roof, wheels, trim, chrome);
    }

    /// <summary>
    /// Merges a group of boxes into one mesh, so each group needs a single renderer and material.
    /// Boxes can lean only about the x axis, since Pitch is the one angle passed on.
    /// </summary>
    private static Mesh Boxes(BodyBox[] boxes, string name)
    {
        var builder = new MeshBuilder();
        foreach (var box in boxes) builder.AddBox(box.Centre, box.Size, Euler.FromDegrees(box.Pitch, 0f, 0f), Color.White);
        return builder.Build(name);
    }

    /// <summary>Builds the whole drivable vehicle on <paramref name="root"/>; returns its looks.</summary>
    public static Look BuildInto(SceneObject root, TruckTuning t, Color paint, VehicleBody b)
    {
        var scene = root.Scene;
        root.Tag = "Player";

        var bodyPaint = new Material(paint, "truck paint") { Specular = 0.35f };
        var backLightMaterial = new Material(Color.Hex(0x7a0c0c), "back lights") { Emission = Color.Hex(0xff2a1a) };
        // The lamps must start unlit, as the material has an emission colour from the start. Both
        // back lamps use this one material and the controller is given it too, so left and right
        // change together.
        backLightMaterial.SetNumber("_Intensity", CarInput.BrakeMaterialOff);
        var guideMaterial = new Material(Color.Hex(0x2ecc71), "guide arrow") { Emission = Color.Hex(0x1e8a4c) };
        var guideEdge = new Material(Color.Hex(0x0b3d22), "guide arrow edge");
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
        lower.Add(new BoxVolume { Size = b.Chassis.Size, Center = b.Chassis.Centre });
        var cabVolume = scene.CreateObject(CabVolumeName, root);
        cabVolume.Add(new BoxVolume { Size = b.Cab.Size, Center = b.Cab.Centre });

        // An empty marker object: the PhysicsBody above is not told the centre of mass, and the
        // CarController receives this object instead.
        var centre = scene.CreateObject("CentreOfMass", root);
        centre.LocalPosition = t.CentreOfMass;

        // The wheel models made here are matched by index with the physics wheels below, and the
        // trim and chrome materials are used again for the bed lid and the steering wheel.
        var shell = BuildLook(root, t, b, bodyPaint);
        var trim = shell.Trim;
        var chrome = shell.Chrome;

        // The bed cover swings open about its front edge.
        var cover = scene.CreateObject("BedCover", root, BedCoverTag);
        cover.LocalPosition = b.CoverHinge;
        var hinge = scene.CreateObject("Hinge", cover);
        // The lid's centre is moved back by half its length so that its front edge lies on the
        // hinge: a lid 1.6 long would sit at z -0.8 and reach from 0 to -1.6. Centred on the
        // hinge, it would turn about its middle.
        MeshRenderer.CreatePart(hinge, "Lid", Mesh.Box(b.Lid), trim, new Vector3(0f, 0f, -b.Lid.Z * 0.5f));
        // Each clip has a single key at time 0, so it is a held pose with no movement of its own;
        // the swing comes from the transitions between the two.
        var coverStates = cover.Add(new AnimationStates());
        coverStates.AddState("Close", new KeyframeClip("Close").RotationKey(hinge, 0f, Vector3.Zero))
            .AddState("Open", new KeyframeClip("Open").RotationKey(hinge, 0f, new Vector3(-70f, 0f, 0f)))
            .AddTransition(null, "Open", "Open", true, 0.8f)
            .AddTransition(null, "Close", "Close", true, 0.8f);

        // ---- wheels ---------------------------------------------------------------------------------------------
        var colliders = new PhysicsWheel[4];
        var models = shell.Wheels;
        for (var i = 0; i < 4; i++)
        {
            var front = i < 2;
            var x = i % 2 == 0 ? -t.HalfTrack : t.HalfTrack;
            var mount = scene.CreateObject("Wheel" + WheelNames[i], root);
            // The mount is the top of the suspension, not the wheel's centre. By default
            // MountHeight is 0.4 + 0.28 * (1 - 0.5) = 0.54, which is 0.14 above the wheel model's
            // resting centre at 0.4.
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
                KerbClimbSpeed = t.KerbClimbSpeed,
            });

        }
        // The effects look up the PhysicsBody and CarController on their own object, so they
        // belong on the root. Adding them before the controller works because they look for it
        // only in their frame step. Their exhaust point keeps its default and does not follow the
        // VehicleBody.
        root.Add(new TruckEffects { Wheels = colliders });
        // Each bar joins the two wheels of one axle, so the indices must stay paired 0-1 and 2-3.
        // The default tuning makes the front bar stiffer, 9000 against 5000.
        root.Add(new AntiRollBar { Left = colliders[0], Right = colliders[1], Stiffness = t.FrontAntiRoll });
        root.Add(new AntiRollBar { Left = colliders[2], Right = colliders[3], Stiffness = t.RearAntiRoll });

        // ---- lights ---------------------------------------------------------------------------------------------
        var backLights = new LightSource[2];
        for (var i = 0; i < 2; i++)
        {
            var x = i == 0 ? -0.78f : 0.78f;
            var lamp = scene.CreateObject(i == 0 ? "BackLightL" : "BackLightR", root);
            lamp.LocalPosition = new Vector3(x, b.BackLampY, b.BackLampZ);
            lamp.Add(new MeshRenderer { Mesh = Mesh.Box(0.28f, 0.2f, 0.05f), Material = backLightMaterial });
            // The light starts at zero intensity to match the unlit material; the two are
            // separate, so lighting a lamp fully means changing both. The controller receives this
            // array and the material.
            backLights[i] = lamp.Add(new LightSource { Kind = LightKind.Point, Color = Color.Hex(0xff2a1a), Range = 4f, Intensity = 0f });
        }

        // Reversing lamps inside the tail lamps, indicators at the four corners; their component lights them.
        var reverseLamp = new Material(Color.Hex(0xd8d8d0), "reversing lamps") { Emission = Color.Hex(0xfff8e8) };
        // One material per side, shared by that side's front and back lamps, lets left and right
        // flash independently while each side stays in step.
        var leftSignal = new Material(Color.Hex(0x8a4a00), "left indicators") { Emission = Color.Hex(0xffa000) };
        var rightSignal = new Material(Color.Hex(0x8a4a00), "right indicators") { Emission = Color.Hex(0xffa000) };
        foreach (var m in new[] { reverseLamp, leftSignal, rightSignal }) m.SetNumber("_Intensity", VehicleLamps.Off);
        for (var i = 0; i < 2; i++)
        {
            var side = i == 0 ? -1f : 1f;
            var signal = i == 0 ? leftSignal : rightSignal;
            // The reversing lamp spans 0.40 to 0.56 from the centre line and the tail lamp 0.64 to
            // 0.92, so they sit side by side at the same depth without overlapping.
            MeshRenderer.CreatePart(root, "ReverseLamp", Mesh.Box(0.16f, 0.12f, 0.05f), reverseLamp, new Vector3(side * 0.48f, b.BackLampY, b.BackLampZ));
            // Raised 0.17, because the half heights of tail lamp and indicator add up to 0.15;
            // that leaves a gap of 0.02 between them.
            MeshRenderer.CreatePart(root, "SignalBack", Mesh.Box(0.14f, 0.1f, 0.05f), signal, new Vector3(side * 0.78f, b.BackLampY + 0.17f, b.BackLampZ));
            MeshRenderer.CreatePart(root, "SignalFront", Mesh.Box(0.16f, 0.1f, 0.05f), signal, new Vector3(side * 0.92f, b.HeadLampY, b.HeadLampZ - 0.05f));
        }
        root.Add(new VehicleLamps { Reverse = reverseLamp, LeftSignal = leftSignal, RightSignal = rightSignal });
        Content.BlobShadow.Under(root, 2.6f, 6.2f);

        // Both headlamps, mesh and light alike, hang under this one object, which the controller
        // receives as nightLights, so a single object stands for the whole set.
        var night = scene.CreateObject("NightLights", root);
        for (var i = 0; i < 2; i++)
        {
            var x = i == 0 ? -0.7f : 0.7f;
            var lamp = scene.CreateObject(i == 0 ? "HeadLightL" : "HeadLightR", night);
            lamp.LocalPosition = new Vector3(x, b.HeadLampY, b.HeadLampZ);
            // A positive pitch tips the beam down towards the road.
            lamp.LocalRotation = Euler.FromDegrees(8f, 0f, 0f);
            lamp.Add(new MeshRenderer { Mesh = Mesh.Box(0.3f, 0.16f, 0.04f), Material = headLamp });
            lamp.Add(new LightSource { Kind = LightKind.Spot, Color = Color.Hex(0xfff4d0), Range = 45f, SpotAngle = 55f, Intensity = 1.6f });
        }

        // The guide arrow floats ahead of the bonnet: above it for the chase, top and front cameras, and low enough to
        // show under the cab's roof through the windscreen; the driving input hides it until the player asks for it.
        var guide = scene.CreateObject("GuideArrow", root, "Helper");
        guide.LocalPosition = new Vector3(0f, 2.05f, 4.6f);
        guide.Add(new GuideArrow());
        MeshRenderer.CreatePart(guide, "Arrow", GuideArrow.BuildMesh(), guideMaterial, Vector3.Zero);
        // The edge copy sits 0.08 lower and 0.05 further back than the arrow, so the two meshes do
        // not share the same surfaces.
        MeshRenderer.CreatePart(guide, "Outline", GuideArrow.BuildMesh(2.45f, 0.3f), guideEdge, new Vector3(0f, -0.08f, -0.05f));

        // ---- in-cab wheel ---------------------------------------------------------------------------------------
        var cabWheel = scene.CreateObject("SteeringWheel", root);
        cabWheel.LocalPosition = b.SteeringWheel;
        var cabWheelTilt = scene.CreateObject("Rim", cabWheel);
        // The tilt is on a child, so the SteeringWheel object given to the controller starts
        // unrotated, and turning it leaves the tilt in place.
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
        // Unlike the alarm and the crash, which are passed to CarAudio below, the horn is not
        // wired to anything here; it is reached through its name, HornName.
        scene.CreateObject(HornName, root).Add(new SoundSource { Clip = SoundClip.Chord([392f, 494f], 0.6f, 0.45f, Waveform.Square, "horn") });

        // ---- cameras --------------------------------------------------------------------------------------------
        var dashboard = scene.CreateObject("DashboardCamera", root, "Camera1");
        dashboard.LocalPosition = b.DashboardCamera;
        dashboard.LocalRotation = Euler.FromDegrees(4f, 0f, 0f);
        // All four views are created disabled, so one has to be switched on before it shows
        // anything. The field of view is read from the store once, as the vehicle is built. The
        // small near clip keeps cab parts close to the lens from being cut away.
        dashboard.Add(new CameraView { FieldOfView = FieldOfView.Cockpit(scene.Runtime.Store), NearClip = 0.05f, Enabled = false });

        var top = scene.CreateObject("TopCamera", root, "Camera2");
        top.LocalPosition = new Vector3(0f, 16f, -7f);
        // From 16 up and 7 back, 62 degrees down meets the ground about 16 / tan 62 = 8.5 ahead,
        // near z 1.5, so the view centres close to the front axle.
        top.LocalRotation = Euler.FromDegrees(62f, 0f, 0f);
        top.Add(new CameraView { FieldOfView = 55f, Enabled = false });

        var frontView = scene.CreateObject("FrontCamera", root, "Camera3");
        frontView.LocalPosition = new Vector3(0f, 2.1f, 7.5f);
        // Turned 180 degrees to look back at the truck's nose from in front.
        frontView.LocalRotation = Euler.FromDegrees(9f, 180f, 0f);
        frontView.Add(new CameraView { FieldOfView = 55f, Enabled = false });

        var orbit = scene.CreateObject("OrbitCamera", root, "Camera4");
        // This starting place is about 8.7 from the root's origin, inside the 4.5 to 14 range
        // given to CameraMove.
        orbit.LocalPosition = new Vector3(0f, 3.5f, -8f);
        orbit.LocalRotation = Euler.FromDegrees(20f, 0f, 0f);
        orbit.Add(new CameraView { FieldOfView = 60f, Enabled = false });
        // The orbit is sized for the truck, and a mouse moves far more pixels than a finger.
        orbit.Add(new CameraMove { distance = 8f, minDistance = 4.5f, maxDistance = 14f, xSpeed = 20f, ySpeed = 10f, pinchSpeed = 0.5f });

        // ---- behaviour ------------------------------------------------------------------------------------------
        var states = root.Add(new AnimationStates());
        // Both states are added without a clip, so they pose nothing; the controller receives the
        // component as its anim.
        states.AddState("Drive").AddState("Null");
        var audio = root.Add(new CarAudio
        {
            EngineSound = SoundClip.EngineLoop(26f, 1f, 0.45f),
            reverseAlarm = alarm,
            crashSound = crash,
        });
        // Wheel_Colliders and Wheel_Transforms must keep the same order, as index i in both means
        // the same wheel. The gear ratios are spread into a new array, so a change made to the
        // controller's copy cannot reach the tuning record, which for the city default is shared
        // by every vehicle built from it.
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
        root.Add(new LaneRecovery());
        return shell;
    }
}
