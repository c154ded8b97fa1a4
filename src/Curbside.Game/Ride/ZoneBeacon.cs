using Curbside.Engine;
using Curbside.Engine.Rendering;
using Curbside.Game.Ride;
using Curbside.Game.Streets;

namespace Curbside.Game.Ride;

/// <summary>
/// The glow that shows a point's stop zone from afar: an outline and fill on the ground and a beam of light above
/// it, green for a pick-up and amber for a drop-off; the two differ in shape too (a round beam and a disc marked P
/// on the map for a pick-up, a square beam and a diamond marked D for a drop-off), so colour is never all there is.
/// It shows while the point's map marker does, so it goes out once the truck has stopped there.
/// </summary>
public sealed class ZoneBeacon : Component, IFrameStep
{
    public const uint PickUpMarker = 0x34C759;
    public const uint DropOffMarker = 0xFFA51F;
    public static readonly Color PickUpColor = Color.Hex(PickUpMarker);
    public static readonly Color DropOffColor = Color.Hex(DropOffMarker);

    public RideProgress Progress = null!;
    public MapMarker Marker = null!;
    public SceneObject Visuals = null!;
    public Material Outline = null!;
    public Material Fill = null!;
    public Material Beam = null!;
    /// <summary>The pick-up's round beam and the drop-off's square one.</summary>
    public SceneObject? RoundBeam;
    public SceneObject? SquareBeam;

    public const string PickUpLetter = "P";
    public const string DropOffLetter = "D";

    protected override void OnActivated()
    {
        // The ride picks the drop-off while it already counts as carrying a passenger.
        var dropOff = Progress.PassengerAboard;
        var c = dropOff ? DropOffColor : PickUpColor;
        Marker.Color = dropOff ? DropOffMarker : PickUpMarker;
        Marker.Shape = dropOff ? MarkerShape.Diamond : MarkerShape.Disc;
        Marker.Letter = dropOff ? DropOffLetter : PickUpLetter;
        RoundBeam?.SetOn(!dropOff);
        SquareBeam?.SetOn(dropOff);
        Outline.Color = c;
        Outline.Emission = c;
        Fill.Emission = c * 0.6f;
        Beam.Emission = c;
        Beam.Color = c with { A = 0.22f };
        Fill.Color = c with { A = 0.3f };
    }

    public void FrameStep()
    {
        if (Visuals.IsOn != Marker.Visible) Visuals.SetOn(Marker.Visible);
        if (!Marker.Visible) return;
        // A slow pulse draws the eye without flicker.
        var pulse = 0.5f + 0.5f * MathF.Sin((float)Clock.UnscaledTime * 3f);
        Beam.Color = Beam.Color with { A = 0.14f + 0.14f * pulse };
    }
}
