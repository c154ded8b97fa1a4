using System.Globalization;
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common;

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

    /// <summary>Our own easier clock (the "Ride clock" setting, Relaxed): each ride gets half as much time again as the
    /// drawn limit, or its drop-off route at <see cref="RelaxedSpeed"/> with <see cref="RelaxedSpare"/> if that is
    /// more (see <see cref="FitRoute"/>); the fine panel takes no fine then. Read from the store at creation.</summary>
    public bool Relaxed;

    public const float RelaxedShare = 1.5f;
    /// <summary>20 km/h, in m/s: an unhurried pace through town.</summary>
    public const float RelaxedSpeed = 20f / 3.6f;
    public const float RelaxedSpare = 20f;

    /// <summary>The limit of the ride under way in whole seconds: the drawn limit on the standard clock.</summary>
    public float RideLimit { get; private set; }

    private TextCache _shown;
    // The tick's log line for every count a ride can start from, made at creation: the tick runs once a second.
    private readonly NumberTexts _tickLines = new("Timer iS a:  ", "", 3600);

    private float Limit => TotalTimeis[rend];

    protected override void OnCreated()
    {
        rend = Random.Between(0, TotalTimeis.Length);
        RemaingTimeis = Limit;
        RideLimit = Limit;
        Relaxed = Store.ReadFlag(StoreKeys.RideClock);
    }

    /// <summary>Re-arms at the full limit and ticks once a second; a tick already running is kept.</summary>
    public void TimeStart()
    {
        RideLimit = Relaxed ? MathF.Ceiling(Limit * RelaxedShare) : Limit;
        RemaingTimeis = RideLimit;
        ScheduleRepeating(Counter, 1f, 1f);
    }

    /// <summary>On the relaxed clock, lengthens the ride under way to what its drop-off route of
    /// <paramref name="metres"/> needs at an unhurried pace; never shortens it, and does nothing on the standard
    /// clock. Whole seconds, so the count still meets zero exactly.</summary>
    public void FitRoute(float metres)
    {
        if (!Relaxed) return;
        var wanted = MathF.Ceiling(MathF.Max(Limit * RelaxedShare, metres / RelaxedSpeed + RelaxedSpare));
        if (wanted <= RideLimit) return;
        RemaingTimeis += wanted - RideLimit;
        RideLimit = wanted;
    }

    public void Counter()
    {
        RemaingTimeis -= 1f;
        var whole = (long)RemaingTimeis;
        Log.Info(whole == RemaingTimeis ? _tickLines.Of(whole) : "Timer iS a:  " + RemaingTimeis.ToString(CultureInfo.InvariantCulture));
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
        var t = RideLimit;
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
