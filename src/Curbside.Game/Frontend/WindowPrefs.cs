using Curbside.Engine;
using Curbside.Engine.Rendering;
using Curbside.Game.Common;

namespace Curbside.Game.Frontend;

/// <summary>
/// Keeps what the player does to the window itself: fullscreen switched with F11 or Alt+Enter (the Settings tick
/// follows it and the next start opens the same way), and the window's place and size once it has stayed put for a
/// second (a drag does not write the store every frame).
/// </summary>
public sealed class WindowPrefs : Component, IFrameStep
{
    public const float SettleSeconds = 1f;

    /// <summary>The frame caps offered, 0 for none.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];
    public const int DefaultFrameCap = 60;

    private WindowBounds _seen;
    private double _seenAt;
    private bool _pending;

    public void FrameStep()
    {
        var view = Runtime.Graphics.Settings;
        if (view.FullscreenToggled is { } on)
        {
            view.FullscreenToggled = null;
            Store.WriteFlag(StoreKeys.Fullscreen, on);
        }
        var bounds = view.Window;
        if (bounds.IsEmpty || view.IsFullscreen) return;
        var now = Clock.UnscaledTime;
        if (bounds != _seen)
        {
            // The first bounds a window reports are where it opened: nothing to keep yet.
            _pending = !_seen.IsEmpty;
            _seen = bounds;
            _seenAt = now;
            return;
        }
        if (!_pending || now - _seenAt < SettleSeconds) return;
        _pending = false;
        Store.WriteInt(StoreKeys.WindowX, bounds.X);
        Store.WriteInt(StoreKeys.WindowY, bounds.Y);
        Store.WriteInt(StoreKeys.WindowWidth, bounds.Width);
        Store.WriteInt(StoreKeys.WindowHeight, bounds.Height);
    }

    /// <summary>The stored place and size, or null when none was kept.</summary>
    public static WindowBounds? Stored(KeyStore store)
    {
        if (!store.Contains(StoreKeys.WindowWidth)) return null;
        var b = new WindowBounds(store.ReadInt(StoreKeys.WindowX), store.ReadInt(StoreKeys.WindowY),
            store.ReadInt(StoreKeys.WindowWidth), store.ReadInt(StoreKeys.WindowHeight));
        return b.IsEmpty ? null : b;
    }

    /// <summary>The stored cap, one of <see cref="FrameCaps"/>; anything else reads as the default.</summary>
    public static int FrameCap(KeyStore store)
    {
        var cap = store.ReadInt(StoreKeys.FrameCap, DefaultFrameCap);
        return Array.IndexOf(FrameCaps, cap) >= 0 ? cap : DefaultFrameCap;
    }
}
