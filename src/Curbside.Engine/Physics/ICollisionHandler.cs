namespace Curbside.Engine.Physics;

/// <summary>Collision callbacks, delivered to live components of both objects after the physics step in which two
/// solid volumes begin touching (at least one of them on a dynamic body).</summary>
public interface ICollisionHandler
{
    void CollisionBegin(in Contact contact);
}
