using Curbside.Engine.Rendering;

namespace Curbside.Game.Frontend;

/// <summary>
/// What the settings' quality choices 0, 3 and 5 mean for our renderer:
/// "Fastest" (0): 2 lamps a pixel, no highlights, fog and far plane at 35 %, the 3D view drawn at half its size
/// (a quarter of the pixels: at 80 % the stretch back to the window cost what the pixels saved);
/// "Good" (3): 4 lamps a pixel, highlights, fog and far plane at 70 %, the 3D view at three quarters of its size
/// (a little over half the pixels; at full size and 85 % distance it cost what "Fantastic" costs by day);
/// "Fantastic" (5): 8 lamps a pixel, highlights, full distance, full size.
/// Any other number takes the lamps of its level and the distance of the nearest choice below it.
/// </summary>
public static class GraphicsQuality
{
    /// <summary>A choice: its stored id, its button's name, and the share of the fog and far distance and of the 3D
    /// view's size it draws at (the renderer takes the lamps from the id itself).</summary>
    public readonly record struct Level(int Id, string Name, float DrawDistance, float RenderScale);

    /// <summary>The choices the settings offer, in button order and rising; "Quality" stores the id.</summary>
    public static readonly Level[] Levels = [new(0, "Fastest", 0.35f, 0.5f), new(3, "Good", 0.7f, 0.75f), new(5, "Fantastic", 1f, 1f)];

    /// <summary>The name of a stored id, or none for an id the settings never store.</summary>
    public static string? NameOf(int id)
    {
        foreach (var l in Levels)
        {
            if (l.Id == id) return l.Name;
        }
        return null;
    }

    public static void Apply(ViewSettings view, int id)
    {
        view.Quality = id;
        var level = Levels[0];
        foreach (var l in Levels)
        {
            if (l.Id <= id) level = l;
        }
        (view.DrawDistanceScale, view.RenderScale) = (level.DrawDistance, level.RenderScale);
    }
}
