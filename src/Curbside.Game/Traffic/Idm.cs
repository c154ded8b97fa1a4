namespace Curbside.Game.Traffic;

/// <summary>
/// The Intelligent Driver Model's acceleration: a·[1 − (v/v0)^4 − (s*/s)^2] with the wanted gap
/// s* = s0 + v·T + v·Δv / (2·sqrt(a·b)). Without a leader only the free-road term counts.
/// </summary>
public readonly record struct Idm(float DesiredSpeed, float TimeGap, float StandstillGap, float Acceleration, float ComfortBraking)
{
    /// <summary>No leader in sight: the gap the caller passes for "free road".</summary>
    public const float FreeGap = float.PositiveInfinity;

    public static Idm Of(TrafficTuning t) => new(t.DesiredSpeed, t.TimeGap, t.StandstillGap, t.Acceleration, t.ComfortBraking);

    /// <summary>The acceleration at speed <paramref name="v"/> with <paramref name="gap"/> metres (bumper to bumper
    /// or to a stop line) to a leader going <paramref name="leaderSpeed"/>; <paramref name="desired"/> overrides v0
    /// (slowing for a turn).</summary>
    public float Accel(float v, float gap, float leaderSpeed, float desired)
    {
        var v0 = MathF.Max(desired, 0.1f);
        var r = v / v0;
        var free = 1f - r * r * r * r;
        if (float.IsPositiveInfinity(gap)) return Acceleration * free;
        var wanted = StandstillGap + MathF.Max(0f, v * TimeGap + v * (v - leaderSpeed) / (2f * MathF.Sqrt(Acceleration * ComfortBraking)));
        var s = MathF.Max(gap, 0.05f);
        var q = wanted / s;
        return Acceleration * (free - q * q);
    }

    /// <summary>One step of <paramref name="dt"/>: the new speed and the distance covered, never backwards (a car that
    /// would stop inside the step stops where it reaches rest).</summary>
    public static (float Speed, float Moved) Step(float v, float accel, float dt)
    {
        var next = v + accel * dt;
        if (next >= 0f) return (next, (v + next) * 0.5f * dt);
        // Stops within the step: the distance to rest at this deceleration.
        return (0f, accel < 0f ? -v * v / (2f * accel) : 0f);
    }
}
