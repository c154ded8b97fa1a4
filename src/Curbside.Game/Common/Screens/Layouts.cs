using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;

namespace Curbside.Game.Common.Screens;

/// <summary>How a panel stacks: plain (part of the screen), a notice (on top, lets the pointer through around it) or a
/// dialog (on top, dims and blocks everything under it).</summary>
public enum PanelKind
{
    Plain,
    Notice,
    Dialog,
}

/// <summary>What a dialog button does to its panel's keys: Enter presses the confirm one, Backspace the back one.</summary>
public enum ButtonRole
{
    None,
    Confirm,
    Back,
}

public sealed record LabelLayout(string Text, Place Place)
{
    public float? Size { get; init; }
    public Color? Color { get; init; }
    public TextAlignment Alignment { get; init; } = TextAlignment.Center;
    public bool Wrap { get; init; }
    public string Name { get; init; } = "";
}

public sealed record ButtonLayout(string Text)
{
    /// <summary>Where it goes; inside a dialog's button row the row places it.</summary>
    public Place? Place { get; init; }
    public ButtonStyle Style { get; init; } = ButtonStyle.Secondary;
    public ButtonRole Role { get; init; }
    /// <summary>A key that works it (and is shown as its prompt).</summary>
    public Key Hotkey { get; init; } = Key.None;
    public GamepadButton? Pad { get; init; }
    /// <summary>A prompt of its own; by default the one of its hotkey or its role.</summary>
    public string? Prompt { get; init; }
    public float? FontSize { get; init; }
    /// <summary>Reachable by keyboard and gamepad focus (off for driving controls, whose keys drive).</summary>
    public bool Focusable { get; init; } = true;
    public Sprite? Icon { get; init; }
    /// <summary>Corner radius; by default the theme's.</summary>
    public float? Corner { get; init; }
    public string Name { get; init; } = "";
}

public sealed record PanelLayout(Place Place)
{
    public PanelKind Kind { get; init; } = PanelKind.Plain;
    public string? Title { get; init; }
    /// <summary>The panel's colour; by default the theme's for its kind.</summary>
    public Color? Color { get; init; }
    /// <summary>Open when built; panels are built hidden unless they are plain.</summary>
    public bool Open { get; init; }
    public string Name { get; init; } = "Panel";
}

/// <summary>Cells of equal size, row by row from the top-left, with a gap between them.</summary>
public sealed record GridLayout(Place Place, int Columns, int Rows)
{
    public float? Gap { get; init; }
    public string Name { get; init; } = "Grid";
}

public sealed record ToggleLayout(string Text, Place Place)
{
    public bool On { get; init; }
    public Key Hotkey { get; init; } = Key.None;
    public string Name { get; init; } = "";
}

public sealed record SliderLayout(string Caption, Place Place)
{
    public float Min { get; init; }
    public float Max { get; init; } = 1f;
    public float Value { get; init; }
    public bool WholeNumbers { get; init; }
    /// <summary>Width kept for the caption on the left; the value reads on the right.</summary>
    public float CaptionWidth { get; init; } = 160f;
    public string Name { get; init; } = "";
}

public sealed record GaugeLayout(string Caption, Place Place, Color Color)
{
    public float Fill { get; init; } = 1f;
    public string Value { get; init; } = "";
    public string Name { get; init; } = "";
}

public sealed record PictureLayout(Place Place)
{
    public Sprite? Sprite { get; init; }
    public Color Color { get; init; } = Color.White;
    public float Corner { get; init; }
    /// <summary>Pictures let the pointer through unless they are meant to stop it.</summary>
    public bool TakesPointer { get; init; }
    public string Name { get; init; } = "Picture";
}

/// <summary>A list of choices, one of them selected: a column by default, a row with <see cref="Across"/>.</summary>
public sealed record ListLayout(Place Place, IReadOnlyList<string> Items)
{
    public int Selected { get; init; }
    public bool Across { get; init; }
    public float? Gap { get; init; }
    /// <summary>The items' text size; by default the theme's for buttons.</summary>
    public float? FontSize { get; init; }
    public string Name { get; init; } = "List";
}

/// <summary>A stacked panel with a title, an optional body text, room for content and a row of buttons at the bottom.</summary>
public sealed record DialogLayout(string Title)
{
    public string? Body { get; init; }
    /// <summary>Lines kept for the body text.</summary>
    public int BodyLines { get; init; } = 2;
    public IReadOnlyList<ButtonLayout> Buttons { get; init; } = [];
    /// <summary>Centred by default at the theme's dialog size.</summary>
    public Place? Place { get; init; }
    /// <summary>False makes it a notice: it stays on top without dimming or blocking what is around it.</summary>
    public bool Blocking { get; init; } = true;
    public bool EscapeGoesBack { get; init; } = true;
    /// <summary>Pad buttons for its confirm and back buttons.</summary>
    public GamepadButton? PadConfirm { get; init; } = GamepadButton.South;
    public GamepadButton? PadBack { get; init; } = GamepadButton.East;
    public string Name { get; init; } = "";
}

/// <summary>A bar that shows how far something has got, 0 to 1; nothing can drag it.</summary>
public sealed record ProgressBarLayout(Place Place)
{
    /// <summary>The filled part's colour; by default the theme's good colour.</summary>
    public Color? Color { get; init; }
    public string Name { get; init; } = "Fill bar";
}

/// <summary>A cover over the whole window while a scene loads or starts: a text, optionally the game's name over it
/// and a progress bar under it.</summary>
public sealed record LoadingScreenLayout
{
    public string Text { get; init; } = "Loading...";
    public string? Title { get; init; }
    public bool Bar { get; init; } = true;
    /// <summary>Shown when built (a scene that starts behind its cover); hidden otherwise.</summary>
    public bool Open { get; init; }
    /// <summary>Over every screen of the scene; the ad network's banners and full-screen ads lie over it.</summary>
    public int SortOrder { get; init; } = 900;
    public string Name { get; init; } = "Loading cover";
}
