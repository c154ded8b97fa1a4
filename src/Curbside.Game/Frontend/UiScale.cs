using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Common;

namespace Curbside.Game.Frontend;

/// <summary>
/// The player's size for menus and HUD. Every canvas is laid out in 1280x720 units and fitted to the window; this
/// multiplies that fit, but a larger size only takes the room the largest panel (the logbook, 1220x650) leaves, so
/// no panel is ever cut off: in a 16:9 window anything above about 105 % gives the same size, and a smaller size
/// always takes effect in full.
/// </summary>
public static class UiScale
{
    public static readonly int[] Steps = [90, 100, 110, 125, 150];
    public const int Default = 100;
    public static readonly Vector2 LayoutFloor = new(1220f, 650f);

    /// <summary>The stored percentage, one of <see cref="Steps"/> (anything else reads as the default).</summary>
    public static int Of(KeyStore store)
    {
        var v = store.ReadInt(StoreKeys.UiScale, Default);
        return Array.IndexOf(Steps, v) >= 0 ? v : Default;
    }

    public static void Apply(Runtime runtime, int percent)
    {
        runtime.Ui.LayoutFloor = LayoutFloor;
        runtime.Ui.ScaleFactor = percent / 100f;
    }
}
