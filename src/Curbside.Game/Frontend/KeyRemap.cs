using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common.Screens;
using Curbside.Game.Driving;

namespace Curbside.Game.Frontend;

/// <summary>
/// The controls page: each driving action's key and pad button on buttons; pressing one waits for the next key (or
/// pad button), which becomes that action's (Escape, or Start for the pad, gives up). While it waits for a pad button
/// the menus leave the pad alone, so the press that binds does not also move the focus or close the page. Defaults
/// can be restored. The choices take effect from the next ride.
/// </summary>
public sealed class KeyRemap : Component, IFrameStep
{
    /// <summary>Shown for an action without a pad button.</summary>
    public const string NoButton = "-";

    public Button[] KeyButtons = [];
    public Button[] PadButtons = [];
    public Label Hint = null!;

    private int _waiting = -1;
    private int _waitingPad = -1;

    protected override void OnStarted() => ShowKeys();

    protected override void OnRemoved() => StopListening();

    /// <summary>Waits for a key for <paramref name="action"/>.</summary>
    public void Listen(int action)
    {
        StopListening();
        if (KeyBindings.All[action].KeyFixed) return;
        _waiting = action;
        KeyButtons[action].Text = "press a key";
        Hint.Text = "Press the new key for " + KeyBindings.All[action].Caption.ToLowerInvariant() + " (Escape keeps the old one).";
    }

    /// <summary>Waits for a pad button for <paramref name="action"/>.</summary>
    public void ListenPad(int action)
    {
        StopListening();
        _waitingPad = action;
        Runtime.Ui.PadIgnored = true;
        PadButtons[action].Text = "press a button";
        Hint.Text = "Press the pad button for " + KeyBindings.All[action].Caption.ToLowerInvariant() + " (Start or Escape keeps the old one).";
    }

    public void RestoreDefaults()
    {
        KeyBindings.RestoreDefaults(Store);
        StopListening();
        ShowKeys();
    }

    public void FrameStep()
    {
        if (_waiting < 0 && _waitingPad < 0) return;
        var input = Runtime.Input;
        // The page closed under a wait for a pad button (a click on Close): stop, or the pad would stay ignored.
        var padGone = _waitingPad >= 0 && (!PadButtons[_waitingPad].Object.IsOnInTree || input.PadWentDown(KeyBindings.PauseButton));
        if (input.WentDown(Key.Escape) || padGone)
        {
            StopListening();
            ShowKeys();
            return;
        }
        if (_waitingPad >= 0)
        {
            for (var b = GamepadButton.South; b <= GamepadButton.DpadRight; b++)
            {
                if (!input.PadWentDown(b) || !KeyBindings.BindPad(Store, _waitingPad, b)) continue;
                StopListening();
                ShowKeys();
                return;
            }
            return;
        }
        if (!input.AnyKeyWentDown) return;
        for (var k = Key.A; k <= Key.KeypadMinus; k++)
        {
            if (!input.WentDown(k) || KeyBindings.IsReserved(k)) continue;
            KeyBindings.Bind(Store, _waiting, k);
            StopListening();
            ShowKeys();
            return;
        }
    }

    private void StopListening()
    {
        if (_waitingPad >= 0) Runtime.Ui.PadIgnored = false;
        _waiting = _waitingPad = -1;
    }

    private void ShowKeys()
    {
        for (var i = 0; i < KeyButtons.Length; i++) KeyButtons[i].Text = Theme.KeyName(KeyBindings.KeyOf(Store, i));
        for (var i = 0; i < PadButtons.Length; i++) PadButtons[i].Text = KeyBindings.PadOf(Store, i) is { } b ? Theme.PadName(b) : NoButton;
        Hint.Text = "Click a key or pad button to change it. Escape, Enter, Backspace, Space, Shift, the arrows and Start stay as they are.";
    }
}
