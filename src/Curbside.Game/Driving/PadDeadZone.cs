using Curbside.Engine;
using Curbside.Game.Common;

namespace Curbside.Game.Driving;

/// <summary>
/// How far a pad's stick and triggers travel before they count: worn sticks rest a little off centre and would steer
/// on their own. Past it the travel is spread over the whole range again, so a small push still gives a small turn.
/// </summary>
public static class PadDeadZone
{
    public const float Default = 0.15f, Max = 0.5f;

    /// <summary>The player's dead zone (0 … <see cref="Max"/>), missing or junk meaning <see cref="Default"/>.</summary>
    public static float Of(KeyStore store)
    {
        var v = store.ReadFloat(StoreKeys.PadDeadZone, Default);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, Max) : Default;
    }

    /// <summary><paramref name="value"/> (−1 … +1) past a dead zone of <paramref name="zone"/>, again in −1 … +1.</summary>
    public static float Apply(float value, float zone)
    {
        var a = MathF.Abs(value);
        if (!(a > zone)) return 0f;
        return MathF.Sign(value) * MathF.Min(1f, (a - zone) / (1f - zone));
    }
}
