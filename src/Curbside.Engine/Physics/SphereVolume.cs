/*
 * Supplies the sphere PhysicsWorld requests when attaching this volume; a changed radius calls
 * ShapeChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Curbside.Engine.Physics;

/// <summary>A sphere; the object's largest scale axis scales its radius.</summary>
public sealed class SphereVolume : Volume
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; ShapeChanged(); } }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, bool owned)
    {
        var r = Positive(_radius * MaxAbs(scale));
        // An unowned sphere needs no volume reference: the VolumeOffsetShape wrapped around it
        // receives the volume.
        return owned ? new VolumeSphereShape(this, r) : new SphereShape(r);
    }
}
