using Curbside.Engine;
using Curbside.Game.Driving;
using Curbside.Game.Levels;
using Curbside.Game.Ride;

namespace Curbside.Game.Scenes;

/// <summary>
/// Escape or the pad's Start opens the pause menu and closes it again. The other panels pause the game themselves
/// and answer Enter and Backspace on their own (the panel on top takes them); the menu waits until they are closed.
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
        if (Hud.PauseMenu.IsOn) Hud.Resume.Press();
        else if (Runtime.Ui.OpenPanels.Count == 0 && Hud.PauseButton.Object.IsOnInTree) Hud.PauseButton.Press();
    }
}
