using System.Numerics;

namespace Curbside.Engine.UI;

/// <summary>
/// A rectangle of the user interface on an object under a <see cref="Canvas"/>. Sizes are in the canvas's reference
/// units (1280×720 by default, scaled to the window); +y is up.
/// </summary>
/// <remarks>
/// Layout: the widget's pivot point (<see cref="Pivot"/>, in its own rectangle, defaulting to <see cref="Anchor"/>)
/// sits at the anchor point of the parent rectangle plus <see cref="Offset"/>. The parent rectangle is the nearest
/// ancestor object's widget, else the whole canvas. <see cref="Stretch"/> fills the parent instead.
/// The object's local scale scales the size; its local z rotation turns the drawing (counter-clockwise positive).
/// Draw order is hierarchy order: later siblings and children draw over earlier ones, and the topmost widget under
/// the pointer gets it.
/// </remarks>
public abstract class Widget : Component
{
    /// <summary>Anchor point in the parent rectangle, (0,0) bottom-left to (1,1) top-right; see <see cref="Anchors"/>.</summary>
    public Vector2 Anchor { get; set; } = Anchors.Center;

    /// <summary>The point of this widget placed at the anchor; null means the same as <see cref="Anchor"/>.</summary>
    public Vector2? Pivot { get; set; }

    /// <summary>Pivot's distance from the anchor point, reference units (+y up).</summary>
    public Vector2 Offset { get; set; }

    public Vector2 Size { get; set; } = new(160f, 48f);

    /// <summary>Fill the parent rectangle (shifted by <see cref="Offset"/>); <see cref="Size"/> is then ignored.</summary>
    public bool Stretch { get; set; }

    /// <summary>Span the parent's width less <see cref="Offset"/>.X on each side (a bar along an edge); the height,
    /// the anchor and the pivot still place it up and down.</summary>
    public bool StretchWidth { get; set; }

    /// <summary>With <see cref="StretchWidth"/>, the room left at the right end instead of <see cref="Offset"/>.X
    /// (a lane between two things of different widths), reference units.</summary>
    public float? InsetRight { get; set; }

    /// <summary>Whether the pointer can hit this widget. A hit widget without a handler still stops the press from
    /// reaching what is under it (the 3D view included).</summary>
    public bool ReceivesPointer { get; set; } = true;

    // Filled by the UI pass each frame from the groups above the widget.
    internal float GroupAlpha = 1f;
    internal bool GroupInteractable = true;
    internal bool GroupBlocks = true;

    /// <summary>The opacity the widget is drawn with: the product of the groups above it.</summary>
    public float DrawAlpha => GroupAlpha;

    /// <summary>False when a group above it turned interaction off.</summary>
    public bool InteractableInHierarchy => GroupInteractable;

    /// <summary>Drawing rotation in degrees, counter-clockwise positive (from the object's local z rotation).</summary>
    public float RotationDegrees
    {
        get
        {
            var z = Object.LocalRotationDegrees.Z;
            return z > 180f ? z - 360f : z;
        }
    }

    /// <summary>The canvas this widget belongs to (nearest ancestor, itself included), or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var o = Object; o is not null; o = o.Parent)
            {
                var c = o.Get<Canvas>();
                if (c is not null) return c;
            }
            return null;
        }
    }

    /// <summary>
    /// Shrinks this widget and everything laid out in it, evenly, when it would not fit its parent rectangle less
    /// <see cref="FitMargin"/> on every side, and keeps it inside that rectangle. For panels that a large UI scale
    /// leaves too little room for: they alone get smaller, the rest of the screen keeps the player's size.
    /// </summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>Room kept between a <see cref="ShrinkToFit"/> widget and its parent's edges, reference units.</summary>
    public float FitMargin { get; set; }

    /// <summary>Room kept at the top instead of <see cref="FitMargin"/> (a panel that stays under a bar), or null.</summary>
    public float? FitMarginTop { get; set; }

    /// <summary>This widget's rectangle in the canvas's reference units.</summary>
    public Rect GetRect() => Place(Canvas, out _);

    /// <summary>This widget's rectangle in window pixels (y up).</summary>
    public Rect ScreenRect => GetScreenRect(out _);

    /// <summary>This widget's rectangle in window pixels (y up), and how many pixels one of its own units takes
    /// (the canvas's scale, times any shrink to fit above it): what its text and corners are drawn at.</summary>
    public Rect GetScreenRect(out float pixelsPerUnit)
    {
        var canvas = Canvas;
        var scale = canvas?.Scale ?? 1f;
        var r = Place(canvas, out var zoom);
        pixelsPerUnit = scale * zoom;
        return r.Scaled(scale);
    }

    /// <summary>True when the pixel position (y up) is inside the widget.</summary>
    public bool ContainsScreenPoint(Vector2 pixel) => ScreenRect.Contains(pixel);

    // The rectangle in canvas units, and the zoom its own sizes are laid out at (1 unless a widget at or above it
    // shrank to fit); what it holds is laid out at the same zoom.
    internal Rect Place(Canvas? canvas, out float zoom)
    {
        var parent = ParentRect(canvas, out zoom);
        var r = Layout(parent, zoom);
        if (!ShrinkToFit) return r;
        var room = new Rect(parent.X + FitMargin, parent.Y + FitMargin,
            MathF.Max(1f, parent.Width - FitMargin * 2f), MathF.Max(1f, parent.Height - FitMargin - (FitMarginTop ?? FitMargin)));
        if (r.Width > 0f && r.Height > 0f)
        {
            var k = MathF.Min(room.Width / r.Width, room.Height / r.Height);
            if (k < 1f)
            {
                // About its own pivot, so a centred panel stays centred.
                var pivot = Pivot ?? Anchor;
                var p = new Vector2(r.X + r.Width * pivot.X, r.Y + r.Height * pivot.Y);
                r = new Rect(p.X - r.Width * k * pivot.X, p.Y - r.Height * k * pivot.Y, r.Width * k, r.Height * k);
                zoom *= k;
            }
        }
        // A panel placed off-centre may still stick out: slide it in.
        var x = Math.Clamp(r.X, room.X, MathF.Max(room.X, room.Right - r.Width));
        var y = Math.Clamp(r.Y, room.Y, MathF.Max(room.Y, room.Top - r.Height));
        return new Rect(x, y, r.Width, r.Height);
    }

    private Rect ParentRect(Canvas? canvas, out float zoom)
    {
        for (var o = Object.Parent; o is not null; o = o.Parent)
        {
            if (canvas is not null && o == canvas.Object) break;
            var w = o.Get<Widget>();
            if (w is not null) return w.Place(canvas, out zoom);
        }
        zoom = 1f;
        return canvas?.Bounds ?? new Rect(0f, 0f, Canvas.DefaultReference.X, Canvas.DefaultReference.Y);
    }

    internal Rect Layout(Rect parent, float zoom = 1f)
    {
        var scale = Object.LocalScale;
        var offset = Offset * zoom;
        if (Stretch)
        {
            return new Rect(parent.X + offset.X, parent.Y + offset.Y, parent.Width * scale.X, parent.Height * scale.Y);
        }
        var size = new Vector2(Size.X * scale.X, Size.Y * scale.Y) * zoom;
        var pivot = Pivot ?? Anchor;
        var anchorPoint = new Vector2(parent.X + parent.Width * Anchor.X, parent.Y + parent.Height * Anchor.Y);
        var min = anchorPoint + offset - size * pivot;
        if (StretchWidth)
        {
            var right = InsetRight is { } r ? r * zoom : offset.X;
            return new Rect(parent.X + offset.X, min.Y, MathF.Max(0f, parent.Width - offset.X - right), size.Y);
        }
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Calls a handler of this widget's event; an exception is reported like any component's.</summary>
    protected void Raise(Action? handler)
    {
        if (handler is null) return;
        try { handler(); }
        catch (Exception e) { Runtime.ReportException(e, this); }
    }

    protected void Raise<T>(Action<T>? handler, T value)
    {
        if (handler is null) return;
        try { handler(value); }
        catch (Exception e) { Runtime.ReportException(e, this); }
    }
}

/// <summary>What a pointer event carries: positions in window pixels (y up).</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, Vector2 PressPosition);

/// <summary>A component that takes the pointer when it presses on its object's widget.</summary>
public interface IPointerHandler
{
    /// <summary>False while the handler ignores presses (not interactable); the press is still used up.</summary>
    bool AcceptsPointer { get; }
    void OnPointerDown(PointerEvent e);
    void OnPointerDrag(PointerEvent e);
    /// <summary>The pointer was let go; <paramref name="inside"/> when it is over the pressed widget.</summary>
    void OnPointerUp(PointerEvent e, bool inside);
    /// <summary>The press was taken away (the widget was hidden or turned non-interactable while held).</summary>
    void OnPointerCancel();
}

/// <summary>A widget reachable by keyboard and gamepad focus.</summary>
public interface IFocusable
{
    bool CanFocus { get; }
    /// <summary>Confirm key went down (true) or up (false) while focused.</summary>
    void Submit(bool down);
    /// <summary>Left/right while focused; true if the widget used it (a slider), false to move focus.</summary>
    bool Adjust(int direction);
}
