using System.Globalization;
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Content;

namespace Curbside.Game.Frontend;

/// <summary>Names the vehicle on show and sums up how it drives.</summary>
public sealed class VehicleNameplate : Component, IFrameStep
{
    public CarSelect Chooser = null!;
    public Label Name = null!;
    public Label Details = null!;

    private int _shown = -1;

    public void FrameStep()
    {
        var id = Chooser.ID;
        if (id == _shown || id < 0 || id >= Vehicles.All.Length) return;
        _shown = id;
        var v = Vehicles.All[id];
        Name.Text = v.Name;
        var t = v.Tuning;
        // The speedometer reads km/h, so the showroom does too, whatever unit the tuning is written in.
        var topKmh = t.SpeedUnit == Driving.SpeedType.MPH ? t.TopSpeed * 1.609344f : t.TopSpeed;
        Details.Text = string.Create(CultureInfo.InvariantCulture,
            $"{t.Mass:0} kg  ·  {t.EngineTorque:0} N·m  ·  top {topKmh:0} km/h  ·  {DriveName(t.DriveType)}");
    }

    private static string DriveName(Driving.CarDriveType d) => d switch
    {
        Driving.CarDriveType.FrontWheelDrive => "front-wheel drive",
        Driving.CarDriveType.RearWheelDrive => "rear-wheel drive",
        _ => "four-wheel drive",
    };
}
