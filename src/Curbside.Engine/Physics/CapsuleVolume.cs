using System.Runtime.CompilerServices;
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Curbside.Engine.Physics;

/// <summary>A capsule standing along the object's y axis.</summary>
public sealed class CapsuleVolume : Volume
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; ShapeChanged(); } }
    }

    /// <summary>Full height, end caps included, along the object's y axis. Never less than twice the radius.</summary>
    public float Height
    {
        get => _height;
        set { if (_height != value) { _height = value; ShapeChanged(); } }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override RigidBodyShape CreateShape(Vector3 scale, bool owned)
    {
        var r = Positive(_radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        // Jitter2 counts only the cylinder part of a capsule.
        var length = MathF.Max(0f, _height * MathF.Abs(scale.Y) - 2f * r);
        return owned ? new VolumeCapsuleShape(this, r, length) : new CapsuleShape(r, length);
    }
}
