using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common.Screens;
using Curbside.Game.Driving;
using Curbside.Game.Frontend;

namespace Curbside.Game.Scenes;

/// <summary>
/// The controls page: every driving action with its key and its pad button (both changeable, except the brake's and
/// handbrake's keys), what else always works it, and the fixed keys.
/// </summary>
public sealed record ControlsPage(DialogHandle Dialog, Button[] Keys, Button[] Pads, Label Hint, KeyRemap Remap)
{
    public static ControlsPage Build(ScreenKit kit, SceneObject root, SceneObject logic)
    {
        var t = kit.Theme;
        var dialog = kit.Dialog(root, new DialogLayout("Keys and gamepad")
        {
            // Low enough that its title clears the 60-pixel banner along the top of the menu.
            Place = Place.Centre(980f, 640f, 0f, -28f),
            Buttons = [new ButtonLayout("Restore defaults"), new ButtonLayout("Close") { Role = ButtonRole.Back }],
            Name = "Controls page",
        });
        var n = KeyBindings.All.Length;
        // Eleven rows and two lines of notes under them fit the page's content area.
        const float rowHeight = 33f, gap = 3f;
        var table = kit.Grid(dialog.Content, new GridLayout(Place.At(Anchors.Top, 0f, 0f, 920f, (rowHeight + gap) * (n + 1) - gap), 4, n + 1) { Gap = gap, Name = "Bindings" });
        LabelLayout Heading(string text) => new(text, Place.Whole) { Alignment = TextAlignment.Left, Color = t.TextDim, Size = t.SmallSize };
        kit.Label(table[0, 0], Heading("Action"));
        kit.Label(table[1, 0], Heading("Key"));
        kit.Label(table[2, 0], Heading("Pad button"));
        kit.Label(table[3, 0], Heading("Also"));
        var keys = new Button[n];
        var pads = new Button[n];
        for (var i = 0; i < n; i++)
        {
            var b = KeyBindings.All[i];
            var row = i + 1;
            kit.Label(table[0, row], new LabelLayout(b.Caption, Place.Whole) { Alignment = TextAlignment.Left });
            keys[i] = kit.Button(table[1, row], new ButtonLayout(Theme.KeyName(b.Default)) { Place = Place.Whole, Name = b.Action + " key" });
            // The brake's and handbrake's keys are the game's own; they show, greyed, but do not change.
            if (b.KeyFixed) keys[i].Interactable = false;
            pads[i] = kit.Button(table[2, row], new ButtonLayout(b.Pad is { } p ? Theme.PadName(p) : KeyRemap.NoButton) { Place = Place.Whole, Name = b.Action + " pad" });
            kit.Label(table[3, row], new LabelLayout(b.Fixed, Place.Whole) { Alignment = TextAlignment.Left, Color = t.TextDim });
        }
        kit.Label(dialog.Content, new LabelLayout("Start or Escape pauses, F11 fullscreen. Triggers and stick act in proportion past the dead zone.",
            Place.At(Anchors.Bottom, 0f, 36f, 920f, 26f)) { Size = t.SmallSize, Color = t.TextDim });
        var hint = kit.Label(dialog.Content, new LabelLayout("", Place.At(Anchors.Bottom, 0f, 4f, 920f, 26f)) { Size = t.SmallSize, Color = t.Money, Name = "Hint" });
        var remap = logic.Add(new KeyRemap { KeyButtons = keys, PadButtons = pads, Hint = hint });
        for (var i = 0; i < n; i++)
        {
            var action = i;
            keys[i].Clicked += () => remap.Listen(action);
            pads[i].Clicked += () => remap.ListenPad(action);
        }
        dialog.Buttons[0].Clicked += remap.RestoreDefaults;
        dialog.Buttons[1].Clicked += dialog.Panel.Hide;
        return new ControlsPage(dialog, keys, pads, hint, remap);
    }
}
