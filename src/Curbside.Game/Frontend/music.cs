using Curbside.Game.Common;
using Curbside.Engine;

namespace Curbside.Game.Frontend;

#pragma warning disable CS8981 // the component keeps the all-lower-case name the rest of the game knows it by
/// <summary>
/// The one long-lived sound component: the first scene that carries it keeps it across loads and later copies
/// remove themselves. It owns the persisted mute switch (and the day rollover, which the main menu drives).
/// </summary>
public sealed class music : Component
#pragma warning restore CS8981
{

    /// <summary>The live instance, null until the first one is created.</summary>
    public static music? Instance;

    /// <summary>Local time of the last day rollover, in 100 ns ticks.</summary>
    public ulong Lastchestopen;

    protected override void OnCreated()
    {
        // An instance left by an earlier runtime (tests build many) does not count as live here.
        if (Instance is { IsDestroyed: false } live && live.Runtime == Runtime)
        {
            Object.Destroy();
            return;
        }
        Instance = this;
        Object.KeepAcrossLoads();
    }

    protected override void OnRemoved()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Flips "Muted" between 0 and 1; the volume is applied by the sound toggle.</summary>
    public void ToggleSounds() => FlipMuted(Store);

    /// <summary>Any non-zero value counts as muted and flips to 0.</summary>
    public static void FlipMuted(KeyStore store) => store.WriteInt(StoreKeys.Muted, store.ReadInt(StoreKeys.Muted) == 0 ? 1 : 0);
}
