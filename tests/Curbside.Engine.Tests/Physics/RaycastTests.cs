/*
 * Rays are cast into one small fixed scene to check what they hit, at what distance, and what the
 * filters leave out. Every test builds its own copy through Build and casts without stepping the
 * sim, so the crate still hangs at y = 3 and the expected distances follow from the box sizes.
 */
using System.Numerics;
using Curbside.Engine.Physics;

namespace Curbside.Engine.Tests.Physics;

public class RaycastTests
{
    private static PhysicsSim Build() => new(s =>
    {
        // Along z at height 1 a ray meets the trigger zone from 4.5 to 5.5 and then the wall's
        // face at 9.5; the crate's underside at 2.5 is above it.
        PhysicsSim.Ground(s);
        PhysicsSim.Crate(s, "Crate", new Vector3(0f, 3f, 0f));
        var wall = s.CreateObject("Wall", tag: "Wall");
        wall.Position = new Vector3(0f, 1f, 10f);
        wall.Layer = 3;
        wall.Add(new BoxVolume { Size = new Vector3(4f, 2f, 1f) });
        var zone = s.CreateObject("Zone");
        zone.Position = new Vector3(0f, 1f, 5f);
        zone.Add(new BoxVolume { Size = new Vector3(4f, 2f, 1f), IsTrigger = true });
    });

    [Fact]
    public void A_ray_from_inside_a_body_hits_the_ground_when_it_ignores_that_body()
    {
        using var sim = Build();
        var body = sim.Scene.FindObject("Crate")!.Get<PhysicsBody>()!;
        var from = new Vector3(0.1f, 3f, 0.1f);

        Assert.True(sim.Physics.Raycast(from, new Vector3(0f, -5f, 0f), 10f, out var own));
        Assert.Same(body, own.Body);

        // The direction has length 5, yet the distance below is 3: length does not scale the
        // result, and the 10 is a plain distance.
        Assert.True(sim.Physics.Raycast(from, new Vector3(0f, -5f, 0f), 10f, out var hit, ignore: body));
        Assert.Equal("Ground", hit.Object.Name);
        Assert.Equal(3f, hit.Distance, 3);
        Assert.Equal(0f, hit.Point.Y, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
        Assert.Null(hit.Body);

        // The ground is 3 m below the start, so a reach of 2.9 m ends just above it.
        Assert.False(sim.Physics.Raycast(from, -Vector3.UnitY, 2.9f, out _, ignore: body)); // too short
    }

    [Theory]
    [InlineData(null, PhysicsWorld.AllLayers, "Wall")]   // the trigger in front is never hit
    [InlineData("Wall", PhysicsWorld.AllLayers, "Wall")]
    [InlineData("Ground", PhysicsWorld.AllLayers, null)]
    [InlineData(null, 1 << 3, "Wall")]
    [InlineData(null, 1 << 0, null)]
    public void Tag_and_layer_filters_choose_what_a_ray_can_hit(string? tag, int layers, string? expected)
    {
        using var sim = Build();
        // The ray runs level at y = 1 and never meets the ground, which is why the "Ground" tag
        // finds nothing. The wall is on layer 3, so only a mask with bit 3 set lets it through.
        var found = sim.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 50f, out var hit, tag: tag, layerMask: layers);
        Assert.Equal(expected, found ? hit.Object.Name : null);
        if (found) Assert.Equal(9.5f, hit.Distance, 3);
    }

    [Fact]
    public void A_disabled_volume_is_not_hit_and_comes_back_when_enabled()
    {
        using var sim = Build();
        var wall = sim.Scene.FindObject("Wall")!.Get<BoxVolume>()!;
        wall.Enabled = false;
        // With the wall off, the trigger zone is all that is left in the ray's way, and it does
        // not count. The switch works without a step in between.
        Assert.False(sim.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 50f, out _));
        wall.Enabled = true;
        Assert.True(sim.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 50f, out _));
    }
}
