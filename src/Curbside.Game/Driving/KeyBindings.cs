using Curbside.Engine;
using Curbside.Game.Common;

namespace Curbside.Game.Driving;

/// <summary>A driving action, the key the player chose for it, and what else always works it.</summary>
public sealed record KeyBinding(string Action, string Caption, Key Default, string Fixed);

/// <summary>
/// The keys that drive, one remappable key per action (stored under the action's key in the store; a missing or
/// unknown value means the default). The arrow keys, Space and Shift and the gamepad always work beside them.
/// </summary>
public static class KeyBindings
{
    public static readonly KeyBinding[] All =
    [
        new("Accelerate", "Accelerate", Key.W, "Up / RT"),
        new("Reverse", "Reverse", Key.S, "Down / LT"),
        new("Left", "Steer left", Key.A, "Left / stick"),
        new("Right", "Steer right", Key.D, "Right / stick"),
        new("Camera", "Next camera", Key.C, "Y"),
        new("Reset", "Reset the vehicle", Key.R, "Back"),
        new("Horn", "Horn", Key.H, "L3"),
        new("Gear", "Gear icon", Key.T, "B"),
        new("Guide", "Guide arrow", Key.G, ""),
    ];

    public const int Accelerate = 0, Reverse = 1, Left = 2, Right = 3, Camera = 4, Reset = 5, Horn = 6, Gear = 7, Guide = 8;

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
        if (IsReserved(key)) return false;
        var old = KeyOf(store, action);
        for (var i = 0; i < All.Length; i++)
            if (i != action && KeyOf(store, i) == key) store.WriteInt(StoreKeys.Binding(All[i].Action), (int)old);
        store.WriteInt(StoreKeys.Binding(All[action].Action), (int)key);
        return true;
    }

    public static void RestoreDefaults(KeyStore store)
    {
        foreach (var b in All) store.Remove(StoreKeys.Binding(b.Action));
    }
}
