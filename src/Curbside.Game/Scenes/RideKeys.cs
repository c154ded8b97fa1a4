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
        if (Hud.PauseMenu.IsOn) Hud.Resume.Press();
        // The other panels pause the game themselves; the menu waits until they are closed.
        else if (Primary() is null && Hud.PauseButton.Object.IsOnInTree) Hud.PauseButton.Press();
    }

    /// <summary>The main button of the top panel, in the order the panels stack, or null when none is up.</summary>
    public Button? Primary()
    {
        var h = Hud;
        if (h.PauseMenu.IsOn) return h.Resume;
        if (h.Wrecked.IsOn) return h.Repair;
        if (h.OutOfFuel.IsOn) return h.Refuel;
        if (h.TaskComplete.IsOn) return h.CloseTaskComplete;
        if (h.FinePanel.IsOn) return h.CloseFine;
        if (h.RideComplete.IsOn) return h.CloseRideComplete;
        if (h.CallMessage.IsOn) return h.CloseCallMessage;
        if (h.CallPanel.IsOn) return h.AcceptCall;
        return null;
    }

    /// <summary>The second button of the top panel (reject, close), or null.</summary>
    public Button? Secondary()
    {
        var h = Hud;
        if (h.PauseMenu.IsOn) return null;
        if (h.Wrecked.IsOn) return h.CloseWrecked;
        if (h.OutOfFuel.IsOn) return h.CloseOutOfFuel;
        if (h.TaskComplete.IsOn || h.FinePanel.IsOn || h.RideComplete.IsOn || h.CallMessage.IsOn) return null;
        if (h.CallPanel.IsOn) return h.RejectCall;
        return null;
    }
}
