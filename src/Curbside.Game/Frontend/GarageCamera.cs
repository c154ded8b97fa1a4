using System.Collections;
using Curbside.Engine;

namespace Curbside.Game.Frontend;

/// <summary>The showroom camera: looks at the vehicle and glides between viewpoints; N or a button goes to the next.</summary>
public sealed class GarageCamera : Component, IFrameStep
{
    public SceneObject? target;
    public SceneObject[] camPosition = [];
    /// <summary>A glide takes 1 / this many seconds.</summary>
    public float cameraMoveSpeed = 1f;
    public int targetPosition;

    public void FrameStep()
    {
        if (target is not null) Object.LookAt(target.Position);
        if (Runtime.Input.WentDown(Key.N)) NextTarget();
    }

    public void NextTarget()
    {
        targetPosition++;
        if (targetPosition >= camPosition.Length) targetPosition = 0;
        StartNamedRoutine(MoveResource(camPosition[targetPosition]));
    }

    public void DeActivateTarget()
    {
        if (targetPosition != 1) return;
        targetPosition = 0;
        StartNamedRoutine(MoveResource(camPosition[targetPosition]));
    }

    /// <summary>The number is not used: the glide goes to the current viewpoint.</summary>
    public void GoTarget(int number) => StartNamedRoutine(MoveResource(camPosition[targetPosition]));

    public void SetTarget(SceneObject newTarget) => target = newTarget;

    public IEnumerator MoveResource(SceneObject to)
    {
        var start = Object.Position;
        var t = 0f;
        while (t < 1f)
        {
            t += Clock.ScaledFrameSeconds * cameraMoveSpeed;
            Object.Position = System.Numerics.Vector3.Lerp(start, to.Position, Math.Min(t, 1f));
            yield return null;
        }
    }
}
