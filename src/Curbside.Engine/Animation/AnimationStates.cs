using System.Numerics;

namespace Curbside.Engine.Animation;

/// <summary>
/// A small state machine of named states, each playing an optional clip, with named boolean and float parameters and
/// transitions that fire when a boolean parameter has a given value. <see cref="BlendTo"/> moves to a state at
/// once, blending from the pose the objects have now over the given seconds. Runs on scaled time as a late step.
/// The first state added is where it starts.
/// </summary>
public sealed class AnimationStates : Component, ILateStep
{
    private readonly Dictionary<string, KeyframeClip?> _states = [];
    private readonly List<Transition> _transitions = [];
    private readonly Dictionary<string, bool> _bools = [];
    private readonly Dictionary<string, float> _floats = [];
    private readonly List<(SceneObject Target, Vector3 Position, Quaternion Rotation)> _fadeFrom = [];
    private float _fadeSeconds;
    private float _fadeTime;

    /// <summary>The state playing, or "" before any state exists.</summary>
    public string CurrentState { get; private set; } = "";

    /// <summary>Seconds since the current state began.</summary>
    public float StateTime { get; private set; }

    public bool IsInTransition => _fadeTime < _fadeSeconds;

    /// <summary>Adds a state; <paramref name="clip"/> null makes a state that poses nothing.</summary>
    public AnimationStates AddState(string name, KeyframeClip? clip = null)
    {
        _states[name] = clip;
        if (CurrentState.Length == 0) CurrentState = name;
        return this;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>When parameter <paramref name="parameter"/> equals <paramref name="value"/> and the state is
    /// <paramref name="from"/> (null: any other state), cross-fade to <paramref name="to"/>.</summary>
    public AnimationStates AddTransition(string? from, string to, string parameter, bool value = true, float seconds = 0.25f)
    {
        _transitions.Add(new Transition(from, to, parameter, value, seconds));
        return this;
    }

    public void SetFlag(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetNumber(string name, float value) => _floats[name] = value;
    public float NumberOf(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Switches to <paramref name="state"/>, blending over <paramref name="seconds"/>. An unknown state is
    /// logged and ignored.</summary>
    public void BlendTo(string state, float seconds)
    {
        if (!_states.TryGetValue(state, out var clip))
        {
            Log.Warning($"Animation state \"{state}\" not found on \"{Object.Name}\"");
            return;
        }
        CurrentState = state;
        StateTime = 0f;
        _fadeFrom.Clear();
        _fadeSeconds = MathF.Max(0f, seconds);
        _fadeTime = 0f;
        if (clip is null) return;
        // Index loop: a cross-fade can fire from a transition while the scene runs (a gear shift), and the read-only
        // list's enumerator would allocate.
        var tracks = clip.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var target = tracks[i].Target;
            _fadeFrom.Add((target, target.LocalPosition, target.LocalRotation));
        }
        if (_fadeSeconds <= 0f) Apply(clip, 1f);
    }

    public void LateStep()
    {
        for (var i = 0; i < _transitions.Count; i++)
        {
            var t = _transitions[i];
            if (t.To == CurrentState || (t.From is not null && t.From != CurrentState)) continue;
            if (GetBool(t.Parameter) != t.Value) continue;
            BlendTo(t.To, t.Seconds);
            break;
        }

        var dt = Clock.ScaledFrameSeconds;
        StateTime += dt;
        _fadeTime += dt;
        if (!_states.TryGetValue(CurrentState, out var clip) || clip is null) return;
        var weight = _fadeSeconds > 0f ? Math.Clamp(_fadeTime / _fadeSeconds, 0f, 1f) : 1f;
        Apply(clip, weight);
    }

    private void Apply(KeyframeClip clip, float weight)
    {
        var time = clip.Loop && clip.Length > 0f ? StateTime % clip.Length : StateTime;
        // Index loops: this runs every frame and an interface enumerator would allocate.
        var tracks = clip.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var target = track.Target;
            var fromPos = target.LocalPosition;
            var fromRot = target.LocalRotation;
            if (weight < 1f)
            {
                foreach (var f in _fadeFrom)
                {
                    if (f.Target != target) continue;
                    fromPos = f.Position;
                    fromRot = f.Rotation;
                    break;
                }
            }
            if (track.Kind == KeyframeClip.TrackKind.Position)
                target.LocalPosition = Vector3.Lerp(fromPos, track.PositionAt(time), weight);
            else
                target.LocalRotation = Quaternion.Slerp(fromRot, track.RotationAt(time), weight);
        }
    }

    private readonly record struct Transition(string? From, string To, string Parameter, bool Value, float Seconds);
}
