using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;

namespace Curbside.Game.Common.Screens;

/// <summary>A chart's look and size: a titled frame around a plot area of <see cref="Capacity"/> bars or points.</summary>
public sealed record ChartLayout(string Title, Place Place)
{
    /// <summary>Bars, points of a line, or points of a path the chart can show at once.</summary>
    public int Capacity { get; init; } = 14;
    public Color Color { get; init; } = Color.Hex(0xffd32a);
    /// <summary>Bars below zero.</summary>
    public Color NegativeColor { get; init; } = Color.Hex(0xff5e57);
    public float LineWidth { get; init; } = 3f;
    /// <summary>Said in the plot when there is nothing to show.</summary>
    public string EmptyText { get; init; } = "Nothing yet";
    public string Name { get; init; } = "Chart";
    /// <summary>For a map: the world area shown (x, z), kept square, and the lines drawn under the path in it.</summary>
    public Vector2 WorldMin { get; init; }
    public Vector2 WorldMax { get; init; }
    public IReadOnlyList<(Vector2 A, Vector2 B, float Width)> Background { get; init; } = [];
    public Color BackgroundColor { get; init; } = Color.Hex(0x9aa3b2, 0.7f);
}

/// <summary>
/// A chart made of the kit's pictures and labels, so our own renderer draws it: bars with captions, a line through
/// points, or a path over fixed background strokes (a small map). Every piece is made once by <see cref="Chart.Build"/>;
/// showing new values moves, sizes and captions those pieces and hides the ones not needed.
/// </summary>
public sealed class ChartHandle
{
    internal ChartHandle(SceneObject obj, Label title, Picture plot, Label high, Label low, Label empty,
        Picture[] bars, Label[] captions, Picture[] strokes, ChartLayout layout, Vector2 plotSize)
    {
        Object = obj;
        Title = title;
        Plot = plot;
        High = high;
        Low = low;
        Empty = empty;
        Bars = bars;
        Captions = captions;
        Strokes = strokes;
        Layout = layout;
        PlotSize = plotSize;
    }

    public SceneObject Object { get; }
    public Label Title { get; }
    public Picture Plot { get; }
    /// <summary>The top and bottom of the scale, as numbers.</summary>
    public Label High { get; }
    public Label Low { get; }
    public Label Empty { get; }
    public IReadOnlyList<Picture> Bars { get; }
    public IReadOnlyList<Label> Captions { get; }
    public IReadOnlyList<Picture> Strokes { get; }
    public ChartLayout Layout { get; }
    public Vector2 PlotSize { get; }

    /// <summary>Bars of <paramref name="values"/> from a zero line, each with its caption underneath.</summary>
    public void ShowBars(IReadOnlyList<double> values, IReadOnlyList<string> captions)
    {
        var n = Math.Min(values.Count, Bars.Count);
        HideAll();
        if (!ShowEmpty(n == 0)) return;
        var (low, high) = Range(values, n, includeZero: true);
        var slot = PlotSize.X / Bars.Count;
        var zero = Y(0.0, low, high);
        for (var i = 0; i < n; i++)
        {
            var bar = Bars[i];
            var top = Y(values[i], low, high);
            var x = slot * (i + 0.5f);
            bar.Color = values[i] < 0 ? Layout.NegativeColor : Layout.Color;
            bar.Offset = new Vector2(x, (zero + top) * 0.5f);
            bar.Size = new Vector2(slot * 0.7f, MathF.Max(MathF.Abs(top - zero), 1.5f));
            bar.Object.SetOn(true);
            var caption = Captions[i];
            caption.Text = i < captions.Count ? captions[i] : "";
            caption.Offset = new Vector2(x, -4f);
            caption.Size = new Vector2(slot, 20f);
            caption.Object.SetOn(true);
        }
        ShowScale(low, high);
    }

    /// <summary>A line through <paramref name="values"/>, evenly spaced from left to right.</summary>
    public void ShowLine(IReadOnlyList<double> values)
    {
        var n = Math.Min(values.Count, Strokes.Count + 1);
        HideAll();
        if (!ShowEmpty(n == 0)) return;
        var (low, high) = Range(values, n, includeZero: false);
        var step = n > 1 ? PlotSize.X / (n - 1) : 0f;
        var first = values.Count - n;
        for (var i = 0; i + 1 < n; i++)
            Lay(Strokes[i], new Vector2(step * i, Y(values[first + i], low, high)), new Vector2(step * (i + 1), Y(values[first + i + 1], low, high)), Layout.LineWidth, Layout.Color);
        if (n == 1) Lay(Strokes[0], new Vector2(0f, Y(values[first], low, high)), new Vector2(PlotSize.X, Y(values[first], low, high)), Layout.LineWidth, Layout.Color);
        ShowScale(low, high);
    }

    /// <summary>A path of world points (x, z) over the layout's background, in its world area.</summary>
    public void ShowPath(IReadOnlyList<Vector2> points)
    {
        var (min, max) = (Layout.WorldMin, Layout.WorldMax);
        HideAll();
        High.Object.SetOn(false);
        Low.Object.SetOn(false);
        // A long path keeps its shape with fewer points: every k-th point, the last one always.
        var k = Math.Max(1, (points.Count + Strokes.Count - 1) / Math.Max(1, Strokes.Count));
        if (!ShowEmpty(points.Count < 2)) return;
        var used = 0;
        var from = points[0];
        for (var i = k; used < Strokes.Count; i += k)
        {
            var to = points[Math.Min(i, points.Count - 1)];
            Lay(Strokes[used++], Map(from, min, max, PlotSize), Map(to, min, max, PlotSize), Layout.LineWidth, Layout.Color);
            from = to;
            if (i >= points.Count - 1) break;
        }
    }

    /// <summary>World (x, z) to plot units: the area's centre in the plot's centre, one scale for both axes.</summary>
    internal static Vector2 Map(Vector2 world, Vector2 min, Vector2 max, Vector2 plot) =>
        plot * 0.5f + (world - (min + max) * 0.5f) * Scale(min, max, plot);

    internal static float Scale(Vector2 min, Vector2 max, Vector2 plot)
    {
        var span = max - min;
        return MathF.Min(plot.X / MathF.Max(span.X, 1e-3f), plot.Y / MathF.Max(span.Y, 1e-3f));
    }

    private void HideAll()
    {
        foreach (var b in Bars) b.Object.SetOn(false);
        foreach (var c in Captions) c.Object.SetOn(false);
        foreach (var s in Strokes) s.Object.SetOn(false);
    }

    /// <summary>Shows the empty note when <paramref name="empty"/>; true when there is something to draw.</summary>
    private bool ShowEmpty(bool empty)
    {
        Empty.Object.SetOn(empty);
        High.Object.SetOn(!empty);
        Low.Object.SetOn(!empty);
        return !empty;
    }

    private void ShowScale(double low, double high)
    {
        High.Text = Number(high);
        Low.Text = Number(low);
    }

    private static string Number(double v) => Math.Round(v).ToString("0", CultureInfo.InvariantCulture);

    private static (double Low, double High) Range(IReadOnlyList<double> values, int n, bool includeZero)
    {
        double low = includeZero ? 0 : double.MaxValue, high = includeZero ? 0 : double.MinValue;
        for (var i = values.Count - n; i < values.Count; i++)
        {
            low = Math.Min(low, values[i]);
            high = Math.Max(high, values[i]);
        }
        if (high - low < 1e-9)
        {
            high += 1;
            low -= includeZero && low == 0 ? 0 : 1;
        }
        return (low, high);
    }

    private float Y(double v, double low, double high) => (float)((v - low) / (high - low)) * PlotSize.Y;

    internal static void Lay(Picture stroke, Vector2 a, Vector2 b, float width, Color color)
    {
        var d = b - a;
        stroke.Color = color;
        stroke.Offset = (a + b) * 0.5f;
        stroke.Size = new Vector2(MathF.Max(d.Length(), 0.5f) + width * 0.5f, width);
        stroke.Object.LocalRotation = Euler.FromDegrees(0f, 0f, MathF.Atan2(d.Y, d.X) * Euler.DegreesPerRadian);
        stroke.Object.SetOn(true);
    }
}

/// <summary>Builds a <see cref="ChartHandle"/>: a frame with the title along its top, the plot area inside, the scale's
/// top and bottom on its left, and the pieces the chart moves.</summary>
public static class Chart
{
    public const float TitleHeight = 30f;
    public const float ScaleWidth = 56f;
    public const float CaptionHeight = 22f;

    public static ChartHandle Build(ScreenKit kit, SceneObject parent, ChartLayout layout)
    {
        var t = kit.Theme;
        var frame = kit.Panel(parent, new PanelLayout(layout.Place) { Color = t.Strip, Name = layout.Name });
        var size = layout.Place.Size;
        var title = kit.Label(frame.Object, new LabelLayout(layout.Title, Place.At(Anchors.TopLeft, 12f, -4f, size.X - 24f, TitleHeight))
        {
            Size = t.SmallSize, Color = t.TextDim, Alignment = TextAlignment.Left, Name = layout.Name + " title",
        });
        var plotSize = new Vector2(size.X - ScaleWidth - 16f, size.Y - TitleHeight - CaptionHeight - 12f);
        var plot = kit.Picture(frame.Object, new PictureLayout(Place.At(Anchors.BottomLeft, ScaleWidth, CaptionHeight + 6f, plotSize.X, plotSize.Y))
        {
            Color = Color.Hex(0x0b0e14, 0.55f), Name = layout.Name + " plot",
        });
        LabelLayout Scale(float y) => new("", Place.At(Anchors.BottomLeft, 4f, y, ScaleWidth - 8f, 20f))
        {
            Size = t.CaptionSize, Color = t.TextDim, Alignment = TextAlignment.Right,
        };
        var high = kit.Label(frame.Object, Scale(CaptionHeight + 6f + plotSize.Y - 20f) with { Name = layout.Name + " high" });
        var low = kit.Label(frame.Object, Scale(CaptionHeight + 6f) with { Name = layout.Name + " low" });
        // The background first, so everything else is drawn over it.
        var (min, max) = (layout.WorldMin, layout.WorldMax);
        foreach (var (a, b, width) in layout.Background)
        {
            var line = Piece(kit, plot.Object, "Background", layout.BackgroundColor);
            ChartHandle.Lay(line, ChartHandle.Map(a, min, max, plotSize), ChartHandle.Map(b, min, max, plotSize),
                MathF.Max(width * ChartHandle.Scale(min, max, plotSize), 1.5f), layout.BackgroundColor);
        }
        var empty = kit.Label(plot.Object, new LabelLayout(layout.EmptyText, Place.Whole) { Size = t.SmallSize, Color = t.TextDim, Name = layout.Name + " empty" });

        var bars = new Picture[layout.Capacity];
        var captions = new Label[layout.Capacity];
        for (var i = 0; i < layout.Capacity; i++)
        {
            bars[i] = Piece(kit, plot.Object, "Bar", layout.Color);
            captions[i] = kit.Scene.CreateObject("Caption", plot.Object).Add(new Label
            {
                Anchor = Anchors.BottomLeft, Pivot = Anchors.Top, FontSize = t.CaptionSize, Color = t.TextDim, ReceivesPointer = false,
            });
            captions[i].Object.SetOn(false);
        }
        var strokes = new Picture[Math.Max(1, layout.Capacity - 1)];
        for (var i = 0; i < strokes.Length; i++) strokes[i] = Piece(kit, plot.Object, "Stroke", layout.Color);
        return new ChartHandle(frame.Object, title, plot, high, low, empty, bars, captions, strokes, layout, plotSize);
    }

    private static Picture Piece(ScreenKit kit, SceneObject plot, string name, Color color)
    {
        var p = kit.Scene.CreateObject(name, plot).Add(new Picture { Anchor = Anchors.BottomLeft, Pivot = Anchors.Center, Color = color, ReceivesPointer = false });
        p.Object.SetOn(false);
        return p;
    }
}
