using System.Globalization;
using Curbside.Engine;
using Curbside.Game.Common;

namespace Curbside.Game.Frontend;

/// <summary>
/// The fullscreen resolutions offered: the screen's own ("Desktop", the default) and the common 16:9 and 16:10
/// sizes smaller than it. A smaller one draws the whole frame at that size, scaled up to the screen; the screen's
/// mode is never changed. Stored as text ("1600x900", or "Desktop").
/// </summary>
public static class FullscreenResolutions
{
    public const string Desktop = "Desktop";

    /// <summary>Largest first.</summary>
    public static readonly (int Width, int Height)[] Common =
    [
        (3840, 2160), (2560, 1600), (2560, 1440), (1920, 1200), (1920, 1080), (1680, 1050), (1600, 900),
        (1440, 900), (1366, 768), (1280, 800), (1280, 720), (1024, 576), (960, 540),
    ];

    /// <summary>What a screen of <paramref name="monitor"/> pixels offers: the desktop (0x0) first, then each common
    /// size that fits it and is not its own.</summary>
    public static List<(int Width, int Height)> For((int Width, int Height) monitor)
    {
        var list = new List<(int, int)> { (0, 0) };
        foreach (var s in Common)
            if (s.Width <= monitor.Width && s.Height <= monitor.Height && s != monitor) list.Add(s);
        return list;
    }

    /// <summary>The stored choice: one of <see cref="Common"/>, or the desktop (0x0) for anything else.</summary>
    public static (int Width, int Height) Of(KeyStore store) => Parse(store.ReadText(StoreKeys.FullscreenResolution, Desktop));

    public static (int Width, int Height) Parse(string text)
    {
        var x = text.IndexOf('x');
        if (x > 0 && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h) &&
            Array.IndexOf(Common, (w, h)) >= 0)
            return (w, h);
        return (0, 0);
    }

    public static string Text((int Width, int Height) size) =>
        size == (0, 0) ? Desktop : string.Create(CultureInfo.InvariantCulture, $"{size.Width}x{size.Height}");

    /// <summary>What the settings row shows: "Desktop (1920 × 1080)" once the screen is known, else a size.</summary>
    public static string Label((int Width, int Height) size, (int Width, int Height) monitor) =>
        size == (0, 0)
            ? monitor.Width > 0 ? string.Create(CultureInfo.InvariantCulture, $"Desktop ({monitor.Width} × {monitor.Height})") : Desktop
            : string.Create(CultureInfo.InvariantCulture, $"{size.Width} × {size.Height}");

    public static void Store(Runtime runtime, (int Width, int Height) size)
    {
        runtime.Store.WriteText(StoreKeys.FullscreenResolution, Text(size));
        runtime.Graphics.Settings.FullscreenSize = size;
    }
}
