using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Driving;

/// <summary>A softer follower: glides to a point behind (or in front of) the truck in its own frame and eases its
/// view round to look at it.</summary>
public sealed class SmoothFollow2 : Component, ILateStep
{
    public SceneObject? target;
    public float distance = 3f;
    public float height = 3f;
    public float damping = 5f;
    public bool smoothRotation = true;
    public bool followBehind = true;
    public float rotationDamping = 10f;
    public float offset;

    protected override void OnStarted() => target = FindTagged("Player");

    public void LateStep()
    {
        if (target is null || target.IsDestroyed) return;
        var dt = Clock.ScaledFrameSeconds;
        var local = new Vector3(0f, height, followBehind ? -distance : distance);
        var wanted = target.ToWorldPoint(local);
        Object.Position = Vector3.Lerp(Object.Position, wanted, Math.Clamp(dt * damping, 0f, 1f));

        var look = target.Position - Object.Position;
        if (look.LengthSquared() < 1e-10f) return;
        var wantedRotation = Euler.Facing(look, target.Up);
        Object.Rotation = smoothRotation
            ? Quaternion.Slerp(Object.Rotation, wantedRotation, Math.Clamp(dt * rotationDamping, 0f, 1f))
            : wantedRotation;
    }
}
