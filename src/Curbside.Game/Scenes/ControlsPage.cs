using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common.Screens;
using Curbside.Game.Driving;
using Curbside.Game.Frontend;

namespace Curbside.Game.Scenes;

/// <summary>The controls page: every driving action with its key (changeable), what else works it, and the fixed keys.</summary>
public sealed record ControlsPage(DialogHandle Dialog, Button[] Keys, Label Hint, KeyRemap Remap)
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
        var table = kit.Grid(dialog.Content, new GridLayout(Place.At(Anchors.Top, 0f, 0f, 920f, 44f * n), 3, n) { Gap = 6f, Name = "Bindings" });
        var keys = new Button[n];
        for (var i = 0; i < n; i++)
        {
            var b = KeyBindings.All[i];
            kit.Label(table[0, i], new LabelLayout(b.Caption, Place.Whole) { Alignment = TextAlignment.Left });
            keys[i] = kit.Button(table[1, i], new ButtonLayout(Theme.KeyName(b.Default)) { Place = Place.Whole, Name = b.Action + " key" });
            kit.Label(table[2, i], new LabelLayout(b.Fixed, Place.Whole) { Alignment = TextAlignment.Left, Color = t.TextDim });
        }
        kit.Label(dialog.Content, new LabelLayout("Always: Space brake / A, Shift handbrake / RB, Escape pause / Start, Enter and Backspace work the panels; F11 fullscreen.",
            Place.At(Anchors.Bottom, 0f, 36f, 920f, 26f)) { Size = t.SmallSize, Color = t.TextDim });
        var hint = kit.Label(dialog.Content, new LabelLayout("", Place.At(Anchors.Bottom, 0f, 4f, 920f, 26f)) { Size = t.SmallSize, Color = t.Money, Name = "Hint" });
        var remap = logic.Add(new KeyRemap { KeyButtons = keys, Hint = hint });
        for (var i = 0; i < n; i++)
        {
            var action = i;
            keys[i].Clicked += () => remap.Listen(action);
        }
        dialog.Buttons[0].Clicked += remap.RestoreDefaults;
        dialog.Buttons[1].Clicked += dialog.Panel.Hide;
        return new ControlsPage(dialog, keys, hint, remap);
    }
}
