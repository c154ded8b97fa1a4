using System.Globalization;
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common;

namespace Curbside.Game.Ride;

/// <summary>The workday: day n asks for n + 2 rides; meeting the target pays 200 and starts the next day.</summary>
public sealed class DaysManager : Component, IFrameStep
{
    public const int DayBonus = 200;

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
        var day = Store.ReadInt(StoreKeys.Day);
        if (_dayShown.Changed(day)) CurrentDayText.Text = day.ToString(CultureInfo.InvariantCulture);
    }

    public void TargetIs_fun()
    {
        Targetis_Count = StoreKeys.Saturated(Store.ReadInt(StoreKeys.Day), 2);
        var rides = Store.ReadInt(StoreKeys.CurrentRide);
        if (_targetShown.Changed(Targetis_Count)) TargetIs.Text = Targetis_Count.ToString(CultureInfo.InvariantCulture);
        if (_currentShown.Changed(rides)) CurrentIs.Text = rides.ToString(CultureInfo.InvariantCulture);
        if (Targetis_Count != rides) return;
        StoreKeys.AddCoins(Store, DayBonus);
        FindByType<GameManager_Zandrel>()?.Taskcomplete.SetOn(true);
        Store.Remove(StoreKeys.CurrentRide);
        StoreKeys.AddTo(Store, StoreKeys.Day, 1);
    }

    public void nextDay()
    {
        StoreKeys.AddTo(Store, StoreKeys.Day, 1);
        var day = Store.ReadInt(StoreKeys.Day);
        Log.Info("Day Add here and now current day is:" + day.ToString(CultureInfo.InvariantCulture));
    }
}
