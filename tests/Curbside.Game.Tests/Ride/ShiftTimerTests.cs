/*
 * Checks the ride timer, the pay and fines that depend on it, the workday target and the integer
 * limits of the wallet and day. Most tests build a RideWorld and call the timer or ride controller
 * directly, without driving a ride; the schedule test hosts a bare TimerManager, and the wallet
 * limit test needs only a KeyStore. The timer drops by 1 at whole seconds after TimeStart(),
 * TimeStop() cancels its ticks, and RideComplete_Show_panel() turns the remaining time into pay.
 */
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common;
using Curbside.Game.Ride;

namespace Curbside.Game.Tests.Ride;

/// <summary>
/// Waits often end on half a second, so a reading falls between two ticks and does not depend on
/// which frame a tick lands in.
/// </summary>
public class ShiftTimerTests
{
    [Fact]
    public void A_ride_that_runs_out_fails_once_with_one_fine_one_cue_and_a_call_ten_seconds_later()
    {
        using var w = RideWorld.Create(tuning: new RideTuning { TimeLimits = [3f] }, keys: s => s.WriteInt("Coins", 50));
        // Let the scene's own first call ring and be rejected, so the only call left to come is the time-out's.
        w.Seconds(10.1f);
        w.Click(w.Hud.Call.Reject);
        var rings = w.Kit.Sound.PhoneBellRing.PlayCount;
        // The rejection queues a call of its own 10 s later. It is answered here so that it cannot
        // be mistaken for the call that the time-out brings.
        w.Seconds(10.1f);
        Assert.Equal(rings + 1, w.Kit.Sound.PhoneBellRing.PlayCount);
        w.Click(w.Hud.Call.Accept);
        w.Click(w.Hud.Call.CloseMessage);
        rings = w.Kit.Sound.PhoneBellRing.PlayCount;
        var coins = w.Coins;

        // Switched on by hand, so that finding it off after the failure proves the time-out hid
        // it.
        w.Hud.Top.Clock.SetOn(true);
        w.Runtime.Input.TapKey(Key.L); // the testing key starts the count-down
        w.Frames(1);
        Assert.Equal(3f, w.Kit.Timer.RemaingTimeis);
        // After exactly 3 s the reading is 0 but the ride has not failed; the failure comes one
        // frame later.
        w.Frames(3 * 60);
        Assert.Equal(0, w.Log.Count("Mission Fail"));
        Assert.Equal(0f, w.Kit.Timer.RemaingTimeis);
        w.Frames(1);
        Assert.Equal(1, w.Log.Count("Mission Fail"));

        // Time for a second failure, fine or cue to appear if the timer kept running after zero.
        w.Seconds(5f);
        Assert.Equal(1, w.Log.Count("Mission Fail"));
        Assert.Equal(coins - 100, w.Coins);
        Assert.Equal(1, w.Kit.Sound.fail.PlayCount);
        Assert.True(w.Hud.Fine.Dialog.IsOn);
        Assert.Equal("100", w.Hud.Fine.Amount.Text);
        Assert.False(w.Hud.Top.Clock.IsOn);
        Assert.Equal(3f, w.Kit.Timer.RemaingTimeis); // armed again, not running
        Assert.Empty(w.ActivePoints());

        // 9.9 s after the failure there is no new ring; at 10.1 s there is exactly one.
        w.Seconds(4.9f);
        Assert.Equal(rings, w.Kit.Sound.PhoneBellRing.PlayCount);
        w.Seconds(0.2f);
        Assert.Equal(rings + 1, w.Kit.Sound.PhoneBellRing.PlayCount);
        Assert.True(w.Hud.Call.Notice.IsOn);
    }

    [Fact]
    public void A_fine_takes_the_wallet_below_zero()
    {
        using var w = RideWorld.Create(keys: s => s.WriteInt("Coins", 50));
        // Called directly, with no ride running: 50 - 100 = -50, and both wallet labels must show
        // the minus sign.
        w.Kit.Fine.ShowFinePanel();
        Assert.Equal(-50, w.Coins);
        w.Frames(1);
        Assert.Equal("-50", w.Hud.Top.Wallet.Text);
        Assert.Equal("-50", w.Hud.Store.Wallet.Text);
    }

    [Fact]
    public void A_pause_freezes_the_ride_timer()
    {
        using var w = RideWorld.Create(tuning: new RideTuning { TimeLimits = [90f] }).Settled();
        w.Kit.Timer.TimeStart();
        w.Seconds(1.5f);
        Assert.Equal(89f, w.Kit.Timer.RemaingTimeis);
        w.Click(w.Hud.Top.Pause);
        Assert.Equal(0f, w.Runtime.Clock.TimeScale);
        // Frames still step during the pause, but game time stands still at a time scale of 0, so
        // no tick comes due.
        w.Seconds(5f);
        Assert.Equal(89f, w.Kit.Timer.RemaingTimeis);
        w.Click(w.Hud.Pause.Resume);
        // The half second run before the pause still counts, so the next tick falls within this
        // second: 89 becomes 88, shown as 01 and 28.
        w.Seconds(1f);
        Assert.Equal(88f, w.Kit.Timer.RemaingTimeis);
        Assert.Equal("01", w.Hud.Top.Minutes.Text);
        Assert.Equal("28", w.Hud.Top.Seconds.Text);
    }

    /// <summary>
    /// The fare is 2 coins for each second driven; the bonus is twice the seconds left, divided by
    /// 3 and rounded down. With 120 s and 75 driven: 2 x 75 = 150, and 2 x 45 / 3 = 30, together
    /// 180. With 1 s left, 2 / 3 gives 0.
    /// </summary>
    [Theory]
    // limit, seconds driven, fare, bonus, sum, "Total_Time", "Ride_Complete_Time"
    [InlineData(90f, 0, 0, 60, 60, "01 : 30", "01 : 30")]
    [InlineData(120f, 75, 150, 30, 180, "02 : 00", "00 : 45")]
    [InlineData(45f, 44, 88, 0, 88, "00 : 45", "00 : 01")]
    public void A_completed_ride_pays_its_time_and_a_bonus_for_the_time_left(float limit, int driven, int fare, int bonus, int sum, string total, string left)
    {
        using var w = RideWorld.Create(tuning: new RideTuning { TimeLimits = [limit] }, keys: s => s.WriteInt("Coins", 7));
        var timer = w.Kit.Timer;
        timer.TimeStart();
        // Only the relaxed clock fits the limit to the route.
        timer.FitRoute(5000f);
        w.Seconds(driven + 0.5f);
        timer.TimeStop();
        // A stopped timer must hold its reading, because the pay is worked out from it afterwards.
        w.Seconds(3f);
        Assert.Equal(limit - driven, timer.RemaingTimeis);

        w.Ride.RideComplete_Show_panel();

        // The pay is added to the 7 coins already there and does not replace them.
        Assert.Equal(7 + sum, w.Coins);
        Assert.True(w.Hud.Complete.Dialog.IsOn);
        Assert.Equal((fare, bonus, sum), (timer.Total_ChargersOfRide, timer.Bounce, timer.SumIS));
        Assert.Equal(fare.ToString(), w.Hud.Complete.Fare.Text);
        Assert.Equal(bonus.ToString(), w.Hud.Complete.Bonus.Text);
        Assert.Equal(sum.ToString(), w.Hud.Complete.Total.Text);
        Assert.Equal("0", w.Hud.Complete.Tip.Text);
        Assert.Equal(total, w.Hud.Complete.TimeLimit.Text);
        Assert.Equal(left, w.Hud.Complete.TimeLeft.Text);
    }

    /// <summary>
    /// 500 m at 20 km/h takes 90 s, plus 20 is 110, so 100 x 1.5 = 150 wins. 1000 m takes 180 + 20
    /// = 200, which beats 150. 700.1 m gives 146.02, rounded up to 147, which beats 90.
    /// </summary>
    [Theory]
    // limit, drop-off route (m), the ride's limit: half as much time again, or the route at 20 km/h + 20 s if longer
    [InlineData(100f, 500f, 150f)]
    [InlineData(100f, 1000f, 200f)]
    [InlineData(60f, 700.1f, 147f)]
    public void The_relaxed_clock_gives_more_time_fitted_to_the_route_pays_by_the_same_rule_and_takes_no_fine(float limit, float metres, float rideLimit)
    {
        using var w = RideWorld.Create(tuning: new RideTuning { TimeLimits = [limit] }, keys: s =>
        {
            s.WriteInt("Coins", 500);
            s.WriteInt(StoreKeys.RideClock, 3);
        });
        var timer = w.Kit.Timer;
        timer.TimeStart();
        // The drop-off, and so its route, is known 3 s into the clock.
        w.Seconds(3.5f);
        timer.FitRoute(metres);
        timer.FitRoute(10f); // a shorter plan later never takes time away
        // Fitting changes the whole limit, and the 3 s already driven still count against it: 150
        // - 3 = 147.
        Assert.Equal(rideLimit - 3f, timer.RemaingTimeis);
        timer.TimeStop();
        w.Ride.RideComplete_Show_panel();
        // Same rule as on the standard clock. For a limit of 150: 2 x 3 = 6 for driving, 2 x 147 /
        // 3 = 98 for the time left, 104 in all.
        Assert.Equal(2 * 3 + (int)(2f * (rideLimit - 3f)) / 3, timer.SumIS);
        Assert.Equal(TimerManager.MinutesSeconds((int)rideLimit), w.Hud.Complete.TimeLimit.Text);
        var coins = w.Coins;

        // Run out: the ride fails as on the standard clock, without the fine.
        w.Click(w.Hud.Complete.Close);
        timer.TimeStart();
        // The wait is read from the timer after the restart, so it fits whatever limit this ride
        // got; the extra second covers the frame between reaching 0 and failing.
        w.Seconds(timer.RemaingTimeis + 1f);
        Assert.Equal(1, w.Log.Count("Mission Fail"));
        Assert.True(w.Hud.Fine.Dialog.IsOn);
        Assert.Equal("0", w.Hud.Fine.Amount.Text);
        Assert.Equal(coins, w.Coins);
    }

    [Fact]
    public void A_second_start_adds_a_second_tick_and_a_stop_cancels_both()
    {
        using var w = RideWorld.Create(tuning: new RideTuning { TimeLimits = [60f] });
        var timer = w.Kit.Timer;
        timer.TimeStart();
        w.Seconds(1.5f);
        Assert.Equal(59f, timer.RemaingTimeis);
        // The reading goes back to 60 but the first start's tick keeps running, so the timer now
        // drops twice a second.
        timer.TimeStart();
        Assert.Equal(60f, timer.RemaingTimeis);
        // Ticks now come at 2, 2.5, 3, 3.5 s after the first start.
        w.Seconds(2.1f);
        Assert.Equal(56f, timer.RemaingTimeis);
        Assert.Equal("Timer iS a:  56", w.Log.Lines[^1].Text);
        timer.TimeStop();
        w.Seconds(3f);
        Assert.Equal(56f, timer.RemaingTimeis);
    }

    [Fact]
    public void Starting_and_stopping_the_timer_again_and_again_leaves_the_schedule_as_long_as_it_was()
    {
        // The timer runs without the ride scene, so calls and other timed work cannot disturb the
        // count of scheduled entries. It is given its own labels to write to.
        var timer = new TimerManager { TotalTimeis = [60f], timerMinutes = new Label(), timerSeconds = new Label() };
        using var w = TestWorld.With(timer);
        w.Frames(1);
        // Taken after one frame, so that whatever start-up schedules is part of the baseline.
        var scheduled = w.Runtime.Scheduler.Count;
        // A long session: every ride starts the timer and every drop-off stops it.
        for (var i = 0; i < 500; i++)
        {
            timer.TimeStart();
            w.Frames(1);
            timer.TimeStop();
            w.Frames(1);
        }
        // A stop that left its tick behind would show up here as hundreds of extra entries.
        Assert.Equal(scheduled, w.Runtime.Scheduler.Count);
        Assert.Equal(60f, timer.RemaingTimeis);
    }

    [Fact]
    public void Meeting_the_first_days_target_pays_200_and_starts_day_one()
    {
        using var w = RideWorld.Create(keys: s => s.WriteInt("Coins", 10)).Settled();
        Assert.Equal("2", w.Hud.Top.Target.Text);
        Assert.Equal("0", w.Hud.Top.Day.Text);
        // The ride count is written straight to the store and picked up on the next frame. One
        // ride is short of day 0's target of 2, so nothing is paid.
        w.Store.WriteInt("currentRide", 1);
        w.Frames(1);
        Assert.Equal(10, w.Coins);
        Assert.Equal("1", w.Hud.Top.RidesToday.Text);

        w.Store.WriteInt("currentRide", 2);
        w.Frames(1);
        Assert.Equal(210, w.Coins);
        Assert.Equal(1, w.Store.ReadInt("Day"));
        // The count is removed when the day ends; left at 2, it would carry over into day one.
        Assert.False(w.Store.Contains("currentRide"));
        Assert.True(w.Hud.DayDone.Dialog.IsOn);
        Assert.Equal("1", w.Hud.Top.Day.Text);
        w.Frames(1);
        Assert.Equal("3", w.Hud.Top.Target.Text);
        Assert.Equal("0", w.Hud.Top.RidesToday.Text);
        // A further frame must not pay the 200 again.
        Assert.Equal(210, w.Coins);

        w.Click(w.Hud.DayDone.Close);
        Assert.False(w.Hud.DayDone.Dialog.IsOn);
        // Closing the panel left the day at 1, so this call takes it to 2.
        w.Kit.Days.nextDay();
        Assert.Equal("Day Add here and now current day is:2", w.Log.Lines[^1].Text);
        Assert.Equal(2, w.Store.ReadInt("Day"));
        w.Frames(1);
        Assert.Equal("2", w.Hud.Top.Day.Text);
    }
}

/// <summary>
/// Covers values at the edge of int, where a plain sum would wrap and turn a fortune into a debt.
/// </summary>
public class CounterLimitTests
{
    // 2,147,483,600 coins and the 200 bonus once read back as -2,147,483,496.
    [Theory]
    [InlineData(int.MaxValue - 47, DaysManager.DayBonus, int.MaxValue)]
    [InlineData(int.MinValue + 50, -100, int.MinValue)]
    [InlineData(-50, -100, -150)]
    public void The_wallet_stops_at_the_integer_limits_instead_of_wrapping(int coins, int amount, int expected)
    {
        var store = new KeyStore();
        store.WriteInt("Coins", coins);
        // MaxValue - 47 + 200 would pass the top by 153, and MinValue + 50 - 100 would pass the
        // bottom by 50, so both stop at the limit. The -50 row shows that ordinary debt is not
        // clamped.
        new RideWallet(store).Add(WalletReason.Fare, amount);
        Assert.Equal(expected, store.ReadInt("Coins"));
    }

    [Fact]
    public void A_workday_met_at_the_day_limits_pays_the_bonus_up_to_the_limit_and_the_day_stays_at_the_last()
    {
        using var w = RideWorld.Create(keys: s =>
        {
            s.WriteInt("Coins", int.MaxValue - 100);
            s.WriteInt("Day", int.MaxValue);
        });
        w.Frames(1);
        // The target grows with the day (2 on day 0, 3 on day 1), so on the last day it has to
        // stop at the limit too. A wrapped, negative target would be met at once.
        Assert.Equal(int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), w.Hud.Top.Target.Text);
        w.Store.WriteInt("currentRide", int.MaxValue);
        w.Frames(1);
        // Only 100 of the 200 bonus fits under the limit.
        Assert.Equal(int.MaxValue, w.Coins);
        Assert.Equal(int.MaxValue, w.Store.ReadInt("Day"));
        w.Kit.Days.nextDay();
        Assert.Equal(int.MaxValue, w.Store.ReadInt("Day"));
    }
}
