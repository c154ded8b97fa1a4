using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Rendering;
using Curbside.Game.Scenes;
using Curbside.Game.Streets;

namespace Curbside.Game.Levels;

/// <summary>A place of the city where an objective is done or a level starts: a spot in a lane, facing along it.</summary>
public readonly record struct CityPlace(string Name, Vector3 At, float Yaw);

/// <summary>One objective as the designer writes it: where, and what the player is told.</summary>
public sealed record ObjectiveDesign(CityPlace Place, string Instruction);

/// <summary>A prop put in place when its level starts.</summary>
public sealed record ItemDesign(string Kind, CityPlace Place);

/// <summary>One level of the level mode as designed: its name, start, objectives, items and time limit.</summary>
public sealed record LevelDesign(string Title, CityPlace Start, int PrimaryPlayer, ObjectiveDesign[] Objectives)
{
    public ItemDesign[] Items { get; init; } = [];
    /// <summary>0:00 for a level without a time limit.</summary>
    public int Minutes { get; init; }
    public int Seconds { get; init; }
    public bool TimeLimited => Minutes * 60 + Seconds > 0;
    public string TimeText => TimeLimited ? $"{Minutes}:{Seconds:00}" : "no limit";
}

/// <summary>
/// The level mode's city and its six levels, all designer numbers in one place. The city is the ride game's street
/// plan (the same roads, blocks and wall), so its places are the streets a ride driver knows. Places sit in a lane
/// 3 m off a road's centre line; the vehicles do 60-80 km/h, so a limit allows roughly double the driving time.
/// </summary>
public static class LevelCity
{
    private const float Lane = RideCity.LaneOffset;

    // Yaw 0 faces +z (north), 90 faces +x (east).
    public static readonly CityPlace Depot = new("depot", new(-150f + Lane, 0f, -60f), 0f);
    public static readonly CityPlace Market = new("market", new(-75f, 0f, 150f - Lane), 90f);
    public static readonly CityPlace Harbour = new("harbour", new(225f, 0f, -300f + Lane), 90f);
    public static readonly CityPlace Station = new("station", new(Lane, 0f, 225f), 0f);
    public static readonly CityPlace Hospital = new("hospital", new(150f - Lane, 0f, 75f), 180f);
    public static readonly CityPlace Park = new("park", new(-225f, 0f, -150f + Lane), 270f);
    public static readonly CityPlace School = new("school", new(75f, 0f, Lane), 90f);
    public static readonly CityPlace Stadium = new("stadium", new(300f - Lane, 0f, 150f), 0f);
    public static readonly CityPlace Library = new("library", new(-300f + Lane, 0f, 225f), 0f);

    /// <summary>A spot <paramref name="metres"/> before a place along its lane, where a level can start.</summary>
    public static CityPlace Before(CityPlace p, float metres)
    {
        var back = Vector3.Transform(-Vector3.UnitZ * metres, Euler.FromDegrees(0f, p.Yaw, 0f));
        return p with { Name = "before " + p.Name, At = p.At + back };
    }

    /// <summary>The six levels in play order. Four have a time limit and reward tiers; the first and the fourth do not.</summary>
    public static readonly LevelDesign[] Levels =
    [
        // A first taste: the market is straight ahead, down the street.
        new("Market run", Before(Market, 60f), 0, [new(Market, "Drive to the market")])
        {
            Items = [new("cone", Before(Market, 20f)), new("cone", Before(Market, 30f))],
        },
        new("Harbour parcel", Depot, 1, [new(Market, "Pick up the parcel at the market"), new(Harbour, "Drive to the harbour")])
        {
            Items = [new("parcel", Market)],
            Minutes = 2,
        },
        new("Station rush", School, 1, [new(Station, "Collect the passenger at the station"), new(Hospital, "Take the passenger to the hospital")])
        {
            Minutes = 1, Seconds = 30,
        },
        new("Park errands", Market, 0, [new(Park, "Drive to the park"), new(Library, "Pick up the picnic boxes at the library"), new(Market, "Bring the picnic to the market")])
        {
            Items = [new("parcel", Library), new("cone", Before(Park, 15f))],
        },
        new("Grand tour", Depot, 2, [new(Station, "Drive to the station"), new(Stadium, "Go on to the stadium"), new(Harbour, "Take the crew to the harbour"), new(Depot, "Back to the depot")])
        {
            Minutes = 4,
        },
        new("Last delivery", Before(Hospital, 40f), 1, [new(Hospital, "Pick up the medicine at the hospital"), new(School, "Rush it to the school")])
        {
            Items = [new("parcel", Hospital)],
            Minutes = 1,
        },
    ];

    /// <summary>Reward tiers of the time-limited levels, by time left in per cent: coins and stars.</summary>
    public static readonly (int Min, int Max, int Coins, int Stars)[] Tiers = [(0, 24, 50, 1), (25, 59, 120, 2), (60, 100, 250, 3)];

    /// <summary>The ride game's streets and edge, lamps off: the level mode plays by day. Returns the street graph the
    /// guide plans routes on.</summary>
    public static StreetGraph Build(Scene scene)
    {
        var city = new CityBuilder(scene, "City", seed: 11);
        var extent = (RideCity.HalfSize + RideCity.WallDistance + 120f) * 2f;
        city.Ground(extent, extent);
        var roads = RideCity.Roads;
        for (var i = 0; i + 1 < roads.Length; i++)
        for (var j = 0; j + 1 < roads.Length; j++)
        {
            var min = new Vector2(roads[i] + WidthOf(roads[i]) * 0.5f, roads[j] + WidthOf(roads[j]) * 0.5f);
            var max = new Vector2(roads[i + 1] - WidthOf(roads[i + 1]) * 0.5f, roads[j + 1] - WidthOf(roads[j + 1]) * 0.5f);
            city.Block(min, max, across: 4, along: 4);
        }
        foreach (var line in roads)
        for (var i = 0; i + 1 < roads.Length; i++)
        {
            city.Road(new Vector2(line, roads[i]), new Vector2(line, roads[i + 1]), WidthOf(line));
            city.Road(new Vector2(roads[i], line), new Vector2(roads[i + 1], line), WidthOf(line));
            var from = roads[i] + WidthOf(roads[i]) * 0.5f + 6f;
            var to = roads[i + 1] - WidthOf(roads[i + 1]) * 0.5f - 6f;
            city.DashedLine(new Vector3(line, 0f, from), new Vector3(line, 0f, to));
            city.DashedLine(new Vector3(from, 0f, line), new Vector3(to, 0f, line));
        }
        var wallAt = RideCity.HalfSize + RideCity.WallDistance;
        foreach (var (sx, sz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
        {
            var alongX = sx == 0;
            var wall = scene.CreateObject("Wall", city.Root);
            wall.Position = alongX ? new Vector3(0f, 0.8f, sz * (wallAt + 0.5f)) : new Vector3(sx * (wallAt + 0.5f), 0.8f, 0f);
            var size = alongX ? new Vector3(wallAt * 2f + 1f, 1.6f, 1f) : new Vector3(1f, 1.6f, wallAt * 2f + 1f);
            wall.Add(new Engine.Physics.BoxVolume { Size = size });
            city.Part(Mesh.Box(size), WallLook, wall.Position);
        }
        city.Finish();
        return city.Streets;
    }

    // Only read when the city is merged, so one serves every load.
    private static readonly Material WallLook = new(Color.Hex(0xb5b1a6), "city wall");

    private static float WidthOf(float line) => line == 0f ? RideCity.AvenueWidth : RideCity.StreetWidth;
}
