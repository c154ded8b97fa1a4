using Curbside.Engine;

namespace Curbside.Game.Streets;

/// <summary>
/// The scene's street graph, for whoever needs the streets (the route guide, the maps, the autopilot, recovery),
/// and which lane each kerbside point of the ride lies on.
/// </summary>
public sealed class CityStreets : Component
{
    public StreetGraph Graph = null!;

    private readonly List<SceneObject> _points = [];
    private readonly List<StreetGraph.LanePlace> _places = [];

    public void Link(SceneObject point, StreetGraph.LanePlace place)
    {
        _points.Add(point);
        _places.Add(place);
    }

    /// <summary>The lane place of a kerbside point, or null when the point is not on a street.</summary>
    public StreetGraph.LanePlace? PlaceOf(SceneObject point)
    {
        for (var i = 0; i < _points.Count; i++)
            if (_points[i] == point) return _places[i];
        return null;
    }
}
