using Curbside.Engine;
using Curbside.Game.Common;

namespace Curbside.Game.Streets;

/// <summary>
/// The map keys of the ride: M (or the pad's right stick button) opens and closes the large map over the view; N
/// switches the corner map between heading-up and north-up and remembers the choice.
/// </summary>
public sealed class MapKeys : Component, IFrameStep
{
    public MiniMapView Corner = null!;
    public SceneObject Large = null!;

    public void FrameStep()
    {
        var input = Runtime.Input;
        if (input.WentDown(Key.M) || input.PadWentDown(GamepadButton.RightStick)) ToggleLargeMap();
        if (input.WentDown(Key.N)) ToggleNorthUp();
    }

    public void ToggleLargeMap() => Large.SetOn(!Large.IsOn);

    public void ToggleNorthUp()
    {
        Corner.HeadingUp = !Corner.HeadingUp;
        Store.WriteFlag(StoreKeys.MapNorthUp, !Corner.HeadingUp);
    }
}
