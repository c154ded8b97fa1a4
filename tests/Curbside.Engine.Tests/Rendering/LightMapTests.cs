/*
 * Checks baked ground lighting by reading single points of the map and comparing them with values
 * worked out from lamp height, range and cone. Lamps puts light sources into a stage's scene,
 * LightMap.Bake turns the list into a map, and At(x, z) reads it back. The stage must stay
 * undisposed while its lamps are in use.
 */
using System.Numerics;
using Curbside.Engine.Rendering;

namespace Curbside.Engine.Tests.Rendering;

public class LightMapTests
{
    private static List<LightSource> Lamps(Scene scene, params (Vector3 At, LightKind Kind, float Pitch, float Intensity)[] lamps)
    {
        var lights = new List<LightSource>();
        foreach (var (at, kind, pitch, intensity) in lamps)
        {
            var o = scene.CreateObject("Lamp");
            o.Position = at;
            o.Rotation = Euler.FromDegrees(pitch, 0f, 0f);
            lights.Add(o.Add(new LightSource { Kind = kind, Range = 20f, SpotAngle = 60f, Intensity = intensity, Color = Color.White }));
        }
        return lights;
    }

    [Fact]
    public void Lamps_bake_a_pool_that_fades_to_their_range_and_the_same_lamps_reuse_the_map()
    {
        using var stage = Stage.Build(_ => { });
        var lamps = Lamps(stage.Scene, (new Vector3(10f, 5f, -30f), LightKind.Point, 0f, 1.3f), (new Vector3(100f, 5f, 0f), LightKind.Point, 0f, 0f));
        var map = LightMap.Bake(lamps)!;

        var under = map.At(10f, -30f).X;
        Assert.InRange(under, 0.6f, 0.85f); // 1.3 × (1 - 5/20)², straight down
        Assert.InRange(map.At(20f, -30f).X, 0.05f, under * 0.5f);
        Assert.Equal(0f, map.At(10f, -8f).X); // past the range
        Assert.Equal(0f, map.At(100f, 0f).X); // the dark lamp gives nothing
        // The dark lamp is left out this time, yet the same map must come back, so a lamp of zero
        // intensity plays no part in the reuse.
        Assert.Same(map, LightMap.Bake(Lamps(stage.Scene, (new Vector3(10f, 5f, -30f), LightKind.Point, 0f, 1.3f))));
        Assert.Null(LightMap.Bake(Lamps(stage.Scene, (Vector3.Zero, LightKind.Point, 0f, 0f))));
    }

    [Fact]
    public void A_spot_lights_only_inside_its_cone()
    {
        using var stage = Stage.Build(_ => { });
        // Pitched 60 degrees down, facing +z: the ground ahead is lit, the ground behind is not.
        var map = LightMap.Bake(Lamps(stage.Scene, (new Vector3(0f, 4f, 0f), LightKind.Spot, 60f, 1f)))!;
        // From height 4 and 60 degrees down, the axis meets the ground at 4 / tan 60° = 2.31, so
        // this point is mid-cone.
        Assert.True(map.At(0f, 2.3f).X > 0.3f);
        Assert.Equal(0f, map.At(0f, -5f).X);
    }
}
