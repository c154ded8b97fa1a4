using Curbside.Game.Common;
using System.Collections;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Driving;

/// <summary>
/// The chase camera: a set distance behind and height above the truck, swinging round after its heading faster the
/// faster it goes, always looking at it. On start it also applies the stored "Resolution".
/// </summary>
public sealed class SmoothFollow : Component, ILateStep
{
    public const float WideAspect = 16f / 9f;

    public SceneObject? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public Vector3 offset;
    public PhysicsBody? CarRigidBody;

    protected override void OnStarted() => StartRoutine(Begin(), nameof(Begin));

    private IEnumerator Begin()
    {
        ApplyResolution();
        yield return Wait.EndOfFrame;
        target = FindTagged("Player");
        CarRigidBody = target?.Get<PhysicsBody>();
    }

    /// <summary>
    /// The stored choice (506, 720 or 1080 lines) sets the size the 3D view is rendered at; the picture is scaled to
    /// whatever window the player has, which is left as it is. Any other value changes nothing.
    /// </summary>
    private void ApplyResolution()
    {
        var size = RenderSizeFor(Store.ReadInt(StoreKeys.Resolution));
        if (size is null) return;
        var pixels = size.Value;
        Runtime.Graphics.Settings.RequestRenderSize((int)pixels.X, (int)pixels.Y, fullscreen: false);
        var camera = Object.Get<CameraView>();
        if (camera is not null) camera.Aspect = WideAspect;
    }

    public static Vector2? RenderSizeFor(int lines) =>
        RenderResolutions.Find(lines) is { } c ? new Vector2(c.Width, c.Lines) : null;

    /// <summary>Puts the camera straight behind its target at once: after the truck was put back on the road at rest
    /// the damped follow, which turns only as fast as the truck moves, would keep looking from the side.</summary>
    public void SnapBehind()
    {
        if (target is null || target.IsDestroyed) return;
        var heading = target.RotationDegrees.Y;
        var lookPoint = target.Position + Vector3.Transform(offset, Euler.FromDegrees(0f, heading, 0f));
        var position = lookPoint - Vector3.Transform(Vector3.UnitZ, Euler.FromDegrees(0f, heading, 0f)) * distance;
        position.Y = lookPoint.Y + height;
        Object.Position = position;
        Object.LookAt(lookPoint);
    }

    public void LateStep()
    {
        if (target is null || CarRigidBody is null || target.IsDestroyed) return;
        var dt = Clock.ScaledFrameSeconds;

        var wantedHeading = target.RotationDegrees.Y;
        var lookPoint = target.Position + Vector3.Transform(offset, Euler.FromDegrees(0f, wantedHeading, 0f));
        var wantedHeight = lookPoint.Y + height;

        rotationDamping = Euler.Lerp(0f, 3f, CarRigidBody.Velocity.Length() * 3f / 40f);

        var currentHeading = Euler.BlendAngle(Object.RotationDegrees.Y, wantedHeading, rotationDamping * dt);
        var currentHeight = Euler.Lerp(Object.Position.Y, wantedHeight, heightDamping * dt);

        var position = lookPoint - Vector3.Transform(Vector3.UnitZ, Euler.FromDegrees(0f, currentHeading, 0f)) * distance;
        position.Y = currentHeight;
        Object.Position = position;
        Object.LookAt(lookPoint);
    }
}
