using System.Numerics;

namespace Curbside.Engine.UI;

/// <summary>An axis-aligned rectangle, origin at its bottom-left corner, y up.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Size => new(Width, Height);
    public float Top => Y + Height;
    public float Right => X + Width;

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public Rect Scaled(float k) => new(X * k, Y * k, Width * k, Height * k);

    /// <summary>Corners in the order bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector2 Corner(int i) => i switch
    {
        0 => new(X, Y),
        1 => new(X, Y + Height),
        2 => new(X + Width, Y + Height),
        3 => new(X + Width, Y),
        _ => throw new ArgumentOutOfRangeException(nameof(i)),
    };
}

/// <summary>Anchor points in a parent rectangle: (0, 0) is its bottom-left, (1, 1) its top-right.</summary>
public static class Anchors
{
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
}

/// <summary>Where text sits inside its label's rectangle.</summary>
public enum TextAlignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}
