using System.Numerics;
using Curbside.Engine.UI;
using Curbside.Game.Common.Screens;

namespace Curbside.Game.Driving;

/// <summary>
/// Where the driving screen's pieces go, in reference units (1280×720). The pedals keep to the bottom-right corner
/// (right of x = 910) and the steering to the bottom-left (left of x = 250), so a dialog of up to 540 wide in the
/// middle never covers half a pedal; the tool buttons form a column on the right under the top bar, clear of the
/// pedals even in the 853x480 units a 16:9 window holds at the largest UI size.
/// </summary>
public sealed record DrivingLayout
{
    public static readonly DrivingLayout Default = new();

    public Place Accelerate { get; init; } = Place.At(Anchors.BottomRight, -20f, 20f, 110f, 140f);
    public Place Reverse { get; init; } = Place.At(Anchors.BottomRight, -140f, 20f, 100f, 100f);
    public Place Gear { get; init; } = Place.At(Anchors.BottomRight, -140f, 124f, 100f, 50f);
    public Place Brake { get; init; } = Place.At(Anchors.BottomRight, -250f, 20f, 120f, 100f);
    public Place Handbrake { get; init; } = Place.At(Anchors.BottomRight, -250f, 124f, 120f, 50f);
    public Place SteerLeft { get; init; } = Place.At(Anchors.BottomLeft, 20f, 20f, 110f, 110f);
    public Place SteerRight { get; init; } = Place.At(Anchors.BottomLeft, 140f, 20f, 110f, 110f);
    /// <summary>The on-screen wheel, by its centre.</summary>
    public Place Wheel { get; init; } = new(Anchors.BottomLeft, new Vector2(135f, 135f), new Vector2(220f, 220f), Anchors.Center);
    public Place Speedometer { get; init; } = Place.At(Anchors.Bottom, -60f, 12f, 225f, 44f);
    /// <summary>Dialogs sit a little below the middle, clear of the call notice under the top bar, and no wider than
    /// the gap between the steering and the pedals.</summary>
    public Place Choice { get; init; } = Place.Centre(540f, 300f, 0f, -50f);

    /// <summary>The top of the tool column (its top-right corner from the window's), the size of a tool button and
    /// the gap between them.</summary>
    public Vector2 ToolsTop { get; init; } = new(-20f, -76f);
    public Vector2 ToolSize { get; init; } = new(150f, 38f);
    public float ToolGap { get; init; } = 8f;

    /// <summary>Tool rows: 0 camera, 1 reset, 2 horn, 3 guide, 4 controls.</summary>
    public Place Tool(int row) => new(Anchors.TopRight, ToolsTop + new Vector2(0f, -row * (ToolSize.Y + ToolGap)), ToolSize);
}
