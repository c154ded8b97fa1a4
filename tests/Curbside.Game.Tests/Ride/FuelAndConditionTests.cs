/*
 * Exercises the truck's fuel and condition: pick-ups, burning by speed band, the gauges, the
 * empty-tank and wreck panels, wall hits and the boundary. Each test builds a RideWorld whose
 * RideTuning sets the starting values, drives the truck or calls the ride's methods directly, and
 * compares RemaingFuel or RemaingDamage with the HUD, sounds and log. RemaingDamage is the
 * condition left, so it falls with a hit and rises with a repair. The HUD follows the ride on the
 * next frame, which is why frames are run before gauges are read.
 */
using Curbside.Engine;
using System.Numerics;
using Curbside.Engine.Physics;
using Curbside.Game.Ride;

namespace Curbside.Game.Tests.Ride;

public class FuelAndConditionTests
{
    private static readonly Vector3 Start = RideWorld.BlockCenter('B') + new Vector3(0f, 0f, 35f);
    private static readonly Vector3 Spot = RideWorld.BlockCenter('B') + new Vector3(0f, 0f, 10f);

    /// <summary>
    /// Fuel at 899 gains 100 and a condition of 85 gains 10. A condition of exactly 90 gains
    /// nothing, so the threshold itself does not count as below.
    /// </summary>
    [Theory]
    // kind, starting value, value after driving through, applied
    [InlineData("fuel", 950f, 950f, false)]
    [InlineData("fuel", 899f, 999f, true)]
    [InlineData("repair", 85f, 95f, true)]
    [InlineData("repair", 90f, 90f, false)]
    public void A_pick_up_applies_below_its_threshold_and_comes_back_after_15_s(string kind, float start, float after, bool applied)
    {
        RoadPickup pickup = null!;
        // A LowSpeedRate of zero keeps low-speed burning from shifting the exact fuel values
        // compared below.
        var tuning = kind == "fuel" ? new RideTuning { StartFuel = start, LowSpeedRate = 0f } : new RideTuning { StartCondition = start };
        using var w = RideWorld.Create(Start, tuning, extra: kit =>
            pickup = kind == "fuel" ? kit.AddFuelCan(Spot) : kit.AddRepairKit(Spot)).Settled();
        float Value() => kind == "fuel" ? w.Ride.RemaingFuel : w.Ride.RemaingDamage;
        var sphere = pickup.Get<SphereVolume>()!;
        var model = pickup.HideObjects[0];

        w.Drive(Spot);
        w.Frames(2);
        Assert.Equal(after, Value(), 3);
        Assert.Equal(applied ? 1 : 0, w.Kit.Sound.PickupSound.PlayCount);
        Assert.Equal(!applied, sphere.Enabled);
        Assert.Equal(!applied, model.IsOn);
        // The contact is logged whether or not the pick-up is applied.
        Assert.True(w.Log.Contains("Collion Happen HEre"));

        // Standing on it does not apply it again; it returns 15 s later.
        w.Drive(Start, speed: 30f);
        w.Seconds(13f);
        Assert.Equal(!applied, sphere.Enabled);
        w.Seconds(2.1f);
        Assert.True(sphere.Enabled);
        Assert.True(model.IsOn);
        Assert.Equal(after, Value(), 3);
    }

    [Theory]
    [InlineData("low", 0.5f, 0.5f)]
    [InlineData("medium", 0.3f, 0.3f)]
    [InlineData("high", 0.05f, 0.1f)]
    public void Each_band_takes_its_rate_and_the_high_band_twice(string band, float rate, float drained)
    {
        // All three rates are the same here, so the row's drained amount shows the band's own
        // factor: at 0.05 the high band takes 0.1.
        using var w = RideWorld.Create(tuning: new RideTuning { StartFuel = 100f, LowSpeedRate = rate, MediumSpeedRate = rate, HighSpeedRate = rate });
        if (band == "low") w.Ride.FuelConception_InLowspeed();
        else if (band == "medium") w.Ride.FuelConception_InMediumSpeed();
        else w.Ride.FuelConception_InHeighSpeed();
        Assert.Equal(100f - drained, w.Ride.RemaingFuel, 4);
    }

    [Theory]
    // tank, fuel left, bar fill, label
    [InlineData(1000f, 400f, 0.4f, "40 %")]
    [InlineData(500f, 400f, 0.8f, "80 %")]
    public void The_fuel_gauge_shows_the_share_of_the_tank_left(float tank, float left, float fill, string label)
    {
        using var w = RideWorld.Create(tuning: new RideTuning { TotalFuel = tank, StartFuel = left });
        w.Frames(1);
        Assert.Equal(fill, w.Hud.Top.Fuel.Fill.Fill, 4);
        Assert.Equal(label, w.Hud.Top.Fuel.Value.Text);
    }

    [Fact]
    public void The_last_drop_may_go_below_zero_and_then_the_tank_stays_empty_with_its_panel()
    {
        using var w = RideWorld.Create(tuning: new RideTuning { StartFuel = 0.3f, LowSpeedRate = 0.5f });
        w.Frames(1);
        w.Ride.FuelConception_InLowspeed();
        // The rate is taken whole even when less is left: 0.3 - 0.5 = -0.2. From then on further
        // calls take nothing, while the gauge stops at 0 instead of following the tank below it.
        Assert.Equal(-0.2f, w.Ride.RemaingFuel, 4);
        w.Frames(1);
        Assert.True(w.Hud.Fuel.Dialog.IsOn);
        Assert.Equal(0f, w.Hud.Top.Fuel.Fill.Fill);
        Assert.Equal("00 %", w.Hud.Top.Fuel.Value.Text);
        w.Ride.FuelConception_InLowspeed();
        w.Ride.FuelConception_InHeighSpeed();
        Assert.Equal(-0.2f, w.Ride.RemaingFuel, 4);

        // Re-applied every frame, the cue sounds once per showing; closing it with the tank empty shows it again.
        w.Seconds(2.1f);
        Assert.Equal(1, w.Kit.Sound.fail.PlayCount);
        w.Click(w.Hud.Fuel.Close);
        Assert.True(w.Hud.Fuel.Dialog.IsOn);
        Assert.Equal(2, w.Kit.Sound.fail.PlayCount);
        // Buying fills the tank but leaves the panel open. With fuel in the tank, Close now really
        // closes it.
        w.Click(w.Hud.Fuel.Buy);
        w.Click(w.Hud.Fuel.Close);
        w.Frames(2);
        Assert.False(w.Hud.Fuel.Dialog.IsOn);
        Assert.Equal("100 %", w.Hud.Top.Fuel.Value.Text);
        Assert.Equal(1f, w.Hud.Top.Fuel.Fill.Fill);
    }

    [Fact]
    public void With_both_gauges_empty_only_the_fuel_panel_shows()
    {
        using var w = RideWorld.Create(tuning: new RideTuning { StartFuel = 0f, StartCondition = 0f }, keys: s => s.WriteInt("Coins", 30)).Settled();
        // Switched on by hand, so that the panel can be seen to hide it.
        w.Hud.Top.Clock.SetOn(true);
        w.Frames(1);
        Assert.True(w.Hud.Fuel.Dialog.IsOn);
        Assert.False(w.Hud.Wreck.Dialog.IsOn);
        Assert.False(w.Hud.Top.Clock.IsOn);

        // Refuelled, the wreck shows next, over the fuel panel.
        w.Click(w.Hud.Fuel.Buy);
        Assert.True(w.Hud.Wreck.Dialog.IsOn);
        Assert.Equal("00 %", w.Hud.Top.Condition.Value.Text);
        w.Click(w.Hud.Wreck.Buy);
        w.Click(w.Hud.Wreck.Close);
        w.Click(w.Hud.Fuel.Close);
        w.Frames(1);
        Assert.False(w.Hud.Wreck.Dialog.IsOn);
        Assert.False(w.Hud.Fuel.Dialog.IsOn);
        // One cue for the fuel panel and one for the wreck.
        Assert.Equal(2, w.Kit.Sound.fail.PlayCount);
        // Both were bought on credit: the wallet may go below zero.
        Assert.Equal(30 - 50 - 50, w.Coins);
    }

    [Fact]
    public void Two_hits_3_s_apart_upset_the_passenger_until_7_s_after_the_first_and_cost_twice()
    {
        var wall = RideWorld.BlockCenter('B') + new Vector3(6f, 1f, 35f);
        using var w = RideWorld.Create(Start, new RideTuning { DamagePerHit = 5f }, extra: kit =>
            kit.AddObstacle(wall, new Vector3(1f, 2f, 8f))).Settled();
        var usual = w.Hud.Overlays.Faces[0];
        var upset = w.Hud.Overlays.Faces[1];

        // Runs the truck into the wall once and returns the scene time at which the condition
        // dropped. Parking it again straight afterwards keeps it from touching the wall a second
        // time.
        double Hit()
        {
            w.Park(Start);
            w.TruckBody.Velocity = new Vector3(12f, 0f, 0f);
            var before = w.Ride.RemaingDamage;
            w.StepUntil(() => w.Ride.RemaingDamage < before, 1f, "the hit");
            var at = w.Runtime.Clock.SceneTime;
            w.Park(Start);
            return at;
        }

        var first = Hit();
        Assert.Equal(95f, w.Ride.RemaingDamage);
        Assert.True(w.Hud.Overlays.HitFlash.IsOn);
        Assert.True(upset.IsOn);
        Assert.False(usual.IsOn);
        Assert.True(w.Log.Contains("Collion Happen HEre"));
        w.Seconds(0.55f);
        Assert.False(w.Hud.Overlays.HitFlash.IsOn);
        // The run-up takes some 0.3 to 0.5 s, so starting it 2.62 s after the first hit lands the
        // second one about 3 s after it.
        w.StepUntil(() => w.Runtime.Clock.SceneTime >= first + 2.62, 3f, "the second run-up");
        var second = Hit();
        Assert.InRange(second - first, 2.9, 3.1);
        Assert.Equal(90f, w.Ride.RemaingDamage);

        // 7 s after the first hit the usual face is back, although the second is only about 4 s old.
        w.StepUntil(() => w.Runtime.Clock.SceneTime >= first + 6.95, 5f, "6.95 s");
        Assert.True(upset.IsOn);
        w.Seconds(0.1f);
        Assert.True(usual.IsOn);
        Assert.False(upset.IsOn);
        Assert.Equal("90 %", w.Hud.Top.Condition.Value.Text);
        Assert.Equal(0.9f, w.Hud.Top.Condition.Fill.Fill, 4);
    }

    [Fact]
    public void The_boundary_shows_the_fuel_panel_once_and_it_stays_closed()
    {
        var edge = RideWorld.BlockCenter('B') + new Vector3(45f, 0f, 35f);
        using var w = RideWorld.Create(Start, extra: kit =>
            kit.AddBoundary(edge + new Vector3(0f, 2f, 0f), new Vector3(4f, 4f, 100f))).Settled();
        w.Hud.Top.Clock.SetOn(true);
        w.Drive(edge);
        Assert.True(w.Hud.Fuel.Dialog.IsOn);
        Assert.False(w.Hud.Top.Clock.IsOn);
        Assert.Equal(1, w.Kit.Sound.fail.PlayCount);
        // The tank is still full, so here it was the boundary that opened the panel and not a lack
        // of fuel.
        Assert.Equal(1000f, w.Ride.RemaingFuel);

        // The hold stands for a game paused by the dialog; Close has to release it, or the time
        // scale would not be back at 1.
        w.Runtime.Pauses.Hold(PauseReason.Dialog);
        w.Click(w.Hud.Fuel.Close);
        Assert.Equal(1f, w.Runtime.Clock.TimeScale);
        w.Seconds(3f);
        Assert.False(w.Hud.Fuel.Dialog.IsOn);
        Assert.Equal(1, w.Kit.Sound.fail.PlayCount);
    }

    [Fact]
    public void A_pick_up_met_by_two_boxes_of_the_truck_in_one_step_applies_once()
    {
        // Beside the cab: driving sideways, the chassis and cab boxes reach the can in the same step.
        var can = Start + new Vector3(6f, 0f, 0.55f);
        using var w = RideWorld.Create(Start, new RideTuning { StartFuel = 500f }, volumeOnPart: true,
            extra: kit => kit.AddFuelCan(can)).Settled();
        w.Drive(can with { Z = Start.Z });
        w.Frames(2);
        // One can is worth 100, so counting both boxes would have given 700.
        Assert.Equal(600f, w.Ride.RemaingFuel);
        Assert.Equal(1, w.Kit.Sound.PickupSound.PlayCount);
    }

    [Theory]
    [InlineData(10f)] // the cab touches a step after the chassis
    [InlineData(14f)] // both in the same step
    public void A_side_impact_of_chassis_and_cab_is_one_hit(float speed)
    {
        var wall = RideWorld.BlockCenter('B') + new Vector3(6f, 1f, 35f);
        using var w = RideWorld.Create(Start, new RideTuning { DamagePerHit = 5f }, volumeOnPart: true, extra: kit =>
            kit.AddObstacle(wall, new Vector3(1f, 2f, 8f))).Settled();
        w.TruckBody.Velocity = new Vector3(speed, 0f, 0f);
        w.StepUntil(() => w.Ride.RemaingDamage < 100f, 1f, "the hit");
        // Leaves time for the second box to touch. The log then shows two contacts, while the
        // condition has dropped by one hit of 5.
        w.Seconds(0.3f);
        Assert.Equal(95f, w.Ride.RemaingDamage);
        Assert.Equal(2, w.Log.Count("Collion Happen HEre"));
    }
}
