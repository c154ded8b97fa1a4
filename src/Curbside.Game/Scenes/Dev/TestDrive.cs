/*
 * Builds a drivable test city in code, the same one on each build. Build sets the light, calls
 * BuildCity, BuildPlaza and BuildGrass, and only then spawns the truck, because its guide arrow
 * needs the ramp that the plaza made. Columns and Rows yield the block edges which BuildCity
 * combines, and InPlaza leaves out the blocks where the plaza lies. Solid pieces generally pair a
 * volume for the physics with a mesh part for the looks, given the same sizes, so the two have to
 * be changed together. Heights count from the ground's top at y = 0.
 */
using Curbside.Game.Common;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Game.Driving;
using Curbside.Game.Streets;

namespace Curbside.Game.Scenes.Dev;

/// <summary>
/// A test city for driving: a street grid of blocks with kerbs and buildings, a long avenue, an open plaza with a
/// ramp, obstacles and a trailer to push around, the truck, its cameras and the driving screen.
/// </summary>
public static class TestDrive
{
    public const string Name = "TestDrive";

    // The avenue runs along z through x = 0; the other streets form a grid around it.
    public const float AvenueWidth = 14f;
    public const float StreetWidth = 10f;
    /// <summary>
    /// Blocks repeat every BlockSize + StreetWidth = 80 m. The plaza and the grass are placed with
    /// fixed numbers that suit this grid, so they do not follow when it changes.
    /// </summary>
    public const float BlockSize = 70f;
    public const float KerbHeight = 0.15f;
    public const float CityHalfWidth = 240f;
    public const float CityHalfLength = 420f;

    /// <summary>The open plaza east of the avenue: no buildings, room to turn and slide.</summary>
    public static readonly Vector3 PlazaCentre = new(82f, 0f, 15f);
    /// <summary>
    /// With PlazaHalfLength this spans x 10 to 154 and z -60 to 90 around PlazaCentre. InPlaza
    /// tests block centres against it, which removes four blocks: those centred at x 42 and 122
    /// with z -25 and 55.
    /// </summary>
    public const float PlazaHalfWidth = 72f;
    public const float PlazaHalfLength = 75f;

    /// <summary>A field of grass east of the city, beyond its last blocks: off-road ground to steer on.</summary>
    public static readonly Vector3 GrassCentre = new(292f, 0f, 0f);
    /// <summary>
    /// X is the extent along x and Y the one along z. The field covers x 247 to 337, a street's
    /// width past the last block at 237 and still within the ground, which ends at 340.
    /// </summary>
    public static readonly Vector2 GrassSize = new(90f, 200f);

    /// <summary>Where the truck starts: the south end of the avenue, heading north.</summary>
    public static readonly Vector3 Start = new(3.5f, 0.05f, -CityHalfLength + 20f);

    public static void Build(Scene scene)
    {
        var sunObject = scene.CreateObject("Sun");
        sunObject.Rotation = Euler.FromDegrees(50f, -35f, 0f);
        sunObject.Add(new LightSource { Kind = LightKind.Directional, Intensity = 1.1f, Color = Color.Hex(0xfff3df) });
        var sky = scene.CreateObject("Sky").Add(new Atmosphere());
        if (scene.Runtime.Store.ReadFlag(StoreKeys.NightMode))
        {
            sky.ApplyNight();
            // Dims the light added above from 1.1, so the sun object must have its LightSource
            // before this branch runs.
            sunObject.Get<LightSource>()!.Intensity = 0.15f;
        }

        BuildCity(scene);
        BuildPlaza(scene);
        BuildGrass(scene);

        var truck = scene.Spawn(TruckPrefab.Create(), Start, Quaternion.Identity);
        // The ramp is found by name, so BuildPlaza must have run and the name must match the one
        // used there.
        truck.GetInChildren<GuideArrow>()!.Target = scene.FindObject("Ramp");

        var main = scene.CreateObject("MainCamera", tag: "MainCamera");
        // Starts 9 m behind and 3.5 m above the truck, near the distance and height given to
        // SmoothFollow, so the view has little to catch up at the start.
        main.Position = Start + new Vector3(0f, 3.5f, -9f);
        main.Add(new CameraView { FieldOfView = 60f, FarClip = 900f });
        main.Add(new SmoothFollow { distance = 8.5f, height = 3.2f, offset = new Vector3(0f, 1.2f, 0f) });

        DrivingControls.Build(scene, restartScene: Name);
    }

    // ---- the city -------------------------------------------------------------------------------------------------

    private static void BuildCity(Scene scene)
    {
        var asphalt = new Material(Color.Hex(0x3b3e44), "asphalt") { Specular = 0.05f };
        var pavement = new Material(Color.Hex(0x9a9a94), "pavement") { Specular = 0.02f };
        var kerb = new Material(Color.Hex(0xc9c6bb), "kerb");
        var marking = new Material(Color.Hex(0xf2f2e6), "road marking") { Unlit = true };
        Material[] facades =
        [
            new(Color.Hex(0xb9a48a), "facade sand"),
            new(Color.Hex(0x8f9aa6), "facade grey"),
            new(Color.Hex(0xa0634d), "facade brick"),
            new(Color.Hex(0xd8d3c4), "facade cream"),
            new(Color.Hex(0x6d8299), "facade blue"),
        ];
        var roof = new Material(Color.Hex(0x4a4d52), "roof");

        var city = scene.CreateObject("City");
        var ground = scene.CreateObject("Ground", city);
        // The slab is 1 m thick, so a centre at -0.5 puts its top at y = 0. It reaches 100 m past
        // the city's limits on each side, which also carries the grass field.
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add(new BoxVolume { Size = new Vector3(CityHalfWidth * 2f + 200f, 1f, CityHalfLength * 2f + 200f) });
        MeshRenderer.CreatePart(city, "Road", Mesh.Plane(CityHalfWidth * 2f + 200f, CityHalfLength * 2f + 200f), asphalt, new Vector3(0f, 0.001f, 0f));

        // Centre line of the avenue, dashed.
        for (var z = -CityHalfLength; z < CityHalfLength; z += 12f)
            MeshRenderer.CreatePart(city, "Dash", Mesh.Box(0.18f, 0.01f, 5f), marking, new Vector3(0f, 0.006f, z));

        // The fixed seed makes the city repeat. Adding, removing or reordering a draw below
        // changes the buildings that come after it.
        var rng = new Random(7);
        foreach (var (x0, x1) in Columns())
        foreach (var (z0, z1) in Rows())
        {
            var centre = new Vector3((x0 + x1) * 0.5f, 0f, (z0 + z1) * 0.5f);
            var size = new Vector2(x1 - x0, z1 - z0);
            // Skipped before any random draw, so a block left out for the plaza uses up none of
            // the sequence.
            if (InPlaza(centre)) continue;

            // The block is a raised pavement; its edge is the kerb.
            var block = scene.CreateObject("Block", city);
            block.Position = centre + new Vector3(0f, KerbHeight * 0.5f, 0f);
            block.Add(new BoxVolume { Size = new Vector3(size.X, KerbHeight, size.Y) });
            // The pavement is inset by 0.3 m on each side, which leaves the kerb showing as a rim.
            // Its top is at 0.151 and the kerb's at 0.149, so the two faces do not coincide and
            // flicker.
            MeshRenderer.CreatePart(block, "Pavement", Mesh.Box(size.X - 0.6f, KerbHeight + 0.002f, size.Y - 0.6f), pavement, Vector3.Zero);
            MeshRenderer.CreatePart(block, "Kerb", Mesh.Box(size.X, KerbHeight, size.Y), kerb, new Vector3(0f, -0.001f, 0f));

            // Buildings stand back 4 m from the kerb, two to three along each side of the block.
            var across = 2 + rng.Next(2);
            var along = 2 + rng.Next(2);
            // With 4 m kept free at both edges, a 70 m side leaves 62 m: two cells of 31 m or
            // three of about 20.7 m.
            var cellX = (size.X - 8f) / across;
            var cellZ = (size.Y - 8f) / along;
            for (var i = 0; i < across; i++)
            for (var j = 0; j < along; j++)
            {
                // A building is 2 to 6 m narrower than its cell and centred in it, so neighbours
                // keep at least 2 m between them.
                var w = cellX - 2f - (float)rng.NextDouble() * 4f;
                var d = cellZ - 2f - (float)rng.NextDouble() * 4f;
                var h = 8f + (float)rng.NextDouble() * 28f;
                var bx = x0 + 4f + cellX * (i + 0.5f);
                var bz = z0 + 4f + cellZ * (j + 0.5f);
                var building = scene.CreateObject("Building", city);
                building.Position = new Vector3(bx, KerbHeight + h * 0.5f, bz);
                building.Add(new BoxVolume { Size = new Vector3(w, h, d) });
                MeshRenderer.CreatePart(building, "Walls", Mesh.Box(w, h, d), facades[rng.Next(facades.Length)], Vector3.Zero);
                // A slab 0.4 m thick centred on the top of the walls: half of it is sunk in, half
                // rises above, and it overhangs by 0.2 m all round.
                MeshRenderer.CreatePart(building, "Roof", Mesh.Box(w + 0.4f, 0.4f, d + 0.4f), roof, new Vector3(0f, h * 0.5f, 0f));
            }
        }
        // Comes after the loops, when all the parts of the city exist; a part created later would
        // not be there to merge.
        MeshMerging.Merge(city, "CityMerged");
    }

    /// <summary>Column edges of the blocks across x, leaving the avenue and the streets between them.</summary>
    public static IEnumerable<(float From, float To)> Columns()
    {
        // Starts at the avenue's edge, 7 m out, and yields each block together with its mirror
        // image: (7, 77) and (-77, -7), then the pairs from 87 and 167. The next would end at 317,
        // past 240, so there are six columns.
        var x = AvenueWidth * 0.5f;
        while (x + BlockSize <= CityHalfWidth)
        {
            yield return (x, x + BlockSize);
            yield return (-x - BlockSize, -x);
            x += BlockSize + StreetWidth;
        }
    }

    public static IEnumerable<(float From, float To)> Rows()
    {
        // Keeps 40 m free at both ends of the city, and the truck starts in the southern strip.
        // Rows begin at -380 and step by 80 to 260, nine in all; a tenth would end at 410, past
        // the limit of 380.
        var z = -CityHalfLength + 40f;
        while (z + BlockSize <= CityHalfLength - 40f)
        {
            yield return (z, z + BlockSize);
            z += BlockSize + StreetWidth;
        }
    }

    private static bool InPlaza(Vector3 p) =>
        MathF.Abs(p.X - PlazaCentre.X) < PlazaHalfWidth && MathF.Abs(p.Z - PlazaCentre.Z) < PlazaHalfLength;

    // ---- the grass ------------------------------------------------------------------------------------------------

    private static void BuildGrass(Scene scene)
    {
        var grass = scene.CreateObject("Grass");
        // A thin slab just proud of the asphalt, so the wheels stand on it and not on the road under it.
        grass.Position = GrassCentre + new Vector3(0f, -0.04f, 0f);
        // The top comes to -0.04 + 0.05 = 0.01, over the ground's 0, and the drawn plane to 0.012,
        // just above the volume.
        grass.Add(new BoxVolume { Size = new Vector3(GrassSize.X, 0.1f, GrassSize.Y), Grip = Surfaces.Grass });
        MeshRenderer.CreatePart(grass, "GrassLook", Mesh.Plane(GrassSize.X, GrassSize.Y), new Material(Color.Hex(0x55803f), "grass") { Specular = 0.02f }, new Vector3(0f, 0.052f, 0f));
    }

    // ---- the plaza ------------------------------------------------------------------------------------------------

    private static void BuildPlaza(Scene scene)
    {
        var concrete = new Material(Color.Hex(0xb0aca2), "ramp");
        var stripe = new Material(Color.Hex(0xf1c40f), "stripe") { Unlit = true };
        var barrel = new Material(Color.Hex(0xe67e22), "barrel");
        var bollard = new Material(Color.Hex(0x7f8c8d), "bollard");
        var crate = new Material(Color.Hex(0x9c7a4f), "crate");

        var plaza = scene.CreateObject("Plaza");
        // The pieces parented to the plaza use local positions and move with it. The trailer is
        // not a child, so it is given a world position worked out from the same centre.
        plaza.Position = PlazaCentre;

        // Parking lines along the north edge.
        for (var i = 0; i < 10; i++)
            MeshRenderer.CreatePart(plaza, "ParkingLine", Mesh.Box(0.15f, 0.01f, 5f), stripe, new Vector3(-40f + i * 3f, 0.006f, 60f));

        // A ramp up onto a low deck and down again.
        var ramp = scene.CreateObject("Ramp", plaza);
        ramp.LocalPosition = new Vector3(-20f, 0.75f, -30f);
        // The tilt raises the north end: the top face climbs from about 0.06 to about 1.93, just
        // over the deck's 1.8, so a wheel meets no step up onto the deck.
        ramp.LocalRotation = Euler.FromDegrees(-12f, 0f, 0f);
        ramp.Add(new BoxVolume { Size = new Vector3(6f, 0.5f, 9f) });
        MeshRenderer.CreatePart(ramp, "RampLook", Mesh.Box(6f, 0.5f, 9f), concrete, Vector3.Zero);
        var deck = scene.CreateObject("Deck", plaza);
        deck.LocalPosition = new Vector3(-20f, 0.9f, -20.3f);
        deck.Add(new BoxVolume { Size = new Vector3(6f, 1.8f, 11f) });
        MeshRenderer.CreatePart(deck, "DeckLook", Mesh.Box(6f, 1.8f, 11f), concrete, Vector3.Zero);

        // Bollards that do not move, barrels and crates that do.
        for (var i = 0; i < 6; i++)
        {
            var b = scene.CreateObject("Bollard", plaza);
            b.LocalPosition = new Vector3(30f + i * 4f, 0.5f, -45f);
            // No PhysicsBody is added here, unlike for the barrels and crates, and that is what
            // keeps the bollards fixed.
            b.Add(new CapsuleVolume { Radius = 0.2f, Height = 1f });
            MeshRenderer.CreatePart(b, "BollardLook", Mesh.Cylinder(0.2f, 1f, 12), bollard, Vector3.Zero);
        }
        for (var i = 0; i < 8; i++)
        {
            var b = scene.CreateObject("Barrel", plaza);
            // Two rows of four: i = 5 stands at x = 22.5, z = 27.5.
            b.LocalPosition = new Vector3(20f + (i % 4) * 2.5f, 0.45f, 25f + (i / 4) * 2.5f);
            b.Add(new PhysicsBody { Mass = 30f });
            b.Add(new CapsuleVolume { Radius = 0.32f, Height = 0.9f });
            MeshRenderer.CreatePart(b, "BarrelLook", Mesh.Cylinder(0.32f, 0.9f, 14), barrel, Vector3.Zero);
        }
        for (var i = 0; i < 4; i++)
        {
            var c = scene.CreateObject("Crate", plaza);
            // Centres at 0.5, 1.5, 2.5 and 3.5 make one stack of 1 m cubes that touch without
            // overlapping.
            c.LocalPosition = new Vector3(-45f, 0.5f + i * 1.0f, 20f);
            c.Add(new PhysicsBody { Mass = 60f });
            c.Add(new BoxVolume { Size = new Vector3(1f, 1f, 1f) });
            MeshRenderer.CreatePart(c, "CrateLook", Mesh.Box(1f, 1f, 1f), crate, Vector3.Zero);
        }

        BuildTrailer(scene, PlazaCentre + new Vector3(40f, 0f, 20f));
    }

    private static void BuildTrailer(Scene scene, Vector3 at)
    {
        var frame = new Material(Color.Hex(0x34495e), "trailer");
        var tyre = new Material(Color.Hex(0x1b1b1d), "trailer tyre");
        var trailer = scene.CreateObject("Trailer");
        trailer.Position = at + new Vector3(0f, 0.35f, 0f);
        trailer.Add(new PhysicsBody { Mass = 450f, LinearDrag = 0.05f, AngularDrag = 0.3f });
        var box = scene.CreateObject("TrailerBox", trailer);
        // Center raises the volume by the same 0.45 as the Bed mesh; change both or the trailer
        // will collide where it is not drawn. The drawbar has a mesh only.
        box.Add(new BoxVolume { Size = new Vector3(1.8f, 0.6f, 3f), Center = new Vector3(0f, 0.45f, 0f) });
        MeshRenderer.CreatePart(box, "Bed", Mesh.Box(1.8f, 0.6f, 3f), frame, new Vector3(0f, 0.45f, 0f));
        MeshRenderer.CreatePart(box, "Drawbar", Mesh.Box(0.12f, 0.12f, 1.3f), frame, new Vector3(0f, 0.25f, 2.1f));

        var colliders = new PhysicsWheel[2];
        var models = new SceneObject[2];
        for (var i = 0; i < 2; i++)
        {
            var x = i == 0 ? -0.95f : 0.95f;
            var mount = scene.CreateObject(i == 0 ? "TrailerWheelL" : "TrailerWheelR", trailer);
            mount.LocalPosition = new Vector3(x, 0.3f, -0.2f);
            colliders[i] = mount.Add(new PhysicsWheel { Radius = 0.33f, SuspensionTravel = 0.2f, Spring = 15000f, Damper = 1500f, WheelMass = 12f });
            var model = scene.CreateObject(i == 0 ? "TrailerTyreL" : "TrailerTyreR", trailer);
            var tyreLook = scene.CreateObject("Tyre", model);
            // Lays the cylinder on its side so that its axis runs along the axle. The turn sits on
            // a child because the outer object is the one handed to Trailer as the wheel's
            // transform.
            tyreLook.LocalRotation = Euler.FromDegrees(0f, 0f, 90f);
            tyreLook.Add(new MeshRenderer { Mesh = Mesh.Cylinder(0.33f, 0.22f, 16), Material = tyre });
            models[i] = model;
        }
        // Colliders and models are matched by index, left at 0 and right at 1.
        trailer.Add(new Trailer { Wheel_Colliders = colliders, Wheel_Transforms = models, centerOfMass = new Vector3(0f, 0.4f, 0.3f) });
    }
}
