using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Common;

namespace Curbside.Game.Ride;

/// <summary>
/// The passenger figure: walks to the loading point at the truck, then on to the second point, as the ride
/// controller's walk flags say; otherwise stands facing the "Lookat" point.
/// </summary>
public sealed class AICharacterControl : Component, IFrameStep
{
    public GameManager_Zandrel Cp = null!;
    public NavigationAgent agent = null!;
    public CharacterMover character = null!;

    protected override void OnCreated()
    {
        Cp = FindByType<GameManager_Zandrel>()!;
        agent = Object.GetInChildren<NavigationAgent>()!;
        character = Get<CharacterMover>()!;
        // The agent carries the figure; the mover turns it.
        agent.MovesObject = true;
        agent.TurnsObject = false;
    }

    public void FrameStep()
    {
        var target = Cp.isWalk2 ? FindWithTag(RideTags.SecondPoint)
            : Cp.isWalk ? FindWithTag(RideTags.LoadingPoint)
            : null;
        if (target is not null)
        {
            agent.SetDestination(target.Position);
            character.Move(agent.RemainingDistance > agent.StoppingDistance ? agent.DesiredVelocity : Vector3.Zero, false, false);
            return;
        }
        agent.ResetPath();
        var look = FindWithTag(RideTags.LookAt);
        if (look is not null)
        {
            // Face it upright: a waiting passenger does not lean toward a point above or below.
            var p = look.Position;
            Object.LookAt(new Vector3(p.X, Object.Position.Y, p.Z));
        }
        character.Move(Vector3.Zero, false, false);
    }
}
