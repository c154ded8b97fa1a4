using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Frontend;
using Curbside.Game.Scenes;

namespace Curbside.Game.Tests.Scenes;

/// <summary>The real garage's Drive buttons and the vehicle on show.</summary>
public class GarageDriveTests
{
    [Fact]
    public void Drive_is_greyed_out_while_an_unowned_vehicle_is_on_show_and_live_again_for_an_owned_one()
    {
        using var runtime = TestWorld.LoadGame("Garage");
        runtime.StepFrames(2);
        // The showroom's and the map list's (hidden until Maps is pressed).
        var drives = runtime.Scene.Objects.Select(o => o.Get<Button>()).Where(b => b is { Text: "Drive" }).Select(b => b!).ToList();
        Assert.Equal(2, drives.Count);
        Assert.All(drives, b => Assert.True(b.Interactable));

        var chooser = runtime.Scene.FindByType<CarSelect>()!;
        chooser.NextCar();
        runtime.StepFrames(1);
        Assert.All(drives, b => Assert.False(b.Interactable));
        // G does nothing with it, as before: the garage stays.
        runtime.Input.TapKey(Key.G);
        runtime.StepFrames(3);
        Assert.Equal("Garage", runtime.Scene.Name);

        chooser.PrevCar();
        runtime.StepFrames(1);
        Assert.All(drives, b => Assert.True(b.Interactable));
        Assert.Equal(0, runtime.Log.ErrorCount);
    }
}
