using System.Numerics;
using Curbside.Engine.UI;

namespace Curbside.Game.Common.Screens;

/// <summary>
/// Where a widget goes in its parent, as data: the anchor point of the parent, the widget's own point put there
/// (<see cref="Pivot"/>, the anchor's when null), the distance from it and the size, all in reference units (+y up).
/// <see cref="Fill"/> makes it cover the parent instead. <see cref="Shrinks"/> lets it (and all it holds) get smaller
/// when a large UI size leaves its parent too little room.
/// </summary>
public readonly record struct Place(Vector2 Anchor, Vector2 Offset, Vector2 Size, Vector2? Pivot = null, bool Fill = false)
{
    public bool Shrinks { get; init; }
    public float Margin { get; init; }
    public float? MarginTop { get; init; }

    /// <summary>The same place, shrinking evenly to stay whole (with <paramref name="margin"/> to its parent's
    /// edges, <paramref name="top"/> at the top when given) when the parent is too small for it.</summary>
    public Place Shrinking(float margin = 0f, float? top = null) => this with { Shrinks = true, Margin = margin, MarginTop = top };

    /// <summary>Covers the parent.</summary>
    public static readonly Place Whole = new(Anchors.Center, Vector2.Zero, Vector2.Zero, null, true);

    /// <summary>At an anchor of the parent, its own same point there, moved by (x, y).</summary>
    public static Place At(Vector2 anchor, float x, float y, float width, float height) =>
        new(anchor, new Vector2(x, y), new Vector2(width, height));

    /// <summary>A bar across the parent's whole width (less <paramref name="inset"/> at each end), at its top, middle
    /// or bottom edge (<paramref name="edge"/>: <see cref="Anchors.Top"/>, <see cref="Anchors.Center"/> or
    /// <see cref="Anchors.Bottom"/>), moved up or down by <paramref name="y"/>.</summary>
    public static Place Across(Vector2 edge, float y, float height, float inset = 0f) =>
        new(edge, new Vector2(inset, y), new Vector2(0f, height)) { Wide = true };

    /// <summary>A bar across the parent's width with <paramref name="left"/> and <paramref name="right"/> left free at
    /// its ends (a lane between things of different widths).</summary>
    public static Place Between(Vector2 edge, float y, float height, float left, float right) =>
        new(edge, new Vector2(left, y), new Vector2(0f, height)) { Wide = true, RightInset = right };

    /// <summary>With <see cref="Wide"/>, the room at the right end when it differs from the left's.</summary>
    public float? RightInset { get; init; }

    /// <summary>Spans its parent's width (see <see cref="Across"/>).</summary>
    public bool Wide { get; init; }

    /// <summary>Centred in the parent, moved by (x, y).</summary>
    public static Place Centre(float width, float height, float x = 0f, float y = 0f) =>
        new(Anchors.Center, new Vector2(x, y), new Vector2(width, height));

    internal void ApplyTo(Widget w)
    {
        w.Anchor = Anchor;
        w.Pivot = Pivot;
        w.Offset = Offset;
        w.Size = Size;
        w.Stretch = Fill;
        w.StretchWidth = Wide;
        w.InsetRight = RightInset;
        w.ShrinkToFit = Shrinks;
        w.FitMargin = Margin;
        w.FitMarginTop = MarginTop;
    }
}
