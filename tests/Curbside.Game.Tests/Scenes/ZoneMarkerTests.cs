using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Ride;
using Curbside.Game.Scenes;
using Curbside.Game.Streets;

namespace Curbside.Game.Tests.Scenes;

/// <summary>A pick-up and a drop-off differ in shape and letter as well as colour, on the map and in the city.</summary>
public class ZoneMarkerTests
{
    [Fact]
    public void A_pick_up_is_a_round_beam_and_a_P_disc_and_a_drop_off_a_square_beam_and_a_D_diamond()
    {
        using var runtime = TestWorld.LoadGame(RideCity.Name);
        var ride = runtime.Scene.FindByType<GameManager_Zandrel>()!;
        TestWorld.StepUntil(runtime, () => ride.CallShowPanel.IsOn, 11f, "the call");
        runtime.Input.TapKey(Key.Enter);
        runtime.StepFrames(2);
        runtime.Input.TapKey(Key.Enter);
        var progress = runtime.Scene.FindByType<RideProgress>()!;
        TestWorld.StepUntil(runtime, () => progress.ActivePoint is not null, 5f, "the pick-up point");
        var point = progress.ActivePoint!;
        var beacon = point.Get<ZoneBeacon>()!;
        runtime.StepFrames(2);
        Assert.Equal((MarkerShape.Disc, "P"), (beacon.Marker.Shape, beacon.Marker.Letter));
        Assert.Equal((true, false), (beacon.RoundBeam!.IsOn, beacon.SquareBeam!.IsOn));
        Assert.Contains(Letters(runtime), l => l == "P");

        // The same point chosen as a drop-off (the ride counts as carrying a passenger when it picks one).
        ride.isPickPoint = true;
        point.SetOn(false);
        point.SetOn(true);
        runtime.StepFrames(2);
        Assert.Equal((MarkerShape.Diamond, "D"), (beacon.Marker.Shape, beacon.Marker.Letter));
        Assert.Equal((false, true), (beacon.RoundBeam.IsOn, beacon.SquareBeam.IsOn));
        Assert.Contains(Letters(runtime), l => l == "D");
    }

    private static List<string> Letters(Runtime runtime) =>
        [.. runtime.Scene.Objects.Where(o => o.Name == "Marker letter" && o.IsOnInTree).Select(o => o.Get<Label>()!.Text)];
}
