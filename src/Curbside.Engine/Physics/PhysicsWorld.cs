using System.Runtime.CompilerServices;
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Curbside.Engine.Physics;

/// <summary>
/// The physics world of one loaded scene: a single-threaded, deterministic Jitter2 world made on first use.
/// </summary>
/// <remarks>
/// One <see cref="Step"/> (called by the runtime once per physics step, after the components' physics-step calls):
/// 1. bodies follow poses set by scripts, then lose velocity to drag;
/// 2. wheels: every wheel senses the ground, anti-roll bars share load, every wheel works out its forces, and only
///    then are all of them applied (as impulses);
/// 3. the Jitter2 step (collision begin events are recorded here with the velocities from before the impact);
/// 4. objects take their bodies' poses;
/// 5. trigger callbacks (see <see cref="TriggerTracker"/>), then collision callbacks.
/// Nothing in a step allocates once the scene runs.
/// </remarks>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>Layer mask that accepts every layer.</summary>
    public const int AllLayers = ~0;

    private World? _world;
    private bool _disposed;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private readonly List<PhysicsBody> _bodies = [];
    private readonly List<PhysicsWheel> _wheels = [];
    private readonly List<AntiRollBar> _antiRollBars = [];
    private readonly List<Volume> _scratchVolumes = [];
    private readonly List<PhysicsWheel> _scratchWheels = [];
    private readonly TriggerTracker _triggers;
    private readonly CollisionTracker _collisions;
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly Action<Arbiter> _onBeginCollide;
    private PhysicsBody? _rayIgnore;
    private string? _rayTag;
    private int _rayLayers;

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        _triggers = new TriggerTracker(this);
        _collisions = new CollisionTracker();
        _rayFilter = AcceptRayProxy;
        _onBeginCollide = _collisions.OnBeginCollide;
    }

    public Scene Scene { get; }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world is not null) _world.Gravity = value.ToJ();
        }
    }

    /// <summary>Wall-clock duration of the last <see cref="Step"/>, callbacks included, in microseconds.</summary>
    public double LastStepMicroseconds { get; private set; }

    /// <summary>Steps taken since the scene loaded.</summary>
    public long StepCount { get; private set; }

    public int BodyCount => _bodies.Count;

    /// <summary>The Jitter2 world, made on first use.</summary>
    internal World Native
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _world ??= CreateWorld();
        }
    }

    internal bool HasWorld => _world is not null && !_disposed;
    internal List<PhysicsBody> Bodies => _bodies;
    internal List<PhysicsWheel> Wheels => _wheels;

    private World CreateWorld()
    {
        var w = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = _gravity.ToJ(),
        };
        return w;
    }

    // ---- stepping -------------------------------------------------------------------------------------------------

    /// <summary>One fixed step, followed by trigger and collision callbacks.</summary>
    internal void Step(float dt)
    {
        if (_disposed || _world is null) return;
        var start = Stopwatch.GetTimestamp();
        StepCount++;

        for (var i = 0; i < _bodies.Count; i++) _bodies[i].PreStep(dt);

        // All wheels first, then all forces: no wheel sees another's impulse of this step.
        for (var i = 0; i < _wheels.Count; i++) _wheels[i].Sense();
        for (var i = 0; i < _antiRollBars.Count; i++) _antiRollBars[i].ShareLoad();
        for (var i = 0; i < _wheels.Count; i++) _wheels[i].Solve(dt);
        for (var i = 0; i < _wheels.Count; i++) _wheels[i].ApplyForces(dt);

        _collisions.BeginStep();
        _world.Step(dt, multiThread: false);

        for (var i = 0; i < _bodies.Count; i++) _bodies[i].PostStep();

        _triggers.Detect();
        _collisions.EndStep();
        _triggers.Deliver();
        _collisions.Deliver();

        LastStepMicroseconds = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
    }

    // ---- ray casts ------------------------------------------------------------------------------------------------

    /// <summary>
    /// The nearest solid volume along a ray (triggers are never hit). <paramref name="ignore"/> skips one body's
    /// volumes; <paramref name="tag"/> keeps only volumes whose object carries that tag; <paramref name="layerMask"/>
    /// keeps only volumes whose object's layer bit is set. Allocates nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, PhysicsBody? ignore = null,
        string? tag = null, int layerMask = AllLayers)
    {
        hit = default;
        if (_disposed || _world is null || !(maxDistance > 0f)) return false;
        var length = direction.Length();
        if (!(length > 1e-12f)) return false;
        var dir = direction / length;
        _rayIgnore = ignore;
        _rayTag = tag;
        _rayLayers = layerMask;
        var found = _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayFilter, null,
            out var proxy, out var normal, out var lambda);
        _rayIgnore = null;
        _rayTag = null;
        if (!found || proxy is not IVolumeShape shape) return false;
        var volume = shape.Owner;
        hit = new RayHit(origin + dir * lambda, normal.ToN(), lambda, volume.Object, volume);
        return true;
    }

    private bool AcceptRayProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not IVolumeShape shape) return false;
        var v = shape.Owner;
        if (_rayIgnore is not null && v.Body == _rayIgnore) return false;
        if (_rayTag is not null && v.Object.Tag != _rayTag) return false;
        return (_rayLayers & (1 << (v.Object.Layer & 31))) != 0;
    }

    // ---- overlap queries -----------------------------------------------------------------------------------------

    private readonly List<IDynamicTreeProxy> _queryProxies = [];
    private Jitter2.Collision.Shapes.BoxShape? _probe;

    private struct ProxySink(List<IDynamicTreeProxy> list) : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    /// <summary>
    /// Whether a box of full size <paramref name="size"/> centred at <paramref name="centre"/> and turned by
    /// <paramref name="rotation"/> overlaps any solid volume (triggers never count); <paramref name="ignore"/> skips
    /// one body's volumes. The exact shape test after a bounds test; for placing things, not for every step.
    /// </summary>
    public bool OverlapsBox(Vector3 centre, Vector3 size, Quaternion rotation, PhysicsBody? ignore = null)
    {
        if (_disposed || !(size.X > 0f && size.Y > 0f && size.Z > 0f)) return false;
        var world = Native;
        if (_probe is null || _probe.Size != size.ToJ()) _probe = new Jitter2.Collision.Shapes.BoxShape(size.ToJ());
        var orientation = rotation.ToJ();
        var position = centre.ToJ();
        _probe.CalculateBoundingBox(orientation, position, out var bounds);
        _queryProxies.Clear();
        var sink = new ProxySink(_queryProxies);
        world.DynamicTree.Query(ref sink, bounds);
        var found = false;
        for (var i = 0; i < _queryProxies.Count && !found; i++)
        {
            if (_queryProxies[i] is not IVolumeShape shape) continue;
            var v = shape.Owner;
            if (v.AttachedAsTrigger || (ignore is not null && v.Body == ignore)) continue;
            // A solid's shape lives in its body's frame (offsets included).
            var owner = v.StaticBody ?? v.Body?.Native;
            if (owner is null || v.Shape is null) continue;
            found = NarrowPhase.Overlap(_probe, v.Shape, orientation, owner.Orientation, position, owner.Position);
        }
        _queryProxies.Clear();
        return found;
    }

    // ---- bodies ---------------------------------------------------------------------------------------------------

    internal void AddBody(PhysicsBody body)
    {
        if (_disposed || body.Native is not null) return;
        var native = Native.CreateRigidBody();
        native.Tag = body;
        native.BeginCollide += _onBeginCollide;
        var pos = body.Object.Position;
        var rot = body.Object.Rotation;
        native.Position = body.BodyOrigin(pos, rot).ToJ();
        native.Orientation = rot.ToJ();
        body.SyncedPosition = pos;
        body.SyncedRotation = rot;
        body.Native = native;
        _bodies.Add(body);

        // Volumes and wheels below that were live before this body take it as theirs.
        _scratchVolumes.Clear();
        body.Object.GetAllInChildren(_scratchVolumes);
        foreach (var v in _scratchVolumes)
        {
            if (!v.IsInWorld || NearestBody(v.Object) != body) continue;
            DetachVolume(v);
            AttachVolume(v);
        }
        _scratchWheels.Clear();
        body.Object.GetAllInChildren(_scratchWheels);
        foreach (var w in _scratchWheels)
            if (w.IsLive && NearestBody(w.Object) == body) AttachWheel(w, body);

        body.RefreshMass();
        body.ApplySettings();
        if (body.Wheels.Count > 0) native.DeactivationTime = NeverSleep;
    }

    internal void RemoveBody(PhysicsBody body)
    {
        if (body.Native is null) return;
        body.StashState();
        _scratchVolumes.Clear();
        _scratchVolumes.AddRange(body.Volumes);
        foreach (var v in _scratchVolumes) DetachVolume(v);
        for (var i = body.Wheels.Count - 1; i >= 0; i--) DetachWheel(body.Wheels[i]);
        _bodies.Remove(body);
        var native = body.Native;
        body.Native = null;
        if (!_disposed) _world!.Remove(native);

        // Volumes still live (only the body was switched off) fall back to the next body up, or become static.
        foreach (var v in _scratchVolumes)
            if (v.IsLive && v.Object.IsOnInTree && !v.Object.DestroyQueued) AttachVolume(v);
        _scratchWheels.Clear();
        body.Object.GetAllInChildren(_scratchWheels);
        foreach (var w in _scratchWheels)
            if (w.IsLive && w.Body is null && NearestBody(w.Object) is { } other) AttachWheel(w, other);
    }

    /// <summary>Shapes are laid out around the centre of mass; a new one means new offsets.</summary>
    internal void RebuildBody(PhysicsBody body)
    {
        _scratchVolumes.Clear();
        _scratchVolumes.AddRange(body.Volumes);
        foreach (var v in _scratchVolumes) DetachVolume(v);
        var native = body.Native!;
        native.Position = body.BodyOrigin(body.Object.Position, body.Object.Rotation).ToJ();
        foreach (var v in _scratchVolumes) AttachVolume(v);
        body.RefreshMass();
    }

    private static readonly TimeSpan NeverSleep = TimeSpan.FromDays(3650);

    /// <summary>The first live body on <paramref name="obj"/> or an ancestor.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static PhysicsBody? NearestBody(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is PhysicsBody b && b.Native is not null) return b;
        }
        return null;
    }

    // ---- volumes --------------------------------------------------------------------------------------------------

    // Called for each of a city's thousand volumes as its scene loads: compiled fully at once (see Scene.CreateObject).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void AddVolume(Volume v)
    {
        if (_disposed || v.IsInWorld) return;
        AttachVolume(v);
        if (v.Body?.Native is not null && !v.AttachedAsTrigger) v.Body.RefreshMass();
    }

    internal void RemoveVolume(Volume v)
    {
        if (!v.IsInWorld) return;
        var body = v.Body;
        DetachVolume(v);
        if (body?.Native is not null) body.RefreshMass();
    }

    /// <summary>A size or flag changed: take the volume out and put it back.</summary>
    internal void RefreshVolume(Volume v)
    {
        var body = v.Body;
        DetachVolume(v);
        AttachVolume(v);
        if (body?.Native is not null) body.RefreshMass();
        if (v.Body is { } now && now != body) now.RefreshMass();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AttachVolume(Volume v)
    {
        var world = Native;
        var body = NearestBody(v.Object);
        var scale = v.Object.WorldScale;
        v.ReadPose(out var pos, out var rot);
        v.Body = body;
        v.IsInWorld = true;
        v.AttachedAsTrigger = v.IsTrigger;

        if (v.AttachedAsTrigger)
        {
            // Triggers stay out of the Jitter2 world; their free-standing shape is tested after each step.
            v.Shape = v.CreateShape(scale, owned: true);
            _triggers.Add(v);
            if (body is not null) body.Volumes.Add(v);
            return;
        }

        if (body is null)
        {
            var shape = v.CreateShape(scale, owned: true);
            var sb = world.CreateRigidBody();
            sb.Tag = v;
            // Pose and motion before the shape: the shape then enters the broad phase's tree once, where it stays
            // (added first, it was moved there twice and then put to sleep; a city's thousand volumes paid for it).
            sb.MotionType = MotionType.Static;
            sb.Position = pos.ToJ();
            sb.Orientation = rot.ToJ();
            sb.Friction = 0.5f;
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            // No collision handler of its own: a contact counts only with a dynamic body in it, and that body's
            // handler hears it (the tracker takes each contact once, whichever body raised it).
            v.Shape = shape;
            v.StaticBody = sb;
            return;
        }

        // On a body: offset from the body's origin (its centre of mass), in the body's frame.
        // Measured from the object's pose, not the body's: a teleport set this frame reaches the body next step.
        var bodyRot = body.Object.Rotation;
        var inv = Quaternion.Inverse(bodyRot);
        var offset = Vector3.Transform(pos - body.BodyOrigin(body.Object.Position, bodyRot), inv);
        var relRot = Quaternion.Normalize(inv * rot);
        Jitter2.Collision.Shapes.RigidBodyShape bodyShape;
        if (offset.LengthSquared() < 1e-12f && MathF.Abs(relRot.W) > 0.999999f)
            bodyShape = v.CreateShape(scale, owned: true);
        else
            bodyShape = new VolumeOffsetShape(v, v.CreateShape(scale, owned: false), offset.ToJ(),
                JMatrix.CreateFromQuaternion(relRot.ToJ()));
        body.Native!.AddShape(bodyShape, MassInertiaUpdateMode.Preserve);
        v.Shape = bodyShape;
        body.Volumes.Add(v);
        _triggers.AddBodyVolume(v);
    }

    private void DetachVolume(Volume v)
    {
        if (!v.IsInWorld) return;
        if (v.AttachedAsTrigger) _triggers.Remove(v);
        else if (v.Body is not null) _triggers.RemoveBodyVolume(v);
        else _triggers.EndPairsOf(v);

        if (!_disposed)
        {
            if (v.StaticBody is not null) _world!.Remove(v.StaticBody);
            else if (!v.AttachedAsTrigger && v.Body?.Native is { } native && v.Shape is not null)
                native.RemoveShape(v.Shape, MassInertiaUpdateMode.Preserve);
        }
        v.Body?.Volumes.Remove(v);
        v.StaticBody = null;
        v.Shape = null;
        v.Body = null;
        v.IsInWorld = false;
    }

    // ---- wheels and anti-roll bars ----------------------------------------------------------------------------------

    internal void AddWheel(PhysicsWheel w)
    {
        if (_disposed || w.Body is not null) return;
        if (NearestBody(w.Object) is { } body) AttachWheel(w, body);
    }

    internal void RemoveWheel(PhysicsWheel w)
    {
        if (w.Body is not null) DetachWheel(w);
    }

    private void AttachWheel(PhysicsWheel w, PhysicsBody body)
    {
        if (w.Body == body) return;
        if (w.Body is not null) DetachWheel(w);
        w.Body = body;
        body.Wheels.Add(w);
        _wheels.Add(w);
        body.Native!.DeactivationTime = NeverSleep; // wheels push every step; sleeping would drop them
    }

    private void DetachWheel(PhysicsWheel w)
    {
        w.Body?.Wheels.Remove(w);
        _wheels.Remove(w);
        w.Body = null;
        w.ClearContact();
    }

    internal void AddAntiRollBar(AntiRollBar bar)
    {
        if (!_antiRollBars.Contains(bar)) _antiRollBars.Add(bar);
    }

    internal void RemoveAntiRollBar(AntiRollBar bar) => _antiRollBars.Remove(bar);

    // ---- lifetime ---------------------------------------------------------------------------------------------------

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var b in _bodies) b.Native = null;
        _bodies.Clear();
        _wheels.Clear();
        _antiRollBars.Clear();
        _triggers.Clear();
        _world?.Dispose();
        _world = null;
    }
}
