/*
 * Checks how modal panels stack, and which of them receives presses, hotkeys and the confirm and
 * back keys. Fixture builds a full-window button on a lower canvas and two hidden panels on an
 * upper one, and logs clicks by name. A test opens panels with SetOn, steps the stage so that the
 * order takes effect, then clicks or presses keys and compares the log. The order of the SetOn
 * calls is what decides which panel is on top.
 */
using System.Numerics;
using Curbside.Engine.UI;

namespace Curbside.Engine.Tests.UI;

public class ModalPanelTests
{
    /// <summary>
    /// The centre of the 1280 x 720 window, where both panels and the lower button overlap, so a
    /// click here tells which is on top.
    /// </summary>
    private static readonly Vector2 Middle = new(640, 360);

    // A full-window button on a lower canvas, and on the upper canvas two centred panels (built in the order "first",
    // "second", both hidden), each holding a button that covers it.
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// The field shares its name with its type: Stage.Build and Stage.Widget are static calls
        /// on the type, while Stage.Input and Stage.Runtime go through this instance.
        /// </summary>
        public Stage Stage = null!;
        public Button Under = null!;
        public SceneObject First = null!, Second = null!;
        public Button FirstButton = null!, SecondButton = null!, FirstBack = null!;
        public ModalPanel FirstPanel = null!, SecondPanel = null!;
        public List<string> Log = [];

        public Fixture(bool secondBlocks = true)
        {
            Stage = Stage.Build(scene =>
            {
                var low = Stage.MakeCanvas(scene, "Low");
                Under = Stage.Widget<Button>(scene, low, "Under", Anchors.Center, Vector2.Zero, new(1280, 720));
                Under.Hotkey = Key.H;
                var high = Stage.MakeCanvas(scene, "High");
                // Puts this canvas over "Low", whose button would otherwise compete for the same
                // presses.
                high.Get<Canvas>()!.SortOrder = 1;
                (First, FirstPanel, FirstButton) = Panel(scene, high, "First", new(400, 300), blocks: true);
                FirstBack = Stage.Widget<Button>(scene, First, "First back", Anchors.BottomLeft, Vector2.Zero, new(10, 10));
                FirstPanel.Confirm = FirstButton;
                FirstPanel.Back = FirstBack;
                (Second, SecondPanel, SecondButton) = Panel(scene, high, "Second", new(200, 100), secondBlocks);
                SecondPanel.Confirm = SecondButton;
            });
            // Handlers are attached once the buttons exist. The loop variables are new in each
            // round, so each handler logs its own name.
            foreach (var (b, n) in new[] { (Under, "under"), (FirstButton, "first"), (SecondButton, "second"), (FirstBack, "first back") })
                b.Clicked += () => Log.Add(n);
        }

        private static (SceneObject, ModalPanel, Button) Panel(Scene scene, SceneObject canvas, string name, Vector2 size, bool blocks)
        {
            // The panel component sits on the button's own object, so turning that object on or
            // off opens or closes the panel and its button together.
            var button = Stage.Widget<Button>(scene, canvas, name, Anchors.Center, Vector2.Zero, size);
            var panel = button.Object.Add(new ModalPanel { Blocking = blocks });
            // Both start hidden, leaving the order of opening to the test.
            button.Object.SetOn(false);
            return (button.Object, panel, button);
        }

        /// <summary>
        /// Holds the key for one step and releases it for another, so the next Press starts with
        /// the key up and counts as a new one.
        /// </summary>
        public void Press(Key key)
        {
            Stage.Input.SetKey(key, true);
            Stage.Step();
            Stage.Input.SetKey(key, false);
            Stage.Step();
        }

        public int DrawIndex(Widget w)
        {
            // The widget list is brought up to date first, because panels may have been opened or
            // closed since it was built. A higher index is drawn later, thus on top; -1 means the
            // widget is not in the list.
            Stage.Runtime.Ui.Refresh();
            for (var i = 0; i < Stage.Runtime.Ui.Widgets.Count; i++)
                if (Stage.Runtime.Ui.Widgets[i] == w) return i;
            return -1;
        }

        public void Dispose() => Stage.Dispose();
    }

    [Fact]
    public void The_panel_opened_last_draws_on_top_whatever_its_place_in_the_tree()
    {
        using var f = new Fixture();
        // "Second" comes later in the tree, but opened first it lies under "First".
        f.Second.SetOn(true);
        f.First.SetOn(true);
        f.Stage.Step();
        Assert.True(f.DrawIndex(f.FirstButton) > f.DrawIndex(f.SecondButton));
        Assert.Same(f.FirstPanel, f.Stage.Runtime.Ui.TopPanel);
        f.Stage.Click(Middle);
        Assert.Equal(["first"], f.Log);

        // Reopening "Second" puts it on top.
        f.Second.SetOn(false);
        f.Second.SetOn(true);
        f.Stage.Step();
        // "First" is still open here, so the click that follows must choose between two live
        // panels.
        Assert.True(f.DrawIndex(f.SecondButton) > f.DrawIndex(f.FirstButton));
        f.Stage.Click(Middle);
        Assert.Equal(["first", "second"], f.Log);
    }

    [Fact]
    public void A_blocking_panel_keeps_presses_and_hotkeys_from_what_lies_under_it()
    {
        using var f = new Fixture();
        // The panel spans x = 540 to 740 and y = 310 to 410, leaving (50, 50) over the lower
        // button alone.
        f.Second.SetOn(true);
        f.Stage.Step();
        // Outside the small panel, but under it in draw order: nothing, not even the lower canvas, gets it.
        f.Stage.Click(new(50, 50));
        f.Press(Key.H);
        Assert.Empty(f.Log);
        Assert.Null(f.Stage.Runtime.Ui.HitTest(new(50, 50)));

        // Closed, the window is the lower button's again.
        f.Second.SetOn(false);
        f.Stage.Step();
        f.Stage.Click(new(50, 50));
        f.Press(Key.H);
        Assert.Equal(["under", "under"], f.Log);
    }

    [Fact]
    public void A_notice_stays_on_top_but_lets_presses_around_it_through()
    {
        using var f = new Fixture(secondBlocks: false);
        f.Second.SetOn(true);
        f.Stage.Step();
        // The first click misses the notice and reaches the lower button; the second lands on the
        // notice, which still takes presses on its own area.
        f.Stage.Click(new(50, 50));
        f.Stage.Click(Middle);
        Assert.Equal(["under", "second"], f.Log);
    }

    [Fact]
    public void Enter_and_backspace_work_only_the_top_panel_then_the_one_under_it()
    {
        using var f = new Fixture();
        f.First.SetOn(true);
        // Opened second, so Enter must confirm this panel although "First" is open with a confirm
        // button of its own.
        f.Second.SetOn(true);
        f.Stage.Step();
        f.Press(Key.Enter);
        Assert.Equal(["second"], f.Log);

        f.Second.SetOn(false);
        f.Stage.Step();
        f.Press(Key.Backspace);
        // Back clicked its button without closing the panel, so "First" is still there to take
        // Enter.
        f.Press(Key.Enter);
        Assert.Equal(["second", "first back", "first"], f.Log);

        // Escape goes back too unless the panel keeps it for the game.
        f.FirstPanel.EscapeGoesBack = false;
        f.Press(Key.Escape);
        // The log still holds the three earlier entries, so Escape clicked nothing.
        Assert.Equal(3, f.Log.Count);
    }
}
