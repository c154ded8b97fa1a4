using System.Collections;
using Curbside.Engine;
using Curbside.Engine.Physics;

namespace Curbside.Game.Ride;

/// <summary>
/// A stop zone: entering arms the shared count-down flag, the first physics step inside starts a 4 s count-down
/// with the three count-down images, and leaving stops it. What the end of the count-down does is the zone's own.
/// </summary>
public abstract class CountdownZone : Component, ITriggerHandler
{
    public const string CountdownName = "PickingAnimationCountShow";

    /// <summary>The ride controller, found at creation.</summary>
    public GameManager_Zandrel CT = null!;

    private bool _counting;

    // The truck may touch the zone with several volumes; it arrives with the first and leaves with the last.
    private int _truckVolumesInside;

    protected override void OnCreated() => CT = FindByType<GameManager_Zandrel>()!;

    /// <summary>
    /// A zone switched off while counting (a fined ride hides every zone) takes its count-down with it; the shared
    /// images would otherwise stay on screen.
    /// </summary>
    protected override void OnDeactivated()
    {
        // A switched-off zone hears no exits, so it forgets what was inside.
        _truckVolumesInside = 0;
        if (!_counting || CT.IsDestroyed) return;
        _counting = false;
        CT.HideCounterOnExit();
    }

    public void TriggerEnter(Volume other)
    {
        if (RideTags.Is(other, RideTags.Player) && _truckVolumesInside++ == 0) CT.IsCountingStart = true;
    }

    public void TriggerStay(Volume other)
    {
        Log.Info("Here too");
        if (!RideTags.Is(other, RideTags.Player)) return;
        Log.Info("Here");
        if (!CT.IsCountingStart) return;
        Log.Info("Here1");
        StartRoutine(PickingAnimationCountShow(), CountdownName);
        CT.IsCountingStart = false;
    }

    public void TriggerExit(Volume other)
    {
        if (!RideTags.Is(other, RideTags.Player)) return;
        if (_truckVolumesInside > 0 && --_truckVolumesInside > 0) return;
        StopRoutine(CountdownName);
        _counting = false;
        CT.HideCounterOnExit();
    }

    public IEnumerator PickingAnimationCountShow()
    {
        var images = CT.CountDownImages;
        _counting = true;
        yield return Wait.Seconds(1f);
        ShowOnly(images, 0);
        yield return Wait.Seconds(1f);
        ShowOnly(images, 1);
        yield return Wait.Seconds(1f);
        ShowOnly(images, 2);
        yield return Wait.Seconds(1f);
        _counting = false;
        CountdownFinished();
    }

    private static void ShowOnly(List<SceneObject> images, int shown)
    {
        for (var i = 0; i < 3; i++)
            if (i != shown) images[i].SetOn(false);
        images[shown].SetOn(true);
    }

    /// <summary>The 4 s are up with the truck still inside.</summary>
    protected abstract void CountdownFinished();

    protected void DisableTrigger() => Get<BoxVolume>()?.Enabled = false;
}
