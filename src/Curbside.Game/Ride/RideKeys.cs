using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Driving;
using Curbside.Game.Levels;
using Curbside.Game.Ride;

namespace Curbside.Game.Ride;

/// <summary>
/// Escape or the pad's Start opens the pause menu and closes it again, over the ringing phone too. The blocking panels
/// pause the game themselves and answer Enter and Backspace on their own (the panel on top takes them); the menu waits
/// until they are closed.
/// The buttons are pressed as a click would, so their sounds and every handler run the same way.
/// </summary>
public sealed class RideKeys : Component, IFrameStep
{
    public RideHud Hud = null!;
    public PauseMen Pause = null!;
    /// <summary>The driving screen inside the ride's screen.</summary>
    public DrivingScreen Driving = null!;

    public void FrameStep()
    {
        var input = Runtime.Input;
        // Escape that the top panel already took (the menu's own Resume) is not pressed twice.
        if (Runtime.Ui.PanelKeysUsed) return;
        if (!input.WentDown(Key.Escape) && !input.PadWentDown(GamepadButton.Start)) return;
        if (Hud.Pause.Dialog.IsOn) Hud.Pause.Resume.Press();
        // A blocking panel pauses the game itself and the menu waits until it is closed; a notice (the ringing
        // phone) leaves the game running, so the pause goes over it.
        else if (!BlockingPanelOpen() && Hud.Top.Pause.Object.IsOnInTree) Hud.Top.Pause.Press();
    }

    private bool BlockingPanelOpen()
    {
        var panels = Runtime.Ui.OpenPanels;
        for (var i = 0; i < panels.Count; i++)
            if (panels[i].Blocking) return true;
        return false;
    }

    /// <summary>The main button of the ride panel on top, in the order they stack, or null when none is up (for
    /// players that press what a panel offers, like the autopilot).</summary>
    public Button? Primary()
    {
        var h = Hud;
        if (h.Pause.Dialog.IsOn) return h.Pause.Resume;
        if (h.Wreck.Dialog.IsOn) return h.Wreck.Buy;
        if (h.Fuel.Dialog.IsOn) return h.Fuel.Buy;
        if (h.DayDone.Dialog.IsOn) return h.DayDone.Close;
        if (h.Fine.Dialog.IsOn) return h.Fine.Close;
        if (h.Complete.Dialog.IsOn) return h.Complete.Close;
        if (h.Call.Accepted.IsOn) return h.Call.CloseMessage;
        if (h.Call.Notice.IsOn) return h.Call.Accept;
        return null;
    }

    /// <summary>The second button of the top panel (reject, close), or null.</summary>
    public Button? Secondary()
    {
        var h = Hud;
        if (h.Pause.Dialog.IsOn) return null;
        if (h.Wreck.Dialog.IsOn) return h.Wreck.Close;
        if (h.Fuel.Dialog.IsOn) return h.Fuel.Close;
        if (h.DayDone.Dialog.IsOn || h.Fine.Dialog.IsOn || h.Complete.Dialog.IsOn || h.Call.Accepted.IsOn) return null;
        if (h.Call.Notice.IsOn) return h.Call.Reject;
        return null;
    }
}
