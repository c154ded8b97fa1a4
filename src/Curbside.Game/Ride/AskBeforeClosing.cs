using Curbside.Engine;

namespace Curbside.Game.Ride;

/// <summary>
/// Closing the window with a passenger aboard asks first (Stay or Quit), as the menu's Quit does; the ride stands
/// still meanwhile. Without a passenger the window closes at once, and a signal (SIGTERM) never asks: it saves and
/// ends as before.
/// </summary>
public sealed class AskBeforeClosing : Component
{
    public RideProgress Progress = null!;
    public RideQuitPanel Panel = null!;

    private Func<bool>? _guard;
    // Released on Stay only if asking took it: a shop dialog under the question keeps the ride still.
    private bool _heldByQuestion;

    protected override void OnCreated()
    {
        _guard = Ask;
        Panel.Quit.Clicked += Runtime.App.Quit;
        Panel.Stay.Clicked += () =>
        {
            Panel.Dialog.Panel.Hide();
            if (_heldByQuestion) Pauses.Release(PauseReason.Dialog);
            _heldByQuestion = false;
        };
    }

    protected override void OnActivated() => Runtime.App.CloseGuard = _guard;

    protected override void OnDeactivated()
    {
        if (Runtime.App.CloseGuard == _guard) Runtime.App.CloseGuard = null;
    }

    /// <summary>True keeps the window open: the question is (or already was) put.</summary>
    private bool Ask()
    {
        if (!Progress.PassengerAboard) return false;
        if (!Panel.Dialog.IsOn)
        {
            Panel.Dialog.Panel.Show();
            _heldByQuestion = !Pauses.IsHeld(PauseReason.Dialog);
            Pauses.Hold(PauseReason.Dialog);
        }
        return true;
    }
}
