using System.Numerics;

namespace Curbside.Game.Replays;

/// <summary>
/// The television view of a replay: a camera standing still at the roadside a little ahead of the truck, turning to
/// follow it as it comes and goes, and cutting to a new spot ahead once the truck is too far off, has passed for a
/// while, or has gone out of sight. The spots follow from the truck's way alone, so a replay shows the same cuts each
/// time.
/// </summary>
public sealed class BroadcastCamera
{
    /// <summary>Past this distance the view cuts to a new spot.</summary>
    public const float Reach = 60f;
    /// <summary>A spot is kept at least this long (unless the truck is out of reach or hidden) and at most
    /// <see cref="MaxHold"/> once the truck has passed it.</summary>
    public const float MinHold = 2.5f;
    public const float MaxHold = 7f;
    public const float Height = 2.6f;
    /// <summary>Half the height of the picture the truck should fill, metres.</summary>
    public const float Framing = 5f;

    private static readonly float[] Ahead = [30f, 20f, 12f];
    private const float Side = 6.5f;

    private bool _has;
    private float _held;
    private float _hidden;
    private int _side = 1;

    /// <summary>Where the camera stands.</summary>
    public Vector3 Eye { get; private set; }

    /// <summary>Where it looks (the truck, a little above its middle).</summary>
    public Vector3 Target { get; private set; }

    /// <summary>Vertical field of view in degrees: narrower the farther the truck.</summary>
    public float FieldOfView { get; private set; } = 50f;

    /// <summary>Cuts so far.</summary>
    public int Cuts { get; private set; }

    /// <summary>Starts over (the replay was wound back).</summary>
    public void Reset()
    {
        _has = false;
        _held = 0f;
        _hidden = 0f;
        _side = 1;
        Cuts = 0;
    }

    /// <summary>Moves on by <paramref name="seconds"/> of replay. <paramref name="clear"/> says whether the line
    /// between two points is free of walls.</summary>
    public void Follow(Vector3 truck, Vector3 velocity, Vector3 forward, float seconds, Func<Vector3, Vector3, bool> clear)
    {
        var target = truck + new Vector3(0f, 1.1f, 0f);
        _held += seconds;
        if (_has)
        {
            _hidden = clear(Eye, target) ? 0f : _hidden + seconds;
            var away = Vector3.Distance(Eye, target);
            var heading = Flat(velocity.LengthSquared() > 1f ? velocity : forward);
            var passed = Vector3.Dot(Flat(Eye - truck), heading) < 0f;
            if (away > Reach || _hidden > 0.4f || (_held > MinHold && passed && _held > MaxHold)) _has = false;
        }
        if (!_has) Cut(truck, target, velocity, forward, clear);
        Target = target;
        var d = Vector3.Distance(Eye, target);
        FieldOfView = Math.Clamp(2f * MathF.Atan(Framing / MathF.Max(d, 0.1f)) * 180f / MathF.PI, 14f, 60f);
    }

    private void Cut(Vector3 truck, Vector3 target, Vector3 velocity, Vector3 forward, Func<Vector3, Vector3, bool> clear)
    {
        var heading = Flat(velocity.LengthSquared() > 1f ? velocity : forward);
        var right = new Vector3(heading.Z, 0f, -heading.X);
        _side = -_side;
        var best = truck + heading * Ahead[^1] + right * (_side * Side) + new Vector3(0f, Height, 0f);
        foreach (var ahead in Ahead)
        {
            foreach (var side in (ReadOnlySpan<int>)[_side, -_side])
            {
                var spot = truck + heading * ahead + right * (side * Side) + new Vector3(0f, Height, 0f);
                if (!clear(spot, target)) continue;
                best = spot;
                goto found;
            }
        }
        found:
        Eye = best;
        _has = true;
        _held = 0f;
        _hidden = 0f;
        Cuts++;
    }

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        return f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }
}
