using System.Numerics;

namespace Curbside.Engine.Physics;

/// <summary>
/// A ray-cast wheel on a child object of a <see cref="PhysicsBody"/>. The object marks the mount: the top of the
/// suspension travel; the wheel's centre hangs below it along the body's down axis by up to
/// <see cref="SuspensionTravel"/>. Each physics step it casts a ray of travel + radius, pushes the body up with
/// spring and damper, and works out tyre forces from its slips and the grip curves. Set the torques and the steer
/// angle before the step (every command); read the pose and the ground hit after it.
/// </summary>
public sealed class PhysicsWheel : Component
{
    public float Radius { get; set; } = 0.4f;

    /// <summary>Suspension travel in metres.</summary>
    public float SuspensionTravel { get; set; } = 0.28f;

    /// <summary>Spring rate, N/m.</summary>
    public float Spring { get; set; } = 35000f;

    /// <summary>Damping rate, N·s/m.</summary>
    public float Damper { get; set; } = 3500f;

    /// <summary>
    /// Where the wheel sits on its travel, 0 (hanging) … 1 (fully compressed), when the body rests on its wheels:
    /// the spring carries a preload of the body's weight shared by its wheels, so the spring rate sets only how
    /// soft the ride is.
    /// </summary>
    public float TargetPosition { get; set; } = 0.5f;

    /// <summary>Mass of wheel and tyre in kilograms; with the radius it makes the spin's inertia.</summary>
    public float WheelMass { get; set; } = 20f;

    public TireFriction ForwardFriction { get; set; } = TireFriction.Forward;
    public TireFriction SidewaysFriction { get; set; } = TireFriction.Sideways;

    /// <summary>Rolling-resistance coefficient: a torque of coefficient × load × radius against the spin.</summary>
    public float RollingResistance { get; set; } = 0.015f;

    /// <summary>
    /// How much of the tyre forces' lever about the centre of mass is kept: 1 applies them at the contact patch
    /// (full body roll, a tall vehicle can roll over), 0 at the height of the centre of mass (no roll from them).
    /// </summary>
    public float RollInfluence { get; set; } = 0.3f;

    /// <summary>
    /// Kerbs: a tyre that runs into a step (a kerb's face) at a glancing angle (within <see cref="KerbGlancingAngle"/>
    /// of the face) and slower than this into it (m/s) is held off by it and eased back out, like a tyre scrubbing
    /// along a kerb; faster or steeper it rides up the step, as every wheel does when this is 0. The face is looked
    /// for <see cref="SidewallHeight"/> above the contact, along the axle out from the tyre's middle to just past its
    /// outer sidewall (<see cref="SidewallReach"/>).
    /// </summary>
    public float KerbClimbSpeed { get; set; }

    public float SidewallHeight { get; set; } = 0.08f;
    public float SidewallReach { get; set; } = 0.22f;
    public float KerbGlancingAngle { get; set; } = 30f;

    /// <summary>How fast (per second of overlap) a tyre pressed against a kerb is eased back out.</summary>
    public float KerbReturn { get; set; } = 2f;

    /// <summary>The kerb's push on one tyre is at most this many times the wheel's load (a kerb strike, not a wall).</summary>
    public const float KerbMaxLoadShare = 8f;

    /// <summary>Drive torque, N·m; positive drives forward.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque, N·m (its sign is ignored). A very large value locks the wheel.</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steer angle in degrees about the body's up axis; positive turns right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Spin in revolutions per minute; positive rolling forward.</summary>
    public float Rpm => _omega * (60f / (2f * MathF.PI));

    /// <summary>Spin in radians per second.</summary>
    public float SpinVelocity => _omega;

    public bool IsGrounded { get; private set; }

    /// <summary>The body this wheel carries, or null while it is not in the world.</summary>
    public PhysicsBody? Body { get; internal set; }

    internal float Compression;
    internal float AntiRollForce;

    private float _omega;
    private float _spinAngle;
    private RayHit _hit;
    private float _forwardSlip;
    private float _sidewaysSlip;
    private float _load;
    private Vector3 _up;
    private Vector3 _suspensionImpulse;
    private Vector3 _tyreImpulse;
    private Vector3 _tyrePoint;

    /// <summary>The visible wheel's pose: centre on the suspension; turned by the steer angle and the spin.</summary>
    public void ReadPose(out Vector3 position, out Quaternion rotation)
    {
        var frame = Body?.Object.Rotation ?? Object.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, frame);
        var travel = MathF.Max(SuspensionTravel, 0f);
        var drop = IsGrounded ? Math.Clamp(travel - Compression, 0f, travel) : travel;
        position = Object.Position - up * drop;
        rotation = frame
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f))
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinAngle);
    }

    /// <summary>The ground contact of the last step; false (and a zero normal) when the wheel is in the air.</summary>
    public bool TryGroundContact(out WheelContact hit)
    {
        if (!IsGrounded)
        {
            hit = default;
            return false;
        }
        hit = new WheelContact(_hit.Point, _hit.Normal, _forwardSlip, _sidewaysSlip, _load, _hit.Object);
        return true;
    }

    // ---- step -------------------------------------------------------------------------------------------------------

    /// <summary>Casts the suspension ray.</summary>
    internal void Sense()
    {
        var body = Body!;
        _up = Vector3.Transform(Vector3.UnitY, body.Object.Rotation);
        AntiRollForce = 0f;
        var reach = MathF.Max(SuspensionTravel, 0f) + Radius;
        if (Scene.Physics.Raycast(Object.Position, -_up, reach, out _hit, body))
        {
            IsGrounded = true;
            Compression = reach - _hit.Distance;
        }
        else
        {
            IsGrounded = false;
            Compression = 0f;
        }
    }

    /// <summary>Suspension and tyre forces from this step's contact; stored, applied by <see cref="ApplyForces"/>.</summary>
    internal void Solve(float dt)
    {
        var body = Body!;
        var native = body.Native!;
        _suspensionImpulse = _tyreImpulse = Vector3.Zero;
        var inertia = MathF.Max(0.5f * WheelMass * Radius * Radius, 1e-3f);
        var steer = SteerAngle * (MathF.PI / 180f);
        var dynamic = !body.IsScriptMoved;

        if (!IsGrounded)
        {
            _load = _forwardSlip = _sidewaysSlip = 0f;
            WheelSolver.Solve(dt, 0f, 0f, 0f, Radius, inertia, MotorTorque, BrakeTorque, RollingResistance,
                ForwardFriction, SidewaysFriction, ref _omega, out _, out _, out _, out _);
            Spin(dt);
            return;
        }

        var travel = MathF.Max(SuspensionTravel, 0f);
        var mount = Object.Position;
        var groundBody = _hit.Volume.Body;
        var groundVelocity = groundBody?.VelocityAt(_hit.Point) ?? Vector3.Zero;

        // Suspension: spring about the target with the weight share as preload, damper, a stiff stop at the top.
        var wheelsOnBody = Math.Max(body.Wheels.Count, 1);
        var preload = body.Mass * Scene.Physics.Gravity.Length() / wheelsOnBody;
        var compressionSpeed = -Vector3.Dot(body.VelocityAt(mount) - groundVelocity, _up);
        var force = Spring * (Compression - Math.Clamp(TargetPosition, 0f, 1f) * travel) + preload
                    + Damper * compressionSpeed;
        if (Compression > travel) force += 10f * Spring * (Compression - travel);
        var load = MathF.Max(0f, force + AntiRollForce);
        _load = load;

        // Tyre frame on the ground plane.
        var n = _hit.Normal;
        var heading = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, body.Object.Rotation),
            Quaternion.CreateFromAxisAngle(_up, steer));
        var fwd = heading - n * Vector3.Dot(heading, n);
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : heading;
        var side = Vector3.Cross(n, fwd);
        var v = body.VelocityAt(_hit.Point) - groundVelocity;
        var vLong = Vector3.Dot(v, fwd);
        var vLat = Vector3.Dot(v, side);

        // The ground's own grip scales the tyre's curves: grass steers and brakes, only less.
        var grip = Math.Max(_hit.Volume.Grip, 0f);
        var forward = ForwardFriction with { Stiffness = ForwardFriction.Stiffness * grip };
        var sideways = SidewaysFriction with { Stiffness = SidewaysFriction.Stiffness * grip };
        WheelSolver.Solve(dt, load, vLong, vLat, Radius, inertia, MotorTorque, BrakeTorque, RollingResistance,
            forward, sideways, ref _omega, out _forwardSlip, out _sidewaysSlip, out var fx, out var fy);
        Spin(dt);
        if (!dynamic) return;

        // Never push sideways harder than it takes to stop this corner's sliding within the step.
        var cornerMass = body.Mass / wheelsOnBody;
        var maxFy = MathF.Abs(vLat) * cornerMass / dt;
        fy = Math.Clamp(fy, -maxFy, maxFy);

        _suspensionImpulse = _up * (load * dt);
        var tyreForce = fwd * fx + side * fy;
        if (KerbClimbSpeed > 0f) tyreForce += KerbPush(body, v, n, side, mount, tyreForce, load, dt);
        _tyreImpulse = tyreForce * dt;
        var comHeight = Vector3.Dot(native.Position.ToN() - _hit.Point, _up);
        _tyrePoint = _hit.Point + _up * (comHeight * (1f - Math.Clamp(RollInfluence, 0f, 1f)));
    }

    /// <summary>The kerb's push on a tyre running into a step at a glancing angle: what stops the corner's motion into
    /// the face within the step and eases it out, less what the tyre already does.</summary>
    private Vector3 KerbPush(PhysicsBody body, Vector3 v, Vector3 up, Vector3 side, Vector3 mount, Vector3 tyreForce,
        float load, float dt)
    {
        var flat = v - up * Vector3.Dot(v, up);
        var speed = flat.Length();
        if (speed < 0.3f) return Vector3.Zero;
        // The outer sidewall, along the axle from the tyre's middle at kerb height.
        var outward = Vector3.Dot(mount - body.Object.Position, side) >= 0f ? side : -side;
        var origin = _hit.Point + up * SidewallHeight;
        if (!Scene.Physics.Raycast(origin, outward, SidewallReach, out var face, body)) return Vector3.Zero;
        var normal = face.Normal - up * Vector3.Dot(face.Normal, up);
        if (normal.LengthSquared() < 0.75f) return Vector3.Zero; // not an upright face
        normal = Vector3.Normalize(normal);
        var into = -Vector3.Dot(v, normal);
        if (into > KerbClimbSpeed || into > speed * MathF.Sin(KerbGlancingAngle * (MathF.PI / 180f))) return Vector3.Zero;
        // Stop the motion into the face and ease the tyre back out, the nearer it is the harder, so a wheel pressed
        // along the kerb never creeps up it.
        var stop = into + (SidewallReach - face.Distance) * KerbReturn;
        if (stop <= 0f) return Vector3.Zero;
        // A push at one corner of a long body moves that corner about as if it weighed half the body: the rest of
        // the push turns the body.
        var needed = stop * body.Mass * 0.5f / dt - Vector3.Dot(tyreForce, normal);
        return needed > 0f ? normal * MathF.Min(needed, KerbMaxLoadShare * load) : Vector3.Zero;
    }

    internal void ApplyForces(float dt)
    {
        if (_suspensionImpulse == Vector3.Zero && _tyreImpulse == Vector3.Zero) return;
        var native = Body!.Native!;
        native.ApplyImpulse(_suspensionImpulse.ToJ(), _hit.Point.ToJ(), true);
        native.ApplyImpulse(_tyreImpulse.ToJ(), _tyrePoint.ToJ(), true);
        // The ground, if it moves, takes the reaction.
        if (_hit.Volume.Body is { IsScriptMoved: false, Native: { } ground })
            ground.ApplyImpulse((-(_suspensionImpulse + _tyreImpulse)).ToJ(), _hit.Point.ToJ(), true);
    }

    internal void ClearContact()
    {
        IsGrounded = false;
        Compression = 0f;
        _load = _forwardSlip = _sidewaysSlip = 0f;
        _suspensionImpulse = _tyreImpulse = Vector3.Zero;
    }

    private void Spin(float dt)
    {
        _spinAngle += _omega * dt;
        if (_spinAngle > MathF.Tau || _spinAngle < -MathF.Tau) _spinAngle %= MathF.Tau;
    }

    protected override void OnActivated() => Scene.Physics.AddWheel(this);
    protected override void OnDeactivated() => Scene.Physics.RemoveWheel(this);
}
