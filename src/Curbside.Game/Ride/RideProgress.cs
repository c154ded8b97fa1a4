using Curbside.Engine;
using Curbside.Engine.Physics;

namespace Curbside.Game.Ride;

/// <summary>Where a ride stands.</summary>
public enum RideStage
{
    WaitingForCall,
    Ringing,
    ToPickUp,
    CountingDown,
    Loading,
    ToDropOff,
    Unloading,
    Paid,
    Failed,
}

/// <summary>
/// Where the ride stands, read from the ride's own flags, panels and zones; nothing here changes them. The road of
/// one ride, stage by stage (step → where it happens):
/// <list type="number">
/// <item>WaitingForCall: <c>GameManager_Zandrel.callingStart</c> waits 10 s (started at creation, by
/// <c>CallRecject</c>, <c>RideComeplete_Panal_hide</c> and <c>TimerManager.FrameStep</c> on a time-out).</item>
/// <item>Ringing: <c>callingStart</c> shows <c>CallShowPanel</c>.</item>
/// <item>ToPickUp: <c>GameManager_Zandrel.CallAcept</c> (message up, <c>CheckTheBlockNumber</c>), then
/// <c>BlockFinderScript.TriggerStay</c> → <c>Random_Pick</c> switches a point on.</item>
/// <item>CountingDown: <c>CountdownZone.TriggerStay</c> starts <c>PickingAnimationCountShow</c> at the pick-up;
/// <c>TriggerExit</c> stops it (back to 3).</item>
/// <item>Loading: <c>pickScript.CountdownFinished</c> freezes the truck and sets <c>isWalk</c>;
/// <c>AICharacterControl.FrameStep</c> walks the passenger; <c>TargetScript.WaitForClose</c> loads the bags.</item>
/// <item>ToDropOff: <c>TargetScript.WaitForClose</c> → <c>TimerManager.TimeStart</c> and
/// <c>GameManager_Zandrel.afterReachtheTarget</c> (truck released, <c>isPickPoint</c>) → <c>WaitforDrop</c> →
/// <c>Random_Drop</c>. The count-down at the drop-off belongs to this stage: the passenger is still aboard.</item>
/// <item>Unloading: <c>pickScript.CountdownFinished</c> → <c>DropFun</c> → <c>waitforDropingthing</c> (truck
/// frozen, <c>isPickPoint</c> still set).</item>
/// <item>Paid: <c>waitforDropingthing</c> → <c>RideComplete_Show_panel</c> → <c>TimerManager.RewardShow</c>; closing
/// the panel (<c>RideComeplete_Panal_hide</c>) goes back to 1.</item>
/// <item>Failed (instead of 7 and 8): <c>TimerManager.FrameStep</c> sees the clock at zero →
/// <c>MissionFail.ShowFinePanel</c> → <c>GameManager_Zandrel.hideAllBlocks</c>; it lasts while the fine panel is up,
/// unless the next call is already taken.</item>
/// </list>
/// <see cref="StageChanged"/> is raised from the frame step, once per change; reading <see cref="Stage"/> allocates
/// nothing.
/// </summary>
public sealed class RideProgress : Component, IFrameStep
{
    public GameManager_Zandrel Ride = null!;
    public TimerManager Timer = null!;
    public MissionFail? Fine;
    /// <summary>The truck; set when it is fitted (looked up by its tag otherwise).</summary>
    public SceneObject? Truck;

    private PhysicsBody? _body;

    /// <summary>The stage last reported by <see cref="StageChanged"/>.</summary>
    public RideStage Reported { get; private set; }

    /// <summary>Raised with the stage left and the stage entered.</summary>
    public event Action<RideStage, RideStage>? StageChanged;

    public RideStage Stage
    {
        get
        {
            if (Ride.RideCompletePanel.IsOn) return RideStage.Paid;
            var frozen = TruckFrozen;
            if (frozen) return Ride.isPickPoint ? RideStage.Unloading : RideStage.Loading;
            if (Ride.isPickPoint) return RideStage.ToDropOff;
            var point = ActivePoint;
            if (point is not null)
                return point.Get<pickScript>()?.IsRoutineRunning(CountdownZone.CountdownName) == true ? RideStage.CountingDown : RideStage.ToPickUp;
            if (Ride.CheckTheBlockNumber || Ride.CallMessagePanel.IsOn) return RideStage.ToPickUp;
            if (Fine is not null && Fine.FinePanel.IsOn) return RideStage.Failed;
            return Ride.CallShowPanel.IsOn ? RideStage.Ringing : RideStage.WaitingForCall;
        }
    }

    /// <summary>The pick-up or drop-off point the ride waits at, or null.</summary>
    public SceneObject? ActivePoint => ActiveIn(Ride.Block_A_Pick_Drop) ?? ActiveIn(Ride.Block_B_Pick_Drop) ?? ActiveIn(Ride.Block_C_Pick_Drop) ?? ActiveIn(Ride.Block_D_Pick_Drop);

    /// <summary>The block ('A' to 'D') of a point of the ride, or ' '.</summary>
    public char BlockOf(SceneObject? point) =>
        point is null ? ' ' : Ride.Block_A_Pick_Drop.Contains(point) ? 'A' : Ride.Block_B_Pick_Drop.Contains(point) ? 'B'
        : Ride.Block_C_Pick_Drop.Contains(point) ? 'C' : Ride.Block_D_Pick_Drop.Contains(point) ? 'D' : ' ';

    /// <summary>From the end of loading until the unloading is over the ride counts the passenger as aboard.</summary>
    public bool PassengerAboard => Ride.isPickPoint;

    /// <summary>The limit of the ride under way in seconds (the scene's drawn limit, longer on the relaxed clock).</summary>
    public float TimeLimit => Timer.RideLimit;

    /// <summary>Seconds left on the ride clock (the full limit until it runs, frozen once it stopped).</summary>
    public float TimeLeft => Timer.RemaingTimeis;

    /// <summary>True while a zone holds the truck still for loading or unloading.</summary>
    public bool TruckFrozen
    {
        get
        {
            if (_body is null || _body.IsDestroyed)
            {
                Truck = Truck is { IsDestroyed: false } ? Truck : FindTagged(RideTags.Player);
                _body = Truck?.Get<PhysicsBody>();
            }
            return _body is not null && _body.IsScriptMoved;
        }
    }

    public void FrameStep()
    {
        var stage = Stage;
        if (stage == Reported) return;
        var from = Reported;
        Reported = stage;
        StageChanged?.Invoke(from, stage);
    }

    private static SceneObject? ActiveIn(List<SceneObject> points)
    {
        for (var i = 0; i < points.Count; i++)
            if (points[i].IsOn) return points[i];
        return null;
    }
}
