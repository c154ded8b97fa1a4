using Curbside.Engine.Rendering;
using Curbside.Game.Frontend;

namespace Curbside.Game.Tests.Frontend;

public class GraphicsQualityTests
{
    [Theory]
    // The three choices, and numbers a hand-edited store may hold: each takes the nearest choice below it.
    [InlineData(0, 0.35f, 0.5f)]
    [InlineData(3, 0.7f, 0.75f)]
    [InlineData(5, 1f, 1f)]
    [InlineData(4, 0.7f, 0.75f)]
    [InlineData(9, 1f, 1f)]
    [InlineData(-2, 0.35f, 0.5f)]
    public void A_quality_id_sets_the_distance_and_size_of_its_choice(int id, float distance, float scale)
    {
        var view = new ViewSettings();
        GraphicsQuality.Apply(view, id);
        Assert.Equal((distance, scale), (view.DrawDistanceScale, view.RenderScale));
    }
}
