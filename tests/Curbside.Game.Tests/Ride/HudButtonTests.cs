/*
 * Each test builds a settled ride world, works a HUD control through the world's pointer helpers,
 * and reads the outcome from the truck, the sounds, the clock or the panel's texts. The store test
 * depends on its order: opening the panel stops game time, the two purchases draw on one wallet in
 * turn, and closing it starts time again.
 */
using System.Numerics;
using Curbside.Game.Common;
using Curbside.Game.Driving;
using Curbside.Game.Ride;

namespace Curbside.Game.Tests.Ride;

/// <summary>The ride's always-there buttons, pressed with the pointer as a player would.</summary>
public class HudButtonTests
{
    [Fact]
    public void The_horn_sounds_while_held_and_reset_lifts_the_truck_upright()
    {
        // The component goes on the car prefab while the world is being set up, so that the truck
        // under test carries it when the reset button is clicked.
        using var w = RideWorld.Create(extra: kit => kit.Controller.CarPrefab!.Add(new setZaxisRotaion())).Settled();
        var horn = w.Kit.Sound.HornSounds;
        w.Press(w.Hud.Controls.Horn);
        w.Frames(30);
        Assert.True(horn.IsPlaying);
        w.Release();
        Assert.False(horn.IsPlaying);
        Assert.Equal(1, horn.PlayCount);

        // Held still by a script, so only the reset moves it; its 5 s levelling check is not due yet.
        w.TruckBody.IsScriptMoved = true;
        var at = w.Truck.Position;
        w.Truck.RotationDegrees = new Vector3(0f, 30f, 90f);
        w.Click(w.Hud.Controls.Reset);
        Assert.Equal(at + new Vector3(0f, setZaxisRotaion.ResetLift, 0f), w.Truck.Position);
        var upright = w.Truck.RotationDegrees;
        // The reset keeps the heading of 30 degrees and takes out only the 90 degree roll.
        Assert.Equal(30f, upright.Y, 3);
        Assert.Equal(0f, upright.Z, 3);
    }

    [Fact]
    public void The_store_stops_the_ride_sells_a_full_tank_and_a_repair_at_their_prices_and_closes_back_to_the_ride()
    {
        using var w = RideWorld.Create(tuning: new RideTuning { StartFuel = 300f, StartCondition = 40f }, keys: s => s.WriteInt(StoreKeys.Coins, 120)).Settled();
        w.Click(w.Hud.Top.Store);
        Assert.True(w.Hud.Store.Dialog.IsOn);
        Assert.Equal(0f, w.Runtime.Clock.TimeScale);
        Assert.Equal("120", w.Hud.Store.Wallet.Text);

        w.Click(w.Hud.Store.BuyFuel);
        // Each purchase costs 50: 120 - 50 leaves 70 after the tank, and 70 - 50 leaves 20 after
        // the repair.
        Assert.Equal((70, 1000f), (w.Coins, w.Ride.RemaingFuel));
        w.Click(w.Hud.Store.BuyRepair);
        Assert.Equal((20, 100f), (w.Coins, w.Ride.RemaingDamage));
        Assert.Equal(("100 %", "100 %", "20"), (w.Hud.Top.Fuel.Value.Text, w.Hud.Top.Condition.Value.Text, w.Hud.Store.Wallet.Text));
        // Still stopped while the store is open.
        Assert.Equal(0f, w.Runtime.Clock.TimeScale);

        w.Click(w.Hud.Store.Close);
        Assert.False(w.Hud.Store.Dialog.IsOn);
        Assert.Equal(1f, w.Runtime.Clock.TimeScale);
        var before = w.Runtime.Clock.Time;
        w.Seconds(1f);
        Assert.True(w.Runtime.Clock.Time > before + 0.9f);
        Assert.Empty(w.Runtime.Ui.OpenPanels);
    }
}
