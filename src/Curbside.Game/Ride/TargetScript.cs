using System.Collections;
using Curbside.Engine;
using Curbside.Engine.Physics;

namespace Curbside.Game.Ride;

/// <summary>
/// The loading point at the truck: when the walking passenger reaches it, the bed opens, two bags go in, the ride
/// timer starts and the truck is released.
/// </summary>
public sealed class TargetScript : Component, ITriggerHandler
{
    public GameManager_Zandrel ct = null!;

    protected override void OnCreated() => ct = FindByType<GameManager_Zandrel>()!;

    public void TriggerEnter(Volume other) => Arrive(other);

    /// <summary>
    /// Only a passenger walking to the truck is taken on. One the truck merely brushed against at the kerb is
    /// already touching when the walk begins and is taken on at the first step of the walk.
    /// </summary>
    public void TriggerStay(Volume other) => Arrive(other);

    public void TriggerExit(Volume other) { }

    private void Arrive(Volume other)
    {
        if (!ct.isWalk || !RideTags.Is(other, RideTags.WalkingMan)) return;
        Log.Info("Here Is a Man");
        ct.isWalk = false;
        FindTagged(RideTags.LoadingPoint)?.Get<CapsuleVolume>()?.Enabled = false;
        ct.DigiiFun_Open();
        StartNamedRoutine(WaitForClose());
    }

    public IEnumerator WaitForClose()
    {
        yield return Wait.Seconds(3f);
        ct.LoadingImage.SetOn(true);
        ct.SetFirstChild(RideTags.Luggage, false);
        ct.showRandomBagInDiggiOFTruck();
        yield return Wait.Seconds(2f);
        ct.LoadingImage.SetOn(false);
        yield return Wait.Seconds(2f);
        ct.isWalk2 = true;
        yield return Wait.Seconds(4f);
        ct.TimerGameObject.SetOn(true);
        FindByType<TimerManager>()?.TimeStart();
        ct.afterReachtheTarget();
        yield return Wait.Seconds(1f);
        ct.DigiiFun_Close();
    }
}
