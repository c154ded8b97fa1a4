using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Common;

/// <summary>
/// Turns a walker's wanted velocity into facing and a walk state for the figure's animation. The navigation agent
/// moves the figure; this component turns it toward where it walks and says how fast it goes.
/// </summary>
public sealed class CharacterMover : Component
{
    /// <summary>Degrees per second the figure turns toward its walking direction.</summary>
    public float TurnSpeed = 540f;

    /// <summary>Below this speed (m/s) the figure stands.</summary>
    public float WalkThreshold = 0.05f;

    /// <summary>The last velocity given, on the ground plane.</summary>
    public Vector3 Velocity { get; private set; }

    public bool IsWalking { get; private set; }
    public bool IsCrouching { get; private set; }

    /// <summary>Called once a frame with the velocity the walker wants (zero to stand).</summary>
    public void Move(Vector3 velocity, bool crouch, bool jump)
    {
        velocity.Y = 0f;
        Velocity = velocity;
        IsCrouching = crouch;
        // Passengers never jump; the flag is accepted so every walker has the same call.
        _ = jump;
        IsWalking = velocity.LengthSquared() > WalkThreshold * WalkThreshold;
        if (!IsWalking) return;
        var wanted = MathF.Atan2(velocity.X, velocity.Z) * Euler.DegreesPerRadian;
        var yaw = Object.RotationDegrees.Y;
        var step = TurnSpeed * Clock.ScaledFrameSeconds;
        var delta = Euler.ShortestTurn(yaw, wanted);
        yaw += Math.Clamp(delta, -step, step);
        Object.Rotation = Euler.FromDegrees(0f, yaw, 0f);
    }
}
