using System.Numerics;
using Curbside.Game.Streets;

namespace Curbside.Game.Tests.Common;

/// <summary>Small made-up street graphs for the traffic and pedestrian fixtures.</summary>
internal static class StreetGrids
{
    /// <summary>A square grid of crossings <paramref name="spacing"/> metres apart, two ways on every road.</summary>
    public static StreetGraph Square(int crossingsASide = 4, float spacing = 150f, float roadWidth = 12f)
    {
        var graph = new StreetGraph();
        for (var x = 0; x < crossingsASide; x++)
            for (var z = 0; z < crossingsASide; z++)
            {
                var here = graph.Crossing(new Vector2(x * spacing, z * spacing));
                if (x > 0) graph.AddRoad(graph.Crossing(new Vector2((x - 1) * spacing, z * spacing)), here, roadWidth);
                if (z > 0) graph.AddRoad(graph.Crossing(new Vector2(x * spacing, (z - 1) * spacing)), here, roadWidth);
            }
        return graph;
    }
}
