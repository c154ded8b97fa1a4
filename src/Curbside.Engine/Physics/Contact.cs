using System.Numerics;

namespace Curbside.Engine.Physics;

/// <summary>What a collision callback learns about the contact.</summary>
/// <param name="Other">The other side's moving object: its body's object, or the volume's own object if static.</param>
/// <param name="OtherVolume">The other side's volume.</param>
/// <param name="RelativeSpeed">Magnitude of the relative velocity at the contact point just before the impact (m/s).</param>
/// <param name="Point">Contact point in the world.</param>
/// <param name="Normal">Unit contact normal pointing from the other object toward the receiver.</param>
public readonly record struct Contact(SceneObject Other, Volume? OtherVolume, float RelativeSpeed, Vector3 Point, Vector3 Normal);
