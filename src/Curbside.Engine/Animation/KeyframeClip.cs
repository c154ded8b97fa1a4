using System.Numerics;

namespace Curbside.Engine.Animation;

/// <summary>
/// Key frames for the local pose of some objects (a hinge, a door, a wheel cover). Between keys the pose moves in a
/// straight line (positions) or the short way round (rotations); before the first key and after the last it holds.
/// </summary>
public class KeyframeClip(string name, bool loop = false)
{
    private readonly List<Track> _tracks = [];

    public string Name { get; } = name;
    public bool Loop { get; } = loop;

    /// <summary>Time of the last key.</summary>
    public float Length { get; private set; }

    internal IReadOnlyList<Track> Tracks => _tracks;

    /// <summary>Adds a key: at <paramref name="time"/> seconds <paramref name="target"/>'s local rotation is
    /// <paramref name="eulerDegrees"/>.</summary>
    public KeyframeClip RotationKey(SceneObject target, float time, Vector3 eulerDegrees)
    {
        TrackFor(target, TrackKind.Rotation).Add(time, eulerDegrees);
        Length = MathF.Max(Length, time);
        return this;
    }

    /// <summary>Adds a key for <paramref name="target"/>'s local position.</summary>
    public KeyframeClip PositionKey(SceneObject target, float time, Vector3 position)
    {
        TrackFor(target, TrackKind.Position).Add(time, position);
        Length = MathF.Max(Length, time);
        return this;
    }

    private Track TrackFor(SceneObject target, TrackKind kind)
    {
        foreach (var t in _tracks)
            if (t.Target == target && t.Kind == kind) return t;
        var track = new Track(target, kind);
        _tracks.Add(track);
        return track;
    }

    internal enum TrackKind { Position, Rotation }

    internal sealed class Track(SceneObject target, TrackKind kind)
    {
        private readonly List<(float Time, Vector3 Value)> _keys = [];
        public SceneObject Target { get; } = target;
        public TrackKind Kind { get; } = kind;

        public void Add(float time, Vector3 value)
        {
            var i = 0;
            while (i < _keys.Count && _keys[i].Time <= time) i++;
            _keys.Insert(i, (time, value));
        }

        public Vector3 PositionAt(float t) => Sample(t, static (a, b, k) => Vector3.Lerp(a, b, k));

        public Quaternion RotationAt(float t)
        {
            if (_keys.Count == 0) return Quaternion.Identity;
            if (t <= _keys[0].Time) return Euler.FromDegrees(_keys[0].Value);
            for (var i = 1; i < _keys.Count; i++)
            {
                if (t <= _keys[i].Time)
                {
                    var (t0, v0) = _keys[i - 1];
                    var (t1, v1) = _keys[i];
                    var k = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
                    return Quaternion.Slerp(Euler.FromDegrees(v0), Euler.FromDegrees(v1), k);
                }
            }
            return Euler.FromDegrees(_keys[^1].Value);
        }

        private Vector3 Sample(float t, Func<Vector3, Vector3, float, Vector3> lerp)
        {
            if (_keys.Count == 0) return default;
            if (t <= _keys[0].Time) return _keys[0].Value;
            for (var i = 1; i < _keys.Count; i++)
            {
                if (t <= _keys[i].Time)
                {
                    var (t0, v0) = _keys[i - 1];
                    var (t1, v1) = _keys[i];
                    return lerp(v0, v1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
                }
            }
            return _keys[^1].Value;
        }
    }
}
