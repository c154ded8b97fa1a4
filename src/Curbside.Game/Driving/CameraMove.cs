/*
 * Holds a camera on a sphere round the object tagged "Player", with x as yaw and y as pitch in
 * degrees and distance as the radius. A routine started on creation reads the starting angles,
 * then looks the target up once after a short wait. Until that succeeds, or while canDrag is
 * false, LateStep leaves the camera alone; otherwise it adds the input to those three values and
 * rebuilds position and rotation from them.
 */
using System.Collections;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Driving;

/// <summary>
/// The orbit camera: while the drag area is held, one finger (the mouse) swings it round the truck, two fingers or
/// the mouse wheel change its distance.
/// </summary>
public sealed class CameraMove : Component, ILateStep
{
    public SceneObject? target;
    public float distance = 1.5f;
    public int cameraSpeed = 5;
    public float xSpeed = 175f;
    public float ySpeed = 75f;
    /// <summary>
    /// At 0 a pinch leaves the distance unchanged.
    /// </summary>
    public float pinchSpeed;
    public float lastDist;
    public float curDist;
    public int yMinLimit = 10;
    public int yMaxLimit = 80;
    public float minDistance = 0.5f;
    public float maxDistance = 1.5f;
    public float x;
    public float y;
    public Touch touch;
    public bool canDrag;

    private CameraView? _camera;

    protected override void OnCreated() => StartRoutine(FindTarget(), nameof(FindTarget));

    private IEnumerator FindTarget()
    {
        var angles = Object.RotationDegrees;
        x = angles.Y;
        y = angles.X;
        var body = Object.Get<PhysicsBody>();
        if (body is not null) body.LockRotation = true;
        _camera = Object.Get<CameraView>();
        yield return Wait.Seconds(0.3f);
        target = FindTagged("Player");
    }

    public void LateStep()
    {
        if (!canDrag || target is null || _camera is null) return;
        var input = Runtime.Input;

        // Scaling by the current distance makes zoom steps proportional: an axis value of 0.1 at
        // distance 1.2 adds 0.12.
        distance += input.Axis("Mouse ScrollWheel") * distance;
        distance = Math.Clamp(distance, minDistance, maxDistance);

        if (input.ActiveTouchCount == 1 && input.ActiveTouch(0).Phase == TouchPhase.Moved)
        {
            touch = input.ActiveTouch(0);
            x += touch.Delta.X * xSpeed * 0.02f;
            y -= touch.Delta.Y * ySpeed * 0.02f;
        }

        if (input.ActiveTouchCount >= 2)
        {
            var t0 = input.ActiveTouch(0);
            var t1 = input.ActiveTouch(1);
            if (t0.Phase == TouchPhase.Moved || t1.Phase == TouchPhase.Moved)
            {
                curDist = Vector2.Distance(t0.Position, t1.Position);
                var m = (t0.Delta - t1.Delta).Length();
                // A widening gap adds to the distance, any other subtracts. Deltas of (3, 0) and
                // (-3, 0) give m = 6, so a pinchSpeed of 0.5 changes it by 0.3.
                distance += curDist > lastDist ? m * pinchSpeed / 10f : m * pinchSpeed / -10f;
                lastDist = curDist;
            }
        }

        if (input.ActiveTouchCount == 2)
        {
            x += input.Axis("Mouse X") * xSpeed * 0.02f;
            y -= input.Axis("Mouse Y") * ySpeed * 0.02f;
        }

        y = ClampAngle(y, yMinLimit, yMaxLimit);
        var rotation = Euler.FromDegrees(y, x, 0f);
        // The offset lies behind the target along the rotated Z axis, so the same rotation makes
        // the camera face it.
        var desired = Vector3.Transform(new Vector3(0f, 0f, -distance), rotation) + target.Position;
        // Any cameraSpeed of 1 or more clamps to 1, so the default 5 reaches desired within the
        // step.
        Object.Position = Vector3.Lerp(Object.Position, desired, Math.Clamp((float)cameraSpeed, 0f, 1f));
        Object.Rotation = rotation;
    }

    /// <summary>
    /// Takes off at most one full turn before limiting: with limits 10 and 80, 390 becomes 30.
    /// </summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }
}
