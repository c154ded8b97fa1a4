using System.Numerics;

namespace Curbside.Engine.Physics;

/// <summary>A collision or trigger shape on an object. On an object with a <see cref="PhysicsBody"/> (itself or an
/// ancestor) it moves with the body; without one it is static world geometry.</summary>
public abstract class Volume : Component
{
    /// <summary>A trigger reports enter / stay / exit and pushes nothing.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Offset of the shape from its object, in the object's space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The body this volume belongs to, if any.</summary>
    public PhysicsBody? Body { get; internal set; }
}

public sealed class BoxVolume : Volume
{
    /// <summary>Full size along x, y, z.</summary>
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereVolume : Volume
{
    public float Radius { get; set; } = 0.5f;
}

public sealed class CapsuleVolume : Volume
{
    public float Radius { get; set; } = 0.5f;
    /// <summary>Full height, end caps included, along the object's y axis.</summary>
    public float Height { get; set; } = 2f;
}

/// <summary>A rigid body; its object's pose follows the simulation and a pose set by a script moves it.</summary>
public sealed class PhysicsBody : Component
{
    public float Mass { get; set; } = 1f;
    public bool IsKinematic { get; set; }
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
}

/// <summary>What a collision callback learns about the contact.</summary>
public readonly record struct Contact(SceneObject Other, Volume? OtherVolume, float RelativeSpeed, Vector3 Point, Vector3 Normal);

/// <summary>Trigger callbacks, delivered to components of both objects after each physics step.</summary>
public interface ITriggerHandler
{
    void TriggerEnter(Volume other);
    void TriggerStay(Volume other);
    void TriggerExit(Volume other);
}

/// <summary>Collision callbacks, delivered to components of both objects after each physics step.</summary>
public interface ICollisionHandler
{
    void CollisionBegin(in Contact contact);
}
