using Curbside.Engine;
using Curbside.Game.Common;

namespace Curbside.Game.Frontend;

/// <summary>
/// The player's size for menus and HUD. Every canvas is laid out in 1280x720 units and fitted to the window; this
/// multiplies that fit, so at 150 % a 16:9 window holds 853x480 units. Screens anchor to the window's edges, and a
/// panel too large for what is left (the settings, the logbook) shrinks alone to fit.
/// </summary>
public static class UiScale
{
    public static readonly int[] Steps = [90, 100, 110, 125, 150];
    public const int Default = 100;

    /// <summary>The stored percentage, one of <see cref="Steps"/> (anything else reads as the default).</summary>
    public static int Of(KeyStore store)
    {
        var v = store.ReadInt(StoreKeys.UiScale, Default);
        return Array.IndexOf(Steps, v) >= 0 ? v : Default;
    }

    public static void Apply(Runtime runtime, int percent) => runtime.Ui.ScaleFactor = percent / 100f;
}
