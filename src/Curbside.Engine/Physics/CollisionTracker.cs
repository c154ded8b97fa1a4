using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Curbside.Engine.Physics;

/// <summary>
/// Collision begin events. Jitter2 raises BeginCollide on both bodies while it steps, before it solves the contact,
/// so the velocities read then are the ones from before the impact; we record the pair there (the arbiter is not kept
/// past the step) and call the components of both objects after the step.
/// </summary>
internal sealed class CollisionTracker
{
    private readonly record struct Record(Arbiter Arbiter, Volume? A, Volume? B, float RelativeSpeed, Vector3 Point, Vector3 Normal);

    private readonly List<Record> _records = [];
    private readonly List<Record> _deliveries = [];
    private bool _inStep;

    public void BeginStep()
    {
        _records.Clear();
        _inStep = true;
    }

    public void EndStep()
    {
        _inStep = false;
        _deliveries.Clear();
        _deliveries.AddRange(_records);
        _records.Clear(); // drop the arbiters: Jitter2 reuses them
    }

    public void OnBeginCollide(Arbiter arbiter)
    {
        if (!_inStep) return;
        for (var i = 0; i < _records.Count; i++)
            if (_records[i].Arbiter == arbiter) return; // raised once per body

        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        if (b1.MotionType != MotionType.Dynamic && b2.MotionType != MotionType.Dynamic) return;

        ref var data = ref arbiter.Handle.Data;
        var mask = data.UsageMask;
        var contact = (mask & ContactData.MaskContact0) != 0 ? data.Contact0
            : (mask & ContactData.MaskContact1) != 0 ? data.Contact1
            : (mask & ContactData.MaskContact2) != 0 ? data.Contact2
            : data.Contact3;

        var r1 = contact.RelativePosition1;
        var r2 = contact.RelativePosition2;
        var v1 = b1.Velocity + JVector.Cross(b1.AngularVelocity, r1);
        var v2 = b2.Velocity + JVector.Cross(b2.AngularVelocity, r2);
        var speed = (v1 - v2).Length();
        var point = (b1.Position + r1).ToN();
        var normal = contact.Normal.ToN(); // from body 1 toward body 2

        var a = FindVolume(b1, data.Key.Key1, data.Key.Key2);
        var b = FindVolume(b2, data.Key.Key1, data.Key.Key2);
        _records.Add(new Record(arbiter, a, b, speed, point, normal));
    }

    public void Deliver()
    {
        for (var i = 0; i < _deliveries.Count; i++)
        {
            var r = _deliveries[i];
            if (r.A is null || r.B is null) continue;
            Send(r.A, new Contact(r.B.AttachedObject, r.B, r.RelativeSpeed, r.Point, -r.Normal));
            Send(r.B, new Contact(r.A.AttachedObject, r.A, r.RelativeSpeed, r.Point, r.Normal));
        }
        _deliveries.Clear();
    }

    /// <summary>The volume of <paramref name="body"/> whose shape id is one of the pair's keys.</summary>
    private static Volume? FindVolume(RigidBody body, ulong key1, ulong key2)
    {
        var shapes = body.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if ((s.ShapeId == key1 || s.ShapeId == key2) && s is IVolumeShape owned) return owned.Owner;
        }
        return null;
    }

    private static void Send(Volume self, in Contact contact)
    {
        var obj = self.Object;
        SendTo(obj, contact);
        var bodyObj = self.Body?.Object;
        if (bodyObj is not null && bodyObj != obj) SendTo(bodyObj, contact);
    }

    private static void SendTo(SceneObject obj, in Contact contact)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not ICollisionHandler h || !c.IsLive) continue;
            try { h.CollisionBegin(contact); }
            catch (Exception e) when (e is not ComponentException)
            {
                obj.Scene.Runtime.ReportException(e, c);
            }
        }
    }
}
