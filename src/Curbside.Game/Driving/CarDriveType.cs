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

/// <summary>Speed band of fuel use, in metres per second: low 2-10, medium 10-40, high above 40.</summary>
public enum FuelBand
{
    None,
    Low,
    Medium,
    High,
}
