using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common.Screens;
using Curbside.Game.Driving;

namespace Curbside.Game.Frontend;

/// <summary>
/// The controls page: each driving action's key on a button; pressing one waits for the next key, which becomes
/// that action's key (Escape gives up). Defaults can be restored. The keys take effect from the next ride.
/// </summary>
public sealed class KeyRemap : Component, IFrameStep
{
    public Button[] KeyButtons = [];
    public Label Hint = null!;

    private int _waiting = -1;

    protected override void OnStarted() => ShowKeys();

    /// <summary>Waits for a key for <paramref name="action"/>.</summary>
    public void Listen(int action)
    {
        _waiting = action;
        KeyButtons[action].Text = "press a key";
        Hint.Text = "Press the new key for " + KeyBindings.All[action].Caption.ToLowerInvariant() + " (Escape keeps the old one).";
    }

    public void RestoreDefaults()
    {
        KeyBindings.RestoreDefaults(Store);
        _waiting = -1;
        ShowKeys();
    }

    public void FrameStep()
    {
        if (_waiting < 0) return;
        var input = Runtime.Input;
        if (input.WentDown(Key.Escape))
        {
            _waiting = -1;
            ShowKeys();
            return;
        }
        if (!input.AnyKeyWentDown) return;
        for (var k = Key.A; k <= Key.KeypadMinus; k++)
        {
            if (!input.WentDown(k) || KeyBindings.IsReserved(k)) continue;
            KeyBindings.Bind(Store, _waiting, k);
            _waiting = -1;
            ShowKeys();
            return;
        }
    }

    private void ShowKeys()
    {
        for (var i = 0; i < KeyButtons.Length; i++) KeyButtons[i].Text = Theme.KeyName(KeyBindings.KeyOf(Store, i));
        Hint.Text = "Click a key to change it. Escape, Enter, Backspace, Space, Shift and the arrows stay as they are.";
    }
}
