using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Curbside.Engine.Physics;

/// <summary>
/// A collision or trigger shape on an object. On an object with a live <see cref="PhysicsBody"/> (itself or an
/// ancestor) it moves with the body; without one it is static world geometry, placed where its object is when it joins
/// the world (move static geometry by disabling and enabling it, or give it a kinematic body). Sizes are multiplied by
/// the object's scale. A disabled volume (or one on an inactive object) takes part in nothing.
/// </summary>
public abstract class Volume : Component
{
    private static int s_nextId;
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>Order of creation; breaks ties between two triggers so each pair is tracked once.</summary>
    internal readonly int Id = Interlocked.Increment(ref s_nextId);

    /// <summary>A trigger reports enter / stay / exit and pushes nothing. Triggers are kept out of the Jitter2 world.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; ShapeChanged(); } }
    }

    /// <summary>Offset of the shape from its object, in the object's space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; ShapeChanged(); } }
    }

    /// <summary>Whether triggers see this solid (they do unless told otherwise). A solid no trigger cares about (a
    /// town car's box) costs the trigger pass nothing when unseen; a trigger volume ignores the flag.</summary>
    public bool SeenByTriggers { get; set; } = true;

    /// <summary>How much grip a tyre finds on this volume as ground: 1 for a road, less for grass or gravel. It scales
    /// the grip curves of a wheel standing on it.</summary>
    public float Grip { get; set; } = 1f;

    /// <summary>The body this volume moves with, or null for static geometry and volumes not in the world.</summary>
    public PhysicsBody? Body { get; internal set; }

    /// <summary>The object that moves this volume: its body's object, or its own object for static geometry.</summary>
    public SceneObject AttachedObject => Body?.Object ?? Object;

    /// <summary>True while the volume takes part in the physics world.</summary>
    public bool IsInWorld { get; internal set; }

    // ---- world plumbing ---------------------------------------------------------------------------------------------

    /// <summary>The shape in the Jitter2 world (solid volumes), or the free-standing shape a trigger is tested with.</summary>
    internal RigidBodyShape? Shape;

    /// <summary>Whether the volume joined the world as a trigger (the flag may change before it is taken out).</summary>
    internal bool AttachedAsTrigger;

    /// <summary>The static body that holds a static solid volume.</summary>
    internal RigidBody? StaticBody;

    // Triggers: pose and bounds of the current pass.
    internal JVector TriggerPosition;
    internal JQuaternion TriggerOrientation;
    internal JBoundingBox Bounds;

    /// <summary>Makes the Jitter2 shape, sized by <paramref name="scale"/>. Owned shapes map back to this volume.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, bool owned);

    /// <summary>World pose of the shape's centre.</summary>
    internal void ReadPose(out Vector3 position, out Quaternion rotation)
    {
        rotation = Object.Rotation;
        position = Object.Position + Vector3.Transform(_center * Object.WorldScale, rotation);
    }

    /// <summary>Bounds of a solid volume in the world, as Jitter2 keeps them (also for sleeping bodies).</summary>
    internal void RefreshSolidBounds() => Bounds = Shape!.WorldBoundingBox;

    protected void ShapeChanged()
    {
        if (IsInWorld) Scene.Physics.RefreshVolume(this);
    }

    protected override void OnActivated() => Scene.Physics.AddVolume(this);
    protected override void OnDeactivated() => Scene.Physics.RemoveVolume(this);

    protected static float Positive(float v) => MathF.Max(v, 1e-3f);
    protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
