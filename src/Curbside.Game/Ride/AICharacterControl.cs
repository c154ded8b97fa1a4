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

    private Vector3 _waitPosition;
    private Quaternion _waitRotation;

    protected override void OnCreated()
    {
        _waitPosition = Object.LocalPosition;
        _waitRotation = Object.LocalRotation;
        Cp = FindByType<GameManager_Zandrel>()!;
        agent = Object.GetInChildren<NavigationAgent>()!;
        character = Get<CharacterMover>()!;
        // The agent carries the figure; the mover turns it.
        agent.MovesObject = true;
        agent.TurnsObject = false;
    }

    /// <summary>Each time the figure is shown it stands at its own spot again, not where the last ride left it.</summary>
    protected override void OnActivated()
    {
        Object.LocalPosition = _waitPosition;
        Object.LocalRotation = _waitRotation;
        agent.ResetPath();
    }

    public void FrameStep()
    {
        var target = Cp.isWalk2 ? FindTagged(RideTags.SecondPoint)
            : Cp.isWalk ? FindTagged(RideTags.LoadingPoint)
            : null;
        if (target is not null)
        {
            agent.SetDestination(target.Position);
            character.Move(agent.RemainingDistance > agent.StoppingDistance ? agent.DesiredVelocity : Vector3.Zero, false, false);
            return;
        }
        agent.ResetPath();
        var look = FindTagged(RideTags.LookAt);
        if (look is not null)
        {
            // Face it upright: a waiting passenger does not lean toward a point above or below.
            var p = look.Position;
            Object.LookAt(new Vector3(p.X, Object.Position.Y, p.Z));
        }
        character.Move(Vector3.Zero, false, false);
    }
}
