using System.Numerics;
using Curbside.Engine.UI;

namespace Curbside.Engine.Tests.UI;

public class UiScaleTests
{
    // A 200x100 button at the centre of the reference layout; the layouts are said to need 800x450 units.
    private static (Stage, Button, List<string>) OneButton(Vector2 screen, float factor)
    {
        Button button = null!;
        var stage = Stage.Build(scene =>
        {
            var canvas = Stage.MakeCanvas(scene);
            button = Stage.Widget<Button>(scene, canvas, "Go", Anchors.Center, new(0, 100), new(200, 100));
        });
        var log = new List<string>();
        button.Clicked += () => log.Add("clicked");
        stage.Input.ScreenSize = screen;
        stage.Runtime.Ui.LayoutFloor = new(800f, 450f);
        stage.Runtime.Ui.ScaleFactor = factor;
        return (stage, button, log);
    }

    [Theory]
    // window, factor, expected pixels per reference unit
    [InlineData(1920, 1080, 1.5f, 2.25f)]   // room for the layouts: the full 150 %
    [InlineData(1920, 1080, 0.9f, 1.35f)]
    [InlineData(1920, 1080, 2f, 2.4f)]      // clamped to where 800x450 just fills the window
    [InlineData(1280, 720, 2f, 1.6f)]
    [InlineData(1280, 720, 1.25f, 1.25f)]
    [InlineData(1280, 720, 1f, 1f)]
    public void The_player_factor_scales_drawing_and_clicks_until_the_layouts_would_no_longer_fit(int w, int h, float factor, float scale)
    {
        var (stage, button, log) = OneButton(new(w, h), factor);
        using var _ = stage;
        var fit = h / 720f;
        var canvas = button.Canvas!;
        Assert.Equal(scale, canvas.Scale, 3);
        var r = button.ScreenRect;
        Assert.Equal(200f * scale, r.Width, 2);
        Assert.Equal(100f * scale, r.Height, 2);
        // Still centred on the window, so its new centre is where the click lands.
        Assert.Equal(w / 2f, r.X + r.Width / 2f, 2);
        Assert.True(canvas.Bounds.Width >= 800f - 0.01f && canvas.Bounds.Height >= 450f - 0.01f);
        Assert.True(scale >= fit * MathF.Min(factor, 1f) - 0.001f);
        stage.Click(new(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        Assert.Equal(["clicked"], log);
    }

    [Fact]
    public void Without_a_smaller_floor_the_reference_layout_always_fits_and_odd_factors_are_kept_sane()
    {
        var (stage, button, _) = OneButton(new(1920, 1080), 1.5f);
        using var _ = stage;
        stage.Runtime.Ui.LayoutFloor = default; // not a size: back to the reference rectangle
        Assert.Equal(1.5f, button.Canvas!.Scale, 3);
        stage.Runtime.Ui.ScaleFactor = float.NaN;
        Assert.Equal(1f, stage.Runtime.Ui.ScaleFactor);
        stage.Runtime.Ui.ScaleFactor = 10f;
        Assert.Equal(2f, stage.Runtime.Ui.ScaleFactor);
    }
}
