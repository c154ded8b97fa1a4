using System.Numerics;

namespace Curbside.Engine.Physics;

/// <summary>A wheel's ground contact in the last physics step.</summary>
/// <param name="Point">Where the tyre touches the ground.</param>
/// <param name="Normal">Ground normal there; zero when the wheel does not touch the ground.</param>
/// <param name="ForwardSlip">Slip ratio along the rolling direction: positive spinning, negative braking, −1 locked.</param>
/// <param name="SidewaysSlip">Lateral speed over forward speed at the contact; positive sliding to the wheel's right.</param>
/// <param name="Force">The suspension's push on the body (the tyre's load), newtons.</param>
/// <param name="Object">The object of the ground volume touched, or null.</param>
public readonly record struct WheelContact(Vector3 Point, Vector3 Normal, float ForwardSlip, float SidewaysSlip, float Force, SceneObject? Object);
