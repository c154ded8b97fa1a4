using Curbside.Engine;
using Curbside.Game.Common;

namespace Curbside.Game.Driving;

/// <summary>The player's field of view for the chase camera, and the cockpit's ten degrees wider, from the next
/// drive.</summary>
public static class FieldOfView
{
    public const float Min = 50f, Max = 90f, Default = 60f;
    public const float CockpitWider = 10f;

    public static float Chase(KeyStore store)
    {
        var v = store.ReadFloat(StoreKeys.FieldOfView, Default);
        return float.IsFinite(v) ? Math.Clamp(v, Min, Max) : Default;
    }

    public static float Cockpit(KeyStore store) => Chase(store) + CockpitWider;
}
