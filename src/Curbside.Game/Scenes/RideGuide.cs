using Curbside.Engine;
using Curbside.Game.Driving;
using Curbside.Game.Ride;

namespace Curbside.Game.Scenes;

/// <summary>
/// Points the truck's guide arrow at the ride's active pick-up or drop-off point. The arrow comes up each time a new
/// point is chosen (the guide button or G still hides it) and goes away when no point is waiting.
/// </summary>
public sealed class RideGuide : Component, IFrameStep
{
    public GameManager_Zandrel Ride = null!;
    public GuideArrow Arrow = null!;

    private SceneObject? _shown;

    public void FrameStep()
    {
        var point = ActivePoint();
        if (point == _shown) return;
        _shown = point;
        Arrow.Target = point;
        Arrow.Object.SetOn(point is not null);
    }

    /// <summary>The point the ride waits at, or null.</summary>
    public SceneObject? ActivePoint() =>
        First(Ride.Block_A_Pick_Drop) ?? First(Ride.Block_B_Pick_Drop) ?? First(Ride.Block_C_Pick_Drop) ?? First(Ride.Block_D_Pick_Drop);

    private static SceneObject? First(List<SceneObject> points)
    {
        for (var i = 0; i < points.Count; i++)
            if (points[i].IsOn) return points[i];
        return null;
    }
}
