/*
 * Checks two things the player's stored choices change on the driving view: the unit of the speed
 * read-out, and the field of view of the two ride cameras. The first drives a TruckWorld with its
 * screen, the second loads the ride itself.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Common;

namespace Curbside.Game.Tests.Driving;

public class SpeedometerTests
{
    // The controller's speed is in mph; the read-out shows the unit the player chose.
    [Theory]
    [InlineData(false, "km/h")]
    [InlineData(true, "mph")]
    public void The_speed_reads_in_the_unit_chosen(bool mph, string unit)
    {
        using var t = new TruckWorld(controls: true, store: s => s.WriteFlag(StoreKeys.SpeedInMph, mph));
        t.Seconds(0.5f);
        t.Body.Velocity = new Vector3(0f, 0f, 20f);
        t.Frames(2);
        var text = t.Screen!.Speed.Text;
        // The read-out counts gears from 1 while m_GearNum counts from 0.
        Assert.EndsWith(" " + unit + "   gear " + (t.Car.m_GearNum + 1), text);
        var shown = int.Parse(text[..text.IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture);
        // 20 m/s is about 44.7 mph or 72 km/h. The read-out is a whole number, so a margin of 2 is
        // allowed.
        var expected = mph ? t.Car.CurrentSpeed : t.Car.CurrentSpeed * 1.609344f;
        Assert.InRange(shown, expected - 2f, expected + 2f);
    }
}

/// <summary>
/// With nothing stored the chase camera uses 60, and a stored 200 is held to 90. The cockpit camera
/// is 10 wider than the result, so it reaches 100 in that last case.
/// </summary>
public class FieldOfViewTests
{
    [Theory]
    [InlineData(null, 60f)]
    [InlineData(80f, 80f)]
    [InlineData(200f, 90f)]
    public void The_ride_s_chase_and_cockpit_cameras_take_the_stored_field_of_view(float? stored, float chase)
    {
        using var runtime = TestWorld.LoadGame(Curbside.Game.Scenes.RideCity.Name, before: r => { if (stored is { } v) r.Store.WriteFloat(StoreKeys.FieldOfView, v); });
        runtime.StepFrames(5);
        Assert.Equal(chase, runtime.Scene.FindTagged("MainCamera")!.Get<Curbside.Engine.Rendering.CameraView>()!.FieldOfView);
        Assert.Equal(chase + 10f, runtime.Scene.FindTagged("Camera1")!.Get<Curbside.Engine.Rendering.CameraView>()!.FieldOfView);
    }
}
