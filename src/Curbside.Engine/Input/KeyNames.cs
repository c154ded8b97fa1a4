using System.Globalization;

namespace Curbside.Engine;

/// <summary>
/// Short key names as the player reads them on prompts and key caps ("Esc", "↑", "Num 5"). Made once, so looking one
/// up in a frame never allocates.
/// </summary>
public static class KeyNames
{
    private static readonly string[] Names = Build();

    public static string Of(Key key) => (uint)key < (uint)Names.Length ? Names[(int)key] : key.ToString();

    private static string[] Build()
    {
        var names = Enum.GetNames<Key>();
        for (var i = 0; i < names.Length; i++)
        {
            var k = (Key)i;
            names[i] = k switch
            {
                >= Key.Digit0 and <= Key.Digit9 => ((int)(k - Key.Digit0)).ToString(CultureInfo.InvariantCulture),
                >= Key.Keypad0 and <= Key.Keypad9 => "Num " + ((int)(k - Key.Keypad0)).ToString(CultureInfo.InvariantCulture),
                Key.Up => "\u2191",
                Key.Down => "\u2193",
                Key.Left => "\u2190",
                Key.Right => "\u2192",
                Key.Escape => "Esc",
                Key.Backspace => "Bksp",
                Key.Enter or Key.KeypadEnter => "Enter",
                Key.LeftShift or Key.RightShift => "Shift",
                Key.LeftControl or Key.RightControl => "Ctrl",
                Key.LeftAlt or Key.RightAlt => "Alt",
                Key.PageUp => "PgUp",
                Key.PageDown => "PgDn",
                _ => names[i],
            };
        }
        return names;
    }
}
