using System.Globalization;
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common;
using Curbside.Game.Frontend;

namespace Curbside.Game.Ride;

/// <summary>
/// The ride count-down: one limit per scene, counted down once a second from loading to drop-off; pays fare and
/// time bonus when the ride completes and fails the ride (with a fine and a new call) when it reaches zero.
/// </summary>
public sealed class TimerManager : Component, IFrameStep
{
    /// <summary>Possible limits of a ride in whole seconds; one is drawn per scene load.</summary>
    public float[] TotalTimeis = [];
    public float RemaingTimeis;
    public int Total_ChargersOfRide;
    public int Bounce;
    public int SumIS;
    public Label timerMinutes = null!;
    public Label timerSeconds = null!;
    public Label TotalCharges_of_ride = null!;
    public Label Bonce = null!;
    public Label Tip = null!;
    public Label AllSum = null!;
    public Label Total_Time = null!;
    public Label Ride_Complete_Time = null!;
    public int rend;
    /// <summary>The testing keys L (start) and M (stop the count-down). A scene that gives M to its map turns them
    /// off, or opening the map would stop the ride clock.</summary>
    public bool TestingKeys = true;

    private TextCache _shown;

    private float Limit => TotalTimeis[rend];

    protected override void OnCreated()
    {
        rend = Random.Between(0, TotalTimeis.Length);
        RemaingTimeis = Limit;
    }

    /// <summary>Re-arms at the full limit and ticks once a second; a tick already running is kept.</summary>
    public void TimeStart()
    {
        RemaingTimeis = Limit;
        ScheduleRepeating(Counter, 1f, 1f);
    }

    public void Counter()
    {
        RemaingTimeis -= 1f;
        Log.Info("Timer iS a:  " + RemaingTimeis.ToString(CultureInfo.InvariantCulture));
    }

    public void TimeStop() => CancelScheduled(nameof(Counter));

    public void FrameStep()
    {
        if (TestingKeys && Runtime.Input.WentDown(Key.L)) TimeStart();
        else if (TestingKeys && Runtime.Input.WentDown(Key.M)) TimeStop();

        // Limits are whole seconds and a tick takes exactly one, so the count meets 0 exactly.
        if (RemaingTimeis == 0f)
        {
            Log.Info("Mission Fail");
            CancelScheduled(nameof(Counter));
            RemaingTimeis = Limit;
            FindByType<SoundManager_Zandrel>()?.failSound_fun();
            var ride = FindByType<GameManager_Zandrel>();
            if (ride is not null)
            {
                ride.TimerGameObject.SetOn(false);
                StartNamedRoutine(ride.callingStart());
            }
            FindByType<MissionFail>()?.ShowFinePanel();
        }
        showTimeIn_min_scond();
    }

    public void showTimeIn_min_scond()
    {
        var s = (int)RemaingTimeis;
        if (!_shown.Changed(s)) return;
        timerMinutes.Text = TwoDigits.Of(s / 60);
        timerSeconds.Text = TwoDigits.Of(s % 60);
    }

    public void RewardShow()
    {
        var t = Limit;
        var r = RemaingTimeis;
        Total_ChargersOfRide = RideFares.Fare(t, r);
        Bounce = RideFares.TimeBonus(r);
        SumIS = Total_ChargersOfRide + Bounce;
        var wallet = RideWallet.Of(Runtime);
        wallet.Add(WalletReason.Fare, Total_ChargersOfRide);
        wallet.Add(WalletReason.TimeBonus, Bounce);
        TotalCharges_of_ride.Text = Total_ChargersOfRide.ToString(CultureInfo.InvariantCulture);
        Bonce.Text = Bounce.ToString(CultureInfo.InvariantCulture);
        AllSum.Text = SumIS.ToString(CultureInfo.InvariantCulture);
        Tip.Text = "0";
        Total_Time.Text = MinutesSeconds((int)t);
        Ride_Complete_Time.Text = MinutesSeconds((int)r);
    }

    /// <summary>"mm : ss".</summary>
    public static string MinutesSeconds(int seconds) => TwoDigits.Of(seconds / 60) + " : " + TwoDigits.Of(seconds % 60);
}
