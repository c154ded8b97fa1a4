using Curbside.Engine;

namespace Curbside.Game.Frontend;

/// <summary>Turns its object slowly about the vertical, in real time, for a model on show.</summary>
public sealed class Turntable : Component, IFrameStep
{
    public float DegreesPerSecond = 20f;

    public void FrameStep()
    {
        var r = Object.LocalRotationDegrees;
        Object.LocalRotationDegrees = r with { Y = (r.Y + DegreesPerSecond * Clock.RealFrameSeconds) % 360f };
    }
}
