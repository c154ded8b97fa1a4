/*
 * Builds screens with ScreenKit inside a TestWorld and checks them as a player meets them: what a
 * click or key reaches, what is lit, and where the rectangles lie. The scene callback assigns the
 * handles the tests use afterwards, so they are valid only once the world has been constructed.
 * Tests that click or hit-test first step a frame, and those that call HitTest themselves refresh
 * the UI just before it. Layout is compared through the Inside and Overlap helpers, which both
 * forgive a hundredth of a unit.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common.Screens;
using Curbside.Game.Tests.Driving;

namespace Curbside.Game.Tests.Common;

public class ScreenKitTests
{
    /// <summary>
    /// Holds the key for one frame and leaves it up for another, so that two calls in a row are two
    /// separate presses.
    /// </summary>
    private static void Press(TestWorld w, Key key)
    {
        w.Runtime.Input.SetKey(key, true);
        w.Frames(1);
        w.Runtime.Input.SetKey(key, false);
        w.Frames(1);
    }

    /// <summary>
    /// Y grows upwards here, so Top is the larger edge. The 0.01 slack keeps float rounding from
    /// failing a rectangle that exactly fills its outer one.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.Right <= outer.Right + 0.01f && inner.Top <= outer.Top + 0.01f;

    /// <summary>
    /// Rectangles that only touch do not count: with a.Right = 100 and b.X = 100, b.X &lt; 99.99 is
    /// false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.Right - 0.01f && b.X < a.Right - 0.01f && a.Y < b.Top - 0.01f && b.Y < a.Top - 0.01f;

    [Fact]
    public void A_dialog_is_built_hidden_with_its_buttons_in_a_row_inside_it_and_answers_enter_and_backspace()
    {
        DialogHandle dialog = null!;
        Button plain = null!;
        var log = new List<string>();
        using var w = new TestWorld(scene =>
        {
            var kit = new ScreenKit(scene);
            var screen = kit.Screen("Screen");
            plain = kit.Button(screen.Object, new ButtonLayout("Under") { Place = Place.At(Anchors.BottomLeft, 10f, 10f, 200f, 50f) });
            dialog = kit.Dialog(screen.Object, new DialogLayout("Buy fuel?")
            {
                Body = "A full tank costs 50.",
                Buttons =
                [
                    new ButtonLayout("Buy") { Role = ButtonRole.Confirm, Style = ButtonStyle.Confirm },
                    new ButtonLayout("Later") { Role = ButtonRole.Back },
                    new ButtonLayout("Help"),
                ],
            });
        });
        dialog.Buttons[0].Clicked += () => log.Add("buy");
        dialog.Buttons[1].Clicked += () => log.Add("later");
        plain.Clicked += () => log.Add("under");
        w.Frames(1);
        Assert.False(dialog.IsOn);

        dialog.Panel.Show();
        w.Frames(1);
        Assert.Equal("Buy fuel?", dialog.Title.Text);
        // Prompts follow from the role, not the order: Confirm gives Enter, Back gives Bksp, and a
        // button without a role shows none and is reached by pointer only.
        Assert.Equal(["Enter", "Bksp", ""], dialog.Buttons.Select(b => b.Prompt));
        var box = dialog.Panel.Back.ScreenRect;
        for (var i = 0; i < dialog.Buttons.Count; i++)
        {
            Assert.True(Inside(box, dialog.Buttons[i].ScreenRect), $"button {i} inside the box");
            // Starting at i + 1 compares each pair once and never a button with itself.
            for (var j = i + 1; j < dialog.Buttons.Count; j++)
                Assert.False(Overlap(dialog.Buttons[i].ScreenRect, dialog.Buttons[j].ScreenRect));
        }
        Assert.False(Overlap(dialog.Body!.ScreenRect, dialog.Buttons[0].ScreenRect));

        // The dialog blocks what lies under it, and takes the keys.
        w.Runtime.Ui.Refresh();
        Assert.NotSame(plain, w.Runtime.Ui.HitTest(plain.ScreenRect.Center));
        // The order shows in the log: Backspace gives "later", then Enter and the click give "buy"
        // twice. Enter still working after Backspace shows that answering does not close the
        // dialog by itself; the caller has to hide it.
        Press(w, Key.Backspace);
        Press(w, Key.Enter);
        w.Click(dialog.Buttons[0]);
        Assert.Equal(["later", "buy", "buy"], log);

        dialog.Panel.Hide();
        w.Frames(1);
        // The same button that was covered before must take clicks again once the dialog is
        // hidden. Its earlier absence from the log makes this entry the first "under".
        w.Click(plain);
        Assert.Equal("under", log[^1]);
    }

    [Fact]
    public void An_area_lets_the_pointer_through_and_an_open_loading_cover_stops_it()
    {
        Button under = null!;
        LoadingScreen cover = null!;
        using var w = new TestWorld(scene =>
        {
            var kit = new ScreenKit(scene);
            var screen = kit.Screen("Screen");
            under = kit.Button(screen.Object, new ButtonLayout("Under") { Place = Place.Centre(200f, 50f) });
            kit.Area(screen.Object, "Over everything");
            cover = kit.LoadingScreen(new LoadingScreenLayout { Text = "Loading the city…" });
        });
        w.Frames(1);
        w.Runtime.Ui.Refresh();
        Assert.False(cover.Object.IsOn);
        // The area was added after the button and so lies over it, yet the hit test must still
        // find the button.
        Assert.Same(under, w.Runtime.Ui.HitTest(under.ScreenRect.Center));

        // The cover is switched on through its panel; the frame and the refresh that follow let
        // the hit test see the new state.
        cover.Panel.Show();
        w.Frames(1);
        w.Runtime.Ui.Refresh();
        Assert.NotSame(under, w.Runtime.Ui.HitTest(under.ScreenRect.Center));
        Assert.Equal("Loading the city…", cover.Text.Text);
        Assert.False(cover.Bar!.Interactable);
    }

    [Fact]
    public void The_click_sound_plays_for_every_button_of_a_screen_but_the_silent_ones()
    {
        Button[] buttons = null!;
        ScreenKit kit = null!;
        SceneObject root = null!;
        using var w = new TestWorld(scene =>
        {
            kit = new ScreenKit(scene);
            root = kit.Screen("Screen").Object;
            var dialog = kit.Dialog(root, new DialogLayout("Store") { Buttons = [new ButtonLayout("Fuel"), new ButtonLayout("Close")] });
            var horn = kit.Button(root, new ButtonLayout("Horn") { Place = Place.At(Anchors.BottomLeft, 10f, 10f, 100f, 50f) });
            buttons = [dialog.Buttons[0], dialog.Buttons[1], horn];
        });
        var clicks = new List<string>();
        // The last argument names a button to leave silent. The other two sit inside a dialog
        // under the root, so the sound has to reach nested buttons, not just direct children.
        kit.AddClickSound(root, () => clicks.Add("click"), buttons[2]);
        w.Frames(1);
        // Press is called on the buttons directly, so the dialog need not be shown first.
        foreach (var b in buttons) b.Press();
        Assert.Equal(["click", "click"], clicks);
    }

    [Fact]
    public void A_list_lights_the_selected_item_and_tells_when_a_click_changes_it()
    {
        ListHandle list = null!;
        using var w = new TestWorld(scene =>
        {
            var kit = new ScreenKit(scene);
            var screen = kit.Screen("Screen");
            list = kit.List(screen.Object, new ListLayout(Place.Centre(600f, 60f), ["Arrows", "Wheel", "Keys tilt"]) { Across = true, Selected = 1 });
        });
        var changes = new List<int>();
        list.Selection.Changed += changes.Add;
        w.Frames(1);
        Assert.Equal([false, true, false], list.Items.Select(b => b.Lit));

        w.Click(list.Items[2]);
        // The second click lands on the item already selected, so it must raise no further
        // Changed: the list stays at one entry, 2.
        w.Click(list.Items[2]);
        Assert.Equal([2], changes);
        Assert.Equal(2, list.Selection.Selected);
        Assert.Equal([false, false, true], list.Items.Select(b => b.Lit));

        // Showing a stored value is not a change.
        list.Selection.Show(0);
        // Show(0) moves the light but raises no Changed, so a handler that saves the choice is not
        // run by merely displaying it.
        Assert.Equal([2], changes);
        Assert.True(list.Items[0].Lit);
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(1, 4)]
    [InlineData(3, 2)]
    public void Grid_cells_tile_their_place_without_overlapping(int columns, int rows)
    {
        GridHandle grid = null!;
        using var w = new TestWorld(scene =>
        {
            var kit = new ScreenKit(scene);
            // With three columns and a gap of 10 in a width of 600, each cell has (600 - 2 * 10) /
            // 3, about 193.3, to itself.
            grid = kit.Grid(kit.Screen("Screen").Object, new GridLayout(Place.At(Anchors.TopLeft, 20f, -20f, 600f, 300f), columns, rows) { Gap = 10f });
        });
        var area = grid.Object.Get<Picture>()!.GetRect();
        var cells = grid.Cells.Select(c => c.Get<Picture>()!.GetRect()).ToList();
        Assert.Equal(columns * rows, cells.Count);
        Assert.All(cells, c => Assert.True(Inside(area, c)));
        for (var i = 0; i < cells.Count; i++)
            for (var j = i + 1; j < cells.Count; j++)
                Assert.False(Overlap(cells[i], cells[j]), $"cells {i} and {j}");
        // Together with the gaps they span the whole place.
        Assert.Equal(area.X, cells.Min(c => c.X), 2);
        // Compared to two decimals, since dividing the width among the cells leaves float
        // rounding.
        Assert.Equal(area.Right, cells.Max(c => c.Right), 2);
        Assert.Equal(area.Top, cells.Max(c => c.Top), 2);
        Assert.Equal(area.Y, cells.Min(c => c.Y), 2);
        // Row by row from the top-left.
        Assert.True(grid[columns - 1, 0].Get<Picture>()!.GetRect().X >= grid[0, 0].Get<Picture>()!.GetRect().X);
        // The comparison allows equality because with a single row both sides are the same cell. Y
        // grows upwards, so the last row has the smaller Y.
        Assert.True(grid[0, rows - 1].Get<Picture>()!.GetRect().Y <= grid[0, 0].Get<Picture>()!.GetRect().Y);
    }

    [Theory]
    [InlineData(Key.Enter, GamepadButton.West, "Enter / X")]
    [InlineData(Key.Escape, null, "Esc")]
    [InlineData(Key.None, GamepadButton.Start, "Start")]
    [InlineData(Key.Backspace, GamepadButton.East, "Bksp / B")]
    [InlineData(Key.Keypad5, null, "Num 5")]
    [InlineData(Key.PageDown, null, "PgDn")]
    [InlineData(Key.F, null, "F")]
    public void Key_prompts_name_the_key_then_the_pad_button(Key key, GamepadButton? pad, string expected) =>
        Assert.Equal(expected, Theme.Default.Prompt(key, pad));
}
