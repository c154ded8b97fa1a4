using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;

namespace Curbside.Game.Common;

/// <summary>
/// Draws a <see cref="MiniMap"/> as widgets: a north-up plan of a fixed area of the world (streets are drawn once
/// by the scene as children of <see cref="Frame"/>), a dot per marker while it is shown, and the target as an arrow
/// turned to its heading.
/// </summary>
public sealed class MiniMapView : Component, ILateStep
{
    public MiniMap Map = null!;

    /// <summary>The map's panel; everything else is drawn inside it.</summary>
    public Picture Frame = null!;

    /// <summary>The world area shown, on the x-z plane: min corner and max corner.</summary>
    public Vector2 WorldMin;
    public Vector2 WorldMax;

    public Picture? TargetIcon;

    private readonly List<MapMarker> _markers = [];
    private readonly List<Picture> _dots = [];
    private Sprite? _disc;

    /// <summary>Where a world point falls in the panel, in reference units from its bottom-left corner.</summary>
    public Vector2 ToPanel(Vector3 world)
    {
        var size = Frame.Size;
        var u = (world.X - WorldMin.X) / (WorldMax.X - WorldMin.X);
        var v = (world.Z - WorldMin.Y) / (WorldMax.Y - WorldMin.Y);
        return new Vector2(Math.Clamp(u, 0f, 1f) * size.X, Math.Clamp(v, 0f, 1f) * size.Y);
    }

    /// <summary>A straight stroke from one world point to another, for streets; built once.</summary>
    public Picture AddStroke(Vector3 from, Vector3 to, float width, Color color)
    {
        var a = ToPanel(from);
        var b = ToPanel(to);
        var d = b - a;
        var obj = Scene.CreateObject("Street", Frame.Object);
        return obj.Add(new Picture
        {
            Anchor = Anchors.BottomLeft,
            Pivot = Anchors.Center,
            Offset = (a + b) * 0.5f,
            Size = new Vector2(MathF.Max(MathF.Abs(d.X), width), MathF.Max(MathF.Abs(d.Y), width)),
            Color = color,
            ReceivesPointer = false,
        });
    }

    /// <summary>Shows <paramref name="marker"/> as a dot of <paramref name="size"/> reference units.</summary>
    public void Track(MapMarker marker, float size = 14f)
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
        dot.Object.SetOn(false);
        _markers.Add(marker);
        _dots.Add(dot);
    }

    public void LateStep()
    {
        for (var i = 0; i < _markers.Count; i++)
        {
            var m = _markers[i];
            var drawn = !m.IsDestroyed && m.IsDrawn;
            var dot = _dots[i];
            if (dot.Object.IsOn != drawn)
            {
                dot.Object.SetOn(drawn);
                if (drawn) dot.Color = Color.Hex(m.Color);
            }
            if (drawn) dot.Offset = ToPanel(m.Object.Position);
        }
        var target = Map.Target;
        if (TargetIcon is null || target is null || target.IsDestroyed) return;
        TargetIcon.Offset = ToPanel(target.Position);
        // The arrow sprite points up (north, +z); widgets turn counter-clockwise, headings clockwise.
        TargetIcon.Object.LocalRotation = Euler.FromDegrees(0f, 0f, -target.RotationDegrees.Y);
    }
}
