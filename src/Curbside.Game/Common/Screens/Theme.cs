using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Common.Screens;

/// <summary>How a button looks: which colour it wears.</summary>
public enum ButtonStyle
{
    /// <summary>The one thing a screen wants you to do.</summary>
    Primary,
    /// <summary>Everything else.</summary>
    Secondary,
    /// <summary>Go ahead: accept, buy, drive.</summary>
    Confirm,
    /// <summary>Costs something or throws something away.</summary>
    Danger,
    /// <summary>Dark and quiet: tools over the 3D view.</summary>
    Quiet,
}

/// <summary>
/// The look every screen shares: colours, font sizes, spacing, button sizes, panel styles and the key prompts.
/// Sizes are in canvas reference units (1280×720, scaled to the window), so text that reads at 1280×720 reads the
/// same at 1920×1080.
/// </summary>
public sealed record Theme
{
    public static readonly Theme Default = new();

    // Text.
    public Color Text { get; init; } = Color.Hex(0xf1f3f6);
    public Color TextDim { get; init; } = Color.Hex(0xaab3c0);
    public Color Money { get; init; } = Color.Hex(0xffd32a);
    public Color Good { get; init; } = Color.Hex(0x2ecc71);
    public Color Bad { get; init; } = Color.Hex(0xff5e57);

    // Panels.
    public Color Panel { get; init; } = Color.Hex(0x151a23, 0.95f);
    public Color Notice { get; init; } = Color.Hex(0x1c2333, 0.94f);
    /// <summary>A strip over the 3D view (the top bar).</summary>
    public Color Strip { get; init; } = Color.Hex(0x10141c, 0.62f);
    /// <summary>Dims what lies under a dialog.</summary>
    public Color Scrim { get; init; } = Color.Hex(0x000000, 0.45f);
    public Color Track { get; init; } = Color.Hex(0x2a303c, 0.9f);
    public float Corner { get; init; } = 12f;

    // Buttons.
    public Color Primary { get; init; } = Color.Hex(0x2d6cdf);
    public Color Secondary { get; init; } = Color.Hex(0x414a5c);
    public Color Confirm { get; init; } = Color.Hex(0x23a55a);
    public Color Danger { get; init; } = Color.Hex(0xc0392b);
    public Color Quiet { get; init; } = Color.Hex(0x222834, 0.82f);
    public Color Selected { get; init; } = Color.Hex(0x2d6cdf);
    public Vector2 ButtonSize { get; init; } = new(220f, 54f);
    public Vector2 SmallButton { get; init; } = new(64f, 50f);
    public float ButtonFont { get; init; } = 22f;

    // Font sizes.
    public float TitleSize { get; init; } = 34f;
    public float HeadingSize { get; init; } = 26f;
    public float BodySize { get; init; } = 21f;
    public float SmallSize { get; init; } = 17f;
    public float CaptionSize { get; init; } = 15f;
    public float HugeSize { get; init; } = 120f;

    // Spacing.
    public float Gap { get; init; } = 12f;
    public float Padding { get; init; } = 22f;
    public Vector2 DialogSize { get; init; } = new(540f, 300f);

    // Key prompts: the key's name, then the pad button's, between these.
    public string PromptSeparator { get; init; } = " / ";

    public Color ColorOf(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => Primary,
        ButtonStyle.Confirm => Confirm,
        ButtonStyle.Danger => Danger,
        ButtonStyle.Quiet => Quiet,
        _ => Secondary,
    };

    /// <summary>The prompt shown on a button worked by <paramref name="key"/> and <paramref name="pad"/>: "Enter / X".</summary>
    public string Prompt(Key key, GamepadButton? pad = null)
    {
        var k = key == Key.None ? "" : KeyName(key);
        var p = pad is { } b ? PadName(b) : "";
        if (k.Length == 0) return p;
        return p.Length == 0 ? k : k + PromptSeparator + p;
    }

    public static string KeyName(Key key) => KeyNames.Of(key);

    /// <summary>Pad buttons by the letters most pads print on them.</summary>
    public static string PadName(GamepadButton button) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.Start => "Start",
        GamepadButton.Back => "Back",
        GamepadButton.LeftStick => "L3",
        GamepadButton.RightStick => "R3",
        GamepadButton.DpadUp => "D-pad up",
        GamepadButton.DpadDown => "D-pad down",
        GamepadButton.DpadLeft => "D-pad left",
        GamepadButton.DpadRight => "D-pad right",
        _ => button.ToString(),
    };
}
