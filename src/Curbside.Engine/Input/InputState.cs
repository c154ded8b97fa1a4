namespace Curbside.Engine;

/// <summary>
/// This frame's input, filled once per game frame by the host (or by a test) so nothing is lost between frames.
/// </summary>
public sealed class InputState
{
    internal void BeginFrame() { }
}
