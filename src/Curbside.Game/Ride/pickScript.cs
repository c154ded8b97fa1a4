using Curbside.Game.Streets;

namespace Curbside.Game.Ride;

/// <summary>
/// A pick-up/drop-off point of a block. At the end of its count-down the truck is frozen under the loading camera
/// and either the passenger starts walking to it (pick-up) or the unloading begins (drop-off).
/// </summary>
public sealed class pickScript : CountdownZone
{
    protected override void CountdownFinished()
    {
        CT.HideCounterOnExit();
        var dropOff = CT.isPickPoint;
        DisableTrigger();
        Object.GetInChildren<MapMarker>()?.Hide();
        CT.SetPlayerFrozen(true);
        CT.SetLoadingCamera(true);
        CT.HideControls();
        if (dropOff) CT.DropFun();
        else CT.isWalk = true;
    }
}
