using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Rendering;
using Curbside.Game.Common;
using Curbside.Game.Driving;
using Curbside.Game.Frontend;

namespace Curbside.Game.Content;

/// <summary>One vehicle of the car family: its name, price, body, handling.</summary>
public sealed record VehicleDesign(string Name, int Price, VehicleBody Body, TruckTuning Tuning);

/// <summary>
/// The car family, in garage order: the city pickup everyone starts with, a delivery van, a light hatchback and an
/// off-road pickup. Every one is driven by the same driving layer; they differ in shape, weight, power and grip.
/// </summary>
public static class Vehicles
{
    public static readonly VehicleDesign[] All =
    [
        new("City pickup", 0, VehicleBody.Pickup, TruckTuning.City),
        new("Delivery van", 1500, Van, TruckTuning.City with
        {
            // Heavier and taller: it leans more, so stiffer springs and bars; less power for its weight.
            Mass = 2300f,
            CentreOfMass = new Vector3(0f, 0.9f, 0f),
            Spring = 46000f,
            Damper = 4800f,
            FrontAntiRoll = 13000f,
            RearAntiRoll = 8000f,
            EngineTorque = 2200f,
            TopSpeed = 62f,
            MaxSteerInput = 32f,
            DriveType = CarDriveType.RearWheelDrive,
        }),
        new("Hatchback", 2500, Hatchback, TruckTuning.City with
        {
            // Light and short: quick to turn and to reach speed, small wheels, soft springs.
            Mass = 1150f,
            CentreOfMass = new Vector3(0f, 0.55f, 0.15f),
            WheelRadius = 0.33f,
            FrontAxleZ = 1.35f,
            RearAxleZ = -1.3f,
            HalfTrack = 0.78f,
            SuspensionTravel = 0.22f,
            Spring = 26000f,
            Damper = 3000f,
            FrontAntiRoll = 6000f,
            RearAntiRoll = 3500f,
            EngineTorque = 1500f,
            TopSpeed = 88f,
            MaxSteerInput = 38f,
            DriveType = CarDriveType.FrontWheelDrive,
        }),
        new("Trail runner", 4000, OffRoad, TruckTuning.City with
        {
            // Big wheels and long travel, the most torque and four-wheel drive.
            Mass = 2000f,
            CentreOfMass = new Vector3(0f, 0.85f, 0.1f),
            WheelRadius = 0.47f,
            SuspensionTravel = 0.34f,
            Spring = 36000f,
            Damper = 4400f,
            EngineTorque = 3100f,
            TopSpeed = 82f,
            DriveType = CarDriveType.FourWheelDrive,
        }),
    ];

    public static int[] Prices => [.. All.Select(v => v.Price)];

    /// <summary>The driving prefabs for a ride scene, each with its paint loader.</summary>
    public static Prefab[] Driving()
    {
        var paints = Paints.Materials();
        return [.. All.Select((v, i) => new Prefab(v.Name, root =>
        {
            AddPaintLoader(root, TruckPrefab.BuildInto(root, v.Tuning, Color.White, v.Body), i, paints);
        }))];
    }

    /// <summary>The showroom models: the looks only (no body to fall, no engine to hum), standing on their wheels with
    /// the origin on the floor, tagged "Player" like the real ones.</summary>
    public static Prefab[] Showroom(Material[] paints) =>
        [.. All.Select((v, i) => new Prefab(v.Name, root =>
        {
            root.Tag = "Player";
            var look = TruckPrefab.BuildLook(root, v.Tuning, v.Body, paints[0]);
            var lamps = new Material(Color.Hex(0xf2f0e0), "head lamps") { Emission = Color.Hex(0xfff4d0) };
            for (var side = -1; side <= 1; side += 2)
                MeshRenderer.CreatePart(look.Paint.Object, "Lamp", Mesh.Box(0.3f, 0.16f, 0.04f), lamps,
                    new Vector3(side * 0.7f, v.Body.HeadLampY, v.Body.HeadLampZ));
            AddPaintLoader(root, look, i, paints);
        }))];

    private static void AddPaintLoader(SceneObject root, TruckPrefab.Look look, int index, Material[] paints)
    {
        root.Add(new ColorLoader
        {
            myrend2 = look.Panels,
            chatrend = look.Roof,
            newmat = paints,
            CarID = index.ToString(CultureInfo.InvariantCulture),
            vehicleType = VehicleType.Car,
        });
    }

    // ---- bodies --------------------------------------------------------------------------------------------------

    /// <summary>A tall box behind a short bonnet; the cover the loading opens is a roof hatch.</summary>
    private static VehicleBody Van => new()
    {
        Paint = [new(0f, 0.85f, 0f, 1.9f, 0.5f, 5.2f), new(0f, 1.2f, 2.0f, 1.86f, 0.26f, 1.2f), new(0f, 1.7f, -0.55f, 1.9f, 1.3f, 3.9f)],
        Panels = [new(-0.96f, 1.55f, -1.2f, 0.04f, 0.9f, 1.1f), new(0.96f, 1.55f, -1.2f, 0.04f, 0.9f, 1.1f), new(0f, 1.65f, -2.52f, 1.8f, 1.1f, 0.06f)],
        Roof = [new(0f, 2.38f, -0.55f, 1.84f, 0.07f, 3.8f)],
        Trim = [new(0f, 0.72f, 2.66f, 1.96f, 0.18f, 0.16f), new(0f, 0.72f, -2.66f, 1.96f, 0.18f, 0.16f), new(0f, 1.65f, -2.56f, 0.04f, 1.1f, 0.03f)],
        Glass = [new(0f, 1.72f, 1.42f, 1.76f, 0.7f, 0.06f, -18f), new(-0.96f, 1.85f, 0.8f, 0.05f, 0.5f, 0.9f), new(0.96f, 1.85f, 0.8f, 0.05f, 0.5f, 0.9f)],
        Chrome = [new(0f, 1.0f, 2.61f, 1.4f, 0.26f, 0.06f)],
        Chassis = new(0f, 0.95f, 0f, 1.95f, 0.85f, 5.3f),
        Cab = new(0f, 1.85f, -0.55f, 1.9f, 1.0f, 3.9f),
        CoverHinge = new Vector3(0f, 2.44f, -0.3f),
        Lid = new Vector3(1.1f, 0.05f, 1.3f),
        DashboardCamera = new Vector3(-0.42f, 1.95f, 1.0f),
        SteeringWheel = new Vector3(-0.42f, 1.5f, 1.2f),
    };

    /// <summary>Low and short with a sloping tailgate; the hatch glass is the cover that opens.</summary>
    private static VehicleBody Hatchback => new()
    {
        Paint = [new(0f, 0.72f, 0f, 1.78f, 0.46f, 4.1f), new(0f, 1.02f, 1.45f, 1.72f, 0.16f, 1.15f), new(0f, 1.2f, -0.35f, 1.7f, 0.6f, 2.3f)],
        Panels = [new(-0.9f, 0.78f, 0f, 0.04f, 0.3f, 3.4f), new(0.9f, 0.78f, 0f, 0.04f, 0.3f, 3.4f), new(0f, 0.95f, -2.02f, 1.7f, 0.5f, 0.08f)],
        Roof = [new(0f, 1.54f, -0.45f, 1.6f, 0.07f, 1.9f)],
        Trim = [new(0f, 0.6f, 2.1f, 1.82f, 0.16f, 0.14f), new(0f, 0.6f, -2.1f, 1.82f, 0.16f, 0.14f)],
        Glass = [new(0f, 1.3f, 0.9f, 1.6f, 0.48f, 0.05f, -35f), new(-0.86f, 1.32f, -0.35f, 0.05f, 0.36f, 1.8f), new(0.86f, 1.32f, -0.35f, 0.05f, 0.36f, 1.8f)],
        Chrome = [new(0f, 0.85f, 2.06f, 1.2f, 0.18f, 0.05f)],
        Chassis = new(0f, 0.72f, 0f, 1.8f, 0.56f, 4.2f),
        Cab = new(0f, 1.2f, -0.35f, 1.72f, 0.62f, 2.3f),
        CoverHinge = new Vector3(0f, 1.56f, -1.4f),
        Lid = new Vector3(1.5f, 0.05f, 0.7f),
        ArchHeight = 0.86f,
        HeadLampY = 0.85f,
        HeadLampZ = 2.08f,
        BackLampY = 1.0f,
        BackLampZ = -2.08f,
        SteeringWheel = new Vector3(-0.4f, 1.12f, 0.55f),
        DashboardCamera = new Vector3(-0.4f, 1.4f, 0.1f),
    };

    /// <summary>The pickup lifted on big wheels, with a roll bar behind the cab and a light bar on the roof.</summary>
    private static VehicleBody OffRoad
    {
        get
        {
            var lifted = VehicleBody.Pickup.Raised(0.16f);
            return lifted with
            {
                Trim =
                [
                    .. lifted.Trim,
                    new(-0.85f, 2.05f, -0.7f, 0.1f, 0.7f, 0.1f), new(0.85f, 2.05f, -0.7f, 0.1f, 0.7f, 0.1f), new(0f, 2.38f, -0.7f, 1.8f, 0.1f, 0.1f),
                    new(0f, 1.05f, 2.8f, 1.7f, 0.12f, 0.2f),
                ],
                Chrome = [.. lifted.Chrome, new(0f, 2.06f, 0.9f, 1.2f, 0.1f, 0.14f)],
            };
        }
    }
}
