using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Rendering;
using Curbside.Game.Driving;
using Curbside.Game.Scenes;

namespace Curbside.Game.Tests.Scenes;

/// <summary>The city's dress: walls painted in bands that cover every front, quarters of their own, markings at the
/// crossings, and the truck's lamps.</summary>
public class CityLookTests
{
    [Theory]
    // Wide and tall, a front too narrow for one bay, one lower than its ground floor, a warehouse.
    [InlineData(24f, 30f, 18f, 0)]
    [InlineData(1.5f, 12f, 20f, 2)]
    [InlineData(14f, 3f, 14f, 4)]
    [InlineData(40f, 11f, 9f, 6)]
    public void The_walls_cover_every_front_once_and_paint_windows_only_in_whole_storeys(float width, float height, float depth, int style)
    {
        var mesh = CityLook.Walls(width, height, depth, style, offset: 117);
        var look = CityLook.Styles[style];
        var area = 0f;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]);
            var (pa, pb, pc) = (mesh.Positions[a], mesh.Positions[b], mesh.Positions[c]);
            area += Vector3.Cross(pb - pa, pc - pa).Length() * 0.5f;
            // Facing out of the building, like its normal.
            var centre = (pa + pb + pc) / 3f;
            Assert.True(Vector3.Dot(mesh.Normals[a], centre with { Y = 0f }) > 0f);
            foreach (var i in new[] { a, b, c })
            {
                var uv = mesh.Uvs![i];
                var strip = (int)MathF.Floor(uv.X / FacadeStyle.Strip);
                if (strip == 0) continue;
                Assert.Equal(style, (strip - 1) % FacadeStyle.MaxStyles);
                Assert.InRange(uv.X - strip * FacadeStyle.Strip, 0f, FacadeStyle.Strip - 1f);
                var ground = strip > FacadeStyle.MaxStyles;
                var y = mesh.Positions[i].Y;
                if (ground) Assert.InRange(y, 0f, look.GroundHeight + 1e-3f);
                else
                {
                    Assert.InRange(y, look.GroundHeight - 1e-3f, height);
                    // A band of windows holds whole storeys: its top is a storey line.
                    var storeys = (y - look.GroundHeight) / look.Storey;
                    Assert.True(MathF.Abs(storeys - MathF.Round(storeys)) < 1e-3f, $"{y} is no storey line");
                }
            }
        }
        Assert.Equal(2f * (width + depth) * height, area, 0.01f * area);
        Assert.Same(mesh, CityLook.Walls(width, height, depth, style, offset: 117));
    }

    [Fact]
    public void Each_quarter_has_styles_of_its_own()
    {
        var seen = new Dictionary<int, string>();
        foreach (var block in "ABCD")
        {
            var (sx, sz) = RideCity.Quarter(block);
            var district = CityLook.DistrictAt(sx * 100f, sz * 100f);
            foreach (var s in district.Styles)
                if (!seen.TryAdd(s, district.Name)) Assert.Equal(seen[s], district.Name);
            Assert.Empty(district.Walls.Intersect(CityLook.Districts.Where(d => d.Name != district.Name).SelectMany(d => d.Walls)));
        }
        Assert.Equal(4, seen.Values.Distinct().Count());
        Assert.True(CityLook.Styles.Length <= FacadeStyle.MaxStyles);
    }

    [Fact]
    public void A_city_asked_for_again_is_served_from_its_plan_and_one_asked_for_otherwise_is_laid_out_anew()
    {
        // One block with lamps along its edges; the variant keeps a waiting spot clear by one of them.
        (List<Mesh> Meshes, int Lamps, int Trees) Lay(Vector2? keepClear)
        {
            using var world = new TestWorld(s =>
            {
                var city = new CityBuilder(s, "City", seed: 5);
                if (keepClear is { } spot) city.KeepClear.Add(spot);
                city.Ground(120f, 120f);
                city.Block(new Vector2(-50f, -50f), new Vector2(50f, 50f), across: 2, along: 2);
                city.Finish();
            });
            var root = world.Scene.FindObject("City")!;
            var renderers = new List<MeshRenderer>();
            root.GetAllInChildren(renderers);
            return ([.. renderers.Select(r => r.Mesh!)], root.Children.Count(c => c.Name == "Lamp"), root.Children.Count(c => c.Name == "Tree"));
        }

        var first = Lay(null);
        var again = Lay(null);
        Assert.Equal(first.Meshes, again.Meshes);
        Assert.Equal((first.Lamps, first.Trees), (again.Lamps, again.Trees));
        // The first lamp of the south edge stands 18 m in from the corner and 2.5 m in from the kerb.
        var other = Lay(new Vector2(-32f, -47.5f));
        Assert.Equal(first.Lamps - 1, other.Lamps);
        Assert.NotEqual(first.Meshes, other.Meshes);
    }

    [Fact]
    public void Crossings_get_zebras_and_a_stop_line_where_no_light_stands_and_bends_get_none()
    {
        // A plus: the crossing at the origin has a light; the T at (60, 0) has none; (0, 60) ends in a bend.
        using var world = new TestWorld(s =>
        {
            var city = new CityBuilder(s, "City", seed: 3);
            city.Ground(240f, 240f);
            city.Road(new Vector2(-60f, 0f), Vector2.Zero, 12f);
            city.Road(Vector2.Zero, new Vector2(60f, 0f), 12f);
            city.Road(new Vector2(0f, -60f), Vector2.Zero, 12f);
            city.Road(Vector2.Zero, new Vector2(0f, 60f), 12f);
            city.Road(new Vector2(60f, 0f), new Vector2(60f, 60f), 12f);
            city.Road(new Vector2(60f, 0f), new Vector2(60f, -60f), 12f);
            city.Road(new Vector2(0f, 60f), new Vector2(-60f, 60f), 12f);
            city.LitCrossings.Add(Vector2.Zero);
            city.Finish();
        });
        var white = Color.Hex(0xf2f2e6);
        var marks = new List<Vector3>();
        var renderers = new List<MeshRenderer>();
        world.Scene.FindObject("City")!.GetAllInChildren(renderers);
        foreach (var r in renderers.Where(r => r.Enabled && r.Mesh!.Colors is not null))
            for (var i = 0; i < r.Mesh!.VertexCount; i++)
                if (r.Mesh.Colors![i] == white) marks.Add(r.Object.ToWorldPoint(r.Mesh.Positions[i]));
        bool MarkedNear(Vector2 p, float within) => marks.Any(m => Vector2.Distance(new Vector2(m.X, m.Z), p) < within);

        // Zebras 9.4 m out along each arm (half the road, 3.4 m) at both crossings.
        foreach (var centre in new[] { Vector2.Zero, new Vector2(60f, 0f) })
            foreach (var dir in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY })
            {
                if (centre.X == 60f && dir == Vector2.UnitX) continue;
                Assert.True(MarkedNear(centre + dir * 9.4f, 1.8f), $"zebra at {centre} towards {dir}");
            }
        // Stop lines across the lane coming in, 7.4 m out: only where no light stands.
        // Its corners lie 0.2 m either side of that line, on the left of the arm seen from the crossing.
        bool StopLineAt(float x) => marks.Any(m => MathF.Abs(m.Z - 7.4f) < 0.25f && m.X < x && m.X > x - 6f);
        Assert.True(StopLineAt(60f), "stop line at the unlit T");
        Assert.False(StopLineAt(0f), "no stop line under a light");
        Assert.False(MarkedNear(new Vector2(0f, 60f) + new Vector2(-9.4f, 0f), 3f), "no zebra at a bend");
    }

    [Fact]
    public void Trees_and_benches_stand_on_the_pavements_clear_of_the_roads_corners_and_waiting_spots()
    {
        using var runtime = TestWorld.LoadGame(RideCity.Name, 1, null);
        var things = runtime.Scene.FindObject("City")!.Children.Where(c => c.Name is "Tree" or "Bench").ToList();
        Assert.True(things.Count > 200, $"{things.Count} trees and benches");
        var waiting = "ABCD".SelectMany(RideCity.PointsOf)
            .Select(k => k.Position + Vector3.Transform(RideCity.Layout.Passenger, Euler.FromDegrees(0f, k.Yaw, 0f))).ToList();
        foreach (var t in things)
        {
            var p = t.Position;
            Assert.True(t.Get<Curbside.Engine.Physics.Volume>() is not null, $"{t.Name} at {p} is solid");
            foreach (var line in RideCity.Roads)
            {
                var half = (line == 0f ? RideCity.AvenueWidth : RideCity.StreetWidth) * 0.5f;
                // Off the road by more than a wheel's drift over the kerb, and away from a corner's cut.
                var fromX = MathF.Abs(p.X - line) - half;
                var fromZ = MathF.Abs(p.Z - line) - half;
                Assert.True(fromX > 3f, $"{t.Name} at {p} by the road x = {line}");
                Assert.True(fromZ > 3f, $"{t.Name} at {p} by the road z = {line}");
                foreach (var cross in RideCity.Roads)
                    Assert.True(MathF.Max(MathF.Abs(p.X - line), MathF.Abs(p.Z - cross)) > CityBuilder.LampCornerClearance, $"{t.Name} at {p} by a corner");
            }
            Assert.All(waiting, w => Assert.True(Vector3.Distance(w with { Y = 0f }, p with { Y = 0f }) > 6f, $"{t.Name} at {p} where a passenger waits"));
        }
    }

    [Fact]
    public void The_indicators_blink_on_the_side_asked_and_stop_when_no_turn_is_near()
    {
        var lamps = new VehicleLamps
        {
            LeftSignal = new Material(Color.White),
            RightSignal = new Material(Color.White),
            Reverse = new Material(Color.White),
        };
        using var world = TestWorld.With(lamps);
        lamps.Indicate = 1;
        var litFrames = 0;
        var changes = 0;
        var last = false;
        for (var f = 0; f < 84; f++)
        {
            world.Frames(1);
            Assert.Equal(VehicleLamps.Off, lamps.LeftSignal.NumberOf("_Intensity"));
            var lit = lamps.RightSignal.NumberOf("_Intensity") == VehicleLamps.On;
            if (lit) litFrames++;
            if (lit != last) changes++;
            last = lit;
        }
        // 1.4 s: two blinks, lit half the time.
        Assert.InRange(litFrames, 38, 46);
        Assert.InRange(changes, 3, 5);
        lamps.Indicate = 0;
        world.Frames(1);
        Assert.Equal(VehicleLamps.Off, lamps.RightSignal.NumberOf("_Intensity"));
        Assert.Equal(VehicleLamps.Off, lamps.Reverse.NumberOf("_Intensity"));
    }
}
