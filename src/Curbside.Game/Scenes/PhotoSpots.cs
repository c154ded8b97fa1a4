using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Rendering;
using Curbside.Game.Ride;

namespace Curbside.Game.Scenes;

/// <summary>
/// Fixed, named viewpoints of the ride city, so the look can be compared from one version to the next: a crossing in
/// each block, the harbour, a street at night and the truck close up, then a crossing, the harbour and the truck by night. A spot on the truck is relative to it (its eye
/// and target in the truck's own space).
/// </summary>
public static class PhotoSpots
{
    public readonly record struct Spot(string Name, string Scene, Vector3 Eye, Vector3 Target, bool OnTruck = false);

    private const float WallAt = RideCity.HalfSize + RideCity.WallDistance;

    public static readonly Spot[] All =
    [
        new("crossing-a", RideCity.Name, new(-132f, 7f, 128f), new(-150f, 1f, 150f)),
        new("crossing-b", RideCity.Name, new(168f, 7f, 128f), new(150f, 1f, 150f)),
        new("crossing-c", RideCity.Name, new(-132f, 7f, -172f), new(-150f, 1f, -150f)),
        new("crossing-d", RideCity.Name, new(168f, 7f, -172f), new(150f, 1f, -150f)),
        new("harbour", RideCity.Name, new(-40f, 14f, -(WallAt - 12f)), new(40f, 6f, -(WallAt + 40f))),
        new("street-night", RideCity.NightName, new(-146f, 3f, 20f), new(-146f, 2f, 120f)),
        new("truck-close", RideCity.Name, new(3.8f, 2.2f, 5.5f), new(0f, 1f, 0f), OnTruck: true),
        // The same places by night, so both looks can be compared.
        new("crossing-a-night", RideCity.NightName, new(-132f, 7f, 128f), new(-150f, 1f, 150f)),
        new("harbour-night", RideCity.NightName, new(-40f, 14f, -(WallAt - 12f)), new(40f, 6f, -(WallAt + 40f))),
        new("truck-night", RideCity.NightName, new(3.8f, 2.2f, 5.5f), new(0f, 1f, 0f), OnTruck: true),
    ];

    /// <summary>A camera over every other one at <paramref name="spot"/> in <paramref name="scene"/> (the spot's
    /// scene, loaded); the truck's spot follows the truck where it stands.</summary>
    public static CameraView Place(Scene scene, Spot spot)
    {
        var eye = spot.Eye;
        var target = spot.Target;
        if (spot.OnTruck && scene.FindTagged(RideTags.Player) is { } truck)
        {
            eye = truck.ToWorldPoint(eye);
            target = truck.ToWorldPoint(target);
        }
        var camera = scene.FindObject("Photo camera") ?? scene.CreateObject("Photo camera");
        camera.Position = eye;
        camera.LookAt(target);
        return camera.Get<CameraView>() ?? camera.Add(new CameraView { FieldOfView = 60f, FarClip = 900f, Depth = 1000f });
    }
}
