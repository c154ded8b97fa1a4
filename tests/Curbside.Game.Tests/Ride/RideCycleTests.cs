/*
 * Plays the ride loop in a small stepped scene and checks the calls, the wallet, the saved clock
 * choice, time-outs and the passenger's walk. A test builds its own RideWorld, acts through
 * clicks, keys, parking or direct calls, and then steps frames until the expected state shows up.
 * Time moves only by stepping, at 60 frames to the second, so the waits are exact frame counts.
 * Tests that click early call Settled() first, because the loading cover blocks the panels for 2
 * s. The shared route into a ride is AcceptNextCall() followed by PickUpPassenger().
 */
using Curbside.Engine;
using System.Numerics;
using Curbside.Game.Common;
using Curbside.Game.Ride;

namespace Curbside.Game.Tests.Ride;

/// <summary>Calls, charges and rides that end badly.</summary>
public class RideCycleTests
{
    /// <summary>
    /// 35 m up the Z axis from the block's centre: inside the 100 m square (50 m to its edge), yet
    /// about 40 m from either point, so the truck starts in the block without touching a pick-up
    /// zone.
    /// </summary>
    private static Vector3 InBlock(char block) => RideWorld.BlockCenter(block) + new Vector3(0f, 0f, 35f);

    [Fact]
    public void Rejecting_a_call_with_40_coins_leaves_minus_60_and_the_next_call_rings_10_s_later()
    {
        using var w = RideWorld.Create(keys: s => s.WriteInt("Coins", 40)).Settled();
        w.StepUntil(() => w.Hud.Call.Notice.IsOn, 10f, "the call");
        // Taken while the first call is ringing, so the later check counts new rings only.
        var rings = w.Kit.Sound.PhoneBellRing.PlayCount;
        w.Click(w.Hud.Call.Reject);
        // Rejecting costs 100: 40 - 100 = -60, with no stop at zero.
        Assert.Equal(-60, w.Coins);
        Assert.False(w.Hud.Call.Notice.IsOn);
        Assert.False(w.Kit.Sound.PhoneBellRing.IsPlaying);
        Assert.Equal(1f, w.Runtime.Clock.TimeScale);
        w.Frames(1);
        Assert.Equal("-60", w.Hud.Top.Wallet.Text);

        // 597 frames, then 6 more: together with the frame above they bracket the 600 frames of a
        // 10 s wait, so a call that is early or late by a few frames fails the test.
        w.Seconds(9.95f);
        Assert.False(w.Hud.Call.Notice.IsOn);
        w.Seconds(0.1f);
        Assert.True(w.Hud.Call.Notice.IsOn);
        Assert.Equal(rings + 1, w.Kit.Sound.PhoneBellRing.PlayCount);
        Assert.Equal(-60, w.Coins);
    }

    [Theory]
    // stored clock (-1: never asked), the button pressed on the first ride's message (null: there is none)
    [InlineData(-1, false)]
    [InlineData(-1, true)]
    [InlineData(0, null)]
    [InlineData(3, null)]
    public void The_very_first_ride_explains_the_map_and_offers_the_relaxed_clock_once(int stored, bool? relaxed)
    {
        // -1 leaves the key out of the store altogether, which is what makes this the first ride;
        // a stored 0 already counts as an answer.
        using var w = RideWorld.Create(keys: s => { if (stored >= 0) s.WriteInt(StoreKeys.RideClock, stored); }).Settled();
        w.StepUntil(() => w.Hud.Call.Notice.IsOn, 10f, "the call");
        w.Click(w.Hud.Call.Accept);
        Assert.True(w.Hud.Call.Accepted.IsOn);
        Assert.Equal(relaxed is null ? "Call accepted" : "Your first ride", w.Hud.Call.Accepted.Title.Text);
        Assert.Equal(relaxed is null, w.Hud.Call.RelaxedClock is null);

        if (relaxed is { } pick)
        {
            // From the keyboard: Escape is not an answer, Enter is OK (standard), Backspace the relaxed clock.
            w.Runtime.Input.TapKey(Key.Escape);
            w.Frames(2);
            Assert.True(w.Hud.Call.Accepted.IsOn);
            // Escape must leave the choice unsaved as well as the message open, or the offer would
            // be lost without an answer.
            Assert.False(w.Store.Contains(StoreKeys.RideClock));
            w.Runtime.Input.TapKey(pick ? Key.Backspace : Key.Enter);
            w.Frames(2);
        }
        else w.Click(w.Hud.Call.CloseMessage);
        Assert.False(w.Hud.Call.Accepted.IsOn);
        Assert.Equal(1f, w.Runtime.Clock.TimeScale);
        // The saved value is 3 for the relaxed clock and 0 for the standard one. A first ride
        // saves its pick (true gives 3, false gives 0); an earlier answer must come through
        // unchanged.
        var clock = relaxed is { } r ? (r ? 3 : 0) : stored;
        Assert.Equal(clock, w.Store.ReadInt(StoreKeys.RideClock, -1));
        Assert.Equal(clock == 3, w.Kit.Timer.Relaxed);
        Assert.Equal(clock == 3, w.Kit.Fine.NoFine);
    }

    [Fact]
    public void Two_waiting_calls_both_ring_each_10_s_after_its_own_start()
    {
        // The scene queues its own first call at 0 s and the test adds another at 4 s, so the
        // rings are due at 10 s and 14 s. The checks fall at 9.95, 10.05, 13.95 and 14.05 s.
        // Nobody answers the first call, and the second must still ring.
        using var w = RideWorld.Create();
        w.Seconds(4f);
        w.Ride.Call_Revceving_For_Ride();
        w.Seconds(5.95f);
        Assert.Equal(0, w.Kit.Sound.PhoneBellRing.PlayCount);
        w.Seconds(0.1f);
        Assert.Equal(1, w.Kit.Sound.PhoneBellRing.PlayCount);
        w.Seconds(3.9f);
        Assert.Equal(1, w.Kit.Sound.PhoneBellRing.PlayCount);
        w.Seconds(0.1f);
        Assert.Equal(2, w.Kit.Sound.PhoneBellRing.PlayCount);
        Assert.True(w.Hud.Call.Notice.IsOn);
    }

    [Fact]
    public void Wallet_operations_have_no_lower_bound()
    {
        // 30 - 100 = -70, then -70 + 20 = -50: money picked up reduces the debt and does not
        // restart from zero. The last log line carries the new balance.
        using var w = RideWorld.Create(keys: s => s.WriteInt("Coins", 30));
        w.Ride.BuyProduct(100);
        Assert.Equal(-70, w.Coins);
        w.Ride.PickDollar(20);
        Assert.Equal(-50, w.Coins);
        Assert.Equal("-50", w.Log.Lines[^1].Text);
    }

    [Fact]
    public void After_a_ride_runs_out_of_time_the_next_stop_is_a_pick_up_again()
    {
        using var w = RideWorld.Create(InBlock('A'), new RideTuning { TimeLimits = [6f] }, keys: s => s.WriteInt("Coins", 300)).Settled();
        w.AcceptNextCall();
        var drop = w.PickUpPassenger();
        // True means that a passenger is aboard and the next stop unloads. The time-out has to
        // clear it, or the next stop would unload a passenger who is no longer there.
        Assert.True(w.Ride.isPickPoint);
        w.StepUntil(() => w.Log.Contains("Mission Fail"), 4f, "the time-out");
        Assert.Empty(w.ActivePoints());
        Assert.False(RideWorld.MarkerOf(drop).Visible);
        Assert.True(w.Hud.Fine.Dialog.IsOn);
        // The fine is 100: 300 - 100 = 200.
        Assert.Equal(200, w.Coins);
        Assert.False(w.Ride.isPickPoint);
        w.Click(w.Hud.Fine.Close);
        Assert.False(w.Hud.Fine.Dialog.IsOn);

        // The fine's own call comes; the next stop loads a passenger instead of unloading nobody.
        w.AcceptNextCall();
        w.StepUntil(() => w.ActivePoints().Count == 1, 2f, "the pick-up point");
        w.Park(w.SingleActivePoint().Point.Position);
        // The count-down lasts 4 s; the truck is frozen at its end, when loading starts.
        w.StepUntil(() => w.TruckBody.IsScriptMoved, 4.2f, "the count-down");
        Assert.True(w.Ride.isWalk);
        // Long enough for an unloading to finish and open the ride-complete panel, so the zero
        // ride count and the closed panel below show that this stop was a pick-up.
        w.Seconds(9.5f);
        Assert.Equal(0, w.Store.ReadInt("currentRide"));
        Assert.False(w.Hud.Complete.Dialog.IsOn);
    }

    [Fact]
    public void A_time_out_during_the_drop_off_count_down_leaves_no_count_down_image_behind()
    {
        // 6 s: loading ends, 3 s later the drop-off appears, the truck is there at once, and the time runs out 3 s
        // into its count-down.
        using var w = RideWorld.Create(InBlock('A'), new RideTuning { TimeLimits = [6f] }, keys: s => s.WriteInt("Coins", 300)).Settled();
        w.AcceptNextCall();
        var drop = w.PickUpPassenger();
        w.Park(drop.Position);
        w.StepUntil(() => w.Log.Contains("Mission Fail"), 4f, "the time-out");
        Assert.False(drop.IsOn);
        Assert.Equal(-1, w.CountDownShown());

        // About 1 s of the count-down was left at the time-out. Waiting 3 s goes past its end, so
        // a count-down still running would show an image or freeze the truck by now.
        w.Seconds(3f);
        Assert.Equal(-1, w.CountDownShown());
        Assert.False(w.TruckBody.IsScriptMoved);
        Assert.True(w.Hud.Controls.Driving.IsOn);
        Assert.False(w.Ride.isWalk);
    }

    [Fact]
    public void A_time_out_early_in_the_unloading_does_not_stop_it_half_way()
    {
        // 8 s: loading ends, 3 s later the drop-off appears, the truck is there at once, 4 s of count-down, and the
        // time runs out 1 s into the unloading.
        using var w = RideWorld.Create(InBlock('A'), new RideTuning { TimeLimits = [8f] }, keys: s => s.WriteInt("Coins", 300)).Settled();
        w.AcceptNextCall();
        var drop = w.PickUpPassenger();
        w.Park(drop.Position);
        w.StepUntil(() => w.TruckBody.IsScriptMoved, 4.2f, "the drop-off count-down");
        w.StepUntil(() => w.Log.Contains("Mission Fail"), 2f, "the time-out");
        // The point goes off at the time-out while the unloading it started carries on, so the
        // unloading must not depend on the point staying on.
        Assert.False(drop.IsOn);

        // With the second already spent, this covers the rest of the unloading. The ride then ends
        // as a completed one: truck released, controls back, ride counted and panel open, even
        // though the time-out was logged.
        w.Seconds(8.5f);
        Assert.Equal(0, w.Runtime.ExceptionCount);
        Assert.False(w.TruckBody.IsScriptMoved);
        Assert.True(w.Hud.Controls.Driving.IsOn);
        Assert.Equal(1, w.Store.ReadInt("currentRide"));
        Assert.True(w.Hud.Complete.Dialog.IsOn);
        Assert.False(w.Ride.isPickPoint);
    }

    [Fact]
    public void A_passenger_shown_again_waits_at_the_kerb_not_where_the_last_ride_left_them()
    {
        using var w = RideWorld.Create(InBlock('A')).Settled();
        w.AcceptNextCall();
        w.StepUntil(() => w.ActivePoints().Count == 1, 2f, "the pick-up point");
        var point = w.SingleActivePoint().Point;
        var man = RideWorld.PassengerOf(point);
        // Read before loading, because the walk to the truck moves the passenger away from here.
        var kerb = man.Position;
        w.PickUpPassenger();
        Assert.False(man.IsOn);

        // The same point chosen again later (as a drop-off here): the passenger gets out at the kerb.
        point.SetOn(true);
        man.SetOn(true);
        Assert.Equal(kerb, man.Position);
        // The position must hold once updates run too; 1 cm of drift is allowed.
        w.Frames(2);
        Assert.InRange(Vector3.Distance(kerb, man.Position), 0f, 0.01f);
    }

    [Fact]
    public void A_passenger_on_the_far_side_walks_around_the_truck_to_the_loading_point()
    {
        using var w = RideWorld.Create(InBlock('A')).Settled();
        w.AcceptNextCall();
        w.StepUntil(() => w.ActivePoints().Count == 1, 2f, "the pick-up point");
        var point = w.SingleActivePoint().Point;
        var man = RideWorld.PassengerOf(point);
        // Turned round, the truck has its loading side away from the kerb where the passenger waits.
        w.Truck.Rotation = Curbside.Engine.Euler.FromDegrees(0f, 180f, 0f);
        w.Park(point.Position);
        w.StepUntil(() => w.Ride.isWalk, 4.2f, "the count-down");

        var inside = 0;
        // The condition doubles as a probe: it runs as the frames are stepped, so the whole walk
        // is sampled and not just its end.
        w.StepUntil(() =>
        {
            // Measured in the truck's own axes, so the turn of 180 degrees needs no special
            // handling. The limits of 1 m and 2.6 m are half the width and length of the truck's 2
            // x 5.2 m box.
            var local = w.Truck.ToLocalPoint(man.Position);
            if (MathF.Abs(local.X) < 1f && MathF.Abs(local.Z) < 2.6f) inside++;
            return w.Log.Contains("Here Is a Man");
        }, 12f, "the passenger reaching the loading point");
        Assert.Equal(0, inside);
        // Local X above 1 m is outside the box on the loading side, so the passenger has gone
        // round and not stopped at the near side.
        Assert.True(w.Truck.ToLocalPoint(man.Position).X > 1f);
    }
}
