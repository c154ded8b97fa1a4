using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Common;

/// <summary>
/// A walker on flat ground: heads for <see cref="Destination"/> and stops within <see cref="StoppingDistance"/> of
/// it. It goes around the nearest <see cref="NavigationObstacle"/> box that stands in the way, by the shorter side,
/// and otherwise walks straight. Heights are not walked: the object keeps its own height.
/// </summary>
public sealed class NavigationAgent : Component, IFrameStep
{
    private const float Skin = 0.02f;

    /// <summary>Walking speed in m/s.</summary>
    public float Speed = 1.4f;

    public float StoppingDistance = 0.4f;

    /// <summary>How far the walker keeps from obstacle boxes.</summary>
    public float Radius = 0.35f;

    /// <summary>The agent moves its object along the path.</summary>
    public bool MovesObject = true;

    /// <summary>The agent turns its object along the path; off when a character mover does the turning.</summary>
    public bool TurnsObject = true;

    private readonly Vector2[] _corners = new Vector2[4];

    public bool HasDestination { get; private set; }
    public Vector3 Destination { get; private set; }

    /// <summary>Length of the planned path on the ground plane.</summary>
    public float RemainingDistance { get; private set; }

    /// <summary>The velocity the agent wants this frame: zero once within the stopping distance.</summary>
    public Vector3 DesiredVelocity { get; private set; }

    /// <summary>Where the agent heads next: a corner of an obstacle or the destination.</summary>
    public Vector3 NextCorner { get; private set; }

    public void SetDestination(Vector3 destination)
    {
        Destination = destination;
        HasDestination = true;
        Plan();
    }

    public void ResetPath()
    {
        HasDestination = false;
        RemainingDistance = 0f;
        DesiredVelocity = Vector3.Zero;
    }

    public void FrameStep()
    {
        if (!HasDestination)
        {
            DesiredVelocity = Vector3.Zero;
            return;
        }
        Plan();
        if (DesiredVelocity == Vector3.Zero) return;
        var pos = Object.Position;
        var toCorner = Flat(NextCorner - pos);
        var dist = toCorner.Length();
        if (MovesObject && dist > 0f)
        {
            var step = MathF.Min(Speed * Clock.ScaledFrameSeconds, dist);
            Object.Position = pos + toCorner / dist * step;
        }
        if (TurnsObject && dist > 1e-4f)
            Object.Rotation = Euler.FromDegrees(0f, MathF.Atan2(toCorner.X, toCorner.Z) * Euler.DegreesPerRadian, 0f);
        Plan();
    }

    /// <summary>Works out the next corner, the remaining distance and the wanted velocity from where the object is.</summary>
    private void Plan()
    {
        var pos = Object.Position;
        var p = new Vector2(pos.X, pos.Z);
        var t = new Vector2(Destination.X, Destination.Z);
        var next = t;
        var length = Vector2.Distance(p, t);

        var blocker = FirstBlocker(p, t, out var entry);
        if (blocker is not null && entry < float.MaxValue)
            length = Detour(blocker, p, t, ref next);

        RemainingDistance = length;
        NextCorner = new Vector3(next.X, pos.Y, next.Y);
        if (length <= StoppingDistance)
        {
            DesiredVelocity = Vector3.Zero;
            return;
        }
        var dir = next - p;
        var d = dir.Length();
        DesiredVelocity = d > 1e-5f ? new Vector3(dir.X / d * Speed, 0f, dir.Y / d * Speed) : Vector3.Zero;
    }

    // The obstacle whose box the straight line crosses first; obstacles the walker stands inside are ignored.
    private NavigationObstacle? FirstBlocker(Vector2 p, Vector2 t, out float entry)
    {
        entry = float.MaxValue;
        NavigationObstacle? best = null;
        var live = ObstacleSet.Of(Runtime).Live;
        for (var i = 0; i < live.Count; i++)
        {
            var o = live[i];
            if (o.Scene != Scene) continue;
            Frame(o, out var origin, out var rot, out var half);
            var lp = ToLocal(p, origin, rot);
            if (Inside(lp, half, -Skin)) continue;
            var lt = ToLocal(t, origin, rot);
            if (Inside(lt, half, -Skin)) lt = PushOut(lt, half);
            if (Crosses(lp, lt, half - new Vector2(Skin), out var enter) && enter < entry)
            {
                entry = enter;
                best = o;
            }
        }
        return best;
    }

    // Shortest way around one box: to a corner seen from here, along the edges, then from a corner seen from the
    // target. Returns the path length and sets the next point to head for.
    private float Detour(NavigationObstacle o, Vector2 p, Vector2 t, ref Vector2 next)
    {
        Frame(o, out var origin, out var rot, out var half);
        var lp = ToLocal(p, origin, rot);
        var lt = ToLocal(t, origin, rot);
        var tail = 0f;
        if (Inside(lt, half, -Skin))
        {
            // The target touches the box (a loading point at a vehicle's side): walk to the nearest edge point.
            var edge = PushOut(lt, half);
            tail = Vector2.Distance(edge, lt);
            lt = edge;
        }
        var h = half + new Vector2(Skin);
        // Corners in order around the box.
        _corners[0] = new Vector2(-h.X, -h.Y);
        _corners[1] = new Vector2(h.X, -h.Y);
        _corners[2] = new Vector2(h.X, h.Y);
        _corners[3] = new Vector2(-h.X, h.Y);
        var inner = half - new Vector2(Skin);
        var perimeter = 4f * (h.X + h.Y);
        var best = float.MaxValue;
        var bestCorner = -1;
        for (var i = 0; i < 4; i++)
        {
            if (Crosses(lp, _corners[i], inner, out _)) continue;
            var a = Vector2.Distance(lp, _corners[i]);
            for (var j = 0; j < 4; j++)
            {
                if (Crosses(_corners[j], lt, inner, out _)) continue;
                var forward = 0f;
                for (var k = i; k != j; k = (k + 1) % 4) forward += Vector2.Distance(_corners[k], _corners[(k + 1) % 4]);
                var along = MathF.Min(forward, perimeter - forward);
                var total = a + along + Vector2.Distance(_corners[j], lt);
                if (total < best)
                {
                    best = total;
                    bestCorner = i;
                }
            }
        }
        if (bestCorner < 0) return Vector2.Distance(p, t);
        var corner = _corners[bestCorner];
        // Standing on the chosen corner already: head along the path's next leg instead.
        if (Vector2.DistanceSquared(lp, corner) < 1e-6f) return Vector2.Distance(p, t);
        next = ToWorld(corner, origin, rot);
        return best + tail;
    }

    private void Frame(NavigationObstacle o, out Vector2 origin, out Vector2 rot, out Vector2 half)
    {
        var c = o.Object.ToWorldPoint(o.Center);
        origin = new Vector2(c.X, c.Z);
        var f = o.Object.Forward;
        var fl = new Vector2(f.X, f.Z);
        rot = fl.LengthSquared() > 1e-8f ? Vector2.Normalize(fl) : Vector2.UnitY;
        var s = o.Object.WorldScale;
        half = new Vector2(MathF.Abs(o.Size.X * s.X), MathF.Abs(o.Size.Z * s.Z)) * 0.5f + new Vector2(Radius);
    }

    // rot is the box's forward (+z) on the ground plane: local z runs along it, local x to its right.
    private static Vector2 ToLocal(Vector2 w, Vector2 origin, Vector2 rot)
    {
        var d = w - origin;
        return new Vector2(d.X * rot.Y - d.Y * rot.X, d.X * rot.X + d.Y * rot.Y);
    }

    private static Vector2 ToWorld(Vector2 l, Vector2 origin, Vector2 rot) =>
        origin + new Vector2(l.X * rot.Y + l.Y * rot.X, -l.X * rot.X + l.Y * rot.Y);

    private static bool Inside(Vector2 l, Vector2 half, float margin) =>
        MathF.Abs(l.X) < half.X + margin && MathF.Abs(l.Y) < half.Y + margin;

    private static Vector2 PushOut(Vector2 l, Vector2 half)
    {
        var dx = half.X - MathF.Abs(l.X);
        var dy = half.Y - MathF.Abs(l.Y);
        return dx < dy
            ? new Vector2(MathF.CopySign(half.X + Skin, l.X == 0f ? 1f : l.X), l.Y)
            : new Vector2(l.X, MathF.CopySign(half.Y + Skin, l.Y == 0f ? 1f : l.Y));
    }

    // Whether the segment a-b passes through the open box of the given half size (slab clipping).
    private static bool Crosses(Vector2 a, Vector2 b, Vector2 half, out float enter)
    {
        enter = 0f;
        var exit = 1f;
        var d = b - a;
        if (!Clip(-d.X, a.X + half.X, ref enter, ref exit)) return false;
        if (!Clip(d.X, half.X - a.X, ref enter, ref exit)) return false;
        if (!Clip(-d.Y, a.Y + half.Y, ref enter, ref exit)) return false;
        if (!Clip(d.Y, half.Y - a.Y, ref enter, ref exit)) return false;
        return exit - enter > 1e-5f;
    }

    private static bool Clip(float p, float q, ref float enter, ref float exit)
    {
        if (MathF.Abs(p) < 1e-9f) return q > 0f;
        var r = q / p;
        if (p < 0f)
        {
            if (r > exit) return false;
            if (r > enter) enter = r;
        }
        else
        {
            if (r < enter) return false;
            if (r < exit) exit = r;
        }
        return true;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
