/*
 * Lays out the display settings dialog and returns the handles its user needs. Build fills a grid
 * of eight rows from top to bottom, taking the choices, limits and defaults from WindowPrefs,
 * FieldOfView, UiScale and FullscreenResolutions. Only the Close button is wired here, so the
 * holder of the returned record has to bring in the stored values and listen for changes.
 */
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common.Screens;
using Curbside.Game.Frontend;

namespace Curbside.Game.Scenes;

/// <summary>The display page of the settings: vertical sync, the frame-rate cap, speed units, field of view, the
/// size of menus and HUD and the fullscreen resolution (a step back and forth through what the screen offers). The
/// window's mode follows F11 and its place and size are kept without asking.</summary>
public sealed record DisplayPage(DialogHandle Dialog, Toggle VSync, ListHandle FrameCap, ListHandle SpeedUnits, SliderHandle FieldOfView, ListHandle UiScale,
    Button SmallerResolution, Label FullscreenResolution, Button LargerResolution)
{
    public static DisplayPage Build(ScreenKit kit, SceneObject root)
    {
        var t = kit.Theme;
        var dialog = kit.Dialog(root, new DialogLayout("Display")
        {
            Body = "F11 or Alt+Enter switches fullscreen; the window's size and place are kept for the next start.",
            Place = Place.Centre(760f, 512f, 0f, -28f),
            Buttons = [new ButtonLayout("Close") { Role = ButtonRole.Back }],
            Name = "Display page",
        });
        var rows = kit.Grid(dialog.Content, new GridLayout(Place.At(Anchors.Top, 0f, 0f, 700f, 288f), 1, 8) { Gap = 6f, Name = "Display rows" });
        var vsync = kit.Toggle(rows.Cells[0], new ToggleLayout("Vertical sync (no tearing)", Place.Whole) { On = true });
        kit.Label(rows.Cells[1], new LabelLayout("Frame rate at most", Place.Whole) { Alignment = TextAlignment.Left, Color = t.TextDim });
        // The texts keep the order of FrameCaps, where 0 means no limit, so an index picked in the
        // list is also the index of the cap.
        var caps = WindowPrefs.FrameCaps.Select(c => c == 0 ? "Unlimited" : c.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // DefaultFrameCap has to be one of FrameCaps, since IndexOf gives -1 for a value that is
        // not there.
        var cap = kit.List(rows.Cells[2], new ListLayout(Place.At(Anchors.TopLeft, 0f, 0f, 700f, 32f), caps)
        {
            Across = true, Selected = Array.IndexOf(WindowPrefs.FrameCaps, WindowPrefs.DefaultFrameCap), Name = "Frame caps",
        });
        // Cell 3 is left empty under the frame caps. Rows are addressed by number, so putting one
        // in between means renumbering those below.
        var unitsRow = kit.Row(rows.Cells[4], Place.At(Anchors.TopLeft, 0f, 0f, 700f, 30f), 2, "Speed units");
        kit.Label(unitsRow.Cells[0], new LabelLayout("Speed in", Place.Whole) { Alignment = TextAlignment.Left, Color = t.TextDim });
        var units = kit.List(unitsRow.Cells[1], new ListLayout(Place.At(Anchors.TopLeft, 0f, 0f, 347f, 30f), ["km/h", "mph"]) { Across = true, Name = "Speed units" });
        var fov = kit.Slider(rows.Cells[5], new SliderLayout("Field of view", Place.At(Anchors.TopLeft, 0f, 0f, 700f, 30f))
        {
            Min = Driving.FieldOfView.Min, Max = Driving.FieldOfView.Max, Value = Driving.FieldOfView.Default, WholeNumbers = true, CaptionWidth = 200f,
        });
        var scaleRow = kit.Row(rows.Cells[6], Place.At(Anchors.TopLeft, 0f, 0f, 700f, 30f), 2, "UI scale");
        kit.Label(scaleRow.Cells[0], new LabelLayout("Menus and HUD size", Place.Whole) { Alignment = TextAlignment.Left, Color = t.TextDim });
        // The namespace is spelled out because UiScale alone would mean this record's own list
        // property; Driving.FieldOfView above is qualified for the same reason.
        var scales = Frontend.UiScale.Steps.Select(p => p.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %").ToArray();
        var scale = kit.List(scaleRow.Cells[1], new ListLayout(Place.At(Anchors.TopLeft, 0f, 0f, 347f, 30f), scales)
        {
            Across = true, Selected = Array.IndexOf(Frontend.UiScale.Steps, Frontend.UiScale.Default), Name = "UI scale",
        });
        var fullRow = kit.Row(rows.Cells[7], Place.At(Anchors.TopLeft, 0f, 0f, 700f, 30f), 2, "Fullscreen resolution");
        kit.Label(fullRow.Cells[0], new LabelLayout("Fullscreen resolution", Place.Whole) { Alignment = TextAlignment.Left, Color = t.TextDim });
        // The two arrows and the text share one cell: 48 + 230 + 48 = 326 units, within the 347
        // that the lists above take in the same half.
        var smaller = kit.Button(fullRow.Cells[1], new ButtonLayout("<") { Place = Place.At(Anchors.Left, 0f, 0f, 48f, 30f), Name = "Smaller resolution" });
        var shown = kit.Label(fullRow.Cells[1], new LabelLayout(Frontend.FullscreenResolutions.Desktop, Place.Centre(230f, 30f)) { Color = t.Money, Name = "Fullscreen resolution state" });
        var larger = kit.Button(fullRow.Cells[1], new ButtonLayout(">") { Place = Place.At(Anchors.Right, 0f, 0f, 48f, 30f), Name = "Larger resolution" });
        dialog.Buttons[0].Clicked += dialog.Panel.Hide;
        // Three of these are ListHandles and two are Buttons, so a swapped pair would still
        // compile and connect the wrong setting.
        return new DisplayPage(dialog, vsync, cap, units, fov, scale, smaller, shown, larger);
    }
}
