/*
 * Checks which widget a pointer press goes to, which events follow until release, and where
 * anchored widgets end up on screen. Most routing tests take two overlapping buttons from
 * TwoButtons, move the pointer through the stage's input and step frames by hand, then compare a
 * log of event names. Input set on the stage is acted on in the next step, so each pointer change
 * is followed by one. The layout tests read ScreenRect and the widget list without stepping.
 */
using System.Numerics;
using Curbside.Engine.UI;

namespace Curbside.Engine.Tests.UI;

public class PointerRoutingTests
{
    // Two buttons overlapping at the centre of a 1280x720 window; "Top" is drawn last.
    private static (Stage, Button bottom, Button top, List<string> log) TwoButtons(Action<SceneObject, SceneObject>? tweak = null)
    {
        Button bottom = null!, top = null!;
        var log = new List<string>();
        var stage = Stage.Build(scene =>
        {
            var canvas = Stage.MakeCanvas(scene);
            // Bottom spans x = 540 to 740 and Top 590 to 790, both y = 310 to 410. The tests press
            // at (660, 360), which lies in both, so drawing order has to decide.
            bottom = Stage.Widget<Button>(scene, canvas, "Bottom", Anchors.Center, Vector2.Zero, new(200, 100));
            top = Stage.Widget<Button>(scene, canvas, "Top", Anchors.Center, new(50, 0), new(200, 100));
            // Runs while the scene is still being built, so a change made here is in place before
            // the first frame.
            tweak?.Invoke(bottom.Object, top.Object);
        });
        foreach (var (b, n) in new[] { (bottom, "bottom"), (top, "top") })
        {
            b.Pressed += () => log.Add(n + " pressed");
            b.Released += () => log.Add(n + " released");
            b.Clicked += () => log.Add(n + " clicked");
        }
        return (stage, bottom, top, log);
    }

    [Fact]
    public void Topmost_button_gets_the_click_and_the_press_is_kept_from_the_3d_view()
    {
        var (stage, _, top, log) = TwoButtons();
        // Here the underscore is a real variable that disposes the stage at the end of the test,
        // unlike the discards in the line above.
        using var _ = stage;
        stage.Input.SetPointer(new(660, 360), true);
        stage.Step();
        Assert.True(stage.Runtime.Ui.PressOnWidget);
        Assert.True(top.IsHeld);
        // A further step with the pointer still down must not raise a second press; the log
        // expects just one.
        stage.Step();
        stage.Input.SetPointer(new(660, 360), false);
        stage.Step();
        Assert.Equal(["top pressed", "top released", "top clicked"], log);
        // The claim on the press is checked one step after the release, once the pointer has been
        // up for a whole frame.
        stage.Step();
        Assert.False(stage.Runtime.Ui.PressOnWidget);
    }

    [Fact]
    public void Release_away_from_the_button_releases_without_a_click()
    {
        var (stage, _, _, log) = TwoButtons();
        using var _ = stage;
        // The button pressed first keeps the pointer until release, so it hears of the release
        // even at (100, 100), but a click needs both ends on the button.
        stage.Click(new(660, 360), release: new(100, 100));
        Assert.Equal(["top pressed", "top released"], log);
    }

    [Fact]
    public void A_press_on_no_widget_is_left_for_the_3d_view()
    {
        var (stage, _, _, log) = TwoButtons();
        using var _ = stage;
        stage.Input.SetPointer(new(100, 100), true);
        stage.Step();
        // False tells the 3D view that the press is its own to use.
        Assert.False(stage.Runtime.Ui.PressOnWidget);
        Assert.Empty(log);
    }

    [Theory]
    [InlineData("hidden", "bottom")]      // the top button's object is inactive: the one under it gets the press
    [InlineData("passthrough", "bottom")] // a group that does not block input lets the pointer through
    [InlineData("disabled", "")]          // a group that is not interactable still takes the press, so nothing fires
    [InlineData("notinteractable", "")]   // the button itself is not interactable
    public void Groups_and_activity_decide_who_gets_the_press(string setup, string expected)
    {
        // Each setup alters the top button alone; the expected name is the button that gets the
        // whole press, release and click, and an empty one means that no event fires.
        var (stage, _, top, log) = TwoButtons((_, topObj) =>
        {
            switch (setup)
            {
                case "hidden": topObj.SetOn(false); break;
                case "passthrough": topObj.Add(new WidgetGroup { BlocksInput = false }); break;
                case "disabled": topObj.Add(new WidgetGroup { Interactable = false, Alpha = 0.5f }); break;
                case "notinteractable": topObj.Get<Button>()!.Interactable = false; break;
            }
        });
        using var _ = stage;
        stage.Click(new(660, 360));
        Assert.Equal(expected == "" ? [] : new[] { $"{expected} pressed", $"{expected} released", $"{expected} clicked" }, log);
        // Holds in all four cases: a disabled button raises no event but still keeps the press
        // from the 3D view.
        Assert.True(stage.Runtime.Ui.PressOnWidget);
        // The group's alpha carries over to the widget's drawn alpha.
        if (setup == "disabled") Assert.Equal(0.5f, top.DrawAlpha);
    }

    [Fact]
    public void A_held_pedal_is_released_when_it_is_hidden()
    {
        var (stage, _, top, log) = TwoButtons();
        using var _ = stage;
        stage.Input.SetPointer(new(660, 360), true);
        stage.Step();
        // Hidden while the pointer is still down, the button must let go by itself, or it would
        // stay held with no release to come. No click is logged.
        top.Object.SetOn(false);
        stage.Step();
        Assert.Equal(["top pressed", "top released"], log);
        Assert.False(top.IsHeld);
    }

    [Fact]
    public void Icon_child_of_a_button_passes_the_press_to_the_button_and_labels_are_not_hit()
    {
        Button button = null!;
        var clicks = 0;
        using var stage = Stage.Build(scene =>
        {
            var canvas = Stage.MakeCanvas(scene);
            button = Stage.Widget<Button>(scene, canvas, "Button", Anchors.Center, Vector2.Zero, new(200, 100));
            // The button starts at x = 540, so the icon spans 550 to 590 and the first click, at
            // 570, lands on it.
            Stage.Widget<Picture>(scene, button.Object, "Icon", Anchors.Left, new(10, 0), new(40, 40));
            // Drawn last and larger than the button, the label would swallow both clicks if labels
            // could be hit.
            Stage.Widget<Label>(scene, canvas, "Caption over it", Anchors.Center, Vector2.Zero, new(400, 200));
        });
        button.Clicked += () => clicks++;
        stage.Click(new(570, 360)); // on the icon
        stage.Click(new(640, 360));      // on the label's area
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Pointer_trigger_reports_down_drag_and_up_in_pixels_even_outside_its_area()
    {
        var events = new List<string>();
        using var stage = Stage.Build(scene =>
        {
            var canvas = Stage.MakeCanvas(scene);
            // The wheel covers 100 to 300 on both axes, so the later move to (400, 160) is well
            // outside it.
            var wheel = Stage.Widget<Picture>(scene, canvas, "Wheel", Anchors.BottomLeft, new(100, 100), new(200, 200));
            var t = wheel.Object.Add(new PointerTrigger());
            t.PointerDown += e => events.Add($"down {e.Position}");
            t.Drag += e => events.Add($"drag {e.Position} {e.Delta}");
            t.PointerUp += e => events.Add($"up {e.Position}");
        });
        stage.Input.SetPointer(new(150, 150), true);
        stage.Step();
        stage.Input.SetPointer(new(150, 150), true);
        stage.Step(); // stationary: no drag
        // One jump from (150, 150) gives a drag with a delta of (250, 10): the trigger keeps
        // following the pointer it was pressed with.
        stage.Input.SetPointer(new(400, 160), true);
        stage.Step();
        stage.Input.SetPointer(new(400, 160), false);
        stage.Step();
        // The positions are in Vector2's own text form, so this compares the order of events and
        // their numbers at once.
        Assert.Equal(["down <150, 150>", "drag <400, 160> <250, 10>", "up <400, 160>"], events);
    }

    [Theory]
    [InlineData(1280, 720, 1180, 670, 100, 50)]   // reference size: a 100x50 widget 0 units in from the top-right
    [InlineData(1920, 1080, 1770, 1005, 150, 75)] // same shape, 1.5x
    [InlineData(2560, 720, 2460, 670, 100, 50)]   // wider window: height decides the scale, the widget stays in the corner
    public void Anchored_widgets_follow_their_corner_and_scale_with_the_window(float w, float h, float x, float y, float sw, float sh)
    {
        // With height as the measure, 1080 / 720 gives a scale of 1.5: the widget becomes 150 x 75
        // and starts at 1920 - 150 = 1770 and 1080 - 75 = 1005.
        Picture pic = null!;
        using var stage = Stage.Build(scene =>
        {
            var canvas = Stage.MakeCanvas(scene);
            pic = Stage.Widget<Picture>(scene, canvas, "Corner", Anchors.TopRight, Vector2.Zero, new(100, 50));
        });
        // The size changes after the scene is built and no step follows, so ScreenRect has to
        // reflect the current window when read.
        stage.Input.ScreenSize = new(w, h);
        var r = pic.ScreenRect;
        Assert.Equal(new Rect(x, y, sw, sh), r);
    }

    [Fact]
    public void Child_widgets_lay_out_inside_their_parent_and_draw_in_hierarchy_order()
    {
        Picture panel = null!, child = null!, later = null!;
        using var stage = Stage.Build(scene =>
        {
            var canvas = Stage.MakeCanvas(scene);
            panel = Stage.Widget<Picture>(scene, canvas, "Panel", Anchors.BottomLeft, new(100, 100), new(400, 300));
            child = Stage.Widget<Picture>(scene, panel.Object, "Child", Anchors.TopLeft, new(10, -10), new(50, 20));
            later = Stage.Widget<Picture>(scene, canvas, "Later", Anchors.Center, Vector2.Zero, new(10, 10));
        });
        // Y runs upward: the panel's top edge is at 100 + 300 = 400, the child hangs 10 below it
        // and is 20 high, so its lower edge is at 370.
        Assert.Equal(new Rect(110, 370, 50, 20), child.ScreenRect);
        // Children come straight after their parent and before its next sibling, so a panel's
        // contents stay with it when something later overlaps.
        Assert.Equal([panel, child, later], stage.Runtime.Ui.Widgets);
        // The point lies in both panel and child, and the child wins because it is drawn later.
        Assert.Same(child, stage.Runtime.Ui.HitTest(new(120, 380)));
    }
}
