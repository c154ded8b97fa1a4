/*
 * Drives the camera switcher and the orbit camera inside a simulated world. Cameras() builds five
 * tagged views with one manager and leaves the clock to its caller; Orbit() builds a tagged truck
 * with one orbit camera and runs 0.35 s itself before returning. Tests then call the manager
 * directly, or feed scroll and pointer input and step frames before reading the result. Whoever
 * receives a world must dispose it. The angle clamp is a plain static function and is checked
 * without a world.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Rendering;
using Curbside.Game.Driving;

namespace Curbside.Game.Tests.Driving;

public class CameraTests
{
    /// <summary>
    /// The position in this array is the slot number that the tests compare with CameraID and Cams,
    /// so the order matters.
    /// </summary>
    private static readonly string[] Tags = ["MainCamera", "Camera1", "Camera2", "Camera3", "Camera4"];

    /// <summary>
    /// The object at index missing gets an empty tag instead of its own; the default -1 matches no
    /// index, so all five are tagged.
    /// </summary>
    private static (TestWorld World, CameraManager Manager, CameraView[] Views) Cameras(int missing = -1)
    {
        CameraManager manager = null!;
        var views = new CameraView[5];
        var world = new TestWorld(s =>
        {
            for (var i = 0; i < Tags.Length; i++)
                views[i] = s.CreateObject(Tags[i], tag: i == missing ? "" : Tags[i]).Add(new CameraView());
            manager = s.CreateObject("Cameras").Add(new CameraManager());
        });
        return (world, manager, views);
    }

    /// <summary>
    /// Gives the first drawing slot, or -1 when none draws. A second drawing view would go
    /// unnoticed here, which is why callers also assert that a single view is enabled.
    /// </summary>
    private static int Drawing(CameraView[] views) => Array.FindIndex(views, v => v.IsDrawing);

    [Fact]
    public void Five_presses_go_round_all_cameras_back_to_the_main_one()
    {
        var (world, manager, views) = Cameras();
        using var _ = world;
        world.Seconds(0.35f);
        Assert.Equal(0, Drawing(views));
        Assert.Single(views, v => v.Enabled);
        for (var press = 1; press <= 5; press++)
        {
            manager.NextCam();
            // Presses 1 to 4 select slots 1 to 4, and press 5 gives 5 % 5 = 0, the main camera
            // again.
            Assert.Equal(press % 5, Drawing(views));
            Assert.Single(views, v => v.Enabled);
        }
    }

    [Fact]
    public void From_the_last_slot_the_next_press_goes_to_slot_0()
    {
        var (world, manager, views) = Cameras();
        using var _ = world;
        world.Seconds(0.35f);
        // Puts the manager on the last slot without four presses, so the one call below has to
        // wrap 4 to 0.
        manager.CameraID = 4;
        manager.NextCam();
        Assert.Equal(0, manager.CameraID);
        Assert.Equal(0, Drawing(views));
    }

    [Theory]
    [InlineData(0, "Please drag ManCamera prefab to scene")]
    [InlineData(1, "Please add dashboard camera to car")]
    [InlineData(2, "Please add top view camera to car")]
    [InlineData(3, "Please add front view camera to car")]
    [InlineData(4, "Please add orbit view camera to car")]
    public void A_missing_camera_tag_is_logged_and_its_slot_kept(int slot, string line)
    {
        var (world, manager, _) = Cameras(missing: slot);
        using var __ = world;
        world.Seconds(0.35f);
        Assert.Equal(1, world.Log.Count(line));
        // The slot stays null at its own index; no later camera moves down to fill the gap.
        Assert.Null(manager.Cams[slot]);
    }

    /// <summary>
    /// One turn is added or removed before clamping: -400 becomes -40 and 400 becomes 40, both in
    /// range, while -365 becomes -5 and is then raised to the minimum of 10.
    /// </summary>
    [Theory]
    [InlineData(-400f, -360f, 360f, -40f)]
    [InlineData(400f, -360f, 360f, 40f)]
    [InlineData(85f, 10f, 80f, 80f)]
    [InlineData(5f, 10f, 80f, 10f)]
    [InlineData(-365f, 10f, 80f, 10f)]
    [InlineData(45f, 10f, 80f, 45f)]
    public void ClampAngle_wraps_once_then_clamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, CameraMove.ClampAngle(angle, min, max), 0.001f);

    private static (TestWorld World, CameraMove Orbit, SceneObject Truck) Orbit()
    {
        CameraMove orbit = null!;
        SceneObject truck = null!;
        var world = new TestWorld(s =>
        {
            truck = s.CreateObject("Truck", tag: "Player");
            var cam = s.CreateObject("Orbit", tag: "Camera4");
            cam.Add(new CameraView());
            orbit = cam.Add(new CameraMove());
        });
        world.Seconds(0.35f);
        return (world, orbit, truck);
    }

    [Fact]
    public void Wheel_zooms_by_its_share_of_the_distance_within_the_limits()
    {
        var (world, orbit, _) = Orbit();
        using var __ = world;
        orbit.canDrag = true;
        world.Runtime.Input.AddScroll(5f); // pushed away: +0.5, already at the farthest
        world.Frames(1);
        Assert.Equal(1.5f, orbit.distance, 0.0001f);
        // The opposite scroll takes half of the current 1.5, which leaves 0.75.
        world.Runtime.Input.AddScroll(-5f);
        world.Frames(1);
        Assert.Equal(0.75f, orbit.distance, 0.0001f);
    }

    [Theory]
    [InlineData(-400f, 80f)]
    [InlineData(400f, 10f)]
    public void Dragging_swings_the_camera_and_pitch_stays_within_limits(float dragY, float pitch)
    {
        var (world, orbit, truck) = Orbit();
        using var __ = world;
        orbit.canDrag = true;
        var input = world.Runtime.Input;
        // The first pointer position is only the starting point. The frame after it must run so
        // that the second position yields a movement of 10 across and dragY down.
        input.SetPointer(new Vector2(600f, 300f), true);
        world.Frames(1);
        input.SetPointer(new Vector2(610f, 300f + dragY), true);
        world.Frames(1);
        Assert.Equal(pitch, orbit.y, 0.001f);
        // Yaw is movement times speed times factor: 10 * 175 * 0.02 = 35 degrees.
        Assert.Equal(10f * 175f * 0.02f, orbit.x, 0.001f);
        Assert.Equal(orbit.distance, Vector3.Distance(orbit.Object.Position, truck.Position), 0.001f);
    }

    [Fact]
    public void Without_the_drag_area_held_the_camera_stays_while_the_truck_leaves()
    {
        var (world, orbit, truck) = Orbit();
        using var __ = world;
        orbit.canDrag = true;
        world.Frames(1);
        var held = orbit.Object.Position;
        orbit.canDrag = false;
        // The truck moves away while the drag area is released, so a camera that still followed
        // would change position during the five frames.
        truck.Position = new Vector3(30f, 0f, 0f);
        world.Frames(5);
        Assert.Equal(held, orbit.Object.Position);
        orbit.canDrag = true;
        world.Frames(1);
        Assert.Equal(orbit.distance, Vector3.Distance(orbit.Object.Position, truck.Position), 0.001f);
    }
}
