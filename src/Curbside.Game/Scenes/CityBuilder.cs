using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Game.Streets;
using System.Runtime.CompilerServices;

namespace Curbside.Game.Scenes;

/// <summary>
/// Builds a city out of boxes under one root object: asphalt ground, raised pavements whose edges are the kerbs,
/// buildings set back from them, lane markings and street lamps, and the <see cref="Streets"/> graph of the roads it
/// lays. <see cref="Finish"/> merges every unmoving mesh so the whole city draws in a handful of calls; lamps keep
/// their lights.
/// <para>The calls only say what the city holds; <see cref="Finish"/> lays it out. A city asked for exactly as one
/// laid out before in this process (the same scene loaded again) is served from the plan made then: the same
/// buildings, lamps, trees and merged meshes, with fresh objects, volumes and lights in the new scene.</para>
/// </summary>
public sealed class CityBuilder
{
    public const float KerbHeight = 0.15f;

    /// <summary>How far lamps stand in from the kerb: a truck that brushes the kerb or cuts a corner by a wheel's
    /// width passes them instead of hanging on the pole.</summary>
    public const float LampSetback = 2.5f;

    /// <summary>Buildings stand this far in from the kerb: a truck that climbs the pavement at a corner has room to
    /// get off it again before a wall.</summary>
    public const float BuildingSetback = 8f;

    /// <summary>No lamp stands closer than this to a block's corner, where trucks cut across the pavement.</summary>
    public const float LampCornerClearance = 18f;

    /// <summary>Trees stand this far in from the kerb, benches a little further, all clear of the corners.</summary>
    public const float TreeSetback = 4.6f;

    /// <summary>Metres between the trees along a pavement.</summary>
    public const float TreeSpacing = 15f;

    /// <summary>The merged city is cut into squares of this size: a window draws only those in view, each lit by the
    /// lamps that reach it.</summary>
    public const float CellSize = 60f;

    private readonly Scene _scene;
    private readonly int _seed;
    // What the city was asked for, in order, laid out at Finish.
    private readonly List<Step> _steps = [];

    public CityBuilder(Scene scene, string name = "City", int seed = 7, bool night = false)
    {
        _scene = scene;
        _seed = seed;
        Night = night;
        Root = scene.CreateObject(name);
    }

    public SceneObject Root { get; }

    /// <summary>The roads laid so far, with their crossings and lanes.</summary>
    public StreetGraph Streets { get; } = new();

    /// <summary>Lamps shine and windows glow.</summary>
    public bool Night { get; }

    /// <summary>Spots on the ground (x, z) where no lamp, tree or bench may stand, such as where passengers wait.</summary>
    public List<Vector2> KeepClear { get; } = [];

    /// <summary>How far from a <see cref="KeepClear"/> spot a lamp is left out.</summary>
    public float KeepClearRadius { get; set; } = 8f;

    /// <summary>Crossings whose traffic lights draw their own stop lines.</summary>
    public List<Vector2> LitCrossings { get; } = [];

    /// <summary>Every lamp's light, in the order they were placed (filled by <see cref="Finish"/>).</summary>
    public List<LightSource> Lamps { get; } = [];

    /// <summary>Adds a road from one crossing to the next to <see cref="Streets"/> (the asphalt is the ground).</summary>
    public void Road(Vector2 from, Vector2 to, float width) =>
        Streets.AddRoad(Streets.Crossing(from), Streets.Crossing(to), width);

    /// <summary>A solid asphalt ground of the given full size, centred on the origin, laid in tiles of the merge's
    /// cells.</summary>
    public void Ground(float width, float depth) => _steps.Add(new GroundStep(width, depth));

    /// <summary>A dashed centre line from <paramref name="from"/> to <paramref name="to"/> on the ground.</summary>
    public void DashedLine(Vector3 from, Vector3 to, float dash = 4f, float gap = 8f) =>
        _steps.Add(new LineStep(from, to, dash, gap));

    /// <summary>A white stop line across a road at <paramref name="at"/>, <paramref name="width"/> long, turned by <paramref name="yaw"/>.</summary>
    public void StopLine(Vector3 at, float width, float yaw) => _steps.Add(new StopStep(at, width, yaw));

    /// <summary>
    /// A raised pavement block from <paramref name="min"/> to <paramref name="max"/> (x, z) with buildings set back
    /// <paramref name="setback"/> from its kerb, in a grid of <paramref name="across"/> by <paramref name="along"/>
    /// plots, and lamps along its edges every <paramref name="lampSpacing"/> metres.
    /// </summary>
    public void Block(Vector2 min, Vector2 max, int across, int along, float setback = BuildingSetback, float lampSpacing = 45f) =>
        _steps.Add(new BlockStep(min, max, across, along, setback, lampSpacing));

    /// <summary>A solid building standing on <paramref name="foot"/>, dressed in the district's look: walls with
    /// windows, doors and shop fronts, a roof with its parapet and plant.</summary>
    public void Building(Vector3 foot, float width, float height, float depth) =>
        _steps.Add(new BuildingStep(foot, width, height, depth));

    /// <summary>A street lamp whose arm reaches toward <paramref name="yaw"/> (the road); lit at night.</summary>
    public void Lamp(Vector3 foot, float yaw) => _steps.Add(new LampStep(foot, yaw));

    /// <summary>A piece only the drawing sees, merged into the city at <paramref name="position"/> turned by
    /// <paramref name="euler"/> (degrees). Its material is only read for the merge, so it may be shared by every
    /// scene that lays the city out.</summary>
    public void Part(Mesh mesh, Material look, Vector3 position, Vector3 euler = default) =>
        _steps.Add(new PartStep(mesh, look, position, euler));

    /// <summary>Lays the city out (or takes the plan of the same city laid out before), merges every mesh under the
    /// root into a few and bakes the lit lamps' light; call once the city is complete.</summary>
    // Runs once per scene load: compiled fully at once, since tiering would leave it unoptimised for a player's
    // first few dozen loads.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Finish()
    {
        var recipe = new CityRecipe(_seed, Night, KeepClearRadius, [.. _steps], [.. KeepClear], [.. LitCrossings],
            [.. Streets.Crossings], [.. Streets.Roads]);
        var plan = CityPlan.Of(recipe);
        Place(plan);
        Root.Add(new FacadeLook { Styles = CityLook.Styles, LitShare = Night ? 0.36f : 0f });
        // Pieces a caller hung under the root as renderers join the merge; without them the city's own merge, made
        // once, is placed as it is.
        var renderers = new List<MeshRenderer>();
        Root.GetAllInChildren(renderers);
        if (renderers.Count == 0) MeshMerging.Place(Root, plan.Merged);
        else MeshMerging.Merge(Root, Root.Name + "Merged", CellSize, plan.Parts);
        // The lamps never move: their light is baked over the ground once, and a window draws it at the cost of a
        // day city, keeping its per-pixel lights for what moves (the vehicles' lamps).
        var map = plan.Baked ??= LightMap.Bake(Lamps);
        if (map is null) return;
        Root.Add(new BakedLighting { Map = map });
        foreach (var lamp in Lamps) lamp.Baked = true;
    }

    // Fresh objects, volumes and lights for the plan's solids, in the order they were laid out (the physics world
    // takes them in that order).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Place(CityPlan plan)
    {
        foreach (var s in plan.Solids)
        {
            var obj = _scene.CreateObject(NameOf(s.Kind), Root);
            obj.Position = s.Position;
            if (s.Rotation != Quaternion.Identity) obj.Rotation = s.Rotation;
            switch (s.Kind)
            {
                case SolidKind.Tree:
                    obj.Add(new CapsuleVolume { Radius = StreetFurniture.TrunkRadius, Height = 3f, Center = new Vector3(0f, 1.5f, 0f) });
                    break;
                case SolidKind.Lamp:
                    obj.Add(new CapsuleVolume { Radius = 0.12f, Height = 6f, Center = new Vector3(0f, 3f, 0f) });
                    var bulb = _scene.CreateObject("Light", obj);
                    bulb.LocalPosition = new Vector3(0f, 5.6f, 1.3f);
                    Lamps.Add(bulb.Add(new LightSource { Kind = LightKind.Point, Color = Color.Hex(0xffd9a0), Range = 20f, Intensity = Night ? 1.3f : 0f }));
                    break;
                default:
                    obj.Add(new BoxVolume { Size = s.Size, Center = s.Center });
                    break;
            }
        }
    }

    private static string NameOf(SolidKind kind) => kind switch
    {
        SolidKind.Ground => "Ground",
        SolidKind.Block => "Block",
        SolidKind.Building => "Building",
        SolidKind.Lamp => "Lamp",
        SolidKind.Tree => "Tree",
        _ => "Bench",
    };

    // ---- what a city is asked for ---------------------------------------------------------------------------------

    private abstract record Step;
    private sealed record GroundStep(float Width, float Depth) : Step;
    private sealed record LineStep(Vector3 From, Vector3 To, float Dash, float Gap) : Step;
    private sealed record StopStep(Vector3 At, float Width, float Yaw) : Step;
    private sealed record BlockStep(Vector2 Min, Vector2 Max, int Across, int Along, float Setback, float LampSpacing) : Step;
    private sealed record BuildingStep(Vector3 Foot, float Width, float Height, float Depth) : Step;
    private sealed record LampStep(Vector3 Foot, float Yaw) : Step;
    // Mesh and material compare by identity: shapes come from the shape cache, shared materials are the caller's.
    private sealed record PartStep(Mesh Mesh, Material Look, Vector3 Position, Vector3 Euler) : Step;

    /// <summary>Everything a laid-out city depends on; two equal recipes lay out the same city.</summary>
    private sealed class CityRecipe(int seed, bool night, float keepClearRadius, Step[] steps, Vector2[] keepClear,
        Vector2[] lit, Vector2[] crossings, StreetGraph.Road[] roads) : IEquatable<CityRecipe>
    {
        public int Seed { get; } = seed;
        public bool Night { get; } = night;
        public float KeepClearRadius { get; } = keepClearRadius;
        public Step[] Steps { get; } = steps;
        public Vector2[] KeepClear { get; } = keepClear;
        public Vector2[] Lit { get; } = lit;
        public Vector2[] Crossings { get; } = crossings;
        public StreetGraph.Road[] Roads { get; } = roads;

        public bool Equals(CityRecipe? other) =>
            other is not null && Seed == other.Seed && Night == other.Night && KeepClearRadius.Equals(other.KeepClearRadius)
            && Steps.AsSpan().SequenceEqual(other.Steps) && KeepClear.AsSpan().SequenceEqual(other.KeepClear)
            && Lit.AsSpan().SequenceEqual(other.Lit) && Crossings.AsSpan().SequenceEqual(other.Crossings)
            && Roads.AsSpan().SequenceEqual(other.Roads);

        public override bool Equals(object? obj) => Equals(obj as CityRecipe);

        public override int GetHashCode()
        {
            var h = new HashCode();
            h.Add(Seed);
            h.Add(Night);
            h.Add(Steps.Length);
            foreach (var s in Steps) h.Add(s);
            foreach (var k in KeepClear) h.Add(k);
            h.Add(Crossings.Length);
            h.Add(Roads.Length);
            return h.ToHashCode();
        }
    }

    // ---- the plan: a city laid out ----------------------------------------------------------------------------------

    private enum SolidKind { Ground, Block, Building, Lamp, Tree, Bench }

    /// <summary>Something solid of the city: its object's pose, and a box's size and centre.</summary>
    private readonly record struct Solid(SolidKind Kind, Vector3 Position, Quaternion Rotation, Vector3 Size = default, Vector3 Center = default);

    /// <summary>A city laid out once per process: the solids in order, the pieces only the drawing sees, their
    /// merge, and the lamps' baked light. Nothing in it changes once made; scenes get their own objects and
    /// materials.</summary>
    private sealed class CityPlan
    {
        private const int KeptPlans = 6;
        private static readonly Dictionary<CityRecipe, CityPlan> Plans = [];
        private static readonly Lock PlansLock = new();

        public required Solid[] Solids { get; init; }
        public required StaticParts Parts { get; init; }
        public required MeshMerging.Prepared Merged { get; init; }
        /// <summary>Baked when the first scene placed the lamps (null until then, and for a city without lit lamps).</summary>
        public LightMap? Baked { get; set; }

        public static CityPlan Of(CityRecipe recipe)
        {
            lock (PlansLock)
                if (Plans.TryGetValue(recipe, out var hit)) return hit;
            var plan = new Layout(recipe).Run();
            lock (PlansLock)
            {
                if (Plans.Count >= KeptPlans) Plans.Clear();
                Plans[recipe] = plan;
            }
            return plan;
        }
    }

    /// <summary>Lays a recipe out into a plan: where every building, lamp, tree and bench stands and how it looks.</summary>
    private sealed class Layout(CityRecipe recipe)
    {
        private readonly Random _rng = new(recipe.Seed);
        // The look draws from a generator of its own, so dressing the buildings never moves a wall or a lamp.
        private readonly Random _looks = new(recipe.Seed * 7919 + 3);
        private readonly List<Solid> _solids = [];
        private readonly StaticParts _parts = new();

        private readonly Material _asphalt = new(Color.Hex(0x3b3e44), "asphalt") { Specular = 0.05f };
        private readonly Material _pavement = new(Color.Hex(0x9a9a94), "pavement") { Specular = 0.02f };
        private readonly Material _kerb = new(Color.Hex(0xc9c6bb), "kerb");
        // Lit like the road, so markings sink into the night with it instead of glowing. Markings, gutters and street
        // furniture share one draw a cell and drop out together past the distance where the haze has them.
        private const float DetailDistance = 170f;
        private readonly Material _marking = new(Color.Hex(0xf2f2e6), "road marking") { Shader = Material.DiffuseShader, DrawDistance = DetailDistance };
        private readonly Material _gutter = new(Color.Hex(0x2a2c30), "gutter") { Shader = Material.DiffuseShader, DrawDistance = DetailDistance };
        // Roofs, their parapets and plant carry their own colours in their vertices.
        private readonly Material _roof = new(Color.White, "roof") { Specular = 0.05f };
        private readonly Dictionary<Color, Material> _walls = [];
        private readonly Material _furniture = new(Color.White, "street furniture") { Shader = Material.DiffuseShader, DrawDistance = DetailDistance };
        private readonly Material _pole = new(Color.Hex(0x3d4249), "lamp pole");
        private readonly Material _lampHead = new(Color.Hex(0xfff1c9), "lamp head") { Emission = Color.Hex(0xffe2a0) };

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public CityPlan Run()
        {
            foreach (var step in recipe.Steps)
            {
                switch (step)
                {
                    case GroundStep g: Ground(g.Width, g.Depth); break;
                    case LineStep l: DashedLine(l.From, l.To, l.Dash, l.Gap); break;
                    case StopStep s: Marking(Mesh.Box(s.Width, 0.01f, 0.4f), s.At + new Vector3(0f, 0.006f, 0f), s.Yaw); break;
                    case BlockStep b: Block(b.Min, b.Max, b.Across, b.Along, b.Setback, b.LampSpacing); break;
                    case BuildingStep b: Building(b.Foot, b.Width, b.Height, b.Depth); break;
                    case LampStep l: Lamp(l.Foot, l.Yaw); break;
                    case PartStep p: _parts.Add(Matrix4x4.Identity, p.Mesh, p.Look, p.Position, p.Euler); break;
                }
            }
            Markings();
            return new CityPlan
            {
                Solids = [.. _solids],
                Parts = _parts,
                Merged = MeshMerging.Prepare(_parts, "CityMerged", CellSize),
            };
        }

        private static Matrix4x4 Pose(Vector3 position, Quaternion rotation)
        {
            var m = Matrix4x4.CreateFromQuaternion(rotation);
            m.Translation = position;
            return m;
        }

        private Matrix4x4 Solid(SolidKind kind, Vector3 position, Quaternion rotation = default, Vector3 size = default, Vector3 center = default)
        {
            if (rotation == default) rotation = Quaternion.Identity;
            _solids.Add(new Solid(kind, position, rotation, size, center));
            return Pose(position, rotation);
        }

        private void Marking(Mesh mesh, Vector3 at, float yaw) =>
            _parts.Add(Matrix4x4.Identity, mesh, _marking, at, new Vector3(0f, yaw, 0f));

        private void Ground(float width, float depth)
        {
            Solid(SolidKind.Ground, new Vector3(0f, -0.5f, 0f), size: new Vector3(width, 1f, depth));
            for (var x = -width * 0.5f; x < width * 0.5f - 0.01f; x += CellSize)
            for (var z = -depth * 0.5f; z < depth * 0.5f - 0.01f; z += CellSize)
            {
                var w = MathF.Min(CellSize, width * 0.5f - x);
                var d = MathF.Min(CellSize, depth * 0.5f - z);
                _parts.Add(Matrix4x4.Identity, Mesh.Plane(w, d), _asphalt, new Vector3(x + w * 0.5f, 0.001f, z + d * 0.5f));
            }
        }

        private void DashedLine(Vector3 from, Vector3 to, float dash, float gap)
        {
            var d = to - from;
            var length = d.Length();
            if (length < dash) return;
            var dir = d / length;
            var yaw = MathF.Atan2(dir.X, dir.Z) * Euler.DegreesPerRadian;
            for (var s = dash * 0.5f; s < length; s += dash + gap)
                Marking(Mesh.Box(0.18f, 0.01f, dash), from + dir * s + new Vector3(0f, 0.006f, 0f), yaw);
        }

        /// <summary>Zebra crossings over every road where it meets a crossing of the streets, and a stop line across the
        /// lane coming in where no traffic light stands (where cars stop: at the lane's end, a metre past the kerb line
        /// of the road it meets).</summary>
        private void Markings()
        {
            var crossings = recipe.Crossings;
            var roads = recipe.Roads;
            for (var c = 0; c < crossings.Length; c++)
            {
                var half = 0f;
                var arms = 0;
                foreach (var road in roads)
                    if (road.A == c || road.B == c)
                    {
                        half = MathF.Max(half, road.Width * 0.5f);
                        arms++;
                    }
                // A bend of the ring road is no crossing anyone walks over.
                if (arms < 3) continue;
                var lit = false;
                foreach (var l in recipe.Lit) lit |= Vector2.DistanceSquared(l, crossings[c]) < 1f;
                foreach (var road in roads)
                {
                    if (road.A != c && road.B != c) continue;
                    var centre = crossings[c];
                    var dir = Vector2.Normalize(crossings[road.A == c ? road.B : road.A] - centre);
                    var across = StreetGraph.RightOf(dir);
                    var yaw = MathF.Atan2(dir.X, dir.Y) * Euler.DegreesPerRadian;
                    // Stripes half a metre wide, a metre apart, three metres long, starting past the stop line.
                    var mid = centre + dir * (half + 3.4f);
                    var stripes = (int)((road.Width - 1f) / 1f);
                    for (var k = 0; k < stripes; k++)
                    {
                        var at = mid + across * ((k - (stripes - 1) * 0.5f) * 1f);
                        Marking(Mesh.Plane(0.5f, 3f), new Vector3(at.X, 0.006f, at.Y), yaw);
                    }
                    if (lit) continue;
                    // The lane coming in runs on its right, the left of the arm seen from the crossing.
                    var line = centre + dir * (half + 1.4f) - across * (road.Width * 0.25f);
                    Marking(Mesh.Plane(road.Width * 0.5f - 0.3f, 0.4f), new Vector3(line.X, 0.007f, line.Y), yaw);
                }
            }
        }

        private void Block(Vector2 min, Vector2 max, int across, int along, float setback, float lampSpacing)
        {
            var size = max - min;
            var centre = new Vector3((min.X + max.X) * 0.5f, 0f, (min.Y + max.Y) * 0.5f);
            var block = Solid(SolidKind.Block, centre + new Vector3(0f, KerbHeight * 0.5f, 0f), size: new Vector3(size.X, KerbHeight, size.Y));
            _parts.Add(block, Mesh.Box(size.X - 0.6f, KerbHeight + 0.002f, size.Y - 0.6f), _pavement, Vector3.Zero);
            _parts.Add(block, Mesh.Box(size.X, KerbHeight, size.Y), _kerb, new Vector3(0f, -0.001f, 0f));
            // A dark gutter along the kerb, where the road meets it.
            var gutterY = 0.004f - KerbHeight * 0.5f;
            _parts.Add(block, Mesh.Plane(size.X + 0.8f, 0.4f), _gutter, new Vector3(0f, gutterY, size.Y * 0.5f + 0.2f));
            _parts.Add(block, Mesh.Plane(size.X + 0.8f, 0.4f), _gutter, new Vector3(0f, gutterY, -size.Y * 0.5f - 0.2f));
            _parts.Add(block, Mesh.Plane(0.4f, size.Y), _gutter, new Vector3(size.X * 0.5f + 0.2f, gutterY, 0f));
            _parts.Add(block, Mesh.Plane(0.4f, size.Y), _gutter, new Vector3(-size.X * 0.5f - 0.2f, gutterY, 0f));

            var cellX = (size.X - 2f * setback) / across;
            var cellZ = (size.Y - 2f * setback) / along;
            for (var i = 0; i < across; i++)
            for (var j = 0; j < along; j++)
            {
                // Inner plots of big blocks stay open as courtyards.
                if (i > 0 && i < across - 1 && j > 0 && j < along - 1) continue;
                var w = cellX - 3f - (float)_rng.NextDouble() * 6f;
                var d = cellZ - 3f - (float)_rng.NextDouble() * 6f;
                var h = 9f + (float)_rng.NextDouble() * 32f;
                var bx = min.X + setback + cellX * (i + 0.5f);
                var bz = min.Y + setback + cellZ * (j + 0.5f);
                Building(new Vector3(bx, KerbHeight, bz), w, h, d);
            }

            // Lamps stand in from the kerb, away from the corners so they never sit where trucks cut across.
            foreach (var (a, b, inward) in Edges(min, max))
            {
                var length = Vector2.Distance(a, b);
                var usable = length - 2f * LampCornerClearance;
                if (usable <= 0f) continue;
                var count = Math.Max(1, (int)(usable / lampSpacing) + 1);
                var dir = (b - a) / length;
                for (var k = 0; k < count; k++)
                {
                    var p = a + dir * (LampCornerClearance + usable * (count == 1 ? 0.5f : k / (float)(count - 1))) + inward * LampSetback;
                    if (IsKeptClear(p)) continue;
                    Lamp(new Vector3(p.X, KerbHeight, p.Y), MathF.Atan2(-inward.X, -inward.Y) * Euler.DegreesPerRadian);
                    // A bin by every lamp, on its far side from the road.
                    var bin = p + dir * 0.8f + inward * 0.3f;
                    _parts.Add(Matrix4x4.Identity, StreetFurniture.Bin(), _furniture, new Vector3(bin.X, KerbHeight, bin.Y));
                    if (k == 0)
                    {
                        var hydrant = p - dir * 3f - inward * (LampSetback - 1.1f);
                        _parts.Add(Matrix4x4.Identity, StreetFurniture.Hydrant(), _furniture, new Vector3(hydrant.X, KerbHeight, hydrant.Y));
                    }
                }
                Furnish(a, dir, length, inward, count, usable);
            }
        }

        // Trees along an edge between its lamps, with now and then a bench under one; leaves in the district's green.
        private void Furnish(Vector2 a, Vector2 dir, float length, Vector2 inward, int lamps, float usable)
        {
            var district = CityLook.DistrictAt(a.X + dir.X * length * 0.5f, a.Y + dir.Y * length * 0.5f);
            var yaw = MathF.Atan2(-inward.X, -inward.Y) * Euler.DegreesPerRadian;
            var slot = 0;
            for (var s = LampCornerClearance + TreeSpacing * 0.5f; s < length - LampCornerClearance; s += TreeSpacing, slot++)
            {
                var nearLamp = false;
                for (var k = 0; k < lamps; k++)
                {
                    var lampAt = LampCornerClearance + usable * (lamps == 1 ? 0.5f : k / (float)(lamps - 1));
                    nearLamp |= MathF.Abs(s - lampAt) < 5f;
                }
                var p = a + dir * s + inward * TreeSetback;
                if (nearLamp || IsKeptClear(p)) continue;
                var tree = Solid(SolidKind.Tree, new Vector3(p.X, KerbHeight, p.Y));
                var leaves = Color.Lerp(district.Leaves, Color.Hex(0x6f8f3a), (float)_looks.NextDouble() * 0.4f);
                _parts.Add(tree, StreetFurniture.Tree(_looks.Next(StreetFurniture.TreeShapes), leaves), _furniture, Vector3.Zero, new Vector3(0f, _looks.Next(360), 0f));
                _parts.Add(tree, Content.BlobShadow.Oval(3.4f, 3.4f, 8), Content.BlobShadow.Material, new Vector3(0f, 0.004f, 0f));
                if (slot % 3 != 1) continue;
                var bench = p + dir * 2.2f + inward * 0.6f;
                var seat = Solid(SolidKind.Bench, new Vector3(bench.X, KerbHeight, bench.Y), Euler.FromDegrees(0f, yaw, 0f),
                    new Vector3(1.8f, 0.9f, 0.5f), new Vector3(0f, 0.45f, 0f));
                _parts.Add(seat, StreetFurniture.Bench(), _furniture, Vector3.Zero);
            }
        }

        private bool IsKeptClear(Vector2 p)
        {
            foreach (var c in recipe.KeepClear)
                if (Vector2.Distance(c, p) < recipe.KeepClearRadius) return true;
            return false;
        }

        private static IEnumerable<(Vector2 A, Vector2 B, Vector2 Inward)> Edges(Vector2 min, Vector2 max)
        {
            yield return (new Vector2(min.X, min.Y), new Vector2(max.X, min.Y), new Vector2(0f, 1f));
            yield return (new Vector2(min.X, max.Y), new Vector2(max.X, max.Y), new Vector2(0f, -1f));
            yield return (new Vector2(min.X, min.Y), new Vector2(min.X, max.Y), new Vector2(1f, 0f));
            yield return (new Vector2(max.X, min.Y), new Vector2(max.X, max.Y), new Vector2(-1f, 0f));
        }

        private void Building(Vector3 foot, float width, float height, float depth)
        {
            var building = Solid(SolidKind.Building, foot + new Vector3(0f, height * 0.5f, 0f), size: new Vector3(width, height, depth));
            var district = CityLook.DistrictAt(foot.X, foot.Z);
            var style = district.Styles[_looks.Next(district.Styles.Length)];
            var wall = district.Walls[_looks.Next(district.Walls.Length)];
            var look = CityLook.Styles[style];
            var offset = _looks.Next(0, 120);
            var plant = _looks.Next(1000);
            _parts.Add(building, CityLook.Walls(width, height, depth, style, offset), WallOf(wall), new Vector3(0f, -height * 0.5f, 0f));
            _parts.Add(building, CityLook.Roof(width, depth, look.Bay, plant, district.RoofColor), _roof, new Vector3(0f, height * 0.5f, 0f));
        }

        private Material WallOf(Color colour)
        {
            if (!_walls.TryGetValue(colour, out var m)) _walls[colour] = m = new Material(colour, "walls") { Shader = Material.FacadeShader, Specular = 0.12f };
            return m;
        }

        private void Lamp(Vector3 foot, float yaw)
        {
            var lamp = Solid(SolidKind.Lamp, foot, Euler.FromDegrees(0f, yaw, 0f));
            _parts.Add(lamp, Mesh.Cylinder(0.1f, 6f, 8), _pole, new Vector3(0f, 3f, 0f));
            _parts.Add(lamp, Mesh.Box(0.1f, 0.1f, 1.4f), _pole, new Vector3(0f, 5.95f, 0.65f));
            _parts.Add(lamp, Mesh.Box(0.36f, 0.14f, 0.6f), _lampHead, new Vector3(0f, 5.85f, 1.3f));
            _parts.Add(lamp, Content.BlobShadow.Oval(0.9f, 0.9f, 6), Content.BlobShadow.Material, new Vector3(0f, 0.004f, 0f));
        }
    }
}
