using Curbside.Engine;
using Curbside.Game.Levels;

namespace Curbside.Game.Frontend;

/// <summary>
/// Pauses a ride when the window goes to the background (a setting, on by default): the ride's pause menu comes up,
/// as if the player had pressed pause, and waits for the player.
/// </summary>
public sealed class FocusPause : Component, IFrameStep
{
    private bool _wasFocused = true;

    public void FrameStep()
    {
        var focused = Runtime.Input.WindowFocused;
        if (_wasFocused && !focused && StoredSettings.PausesOnFocusLoss(Store))
        {
            var pause = FindByType<PauseMen>();
            if (pause is not null && !pause.PauseMenu.IsOn) pause.Pause();
        }
        _wasFocused = focused;
    }
}
