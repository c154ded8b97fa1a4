using System.Numerics;

namespace Curbside.Engine.Rendering;

/// <summary>What a building's ground floor holds, across the bays of its front.</summary>
public enum FacadeGround
{
    /// <summary>Shop windows two bays wide under a sign band, each with its door.</summary>
    Shops,
    /// <summary>Plain wall with a door every other bay and a window between.</summary>
    Doors,
    /// <summary>A glass lobby with mullions every bay.</summary>
    Lobby,
}

/// <summary>
/// One way of dressing a wall: a grid of windows in bays and storeys (metres), their glass and frames, and the
/// ground floor. A window paints the grid where a mesh's texture coordinates say so (see <see cref="Coordinates"/>),
/// so a whole street of windows costs the wall's few triangles.
/// </summary>
public readonly record struct FacadeStyle(
    float Bay, float Storey, float WindowWidth, float WindowHeight, Color Glass, Color Frame, FacadeGround Ground,
    Color Sign, float GroundHeight = 4.2f)
{
    /// <summary>Styles a scene may use at once.</summary>
    public const int MaxStyles = 8;

    /// <summary>Texture coordinates are laid out in strips this many metres wide, one strip per style and floor kind;
    /// strip 0 is a plain surface.</summary>
    public const float Strip = 1024f;

    /// <summary>The texture coordinates of a point <paramref name="along"/> metres along a wall and
    /// <paramref name="up"/> metres up a painted band of style <paramref name="style"/>: its storeys of windows, or
    /// its ground floor. <paramref name="along"/> must stay under <see cref="Strip"/>.</summary>
    public static Vector2 Coordinates(int style, bool groundFloor, float along, float up)
    {
        if ((uint)style >= MaxStyles) throw new ArgumentOutOfRangeException(nameof(style));
        var strip = 1 + style + (groundFloor ? MaxStyles : 0);
        return new Vector2(strip * Strip + Math.Clamp(along, 0f, Strip - 1f), up);
    }
}

/// <summary>The scene's façade styles and how many of their windows are lit (at night).</summary>
public sealed class FacadeLook : Component
{
    private FacadeStyle[] _styles = [];

    /// <summary>Up to <see cref="FacadeStyle.MaxStyles"/> styles, by the index the walls' coordinates name.</summary>
    public FacadeStyle[] Styles
    {
        get => _styles;
        set
        {
            if (value.Length > FacadeStyle.MaxStyles) throw new ArgumentException($"At most {FacadeStyle.MaxStyles} styles.", nameof(value));
            _styles = value;
        }
    }

    /// <summary>Share of the windows that glow, 0..1; they are drawn with <see cref="LitColor"/> free of any lamp.</summary>
    public float LitShare { get; set; }

    public Color LitColor { get; set; } = Color.Hex(0xffc978);

    protected override void OnActivated() => Runtime.Graphics.Add(this);
    protected override void OnDeactivated() => Runtime.Graphics.Remove(this);
}
