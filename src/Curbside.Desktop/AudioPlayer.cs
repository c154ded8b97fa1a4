using Curbside.Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Curbside.Desktop;

/// <summary>
/// Plays what the engine's sound state says through the library. With no device (no sound card, --no-audio) it
/// does nothing at all: the engine keeps the same state either way.
/// </summary>
internal sealed unsafe class AudioPlayer : IDisposable
{
    private sealed class Voice
    {
        public Sound Sound;
        public int PlayCount = -1;
        public long Seen;
    }

    private readonly Dictionary<SoundClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SoundSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<SoundSource> _gone = [];
    private long _frame;
    private bool _paused;

    /// <summary>Opens the sound device unless <paramref name="enabled"/> is false. <paramref name="glLogLevel"/> is
    /// the library's log level to go back to: its complaints about a missing device are the game's one line instead.</summary>
    public AudioPlayer(bool enabled, TraceLogLevel glLogLevel)
    {
        if (!enabled) return;
        SetTraceLogLevel(TraceLogLevel.Error);
        QuietNative.Run(InitAudioDevice);
        SetTraceLogLevel(glLogLevel);
        Ready = IsAudioDeviceReady();
    }

    public bool Ready { get; }

    public void Update(SoundSystem sound)
    {
        sound.DeviceReady = Ready;
        if (!Ready) return;
        if (sound.Paused != _paused)
        {
            _paused = sound.Paused;
            foreach (var v in _voices.Values)
            {
                if (_paused) PauseSound(v.Sound);
                else ResumeSound(v.Sound);
            }
        }
        // Held voices stay as they are until the game lets them go on.
        if (_paused) return;
        _frame++;
        var sources = sound.Sources;
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.Clip is null) continue;
            if (!_voices.TryGetValue(s, out var v))
            {
                if (!s.IsPlaying) continue;
                v = new Voice { Sound = LoadSoundAlias(ClipSound(s.Clip)) };
                _voices[s] = v;
            }
            v.Seen = _frame;
            if (s.IsPlaying)
            {
                SetSoundVolume(v.Sound, sound.EffectiveVolume(s));
                SetSoundPitch(v.Sound, s.Pitch);
                // A new Play restarts; a loop that ran out starts again.
                if (v.PlayCount != s.PlayCount || (s.Loop && !IsSoundPlaying(v.Sound)))
                {
                    v.PlayCount = s.PlayCount;
                    PlaySound(v.Sound);
                }
            }
            else if (IsSoundPlaying(v.Sound))
            {
                StopSound(v.Sound);
            }
        }
        // Sources that stopped being live (hidden, destroyed, another scene) fall silent.
        _gone.Clear();
        foreach (var (s, v) in _voices)
            if (v.Seen != _frame) _gone.Add(s);
        foreach (var s in _gone)
        {
            var v = _voices[s];
            StopSound(v.Sound);
            UnloadSoundAlias(v.Sound);
            _voices.Remove(s);
        }
    }

    private Sound ClipSound(SoundClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound)) return sound;
        var samples = clip.Samples;
        var data = (short*)MemAlloc((uint)(samples.Length * sizeof(short)));
        for (var i = 0; i < samples.Length; i++) data[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = data,
        };
        sound = LoadSoundFromWave(wave);
        UnloadWave(wave);
        _clips[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var v in _voices.Values) UnloadSoundAlias(v.Sound);
        foreach (var s in _clips.Values) UnloadSound(s);
        _voices.Clear();
        _clips.Clear();
        CloseAudioDevice();
    }
}
