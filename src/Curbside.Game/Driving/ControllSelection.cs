using Curbside.Game.Common;
using Curbside.Engine;

namespace Curbside.Game.Driving;

/// <summary>The control-choice panel's buttons: stores the chosen scheme, used from the next driving scene on.</summary>
public sealed class ControllSelection : Component
{
    /// <summary>The store key of the control scheme: 0 arrows, 1 on-screen wheel, 2 tilt.</summary>

    public void SelectControl(int id) => Store.WriteInt(StoreKeys.Controll, id);

    /// <summary>Hides <paramref name="target"/> (the panel's close button).</summary>
    public void SetFalse(SceneObject target) => target.SetOn(false);
}
