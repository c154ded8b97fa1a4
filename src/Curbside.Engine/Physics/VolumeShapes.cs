using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Curbside.Engine.Physics;

/// <summary>A Jitter2 shape that knows the volume it stands for, so tree hits map back without a lookup table.</summary>
internal interface IVolumeShape
{
    Volume Owner { get; }
}

internal sealed class VolumeBoxShape(Volume owner, JVector size) : BoxShape(size), IVolumeShape
{
    public Volume Owner { get; } = owner;
}

internal sealed class VolumeSphereShape(Volume owner, float radius) : SphereShape(radius), IVolumeShape
{
    public Volume Owner { get; } = owner;
}

internal sealed class VolumeCapsuleShape(Volume owner, float radius, float length) : CapsuleShape(radius, length), IVolumeShape
{
    public Volume Owner { get; } = owner;
}

/// <summary>A shape offset from its body's origin (the body origin is the centre of mass).</summary>
internal sealed class VolumeOffsetShape(Volume owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IVolumeShape
{
    public Volume Owner { get; } = owner;
}
