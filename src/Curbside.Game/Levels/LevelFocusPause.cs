using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Frontend;

namespace Curbside.Game.Levels;

/// <summary>Pauses a level when the window goes to the background (the same setting as the ride's): the pause
/// button is pressed for the player, unless the game already stands still under a panel.</summary>
public sealed class LevelFocusPause : Component, IFrameStep
{
    public Button Pause = null!;

    private bool _wasFocused = true;

    public void FrameStep()
    {
        var focused = Runtime.Input.WindowFocused;
        if (_wasFocused && !focused && StoredSettings.PausesOnFocusLoss(Store) && Clock.TimeScale > 0f) Pause.Press();
        _wasFocused = focused;
    }
}
