using System.Collections;
using Curbside.Engine;

namespace Curbside.Game.Driving;

/// <summary>The drag area of the driving screen: holding it lets the orbit camera follow drags and the wheel.</summary>
public sealed class DragCamera : Component
{
    public CameraMove? cm;

    protected override void OnCreated() => StartRoutine(FindOrbitCamera(), nameof(FindOrbitCamera));

    private IEnumerator FindOrbitCamera()
    {
        yield return Wait.EndOfFrame;
        cm = FindTagged("Camera4")?.Get<CameraMove>();
    }

    public void EnableDrag(bool state)
    {
        if (cm is not null) cm.canDrag = state;
    }
}
