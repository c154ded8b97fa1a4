/*
 * Runs a SmoothFollow camera against a truck body that floats free of gravity, and reads back
 * heading, height, distance and render settings. Chase builds the scene, steps two frames so the
 * camera has started, and hands over the world, which the calling test disposes. The heading tests
 * set the truck's rotation and velocity directly, since there are no wheels or controls here. The
 * resolution tests pass a stored line count through Chase and look at what the camera made of it.
 */
using Curbside.Game.Common;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Game.Driving;

namespace Curbside.Game.Tests.Driving;

public class SmoothFollowTests
{
    private static (TestWorld World, SmoothFollow Follow, SceneObject Truck) Chase(int? resolution = null)
    {
        SmoothFollow follow = null!;
        SceneObject truck = null!;
        var world = new TestWorld(s =>
        {
            // There is no ground in this scene, so gravity would pull the truck away. With gravity
            // and drag at zero, a velocity set by a test lasts for the whole run.
            s.Physics.Gravity = Vector3.Zero;
            truck = s.CreateObject("Truck", tag: "Player");
            truck.Add(new PhysicsBody { Mass = 1000f, LinearDrag = 0f, AngularDrag = 0f });
            truck.Add(new BoxVolume { Size = new Vector3(2f, 1.5f, 5f) });
            var cam = s.CreateObject("MainCamera", tag: "MainCamera");
            cam.Position = new Vector3(0f, 2f, -10f);
            cam.Add(new CameraView());
            follow = cam.Add(new SmoothFollow());
        }, store: s =>
        {
            if (resolution is { } r) s.WriteInt(StoreKeys.Resolution, r);
        });
        world.Frames(2);
        return (world, follow, truck);
    }

    [Fact]
    public void At_a_standstill_the_heading_stays_while_the_height_settles()
    {
        var (world, follow, truck) = Chase();
        using var _ = world;
        // Only the truck turns here. A standing truck gives a rotationDamping of 0, so the camera
        // must keep heading 0 while its height still goes from 2 to 5.
        truck.Rotation = Euler.FromDegrees(0f, 90f, 0f);
        world.Seconds(3f);
        Assert.Equal(0f, follow.rotationDamping);
        Assert.Equal(0f, Euler.Wrap180(follow.Object.RotationDegrees.Y), 0.01f);
        Assert.Equal(5f, follow.Object.Position.Y, 0.02f);
        Assert.Equal(new Vector3(0f, 5f, -10f).X, follow.Object.Position.X, 0.01f);
        Assert.True(Vector3.Dot(follow.Object.Forward, Vector3.Normalize(truck.Position - follow.Object.Position)) > 0.999f);
    }

    [Fact]
    public void At_20_metres_per_second_the_heading_follows_with_full_damping()
    {
        var (world, follow, truck) = Chase();
        using var _ = world;
        truck.Rotation = Euler.FromDegrees(0f, 90f, 0f);
        truck.Get<PhysicsBody>()!.Velocity = new Vector3(20f, 0f, 0f);
        world.Frames(1);
        Assert.Equal(3f, follow.rotationDamping);
        // One frame closes damping times frame time of the gap: 90° × 3 / 60 = 4.5°.
        Assert.Equal(90f * 3f / 60f, follow.Object.RotationDegrees.Y, 0.05f);
        world.Seconds(4f);
        Assert.Equal(90f, follow.Object.RotationDegrees.Y, 0.5f);
        // Distance is measured in the ground plane, leaving out the camera's height above the
        // truck.
        Assert.Equal(10f, new Vector2(truck.Position.X - follow.Object.Position.X, truck.Position.Z - follow.Object.Position.Z).Length(), 0.3f);
    }

    [Theory]
    [InlineData(506, 900f, 506f)]
    [InlineData(720, 1280f, 720f)]
    [InlineData(1080, 1920f, 1080f)]
    public void Stored_resolution_sets_the_render_size_and_a_wide_aspect(int lines, float width, float height)
    {
        var (world, follow, _) = Chase(lines);
        using var __ = world;
        var settings = world.Runtime.Graphics.Settings;
        Assert.Equal(new Vector2(width, height), new Vector2(settings.RenderWidth, settings.RenderHeight));
        Assert.False(settings.FullscreenRequested);
        Assert.Equal(16f / 9f, follow.Get<CameraView>()!.Aspect, 0.0001f);
    }

    /// <summary>
    /// 900 is a width from the rows above, not a line count that is recognised, and null writes
    /// nothing to the store. In both cases the render width and the aspect stay at 0.
    /// </summary>
    [Theory]
    [InlineData(900)]
    [InlineData(null)]
    public void Any_other_resolution_changes_nothing(int? lines)
    {
        var (world, follow, _) = Chase(lines);
        using var __ = world;
        Assert.Equal(0, world.Runtime.Graphics.Settings.RenderWidth);
        Assert.Equal(0f, follow.Get<CameraView>()!.Aspect);
    }
}
