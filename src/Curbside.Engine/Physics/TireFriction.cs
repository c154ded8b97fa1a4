namespace Curbside.Engine.Physics;

/// <summary>
/// A tyre's grip curve: the friction coefficient as a function of slip. It rises in a straight line from 0 to
/// <see cref="ExtremumValue"/> at <see cref="ExtremumSlip"/>, eases to <see cref="AsymptoteValue"/> at
/// <see cref="AsymptoteSlip"/> and stays there (sliding). <see cref="Stiffness"/> scales the whole curve (a wet road
/// is about 0.7). The force is the coefficient times the wheel's load.
/// </summary>
/// <remarks>Forward slip is the slip ratio (wheel surface speed − ground speed) / ground speed, so −1 is a locked
/// wheel; sideways slip is lateral speed / forward speed (the tangent of the slip angle). Both measure speeds below
/// <see cref="WheelSolver.LowSpeed"/> against that speed.</remarks>
public readonly record struct TireFriction(float ExtremumSlip, float ExtremumValue, float AsymptoteSlip, float AsymptoteValue, float Stiffness)
{
    /// <summary>Road tyre along the rolling direction: peak 1.0 at slip ratio 0.1, 0.7 sliding.</summary>
    public static TireFriction Forward => new(0.1f, 1.0f, 0.8f, 0.7f, 1f);

    /// <summary>Road tyre across: peak 1.0 at about 8.5° of slip angle, 0.75 sliding.</summary>
    public static TireFriction Sideways => new(0.15f, 1.0f, 0.6f, 0.75f, 1f);

    /// <summary>Friction coefficient at a slip of magnitude <paramref name="slip"/>.</summary>
    public float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        float mu;
        if (slip <= ExtremumSlip)
        {
            mu = ExtremumSlip > 0f ? ExtremumValue * slip / ExtremumSlip : ExtremumValue;
        }
        else if (slip >= AsymptoteSlip || AsymptoteSlip <= ExtremumSlip)
        {
            mu = AsymptoteValue;
        }
        else
        {
            var t = (slip - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
            mu = ExtremumValue + (AsymptoteValue - ExtremumValue) * t * t * (3f - 2f * t);
        }
        return mu * Stiffness;
    }

    /// <summary>Slope of the straight first part (coefficient per unit of slip).</summary>
    internal float InitialSlope => ExtremumSlip > 0f ? Stiffness * ExtremumValue / ExtremumSlip : 0f;

    /// <summary>The highest coefficient anywhere on the curve.</summary>
    internal float Peak => MathF.Max(ExtremumValue, AsymptoteValue) * Stiffness;
}
