using System.Numerics;
using System.Runtime.CompilerServices;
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
using Curbside.Game.Pedestrians;
using Curbside.Game.Ride;
using Curbside.Game.Streets;
using Curbside.Game.Traffic;

namespace Curbside.Game.Scenes;

/// <summary>
/// The ride game: a 600 m square city of four quarters, the blocks A (north-west), B (north-east), C (south-west)
/// and D (south-east), split by two avenues and ringed by a road inside a wall. Each quarter has four kerbside
/// points where passengers wait, fuel cans and repair kits lie on its streets, road works stand in some lanes. The
/// vehicle chosen in the garage (at one of the spawn points), its driving screen, the ride panels, the guide arrow
/// and a city map complete it; a harbour with the sea lies along the south edge. The day scene and the night scene
/// (dark sky, lit lamps and windows; the headlights come on with "NightMode" 3) are both built here.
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
        // On the south ring road along the harbour, the sea beyond the wall on the right.
        (new(-100f, 0.05f, -HalfSize - LaneOffset), 90f),
    ];

    /// <summary>The truck's cab box: solid, but not the truck as far as zones and pick-ups are concerned.</summary>
    public const string CabTag = "TruckCab";

    /// <summary>The crossings with traffic lights: the four around the avenues' crossing in the middle, where the
    /// avenues meet the streets.</summary>
    public static readonly Vector2[] LitCrossings = [new(150f, 0f), new(-150f, 0f), new(0f, 150f), new(0f, -150f)];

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
    /// Ride time limits. The tightest must let a keyboard driver at <see cref="TownSpeed"/> reach the farthest
    /// drop-off by its route, with a turn round in the road (<see cref="TurnRoundSeconds"/>), some spare
    /// (<see cref="SpareSeconds"/>) and the <see cref="ClockedStopSeconds"/> the clock also counts around the drive
    /// (a test holds the city to it): the longest drop-off route, 1,126 m from a kerb of block B to one of block D,
    /// takes 162 s at 25 km/h, 190 s with the rest, so 195 s; the other two limits forgive a wrong turn or two more.
    /// <para>Fuel: a full tank of 1,000 with 0.02 a frame in the low band, 0.04 in the medium band (the city's usual
    /// 10-40 m/s) and twice 0.04 above it lasts a driver at city speeds about 400 s of driving; a ride of both legs
    /// takes 60-120 s of it, so a tank lasts five to seven rides (the autopilot measures 0.15-0.17 of a tank a ride),
    /// comfortably more than the four a full tank must last.</para>
    /// </summary>
    public static readonly RideTuning Tuning = new()
    {
        TimeLimits = [195f, 215f, 235f],
        TotalFuel = 1000f,
        StartFuel = 1000f,
        LowSpeedRate = 0.02f,
        MediumSpeedRate = 0.04f,
        HighSpeedRate = 0.04f,
    };

    /// <summary>The average a person on a keyboard keeps through town, corners and all: 25 km/h, in m/s.</summary>
    public const float TownSpeed = 25f / 3.6f;

    /// <summary>What turning round in the road takes such a driver (a route may start by asking for one).</summary>
    public const float TurnRoundSeconds = 8f;

    /// <summary>Time to spare on the longest ride: a hesitation at a corner, a bump against the kerb.</summary>
    public const float SpareSeconds = 10f;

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

    // Runs once per scene load: compiled fully at once, since tiering would leave it unoptimised for a player's
    // first few dozen loads.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Build(Scene scene, bool night)
    {
        LongLived.AddTo(scene);

        var sun = scene.CreateObject("Sun");
        // An afternoon sun, low enough to stand in the sky ahead on a drive south-east and to model the walls.
        sun.Rotation = Euler.FromDegrees(22f, -35f, 0f);
        sun.Add(new LightSource { Kind = LightKind.Directional, Intensity = night ? 0.15f : 1.25f, Color = Color.Hex(0xfff1da) });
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
        city.LitCrossings.AddRange(LitCrossings);
        city.Finish();
        var sea = BuildHarbour(scene);

        // The vehicle is made first, at one of the spawn points, so the ride's parts find it when they are made.
        RideSceneBuilder kit = null!;
        RideGuide guide = null!;
        SceneObject main = null!;
        Autopilot autopilot = null!;
        TrafficSystem traffic = null!;
        LoadVehicle(scene, truck =>
        {
            FitTruck(kit, truck);
            // The chase camera starts behind the vehicle, wherever it was placed.
            main.PlaceAt(truck.ToWorldPoint(new Vector3(0f, 3.5f, -9f)), truck.Rotation);
            guide.Arrow = truck.GetInChildren<GuideArrow>()!;
            guide.Truck = truck;
            if (truck.Get<VehicleLamps>() is { } lamps) lamps.Guide = guide;
            autopilot.Truck = truck;
            traffic.Truck = truck;
        });

        kit = new RideSceneBuilder(scene, Tuning);
        // M opens the large map here.
        kit.Timer.TestingKeys = false;
        var streets = scene.CreateObject("Streets").Add(new CityStreets { Graph = city.Streets });
        var half = HalfSize + WallDistance;
        foreach (var b in "ABCD")
        {
            var (sx, sz) = Quarter(b);
            kit.AddBlock(b, new Vector3(sx * half * 0.5f, 5f, sz * half * 0.5f), new Vector3(half, 10f, half));
            var n = 0;
            foreach (var k in PointsOf(b))
            {
                var point = kit.AddRidePoint(b, k.Position, k.Yaw, Layout);
                DressPoint(scene, kit, point, n++);
                streets.Link(point.Point, city.Streets.AddKerbPoint(k.Position));
            }
        }
        PlacePickups(kit);
        PlaceObstacles(kit);
        var lit = LitCrossings.Select(c => city.Streets.Crossing(c)).ToArray();
        var zones = new List<StreetGraph.LanePlace>();
        foreach (var b in "ABCD")
            foreach (var k in PointsOf(b))
                zones.Add(city.Streets.Nearest(k.Position, null));
        var (cars, heads) = TrafficTown.AddTo(scene, city.Streets, lit, zones, Layout.ZoneSize.Z, TrafficDensities.For(scene.Runtime), night: night);
        traffic = cars;
        var c = kit.Controller;
        var inner = HalfSize - StreetWidth * 0.5f;
        PedestrianTown.AddTo(scene, cars, [.. c.Block_A_Pick_Drop, .. c.Block_B_Pick_Drop, .. c.Block_C_Pick_Drop, .. c.Block_D_Pick_Drop],
            TrafficDensities.For(scene.Runtime), p => MathF.Abs(p.X) < inner && MathF.Abs(p.Y) < inner, drawZebras: false);
        foreach (var (centre, size) in BoundaryStrips())
            kit.AddBoundary(centre, size);

        main = scene.CreateObject("MainCamera", tag: RideTags.MainCamera);
        main.Position = Start + new Vector3(0f, 3.5f, -9f);
        main.Add(new CameraView { FieldOfView = FieldOfView.Chase(scene.Runtime.Store), FarClip = 900f });
        main.Add(new SmoothFollow { distance = 8.5f, height = 3.2f, offset = new Vector3(0f, 1.2f, 0f) });
        main.Add(new SoundListener());
        traffic.Eye = main;

        guide = scene.CreateObject("Ride guide").Add(new RideGuide
        {
            Ride = kit.Controller,
            Progress = kit.Progress,
            Streets = streets,
            Follower = new RouteFollower(streets.Graph),
            RideClock = kit.Timer,
        });
        var store = scene.Runtime.Store;
        kit.Recorder.Map = MapSections.Names[Math.Clamp(store.ReadInt(StoreKeys.LevelId(VehicleType.Car)), 0, MapSections.Names.Length - 1)];
        kit.Recorder.Night = night;
        kit.Recorder.Vehicle = Vehicles.All[Math.Clamp(store.ReadInt(StoreKeys.ChosenVehicle(VehicleType.Car)), 0, Vehicles.All.Length - 1)].Name;
        kit.Recorder.RouteLength = point => guide.Destination == point && guide.Follower is { Route.Found: true } f ? f.Route.Length : 0f;
        // The driving screen goes into the ride's screen, under the panels, with the ride's own reset and horn.
        var hud = kit.Hud;
        var driving = DrivingControls.Build(scene, restartScene: scene.Name, new DrivingHost(hud.Kit, hud.Controls.Driving, hud.Canvas, hud.Controls.Reset, hud.Controls.Horn));
        var keys = scene.CreateObject("Ride keys").Add(new RideKeys { Hud = hud, Pause = kit.Pause, Driving = driving });
        RideAds.AddTo(kit);
        autopilot = AddAutopilot(scene, kit, keys, guide);
        autopilot.Traffic = traffic;
        BuildMap(scene, kit, guide, streets, heads);

        var ambience = scene.CreateObject("City ambience").Add(new SoundSource { Clip = Cues.CityAmbience(), Loop = true, Volume = 0.35f });
        scene.CreateObject("Ride settings").Add(new SettingsLoader { AmbiantSound = ambience, Sea = sea, mainCamera = main });

        // Leaving or restarting the ride shows a loading bar over everything.
        var loadingKit = new Common.Screens.ScreenKit(scene);
        var loading = loadingKit.LoadingScreen(new Common.Screens.LoadingScreenLayout { SortOrder = 950, Name = "Ride loading" });
        scene.CreateObject("Scene loader").Add(new SceneLoader { Screen = loading.Object, Bar = loading.Bar });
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

    // The quay, its cranes, containers and the ship never change and nothing but the drawing sees them: laid out
    // and merged once per process, placed in each ride as it loads.
    private static readonly Lazy<MeshMerging.Prepared> HarbourLook = new(MakeHarbourLook);

    private static MeshMerging.Prepared MakeHarbourLook()
    {
        var parts = new StaticParts();
        var wallAt = HalfSize + WallDistance;
        var quay = new Material(Color.Hex(0x8d8a83), "quay") { Specular = 0.05f };
        var edge = new Material(Color.Hex(0x5b5852), "quay edge");
        var bollard = new Material(Color.Hex(0x2f3542), "bollard");
        const float quayDepth = 14f;
        var quayMid = wallAt + quayDepth * 0.5f;
        var here = Matrix4x4.Identity;
        parts.Add(here, Mesh.Box(wallAt * 2f + 240f, 0.3f, quayDepth), quay, new Vector3(0f, 0.1f, -quayMid));
        parts.Add(here, Mesh.Box(wallAt * 2f + 240f, 0.5f, 0.6f), edge, new Vector3(0f, 0.05f, -(wallAt + quayDepth)));
        for (var x = -wallAt + 20f; x < wallAt; x += 40f)
            parts.Add(here, Mesh.Cylinder(0.25f, 0.6f, 10), bollard, new Vector3(x, 0.55f, -(wallAt + quayDepth - 1.2f)));
        var crane = new Material(Color.Hex(0xe1a32a), "crane");
        var warning = new Material(Color.Hex(0xff3b30), "warning light") { Emission = Color.Hex(0xff2a1a) };
        foreach (var x in new[] { -180f, 60f, 210f })
        {
            var c = Matrix4x4.CreateTranslation(new Vector3(x, 0f, -(wallAt + quayDepth - 4f)));
            parts.Add(c, Mesh.Box(1.6f, 26f, 1.6f), crane, new Vector3(0f, 13f, 0f));
            parts.Add(c, Mesh.Box(1.2f, 1.2f, 30f), crane, new Vector3(0f, 26f, -8f));
            parts.Add(c, Mesh.Box(3f, 2.4f, 3f), bollard, new Vector3(0f, 25.5f, 8f));
            // Warning lights at the jib's ends, seen by night across the harbour.
            parts.Add(c, Mesh.Box(0.5f, 0.5f, 0.5f), warning, new Vector3(0f, 27f, -22.5f));
            parts.Add(c, Mesh.Box(0.5f, 0.5f, 0.5f), warning, new Vector3(0f, 27f, 9f));
        }
        // Containers stacked by the cranes, and a ship at the quay with more on deck.
        var boxes = new Random(41);
        Material[] steel =
        [
            new(Color.Hex(0xb03a2e), "container red"), new(Color.Hex(0x1f618d), "container blue"),
            new(Color.Hex(0x1e8449), "container green"), new(Color.Hex(0xd68910), "container orange"),
            new(Color.Hex(0x7b7d7d), "container grey"),
        ];
        var container = Mesh.Box(2.44f, 2.6f, 6.1f);
        foreach (var x in new[] { -180f, 60f, 210f })
            for (var col = 0; col < 5; col++)
            for (var row = 0; row < 2; row++)
            {
                var high = 1 + boxes.Next(3);
                for (var level = 0; level < high; level++)
                    parts.Add(here, container, steel[boxes.Next(steel.Length)],
                        new Vector3(x + 12f + col * 2.7f, 0.25f + 1.3f + level * 2.6f, -(wallAt + 3.8f + row * 6.4f)));
            }
        var hull = new Material(Color.Hex(0x2c3e50), "hull") { Specular = 0.3f };
        var deck = new Material(Color.Hex(0xe8e8e0), "bridge");
        var shipZ = -(wallAt + quayDepth + 11f);
        var turned = new Vector3(0f, 90f, 0f);
        parts.Add(here, Mesh.Box(18f, 7f, 110f), hull, new Vector3(130f, 1.5f, shipZ), turned);
        parts.Add(here, Mesh.Box(14f, 9f, 10f), deck, new Vector3(82f, 9.5f, shipZ), turned);
        // The bridge's windows, lit.
        var bridgeGlass = new Material(Color.Hex(0x3a3220), "bridge windows") { Emission = Color.Hex(0xffc978) * 0.8f };
        parts.Add(here, Mesh.Box(14.1f, 1.2f, 10.1f), bridgeGlass, new Vector3(82f, 12.3f, shipZ), turned);
        for (var c = 0; c < 12; c++)
        for (var r = -2; r <= 2; r++)
            parts.Add(here, container, steel[boxes.Next(steel.Length)], new Vector3(95f + c * 6.6f, 6.3f, shipZ + r * 2.6f), turned);
        return MeshMerging.Prepare(parts, "HarbourMerged");
    }

    /// <summary>
    /// The harbour along the south edge: a quay outside the wall and the sea beyond it, out to the horizon. The sea's
    /// renderer is the one the sea setting switches to the cheap look.
    /// </summary>
    private static MeshRenderer BuildHarbour(Scene scene)
    {
        var wallAt = HalfSize + WallDistance;
        const float quayDepth = 14f;
        MeshMerging.Place(scene.CreateObject("Harbour"), HarbourLook.Value);

        var water = new Material(Color.Hex(0x1d5f8a), "sea") { Specular = 0.9f };
        var seaObj = scene.CreateObject("Sea");
        // A hand above the asphalt beyond the quay, enough that far off the two do not flicker through each other.
        seaObj.Position = new Vector3(0f, 0.12f, -(wallAt + quayDepth + 500f));
        return seaObj.Add(new MeshRenderer { Mesh = Mesh.Plane(2400f, 1000f), Material = water });
    }

    // ---- the city -------------------------------------------------------------------------------------------------

    private static float WidthOf(float line) => line == 0f ? AvenueWidth : StreetWidth;

    /// <summary>Every stretch of road between two crossings (x, z) with its width: the streets a small map draws.</summary>
    public static IReadOnlyList<(Vector2 A, Vector2 B, float Width)> StreetLines()
    {
        var lines = new List<(Vector2, Vector2, float)>();
        foreach (var line in Roads)
            for (var i = 0; i + 1 < Roads.Length; i++)
            {
                lines.Add((new Vector2(line, Roads[i]), new Vector2(line, Roads[i + 1]), WidthOf(line)));
                lines.Add((new Vector2(Roads[i], line), new Vector2(Roads[i + 1], line), WidthOf(line)));
            }
        return lines;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
                var from = Roads[i] + WidthOf(Roads[i]) * 0.5f + 6f;
                var to = Roads[i + 1] - WidthOf(Roads[i + 1]) * 0.5f - 6f;
                city.DashedLine(new Vector3(line, 0f, from), new Vector3(line, 0f, to));
                city.DashedLine(new Vector3(from, 0f, line), new Vector3(to, 0f, line));
            }
        }
    }

    // Only read when the city is merged, so one of each serves every load.
    private static readonly Material Grass = new(Color.Hex(0x55803f), "grass") { Specular = 0.02f };
    private static readonly Material WallLook = new(Color.Hex(0xb5b1a6), "city wall");
    private static readonly Material WallStripe = new(Color.Hex(0xc0392b), "wall stripe") { Emission = Color.Hex(0x5a1410) };

    private static void BuildEdge(Scene scene, CityBuilder city)
    {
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
            city.Part(alongX ? Mesh.Plane(length, depth) : Mesh.Plane(depth, length), Grass, grassAt);
            // The verge is ground of its own, a slab level with the grass, where tyres find less grip than on the road.
            var verge = scene.CreateObject("Verge", city.Root);
            verge.Position = grassAt - new Vector3(0f, 0.05f, 0f);
            verge.Add(new BoxVolume { Size = alongX ? new Vector3(length, 0.1f, depth) : new Vector3(depth, 0.1f, length), Grip = Surfaces.Grass });

            var wall = scene.CreateObject("Wall", city.Root);
            wall.Position = alongX ? new Vector3(0f, 0.8f, sz * (wallAt + 0.5f)) : new Vector3(sx * (wallAt + 0.5f), 0.8f, 0f);
            var size = alongX ? new Vector3(wallAt * 2f + 1f, 1.6f, 1f) : new Vector3(1f, 1.6f, wallAt * 2f + 1f);
            wall.Add(new BoxVolume { Size = size });
            city.Part(Mesh.Box(size), WallLook, wall.Position);
            city.Part(Mesh.Box(size + new Vector3(0.04f, -1.3f, 0.04f)), WallStripe, wall.Position + new Vector3(0f, 0.45f, 0f));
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
    private static void DressPoint(Scene scene, RideSceneBuilder kit, RidePoint parts, int index)
    {
        var point = parts.Point;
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
        var round = MeshRenderer.CreatePart(glow, "Beam", Mesh.Cylinder(1.2f, 40f, 16), beam, new Vector3(0f, 20f, 0f));
        var square = MeshRenderer.CreatePart(glow, "Square beam", Mesh.Box(2.2f, 40f, 2.2f), beam, new Vector3(0f, 20f, 0f));
        square.Object.SetOn(false);
        point.Add(new ZoneBeacon
        {
            Progress = kit.Progress,
            Marker = parts.Marker,
            Visuals = glow,
            Outline = outline,
            Fill = fill,
            Beam = beam,
            RoundBeam = round.Object,
            SquareBeam = square.Object,
        });

        var clothes = new Material(Clothes[(index * 3 + point.Name.Length) % Clothes.Length], "clothes");
        var skin = new Material(Color.Hex(index % 2 == 0 ? 0xe0ac69u : 0x8d5524u), "skin");
        var trousers = new Material(Color.Hex(0x2f3640), "trousers");
        var man = parts.Man;
        MeshRenderer.CreatePart(man, "Legs", Mesh.Box(0.34f, 0.85f, 0.22f), trousers, new Vector3(0f, 0.43f, 0f));
        MeshRenderer.CreatePart(man, "Body", Mesh.Capsule(0.22f, 0.75f, 12), clothes, new Vector3(0f, 1.2f, 0f));
        MeshRenderer.CreatePart(man, "Head", Mesh.Sphere(0.14f, 8, 12), skin, new Vector3(0f, 1.72f, 0f));
        BlobShadow.Under(man, 0.8f, 0.7f, 0.02f);

        var suitcase = new Material(Color.Hex(0x6b4f3a), "suitcase");
        var bag = parts.Suitcase;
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

    /// <summary>
    /// Road works: a fenced pit along the kerb, hitting it costs condition. Each takes the kerb's edge of a lane and
    /// leaves the lane's line clear by <see cref="RoadWorksClearance"/> on the near side of the truck (a wheel's
    /// drift and then some), so a route never runs through them: 1.5 m deep on the avenues, 1 m on the streets,
    /// 8 m long, clear of the crossings, the points and the pick-ups.
    /// </summary>
    public static readonly (Vector3 At, Vector3 Size)[] RoadWorks =
    [
        (new(AvenueWidth * 0.5f - 0.75f, 0f, 120f), new(1.5f, 1.1f, 8f)),
        (new(-(AvenueWidth * 0.5f - 0.75f), 0f, -185f), new(1.5f, 1.1f, 8f)),
        (new(110f, 0f, -(AvenueWidth * 0.5f - 0.75f)), new(8f, 1.1f, 1.5f)),
        (new(-262f, 0f, 150f + StreetWidth * 0.5f - 0.5f), new(8f, 1.1f, 1f)),
        (new(150f + StreetWidth * 0.5f - 0.5f, 0f, 60f), new(1f, 1.1f, 8f)),
        (new(-150f - (StreetWidth * 0.5f - 0.5f), 0f, -100f), new(1f, 1.1f, 8f)),
    ];

    /// <summary>Metres from the side of a truck on a lane's line to the road works beside it, at least.</summary>
    public const float RoadWorksClearance = 0.9f;

    /// <summary>The road works on the maps: a stroke along each, from end to end.</summary>
    public static IEnumerable<(Vector2 A, Vector2 B)> RoadWorksOnMap() =>
        RoadWorks.Select(w => w.Size.X > w.Size.Z
            ? (new Vector2(w.At.X - w.Size.X * 0.5f, w.At.Z), new Vector2(w.At.X + w.Size.X * 0.5f, w.At.Z))
            : (new Vector2(w.At.X, w.At.Z - w.Size.Z * 0.5f), new Vector2(w.At.X, w.At.Z + w.Size.Z * 0.5f)));

    private static void PlaceObstacles(RideSceneBuilder kit)
    {
        var orange = new Material(Color.Hex(0xe67e22), "barrier") { Emission = Color.Hex(0x3a1c05) };
        var white = new Material(Color.Hex(0xf5f6fa), "barrier stripe");
        var cone = new Material(Color.Hex(0xff6b1a), "cone") { Emission = Color.Hex(0x4a1a05) };
        foreach (var (at, size) in RoadWorks)
        {
            var obstacle = kit.AddObstacle(at + new Vector3(0f, size.Y * 0.5f, 0f), size).Object;
            MeshRenderer.CreatePart(obstacle, "Barrier", Mesh.Box(size), orange, Vector3.Zero);
            var stripe = new Vector3(size.X + 0.02f, 0.2f, size.Z + 0.02f);
            MeshRenderer.CreatePart(obstacle, "StripeTop", Mesh.Box(stripe), white, new Vector3(0f, 0.3f, 0f));
            MeshRenderer.CreatePart(obstacle, "StripeLow", Mesh.Box(stripe), white, new Vector3(0f, -0.15f, 0f));
            // Cones at both ends, on the barrier's line, so it is seen from afar down the street.
            var along = size.X > size.Z ? new Vector3(size.X * 0.5f + 0.5f, 0f, 0f) : new Vector3(0f, 0f, size.Z * 0.5f + 0.5f);
            foreach (var end in new[] { along, -along })
                MeshRenderer.CreatePart(obstacle, "Cone", Mesh.Cylinder(0.18f, 0.7f, 10), cone, end + new Vector3(0f, 0.35f - size.Y * 0.5f, 0f));
        }
    }

    /// <summary>The ride's pieces on the truck, with bags to see; the truck's own hinged cover is the one that opens.</summary>
    private static void FitTruck(RideSceneBuilder kit, SceneObject truck)
    {
        // This truck has a real hinged cover under the cover's tag, so no stand-in.
        kit.FitTruck(truck, new TruckLayout { StandInCover = false });
        // Zones, blocks and pick-ups know the truck by the volume that touches them. The chassis box spans the whole
        // truck, so it alone stands for it; the cab box gets a tag of its own, because two boxes entering a zone in
        // the same step would start two count-downs there and unload twice.
        truck.FindChild(TruckPrefab.ChassisName)!.Tag = RideTags.Player;
        truck.FindChild(TruckPrefab.CabVolumeName)!.Tag = CabTag;
        var leather = new Material(Color.Hex(0x7f5539), "bag");
        var strap = new Material(Color.Hex(0x2d3436), "bag strap");
        var bags = truck.Get<Zandrel>()!.BagsInTrucks;
        for (var i = 0; i < bags.Count; i++)
        {
            var bag = bags[i];
            bag.LocalPosition = new Vector3(i == 0 ? -0.4f : 0.4f, 1.15f, -1.5f - i * 0.3f);
            MeshRenderer.CreatePart(bag, "Case", Mesh.Box(0.55f, 0.4f, 0.75f), leather, new Vector3(0f, 0.2f, 0f));
            MeshRenderer.CreatePart(bag, "Strap", Mesh.Box(0.57f, 0.06f, 0.1f), strap, new Vector3(0f, 0.25f, 0f));
        }
    }

    // ---- screen ---------------------------------------------------------------------------------------------------

    /// <summary>The driver that plays the ride by itself when asked (headless runs, the window's attract mode); its
    /// truck is set when the vehicle is loaded.</summary>
    private static Autopilot AddAutopilot(Scene scene, RideSceneBuilder kit, RideKeys keys, RideGuide guide) =>
        scene.CreateObject("Autopilot").Add(new Autopilot
        {
            Ride = kit.Controller,
            Guide = guide,
            Keys = keys,
            Progress = kit.Progress,
        });

    /// <summary>The sea south of the city, beyond the harbour's quay (as far as the maps need it).</summary>
    public static (Vector2 Min, Vector2 Max) Water
    {
        get
        {
            var quay = HalfSize + WallDistance + 14f;
            return (new Vector2(-(quay + 400f), -(quay + 400f)), new Vector2(quay + 400f, -quay));
        }
    }

    /// <summary>
    /// The city map in the corner (heading-up unless "MapNorthUp" says otherwise; N switches) and the large map M
    /// opens over the view: water, streets, blocks, the route, the waiting point and the truck; and the turn hint
    /// under the corner map.
    /// </summary>
    private static void BuildMap(Scene scene, RideSceneBuilder kit, RideGuide guide, CityStreets streets, TrafficLightHeads lights)
    {
        var hud = kit.Hud;
        var corner = MapView(kit, guide, streets, hud.Maps.Corner, lights.Heads.Select(h => h.Mark));
        corner.HeadingUp = !scene.Runtime.Store.ReadFlag(StoreKeys.MapNorthUp);
        var large = MapView(kit, guide, streets, hud.Maps.Large);
        large.HeadingUp = false;
        guide.Hint = hud.Maps.RouteHint;
        scene.CreateObject("Map keys").Add(new MapKeys { Corner = corner, Large = hud.Maps.Large.Object });
    }

    private static MiniMapView MapView(RideSceneBuilder kit, RideGuide guide, CityStreets streets, Picture panel,
        IEnumerable<MapMarker>? lights = null)
    {
        var edge = HalfSize + WallDistance + 12f;
        var view = panel.Object.Add(new MiniMapView
        {
            Map = kit.Map,
            Frame = panel,
            Streets = streets.Graph,
            Route = guide.Follower,
            // The large map shows a strip of the sea below the city.
            WorldMin = new Vector2(-edge, Water.Max.Y - 60f),
            // Room at the top for the large map's title.
            WorldMax = new Vector2(edge, edge + 30f),
        });
        var markers = new List<MapMarker>();
        var ride = kit.Controller;
        foreach (var list in new[] { ride.Block_A_Pick_Drop, ride.Block_B_Pick_Drop, ride.Block_C_Pick_Drop, ride.Block_D_Pick_Drop })
            foreach (var point in list)
                markers.Add(point.GetInChildren<MapMarker>()!);
        var letters = "ABCD".Select(b =>
        {
            var (sx, sz) = Quarter(b);
            return (b, new Vector2(sx * 225f, sz * 225f));
        });
        var w = HalfSize + WallDistance;
        (Vector2, Vector2)[] walls =
        [
            (new(-w, -w), new(w, -w)), (new(w, -w), new(w, w)), (new(w, w), new(-w, w)), (new(-w, w), new(-w, -w)),
        ];
        view.Setup([Water], letters, markers, walls, works: RoadWorksOnMap(), lights: lights);
        return view;
    }
}
