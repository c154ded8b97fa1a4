namespace Curbside.Engine.Audio;

/// <summary>Wave shapes for synthesised tones.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
}

/// <summary>
/// A mono sound made in code: samples in -1..1 at <see cref="SampleRate"/>. Clips are immutable once made and may be
/// shared by any number of sources.
/// </summary>
public sealed class SoundClip
{
    public const int DefaultSampleRate = 22050;

    public SoundClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    // ---- synthesis ------------------------------------------------------------------------------------------------
    // Clips are immutable, so each one asked for is made once and shared by every scene that asks again: loading a
    // scene a second time synthesises nothing, and a host uploads each clip once.

    private const int KeptClips = 512;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, SoundClip> Made = new();

    /// <summary>What the clip was made from, when it came from one of the makers below; null for samples given.</summary>
    private string? _recipe;

    private static SoundClip Shared(string recipe, Func<SoundClip> make)
    {
        if (Made.TryGetValue(recipe, out var clip)) return clip;
        if (Made.Count >= KeptClips) Made.Clear();
        clip = make();
        clip._recipe = recipe;
        return Made.GetOrAdd(recipe, clip);
    }

    private static string Recipe(FormattableString parts) => FormattableString.Invariant(parts);

    /// <summary>A single tone with a short fade in and out so it does not click.</summary>
    public static SoundClip Tone(float frequency, float seconds, float volume = 0.5f, Waveform wave = Waveform.Sine, string name = "tone") =>
        Shared(Recipe($"tone {frequency:R} {seconds:R} {volume:R} {wave} {name}"), () => MakeTone(frequency, seconds, volume, wave, name));

    private static SoundClip MakeTone(float frequency, float seconds, float volume, Waveform wave, string name)
    {
        var n = SampleCount(seconds);
        var s = new float[n];
        for (var i = 0; i < n; i++) s[i] = Wave(wave, frequency * i / DefaultSampleRate) * volume * Envelope(i, n);
        return new SoundClip(name, s);
    }

    /// <summary>Several tones at once (a chime or a fanfare chord), each at the same loudness.</summary>
    public static SoundClip Chord(float[] frequencies, float seconds, float volume = 0.5f, Waveform wave = Waveform.Sine, string name = "chord") =>
        Shared(Recipe($"chord {string.Join(',', frequencies.Select(f => f.ToString("R", System.Globalization.CultureInfo.InvariantCulture)))} {seconds:R} {volume:R} {wave} {name}"),
            () => MakeChord([.. frequencies], seconds, volume, wave, name));

    private static SoundClip MakeChord(float[] frequencies, float seconds, float volume, Waveform wave, string name)
    {
        var n = SampleCount(seconds);
        var s = new float[n];
        if (frequencies.Length == 0) return new SoundClip(name, s);
        var each = volume / frequencies.Length;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)DefaultSampleRate;
            var v = 0f;
            foreach (var f in frequencies) v += Wave(wave, f * t);
            // A gentle decay makes a chord sound struck rather than held.
            s[i] = v * each * Envelope(i, n) * MathF.Exp(-1.5f * t / MathF.Max(seconds, 0.01f));
        }
        return new SoundClip(name, s);
    }

    /// <summary>A burst of noise that dies away (a thud, a crash, a whoosh). Same seed, same sound.</summary>
    public static SoundClip Noise(float seconds, float volume = 0.5f, float decay = 6f, int seed = 1, string name = "noise") =>
        Shared(Recipe($"noise {seconds:R} {volume:R} {decay:R} {seed} {name}"), () => MakeNoise(seconds, volume, decay, seed, name));

    private static SoundClip MakeNoise(float seconds, float volume, float decay, int seed, string name)
    {
        var n = SampleCount(seconds);
        var s = new float[n];
        var rng = new Random(seed);
        var low = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)DefaultSampleRate;
            // A one-pole low-pass takes the hiss off.
            low += (float)(rng.NextDouble() * 2.0 - 1.0 - low) * 0.35f;
            s[i] = low * volume * MathF.Exp(-decay * t) * Envelope(i, n);
        }
        return new SoundClip(name, s);
    }

    /// <summary>
    /// An engine hum that loops without a seam: a firing note with harmonics and a little roughness. Raise the
    /// source's pitch with the engine speed.
    /// </summary>
    public static SoundClip EngineLoop(float firingFrequency = 40f, float seconds = 1f, float volume = 0.5f, string name = "engine") =>
        Shared(Recipe($"engine {firingFrequency:R} {seconds:R} {volume:R} {name}"), () => MakeEngineLoop(firingFrequency, seconds, volume, name));

    private static SoundClip MakeEngineLoop(float firingFrequency, float seconds, float volume, string name)
    {
        // Whole cycles only, so the end meets the start.
        var cycles = MathF.Max(1f, MathF.Round(firingFrequency * seconds));
        var n = SampleCount(cycles / firingFrequency);
        var f = cycles * DefaultSampleRate / n; // the exact frequency that fits n samples
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var phase = f * i / DefaultSampleRate;
            var v = 0.55f * Wave(Waveform.Saw, phase) + 0.3f * Wave(Waveform.Sine, phase * 2f) + 0.15f * Wave(Waveform.Square, phase * 0.5f);
            var rough = 0.12f * MathF.Sin(2f * MathF.PI * phase * 3f) * MathF.Sin(2f * MathF.PI * phase * 0.5f);
            s[i] = (v + rough) * volume;
        }
        return new SoundClip(name, s);
    }

    /// <summary>Silence of the given length (for building rhythms with <see cref="Concat"/>).</summary>
    public static SoundClip Silence(float seconds) =>
        Shared(Recipe($"silence {seconds:R}"), () => new SoundClip("silence", new float[SampleCount(seconds)]));

    /// <summary>The clips one after another.</summary>
    public static SoundClip Concat(string name, params SoundClip[] parts) =>
        parts.All(p => p._recipe is not null)
            ? Shared($"concat {name} [{string.Join("] [", parts.Select(p => p._recipe))}]", () => MakeConcat(name, parts))
            : MakeConcat(name, parts);

    private static SoundClip MakeConcat(string name, SoundClip[] parts)
    {
        var total = 0;
        foreach (var p in parts) total += p.Samples.Length;
        var s = new float[total];
        var at = 0;
        foreach (var p in parts)
        {
            Array.Copy(p.Samples, 0, s, at, p.Samples.Length);
            at += p.Samples.Length;
        }
        return new SoundClip(name, s);
    }

    private static int SampleCount(float seconds) => Math.Max(1, (int)MathF.Round(MathF.Max(seconds, 0f) * DefaultSampleRate));

    private static float Wave(Waveform wave, float phase)
    {
        var p = phase - MathF.Floor(phase);
        return wave switch
        {
            Waveform.Square => p < 0.5f ? 1f : -1f,
            Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
            Waveform.Saw => 2f * p - 1f,
            _ => MathF.Sin(2f * MathF.PI * p),
        };
    }

    // 5 ms fades at both ends.
    private static float Envelope(int i, int n)
    {
        const int fade = DefaultSampleRate / 200;
        var a = Math.Min(1f, i / (float)fade);
        var b = Math.Min(1f, (n - 1 - i) / (float)fade);
        return MathF.Min(a, b);
    }
}
