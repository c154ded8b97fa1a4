using Curbside.Engine;

namespace Curbside.Game.Streets;

/// <summary>
/// A point of interest on the mini-map. It is drawn while it is shown and its object is active; the map draws it,
/// this component only holds the state.
/// </summary>
public sealed class MapMarker : Component
{
    /// <summary>Whether the map draws this marker (its object must also be active).</summary>
    public bool Visible = true;

    /// <summary>Icon colour as 0xRRGGBB.</summary>
    public uint Color = 0xFFD400;

    /// <summary>The icon's shape and its letter: a pick-up and a drop-off differ in both, not in colour alone (for
    /// players who tell green from amber badly).</summary>
    public MarkerShape Shape = MarkerShape.Disc;
    public string Letter = "";

    public bool IsDrawn => Visible && Object.IsOnInTree;

    public void Show() => Visible = true;

    public void Hide() => Visible = false;
}

public enum MarkerShape { Disc, Diamond }
