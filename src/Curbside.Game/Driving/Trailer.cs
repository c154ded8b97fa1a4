using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Physics;

namespace Curbside.Game.Driving;

/// <summary>A trailer: its wheel models follow its physics wheels, and wheels on the ground get a small drive
/// torque so it rolls freely when pushed.</summary>
public sealed class Trailer : Component, IFrameStep
{
    public const float RollTorque = 0.3f;

    public PhysicsWheel[] Wheel_Colliders = [];
    public SceneObject[] Wheel_Transforms = [];
    public PhysicsBody? rigid;
    public Vector3 centerOfMass;

    protected override void OnStarted()
    {
        var first = Wheel_Colliders.Length > 0 ? Wheel_Colliders[0] : null;
        var body = first?.Body ?? Object.Get<PhysicsBody>();
        if (body is not null) body.CenterOfMass = centerOfMass;
        rigid = Object.Get<PhysicsBody>();
    }

    public void FrameStep()
    {
        for (var i = 0; i < Wheel_Colliders.Length; i++)
        {
            if (i >= Wheel_Transforms.Length || Wheel_Transforms[i] is not { } model) continue;
            Wheel_Colliders[i].ReadPose(out var position, out var rotation);
            model.Position = position;
            model.Rotation = rotation;
        }
        for (var i = 0; i < Wheel_Colliders.Length; i++)
            Wheel_Colliders[i].MotorTorque = Wheel_Colliders[i].IsGrounded ? RollTorque : 0f;
    }
}
