using Curbside.Engine.Rendering;

namespace Curbside.Game.Frontend;

/// <summary>
/// What the settings' quality choices 0, 3 and 5 mean for our renderer:
/// "Fastest" (0): 2 lamps a pixel, no highlights, fog and far plane at 60 %, the 3D view drawn at 80 % of its size;
/// "Good" (3): 4 lamps a pixel, highlights, fog and far plane at 85 %, full size;
/// "Fantastic" (5): 8 lamps a pixel, highlights, full distance, full size.
/// Any other number takes the lamps of its level and the distance of the nearest choice below it.
/// </summary>
public static class GraphicsQuality
{
    public readonly record struct Level(int Id, string Name);

    /// <summary>The choices the settings offer, in button order; "Quality" stores the id.</summary>
    public static readonly Level[] Levels = [new(0, "Fastest"), new(3, "Good"), new(5, "Fantastic")];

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
        (view.DrawDistanceScale, view.RenderScale) = id switch
        {
            >= 5 => (1f, 1f),
            >= 3 => (0.85f, 1f),
            _ => (0.6f, 0.8f),
        };
    }
}
