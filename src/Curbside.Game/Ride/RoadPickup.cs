using System.Collections;
using Curbside.Engine;
using Curbside.Engine.Physics;

namespace Curbside.Game.Ride;

/// <summary>
/// A pick-up on the road with a sphere trigger: when the truck drives through and it applies, it plays the pick-up
/// cue, adds its amount, hides for 15 s and comes back.
/// </summary>
public abstract class RoadPickup : Component, ITriggerHandler
{
    public const float RespawnSeconds = 15f;

    public GameManager_Zandrel Obj = null!;

    /// <summary>The visible parts, hidden while the pick-up is used.</summary>
    public List<SceneObject> HideObjects = [];

    protected override void OnCreated() => Obj = FindByType<GameManager_Zandrel>()!;

    public void TriggerEnter(Volume other)
    {
        Log.Info("Collion Happen HEre");
        // Two boxes of the truck may enter in the same step; once used, the pick-up waits for its return.
        if (RideTags.Is(other, RideTags.Player) && Get<SphereVolume>() is not { Enabled: false }) Use();
    }

    public void TriggerStay(Volume other) { }

    public void TriggerExit(Volume other) { }

    protected abstract void Use();

    /// <summary>Applies <paramref name="add"/> and takes the pick-up away for a while.</summary>
    protected void Collect(Action add)
    {
        FindByType<SoundManager_Zandrel>()?.PickupSoundPlay();
        add();
        StartNamedRoutine(waits());
        Get<SphereVolume>()?.Enabled = false;
        foreach (var o in HideObjects) o.SetOn(false);
    }

    public IEnumerator waits()
    {
        yield return Wait.Seconds(RespawnSeconds);
        Get<SphereVolume>()?.Enabled = true;
        foreach (var o in HideObjects) o.SetOn(true);
    }
}
