using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Ride;

/// <summary>Slides its object to the loading point at <see cref="Speed"/> while the controller's switch is on.</summary>
public sealed class MoveTowardsCars : Component, IFrameStep
{
    public GameManager_Zandrel ct = null!;

    /// <summary>Metres per second.</summary>
    public float Speed;

    protected override void OnCreated() => ct = FindByType<GameManager_Zandrel>()!;

    public void FrameStep()
    {
        if (!ct.isMoving) return;
        var target = FindTagged(RideTags.LoadingPoint);
        if (target is null) return;
        Object.Position = StepTowards(Object.Position, target.Position, Speed * Clock.ScaledFrameSeconds);
    }

    private static Vector3 StepTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        var len = d.Length();
        return len <= maxStep || len < 1e-6f ? to : from + d / len * maxStep;
    }
}
