using Curbside.Engine;
using Curbside.Game.Common;

namespace Curbside.Game.Driving;

/// <summary>
/// A driving action: the key the player chose for it (unless <paramref name="KeyFixed"/>), the pad button chosen for
/// it (none by default where a trigger or the stick works it), and what else always works it.
/// </summary>
public sealed record KeyBinding(string Action, string Caption, Key Default, string Fixed, GamepadButton? Pad = null, bool KeyFixed = false);

/// <summary>
/// The keys and pad buttons that drive, one remappable key and one remappable pad button per action (stored under the
/// action's keys in the store; a missing or unknown value means the default). The arrow keys, Space and Shift, the
/// triggers and the stick always work beside them.
/// </summary>
public static class KeyBindings
{
    public static readonly KeyBinding[] All =
    [
        new("Accelerate", "Accelerate", Key.W, "Up / RT"),
        new("Reverse", "Reverse", Key.S, "Down / LT"),
        new("Left", "Steer left", Key.A, "Left / stick", GamepadButton.DpadLeft),
        new("Right", "Steer right", Key.D, "Right / stick", GamepadButton.DpadRight),
        new("Camera", "Next camera", Key.C, "", GamepadButton.North),
        new("Reset", "Reset the vehicle", Key.R, "", GamepadButton.Back),
        new("Horn", "Horn", Key.H, "", GamepadButton.LeftStick),
        new("Gear", "Gear icon", Key.T, "", GamepadButton.East),
        new("Guide", "Guide arrow", Key.G, ""),
        new("Brake", "Brake", Key.Space, "", GamepadButton.South, KeyFixed: true),
        new("Handbrake", "Handbrake", Key.LeftShift, "", GamepadButton.RightBumper, KeyFixed: true),
    ];

    public const int Accelerate = 0, Reverse = 1, Left = 2, Right = 3, Camera = 4, Reset = 5, Horn = 6, Gear = 7, Guide = 8,
        Brake = 9, Handbrake = 10;

    /// <summary>The pad button that pauses; never handed to an action.</summary>
    public const GamepadButton PauseButton = GamepadButton.Start;

    /// <summary>The stored value of "no pad button".</summary>
    public const int NoPadButton = -1;

    /// <summary>Keys the game needs for itself and never hands to an action.</summary>
    public static bool IsReserved(Key key) => key is Key.None or Key.Escape or Key.Enter or Key.KeypadEnter or Key.Backspace
        or Key.Space or Key.Up or Key.Down or Key.Left or Key.Right or Key.LeftShift or Key.RightShift or Key.F11 or Key.Tab;

    public static Key KeyOf(KeyStore store, int action)
    {
        var b = All[action];
        var stored = store.ReadInt(StoreKeys.Binding(b.Action), (int)b.Default);
        return Enum.IsDefined((Key)stored) && !IsReserved((Key)stored) ? (Key)stored : b.Default;
    }

    /// <summary>The keys of every action, read once (a scene reads them when it starts).</summary>
    public static Key[] Load(KeyStore store)
    {
        var keys = new Key[All.Length];
        for (var i = 0; i < keys.Length; i++) keys[i] = KeyOf(store, i);
        return keys;
    }

    /// <summary>Binds <paramref name="key"/> to <paramref name="action"/>; an action that had it gets this one's old key.</summary>
    public static bool Bind(KeyStore store, int action, Key key)
    {
        if (IsReserved(key) || All[action].KeyFixed) return false;
        var old = KeyOf(store, action);
        for (var i = 0; i < All.Length; i++)
            if (i != action && KeyOf(store, i) == key) store.WriteInt(StoreKeys.Binding(All[i].Action), (int)old);
        store.WriteInt(StoreKeys.Binding(All[action].Action), (int)key);
        return true;
    }

    public static GamepadButton? PadOf(KeyStore store, int action)
    {
        var b = All[action];
        var stored = store.ReadInt(StoreKeys.PadBinding(b.Action), b.Pad is { } d ? (int)d : NoPadButton);
        if (stored == NoPadButton) return null;
        return Enum.IsDefined((GamepadButton)stored) && (GamepadButton)stored != PauseButton ? (GamepadButton)stored : b.Pad;
    }

    /// <summary>The pad buttons of every action, read once (null: none).</summary>
    public static GamepadButton?[] LoadPad(KeyStore store)
    {
        var pads = new GamepadButton?[All.Length];
        for (var i = 0; i < pads.Length; i++) pads[i] = PadOf(store, i);
        return pads;
    }

    /// <summary>Binds a pad button to <paramref name="action"/>; an action that had it gets this one's old button (or
    /// none). The pause button is never handed out.</summary>
    public static bool BindPad(KeyStore store, int action, GamepadButton button)
    {
        if (button == PauseButton) return false;
        var old = PadOf(store, action);
        for (var i = 0; i < All.Length; i++)
            if (i != action && PadOf(store, i) == button) store.WriteInt(StoreKeys.PadBinding(All[i].Action), old is { } o ? (int)o : NoPadButton);
        store.WriteInt(StoreKeys.PadBinding(All[action].Action), (int)button);
        return true;
    }

    public static void RestoreDefaults(KeyStore store)
    {
        foreach (var b in All)
        {
            store.Remove(StoreKeys.Binding(b.Action));
            store.Remove(StoreKeys.PadBinding(b.Action));
        }
    }
}
