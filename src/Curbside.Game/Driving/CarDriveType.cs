namespace Curbside.Game.Driving;

/// <summary>Which wheels the engine drives.</summary>
public enum CarDriveType
{
    FrontWheelDrive = 0,
    RearWheelDrive = 1,
    FourWheelDrive = 2,
}

/// <summary>Unit of the top speed.</summary>
public enum SpeedType
{
    MPH = 0,
    KPH = 1,
}
