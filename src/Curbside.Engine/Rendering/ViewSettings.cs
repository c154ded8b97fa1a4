namespace Curbside.Engine.Rendering;

/// <summary>
/// What the game asks of the window's drawing: a quality preset and a rendering resolution. The window applies them
/// as it can; without a window they are only remembered.
/// </summary>
public sealed class ViewSettings
{
    private int _quality = MaxQuality;

    public const int MaxQuality = 5;

    /// <summary>0 (fastest) .. 5 (best). Lower levels light fewer lamps per pixel and drop highlights.</summary>
    public int Quality
    {
        get => _quality;
        set => _quality = Math.Clamp(value, 0, MaxQuality);
    }

    /// <summary>Fog and the cameras' far plane are scaled by this (0.3..1): a lower preset sees less far.</summary>
    public float DrawDistanceScale
    {
        get => _drawDistance;
        set => _drawDistance = Math.Clamp(float.IsNaN(value) ? 1f : value, 0.3f, 1f);
    }

    private float _drawDistance = 1f;

    /// <summary>The 3D view is drawn at this fraction (0.5..1) of its size, then stretched.</summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = Math.Clamp(float.IsNaN(value) ? 1f : value, 0.5f, 1f);
    }

    private float _renderScale = 1f;

    /// <summary>A warm, higher-contrast colour grade over the 3D view.</summary>
    public bool ColorGrading { get; set; }

    /// <summary>Asked-for window mode: true borderless fullscreen, false windowed; the window clears it once applied.</summary>
    public bool? FullscreenWanted { get; set; }

    /// <summary>The window's mode as it last applied it (the window writes it every frame).</summary>
    public bool IsFullscreen { get; set; }

    /// <summary>The mode the player asked for when starting the program (true fullscreen, false windowed, null
    /// neither): it wins over the stored mode for this run and is not kept.</summary>
    public bool? StartMode { get; set; }

    /// <summary>The player switched the mode with the window's own key (F11, Alt+Enter): the new mode. The window
    /// sets it, the game keeps the choice and clears it.</summary>
    public bool? FullscreenToggled { get; set; }

    /// <summary>Where the window is and how big, while windowed (the window writes it every frame).</summary>
    public WindowBounds Window { get; set; }

    /// <summary>Asked-for windowed place and size; the window applies it if it fits on a screen, then clears it.</summary>
    public WindowBounds? WindowWanted { get; set; }

    /// <summary>Asked-for vertical sync; the window clears it once applied.</summary>
    public bool? VSyncWanted { get; set; }

    /// <summary>Asked-for frame-rate cap, 0 for none; the window clears it once applied.</summary>
    public int? FrameCapWanted { get; set; }

    /// <summary>The pixels of the screen the window is on (the window writes it every frame; 0×0 until it knows).</summary>
    public (int Width, int Height) MonitorSize { get; set; }

    /// <summary>While fullscreen, the whole frame (3D view and widgets) is drawn at this size and scaled up to the
    /// screen, keeping its shape; 0×0, or a size not smaller than the screen, draws at the screen's own size. The
    /// screen's mode itself never changes.</summary>
    public (int Width, int Height) FullscreenSize { get; set; }

    /// <summary>Pixels the 3D view is drawn at, scaled to the window; 0×0 means the window's own size.</summary>
    public int RenderWidth { get; private set; }
    public int RenderHeight { get; private set; }

    /// <summary>Set by <see cref="RequestRenderSize"/> when it asks for full screen; the window clears it once applied.</summary>
    public bool FullscreenRequested { get; set; }

    /// <summary>Draw the 3D view at <paramref name="width"/>×<paramref name="height"/> and, if asked, go full screen.
    /// Sizes below 160×90 or above 7680×4320 are refused (nothing changes).</summary>
    public bool RequestRenderSize(int width, int height, bool fullscreen)
    {
        if (width < 160 || height < 90 || width > 7680 || height > 4320) return false;
        RenderWidth = width;
        RenderHeight = height;
        if (fullscreen) FullscreenRequested = true;
        return true;
    }

    /// <summary>Back to drawing at the window's size.</summary>
    public void ClearRenderSize()
    {
        RenderWidth = 0;
        RenderHeight = 0;
    }

    /// <summary>How many point and spot lights a pixel may take at the current quality.</summary>
    public int LightsPerPixel => _quality >= 5 ? 8 : _quality >= 3 ? 4 : 2;
}
