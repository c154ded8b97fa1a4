/*
 * Checks how the player's UI scale factor combines with the window size, for drawing and for
 * clicks alike. Build makes a canvas with a free button and a shrinking panel that holds another
 * button, and the tests compare screen rectangles in pixels with sizes in reference units, then
 * click at the rectangles' centres. The clicks go through the same input path as a player's, and
 * Log tells which button took them. Screen Y grows upwards, so Top is a rectangle's larger Y.
 */
using System.Numerics;
using Curbside.Engine.UI;

namespace Curbside.Engine.Tests.UI;

public class UiScaleTests
{
    // A 200x100 button above the centre, and a 1000x600 panel (pushed 40 units down) holding a 400x100 button
    // at its top-left corner.
    private sealed record Fixture(Stage Stage, Button Free, Picture Panel, Button Inner, List<string> Log);

    /// <summary>
    /// The window size and the factor are set after the scene has run its first frame. The tests
    /// read scales and rectangles with no further step, so these have to follow the current
    /// settings.
    /// </summary>
    private static Fixture Build(Vector2 screen, float factor)
    {
        Button free = null!, inner = null!;
        Picture panel = null!;
        var stage = Stage.Build(scene =>
        {
            var canvas = Stage.MakeCanvas(scene);
            free = Stage.Widget<Button>(scene, canvas, "Go", Anchors.Center, new(0, 100), new(200, 100));
            panel = Stage.Widget<Picture>(scene, canvas, "Panel", Anchors.Center, new(0, -40), new(1000, 600));
            panel.ReceivesPointer = false; // a see-through frame: the free button under it stays pressable
            panel.ShrinkToFit = true;
            panel.FitMargin = 10f;
            inner = Stage.Widget<Button>(scene, panel.Object, "Inner", Anchors.TopLeft, new(20, -20), new(400, 100));
        });
        var log = new List<string>();
        free.Clicked += () => log.Add("free");
        inner.Clicked += () => log.Add("inner");
        stage.Input.ScreenSize = screen;
        stage.Runtime.Ui.ScaleFactor = factor;
        return new Fixture(stage, free, panel, inner, log);
    }

    private static Vector2 Centre(Rect r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, times the factor. For 1024x768
    /// that is min(0.8, 1.067) * 2 = 1.6, and for 1920x1080 at 0.9 it is 1.5 * 0.9 = 1.35.
    /// </summary>
    [Theory]
    // window, factor, expected pixels per reference unit
    [InlineData(1920, 1080, 1.5f, 2.25f)]
    [InlineData(1920, 1080, 0.9f, 1.35f)]
    [InlineData(1280, 720, 1.5f, 1.5f)]
    [InlineData(1280, 720, 1.25f, 1.25f)]
    [InlineData(1280, 720, 1f, 1f)]
    [InlineData(1024, 768, 2f, 1.6f)]
    public void The_player_factor_scales_drawing_and_clicks_in_full_and_the_window_holds_fewer_units(int w, int h, float factor, float scale)
    {
        var f = Build(new(w, h), factor);
        using var _ = f.Stage;
        var canvas = f.Free.Canvas!;
        Assert.Equal(scale, canvas.Scale, 3);
        // A larger factor leaves fewer units: 1280 pixels at scale 1.5 hold 853.3 of them.
        Assert.Equal(w / scale, canvas.Bounds.Width, 1);
        Assert.Equal(h / scale, canvas.Bounds.Height, 1);
        var r = f.Free.GetScreenRect(out var perUnit);
        Assert.Equal(scale, perUnit, 3);
        Assert.Equal(200f * scale, r.Width, 2);
        Assert.Equal(w / 2f, Centre(r).X, 2);
        f.Stage.Click(Centre(r));
        Assert.Equal(["free"], f.Log);
    }

    /// <summary>
    /// The shrink k is the smaller of (units wide - 20) / 1000 and (units high - 20) / 600, capped
    /// at 1, where 20 is FitMargin on both sides. At 853x480 units that is min(0.833, 0.767), so
    /// the height decides; the 1280x1024 window has 853x683 units, and min(0.833, 1.104) lets the
    /// width decide.
    /// </summary>
    [Theory]
    // window, factor, the panel's own shrink (1: none)
    [InlineData(1280, 720, 1f, 1f)]
    [InlineData(1280, 720, 1.5f, (480f - 20f) / 600f)]   // 853x480 units left: it alone shrinks, by its height
    [InlineData(1920, 1080, 1.5f, (480f - 20f) / 600f)]
    [InlineData(1280, 1024, 1.5f, (1280f / 1.5f - 20f) / 1000f)] // a square window: by its width
    public void A_panel_too_large_for_the_window_shrinks_alone_with_all_it_holds_and_clicks_follow(int w, int h, float factor, float k)
    {
        var f = Build(new(w, h), factor);
        using var _ = f.Stage;
        var scale = f.Free.Canvas!.Scale;
        var panel = f.Panel.ScreenRect;
        Assert.Equal(1000f * scale * k, panel.Width, 1);
        Assert.Equal(600f * scale * k, panel.Height, 1);
        // Whole, with its margin, though it was pushed down.
        var margin = 10f * scale - 0.01f;
        // When the height decides, 460 units of panel and two margins of 10 fill all 480 units, so
        // the push of 40 down has to give way.
        Assert.True(panel.X >= margin && panel.Y >= margin && panel.Right <= w - margin && panel.Top <= h - margin, $"{panel}");
        // What it holds shrinks with it and keeps its place in it; its text is drawn at the same scale.
        var inner = f.Inner.GetScreenRect(out var perUnit);
        Assert.Equal(scale * k, perUnit, 3);
        Assert.Equal(400f * scale * k, inner.Width, 1);
        Assert.Equal(panel.X + 20f * scale * k, inner.X, 1);
        Assert.Equal(panel.Top - 20f * scale * k, inner.Top, 1);
        // The free button keeps the player's size.
        Assert.Equal(200f * scale, f.Free.ScreenRect.Width, 2);
        f.Stage.Click(Centre(inner));
        Assert.Equal(["inner"], f.Log);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1280, 720, 1.5f)]
    [InlineData(1920, 1200, 1.25f)]
    public void A_bar_across_the_top_spans_the_window_at_any_size_and_what_it_holds_keeps_to_its_ends(int w, int h, float factor)
    {
        Button right = null!;
        Picture bar = null!;
        using var stage = Stage.Build(scene =>
        {
            var canvas = Stage.MakeCanvas(scene);
            // With StretchWidth the X offset of 10 becomes a gap at both ends, and the width of 0
            // plays no part.
            bar = Stage.Widget<Picture>(scene, canvas, "Bar", Anchors.Top, new(10, 0), new(0, 60));
            bar.StretchWidth = true;
            right = Stage.Widget<Button>(scene, bar.Object, "Right", Anchors.Right, new(-20, 0), new(100, 40));
        });
        stage.Input.ScreenSize = new(w, h);
        stage.Runtime.Ui.ScaleFactor = factor;
        var scale = bar.Canvas!.Scale;
        var r = bar.ScreenRect;
        Assert.Equal((10f * scale, w - 10f * scale, h, 60f * scale), (r.X, r.Right, r.Top, r.Height));
        // The bar's gap of 10 and the button's own offset of 20 add up to 30 units. At 1920x1200
        // and 1.25 the scale is 1.875, so the button ends at 1920 - 56.25 = 1863.75.
        Assert.Equal(w - 30f * scale, right.ScreenRect.Right, 2);
    }

    [Fact]
    public void Odd_factors_are_kept_sane_and_a_screen_that_is_not_ours_keeps_its_size()
    {
        var f = Build(new(1920, 1080), 1.5f);
        using var _ = f.Stage;
        var canvas = f.Free.Canvas!;
        canvas.FollowsUiScale = false;
        // Without the player's factor the window's own share remains: 1920 / 1280 = 1.5.
        Assert.Equal(1.5f, canvas.Scale, 3);
        canvas.FollowsUiScale = true;
        f.Stage.Runtime.Ui.ScaleFactor = float.NaN;
        Assert.Equal(1f, f.Stage.Runtime.Ui.ScaleFactor);
        f.Stage.Runtime.Ui.ScaleFactor = 10f;
        Assert.Equal(2f, f.Stage.Runtime.Ui.ScaleFactor);
        // The factor of 10 was cut to 2, so the canvas gets 1.5 * 2 = 3.
        Assert.Equal(3f, canvas.Scale, 3);
    }
}
