/*
 * Drives the demo scene through simulated pointer and key state, with no window opened. Each test
 * gets its own runtime from Start, which has already stepped one frame, then changes input and
 * steps frames by hand. Input set between steps has no frame to act in until the next step, so the
 * order of set and step matters.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Scenes;
using Curbside.Game.Scenes.Dev;

namespace Curbside.Desktop.Tests;

/// <summary>The demo scene without a window: the same clicks reach the same widgets.</summary>
public class DemoSceneTests
{
    private static Runtime Start()
    {
        var r = new Runtime(new RuntimeOptions { DataFolder = null, Seed = 1, LogToConsole = false, RethrowExceptions = true });
        GameScenes.RegisterAll(r.Scenes);
        r.Scenes.LoadNow(Demo.Name);
        r.StepFrame();
        return r;
    }

    private static void Click(Runtime r, Vector2 at)
    {
        // Press and release each get frames of their own; setting both before one step would leave
        // only the released state to see.
        r.Input.SetPointer(at, true);
        r.StepFrames(2);
        r.Input.SetPointer(at, false);
        r.StepFrame();
    }

    private static Vector2 ButtonCentre => Demo.ButtonOffset + Demo.ButtonSize * 0.5f;

    [Fact]
    public void Button_click_hides_and_shows_the_tower_and_the_night_toggle_changes_the_look()
    {
        using var r = Start();
        Assert.NotNull(r.Scene.FindObject("Tower"));
        Click(r, ButtonCentre);
        Assert.Null(r.Scene.FindObject("Tower"));
        // The press spans two frames, so a count of 1 also shows that holding does not repeat the
        // click.
        Assert.Equal(1, r.Log.Count("Demo button clicked"));
        Click(r, ButtonCentre);
        Assert.NotNull(r.Scene.FindObject("Tower"));

        Click(r, new Vector2(32 + 24, 112 + 24)); // the night toggle's box
        Assert.True(r.Graphics.Atmosphere!.IsNight);
        Assert.Contains(r.Graphics.Lights, l => l.Kind == Engine.Rendering.LightKind.Spot && l.Intensity > 0f);
    }

    [Fact]
    public void Dragging_the_view_turns_the_camera_and_escape_quits()
    {
        using var r = Start();
        var cam = r.Graphics.ActiveCamera!;
        // Position is a Vector3 struct, so this keeps the old value while the camera moves.
        var before = cam.Object.Position;
        r.Input.SetPointer(new Vector2(700, 400), true);
        r.StepFrame();
        // Moves 100 units right with the button still down, a frame after the press.
        r.Input.SetPointer(new Vector2(800, 400), true);
        r.StepFrame();
        r.Input.SetPointer(new Vector2(800, 400), false);
        r.StepFrame();
        Assert.True(Vector3.Distance(before, cam.Object.Position) > 5f, "the camera moved round the city");
        Assert.Equal(0, r.Log.Count("Demo button clicked"));

        r.Input.SetKey(Key.Escape, true);
        r.StepFrame();
        Assert.True(r.App.QuitRequested);
    }

    [Fact]
    public void The_crate_falls_and_comes_to_rest_on_the_ground()
    {
        using var r = Start();
        var crate = r.Scene.FindObject("Crate")!;
        var start = crate.Position.Y;
        r.StepSeconds(6f);
        var body = crate.Get<Engine.Physics.PhysicsBody>()!;
        Assert.True(start > 10f);
        // Resting centre height is 1 m on a face and about 1.41 m (√2) on an edge.
        Assert.InRange(crate.Position.Y, 0.9f, 1.8f); // a 2 m crate on the ground, on a face or an edge
        Assert.True(body.Velocity.Length() < 0.05f, $"resting, not moving at {body.Velocity.Length()} m/s");
    }
}
