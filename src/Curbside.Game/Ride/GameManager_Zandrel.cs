using System.Collections;
using System.Globalization;
using Curbside.Engine;
using Curbside.Engine.Animation;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Common;
using Curbside.Game.Driving;
using Curbside.Game.Streets;

namespace Curbside.Game.Ride;

/// <summary>
/// The hub of the ride scene: the call, pick-up, loading, drop-off, unloading and payment cycle, the wallet, the
/// scene's panels and pause, and the truck's fuel and condition gauges. Zones, the block detector, pick-ups and the
/// shift timer find it by type and drive it through the operations and flags below.
/// </summary>
public sealed class GameManager_Zandrel : Component, IFrameStep
{
    public const int RejectCharge = RideFares.RejectCharge;

    // ---- scene data and shared ride state, in the order designers see them ---------------------------------------

    public Label PercentageText_fuel = null!;
    public Label percentageText_Damage = null!;
    /// <summary>Loading cover shown when the scene opens; hidden 2 s in.</summary>
    public SceneObject? LoadingSlid;
    public SceneObject OutOfFDamage_panal = null!;
    public SceneObject OutFuel_panal = null!;
    public SceneObject CallMessagePanel = null!;
    /// <summary>The on-screen ride timer.</summary>
    public SceneObject TimerGameObject = null!;
    /// <summary>Passenger faces: 0 usual, 1 after a hit.</summary>
    public List<SceneObject> Emoji = [];
    public SceneObject Taskcomplete = null!;
    public SceneObject RideCompletePanel = null!;
    public bool isWalk;
    public bool isWalk2;
    public List<SceneObject> Car_allControlsToHide = [];
    /// <summary>Designer switch for <see cref="MoveTowardsCars"/>.</summary>
    public bool isMoving;
    public SceneObject LoadingImage = null!;

    public float TotalFuel;
    public float RemaingFuel;
    public float ConsumeFuelPerScond_inLowSpeed;
    public float ConsumeFuelPerScond_inMediumSpeed;
    /// <summary>High-band rate; a high-band frame takes it twice.</summary>
    public float ConsumeFuelPerScond_inHeighSpeed;
    public Picture FuelChargingImage = null!;
    public Picture DamageHealthCarImage = null!;
    public float TotalDamage;
    public float DamagePerCollide;
    /// <summary>Condition left (falls with hits).</summary>
    public float RemaingDamage;
    public SceneObject DamageImage = null!;

    /// <summary>The spawned truck; set by the vehicle loader.</summary>
    public SceneObject? CarPrefab;
    public bool IsCountingStart = true;
    public List<SceneObject> CountDownImages = [];
    public SceneObject CallShowPanel = null!;
    public List<SceneObject> Block_A_Pick_Drop = [];
    public List<SceneObject> Block_B_Pick_Drop = [];
    public List<SceneObject> Block_C_Pick_Drop = [];
    public List<SceneObject> Block_D_Pick_Drop = [];
    public bool Block_A;
    public bool Block_B;
    public bool Block_C;
    public bool Block_D;
    public bool CheckTheBlockNumber;
    /// <summary>False: the next count-down to finish is a pick-up; true: a drop-off.</summary>
    public bool isPickPoint;
    public Label CurrentAmount = null!;
    public Zandrel? cts;

    private TextCache _coinsShown;
    private TextCache _fuelShown;
    private TextCache _damageShown;
    private readonly NumberTexts _percents = new("", " %", 100, format: "00");

    protected override void OnCreated()
    {
        cts = FindByType<Zandrel>();
        Call_Revceving_For_Ride();
        StartNamedRoutine(waitforloadingslid());
    }

    public void FrameStep()
    {
        CurrentDollar();
        Remaining_Fuelshow();
        percentage_Fuelll();
        ShowUIDamageFunction();
        Percentage_Damage();
        if (RemaingFuel <= 0f) showFuel_outPanal();
        else if (RemaingDamage <= 0f) showDamageAndFuel_outPanal();
    }

    /// <summary>The scene's sound service, looked up at each cue; a scene without one plays no cues.</summary>
    private SoundManager_Zandrel? Sound => FindByType<SoundManager_Zandrel>();

    // ---- calls ---------------------------------------------------------------------------------------------------

    public void Call_Revceving_For_Ride() => StartNamedRoutine(callingStart());

    /// <summary>Rings 10 s after it starts. Several may wait at once; each rings on its own.</summary>
    public IEnumerator callingStart()
    {
        yield return Wait.Seconds(10f);
        CallShowPanel.SetOn(true);
        Sound?.RingingBell_phoneOn();
    }

    public void CallAcept()
    {
        Pauses.Hold(PauseReason.Dialog);
        CheckTheBlockNumber = true;
        CallShowPanel.SetOn(false);
        Sound?.RingingBell_phoneOff();
        ShowCallAceptMessage();
    }

    public void ShowCallAceptMessage() => CallMessagePanel.SetOn(true);

    public void HideCallMessage()
    {
        Pauses.Release(PauseReason.Dialog);
        CallMessagePanel.SetOn(false);
    }

    public void CallRecject()
    {
        Pauses.Release(PauseReason.Dialog);
        RideWallet.Of(Runtime).Add(WalletReason.RejectCharge, -RejectCharge);
        Sound?.RingingBell_phoneOff();
        Call_Revceving_For_Ride();
        CallShowPanel.SetOn(false);
    }

    // ---- pick-up and drop-off ------------------------------------------------------------------------------------

    /// <summary>The list of the block the truck is in: the first flag set, in the order A, B, C, D.</summary>
    private List<SceneObject>? CurrentBlockPoints(out char block)
    {
        block = Block_A ? 'A' : Block_B ? 'B' : Block_C ? 'C' : Block_D ? 'D' : ' ';
        return PointsOf(block);
    }

    private List<SceneObject>? PointsOf(char block) => block switch
    {
        'A' => Block_A_Pick_Drop,
        'B' => Block_B_Pick_Drop,
        'C' => Block_C_Pick_Drop,
        'D' => Block_D_Pick_Drop,
        _ => null,
    };

    /// <summary>The drop-off block for the truck's block and a draw r of 0, 1 or 2: always one of the other three.</summary>
    public static char DropBlock(char current, int r) => current switch
    {
        'A' => "BCD"[r],
        'B' => "ACD"[r],
        'C' => "BAD"[r],
        'D' => "BCA"[r],
        _ => ' ',
    };

    private static void ActivatePoint(SceneObject point)
    {
        point.SetOn(true);
        point.Get<BoxVolume>()?.Enabled = true;
        point.GetInChildren<MapMarker>()?.Show();
    }

    public void Random_Pick()
    {
        Log.Info("Random pick Point");
        var points = CurrentBlockPoints(out var block);
        if (points is not null)
        {
            var i = Random.Between(0, points.Count);
            if (block == 'A') Log.Info("a" + i.ToString(CultureInfo.InvariantCulture));
            ActivatePoint(points[i]);
        }
        isWalk = false;
        isWalk2 = false;
        SetFirstChild(RideTags.Passenger, true);
        SetFirstChild(RideTags.Luggage, true);
    }

    public void HideCounterOnExit()
    {
        foreach (var image in CountDownImages) image.SetOn(false);
    }

    public void afterReachtheTarget()
    {
        SetPlayerFrozen(false);
        SetLoadingCamera(false);
        FindTagged(RideTags.LoadingPoint)?.Get<CapsuleVolume>()?.Enabled = true;
        ShowControls();
        SetFirstChild(RideTags.Passenger, false);
        StartNamedRoutine(WaitforDrop());
        Log.Info("Callzz");
        isPickPoint = true;
    }

    /// <summary>Its first step runs inside <see cref="afterReachtheTarget"/>, before that sets the drop-off flag.</summary>
    public IEnumerator WaitforDrop()
    {
        isPickPoint = false;
        FindByType<pickScript>()?.Object.SetOn(false);
        Sound?.LetsGoSoun_fun();
        yield return Wait.Seconds(3f);
        Random_Drop();
    }

    public void Random_Drop()
    {
        Log.Info("Random Drop Point");
        CurrentBlockPoints(out var block);
        if (block != ' ')
        {
            var r = Random.Between(0, 3);
            var points = PointsOf(DropBlock(block, r))!;
            var i = Random.Between(0, points.Count);
            ActivatePoint(points[i]);
        }
        isWalk = false;
        isWalk2 = false;
        SetFirstChild(RideTags.Passenger, false);
        SetFirstChild(RideTags.Luggage, false);
    }

    public void DropFun() => StartNamedRoutine(waitforDropingthing());

    public IEnumerator waitforDropingthing()
    {
        yield return Wait.Seconds(1f);
        DigiiFun_Open();
        yield return Wait.Seconds(2f);
        SetFirstChild(RideTags.Passenger, true);
        FindByType<TimerManager>()?.TimeStop();
        yield return Wait.Seconds(2f);
        Sound?.completeSound_fun();
        yield return Wait.Seconds(2f);
        DigiiFun_Close();
        yield return Wait.Seconds(2f);
        StoreKeys.AddTo(Store, StoreKeys.CurrentRide, 1);
        Sound?.MiisionupSound_fun();
        ShowControls();
        SetPlayerFrozen(false);
        SetLoadingCamera(false);
        SetFirstChild(RideTags.Passenger, false);
        isPickPoint = false;
        RideComplete_Show_panel();
        FindByType<pickScript>()?.Object.SetOn(false);
    }

    public void RideComplete_Show_panel()
    {
        FindByType<TimerManager>()?.RewardShow();
        RideCompletePanel.SetOn(true);
        TimerGameObject.SetOn(false);
    }

    public void RideComeplete_Panal_hide()
    {
        Pauses.Release(PauseReason.Dialog);
        RideCompletePanel.SetOn(false);
        CurrentAmount.Text = Store.ReadInt(StoreKeys.Coins).ToString(CultureInfo.InvariantCulture);
        StartNamedRoutine(callingStart());
    }

    /// <summary>A fined ride is abandoned: every active point and its marker go away.</summary>
    public void hideAllBlocks()
    {
        foreach (var zone in Scene.FindAllByType<pickScript>())
        {
            zone.Object.GetInChildren<MapMarker>()?.Hide();
            zone.Object.SetOn(false);
        }
        // The passenger is gone with the ride, so the next zone to finish must act as a pick-up again.
        isPickPoint = false;
    }

    // ---- truck, camera, bed cover, controls ----------------------------------------------------------------------

    /// <summary>Freezes or releases the truck's body where it is.</summary>
    public void SetPlayerFrozen(bool frozen) => FindTagged(RideTags.Player)?.Get<PhysicsBody>()?.IsScriptMoved = frozen;

    public void SetLoadingCamera(bool on) => FindTagged(RideTags.LoadingCamera)?.Get<CameraView>()?.Enabled = on;

    /// <summary>Shows or hides the first child of the object carrying <paramref name="tag"/>, if it is there.</summary>
    public void SetFirstChild(string tag, bool active)
    {
        var holder = FindTagged(tag);
        if (holder is { Children.Count: > 0 }) holder.ChildAt(0).SetOn(active);
    }

    public void HideControls() => SetControls(false);

    public void ShowControls() => SetControls(true);

    private void SetControls(bool active)
    {
        var extra = FindTagged(RideTags.ExtraControls);
        if (extra is not null)
            for (var i = 0; i < extra.Children.Count; i++) extra.ChildAt(i).SetOn(active);
        foreach (var control in Car_allControlsToHide) control.SetOn(active);
    }

    private AnimationStates? BedCover => FindTagged(RideTags.BedCover)?.Get<AnimationStates>();

    public void DigiiFun_Open()
    {
        var cover = BedCover;
        cover?.SetFlag("Open", true);
        cover?.SetFlag("Close", false);
    }

    public void DigiiFun_Close()
    {
        var cover = BedCover;
        cover?.SetFlag("Open", false);
        cover?.SetFlag("Close", true);
    }

    public void showRandomBagInDiggiOFTruck()
    {
        // The vehicle loader may spawn the truck after this controller was created.
        cts ??= FindByType<Zandrel>();
        if (cts is null) return;
        cts.BagsInTrucks[0].SetOn(true);
        cts.BagsInTrucks[1].SetOn(true);
    }

    public void HideallTheBageIN_Zandrel()
    {
        cts ??= FindByType<Zandrel>();
        if (cts is null) return;
        foreach (var bag in cts.BagsInTrucks) bag.SetOn(false);
    }

    // ---- wallet, store, pause ------------------------------------------------------------------------------------

    public void CurrentDollar()
    {
        var coins = Store.ReadInt(StoreKeys.Coins);
        if (_coinsShown.Changed(coins)) CurrentAmount.Text = coins.ToString(CultureInfo.InvariantCulture);
    }

    public void PickDollar(int PickAmountIS)
    {
        RideWallet.Of(Runtime).Add(WalletReason.Reward, PickAmountIS);
        Log.Info(Store.ReadInt(StoreKeys.Coins).ToString(CultureInfo.InvariantCulture));
    }

    public void BuyProduct(int ChargeAmount) => BuyProduct(ChargeAmount, WalletReason.Purchase);

    /// <summary>A charge with what it paid for, so the wallet's entries say why.</summary>
    public void BuyProduct(int ChargeAmount, WalletReason reason) => RideWallet.Of(Runtime).Add(reason, -ChargeAmount);

    /// <summary>A full tank for <paramref name="price"/> coins: the empty-tank panel and the store sell the same.</summary>
    public void BuyFuel(int price)
    {
        BuyProduct(price, WalletReason.Refuel);
        FuelRecharge();
    }

    /// <summary>A repaired truck for <paramref name="price"/> coins: the wrecked panel and the store sell the same.</summary>
    public void BuyRepair(int price)
    {
        BuyProduct(price, WalletReason.Repair);
        DamgeRemove();
    }

    public void storeOpen() => Pauses.Hold(PauseReason.Dialog);

    /// <summary>Puts the truck back on its wheels, if the scene has the recovery component.</summary>
    public void RestCarpos() => FindByType<setZaxisRotaion>()?.ResetcarPostion();

    public void StoreClose() => Pauses.Release(PauseReason.Dialog);

    /// <summary>The cover stands for 2 s of real time while the scene settles under it (time runs: the first call
    /// rings 10 s after the scene starts). A wait in game time would never end under a pause held meanwhile (the window
    /// put in the background opens the pause menu under the cover), and the cover would stay for good.</summary>
    public IEnumerator waitforloadingslid()
    {
        yield return Wait.RealSeconds(2f);
        LoadingSlid?.SetOn(false);
    }

    // ---- fuel and condition --------------------------------------------------------------------------------------

    public void Remaining_Fuelshow() => FuelChargingImage.Fill = RemaingFuel / TotalFuel;

    public void percentage_Fuelll() => ShowPercent(PercentageText_fuel, RemaingFuel / TotalFuel * 100f, ref _fuelShown);

    public void ShowUIDamageFunction() => DamageHealthCarImage.Fill = RemaingDamage / TotalDamage;

    public void Percentage_Damage() => ShowPercent(percentageText_Damage, RemaingDamage / TotalDamage * 100f, ref _damageShown);

    /// <summary>"00" then " %": rounded, at least two digits, not clamped.</summary>
    private void ShowPercent(Label label, float percent, ref TextCache shown)
    {
        var whole = (long)Math.Round((double)percent, MidpointRounding.AwayFromZero);
        if (shown.Changed(whole)) label.Text = _percents.Of(whole);
    }

    public void FuelConception_InLowspeed()
    {
        if (RemaingFuel > 0f) RemaingFuel -= ConsumeFuelPerScond_inLowSpeed;
    }

    public void FuelConception_InMediumSpeed()
    {
        if (RemaingFuel > 0f) RemaingFuel -= ConsumeFuelPerScond_inMediumSpeed;
    }

    public void FuelConception_InHeighSpeed()
    {
        if (RemaingFuel > 0f) RemaingFuel -= 2f * ConsumeFuelPerScond_inHeighSpeed;
    }

    public void FuelRecharge() => RemaingFuel = TotalFuel;

    public void WatchVideoToFull_Fuel() => RemaingFuel = TotalFuel;

    public void DamgeRemove() => RemaingDamage = TotalDamage;

    public void watchVideoToRemoveDamage() => RemaingDamage = TotalDamage;

    public void DamageOnCollision() => RemaingDamage -= DamagePerCollide;

    /// <summary>The hit flash; the obstacle that was hit runs it.</summary>
    public IEnumerator ShowAndHideDamageImage()
    {
        DamageImage.SetOn(true);
        yield return Wait.Seconds(0.5f);
        DamageImage.SetOn(false);
    }

    public void showFuel_outPanal()
    {
        // The panel is re-applied every frame while the tank is empty; the cue sounds once per showing.
        if (!OutFuel_panal.IsOn) Sound?.failSound_fun();
        OutFuel_panal.SetOn(true);
        TimerGameObject.SetOn(false);
    }

    public void HideFuel_OutPanal()
    {
        Pauses.Release(PauseReason.Dialog);
        OutFuel_panal.SetOn(false);
    }

    public void showDamageAndFuel_outPanal()
    {
        if (!OutOfFDamage_panal.IsOn) Sound?.failSound_fun();
        OutOfFDamage_panal.SetOn(true);
        TimerGameObject.SetOn(false);
    }

    public void HideDamageAndFuel_OutPanal()
    {
        Pauses.Release(PauseReason.Dialog);
        OutOfFDamage_panal.SetOn(false);
    }
}
