using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Common;
using Curbside.Game.Content;
using Curbside.Game.Frontend;
using Curbside.Game.Driving;
using Curbside.Game.Levels;
using Curbside.Game.Ride;

namespace Curbside.Game.Scenes;

/// <summary>
/// The ride game: a 600 m square city of four quarters, the blocks A (north-west), B (north-east), C (south-west)
/// and D (south-east), split by two avenues and ringed by a road inside a wall. Each quarter has four kerbside
/// points where passengers wait, fuel cans and repair kits lie on its streets, road works stand in some lanes. The
/// truck, its driving screen, the ride panels, the guide arrow and a city map complete it. "NightMode" 3 makes it
/// night: dark sky, lit lamps and windows, the truck's headlights.
/// </summary>
public static class RideCity
{
    /// <summary>The day ride and the night ride: the same city, built by the same builder.</summary>
    public const string Name = "Ride";
    public const string NightName = "RideNight";

    public static void BuildDay(Scene scene) => Build(scene, night: false);
    public static void BuildNight(Scene scene) => Build(scene, night: true);

    /// <summary>Where the vehicle may start, one drawn per ride: in a lane, facing along it.</summary>
    public static readonly (Vector3 At, float Yaw)[] SpawnPoints =
    [
        (new(-150f + LaneOffset, 0.05f, 30f), 0f),
        (new(150f - LaneOffset, 0.05f, -30f), 180f),
        (new(30f, 0.05f, 150f - LaneOffset), 90f),
        (new(-30f, 0.05f, -150f + LaneOffset), 270f),
    ];

    /// <summary>The truck's cab box: solid, but not the truck as far as zones and pick-ups are concerned.</summary>
    public const string CabTag = "TruckCab";

    /// <summary>Centre lines of the roads, the same both ways: the ring, the streets and the two avenues at 0.</summary>
    public static readonly float[] Roads = [-300f, -150f, 0f, 150f, 300f];
    public const float AvenueWidth = 16f;
    public const float StreetWidth = 12f;
    public const float HalfSize = 300f;

    /// <summary>The city wall stands this far out from the ring road's centre; the boundary lies behind it, so a
    /// street never meets the boundary and only a truck that got over the wall finds it.</summary>
    public const float WallDistance = 16f;

    /// <summary>No kerbside point lies nearer the boundary than this: a passenger by the city's edge made the
    /// boundary's panel come up while the truck turned in to the kerb.</summary>
    public const float BoundaryClearance = 60f;

    /// <summary>A zone sits in the lane next to the kerb, this far from the road's centre line.</summary>
    public const float LaneOffset = 3f;

    /// <summary>
    /// Ride time limits. The tightest must let a driver at <see cref="FairPace"/> of the truck's top speed reach the
    /// farthest drop-off by its route, with <see cref="SecondsPerTurn"/> for each turn and the
    /// <see cref="ClockedStopSeconds"/> the clock also counts around the drive (a test holds the city to it); the
    /// loosest forgives a wrong turn.
    /// </summary>
    public static readonly RideTuning Tuning = new() { TimeLimits = [110f, 130f, 150f] };

    /// <summary>A fair driver's average pace as a share of the top speed: quick, not flat out.</summary>
    public const float FairPace = 0.6f;

    /// <summary>What each turn costs such a driver: braking to about 25 km/h and getting back up to pace.</summary>
    public const float SecondsPerTurn = 4f;

    /// <summary>Seconds the ride clock runs with the truck not driving to the drop-off: 3 s before the drop-off is
    /// chosen, the 4 s count-down in its zone and 3 s of unloading until the clock stops.</summary>
    public const float ClockedStopSeconds = 10f;

    /// <summary>The truck starts in block A, in the north-bound lane of the western street.</summary>
    public static readonly Vector3 Start = new(-150f + LaneOffset, 0.05f, 30f);

    /// <summary>Where people wait on the pavement, relative to their zone.</summary>
    public static readonly PointLayout Layout = new()
    {
        Passenger = new Vector3(5.2f, CityBuilder.KerbHeight, 0f),
        Luggage = new Vector3(5.8f, CityBuilder.KerbHeight, 0.8f),
    };

    /// <summary>A point on the kerb: the road along z (at x = <see cref="Line"/>) or along x, how far along it, and
    /// which kerb (+1 the kerb on the larger-coordinate side).</summary>
    public readonly record struct Kerb(bool AlongZ, float Line, float At, int Side)
    {
        public Vector3 Position => AlongZ
            ? new Vector3(Line + Side * LaneOffset, 0f, At)
            : new Vector3(At, 0f, Line + Side * LaneOffset);

        /// <summary>Turns the zone so its +x (where the passenger stands) faces the kerb.</summary>
        public float Yaw => AlongZ ? (Side > 0 ? 0f : 180f) : (Side > 0 ? -90f : 90f);
    }

    /// <summary>Signs of a block's quarter: A is x &lt; 0, z &gt; 0.</summary>
    public static (int X, int Z) Quarter(char block) => block switch
    {
        'A' => (-1, 1),
        'B' => (1, 1),
        'C' => (-1, -1),
        'D' => (1, -1),
        _ => throw new ArgumentOutOfRangeException(nameof(block)),
    };

    /// <summary>
    /// The points of a block, from one plan mirrored into each quarter: both kerbs of the inner street and of the
    /// cross street, none on the ring road, so every point is at least <see cref="BoundaryClearance"/> from the
    /// city's edge; shifted a little per quarter so no two quarters look alike.
    /// </summary>
    public static Kerb[] PointsOf(char block)
    {
        var (sx, sz) = Quarter(block);
        var shift = block switch { 'A' => 0f, 'B' => 18f, 'C' => -12f, _ => 26f };
        return
        [
            // side is given as "away from the avenue" (+1) or "toward it" (-1) and turned into world terms here.
            new Kerb(true, sx * 150f, sz * (100f + shift * 0.5f), -sx),
            new Kerb(false, sz * 150f, sx * (218f + shift * 0.5f), sz),
            new Kerb(true, sx * 150f, sz * (222f - shift), sx),
            new Kerb(false, sz * 150f, sx * (75f + shift * 0.5f), -sz),
        ];
    }

    private static void Build(Scene scene, bool night)
    {

        var sun = scene.CreateObject("Sun");
        sun.Rotation = Euler.FromDegrees(50f, -35f, 0f);
        sun.Add(new LightSource { Kind = LightKind.Directional, Intensity = night ? 0.15f : 1.1f, Color = Color.Hex(0xfff3df) });
        var sky = scene.CreateObject("Sky").Add(new Atmosphere());
        if (night) sky.ApplyNight();

        var city = new CityBuilder(scene, "City", seed: 11, night: night);
        foreach (var b in "ABCD")
            foreach (var k in PointsOf(b))
            {
                var p = k.Position + Vector3.Transform(Layout.Passenger, Euler.FromDegrees(0f, k.Yaw, 0f));
                city.KeepClear.Add(new Vector2(p.X, p.Z));
            }
        BuildStreets(city);
        BuildEdge(scene, city);
        city.Finish();
        var sea = BuildHarbour(scene);

        // The vehicle is made first, at one of the spawn points, so the ride's parts find it when they are made.
        RideSceneBuilder kit = null!;
        RideGuide guide = null!;
        LoadVehicle(scene, truck =>
        {
            FitTruck(kit, truck);
            guide.Arrow = truck.FindChild("GuideArrow")!.Get<GuideArrow>()!;
            guide.Truck = truck;
        });

        kit = new RideSceneBuilder(scene, Tuning);
        var streets = scene.CreateObject("Streets").Add(new CityStreets { Graph = city.Streets });
        var half = HalfSize + WallDistance;
        foreach (var b in "ABCD")
        {
            var (sx, sz) = Quarter(b);
            kit.AddBlock(b, new Vector3(sx * half * 0.5f, 5f, sz * half * 0.5f), new Vector3(half, 10f, half));
            var n = 0;
            foreach (var k in PointsOf(b))
            {
                var point = kit.AddPoint(b, k.Position, k.Yaw, Layout);
                DressPoint(scene, kit, point, n++);
                streets.Link(point, city.Streets.AddKerbPoint(k.Position));
            }
        }
        PlacePickups(kit);
        PlaceObstacles(kit);
        foreach (var (centre, size) in BoundaryStrips())
            kit.AddBoundary(centre, size);

        var main = scene.CreateObject("MainCamera", tag: RideTags.MainCamera);
        main.Position = Start + new Vector3(0f, 3.5f, -9f);
        main.Add(new CameraView { FieldOfView = 60f, FarClip = 900f });
        main.Add(new SmoothFollow { distance = 8.5f, height = 3.2f, offset = new Vector3(0f, 1.2f, 0f) });
        main.Add(new SoundListener());

        var screen = DrivingControls.Build(scene, restartScene: scene.Name);
        ArrangeScreen(scene, kit, screen);
        RideAds.AddTo(kit);

        guide = scene.CreateObject("Ride guide").Add(new RideGuide { Ride = kit.Controller, Streets = streets });
        BuildMap(scene, kit);

        var ambience = scene.CreateObject("City ambience").Add(new SoundSource { Clip = Cues.CityAmbience(), Loop = true, Volume = 0.35f });
        scene.CreateObject("Ride settings").Add(new SettingsLoader { AmbiantSound = ambience, Sea = sea, mainCamera = main });
    }

    /// <summary>The spawn points, each holding a vehicle loader, the map sections, and the loader that picks them.</summary>
    private static void LoadVehicle(Scene scene, Action<SceneObject> fit)
    {
        var vehicles = Vehicles.Driving();
        var spawns = new SceneObject[SpawnPoints.Length];
        for (var i = 0; i < spawns.Length; i++)
        {
            var (at, yaw) = SpawnPoints[i];
            spawns[i] = scene.CreateObject("Spawn point " + i);
            spawns[i].PlaceAt(at, Euler.FromDegrees(0f, yaw, 0f));
            scene.CreateObject("Vehicle loader", spawns[i]).Add(new CarLoader { Car = vehicles, Fit = fit });
            spawns[i].SetOn(false);
        }
        scene.CreateObject("Level loader").Add(new LevelLoader
        {
            allspwanpoints = spawns,
            vehicleType = VehicleType.Car,
            Levels = MapSections.Build(scene),
        });
    }

    /// <summary>
    /// The harbour along the south edge: a quay outside the wall and the sea beyond it, out to the horizon. The sea's
    /// renderer is the one the sea setting switches to the cheap look.
    /// </summary>
    private static MeshRenderer BuildHarbour(Scene scene)
    {
        var wallAt = HalfSize + WallDistance;
        var harbour = scene.CreateObject("Harbour");
        var quay = new Material(Color.Hex(0x8d8a83), "quay") { Specular = 0.05f };
        var edge = new Material(Color.Hex(0x5b5852), "quay edge");
        var bollard = new Material(Color.Hex(0x2f3542), "bollard");
        const float quayDepth = 14f;
        var quayMid = wallAt + quayDepth * 0.5f;
        MeshRenderer.CreatePart(harbour, "Quay", Mesh.Box(wallAt * 2f + 240f, 0.3f, quayDepth), quay, new Vector3(0f, 0.1f, -quayMid));
        MeshRenderer.CreatePart(harbour, "Quay edge", Mesh.Box(wallAt * 2f + 240f, 0.5f, 0.6f), edge, new Vector3(0f, 0.05f, -(wallAt + quayDepth)));
        for (var x = -wallAt + 20f; x < wallAt; x += 40f)
            MeshRenderer.CreatePart(harbour, "Bollard", Mesh.Cylinder(0.25f, 0.6f, 10), bollard, new Vector3(x, 0.55f, -(wallAt + quayDepth - 1.2f)));
        var crane = new Material(Color.Hex(0xe1a32a), "crane");
        foreach (var x in new[] { -180f, 60f, 210f })
        {
            var c = scene.CreateObject("Crane", harbour);
            c.Position = new Vector3(x, 0f, -(wallAt + quayDepth - 4f));
            MeshRenderer.CreatePart(c, "Tower", Mesh.Box(1.6f, 26f, 1.6f), crane, new Vector3(0f, 13f, 0f));
            MeshRenderer.CreatePart(c, "Jib", Mesh.Box(1.2f, 1.2f, 30f), crane, new Vector3(0f, 26f, -8f));
            MeshRenderer.CreatePart(c, "Weight", Mesh.Box(3f, 2.4f, 3f), bollard, new Vector3(0f, 25.5f, 8f));
        }
        MeshMerging.Merge(harbour, "HarbourMerged");

        var water = new Material(Color.Hex(0x1d5f8a), "sea") { Specular = 0.9f };
        var seaObj = scene.CreateObject("Sea");
        seaObj.Position = new Vector3(0f, 0.02f, -(wallAt + quayDepth + 500f));
        return seaObj.Add(new MeshRenderer { Mesh = Mesh.Plane(2400f, 1000f), Material = water });
    }

    // ---- the city -------------------------------------------------------------------------------------------------

    private static float WidthOf(float line) => line == 0f ? AvenueWidth : StreetWidth;

    private static void BuildStreets(CityBuilder city)
    {
        var extent = (HalfSize + WallDistance + 120f) * 2f;
        city.Ground(extent, extent);

        // Sixteen blocks between the roads, four to a quarter.
        for (var i = 0; i + 1 < Roads.Length; i++)
        for (var j = 0; j + 1 < Roads.Length; j++)
        {
            var min = new Vector2(Roads[i] + WidthOf(Roads[i]) * 0.5f, Roads[j] + WidthOf(Roads[j]) * 0.5f);
            var max = new Vector2(Roads[i + 1] - WidthOf(Roads[i + 1]) * 0.5f, Roads[j + 1] - WidthOf(Roads[j + 1]) * 0.5f);
            city.Block(min, max, across: 4, along: 4);
        }

        // Centre lines between the crossings, and stop lines before them; each stretch is a road of the street graph.
        foreach (var line in Roads)
        {
            for (var i = 0; i + 1 < Roads.Length; i++)
            {
                city.Road(new Vector2(line, Roads[i]), new Vector2(line, Roads[i + 1]), WidthOf(line));
                city.Road(new Vector2(Roads[i], line), new Vector2(Roads[i + 1], line), WidthOf(line));
                var from = Roads[i] + WidthOf(Roads[i]) * 0.5f + 2f;
                var to = Roads[i + 1] - WidthOf(Roads[i + 1]) * 0.5f - 2f;
                city.DashedLine(new Vector3(line, 0f, from), new Vector3(line, 0f, to));
                city.DashedLine(new Vector3(from, 0f, line), new Vector3(to, 0f, line));
            }
        }
    }

    private static void BuildEdge(Scene scene, CityBuilder city)
    {
        var grass = new Material(Color.Hex(0x55803f), "grass") { Specular = 0.02f };
        var wallLook = new Material(Color.Hex(0xb5b1a6), "city wall");
        var stripe = new Material(Color.Hex(0xc0392b), "wall stripe") { Emission = Color.Hex(0x5a1410) };
        var ring = HalfSize + StreetWidth * 0.5f;
        var wallAt = HalfSize + WallDistance;
        var outside = 120f;
        var length = (wallAt + outside) * 2f;
        foreach (var (sx, sz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
        {
            var alongX = sx == 0;
            // Grass from the ring road's outer kerb outwards, under the wall; on the south side the harbour's quay
            // and the sea take over past the wall.
            var depth = (sz < 0 ? wallAt + 1f : wallAt + outside) - ring;
            var mid = ring + depth * 0.5f;
            var grassAt = alongX ? new Vector3(0f, 0.004f, sz * mid) : new Vector3(sx * mid, 0.004f, 0f);
            MeshRenderer.CreatePart(city.Root, "Grass", alongX ? Mesh.Plane(length, depth) : Mesh.Plane(depth, length), grass, grassAt);

            var wall = scene.CreateObject("Wall", city.Root);
            wall.Position = alongX ? new Vector3(0f, 0.8f, sz * (wallAt + 0.5f)) : new Vector3(sx * (wallAt + 0.5f), 0.8f, 0f);
            var size = alongX ? new Vector3(wallAt * 2f + 1f, 1.6f, 1f) : new Vector3(1f, 1.6f, wallAt * 2f + 1f);
            wall.Add(new BoxVolume { Size = size });
            MeshRenderer.CreatePart(wall, "WallLook", Mesh.Box(size), wallLook, Vector3.Zero);
            MeshRenderer.CreatePart(wall, "Stripe", Mesh.Box(size + new Vector3(0.04f, -1.3f, 0.04f)), stripe, new Vector3(0f, 0.45f, 0f));
        }
    }

    /// <summary>The four strips of grass just outside the wall, where the city ends.</summary>
    public static IEnumerable<(Vector3 Centre, Vector3 Size)> BoundaryStrips()
    {
        var inner = HalfSize + WallDistance + 1.5f;
        var outer = inner + 12f;
        var mid = (inner + outer) * 0.5f;
        var depth = outer - inner;
        var length = outer * 2f;
        yield return (new Vector3(0f, 2f, mid), new Vector3(length, 4f, depth));
        yield return (new Vector3(0f, 2f, -mid), new Vector3(length, 4f, depth));
        yield return (new Vector3(mid, 2f, 0f), new Vector3(depth, 4f, length));
        yield return (new Vector3(-mid, 2f, 0f), new Vector3(depth, 4f, length));
    }

    // ---- ride pieces ----------------------------------------------------------------------------------------------

    private static readonly Color[] Clothes =
    [
        Color.Hex(0x2e86de), Color.Hex(0xe84393), Color.Hex(0x10ac84), Color.Hex(0xf368e0), Color.Hex(0xff9f43),
        Color.Hex(0x8e44ad), Color.Hex(0x222f3e), Color.Hex(0xee5253),
    ];

    /// <summary>Gives a point its look: the glowing zone, a passenger to see and a suitcase.</summary>
    private static void DressPoint(Scene scene, RideSceneBuilder kit, SceneObject point, int index)
    {
        var zone = Layout.ZoneSize;
        var outline = new Material(ZoneBeacon.PickUpColor, "zone outline") { Unlit = true };
        var fill = new Material(ZoneBeacon.PickUpColor.WithAlpha(0.3f), "zone fill") { Transparent = true, Unlit = true };
        var beam = new Material(ZoneBeacon.PickUpColor.WithAlpha(0.22f), "zone beam") { Transparent = true, Unlit = true };
        var glow = scene.CreateObject("Zone glow", point);
        MeshRenderer.CreatePart(glow, "Fill", Mesh.Plane(zone.X, zone.Z), fill, new Vector3(0f, 0.03f, 0f));
        MeshRenderer.CreatePart(glow, "EdgeL", Mesh.Box(0.3f, 0.04f, zone.Z), outline, new Vector3(-zone.X * 0.5f, 0.04f, 0f));
        MeshRenderer.CreatePart(glow, "EdgeR", Mesh.Box(0.3f, 0.04f, zone.Z), outline, new Vector3(zone.X * 0.5f, 0.04f, 0f));
        MeshRenderer.CreatePart(glow, "EdgeF", Mesh.Box(zone.X, 0.04f, 0.3f), outline, new Vector3(0f, 0.04f, zone.Z * 0.5f));
        MeshRenderer.CreatePart(glow, "EdgeB", Mesh.Box(zone.X, 0.04f, 0.3f), outline, new Vector3(0f, 0.04f, -zone.Z * 0.5f));
        MeshRenderer.CreatePart(glow, "Beam", Mesh.Cylinder(1.2f, 40f, 16), beam, new Vector3(0f, 20f, 0f));
        point.Add(new ZoneBeacon
        {
            Ride = kit.Controller,
            Marker = point.GetInChildren<MapMarker>()!,
            Visuals = glow,
            Outline = outline,
            Fill = fill,
            Beam = beam,
        });

        var clothes = new Material(Clothes[(index * 3 + point.Name.Length) % Clothes.Length], "clothes");
        var skin = new Material(Color.Hex(index % 2 == 0 ? 0xe0ac69u : 0x8d5524u), "skin");
        var trousers = new Material(Color.Hex(0x2f3640), "trousers");
        var man = point.FindChild("Passenger")!.ChildAt(0);
        MeshRenderer.CreatePart(man, "Legs", Mesh.Box(0.34f, 0.85f, 0.22f), trousers, new Vector3(0f, 0.43f, 0f));
        MeshRenderer.CreatePart(man, "Body", Mesh.Capsule(0.22f, 0.75f, 12), clothes, new Vector3(0f, 1.2f, 0f));
        MeshRenderer.CreatePart(man, "Head", Mesh.Sphere(0.14f, 8, 12), skin, new Vector3(0f, 1.72f, 0f));

        var suitcase = new Material(Color.Hex(0x6b4f3a), "suitcase");
        var bag = point.FindChild("Luggage")!.ChildAt(0);
        MeshRenderer.CreatePart(bag, "Case", Mesh.Box(0.45f, 0.6f, 0.22f), suitcase, new Vector3(0f, 0.3f, 0f));
        MeshRenderer.CreatePart(bag, "Handle", Mesh.Box(0.2f, 0.06f, 0.06f), trousers, new Vector3(0f, 0.63f, 0f));
    }

    /// <summary>Fuel cans and repair kits in the lanes, away from the points and the crossings.</summary>
    public static readonly Vector3[] FuelCans =
    [
        new(-4f, 0f, 75f), new(4f, 0f, -228f), new(75f, 0f, 150f + LaneOffset), new(-255f, 0f, -150f + LaneOffset),
        new(150f + LaneOffset, 0f, -40f), new(-300f + LaneOffset, 0f, -60f), new(260f, 0f, 4f),
    ];

    public static readonly Vector3[] RepairKits =
    [
        new(-75f, 0f, -4f), new(225f, 0f, 4f), new(150f - LaneOffset, 0f, 250f), new(-150f - LaneOffset, 0f, -250f),
        new(4f, 0f, 40f),
    ];

    private static void PlacePickups(RideSceneBuilder kit)
    {
        var can = new Material(Color.Hex(0xd63031), "fuel can") { Emission = Color.Hex(0x4a0d0d), Specular = 0.5f };
        var cap = new Material(Color.Hex(0xf5d90a), "fuel cap") { Emission = Color.Hex(0x5a4a00) };
        var kitBox = new Material(Color.Hex(0xf5f6fa), "repair kit") { Emission = Color.Hex(0x2a2a2a) };
        var cross = new Material(Color.Hex(0x27ae60), "repair cross") { Emission = Color.Hex(0x0f4d29) };
        foreach (var p in FuelCans)
        {
            var model = kit.AddFuelCan(p).HideObjects[0];
            MeshRenderer.CreatePart(model, "Can", Mesh.Box(0.55f, 0.75f, 0.3f), can, new Vector3(0f, 0.45f, 0f));
            MeshRenderer.CreatePart(model, "Spout", Mesh.Cylinder(0.06f, 0.2f, 8), cap, new Vector3(0.16f, 0.9f, 0f));
        }
        foreach (var p in RepairKits)
        {
            var model = kit.AddRepairKit(p).HideObjects[0];
            MeshRenderer.CreatePart(model, "Box", Mesh.Box(0.7f, 0.45f, 0.45f), kitBox, new Vector3(0f, 0.3f, 0f));
            MeshRenderer.CreatePart(model, "CrossA", Mesh.Box(0.36f, 0.12f, 0.47f), cross, new Vector3(0f, 0.3f, 0f));
            MeshRenderer.CreatePart(model, "CrossB", Mesh.Box(0.12f, 0.36f, 0.47f), cross, new Vector3(0f, 0.3f, 0f));
        }
    }

    /// <summary>Road works half-blocking a lane, each with whether its road runs along z; hitting one costs condition.</summary>
    public static readonly (Vector3 At, bool OnZRoad)[] RoadWorks =
    [
        (new(5f, 0f, 120f), true), (new(-5f, 0f, -185f), true), (new(110f, 0f, -5f), false),
        (new(-262f, 0f, 150f + 4.5f), false), (new(150f + 4.5f, 0f, 60f), true), (new(-150f - 4.5f, 0f, -100f), true),
    ];

    private static void PlaceObstacles(RideSceneBuilder kit)
    {
        var orange = new Material(Color.Hex(0xe67e22), "barrier") { Emission = Color.Hex(0x3a1c05) };
        var white = new Material(Color.Hex(0xf5f6fa), "barrier stripe");
        foreach (var (at, onZRoad) in RoadWorks)
        {
            var size = onZRoad ? new Vector3(3f, 1.1f, 0.6f) : new Vector3(0.6f, 1.1f, 3f);
            var obstacle = kit.AddObstacle(at + new Vector3(0f, size.Y * 0.5f, 0f), size).Object;
            MeshRenderer.CreatePart(obstacle, "Barrier", Mesh.Box(size), orange, Vector3.Zero);
            var stripe = new Vector3(size.X + 0.02f, 0.2f, size.Z + 0.02f);
            MeshRenderer.CreatePart(obstacle, "StripeTop", Mesh.Box(stripe), white, new Vector3(0f, 0.3f, 0f));
            MeshRenderer.CreatePart(obstacle, "StripeLow", Mesh.Box(stripe), white, new Vector3(0f, -0.15f, 0f));
        }
    }

    /// <summary>The ride's pieces on the truck, with bags to see; the truck's own hinged cover is the one that opens.</summary>
    private static void FitTruck(RideSceneBuilder kit, SceneObject truck)
    {
        kit.FitTruck(truck);
        // Zones, blocks and pick-ups know the truck by the volume that touches them. The chassis box spans the whole
        // truck, so it alone stands for it; the cab box gets a tag of its own, because two boxes entering a zone in
        // the same step would start two count-downs there and unload twice.
        truck.FindChild("Chassis")!.Tag = RideTags.Player;
        truck.FindChild("CabVolume")!.Tag = CabTag;
        // The kit adds a stand-in cover for trucks without one; this truck has a real one under the same tag.
        var standIn = truck.FindChild("Bed cover");
        if (standIn is not null)
        {
            standIn.Tag = "";
            standIn.Destroy();
        }
        var leather = new Material(Color.Hex(0x7f5539), "bag");
        var strap = new Material(Color.Hex(0x2d3436), "bag strap");
        var bed = truck.FindChild("Bed bags")!;
        for (var i = 0; i < bed.Children.Count; i++)
        {
            var bag = bed.ChildAt(i);
            bag.LocalPosition = new Vector3(i == 0 ? -0.4f : 0.4f, 1.15f, -1.5f - i * 0.3f);
            MeshRenderer.CreatePart(bag, "Case", Mesh.Box(0.55f, 0.4f, 0.75f), leather, new Vector3(0f, 0.2f, 0f));
            MeshRenderer.CreatePart(bag, "Strap", Mesh.Box(0.57f, 0.06f, 0.1f), strap, new Vector3(0f, 0.25f, 0f));
        }
    }

    // ---- screen ---------------------------------------------------------------------------------------------------

    /// <summary>
    /// Fits the ride panels and the driving screen together: one set of horn and reset buttons, key prompts on the
    /// panel buttons, the driving controls hidden with the ride's, and the keyboard free for driving.
    /// </summary>
    private static void ArrangeScreen(Scene scene, RideSceneBuilder kit, DrivingScreen screen)
    {
        var h = kit.Hud;
        // Arrow keys and Space drive, so they must not move focus or press the ride's buttons; Enter and Escape
        // work the panels instead (RideKeys).
        var canvas = h.Canvas.Get<Canvas>()!;
        canvas.Navigation = false;
        // The ride's panels lie over the driving controls and take the pointer first.
        canvas.SortOrder = screen.Canvas.Get<Canvas>()!.SortOrder + 1;
        // The driving screen has its own horn and reset buttons.
        h.Horn.Object.Destroy();
        h.ResetCar.Object.Destroy();
        kit.Controller.Car_allControlsToHide.Add(screen.Canvas);

        LayOutTopBar(scene, h);
        LayOutPanels(scene, h);

        // The driving buttons step down to make room for the top bar; the speed reads at the bottom, like a dashboard.
        string[] column = ["CameraButton", "ResetButton", "HornButton", "GuideButton", "ControlsButton"];
        for (var row = 0; row < column.Length; row++)
            screen.Canvas.FindChild(column[row])!.Get<Button>()!.Offset = new Vector2(-20f, -100f - row * 62f);
        var speed = screen.Canvas.FindChild("Speedometer")!.Get<Label>()!;
        speed.Anchor = Anchors.Bottom;
        speed.Pivot = Anchors.Bottom;
        speed.Offset = new Vector2(0f, 18f);
        speed.Size = new Vector2(360f, 48f);
        speed.Alignment = TextAlignment.Center;

        if (!scene.Runtime.Scenes.Exists(PauseMen.MainMenuScene))
        {
            // Until the game has its menu, leaving the ride quits.
            h.Exit.Clicked -= kit.Pause.Exit;
            h.Exit.Clicked += scene.Runtime.App.Quit;
            h.Exit.Text = "Quit";
        }
        scene.CreateObject("Ride keys").Add(new RideKeys { Hud = h, Pause = kit.Pause });
    }

    private static readonly Color Caption = Color.Hex(0xdfe6e9);

    /// <summary>Gauges on the left, the workday in the middle, the wallet and pause on the right; each with its name.</summary>
    private static void LayOutTopBar(Scene scene, RideHud h)
    {
        var top = h.FuelBar.Object.Parent!.Parent!;
        top.Get<Picture>()!.Color = Color.Hex(0x10141c, 0.55f);
        GaugeCaption(scene, h.FuelBar, h.FuelPercent, "FUEL");
        GaugeCaption(scene, h.ConditionBar, h.ConditionPercent, "TRUCK");

        h.Day.Offset = new Vector2(-48f, 0f);
        h.Day.Size = new Vector2(60f, 34f);
        h.Day.Alignment = TextAlignment.Left;
        Text(scene, top, "DAY", new Vector2(-130f, 0f), 18f, TextAlignment.Right, new Vector2(80f, 34f));
        Text(scene, top, "RIDES", new Vector2(60f, 0f), 18f, TextAlignment.Right, new Vector2(90f, 34f));
        h.RidesToday.Offset = new Vector2(125f, 0f);
        h.RidesToday.Size = new Vector2(40f, 34f);
        h.RidesToday.Alignment = TextAlignment.Right;
        Text(scene, top, "/", new Vector2(155f, 0f), 24f, TextAlignment.Center, new Vector2(20f, 34f));
        h.Target.Offset = new Vector2(185f, 0f);
        h.Target.Size = new Vector2(40f, 34f);
        h.Target.Alignment = TextAlignment.Left;

        // One wallet: the controller's label; the second coins label is not needed here.
        h.CoinsLabel.Object.SetOn(false);
        h.Wallet.Anchor = Anchors.Right;
        h.Wallet.Pivot = Anchors.Right;
        h.Wallet.Offset = new Vector2(-90f, 0f);
        h.Wallet.Size = new Vector2(160f, 40f);
        h.Wallet.Alignment = TextAlignment.Right;
        h.Wallet.Color = Color.Hex(0xffd32a);
        var coinsCaption = Text(scene, top, "COINS", new Vector2(0f, 0f), 18f, TextAlignment.Right, new Vector2(80f, 34f));
        coinsCaption.Anchor = Anchors.Right;
        coinsCaption.Pivot = Anchors.Right;
        coinsCaption.Offset = new Vector2(-255f, 0f);

        var pause = h.PauseButton;
        pause.Object.SetParent(top);
        pause.Anchor = Anchors.Right;
        pause.Pivot = Anchors.Right;
        pause.Offset = new Vector2(-12f, 0f);
        pause.Size = new Vector2(64f, 50f);
        pause.Text = "II";

        // The ride clock reads as minutes : seconds.
        Text(scene, h.TimerDisplay, ":", Vector2.Zero, 36f, TextAlignment.Center, new Vector2(20f, 50f));
        var clock = h.TimerDisplay.Get<Picture>()!;
        clock.Color = Color.Hex(0x10141c, 0.8f);
        h.TimerMinutes.Offset = new Vector2(-30f, 0f);
        h.TimerSeconds.Offset = new Vector2(30f, 0f);
        h.TimerMinutes.Size = h.TimerSeconds.Size = new Vector2(60f, 50f);
        Text(scene, h.TimerDisplay, "RIDE TIME", new Vector2(0f, -40f), 16f, TextAlignment.Center, new Vector2(200f, 22f));
    }

    private static void GaugeCaption(Scene scene, Picture bar, Label percent, string name)
    {
        var gauge = bar.Object.Parent!;
        var caption = Text(scene, gauge, name, new Vector2(10f, 0f), 16f, TextAlignment.Left, new Vector2(90f, 28f));
        caption.Anchor = Anchors.Left;
        caption.Pivot = Anchors.Left;
        percent.Anchor = Anchors.Right;
        percent.Pivot = Anchors.Right;
        percent.Offset = new Vector2(-10f, 0f);
        percent.Size = new Vector2(90f, 28f);
        percent.Alignment = TextAlignment.Right;
        percent.FontSize = 18f;
        // The caption and the percentage sit above the fill.
        caption.Object.SetParent(bar.Object);
        percent.Object.SetParent(bar.Object);
    }

    /// <summary>The call rings in a strip at the top, so a driver can still see the road; hints tell what to do next.</summary>
    private static void LayOutPanels(Scene scene, RideHud h)
    {
        var call = h.CallPanel.Get<Picture>()!;
        call.Anchor = Anchors.Top;
        call.Pivot = Anchors.Top;
        call.Offset = new Vector2(0f, -160f);
        call.Size = new Vector2(540f, 190f);
        Text(scene, h.CallPanel, "A passenger in this block needs a ride.", new Vector2(0f, 10f), 20f, TextAlignment.Center, new Vector2(500f, 30f));
        h.AcceptCall.Text = "Accept [Enter]";
        h.RejectCall.Text = "Reject -100 [Bksp]";
        h.AcceptCall.Size = h.RejectCall.Size = new Vector2(230f, 56f);
        h.AcceptCall.Offset = new Vector2(-125f, 20f);
        h.RejectCall.Offset = new Vector2(125f, 20f);

        Text(scene, h.CallMessage, "Follow the arrow and the map to the green beam,\nthen stop inside it until the count-down ends.", new Vector2(0f, 20f), 20f, TextAlignment.Center, new Vector2(520f, 60f));
        Text(scene, h.RideComplete, "The passenger paid. Next call in 10 s.", new Vector2(0f, -100f), 18f, TextAlignment.Center, new Vector2(520f, 26f)).Color = Caption;

        foreach (var b in new[] { h.CloseCallMessage, h.CloseFine, h.CloseTaskComplete, h.CloseRideComplete })
        {
            b.Text += " [Enter]";
            b.Size = new Vector2(220f, 52f);
        }
        h.Refuel.Text += " [Enter]";
        h.Repair.Text += " [Enter]";
        h.CloseOutOfFuel.Text += " [Bksp]";
        h.CloseWrecked.Text += " [Bksp]";
        h.Refuel.Size = h.Repair.Size = h.CloseOutOfFuel.Size = h.CloseWrecked.Size = new Vector2(230f, 52f);
        h.Refuel.Offset = h.Repair.Offset = new Vector2(-125f, 30f);
        h.CloseOutOfFuel.Offset = h.CloseWrecked.Offset = new Vector2(125f, 30f);
        h.Resume.Text = "Resume [Esc]";
        h.Resume.Size = h.Retry.Size = h.Exit.Size = new Vector2(160f, 52f);
    }

    private static Label Text(Scene scene, SceneObject parent, string text, Vector2 offset, float size, TextAlignment alignment, Vector2 box) =>
        scene.CreateObject(text, parent).Add(new Label
        {
            Text = text, Offset = offset, FontSize = size, Alignment = alignment, Size = box, Color = Caption,
        });

    /// <summary>The city map in the corner: streets, the waiting point and the truck.</summary>
    private static void BuildMap(Scene scene, RideSceneBuilder kit)
    {
        const float size = 210f;
        var panel = scene.CreateObject("City map", kit.Hud.Canvas).Add(new Picture
        {
            Anchor = Anchors.TopLeft,
            Pivot = Anchors.TopLeft,
            Offset = new Vector2(20f, -175f),
            Size = new Vector2(size, size),
            Color = Color.Hex(0x10141c, 0.78f),
            CornerRadius = 10f,
            ReceivesPointer = false,
        });
        var edge = HalfSize + WallDistance;
        var view = panel.Object.Add(new MiniMapView
        {
            Map = kit.Map,
            Frame = panel,
            WorldMin = new Vector2(-edge, -edge),
            WorldMax = new Vector2(edge, edge),
        });
        var street = Color.Hex(0x9aa3b2, 0.8f);
        foreach (var line in Roads)
        {
            var w = line == 0f ? 4f : 2.5f;
            view.AddStroke(new Vector3(line, 0f, -HalfSize), new Vector3(line, 0f, HalfSize), w, street);
            view.AddStroke(new Vector3(-HalfSize, 0f, line), new Vector3(HalfSize, 0f, line), w, street);
        }
        foreach (var b in "ABCD")
        {
            var (sx, sz) = Quarter(b);
            var at = view.ToPanel(new Vector3(sx * 225f, 0f, sz * 225f));
            scene.CreateObject("Block letter", panel.Object).Add(new Label
            {
                Text = b.ToString(),
                Anchor = Anchors.BottomLeft,
                Pivot = Anchors.Center,
                Offset = at,
                Size = new Vector2(30f, 30f),
                FontSize = 22f,
                Color = Color.Hex(0xdfe6e9, 0.55f),
            });
        }
        var ride = kit.Controller;
        foreach (var list in new[] { ride.Block_A_Pick_Drop, ride.Block_B_Pick_Drop, ride.Block_C_Pick_Drop, ride.Block_D_Pick_Drop })
            foreach (var point in list)
                view.Track(point.GetInChildren<MapMarker>()!);
        view.TargetIcon = scene.CreateObject("Truck icon", panel.Object).Add(new Picture
        {
            Anchor = Anchors.BottomLeft,
            Pivot = Anchors.Center,
            Size = new Vector2(20f, 20f),
            Sprite = Sprite.Arrow(),
            Color = Color.Hex(0xff4757),
            ReceivesPointer = false,
        });
    }
}
