namespace Curbside.Engine.UI;

/// <summary>How a picture is cut when it is only partly filled.</summary>
public enum FillMethod
{
    /// <summary>Whole picture; the fill amount is ignored.</summary>
    None,
    /// <summary>From the left edge (or the right with <see cref="Picture.FillFromEnd"/>).</summary>
    Horizontal,
    /// <summary>From the bottom edge (or the top).</summary>
    Vertical,
    /// <summary>A sweep clockwise from the top (counter-clockwise with <see cref="Picture.FillFromEnd"/>).</summary>
    Radial,
}

/// <summary>A coloured rectangle or a sprite, optionally partly filled (gauges).</summary>
public sealed class Picture : Widget
{
    private float _fill = 1f;

    /// <summary>Tint; the rectangle's colour when there is no sprite.</summary>
    public Color Color { get; set; } = Color.White;

    public Sprite? Sprite { get; set; }

    /// <summary>Rounded corners in reference units (rectangles without a sprite).</summary>
    public float CornerRadius { get; set; }

    /// <summary>Shift of the sprite inside the rectangle, in sprite widths and heights; the sprite repeats, so a
    /// growing offset scrolls it (moving backgrounds).</summary>
    public System.Numerics.Vector2 TextureOffset { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    public bool FillFromEnd { get; set; }

    /// <summary>Visible fraction, clamped to 0..1 (NaN counts as 0).</summary>
    public float Fill
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
