namespace Curbside.Engine.Audio;

/// <summary>
/// Plays a clip. Its state is kept by the engine, not the sound card: <see cref="IsPlaying"/> stays true for the
/// clip's length (divided by the pitch) after <see cref="Play"/>, whether or not a device plays it, so game logic sees
/// the same thing on every machine. Sound runs on unscaled time: a paused game does not stop it.
/// Deactivating the source stops it.
/// </summary>
public sealed class SoundSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _playing;
    private double _startedAt;
    private float _startOffset;

    public SoundClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed; 2 plays an octave up in half the time. Kept within 0.05..4.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            var p = Math.Clamp(float.IsNaN(value) ? 1f : value, 0.05f, 4f);
            if (p == _pitch) return;
            if (_playing)
            {
                _startOffset = Position;
                _startedAt = Now;
            }
            _pitch = p;
        }
    }

    public bool Loop { get; set; }

    /// <summary>Plays whenever the source becomes live (scene start included).</summary>
    public bool PlayOnStart { get; set; }

    public bool Mute { get; set; }

    /// <summary>Music follows the music volume, everything else the effects volume.</summary>
    public bool IsMusic { get; set; }

    /// <summary>Counts <see cref="Play"/> calls; a host restarts its voice when it changes.</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying => _playing && Clip is not null && (Loop || Elapsed < Clip.Length);

    /// <summary>Seconds into the clip.</summary>
    public float Position
    {
        get
        {
            if (!_playing || Clip is null) return 0f;
            var t = Elapsed;
            var len = Clip.Length;
            if (Loop) return len > 0f ? t % len : 0f;
            return MathF.Min(t, len);
        }
    }

    private double Now => Object is null ? 0d : Runtime.Clock.UnscaledTime;
    private float Elapsed => _startOffset + (float)(Now - _startedAt) * _pitch;

    /// <summary>Plays the clip from the start, restarting it if it is playing.</summary>
    public void Play()
    {
        if (Clip is null) return;
        if (IsCreated && !IsLive)
        {
            Log.Warning($"Can not play \"{Clip.Name}\" on \"{Object.Name}\": the sound source is disabled");
            return;
        }
        _playing = true;
        _startedAt = Now;
        _startOffset = 0f;
        PlayCount++;
    }

    public void Stop() => _playing = false;

    protected override void OnActivated()
    {
        Runtime.Sound.Add(this);
        if (PlayOnStart) Play();
    }

    protected override void OnDeactivated()
    {
        Stop();
        Runtime.Sound.Remove(this);
    }
}
