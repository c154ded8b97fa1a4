using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Driving;

/// <summary>
/// Puts the truck back on its wheels: every 5 s it levels a roll beyond 45°, and the reset action lifts the truck
/// 5 m and levels it so it drops back onto its wheels.
/// </summary>
public sealed class setZaxisRotaion : Component
{
    public const float CheckPeriod = 5f;
    public const float RollLimit = 45f;
    public const float ResetLift = 5f;

    protected override void OnCreated() => ScheduleRepeating(setRotaionZ, 0f, CheckPeriod);

    /// <summary>Levels the roll when the truck lies on its side or roof; position and velocity stay.</summary>
    public void setRotaionZ()
    {
        var angles = Object.RotationDegrees;
        var roll = Euler.Wrap180(angles.Z);
        if (roll >= -RollLimit && roll <= RollLimit) return;
        Object.RotationDegrees = new Vector3(angles.X, angles.Y, 0f);
        Log.Info("Seda kr dy gardi ko");
    }

    /// <summary>Lifts the truck and levels its roll; gravity brings it back down.</summary>
    public void ResetcarPostion()
    {
        Object.Position += new Vector3(0f, ResetLift, 0f);
        var angles = Object.RotationDegrees;
        Object.RotationDegrees = new Vector3(angles.X, angles.Y, 0f);
    }
}
