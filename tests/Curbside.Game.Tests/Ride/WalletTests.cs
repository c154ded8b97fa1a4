/*
 * Pins down the money rules of a ride, first as pure calculations in RideFares and then as entries
 * in RideWallet. The wallet keeps its balance in the store under "Coins" and raises Changed with
 * an entry giving the reason, the amount and the new balance. The last test plays a shift through
 * the real panels and checks that the entries heard add up to the final balance.
 */
using Curbside.Engine;
using Curbside.Game.Ride;

namespace Curbside.Game.Tests.Ride;

public class RideFaresTests
{
    /// <summary>
    /// The fare is twice the seconds taken: 120 - 45 = 75 s pays 150. The bonus drops its fraction,
    /// so 1 s left gives 0 (from 0.67) and 2 s give 1 (from 1.33).
    /// </summary>
    [Theory]
    // limit, seconds left, fare, time bonus
    [InlineData(120f, 45f, 150, 30)]
    [InlineData(90f, 90f, 0, 60)]
    [InlineData(120f, 0f, 240, 0)]
    [InlineData(150f, 1f, 298, 0)]
    [InlineData(180f, 2f, 356, 1)]
    [InlineData(3f, 3f, 0, 2)]
    public void The_fare_pays_the_seconds_taken_and_the_bonus_two_thirds_of_the_seconds_left(float limit, float left, int fare, int bonus)
    {
        Assert.Equal(fare, RideFares.Fare(limit, left));
        Assert.Equal(bonus, RideFares.TimeBonus(left));
    }

    /// <summary>
    /// Overshooting does not count: 8 rides against a target of 7 is not met. The last row keeps
    /// day + 2 from overflowing, the target stopping at int.MaxValue.
    /// </summary>
    [Theory]
    // day, rides today, target, met
    [InlineData(0, 2, 2, true)]
    [InlineData(1, 2, 3, false)]
    [InlineData(5, 7, 7, true)]
    [InlineData(5, 8, 7, false)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, true)]
    public void Day_n_asks_for_n_plus_two_rides_met_exactly(int day, int rides, int target, bool met)
    {
        Assert.Equal(target, RideFares.DayTarget(day));
        Assert.Equal(met, RideFares.DayTargetMet(day, rides));
    }

    [Fact]
    public void The_charges_are_the_panels_prices_and_a_clock_that_does_not_fine_charges_nothing()
    {
        Assert.Equal((100, 100, 200, 50, 50), (RideFares.LateFine, RideFares.RejectCharge, RideFares.DayBonus, RideFares.RefuelPrice, RideFares.RepairPrice));
        Assert.Equal(100, RideFares.FineFor(100));
        Assert.Equal(250, RideFares.FineFor(250));
        Assert.Equal(0, RideFares.FineFor(100, clockFines: false));
    }
}

public class RideWalletTests
{
    /// <summary>
    /// Near a limit the entry carries the clipped amount, not the requested one: 47 below the
    /// maximum, adding 200 records 47. The last row shows that a balance may go below zero and keep
    /// falling.
    /// </summary>
    [Theory]
    // balance, change, what was actually added, balance after
    [InlineData(int.MaxValue - 47, 200, 47, int.MaxValue)]
    [InlineData(int.MaxValue, 200, 0, int.MaxValue)]
    [InlineData(int.MinValue + 50, -100, -50, int.MinValue)]
    [InlineData(-50, -100, -100, -150)]
    public void An_entry_holds_what_was_actually_added_at_the_integer_limits(int coins, int change, int added, int after)
    {
        var store = new KeyStore();
        store.WriteInt("Coins", coins);
        var heard = new List<WalletEntry>();
        var wallet = new RideWallet(store);
        wallet.Changed += heard.Add;
        var entry = wallet.Add(WalletReason.DayBonus, change);
        Assert.Equal(new WalletEntry(WalletReason.DayBonus, added, after), entry);
        // Listeners hear one entry per change, equal to the one returned.
        Assert.Equal([entry], heard);
        Assert.Equal(after, store.ReadInt("Coins"));
    }

    [Fact]
    public void A_shift_tells_the_wallet_why_each_coin_came_and_went()
    {
        var start = RideWorld.BlockCenter('A') + new System.Numerics.Vector3(0f, 0f, 35f);
        using var w = RideWorld.Create(start, keys: s => s.WriteInt("Coins", 1000)).Settled();
        var entries = new List<WalletEntry>();
        RideWallet.Of(w.Runtime).Changed += entries.Add;

        // A call turned down, then a ride done.
        w.StepUntil(() => w.Hud.Call.Notice.IsOn, 12f, "the first call");
        w.Click(w.Hud.Call.Reject);
        var paid = w.CompleteRide();
        var fare = w.Kit.Timer.Total_ChargersOfRide;
        var bonus = w.Kit.Timer.Bounce;
        Assert.Equal(paid, fare + bonus);

        // An empty tank refilled from its panel, and a ride fined.
        w.Ride.RemaingFuel = 0f;
        // The game needs a frame to notice the empty tank before the panel's button can be
        // clicked.
        w.Frames(1);
        w.Click(w.Hud.Fuel.Buy);
        w.Kit.Fine.ShowFinePanel();

        Assert.Equal(
            [(WalletReason.RejectCharge, -100), (WalletReason.Fare, fare), (WalletReason.TimeBonus, bonus), (WalletReason.Refuel, -50), (WalletReason.Fine, -100)],
            entries.Select(e => (e.Reason, e.Amount)));
        var balance = 1000;
        // The running balance is updated inside the assertion, so each entry is checked against
        // the sum of those before it and a missing or doubled entry shows up at once.
        foreach (var e in entries) Assert.Equal(balance += e.Amount, e.BalanceAfter);
        Assert.Equal(balance, w.Coins);
    }
}
