using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Curbside.Engine.Physics;

/// <summary>
/// Trigger contacts, worked out after every physics step. The rules:
/// <list type="bullet">
/// <item>Pairs. A pair is a trigger volume and another volume, at least one of the two on a body (dynamic,
///   kinematic or asleep), never two volumes of one body. So triggers see bodies, solid or trigger; two static
///   triggers never see each other, and static solid geometry is seen only by triggers on a body. A figure moved by
///   script (the walking passenger) gets a kinematic body with a trigger or solid volume and is seen like any body.</item>
/// <item>Enter on the first step a pair overlaps; stay on every step it overlaps, the first one included (right
///   after the enter): "entering arms, the first stay consumes" works from the step of entry on.</item>
/// <item>Exit on the first step a pair no longer overlaps. A volume that is disabled, or whose object is deactivated
///   or destroyed, or whose body leaves the world, ends its pairs: their exit comes after the next physics step, like
///   any exit, never from inside the call that disabled it. Only live components receive calls, so the side that
///   was switched off hears nothing and the other side hears the exit.</item>
/// <item>Delivery. Each call goes to the live <see cref="ITriggerHandler"/> components of the volume's object and,
///   if the volume's body sits on another object, of that object too, with the other side's volume. All calls of a
///   step are worked out before the first is made, so a callback that changes volumes affects the next step.</item>
/// <item>A solid that is not <see cref="Volume.SeenByTriggers"/> takes part in no pair (once unseen, a pair it was in
///   ends with an exit like any other).</item>
/// <item>Overlap is the exact shape test (Jitter2's narrow phase) after a bounds test; no time scale, no step, no calls.</item>
/// </list>
/// </summary>
internal sealed class TriggerTracker
{
    private enum Kind : byte { Enter, Stay, Exit }

    private struct Pair
    {
        public Volume Trigger;
        public Volume Other;
        public long Seen;
        public bool Ended; // a side left the world: exit next pass, and a fresh pair if they meet again
    }

    private readonly record struct Event(Kind Kind, Volume Trigger, Volume Other);

    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    private readonly PhysicsWorld _world;
    private readonly List<Volume> _triggers = [];
    private readonly List<Volume> _bodyVolumes = [];
    private readonly List<Volume> _near = [];
    private readonly List<Pair> _pairs = [];
    private readonly List<Event> _events = [];
    private readonly List<IDynamicTreeProxy> _proxies = [];
    private long _pass;

    public TriggerTracker(PhysicsWorld world) => _world = world;

    public void Add(Volume trigger)
    {
        _triggers.Add(trigger);
        if (trigger.Body is not null) AddBodyVolume(trigger);
    }

    public void Remove(Volume trigger)
    {
        _triggers.Remove(trigger);
        _bodyVolumes.Remove(trigger);
        EndPairsOf(trigger);
    }

    public void AddBodyVolume(Volume v)
    {
        _bodyVolumes.Add(v);
        // Room for all of them near a trigger at once, made now and not in a step.
        if (_near.Capacity < _bodyVolumes.Capacity) _near.Capacity = _bodyVolumes.Capacity;
    }

    public void RemoveBodyVolume(Volume solid)
    {
        _bodyVolumes.Remove(solid);
        EndPairsOf(solid);
    }

    /// <summary>Static solids leave through here too (a trigger on a body may be touching them).</summary>
    public void EndPairsOf(Volume v)
    {
        for (var i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (p.Trigger != v && p.Other != v) continue;
            p.Ended = true;
            _pairs[i] = p;
        }
    }

    public void Clear()
    {
        _triggers.Clear();
        _bodyVolumes.Clear();
        _near.Clear();
        _pairs.Clear();
        _events.Clear();
    }

    /// <summary>Finds this step's overlaps and turns them, with last step's, into events.</summary>
    public void Detect()
    {
        _pass++;
        _events.Clear();
        if (_triggers.Count == 0 && _pairs.Count == 0) return;

        var reach = new JBoundingBox(JVector.MaxValue, JVector.MinValue);
        for (var i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            t.ReadPose(out var pos, out var rot);
            t.TriggerPosition = pos.ToJ();
            t.TriggerOrientation = rot.ToJ();
            t.Shape!.CalculateBoundingBox(t.TriggerOrientation, t.TriggerPosition, out t.Bounds);
            reach = JBoundingBox.CreateMerged(reach, t.Bounds);
        }
        // Only body volumes within some trigger's bounds can pair (most bodies are far from every trigger).
        _near.Clear();
        for (var i = 0; i < _bodyVolumes.Count; i++)
        {
            var v = _bodyVolumes[i];
            if (!v.AttachedAsTrigger)
            {
                if (!v.SeenByTriggers) continue;
                v.RefreshSolidBounds();
            }
            if (!JBoundingBox.Disjoint(reach, v.Bounds)) _near.Add(v);
        }

        for (var i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            for (var j = 0; j < _near.Count; j++)
            {
                var v = _near[j];
                if (v == t || (t.Body is not null && v.Body == t.Body)) continue;
                // Two triggers on bodies: the older one owns the pair.
                if (t.Body is not null && v.AttachedAsTrigger && v.Id < t.Id) continue;
                if (JBoundingBox.Disjoint(t.Bounds, v.Bounds) || !Overlaps(t, v)) continue;
                Touch(t, v);
            }
            if (t.Body is not null) FindStaticSolids(t);
        }

        for (var i = _pairs.Count - 1; i >= 0; i--)
        {
            var p = _pairs[i];
            if (p.Seen == _pass && !p.Ended) continue;
            _events.Add(new Event(Kind.Exit, p.Trigger, p.Other));
            _pairs.RemoveAt(i);
        }
    }

    /// <summary>Makes this step's calls.</summary>
    public void Deliver()
    {
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            Send(e.Trigger, e.Kind, e.Other);
            Send(e.Other, e.Kind, e.Trigger);
        }
        _events.Clear();
    }

    private void FindStaticSolids(Volume t)
    {
        _proxies.Clear();
        var sink = new ProxySink(_proxies);
        _world.Native.DynamicTree.Query(ref sink, t.Bounds);
        for (var k = 0; k < _proxies.Count; k++)
        {
            if (_proxies[k] is not IVolumeShape shape) continue;
            var v = shape.Owner;
            if (v.Body is not null || !Overlaps(t, v)) continue;
            Touch(t, v);
        }
        _proxies.Clear();
    }

    private static bool Overlaps(Volume t, Volume v)
    {
        if (v.AttachedAsTrigger)
            return NarrowPhase.Overlap(t.Shape!, v.Shape!, t.TriggerOrientation, v.TriggerOrientation, t.TriggerPosition, v.TriggerPosition);
        // A solid's shape lives in its body's frame (offsets included).
        var owner = v.StaticBody ?? v.Body!.Native!;
        return NarrowPhase.Overlap(t.Shape!, v.Shape!, t.TriggerOrientation, owner.Orientation, t.TriggerPosition, owner.Position);
    }

    private void Touch(Volume t, Volume v)
    {
        for (var i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (p.Trigger != t || p.Other != v || p.Ended) continue;
            if (p.Seen == _pass) return; // the same pair found twice in one pass
            p.Seen = _pass;
            _pairs[i] = p;
            _events.Add(new Event(Kind.Stay, t, v));
            return;
        }
        _pairs.Add(new Pair { Trigger = t, Other = v, Seen = _pass });
        _events.Add(new Event(Kind.Enter, t, v));
        _events.Add(new Event(Kind.Stay, t, v));
    }

    private void Send(Volume self, Kind kind, Volume other)
    {
        var obj = self.Object;
        SendTo(obj, kind, other);
        var bodyObj = self.Body?.Object;
        if (bodyObj is not null && bodyObj != obj) SendTo(bodyObj, kind, other);
    }

    private void SendTo(SceneObject obj, Kind kind, Volume other)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not ITriggerHandler h || !c.IsLive) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: h.TriggerEnter(other); break;
                    case Kind.Stay: h.TriggerStay(other); break;
                    default: h.TriggerExit(other); break;
                }
            }
            catch (Exception e) when (e is not ComponentException)
            {
                obj.Scene.Runtime.ReportException(e, c);
            }
        }
    }
}
