/*
 * Compares the stored ride count with the stored day's target each frame and closes the day once
 * it is met. GameManager_Zandrel raises the count as a drop-off ends; TargetIs_fun then refreshes
 * its labels, pays, shows the task panel and moves to the next day.
 */
using System.Globalization;
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common;

namespace Curbside.Game.Ride;

/// <summary>The workday: day n asks for n + 2 rides; meeting the target pays 200 and starts the next day.</summary>
public sealed class DaysManager : Component, IFrameStep
{
    public const int DayBonus = RideFares.DayBonus;

    public Label CurrentDayText = null!;
    public Label TargetIs = null!;
    public Label CurrentIs = null!;
    public int Targetis_Count;

    private TextCache _targetShown;
    private TextCache _currentShown;
    private TextCache _dayShown;

    public void FrameStep()
    {
        TargetIs_fun();
        // Read after TargetIs_fun, which may just have advanced the day.
        var day = Store.ReadInt(StoreKeys.Day);
        if (_dayShown.Changed(day)) CurrentDayText.Text = day.ToString(CultureInfo.InvariantCulture);
    }

    public void TargetIs_fun()
    {
        var day = Store.ReadInt(StoreKeys.Day);
        Targetis_Count = RideFares.DayTarget(day);
        var rides = Store.ReadInt(StoreKeys.CurrentRide);
        if (_targetShown.Changed(Targetis_Count)) TargetIs.Text = Targetis_Count.ToString(CultureInfo.InvariantCulture);
        if (_currentShown.Changed(rides)) CurrentIs.Text = rides.ToString(CultureInfo.InvariantCulture);
        if (!RideFares.DayTargetMet(day, rides)) return;
        RideWallet.Of(Runtime).Add(WalletReason.DayBonus, DayBonus);
        FindByType<GameManager_Zandrel>()?.Taskcomplete.SetOn(true);
        // Rides start over with the day: day 1 closes at 3 rides, then day 2 needs 4 new ones.
        Store.Remove(StoreKeys.CurrentRide);
        StoreKeys.AddTo(Store, StoreKeys.Day, 1);
    }

    /// <summary>
    /// Pays no bonus and leaves the ride count as it is.
    /// </summary>
    public void nextDay()
    {
        StoreKeys.AddTo(Store, StoreKeys.Day, 1);
        var day = Store.ReadInt(StoreKeys.Day);
        Log.Info("Day Add here and now current day is:" + day.ToString(CultureInfo.InvariantCulture));
    }
}
