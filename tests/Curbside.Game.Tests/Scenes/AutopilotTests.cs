using Curbside.Engine;
using Curbside.Game.Common;
using Curbside.Game.Ride;
using Curbside.Game.Scenes;
using Curbside.Game.Streets;

namespace Curbside.Game.Tests.Scenes;

public class AutopilotTests
{
    private static Runtime Load(bool attract = false) =>
        TestWorld.LoadGame(RideCity.Name, seed: 3, before: r => r.Services.Set(new AutopilotRequest { Attract = attract }));

    [Fact]
    public void The_autopilot_completes_three_rides_in_a_row_and_the_wallet_matches_its_ledger()
    {
        using var runtime = Load();
        var pilot = runtime.Scene.FindByType<Autopilot>()!;
        Assert.True(pilot.Engaged);
        // Three rides take about seven and a half minutes of game time; twelve is plenty.
        for (var s = 0; s < 12 * 60 && pilot.RidesCompleted < 3; s++) runtime.StepSeconds(1f);

        Assert.Equal(3, pilot.RidesCompleted);
        Assert.Equal(0, pilot.RidesFailed);
        Assert.Equal(0, pilot.CallsRejected);
        Assert.True(pilot.LedgerOk, $"wallet {pilot.CoinsStart} -> {pilot.CoinsEnd} does not match the ledger");
        Assert.True(pilot.CoinsEnd > pilot.CoinsStart);
        // A full tank lasts at least four rides.
        Assert.InRange(pilot.FuelPerRide, 0.01, 0.25);
        // A new player's first frame rolls the workday over to day 1, which asks for three rides and pays its bonus
        // after the third: day 2, no rides yet.
        Assert.Equal(2, runtime.Store.ReadInt(StoreKeys.Day));
        Assert.Equal(0, runtime.Store.ReadInt(StoreKeys.CurrentRide));
        // The ride-complete panels brought interstitials (when one had loaded); each was closed after its count-down.
        runtime.StepSeconds(8f);
        int Count(string line) => runtime.Log.Lines.Count(l => l.Text.StartsWith(line, StringComparison.Ordinal));
        Assert.InRange(Count("House ads: interstitial shown"), 2, 3);
        Assert.Equal(Count("House ads: interstitial shown"), Count("House ads: interstitial closed"));
        Assert.Equal(0, runtime.ExceptionCount);
    }

    [Fact]
    public void In_attract_mode_a_key_hands_the_truck_to_the_player_with_every_pedal_released()
    {
        using var runtime = Load(attract: true);
        var pilot = runtime.Scene.FindByType<Autopilot>()!;
        var input = runtime.Scene.FindByType<Curbside.Game.Driving.CarInput>()!;
        // Let it answer the first call and set off.
        for (var s = 0; s < 60 && input.ThrottleInput == 0f; s++) runtime.StepSeconds(0.5f);
        Assert.Equal(1f, input.ThrottleInput);
        // It only drives on: its routes never turn round in the road; the player's may.
        var follower = runtime.Scene.FindByType<RideGuide>()!.Follower!;
        Assert.False(follower.MayTurnRound);
        runtime.Input.SetKey(Key.Q, true);
        runtime.StepFrames(1);
        Assert.False(pilot.Engaged);
        Assert.True(follower.MayTurnRound);
        Assert.Equal(0f, input.ThrottleInput);
        Assert.Equal(0f, input.BrakeInput);
        Assert.Equal(0f, input.SteerInput);
        // The scene again (the pause menu's retry): still the player's.
        runtime.Scenes.LoadNow(RideCity.Name);
        Assert.False(runtime.Scene.FindByType<Autopilot>()!.Engaged);
    }
}
