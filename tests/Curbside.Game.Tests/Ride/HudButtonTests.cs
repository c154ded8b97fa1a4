using System.Numerics;
using Curbside.Game.Driving;

namespace Curbside.Game.Tests.Ride;

/// <summary>The ride's always-there buttons, pressed with the pointer as a player would.</summary>
public class HudButtonTests
{
    [Fact]
    public void The_horn_sounds_while_held_and_reset_lifts_the_truck_upright()
    {
        using var w = RideWorld.Create(extra: kit => kit.Controller.CarPrefab!.Add(new setZaxisRotaion())).Settled();
        var horn = w.Kit.Sound.HornSounds;
        w.Press(w.Hud.Controls.Horn);
        w.Frames(30);
        Assert.True(horn.IsPlaying);
        w.Release();
        Assert.False(horn.IsPlaying);
        Assert.Equal(1, horn.PlayCount);

        // Held still by a script, so only the reset moves it; its 5 s levelling check is not due yet.
        w.TruckBody.IsScriptMoved = true;
        var at = w.Truck.Position;
        w.Truck.RotationDegrees = new Vector3(0f, 30f, 90f);
        w.Click(w.Hud.Controls.Reset);
        Assert.Equal(at + new Vector3(0f, setZaxisRotaion.ResetLift, 0f), w.Truck.Position);
        var upright = w.Truck.RotationDegrees;
        Assert.Equal(30f, upright.Y, 3);
        Assert.Equal(0f, upright.Z, 3);
    }
}
