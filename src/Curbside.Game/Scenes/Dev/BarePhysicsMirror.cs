/*
 * Rebuilds a scene's physics in a bare Jitter2 world and times each step of it. The constructor
 * copies bodies with their solid volumes first, then wheels, then anti-roll bars and free-standing
 * volumes, because wheels look up bodies and bars look up wheels. Step runs Sense, the bars,
 * Solve, the impulses, the world step and Detect in that order, each wheel stage reading what the
 * one before left in the Wheel objects. Masses, mounts and shapes are frozen at construction,
 * while spring, steering and torque values are read from the scene's wheels at each step.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Curbside.Engine.Physics;

namespace Curbside.Game.Scenes.Dev;

/// <summary>
/// The same physics as a scene's world, built straight on Jitter2 with none of our layer: no objects, components,
/// pose sync, volume bookkeeping or callbacks. Bodies, static geometry, ray-cast wheels (the same tyre math) and
/// static triggers (tree query plus exact overlap, compared with the last step) are copied once from what the scene
/// shows of its world (live bodies, volumes and wheels, read through their public state); each <see cref="Step"/>
/// then does the work a bare program would. The bench steps both and compares. It lives with the bench, not in the
/// engine, so the engine ships nothing that only a measurement needs.
/// </summary>
public sealed class BarePhysicsMirror : IDisposable
{
    /// <summary>
    /// One mirrored wheel. Omega carries over from step to step, since Solve passes it by
    /// reference; Compression and the hit data are written afresh by Sense.
    /// </summary>
    private sealed class Wheel
    {
        public required PhysicsWheel Source;
        public required RigidBody Body;
        public required int BodyWheelCount;
        public required float BodyMass;
        public Vector3 MountFromOrigin; // in the body's frame, from its centre of mass
        public float Omega, Compression, AntiRoll, Load;
        public bool Grounded;
        public Vector3 HitPoint, HitNormal, Up;
        public Vector3 SuspensionImpulse, TyreImpulse, TyrePoint;
    }

    /// <summary>
    /// Compares two wheels of the mirror, so both must already be in the wheel map when a bar is
    /// built.
    /// </summary>
    private readonly record struct Bar(Wheel Left, Wheel Right, float Stiffness);

    /// <summary>
    /// A trigger's shape is not added to the world: Detect only queries with it at this fixed pose.
    /// Inside holds the shapes found by the last step, Now those of the current one.
    /// </summary>
    private sealed class Trigger
    {
        public required RigidBodyShape Shape;
        public JVector Position;
        public JQuaternion Orientation;
        public readonly List<RigidBodyShape> Inside = [];
        public readonly List<RigidBodyShape> Now = [];
    }

    /// <summary>
    /// The query takes the sink by reference as a struct; the hits land in the caller's list, so
    /// nothing has to be copied back out.
    /// </summary>
    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    private readonly World _world;
    private readonly List<Wheel> _wheels = [];
    private readonly List<Bar> _bars = [];
    private readonly List<Trigger> _triggers = [];
    /// <summary>
    /// Scratch list that Detect clears and refills for each trigger, so a step needs no new list.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _proxies = [];
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    /// <summary>
    /// Read by the ray filter while a ray runs. Sense sets it to the wheel's own body and clears it
    /// afterwards, so that one filter delegate serves all wheels.
    /// </summary>
    private RigidBody? _rayIgnore;
    private readonly float _gravity;

    public BarePhysicsMirror(PhysicsWorld source)
    {
        _world = new World { SolveMode = SolveMode.Deterministic, Gravity = source.Gravity.ToJ() };
        _gravity = source.Gravity.Length();
        // Returns true for shapes a wheel may stand on. Without the body test the ray could hit
        // the chassis the wheel is mounted on.
        _rayFilter = p => p is RigidBodyShape s && s.RigidBody != _rayIgnore;

        var components = source.Scene.AllComponents;
        // Counted before the bodies are built, because having a wheel decides a body's sleep
        // setting, and Solve splits the body's weight by this number.
        var wheelCounts = new Dictionary<PhysicsBody, int>();
        foreach (var c in components)
            if (c is PhysicsWheel { IsLive: true, Body: { } owner })
                wheelCounts[owner] = wheelCounts.GetValueOrDefault(owner) + 1;

        var map = new Dictionary<PhysicsBody, RigidBody>();
        foreach (var c in components)
        {
            if (c is not PhysicsBody { IsInWorld: true } body) continue;
            var rb = _world.CreateRigidBody();
            // The mirrored body's position is its centre of mass, so shapes and wheel mounts are
            // measured from there and not from the object's origin.
            var origin = body.WorldCenterOfMass;
            var inv = Quaternion.Inverse(body.Object.Rotation);
            foreach (var other in components)
            {
                // Takes only solid volumes owned by this body. Triggers attached to a body are not
                // mirrored here, nor in the last loop, which wants volumes without a body.
                if (other is not Volume { IsInWorld: true, IsTrigger: false } v || v.Body != body) continue;
                // Laid out around the centre of mass in the body's frame, as the scene's world does.
                PoseOf(v, out var pos, out var rot);
                // Turns the world offset into the body's frame. With the body yawed 90 degrees
                // about Y, a volume 1 m along world +X ends up at +Z.
                var offset = Vector3.Transform(pos - origin, inv);
                var relRot = Quaternion.Normalize(inv * rot);
                var shape = ShapeOf(v);
                // A centred, unrotated shape goes in without a wrapper. W is tested by absolute
                // value because q and -q are the same rotation; 0.999999 allows about 0.16
                // degrees. Preserve leaves the mass alone until all shapes are on.
                rb.AddShape(offset.LengthSquared() < 1e-12f && MathF.Abs(relRot.W) > 0.999999f
                    ? shape
                    : new TransformedShape(shape, offset.ToJ(), JMatrix.CreateFromQuaternion(relRot.ToJ())),
                    MassInertiaUpdateMode.Preserve);
            }
            rb.Position = origin.ToJ();
            rb.Orientation = body.Object.Rotation.ToJ();
            // Must follow the shapes, since the inertia is worked out from them and then scaled to
            // this mass.
            rb.SetMassInertia(body.Mass);
            rb.Damping = (0f, 0f);
            rb.Friction = body.Friction;
            rb.Velocity = body.Velocity.ToJ();
            rb.AngularVelocity = body.AngularVelocity.ToJ();
            // A body with wheels would have to rest for ten years before it may sleep, so a parked
            // vehicle keeps being simulated.
            if (wheelCounts.ContainsKey(body)) rb.DeactivationTime = TimeSpan.FromDays(3650);
            if (body.IsScriptMoved) rb.MotionType = MotionType.Kinematic;
            map[body] = rb;
        }

        var wheelMap = new Dictionary<PhysicsWheel, Wheel>();
        foreach (var c in components)
        {
            if (c is not PhysicsWheel { IsLive: true, Body: { } body } w) continue;
            var inv = Quaternion.Inverse(body.Object.Rotation);
            // The body must have been mirrored above, that is, be in the world; otherwise the map
            // lookup throws.
            var wheel = new Wheel
            {
                Source = w,
                Body = map[body],
                BodyWheelCount = wheelCounts[body],
                BodyMass = body.Mass,
                MountFromOrigin = Vector3.Transform(w.Object.Position - body.WorldCenterOfMass, inv),
            };
            // Scene order is kept: FirstBodyPosition reports the body of the first wheel in this
            // list.
            _wheels.Add(wheel);
            wheelMap[w] = wheel;
        }

        foreach (var c in components)
        {
            switch (c)
            {
                // A bar is kept only if both its wheels were mirrored, which is why this loop runs
                // after the wheel loop.
                case AntiRollBar { Left: { } l, Right: { } r } bar when c.IsLive && wheelMap.ContainsKey(l) && wheelMap.ContainsKey(r):
                    _bars.Add(new Bar(wheelMap[l], wheelMap[r], bar.Stiffness));
                    break;
                case Volume { IsInWorld: true, Body: null } v:
                    PoseOf(v, out var pos, out var rot);
                    if (v.IsTrigger)
                    {
                        _triggers.Add(new Trigger { Shape = ShapeOf(v), Position = pos.ToJ(), Orientation = rot.ToJ() });
                    }
                    else
                    {
                        // Each solid volume without a body gets a static body of its own, so its
                        // pose can be set directly and no wrapper shape is needed.
                        var sb = _world.CreateRigidBody();
                        sb.AddShape(ShapeOf(v), MassInertiaUpdateMode.Preserve);
                        sb.Position = pos.ToJ();
                        sb.Orientation = rot.ToJ();
                        sb.MotionType = MotionType.Static;
                        sb.Friction = 0.5f;
                    }
                    break;
            }
        }
    }

    /// <summary>World pose of a volume's centre: its object's pose plus its scaled offset.</summary>
    private static void PoseOf(Volume v, out Vector3 position, out Quaternion rotation)
    {
        rotation = v.Object.Rotation;
        // The offset is scaled first and then rotated: a centre of (0, -0.5, 0) at scale 2 lies 1
        // m along the object's own down axis.
        position = v.Object.Position + Vector3.Transform(v.Center * v.Object.WorldScale, rotation);
    }

    /// <summary>The Jitter2 shape of a volume at its object's scale, sized as the scene's world sizes it.</summary>
    private static RigidBodyShape ShapeOf(Volume v)
    {
        // Scale is taken by absolute value, so a mirrored object still gives positive sizes.
        var scale = v.Object.WorldScale;
        switch (v)
        {
            case BoxVolume box:
                var s = Vector3.Abs(box.Size * scale);
                return new BoxShape(new Vector3(Positive(s.X), Positive(s.Y), Positive(s.Z)).ToJ());
            case SphereVolume sphere:
                // A sphere cannot stretch, so the largest axis wins: radius 0.5 at scale (1, 3, 2)
                // becomes 1.5.
                return new SphereShape(Positive(sphere.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)))));
            case CapsuleVolume capsule:
                var r = Positive(capsule.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
                // Height includes both caps, while Jitter2 wants only the straight part: height 2
                // and radius 0.5 give 1. A capsule shorter than its caps becomes a sphere.
                return new CapsuleShape(r, MathF.Max(0f, capsule.Height * MathF.Abs(scale.Y) - 2f * r));
            default:
                throw new NotSupportedException($"The bare mirror has no shape for {v.GetType().Name}.");
        }
    }

    /// <summary>
    /// Floors a size at 1 mm, so a flat or zero-scaled volume still gets a shape with some extent.
    /// </summary>
    private static float Positive(float v) => MathF.Max(v, 1e-3f);

    /// <summary>Wall-clock duration of the last <see cref="Step"/>, in microseconds.</summary>
    public double LastStepMicroseconds { get; private set; }

    /// <summary>Trigger enters and exits seen so far (to check the mirror does the same work).</summary>
    public int TriggerEnters { get; private set; }
    /// <summary>
    /// Enters and exits are counted per shape, not per body: a body of two volumes that leaves a
    /// trigger adds two.
    /// </summary>
    public int TriggerExits { get; private set; }

    /// <summary>The first body's position (the vehicle in a benchmark).</summary>
    public Vector3 FirstBodyPosition => _wheels.Count > 0 ? _wheels[0].Body.Position.ToN() : Vector3.Zero;

    /// <summary>
    /// dt must be above zero, because Solve divides by it when limiting the sideways force.
    /// </summary>
    public void Step(float dt)
    {
        // Inputs come from the scene's wheels, outside the timed part.
        for (var i = 0; i < _wheels.Count; i++) _wheels[i].AntiRoll = 0f;
        var start = Stopwatch.GetTimestamp();

        // All wheels are sensed before the bars run, since a bar needs the compression of both its
        // ends.
        for (var i = 0; i < _wheels.Count; i++) Sense(_wheels[i]);
        for (var i = 0; i < _bars.Count; i++)
        {
            var b = _bars[i];
            // With compressions 0.10 and 0.04 and a stiffness of 20000, f is 1200: the left wheel
            // gains that load and the right loses it, which resists the roll. An airborne wheel
            // counts as zero compression and takes no force itself.
            var f = (b.Left.Compression - b.Right.Compression) * b.Stiffness;
            if (b.Left.Grounded) b.Left.AntiRoll += f;
            if (b.Right.Grounded) b.Right.AntiRoll -= f;
        }
        // Solved for all wheels before any impulse is applied, so that the wheels of one body see
        // the same velocity whatever their order.
        for (var i = 0; i < _wheels.Count; i++) Solve(_wheels[i], dt);
        for (var i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            if (w.SuspensionImpulse == Vector3.Zero && w.TyreImpulse == Vector3.Zero) continue;
            w.Body.ApplyImpulse(w.SuspensionImpulse.ToJ(), w.HitPoint.ToJ(), true);
            w.Body.ApplyImpulse(w.TyreImpulse.ToJ(), w.TyrePoint.ToJ(), true);
        }

        _world.Step(dt, multiThread: false);

        // Triggers are tested after the world step, against the new poses.
        for (var i = 0; i < _triggers.Count; i++) Detect(_triggers[i]);

        LastStepMicroseconds = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
    }

    private void Sense(Wheel w)
    {
        var s = w.Source;
        var ori = w.Body.Orientation.ToN();
        w.Up = Vector3.Transform(Vector3.UnitY, ori);
        var mount = w.Body.Position.ToN() + Vector3.Transform(w.MountFromOrigin, ori);
        // The ray runs from the mount to the tyre's lowest point at full droop. With travel 0.2
        // and radius 0.35 it is 0.55 long, and a hit at 0.45 means a compression of 0.10.
        var reach = MathF.Max(s.SuspensionTravel, 0f) + s.Radius;
        _rayIgnore = w.Body;
        w.Grounded = _world.DynamicTree.RayCast(mount.ToJ(), (-w.Up).ToJ(), reach, _rayFilter, null, out _, out var normal, out var lambda);
        _rayIgnore = null;
        w.Compression = w.Grounded ? reach - lambda : 0f;
        w.HitPoint = mount - w.Up * lambda;
        w.HitNormal = normal.ToN();
    }

    private void Solve(Wheel w, float dt)
    {
        var s = w.Source;
        w.SuspensionImpulse = w.TyreImpulse = Vector3.Zero;
        // Inertia of a solid disc, half of mass times radius squared: 20 kg at 0.35 m gives 1.225.
        // The floor keeps it positive for a massless wheel.
        var inertia = MathF.Max(0.5f * s.WheelMass * s.Radius * s.Radius, 1e-3f);
        if (!w.Grounded)
        {
            // In the air, load and ground speed are zero and only the spin is updated. Both
            // impulses stay zero, which makes Step skip the wheel.
            WheelSolver.Solve(dt, 0f, 0f, 0f, s.Radius, inertia, s.MotorTorque, s.BrakeTorque, s.RollingResistance,
                s.ForwardFriction, s.SidewaysFriction, ref w.Omega, out _, out _, out _, out _);
            return;
        }
        var b = w.Body;
        var ori = b.Orientation.ToN();
        var com = b.Position.ToN();
        var vel = b.Velocity.ToN();
        var ang = b.AngularVelocity.ToN();
        var travel = MathF.Max(s.SuspensionTravel, 0f);
        var mount = com + Vector3.Transform(w.MountFromOrigin, ori);
        // This wheel's share of the body's weight: 1200 kg on four wheels at 9.81 gives 2943 N.
        var preload = w.BodyMass * _gravity / w.BodyWheelCount;
        // Negated upward speed of the mount, so it is positive while the spring is being squeezed
        // and the damper then adds force.
        var compressionSpeed = -Vector3.Dot(vel + Vector3.Cross(ang, mount - com), w.Up);
        // The spring acts around the target, so at rest at that compression its term is zero and
        // the preload alone carries the body.
        var force = s.Spring * (w.Compression - Math.Clamp(s.TargetPosition, 0f, 1f) * travel) + preload + s.Damper * compressionSpeed;
        // Bump stop: past full travel the spring becomes eleven times as stiff in total.
        if (w.Compression > travel) force += 10f * s.Spring * (w.Compression - travel);
        // The ground can push but not pull, so rebound or the anti-roll bar can at most unload the
        // wheel.
        var load = MathF.Max(0f, force + w.AntiRoll);
        w.Load = load;

        var n = w.HitNormal;
        var heading = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, ori),
            Quaternion.CreateFromAxisAngle(w.Up, s.SteerAngle * (MathF.PI / 180f)));
        var fwd = heading - n * Vector3.Dot(heading, n);
        // When the heading is almost parallel to the ground normal, its projection is too short to
        // normalise and the raw heading is used.
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : heading;
        var side = Vector3.Cross(n, fwd);
        var v = vel + Vector3.Cross(ang, w.HitPoint - com);
        WheelSolver.Solve(dt, load, Vector3.Dot(v, fwd), Vector3.Dot(v, side), s.Radius, inertia, s.MotorTorque, s.BrakeTorque,
            s.RollingResistance, s.ForwardFriction, s.SidewaysFriction, ref w.Omega, out _, out _, out var fx, out var fy);
        // The sideways force may at most stop this wheel's share of the mass within one step; more
        // would reverse the slide and make the body shake. 300 kg at 0.1 m/s and a dt of 0.02
        // allow 1500 N.
        var maxFy = MathF.Abs(Vector3.Dot(v, side)) * (w.BodyMass / w.BodyWheelCount) / dt;
        fy = Math.Clamp(fy, -maxFy, maxFy);
        w.SuspensionImpulse = w.Up * (load * dt);
        w.TyreImpulse = (fwd * fx + side * fy) * dt;
        var comHeight = Vector3.Dot(com - w.HitPoint, w.Up);
        // RollInfluence 0 applies the tyre force level with the centre of mass, where it has no
        // lever to tip the body; 1 applies it at the ground. With the centre 0.6 m up and 0.25, it
        // acts 0.45 m up.
        w.TyrePoint = w.HitPoint + w.Up * (comHeight * (1f - Math.Clamp(s.RollInfluence, 0f, 1f)));
    }

    private void Detect(Trigger t)
    {
        t.Shape.CalculateBoundingBox(t.Orientation, t.Position, out var box);
        _proxies.Clear();
        var sink = new ProxySink(_proxies);
        _world.DynamicTree.Query(ref sink, box);
        t.Now.Clear();
        for (var i = 0; i < _proxies.Count; i++)
        {
            // Static shapes are left out, since neither they nor the trigger move.
            if (_proxies[i] is not RigidBodyShape s || s.RigidBody.MotionType == MotionType.Static) continue;
            var rb = s.RigidBody;
            // The tree compares only bounding boxes, so each candidate still needs this exact
            // test.
            if (NarrowPhase.Overlap(t.Shape, s, t.Orientation, rb.Orientation, t.Position, rb.Position)) t.Now.Add(s);
        }
        // Inside starts empty, so a shape that already overlaps at the first step counts as an
        // enter.
        for (var i = 0; i < t.Now.Count; i++)
            if (!t.Inside.Contains(t.Now[i])) TriggerEnters++;
        for (var i = 0; i < t.Inside.Count; i++)
            if (!t.Now.Contains(t.Inside[i])) TriggerExits++;
        // Replaced only after both comparisons, which need the previous step's list.
        t.Inside.Clear();
        t.Inside.AddRange(t.Now);
    }

    public void Dispose() => _world.Dispose();
}

/// <summary>Vector and rotation conversions to and from Jitter2's own types.</summary>
file static class BareMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToN(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToN(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
