using Curbside.Engine;

namespace Curbside.Game.Frontend;

/// <summary>The pause menu of a scene, as the focus pause opens it: the one a player's pause key opens.</summary>
public interface IPauseMenu
{
    void OpenPauseMenu();
}

/// <summary>
/// Stops the game while the window is in the background (a setting, on by default), whatever else holds it: a
/// cover, a dialog, an advert. Whenever the focus is all that holds the game while away (it was running, or a scene
/// changed meanwhile), the scene's pause menu comes up, so coming back never starts the game by itself. Whatever else
/// was up is up again on return, and a cover that was lifting goes on lifting.
/// </summary>
public sealed class FocusPause : Component, IFrameStep
{
    private bool _wasFocused = true;

    public void FrameStep()
    {
        var focused = Runtime.Input.WindowFocused;
        if (_wasFocused && !focused && StoredSettings.PausesOnFocusLoss(Store)) Pauses.Hold(PauseReason.FocusLoss);
        else if (!_wasFocused && focused) Pauses.Release(PauseReason.FocusLoss);
        if (!focused && Pauses.HeldAlone(PauseReason.FocusLoss)) FindByType<IPauseMenu>()?.OpenPauseMenu();
        _wasFocused = focused;
    }
}
