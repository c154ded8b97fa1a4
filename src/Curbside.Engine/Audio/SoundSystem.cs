namespace Curbside.Engine.Audio;

/// <summary>The live sound sources, the global listener volume and whether anyone listens. A host plays what it says.</summary>
public sealed class SoundSystem
{
    private readonly LiveList<SoundSource> _sources = new();
    private readonly List<SoundListener> _listeners = [];
    private readonly List<SoundListener> _liveListeners = [];
    private float _volume = 1f;
    private float _music = 1f;
    private float _effects = 1f;

    /// <summary>Global volume 0..1 applied to every source.</summary>
    public float ListenerVolume
    {
        get => _volume;
        set => _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Player volumes 0..1 of the music and of every other sound, on top of the listener volume.</summary>
    public float MusicVolume
    {
        get => _music;
        set => _music = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    public float EffectsVolume
    {
        get => _effects;
        set => _effects = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>False when the scene's listeners are all disabled.</summary>
    public bool ListenerEnabled => _listeners.Count == 0 || _liveListeners.Count > 0;

    /// <summary>Game sound held, as under a pause menu: a host pauses every voice while it is set and resumes them
    /// after. The sources' own state runs on; nothing in the engine reads this.</summary>
    public bool Paused { get; set; }

    /// <summary>Set by a host that has a working audio device; game logic must not depend on it.</summary>
    public bool DeviceReady { get; set; }

    /// <summary>Live sources, in the order they became live.</summary>
    public IReadOnlyList<SoundSource> Sources => _sources.Items;

    /// <summary>The loudness a device should play <paramref name="source"/> at now.</summary>
    public float EffectiveVolume(SoundSource source) =>
        ListenerEnabled && !source.Mute ? source.Volume * _volume * (source.IsMusic ? _music : _effects) : 0f;

    internal void Add(SoundSource s) => _sources.Add(s);

    internal void Remove(SoundSource s) => _sources.Remove(s);

    internal void DeferRemovals() => _sources.Deferring = true;

    internal void SweepRemovals() => _sources.Sweep();

    internal void ListenerCreated(SoundListener l, bool created)
    {
        if (created) { if (!_listeners.Contains(l)) _listeners.Add(l); }
        else { _listeners.Remove(l); _liveListeners.Remove(l); }
    }

    internal void ListenerLive(SoundListener l, bool live)
    {
        if (live) { if (!_liveListeners.Contains(l)) _liveListeners.Add(l); }
        else _liveListeners.Remove(l);
    }
}
