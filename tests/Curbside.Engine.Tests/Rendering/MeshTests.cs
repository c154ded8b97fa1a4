/*
 * Pins down mesh geometry, the merging of many renderers into few, and the rules of materials and
 * view settings. The merging tests build a small city in a stage, call MeshMerging.Merge on its
 * root and inspect the returned renderers' meshes. The expected counts rest on a box having 24
 * vertices, four for each of its six faces, so that normals stay flat. The settings tests at the
 * end need no stage and work on a fresh ViewSettings.
 */
using System.Numerics;
using Curbside.Engine.Rendering;

namespace Curbside.Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string> Shapes => ["box", "cylinder", "sphere", "capsule"];

    /// <summary>
    /// The last arm catches any other name, so a shape added to Shapes without an arm here would
    /// silently be tested as a capsule.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => Mesh.Box(2, 1, 3),
        "cylinder" => Mesh.Cylinder(0.5f, 2f, 12),
        "sphere" => Mesh.Sphere(1f),
        _ => Mesh.Capsule(0.5f, 2f),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_of_a_closed_shape_faces_outward_and_has_unit_normals(string shape)
    {
        var m = Make(shape);
        Assert.True(m.TriangleCount > 0);
        for (var t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Positions[m.Indices[t]];
            var b = m.Positions[m.Indices[t + 1]];
            var c = m.Positions[m.Indices[t + 2]];
            // The cross product points to the side from which a, b, c run counter-clockwise. These
            // shapes are convex and centred on the origin, so the triangle's centroid serves as
            // the outward direction. A triangle without area gives a dot product of 0 and fails
            // too.
            var facing = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(facing, (a + b + c) / 3f) > 0f, $"{shape} triangle {t / 3} faces inward");
        }
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    [Fact]
    public void Shapes_have_the_size_asked_for()
    {
        Assert.Equal((new Vector3(-1, -0.5f, -1.5f), new Vector3(1, 0.5f, 1.5f)), (Mesh.Box(2, 1, 3).BoundsMin, Mesh.Box(2, 1, 3).BoundsMax));
        var capsule = Mesh.Capsule(0.5f, 3f);
        // The height asked for includes the round caps: 3 gives -1.5 to 1.5, not 1.5 plus a radius
        // of 0.5.
        Assert.Equal(-1.5f, capsule.BoundsMin.Y, 4);
        Assert.Equal(1.5f, capsule.BoundsMax.Y, 4);
        Assert.Equal(0.5f, capsule.BoundsMax.X, 4);
        var plane = Mesh.Plane(10, 4);
        Assert.Equal(new Vector3(5, 0, 2), plane.BoundsMax);
        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void Merging_joins_renderers_by_look_and_bakes_pose_and_colour()
    {
        var red = new Material(Color.Red);
        var blue = new Material(Color.Blue);
        var lamp = new Material(Color.White) { Emission = Color.Yellow };
        SceneObject city = null!;
        List<MeshRenderer> merged = null!;
        using var stage = Stage.Build(scene =>
        {
            city = scene.CreateObject("City");
            city.Position = new Vector3(100, 0, 0);
            var box = Mesh.Box(1, 1, 1);
            // The houses stand 3 apart with centres at x = 0 to 27 and alternate in colour, so a
            // merge that split by colour would return more than two renderers.
            for (var i = 0; i < 10; i++)
            {
                var b = scene.CreateObject($"House{i}", city);
                b.LocalPosition = new Vector3(i * 3, 0.5f, 0);
                b.Add(new MeshRenderer { Mesh = box, Material = i % 2 == 0 ? red : blue });
            }
            scene.CreateObject("Lamp", city).Add(new MeshRenderer { Mesh = box, Material = lamp });
        });
        merged = MeshMerging.Merge(city);
        stage.Step();

        Assert.Equal(2, merged.Count); // red and blue share the plain lit look, the lamp glows
        // The eleven source renderers must be gone from the drawing list after the step, leaving
        // the merged two.
        Assert.Equal(2, stage.Runtime.Graphics.Renderers.Count);
        var houses = merged.Single(r => r.Material!.Emission == Color.Black).Mesh!;
        // Colour moves from the material into the vertices, which is what lets red and blue houses
        // share one mesh; the two checks below look for both.
        Assert.Equal(10 * 24, houses.VertexCount);
        Assert.Contains(Color.Red, houses.Colors!);
        Assert.Contains(Color.Blue, houses.Colors!);
        // Vertices are in the city's space: the last house ends at x = 27.5 whatever the city's position.
        Assert.Equal(27.5f, houses.BoundsMax.X, 4);
        // Since the vertices are relative to the city, the merged object has to sit at the city's
        // position for the houses to stay where they were.
        Assert.Equal(new Vector3(100, 0, 0), merged[0].Object.Position);
    }

    [Fact]
    public void Static_parts_merge_to_the_same_mesh_as_renderers_posed_the_same_way()
    {
        var walls = new Material(Color.Red);
        var glow = new Material(Color.White) { Emission = Color.Yellow };
        var box = Mesh.Box(2, 1, 3);
        (List<MeshRenderer> Merged, int Objects) Build(bool asParts)
        {
            // The same three parts are built either as static parts or as child objects with
            // renderers, so a difference in the result can come from nothing but the route taken.
            SceneObject city = null!;
            List<MeshRenderer> merged = null!;
            var objects = 0;
            using var stage = Stage.Build(scene =>
            {
                city = scene.CreateObject("City");
                city.Position = new Vector3(40, 0, 0);
                var house = scene.CreateObject("House", city);
                house.LocalPosition = new Vector3(5, 0.5f, -2);
                // A turned house holding a part that is itself moved and turned shows up a wrong
                // order when the poses are combined; without rotation, either order would agree.
                house.LocalRotation = Euler.FromDegrees(0f, 30f, 0f);
                var parts = new StaticParts();
                // Two parts have the wall look and one glows, hence the two merged meshes expected
                // below.
                foreach (var (at, turn, look) in new[] { (Vector3.Zero, Vector3.Zero, walls), (new Vector3(0, 2, 1), new Vector3(0, 90, 0), walls), (new Vector3(1, 0, 0), Vector3.Zero, glow) })
                    if (asParts) parts.Add(house, box, look, at, turn);
                    else MeshRenderer.CreatePart(house, "Part", box, look, at, turn);
                // Counted before the merge so that objects made by merging stay out of the number.
                objects = scene.Objects.Count;
                merged = MeshMerging.Merge(city, asParts ? "Parts" : "Renderers", 0f, parts);
            });
            return (merged, objects);
        }

        var (fromRenderers, rendererObjects) = Build(asParts: false);
        var (fromParts, partObjects) = Build(asParts: true);
        // CreatePart makes one object for each of the three parts, while StaticParts makes none.
        Assert.Equal(rendererObjects - 3, partObjects);
        Assert.Equal(2, fromParts.Count);
        for (var m = 0; m < 2; m++)
        {
            // Meshes are paired by index, so both routes must also return the looks, and the
            // vertices within them, in the same order.
            Assert.Equal(fromRenderers[m].Material!.Emission, fromParts[m].Material!.Emission);
            var (a, b) = (fromRenderers[m].Mesh!, fromParts[m].Mesh!);
            Assert.Equal(a.VertexCount, b.VertexCount);
            for (var i = 0; i < a.VertexCount; i++)
            {
                Assert.True(Vector3.Distance(a.Positions[i], b.Positions[i]) < 1e-4f, $"vertex {i} of mesh {m}");
                Assert.True(Vector3.Distance(a.Normals[i], b.Normals[i]) < 1e-4f, $"normal {i} of mesh {m}");
            }
        }
    }

    [Fact]
    public void A_city_merged_by_cells_is_split_where_a_window_culls_and_the_same_city_again_gets_the_same_meshes()
    {
        List<MeshRenderer> Build()
        {
            SceneObject city = null!;
            using var stage = Stage.Build(scene =>
            {
                city = scene.CreateObject("City");
                var walls = new Material(Color.Red);
                for (var i = 0; i < 6; i++)
                {
                    var b = scene.CreateObject($"House{i}", city);
                    // Centres fall at x = 6, 21, 36 and then 51, 66, 81. With boxes 2 wide, the
                    // first cell's mesh ends at 37 and the second's starts at exactly 50, which is
                    // why the check below uses >= for the lower bound.
                    b.LocalPosition = new Vector3(i * 15f + 6f, 0.5f, 5f); // cells of 50 m: three houses in each of two
                    b.Add(new MeshRenderer { Mesh = Mesh.Box(2, 1, 2), Material = walls });
                }
            });
            return MeshMerging.Merge(city, "Cells", cellSize: 50f);
        }

        var first = Build();
        Assert.Equal(2, first.Count);
        Assert.All(first, r => Assert.Equal(3 * 24, r.Mesh!.VertexCount));
        Assert.True(first[0].Mesh!.BoundsMax.X < 50f && first[1].Mesh!.BoundsMin.X >= 50f);
        // The second build has a new scene, city and material, so the meshes must be found again
        // by what they contain and not by the objects they came from.
        var again = Build();
        Assert.Equal(first.Select(r => r.Mesh), again.Select(r => r.Mesh));
    }

    [Fact]
    public void Material_named_floats_scale_the_emission()
    {
        var m = new Material(Color.Red) { Emission = Color.Red };
        // An unset number reads as 0 but does not darken the emission: scaling starts once the
        // number has been set.
        Assert.Equal(0f, m.NumberOf("_Intensity"));
        Assert.Equal(Color.Red, m.DrawnEmission);
        m.SetNumber("_Intensity", 0.1f);
        Assert.Equal(0.1f, m.NumberOf("_Intensity"));
        Assert.Equal(Color.Red * 0.1f, m.DrawnEmission);
        var copy = m.Clone();
        // Setting the number on the clone must leave the source at 0.1, so the two cannot share
        // their table of numbers.
        copy.SetNumber("_Intensity", 0.4343f);
        Assert.Equal(0.1f, m.NumberOf("_Intensity"));
        m.Unlit = true;
        Assert.Equal(Material.UnlitShader, m.Shader);
    }
}

/// <summary>
/// Both settings take whatever the caller passes and keep it within bounds: an unusable size is
/// refused as a whole, an unusable quality is moved to the nearest valid one.
/// </summary>
public class GraphicsSettingsTests
{
    [Theory]
    [InlineData(900, 506, true, true)]
    [InlineData(1920, 1080, false, true)]
    [InlineData(100, 50, true, false)]
    [InlineData(99999, 1080, false, false)]
    public void Resolution_requests_are_kept_when_sensible(int w, int h, bool full, bool accepted)
    {
        var s = new ViewSettings();
        Assert.Equal(accepted, s.RequestRenderSize(w, h, full));
        Assert.Equal(accepted ? (w, h) : (0, 0), (s.RenderWidth, s.RenderHeight));
        // A refused request changes nothing: 100 x 50 asks for full screen, yet the flag stays
        // false and the size stays 0 x 0.
        Assert.Equal(accepted && full, s.FullscreenRequested);
    }

    [Theory]
    [InlineData(-3, 0, 2)]
    [InlineData(3, 3, 4)]
    [InlineData(5, 5, 8)]
    [InlineData(9, 5, 8)]
    public void Quality_is_clamped_and_sets_the_lights_per_pixel(int set, int seen, int lights)
    {
        // Quality is held to 0 to 5 before the light count is derived: -3 becomes 0 and gives 2
        // lights, 9 becomes 5 and gives 8.
        var s = new ViewSettings { Quality = set };
        Assert.Equal((seen, lights), (s.Quality, s.LightsPerPixel));
    }
}
