using System.Numerics;
using Curbside.Engine.Physics;

namespace Curbside.Game.Driving;

/// <summary>
/// Every number that makes the pickup drive the way it does, in one place. SI units; the truck's origin is on the
/// ground between its wheels when it rests, +z forward.
/// </summary>
public sealed record TruckTuning
{
    /// <summary>The city pickup the game ships with.</summary>
    public static TruckTuning City { get; } = new();

    // Body.
    public float Mass { get; init; } = 1800f;
    public Vector3 CentreOfMass { get; init; } = new(0f, 0.72f, 0.1f);
    public float LinearDrag { get; init; } = 0.01f;
    public float AngularDrag { get; init; } = 0.3f;

    // Wheels: mounts sit at the top of the suspension travel.
    public float WheelRadius { get; init; } = 0.4f;
    public float WheelMass { get; init; } = 25f;
    public float FrontAxleZ { get; init; } = 1.65f;
    public float RearAxleZ { get; init; } = -1.55f;
    public float HalfTrack { get; init; } = 0.83f;
    public float SuspensionTravel { get; init; } = 0.28f;
    public float Spring { get; init; } = 38000f;
    public float Damper { get; init; } = 4200f;
    public float TargetPosition { get; init; } = 0.5f;
    public float RollInfluence { get; init; } = 0.7f;
    public float FrontAntiRoll { get; init; } = 9000f;
    public float RearAntiRoll { get; init; } = 5000f;
    public TireFriction ForwardFriction { get; init; } = TireFriction.Forward;
    public TireFriction SidewaysFriction { get; init; } = TireFriction.Sideways;
    public float RollingResistance { get; init; } = 0.015f;
    /// <summary>A kerb holds off a tyre drifting into it at a glancing angle slower than this (m/s): a truck at
    /// 25 km/h up to 15° off its lane, at 40 km/h up to 10°; steeper or faster, the wheel rides up the kerb.</summary>
    public float KerbClimbSpeed { get; init; } = 2f;

    // Controller.
    public CarDriveType DriveType { get; init; } = CarDriveType.FourWheelDrive;
    public float MaxSteerInput { get; init; } = 35f;
    public float MinimumSteerAngle { get; init; } = 5f;
    public float SteerHelper { get; init; } = 0.1f;
    public float EngineTorque { get; init; } = 2300f;
    public float ReverseTorque { get; init; } = 320f;
    public float Downforce { get; init; } = 100f;
    public SpeedType SpeedUnit { get; init; } = SpeedType.MPH;
    public float TopSpeed { get; init; } = 75f;
    public float SlipLimit { get; init; } = 0.35f;
    /// <summary>Footbrake torque per wheel, N·m. 1,900 on each of four 0.40 m wheels is about 19 kN, a little over
    /// 1 g on 1.8 t, so the tyres work near their grip limit and the truck stops from 50 km/h well inside the
    /// 20 m a driver needs to make a turn after braking late for it (the drive test measures about 12 m).</summary>
    public float BrakeTorque { get; init; } = 1900f;
    public float GearShiftDelay { get; init; } = 0.3f;
    public float RevRangeBoundary { get; init; } = 1f;
    public float[] GearRatios { get; init; } = [1f, 0.78f, 0.62f, 0.5f, 0.42f];

    /// <summary>Height of the wheel mounts above the ground when the truck rests on its springs.</summary>
    public float MountHeight => WheelRadius + SuspensionTravel * (1f - TargetPosition);
}
