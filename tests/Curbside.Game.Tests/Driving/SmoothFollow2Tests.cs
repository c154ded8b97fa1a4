/*
 * Checks where a SmoothFollow2 camera comes to rest and faces against a truck that stands still,
 * once with followBehind on and once with it off.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Driving;

namespace Curbside.Game.Tests.Driving;

public class SmoothFollow2Tests
{
    [Theory]
    [InlineData(true, -3f)]
    [InlineData(false, 3f)]
    public void Settles_behind_or_in_front_and_looks_at_the_truck(bool behind, float z)
    {
        SceneObject cam = null!, truck = null!;
        using var world = new TestWorld(s =>
        {
            truck = s.CreateObject("Truck", tag: "Player");
            truck.Position = new Vector3(10f, 0f, 0f);
            cam = s.CreateObject("Main Camera");
            cam.Add(new SmoothFollow2 { followBehind = behind });
        });
        world.Seconds(3f);
        // The truck is at x 10 and unturned, so the camera must rest 3 up and 3 away along z: at
        // -3 behind it, at +3 in front.
        Assert.True(Vector3.Distance(new Vector3(10f, 3f, z), cam.Position) < 0.01f);
        var toTruck = Vector3.Normalize(truck.Position - cam.Position);
        Assert.True(Vector3.Dot(cam.Forward, toTruck) > 0.999f);
    }
}
