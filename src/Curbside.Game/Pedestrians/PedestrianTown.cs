using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Streets;
using Curbside.Game.Traffic;

namespace Curbside.Game.Pedestrians;

/// <summary>
/// Puts people on a city's pavements: the walking paths and zebra crossings of the traffic's street graph, the
/// people (as many as the density asks), and the pick-up and drop-off <paramref name="points"/> they keep clear of.
/// </summary>
public static class PedestrianTown
{
    public static PedestrianSystem AddTo(Scene scene, TrafficSystem traffic, IEnumerable<SceneObject> points, TrafficDensity density,
        Func<Vector2, bool> onPavement, PedestrianTuning? tuning = null, bool drawZebras = true)
    {
        var t = tuning ?? PedestrianTuning.Town;
        var root = scene.CreateObject("Pedestrians");
        var paths = new PedestrianPaths(traffic.Graph, t, onPavement);
        // A city that paints its own crossings leaves them out here.
        if (drawZebras) PedestrianLooks.Zebras(scene, root, paths, t);
        var walkers = root.Add(new PedestrianSystem { Paths = paths, Tuning = t, Traffic = traffic });
        // The passenger waits at the point's "Passenger" spot on the pavement.
        foreach (var point in points)
            walkers.AddZone(point, StreetGraph.Flat(point.FindChild("Passenger")?.Position ?? point.Position));
        var seed = scene.Runtime.Random.Seed;
        var looks = new Rng(seed * 37 + 11);
        var cache = new PedestrianLooks.Cache();
        walkers.Setup(t.People[(int)density], seed, _ => PedestrianLooks.Figure(scene, root, looks, cache));
        traffic.Walkers = walkers;
        return walkers;
    }
}
