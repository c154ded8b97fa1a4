using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.Rendering;
using Curbside.Game.Streets;

namespace Curbside.Game.Traffic;

/// <summary>
/// Puts the town's traffic into a city: the lights at <paramref name="litCrossings"/> with their heads and stop
/// lines, the cars (as many as the density asks), and the kerbside stretches no car stops in.
/// </summary>
public static class TrafficTown
{
    public static (TrafficSystem Traffic, TrafficLightHeads Heads) AddTo(Scene scene, StreetGraph graph, IReadOnlyList<int> litCrossings,
        IEnumerable<StreetGraph.LanePlace> zones, float zoneLength, TrafficDensity density, TrafficTuning? tuning = null, bool night = false)
    {
        var t = tuning ?? TrafficTuning.Town;
        var root = scene.CreateObject("Traffic");
        var lights = new TrafficLights(graph, t, litCrossings);
        var traffic = root.Add(new TrafficSystem { Graph = graph, Tuning = t, Lights = lights });
        foreach (var z in zones) traffic.AddNoStop(z.Lane, z.Along - zoneLength * 0.5f - 1f, z.Along + zoneLength * 0.5f + 1f);

        var seed = scene.Runtime.Random.Seed;
        var looks = new Rng(seed * 31 + 5);
        var materials = new TrafficLooks.Materials();
        var cars = t.Cars[(int)density];
        var kinds = new int[cars];
        traffic.Setup(cars, seed, i =>
        {
            var (body, hazards, half, kind) = TrafficLooks.Car(scene, root, looks, materials, night);
            kinds[i] = kind;
            return (body, hazards, half);
        });
        traffic.Bodies = new TrafficBodies(kinds, TrafficLooks.Kinds.Length, (kind, _, _) => TrafficLooks.Box(scene, root, traffic, kind));

        // One horn for all the cars: a car held up by the truck takes it to where it stands.
        traffic.Horn = scene.CreateObject("Car horn", root).Add(new SoundSource { Clip = SoundClip.Chord([415f, 523f], 0.45f, 0.45f, Waveform.Square, "car horn") });

        var heads = TrafficLooks.Heads(scene, root, graph, lights, traffic);
        var marking = new Material(Color.Hex(0xf5f6fa), "stop line");
        foreach (var head in heads)
        {
            var lane = graph.Lanes[head.Lane];
            var road = graph.Roads[lane.Road];
            // Across the lane's half of the road, just before where the cars stop.
            var at = lane.PointAt(traffic.StopAlong(head.Lane) - 0.4f);
            var yaw = MathF.Atan2(lane.Direction.X, lane.Direction.Y) * Euler.DegreesPerRadian;
            MeshRenderer.CreatePart(root, "Stop line", Mesh.Box(road.Width * 0.5f - 0.3f, 0.01f, 0.4f), marking,
                new Vector3(at.X, 0.007f, at.Y), new Vector3(0f, yaw, 0f));
        }
        var lit = root.Add(new TrafficLightHeads { Lights = lights, Heads = heads });
        return (traffic, lit);
    }
}
