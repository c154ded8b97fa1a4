using Curbside.Engine;
using Curbside.Engine.Physics;

namespace Curbside.Game.Levels;

/// <summary>An objective's finish point: the first time the player drives into it, the objective is done.</summary>
public sealed class FinishPoint : Component, ITriggerHandler
{
    public const string PlayerTag = "Player";

    public bool Reached;

    public void TriggerEnter(Volume other)
    {
        // A vehicle has several volumes; the first one in counts, once.
        if (Reached || other.AttachedObject.Tag != PlayerTag) return;
        Reached = true;
        GameManager.Of(Runtime).TaskComplete();
    }

    public void TriggerStay(Volume other) { }

    public void TriggerExit(Volume other) { }
}
