using System.Runtime.CompilerServices;
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Curbside.Engine.Physics;

/// <summary>A box, centred on the object (plus <see cref="Volume.Center"/>) and turned with it.</summary>
public sealed class BoxVolume : Volume
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full size along x, y, z.</summary>
    public Vector3 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; ShapeChanged(); } }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override RigidBodyShape CreateShape(Vector3 scale, bool owned)
    {
        var s = Vector3.Abs(_size * scale);
        var size = new Vector3(Positive(s.X), Positive(s.Y), Positive(s.Z)).ToJ();
        return owned ? new VolumeBoxShape(this, size) : new BoxShape(size);
    }
}
