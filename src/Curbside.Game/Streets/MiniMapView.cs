using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Common;

namespace Curbside.Game.Streets;

/// <summary>
/// Draws a <see cref="MiniMap"/> as widgets inside <see cref="Frame"/>: water, the streets at their widths, the
/// block letters, the route from the target to where it leads as a bright line, a dot per shown marker (held at the
/// edge when it lies beyond it), the target as an arrow and the distance left. Heading-up turns the map around the
/// target so its way ahead points up; north-up shows a fixed plan. Every piece is made once in
/// <see cref="Setup"/>; each frame only moves, turns, clips and shows or hides them, so drawing allocates nothing.
/// </summary>
public sealed class MiniMapView : Component, ILateStep
{
    public MiniMap Map = null!;

    /// <summary>The map's panel; everything else is drawn inside it.</summary>
    public Picture Frame = null!;

    /// <summary>The streets to draw, and the route to draw over them (either may be missing).</summary>
    public StreetGraph? Streets;
    public RouteFollower? Route;

    /// <summary>True: the target's heading points up and the map turns; false: north up.</summary>
    public bool HeadingUp = true;

    /// <summary>North-up: the world area shown (x, z), min and max corners, centred in the panel.</summary>
    public Vector2 WorldMin;
    public Vector2 WorldMax;

    /// <summary>Heading-up: metres from the target to the panel's top edge; the target sits
    /// <see cref="TargetHeight"/> of the way up the panel, so more of the road ahead shows.</summary>
    public float RangeAhead = 190f;
    public float TargetHeight = 0.38f;

    /// <summary>Streets are never drawn thinner than this many reference units.</summary>
    public float MinStreetWidth = 3f;
    public float RouteWidth = 4f;

    /// <summary>Water is drawn in strips this many metres wide.</summary>
    public float WaterStrip = 25f;

    public Color StreetColor = Color.Hex(0x9aa3b2, 0.85f);
    public Color RouteColor = Color.Hex(0xffe14d);
    public Color WaterColor = Color.Hex(0x2e6f9e, 0.9f);
    public Color LetterColor = Color.Hex(0xdfe6e9, 0.6f);
    public Color WallColor = Color.Hex(0xc0392b, 0.9f);
    public Color WorksColor = Color.Hex(0xff8c1a);

    /// <summary>World metres a road works stroke is drawn wide.</summary>
    public float WorksWidth = 3.5f;

    /// <summary>Set by <see cref="Setup"/>: the truck's arrow and the distance label.</summary>
    public Picture? TargetIcon { get; private set; }
    public Label? DistanceLabel { get; private set; }

    /// <summary>The strokes of the route's line, from the target on, as drawn this frame (hidden ones unused).</summary>
    public IReadOnlyList<Picture> RouteStrokes => _route;

    /// <summary>The streets' strokes as drawn this frame, each as long and as wide as its street.</summary>
    public IReadOnlyList<Picture> StreetStrokes => _streetStrokes;

    private readonly List<Picture> _streetStrokes = [];

    /// <summary>World metres per panel unit as drawn this frame.</summary>
    public float MetresPerUnit => 1f / MathF.Max(_scale, 1e-6f);

    private readonly List<(Vector2 A, Vector2 B, float Width, Picture Stroke)> _fixed = [];
    private readonly List<Picture> _route = [];
    private readonly List<(Vector2 At, Label Label)> _letters = [];
    private readonly List<MapMarker> _markers = [];
    private readonly List<uint> _dotColors = [];
    private readonly List<bool> _onlyInside = [];
    private readonly List<Picture> _dots = [];
    private TextCache _distanceCache;
    // Every distance the label shows (tens of metres) across the town, made once: it changes as the truck drives.
    private readonly NumberTexts _distances = new("", " m", 20_000, step: 10);
    private Sprite? _disc;
    private Sprite? _diamond;
    private readonly List<Label> _dotLetters = [];

    // The view's transform for this frame: world (x, z) → panel units from the bottom-left corner.
    private Vector2 _centre;
    private Vector2 _anchor;
    private float _scale = 1f;
    private float _cos = 1f, _sin;

    /// <summary>
    /// Makes the map's pieces, bottom to top: water, the streets of <see cref="Streets"/>, the walls, road works, the route, the block
    /// letters, the markers, the target's arrow, the distance label.
    /// </summary>
    public void Setup(IEnumerable<(Vector2 Min, Vector2 Max)> water, IEnumerable<(char Letter, Vector2 At)> letters,
        IEnumerable<MapMarker> markers, IEnumerable<(Vector2 A, Vector2 B)> walls, int routeStrokes = 48,
        IEnumerable<(Vector2 A, Vector2 B)>? works = null, IEnumerable<MapMarker>? lights = null)
    {
        foreach (var (min, max) in water)
        {
            // A body of water as strips along its longer side, narrow enough that the strips by the shore still show
            // when the far ones lie off the map.
            var size = max - min;
            var alongX = size.X >= size.Y;
            var across = alongX ? size.Y : size.X;
            var strips = Math.Max(1, (int)MathF.Ceiling(across / WaterStrip));
            var w = across / strips;
            for (var i = 0; i < strips; i++)
            {
                var c = (alongX ? min.Y : min.X) + w * (i + 0.5f);
                var a = alongX ? new Vector2(min.X, c) : new Vector2(c, min.Y);
                var b = alongX ? new Vector2(max.X, c) : new Vector2(c, max.Y);
                _fixed.Add((a, b, w, Stroke("Water", WaterColor)));
            }
        }
        if (Streets is not null)
        {
            foreach (var road in Streets.Roads)
            {
                var stroke = Stroke("Street", StreetColor);
                _fixed.Add((Streets.Crossings[road.A], Streets.Crossings[road.B], road.Width, stroke));
                _streetStrokes.Add(stroke);
            }
        }
        foreach (var (a, b) in walls) _fixed.Add((a, b, 2f, Stroke("Wall", WallColor)));
        // Road works beside the lanes, wider than they are so they show at the corner map's scale.
        if (works is not null)
            foreach (var (a, b) in works) _fixed.Add((a, b, WorksWidth, Stroke("Road works", WorksColor)));
        // The fixed strokes are in world metres of width, turned into panel units each frame; water and streets
        // overlap at their ends by half a width so the crossings close.
        for (var i = 0; i < routeStrokes; i++) _route.Add(Stroke("Route", RouteColor));
        foreach (var (letter, at) in letters)
        {
            var label = Scene.CreateObject("Block letter", Frame.Object).Add(new Label
            {
                Text = letter.ToString(),
                Anchor = Anchors.BottomLeft,
                Pivot = Anchors.Center,
                Size = new Vector2(30f, 30f),
                FontSize = 22f,
                Color = LetterColor,
                ReceivesPointer = false,
            });
            _letters.Add((at, label));
        }
        // Traffic lights: small marks whose colour follows the light.
        if (lights is not null)
            foreach (var light in lights) Track(light, 7f, onlyInside: true);
        foreach (var marker in markers) Track(marker);
        TargetIcon = Scene.CreateObject("Truck icon", Frame.Object).Add(new Picture
        {
            Anchor = Anchors.BottomLeft,
            Pivot = Anchors.Center,
            Size = new Vector2(22f, 22f),
            Sprite = Sprite.Arrow(),
            Color = Color.Hex(0xff4757),
            ReceivesPointer = false,
        });
        DistanceLabel = Scene.CreateObject("Distance left", Frame.Object).Add(new Label
        {
            Anchor = Anchors.Bottom,
            Pivot = Anchors.Bottom,
            Offset = new Vector2(0f, 4f),
            Size = new Vector2(Frame.Size.X, 24f),
            FontSize = 18f,
            Color = RouteColor,
            Alignment = TextAlignment.Center,
            ReceivesPointer = false,
        });
        DistanceLabel.Object.SetOn(false);
    }

    private Picture Stroke(string name, Color color)
    {
        var p = Scene.CreateObject(name, Frame.Object).Add(new Picture
        {
            Anchor = Anchors.BottomLeft,
            Pivot = Anchors.Center,
            Color = color,
            ReceivesPointer = false,
        });
        p.Object.SetOn(false);
        return p;
    }

    /// <summary>Shows <paramref name="marker"/> as a dot of <paramref name="size"/> reference units.</summary>
    private void Track(MapMarker marker, float size = 14f, bool onlyInside = false)
    {
        var dot = Scene.CreateObject("Marker dot", Frame.Object).Add(new Picture
        {
            Anchor = Anchors.BottomLeft,
            Pivot = Anchors.Center,
            Size = new Vector2(size, size),
            Sprite = _disc ??= Sprite.Disc(),
            Color = Color.Hex(marker.Color),
            ReceivesPointer = false,
        });
        // The letter on the dot (P, D), dark on the bright icon.
        var letter = Scene.CreateObject("Marker letter", dot.Object).Add(new Label
        {
            Stretch = true, Text = marker.Letter, FontSize = size * 0.8f, Color = Color.Hex(0x10141c), Shadow = false,
        });
        dot.Object.SetOn(false);
        _markers.Add(marker);
        _dots.Add(dot);
        _dotLetters.Add(letter);
        _dotColors.Add(marker.Color);
        _onlyInside.Add(onlyInside);
    }

    /// <summary>Where a world point falls in the panel this frame, in reference units from its bottom-left corner.</summary>
    public Vector2 ToPanel(Vector2 world)
    {
        var d = (world - _centre) * _scale;
        return _anchor + new Vector2(d.X * _cos - d.Y * _sin, d.X * _sin + d.Y * _cos);
    }

    public Vector2 ToPanel(Vector3 world) => ToPanel(new Vector2(world.X, world.Z));

    public void LateStep()
    {
        var size = Frame.Size;
        var target = Map.Target is { IsDestroyed: false } t ? t : null;
        var heading = target is null ? 0f : target.RotationDegrees.Y;
        if (HeadingUp && target is not null)
        {
            _centre = StreetGraph.Flat(target.Position);
            _anchor = new Vector2(size.X * 0.5f, size.Y * TargetHeight);
            _scale = size.Y * (1f - TargetHeight) / MathF.Max(RangeAhead, 1f);
            // Turning the world by the heading puts the way ahead straight up.
            var r = heading * Euler.RadiansPerDegree;
            (_sin, _cos) = MathF.SinCos(r);
        }
        else
        {
            _centre = (WorldMin + WorldMax) * 0.5f;
            _anchor = size * 0.5f;
            var span = WorldMax - WorldMin;
            _scale = MathF.Min(size.X / MathF.Max(span.X, 1f), size.Y / MathF.Max(span.Y, 1f));
            (_sin, _cos) = (0f, 1f);
        }

        for (var i = 0; i < _fixed.Count; i++)
        {
            var (a, b, width, stroke) = _fixed[i];
            var dir = b - a;
            var len = dir.Length();
            var ext = len > 1e-3f ? dir / len * (width * 0.5f) : Vector2.Zero;
            Place(stroke, ToPanel(a - ext), ToPanel(b + ext), MathF.Max(width * _scale, MinStreetWidth), size);
        }
        DrawRoute(target, size);

        for (var i = 0; i < _letters.Count; i++)
        {
            var (at, label) = _letters[i];
            var p = ToPanel(at);
            var inside = p.X > 10f && p.Y > 10f && p.X < size.X - 10f && p.Y < size.Y - 10f;
            if (label.Object.IsOn != inside) label.Object.SetOn(inside);
            if (inside) label.Offset = p;
        }

        for (var i = 0; i < _markers.Count; i++)
        {
            var m = _markers[i];
            var dot = _dots[i];
            var at = ToPanel(m.Object.Position);
            var half = dot.Size.X * 0.5f;
            // A point of the ride stays at the edge when it lies off the map; a light's mark only shows inside it.
            var drawn = !m.IsDestroyed && m.IsDrawn
                && (!_onlyInside[i] || (at.X > half && at.Y > half && at.X < size.X - half && at.Y < size.Y - half));
            if (dot.Object.IsOn != drawn)
            {
                dot.Object.SetOn(drawn);
                if (drawn) dot.Color = Color.Hex(m.Color);
            }
            if (!drawn) continue;
            dot.Offset = HoldInside(at, size, half);
            if (m.Color != _dotColors[i])
            {
                _dotColors[i] = m.Color;
                dot.Color = Color.Hex(m.Color);
            }
            var sprite = m.Shape == MarkerShape.Diamond ? _diamond ??= Sprite.Diamond() : _disc;
            if (!ReferenceEquals(dot.Sprite, sprite)) dot.Sprite = sprite;
            if (!ReferenceEquals(_dotLetters[i].Text, m.Letter)) _dotLetters[i].Text = m.Letter;
        }

        if (TargetIcon is not null && target is not null)
        {
            TargetIcon.Offset = HoldInside(ToPanel(target.Position), size, 8f);
            // The arrow sprite points up; heading-up it always does, north-up it turns with the heading
            // (widgets turn counter-clockwise, headings clockwise).
            TargetIcon.Object.LocalRotation = Euler.FromDegrees(0f, 0f, HeadingUp ? 0f : -heading);
        }
    }

    private void DrawRoute(SceneObject? target, Vector2 size)
    {
        var used = 0;
        var follower = Route;
        var route = follower?.Route;
        var shown = follower is not null && route is not null && route.Found && follower.HasTarget && target is not null;
        if (shown)
        {
            // From the truck, along what is left of the route.
            var from = ToPanel(target!.Position);
            var progress = follower!.Progress;
            for (var i = 1; i < route!.Count && used < _route.Count; i++)
            {
                // Past the end (stopped beyond the point), the line still runs back to it.
                if (route.DistanceTo(i) <= progress && i + 1 < route.Count) continue;
                var to = ToPanel(route.Point(i));
                Place(_route[used++], from, to, RouteWidth, size);
                from = to;
            }
        }
        for (var i = used; i < _route.Count; i++)
            if (_route[i].Object.IsOn) _route[i].Object.SetOn(false);

        if (DistanceLabel is null) return;
        var metres = shown ? (long)MathF.Round(follower!.DistanceLeft / 10f) * 10 : -1;
        if (DistanceLabel.Object.IsOn != shown) DistanceLabel.Object.SetOn(shown);
        if (shown && _distanceCache.Changed(metres))
            DistanceLabel.Text = _distances.Of(metres);
    }

    /// <summary>Lays a stroke from <paramref name="a"/> to <paramref name="b"/> (panel units), clipped to the panel;
    /// hidden when nothing of it is inside.</summary>
    private static void Place(Picture stroke, Vector2 a, Vector2 b, float width, Vector2 size)
    {
        // Clipped half a width inside the edges, so a street does not stick out of the panel (a wide body of water
        // may; the panel's own edge is close enough for it).
        var inset = MathF.Min(width * 0.5f, 6f);
        a -= new Vector2(inset, inset);
        b -= new Vector2(inset, inset);
        var visible = Clip(ref a, ref b, size - new Vector2(inset * 2f, inset * 2f));
        a += new Vector2(inset, inset);
        b += new Vector2(inset, inset);
        if (stroke.Object.IsOn != visible) stroke.Object.SetOn(visible);
        if (!visible) return;
        var d = b - a;
        stroke.Offset = (a + b) * 0.5f;
        stroke.Size = new Vector2(MathF.Max(d.Length(), 0.5f), width);
        stroke.Object.LocalRotation = Euler.FromDegrees(0f, 0f, MathF.Atan2(d.Y, d.X) * Euler.DegreesPerRadian);
    }

    /// <summary>Cuts a segment to the rectangle from (0, 0) to <paramref name="size"/> (Liang-Barsky); false when
    /// it lies wholly outside.</summary>
    private static bool Clip(ref Vector2 a, ref Vector2 b, Vector2 size)
    {
        var d = b - a;
        float t0 = 0f, t1 = 1f;
        if (!Edge(-d.X, a.X, ref t0, ref t1) || !Edge(d.X, size.X - a.X, ref t0, ref t1)
            || !Edge(-d.Y, a.Y, ref t0, ref t1) || !Edge(d.Y, size.Y - a.Y, ref t0, ref t1)) return false;
        var start = a;
        a = start + d * t0;
        b = start + d * t1;
        return true;

        static bool Edge(float p, float q, ref float t0, ref float t1)
        {
            if (MathF.Abs(p) < 1e-6f) return q >= 0f;
            var r = q / p;
            if (p < 0f)
            {
                if (r > t1) return false;
                if (r > t0) t0 = r;
            }
            else
            {
                if (r < t0) return false;
                if (r < t1) t1 = r;
            }
            return true;
        }
    }

    private static Vector2 HoldInside(Vector2 p, Vector2 size, float margin) =>
        new(Math.Clamp(p.X, margin, size.X - margin), Math.Clamp(p.Y, margin, size.Y - margin));
}
