using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Curbside.Engine.Physics;

/// <summary>
/// A rigid body. The volumes on its object and on descendants without a body of their own make its shape; the
/// <see cref="PhysicsWheel"/>s below it carry it. Each physics step moves its object; a pose set on the object by a
/// script (a teleport) moves the body before the next step, keeping its velocity.
/// </summary>
/// <remarks>
/// Kinematic bodies are frozen where they are: switching to kinematic zeroes both velocities, and while kinematic
/// velocity writes, impulses and forces are ignored and the velocities read zero. A script may still move a
/// kinematic body by setting its object's pose; triggers see it. Switching back to dynamic resumes from rest.
/// Forces are applied at once as impulses of force × physics step, so they act in the step that follows the call.
/// </remarks>
public sealed class PhysicsBody : Component
{
    private float _mass = 1f;
    private Vector3 _centerOfMass;
    private bool _isKinematic;
    private bool _freezeRotation;
    private float _friction = 0.5f;
    private float _restitution;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal RigidBody? Native;
    internal readonly List<Volume> Volumes = [];
    internal readonly List<PhysicsWheel> Wheels = [];
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;

    /// <summary>Mass in kilograms; the inertia follows from the solid volumes' shapes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-4f);
            if (Native is not null) RefreshMass();
        }
    }

    /// <summary>Centre of mass in the object's space (metres, turned with the object, unscaled).</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            if (_centerOfMass == value) return;
            _centerOfMass = value;
            if (Native is not null) Scene.Physics.RebuildBody(this);
        }
    }

    /// <summary>Velocity loss rate per second: each step multiplies the velocity by 1 / (1 + drag × step).</summary>
    public float LinearDrag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;

    public bool IsScriptMoved
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Native is null) return;
            if (value)
            {
                Native.MotionType = MotionType.Kinematic;
                Native.Velocity = JVector.Zero;
                Native.AngularVelocity = JVector.Zero;
            }
            else
            {
                Native.MotionType = MotionType.Dynamic;
                Native.SetActivationState(true);
            }
        }
    }

    /// <summary>Keeps the body from turning (it still moves).</summary>
    public bool LockRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Native is not null) Native.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
        }
    }

    /// <summary>Contact friction coefficient against other volumes.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            if (Native is not null) Native.Friction = _friction;
        }
    }

    /// <summary>Bounciness 0 … 1.</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            _restitution = Math.Clamp(value, 0f, 1f);
            if (Native is not null) Native.Restitution = _restitution;
        }
    }

    /// <summary>World velocity in metres per second.</summary>
    public Vector3 Velocity
    {
        get => Native is null ? _velocity : _isKinematic ? Vector3.Zero : Native.Velocity.ToN();
        set
        {
            if (Native is null) { _velocity = value; return; }
            if (_isKinematic) return;
            Native.Velocity = value.ToJ();
            Native.SetActivationState(true);
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Native is null ? _angularVelocity : _isKinematic ? Vector3.Zero : Native.AngularVelocity.ToN();
        set
        {
            if (Native is null) { _angularVelocity = value; return; }
            if (_isKinematic) return;
            Native.AngularVelocity = value.ToJ();
            Native.SetActivationState(true);
        }
    }

    /// <summary>True while the body takes part in the physics world.</summary>
    public bool IsInWorld => Native is not null;

    /// <summary>True while the simulation has put the body to sleep (it wakes when touched or pushed).</summary>
    public bool IsSleeping => Native is not null && !Native.IsActive;

    /// <summary>The centre of mass in the world.</summary>
    public Vector3 WorldCenterOfMass => Native?.Position.ToN() ?? Object.Position + Vector3.Transform(_centerOfMass, Object.Rotation);

    /// <summary>Velocity of the body's material at a world point (linear plus angular part).</summary>
    public Vector3 VelocityAt(Vector3 worldPoint)
    {
        if (Native is null || _isKinematic) return Native is null ? _velocity + Vector3.Cross(_angularVelocity, worldPoint - WorldCenterOfMass) : Vector3.Zero;
        return Native.Velocity.ToN() + Vector3.Cross(Native.AngularVelocity.ToN(), worldPoint - Native.Position.ToN());
    }

    public void AddImpulse(Vector3 impulse)
    {
        if (!CanPush) return;
        var j = impulse.ToJ();
        Native!.ApplyImpulse(j, true);
    }

    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        if (!CanPush) return;
        Native!.ApplyImpulse(impulse.ToJ(), worldPoint.ToJ(), true);
    }

    /// <summary>Applies <paramref name="force"/> for one physics step, as an impulse now.</summary>
    public void AddForce(Vector3 force) => AddImpulse(force * Clock.PhysicsStepSeconds);

    public void PushAt(Vector3 force, Vector3 worldPoint) =>
        AddImpulseAtPosition(force * Clock.PhysicsStepSeconds, worldPoint);

    /// <summary>Applies <paramref name="torque"/> (world, N·m) for one physics step, as an angular impulse now.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (!CanPush) return;
        var angularImpulse = (torque * Clock.PhysicsStepSeconds).ToJ();
        var dw = JVector.Transform(angularImpulse, Native!.Data.InverseInertiaWorld);
        Native.AngularVelocity += dw;
        Native.SetActivationState(true);
    }

    private bool CanPush => Native is not null && !_isKinematic;

    // ---- world plumbing -------------------------------------------------------------------------------------------

    internal void ApplySettings()
    {
        var b = Native!;
        b.Damping = (0f, 0f); // our drag replaces Jitter2's per-step damping
        b.Friction = _friction;
        b.Restitution = _restitution;
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AllowedMotion = _freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        if (!_isKinematic)
        {
            b.Velocity = _velocity.ToJ();
            b.AngularVelocity = _angularVelocity.ToJ();
        }
    }

    /// <summary>Keeps the velocities while the body leaves the world (disabled), for when it comes back.</summary>
    internal void StashState()
    {
        if (Native is null) return;
        _velocity = _isKinematic ? Vector3.Zero : Native.Velocity.ToN();
        _angularVelocity = _isKinematic ? Vector3.Zero : Native.AngularVelocity.ToN();
    }

    internal void RefreshMass() => Native!.SetMassInertia(_mass);

    /// <summary>Where the body's origin (its centre of mass) is for a given object pose.</summary>
    internal Vector3 BodyOrigin(Vector3 objectPosition, Quaternion objectRotation) =>
        objectPosition + Vector3.Transform(_centerOfMass, objectRotation);

    /// <summary>Before a step: follow a pose set by a script, then apply our drag.</summary>
    internal void PreStep(float dt)
    {
        var b = Native!;
        var pos = Object.Position;
        var rot = Object.Rotation;
        if (pos != SyncedPosition || rot != SyncedRotation)
        {
            b.Position = BodyOrigin(pos, rot).ToJ();
            b.Orientation = rot.ToJ();
            SyncedPosition = pos;
            SyncedRotation = rot;
        }
        if (_isKinematic || !b.IsActive) return;
        // Straight into the body's data: the property setters would wake it every step and it could never sleep.
        ref var data = ref b.Data;
        if (LinearDrag > 0f) data.Velocity *= 1f / (1f + LinearDrag * dt);
        if (AngularDrag > 0f) data.AngularVelocity *= 1f / (1f + AngularDrag * dt);
    }

    /// <summary>After a step: the object takes the body's pose.</summary>
    internal void PostStep()
    {
        var b = Native!;
        if (!b.IsActive) return;
        var rot = b.Orientation.ToN();
        Object.Rotation = rot;
        Object.Position = b.Position.ToN() - Vector3.Transform(_centerOfMass, rot);
        SyncedPosition = Object.Position;
        SyncedRotation = Object.Rotation;
    }

    protected override void OnActivated() => Scene.Physics.AddBody(this);
    protected override void OnDeactivated() => Scene.Physics.RemoveBody(this);
}
