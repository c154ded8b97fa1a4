/*
 * Checks the search for widgets that a press would work, which returns for each its visible
 * rectangle, its handler and a point where a press reaches it. The first test lays out one widget
 * per case in a 1280 x 720 window, runs FindInteractable, then confirms the points through HitTest
 * and a real click. The second covers the window with a panel and expects what lies beneath to
 * drop out. Creation order matters in both, since later widgets are drawn over earlier ones.
 */
using System.Numerics;
using Curbside.Engine.UI;

namespace Curbside.Engine.Tests.UI;

public class InteractableTests
{
    [Fact]
    public void Lists_what_a_press_would_work_with_a_point_that_reaches_it()
    {
        Button half = null!;
        using var stage = Stage.Build(scene =>
        {
            var canvas = Stage.MakeCanvas(scene);
            Stage.Widget<Button>(scene, canvas, "Plain", Anchors.BottomLeft, new(100, 100), new(200, 100));
            var icon = Stage.Widget<Button>(scene, canvas, "With icon", Anchors.BottomLeft, new(400, 100), new(200, 100));
            // The icon covers the button's centre, so a hit there lands on the child; the button
            // must still be listed, as the handler of that press.
            Stage.Widget<Picture>(scene, icon.Object, "Icon", Anchors.Center, Vector2.Zero, new(40, 40));
            // Spans x = 1140 to 1340, so 140 of its 200 pixels are inside the window.
            Stage.Widget<Slider>(scene, canvas, "Off the edge", Anchors.BottomRight, new(60, 300), new(200, 40));
            Stage.Widget<Button>(scene, canvas, "Off screen", Anchors.BottomLeft, new(-500, 100), new(200, 100));
            var greyed = Stage.Widget<Toggle>(scene, canvas, "Greyed", Anchors.TopLeft, new(100, -100), new(200, 50));
            greyed.Object.Add(new WidgetGroup { Interactable = false });
            Stage.Widget<Picture>(scene, canvas, "Backdrop", Anchors.TopRight, new(-100, -100), new(200, 100));
            var dragArea = Stage.Widget<Picture>(scene, canvas, "Drag area", Anchors.Top, new(0, -20), new(100, 100));
            // A plain picture such as "Backdrop" is not listed; the trigger is what makes this one
            // respond to a press.
            dragArea.Object.Add(new PointerTrigger());
            half = Stage.Widget<Button>(scene, canvas, "Half covered", Anchors.Center, Vector2.Zero, new(200, 100));
            // Drawn after it, over its centre: its press point moves to a quarter left uncovered.
            Stage.Widget<Picture>(scene, canvas, "Cover", Anchors.Center, new(0, 25), new(200, 50));
        });

        var found = new List<InteractableWidget>();
        stage.Runtime.Ui.FindInteractable(found);

        Assert.Equal(["Plain", "With icon", "Off the edge", "Drag area", "Half covered"], found.Select(f => f.Widget.Object.Name));
        foreach (var f in found)
        {
            Assert.True(f.ScreenRect.Contains(f.PressPoint));
            var hit = stage.Runtime.Ui.HitTest(f.PressPoint)!;
            // The topmost widget at the point may be the handler itself or a direct child of it,
            // as with the icon.
            Assert.True(hit.Object == f.Handler.Object || hit.Object.Parent == f.Handler.Object, f.Widget.Object.Name);
        }
        Assert.Equal(new Rect(100, 100, 200, 100), found[0].ScreenRect);
        Assert.Equal(new Rect(1280 - 140, 300, 140, 40), found[2].ScreenRect); // clipped to the window
        Assert.Same(half, found[4].Handler);
        // The button spans y = 310 to 410 and the cover takes 360 to 410, so a free point must lie
        // below 360.
        Assert.True(found[4].PressPoint.Y < 360f);

        // The press point really works the widget.
        var clicks = 0;
        half.Clicked += () => clicks++;
        stage.Click(found[4].PressPoint);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_full_window_panel_leaves_only_its_own_widgets()
    {
        using var stage = Stage.Build(scene =>
        {
            var canvas = Stage.MakeCanvas(scene);
            Stage.Widget<Button>(scene, canvas, "Menu button", Anchors.Center, Vector2.Zero, new(200, 100));
            // The stretched picture fills the canvas and is drawn after the menu button, hiding it
            // from presses. "Close" is its child, is drawn after it, and so stays reachable.
            var panel = scene.CreateObject("Modal", canvas).Add(new Picture { Stretch = true });
            Stage.Widget<Button>(scene, panel.Object, "Close", Anchors.Bottom, new(0, 40), new(160, 48));
        });
        var found = new List<InteractableWidget>();
        stage.Runtime.Ui.FindInteractable(found);
        Assert.Equal(["Close"], found.Select(f => f.Widget.Object.Name));
    }
}
