using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Levels;
using Curbside.Game.Ride;

namespace Curbside.Game.Scenes;

/// <summary>
/// Keyboard and gamepad for the ride panels: Enter (or the pad's left face button) presses the main button of the
/// panel on top, Backspace its second one (reject, close); Escape or Start opens and closes the pause menu. The
/// buttons are pressed as a click would, so their sounds and every handler run the same way.
/// </summary>
public sealed class RideKeys : Component, IFrameStep
{
    public RideHud Hud = null!;
    public PauseMen Pause = null!;

    public void FrameStep()
    {
        var input = Runtime.Input;
        if (input.WentDown(Key.Escape) || input.PadWentDown(GamepadButton.Start))
        {
            TogglePause();
            return;
        }
        if (input.WentDown(Key.Enter) || input.WentDown(Key.KeypadEnter) || input.PadWentDown(GamepadButton.West))
            Primary()?.Press();
        else if (input.WentDown(Key.Backspace))
            Secondary()?.Press();
    }

    private void TogglePause()
    {
        if (Hud.PauseMenu.ActiveSelf) Hud.Resume.Press();
        // The other panels pause the game themselves; the menu waits until they are closed.
        else if (Primary() is null && Hud.PauseButton.Object.ActiveInHierarchy) Hud.PauseButton.Press();
    }

    /// <summary>The main button of the top panel, in the order the panels stack, or null when none is up.</summary>
    private Button? Primary()
    {
        var h = Hud;
        if (h.PauseMenu.ActiveSelf) return h.Resume;
        if (h.Wrecked.ActiveSelf) return h.Repair;
        if (h.OutOfFuel.ActiveSelf) return h.Refuel;
        if (h.TaskComplete.ActiveSelf) return h.CloseTaskComplete;
        if (h.FinePanel.ActiveSelf) return h.CloseFine;
        if (h.RideComplete.ActiveSelf) return h.CloseRideComplete;
        if (h.CallMessage.ActiveSelf) return h.CloseCallMessage;
        if (h.CallPanel.ActiveSelf) return h.AcceptCall;
        return null;
    }

    private Button? Secondary()
    {
        var h = Hud;
        if (h.PauseMenu.ActiveSelf) return null;
        if (h.Wrecked.ActiveSelf) return h.CloseWrecked;
        if (h.OutOfFuel.ActiveSelf) return h.CloseOutOfFuel;
        if (h.TaskComplete.ActiveSelf || h.FinePanel.ActiveSelf || h.RideComplete.ActiveSelf || h.CallMessage.ActiveSelf) return null;
        if (h.CallPanel.ActiveSelf) return h.RejectCall;
        return null;
    }
}
