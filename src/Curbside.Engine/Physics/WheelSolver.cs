namespace Curbside.Engine.Physics;

/// <summary>
/// The tyre and wheel-spin model of one wheel for one step, shared by <see cref="PhysicsWheel"/> and the bare
/// benchmark. Plain math, no state of its own.
/// </summary>
/// <remarks>
/// A tyre is far stiffer than its wheel is heavy: at 60 Hz an explicit spin update overshoots and chatters. The spin is
/// therefore stepped implicitly against the straight part of the grip curve; past the peak the force hardly depends on
/// the spin, so an explicit step is stable there, held from jumping back across the peak. Brake and rolling
/// resistance act like a clutch: they slow the spin toward zero and never reverse it, so a huge brake torque locks the
/// wheel without bouncing.
/// </remarks>
public static class WheelSolver
{
    /// <summary>Slips are measured against at least this speed (m/s), which keeps forces near standstill stable.</summary>
    public const float LowSpeed = 3f;

    public static void Solve(float dt, float load, float vLong, float vLat, float radius, float inertia,
        float motorTorque, float brakeTorque, float rollingResistance, in TireFriction forward, in TireFriction sideways,
        ref float omega, out float forwardSlip, out float sidewaysSlip, out float fx, out float fy)
    {
        var friction = MathF.Abs(brakeTorque) + rollingResistance * MathF.Max(load, 0f) * radius;
        if (!(load > 0f))
        {
            omega += dt / inertia * motorTorque;
            omega = TowardZero(omega, (friction + 0.02f * inertia) * dt / inertia);
            forwardSlip = sidewaysSlip = fx = fy = 0f;
            return;
        }

        var denom = MathF.Max(MathF.Abs(vLong), LowSpeed);
        var c = forward.InitialSlope * load / denom; // N per m/s of slip speed on the straight part
        var gain = dt / inertia;
        var stiffness = 1f + gain * radius * radius * c;
        var w = (omega + gain * (motorTorque + radius * c * vLong)) / stiffness;
        if (friction > 0f && w != 0f)
        {
            // Brake and rolling resistance oppose the way the wheel would turn; if they would reverse it, it holds.
            var held = (omega + gain * (motorTorque - MathF.Sign(w) * friction + radius * c * vLong)) / stiffness;
            w = MathF.Sign(held) == MathF.Sign(w) ? held : 0f;
        }
        var s = (w * radius - vLong) / denom;
        if (MathF.Abs(s) > forward.ExtremumSlip)
        {
            var sign = MathF.Sign(s);
            var f = sign * forward.Evaluate(s) * load;
            var explicitSpin = TowardZero(omega + gain * (motorTorque - radius * f), friction * gain);
            var peakSpin = (vLong + sign * forward.ExtremumSlip * denom) / radius;
            w = sign > 0f ? MathF.Max(explicitSpin, peakSpin) : MathF.Min(explicitSpin, peakSpin);
        }
        omega = w;

        forwardSlip = (w * radius - vLong) / denom;
        fx = MathF.Sign(forwardSlip) * forward.Evaluate(forwardSlip) * load;
        sidewaysSlip = vLat / denom;
        fy = -MathF.Sign(sidewaysSlip) * sideways.Evaluate(sidewaysSlip) * load;

        // Combined slip: the tyre gives no more in total than its better direction allows.
        var limit = load * MathF.Max(forward.Evaluate(forwardSlip), sideways.Evaluate(sidewaysSlip));
        var total2 = fx * fx + fy * fy;
        if (total2 > limit * limit && total2 > 0f)
        {
            var k = limit / MathF.Sqrt(total2);
            fx *= k;
            fy *= k;
        }
    }

    private static float TowardZero(float value, float amount) =>
        MathF.Abs(value) <= amount ? 0f : value - MathF.Sign(value) * amount;
}
