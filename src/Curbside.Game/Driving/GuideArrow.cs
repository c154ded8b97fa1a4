using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Driving;

/// <summary>The guide arrow over the truck: points level at <see cref="Target"/> when there is one.</summary>
public sealed class GuideArrow : Component, ILateStep
{
    public SceneObject? Target;

    public void LateStep()
    {
        if (Target is null || Target.IsDestroyed) return;
        var to = Target.Position - Object.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 0.01f) return;
        Object.Rotation = Euler.Facing(to, Vector3.UnitY);
    }
}
