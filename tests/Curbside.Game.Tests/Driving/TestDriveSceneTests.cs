/*
 * Loads the test drive scene as the game would, holds the accelerate key, then taps the camera
 * key. It checks that the truck, the chase camera and the active camera respond together, and that
 * the run ended without exceptions or logged errors.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Rendering;
using Curbside.Game.Driving;
using Curbside.Game.Scenes;
using Curbside.Game.Scenes.Dev;

namespace Curbside.Game.Tests.Driving;

public class TestDriveSceneTests
{
    [Fact]
    public void The_test_city_drives_with_the_keyboard_and_switches_cameras()
    {
        using var runtime = TestWorld.LoadGame(TestDrive.Name);
        runtime.StepSeconds(1f);
        var truck = runtime.Scene.FindTagged("Player")!;
        var main = runtime.Scene.FindTagged("MainCamera")!.Get<CameraView>()!;
        Assert.Same(main, runtime.Graphics.ActiveCamera);
        var start = truck.Position;

        runtime.Input.SetKey(Key.W, true);
        runtime.StepSeconds(3f);
        runtime.Input.SetKey(Key.W, false);
        runtime.StepFrames(1);
        // The truck starts facing along +z, so progress shows in z, while x shows whether it pulls
        // to one side with no steering.
        Assert.True(truck.Position.Z - start.Z > 5f, $"moved {truck.Position.Z - start.Z:0.0} m");
        Assert.True(MathF.Abs(truck.Position.X - start.X) < 0.5f);
        // The chase camera is behind the truck, looking at it.
        Assert.True(main.Object.Position.Z < truck.Position.Z - 4f);

        runtime.Input.TapKey(Key.C);
        runtime.StepFrames(1);
        // The tag tells which camera took over: it was the one tagged MainCamera before the tap.
        Assert.Equal("Camera1", runtime.Graphics.ActiveCamera!.Object.Tag);
        Assert.Equal(0, runtime.ExceptionCount);
        Assert.Equal(0, runtime.Log.ErrorCount);
    }
}
