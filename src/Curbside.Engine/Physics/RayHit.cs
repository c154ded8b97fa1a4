using System.Numerics;

namespace Curbside.Engine.Physics;

/// <summary>The nearest hit of a ray cast.</summary>
/// <param name="Point">Hit point in the world.</param>
/// <param name="Normal">Surface normal at the hit.</param>
/// <param name="Distance">Distance from the ray's origin, in metres.</param>
/// <param name="Object">The object of the volume hit.</param>
/// <param name="Volume">The volume hit.</param>
public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, SceneObject Object, Volume Volume)
{
    /// <summary>The body of the volume hit, or null for static geometry.</summary>
    public PhysicsBody? Body => Volume.Body;
}
