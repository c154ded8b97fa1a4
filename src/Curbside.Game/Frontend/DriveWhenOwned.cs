using Curbside.Engine;
using Curbside.Engine.UI;

namespace Curbside.Game.Frontend;

/// <summary>
/// Greys the garage's Drive buttons while the vehicle on show is not owned: Drive does nothing then, and a live
/// button that does nothing reads as broken. The Buy button is on exactly while the vehicle is not owned.
/// </summary>
public sealed class DriveWhenOwned : Component, IFrameStep
{
    public SceneObject Buy = null!;
    public Button[] Drive = [];

    public void FrameStep()
    {
        var owned = !Buy.IsOn;
        foreach (var b in Drive) b.Interactable = owned;
    }
}
