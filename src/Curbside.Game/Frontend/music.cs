using System.Globalization;
using Curbside.Game.Common;
using Curbside.Engine;

namespace Curbside.Game.Frontend;

#pragma warning disable CS8981 // the component keeps the all-lower-case name the rest of the game knows it by
/// <summary>
/// The one long-lived sound component: the first scene that carries it keeps it across loads and later copies
/// remove themselves. It owns the persisted mute switch and the day rollover: once more than 24 hours of wall-clock
/// time have passed since the last rollover, "Day" goes up by one and today's ride count is cleared. It runs in every
/// scene, rides included, and never catches up missed days.
/// </summary>
public sealed class music : Component, IFrameStep
#pragma warning restore CS8981
{
    /// <summary>24 hours in milliseconds.</summary>
    public const float DayMilliseconds = 86_400_000f;

    /// <summary>The live instance of <paramref name="runtime"/>, null until the first one is created.</summary>
    public static music? Of(Runtime runtime) => runtime.Services.Get<music>();

    /// <summary>Local time of the last day rollover, in 100 ns ticks; 0 until read or set.</summary>
    public ulong Lastchestopen;

    protected override void OnCreated()
    {
        if (Of(Runtime) is { IsDestroyed: false })
        {
            Object.Destroy();
            return;
        }
        Runtime.Services.Set(this);
        Object.KeepAcrossLoads();
        // The first scene is where the game starts: the stored settings take effect from here on.
        StoredSettings.ApplyAtStartUp(Runtime);
    }

    protected override void OnStarted()
    {
        if (!ulong.TryParse(Store.ReadText(StoreKeys.LastChestOpen), NumberStyles.None, CultureInfo.InvariantCulture, out Lastchestopen))
            Lastchestopen = 0;
    }

    protected override void OnRemoved()
    {
        Runtime.Services.Remove(this);
    }

    private ulong Now => (Runtime.Services.Get<IWallClock>() ?? LocalWallClock.Instance).NowTicks;

    public void FrameStep()
    {
        // Unsigned on purpose: a clock set back before the stored time reads as a very long absence.
        var elapsedMs = (Now - Lastchestopen) / 10_000UL;
        var left = (DayMilliseconds - elapsedMs) / 1000f;
        if (left < 0f) ChestClick();
    }

    /// <summary>The rollover: restart the 24 hours from now, next workday, no rides yet today.</summary>
    public void ChestClick()
    {
        Lastchestopen = Now;
        Store.WriteText(StoreKeys.LastChestOpen, Lastchestopen.ToString(CultureInfo.InvariantCulture));
        // Saturated as the other day paths are: a stored day at the integer limit stays there instead of wrapping.
        StoreKeys.AddTo(Store, StoreKeys.Day, 1);
        var day = Store.ReadInt(StoreKeys.Day);
        Log.Info(day.ToString(CultureInfo.InvariantCulture));
        Store.Remove(StoreKeys.CurrentRide);
    }

    /// <summary>Flips "Muted" between 0 and 1; the volume is applied by the sound toggle.</summary>
    public void ToggleSounds() => FlipMuted(Store);

    /// <summary>Any non-zero value counts as muted and flips to 0.</summary>
    public static void FlipMuted(KeyStore store) => store.WriteInt(StoreKeys.Muted, store.ReadInt(StoreKeys.Muted) == 0 ? 1 : 0);
}
