using Curbside.Engine;

namespace Curbside.Game.Levels;

/// <summary>One objective of a level: where it is done (may be absent) and what the player is told.</summary>
public sealed class Objectives_Info
{
    public SceneObject? FinishPoint;
    public string Instruction = "";
}
