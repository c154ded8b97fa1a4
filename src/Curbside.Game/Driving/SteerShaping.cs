namespace Curbside.Game.Driving;

/// <summary>Where a steering command comes from. The on-screen arrows, the on-screen wheel and tilt steer the truck
/// as they are; keys and the gamepad go through <see cref="SteerShaping"/>.</summary>
public enum SteerSource
{
    /// <summary>The on-screen arrow buttons: full lock at once.</summary>
    Buttons,
    /// <summary>Steer keys: on or off.</summary>
    Keys,
    /// <summary>A gamepad's stick or d-pad: in proportion, already past its dead zone.</summary>
    Pad,
}

/// <summary>
/// How a key or a pad stick turns into a steering command. A key is on or off, and full lock on the first frame made
/// the truck twitchy at town speeds: a tap jerked it round and a driver correcting with taps zig-zagged. So the
/// command eases in over <see cref="RampIn"/>, goes back to straight faster than it came (<see cref="Return"/>), and
/// at speed only a share of full lock is given (<see cref="ShareAt"/>).
/// Plain numbers and a step function; the driving input keeps the value between frames.
/// </summary>
public sealed record SteerShaping
{
    /// <summary>The shaping keys and pads get.</summary>
    public static SteerShaping Keys { get; } = new();

    /// <summary>Seconds from straight to the full command.</summary>
    public float RampIn { get; init; } = 0.16f;

    /// <summary>Seconds from the full command back to straight once the key is let go (or turned the other way).</summary>
    public float Return { get; init; } = 0.05f;

    /// <summary>
    /// What a held key asks of the truck at speed: a turn of this sideways acceleration (m/s²), so a hold turns
    /// steadily, at a rate that falls with speed, and well inside the tyres' grip. At walking pace that is more than
    /// full lock, so parking and tight corners still get all of it.
    /// </summary>
    public float TurnAcceleration { get; init; } = 5f;

    /// <summary>A key never gives less than this share of full lock, however fast.</summary>
    public float LeastShare { get; init; } = 0.08f;

    /// <summary>
    /// The share of full lock a full command gives at <paramref name="speed"/> (m/s), for a vehicle whose steer limit
    /// there is <paramref name="steerLimitDegrees"/> and whose axles are <paramref name="wheelbase"/> metres apart:
    /// the steer angle of a circle of radius v² / <see cref="TurnAcceleration"/>.
    /// </summary>
    public float ShareAt(float speed, float steerLimitDegrees, float wheelbase)
    {
        if (!(steerLimitDegrees > 0f) || !(wheelbase > 0f)) return 1f;
        var v2 = MathF.Max(speed * speed, 1e-3f);
        var angle = MathF.Atan(wheelbase * TurnAcceleration / v2) * (180f / MathF.PI);
        return Math.Clamp(angle / steerLimitDegrees, LeastShare, 1f);
    }

    /// <summary>
    /// One frame of shaping: from the command <paramref name="current"/> toward <paramref name="target"/> (−1 … +1)
    /// times <paramref name="share"/> (<see cref="ShareAt"/>) over <paramref name="dt"/> seconds. Moving away from
    /// straight eases in; moving toward it (or through it) returns at the faster rate.
    /// </summary>
    public float Step(float current, float target, float share, float dt)
    {
        var goal = Math.Clamp(target, -1f, 1f) * Math.Clamp(share, 0f, 1f);
        if (current == goal) return goal;
        // Back toward straight first, at the return rate, when the goal is nearer zero or on the other side.
        var returning = MathF.Abs(goal) < MathF.Abs(current) || MathF.Sign(goal) == -MathF.Sign(current);
        if (returning)
        {
            var stop = MathF.Sign(goal) == MathF.Sign(current) ? goal : 0f;
            var step = dt / MathF.Max(Return, 1e-4f);
            var next = MoveTowards(current, stop, step);
            if (next != stop) return next;
            // Reached straight inside this frame: the rest of the frame eases in toward the other side.
            var left = dt - MathF.Abs(current - stop) * Return;
            return left > 0f ? MoveTowards(stop, goal, left / MathF.Max(RampIn, 1e-4f)) : stop;
        }
        return MoveTowards(current, goal, dt / MathF.Max(RampIn, 1e-4f));
    }

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
}
