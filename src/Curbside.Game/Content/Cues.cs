using Curbside.Engine.Audio;

namespace Curbside.Game.Content;

/// <summary>The front end's sounds and the city's ambience, synthesised like the ride's cues, once per process: clips
/// are immutable, so every scene load shares them (and the host uploads each once).</summary>
public static class Cues
{
    private const int Rate = SoundClip.DefaultSampleRate;

    private static readonly Lazy<SoundClip> Music = new(MakeMenuMusic);
    private static readonly Lazy<SoundClip> Ambience = new(MakeCityAmbience);

    /// <summary>A short soft click for menu buttons.</summary>
    public static SoundClip ButtonClick() =>
        SoundClip.Concat("button", SoundClip.Tone(1250f, 0.035f, 0.3f, Waveform.Triangle), SoundClip.Tone(1650f, 0.03f, 0.18f, Waveform.Sine));

    /// <summary>
    /// Eight seconds of an easy loop: a plucked arpeggio over C, A minor, F and G with a soft bass; whole bars, so the
    /// end meets the start.
    /// </summary>
    public static SoundClip MenuMusic() => Music.Value;

    private static SoundClip MakeMenuMusic()
    {
        float[][] chords = [[261.63f, 329.63f, 392f], [220f, 261.63f, 329.63f], [174.61f, 220f, 261.63f], [196f, 246.94f, 293.66f]];
        const float bar = 2f;
        const int steps = 8;
        var n = (int)(bar * chords.Length * Rate);
        var s = new float[n];
        for (var c = 0; c < chords.Length; c++)
        {
            var chord = chords[c];
            for (var k = 0; k < steps; k++)
            {
                var start = (int)((c * bar + k * bar / steps) * Rate);
                var note = chord[k % 3] * (k >= 4 ? 2f : 1f);
                Pluck(s, start, (int)(0.5f * Rate), note, 0.16f);
            }
            Pluck(s, (int)(c * bar * Rate), (int)(bar * Rate), chord[0] * 0.5f, 0.22f);
        }
        return new SoundClip("menu music", s);
    }

    /// <summary>A four-second city murmur that loops: low traffic rumble rising and falling, a far-off hum.</summary>
    public static SoundClip CityAmbience() => Ambience.Value;

    private static SoundClip MakeCityAmbience()
    {
        const float seconds = 4f;
        var n = (int)(seconds * Rate);
        var s = new float[n];
        var rng = new Random(23);
        var low = 0f;
        var lower = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            low += ((float)(rng.NextDouble() * 2.0 - 1.0) - low) * 0.08f;
            lower += (low - lower) * 0.05f;
            var swell = 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * t / seconds);
            var hum = 0.06f * MathF.Sin(2f * MathF.PI * 55f * t) + 0.03f * MathF.Sin(2f * MathF.PI * 110f * t);
            s[i] = (lower * 2.2f * swell + hum) * 0.5f;
        }
        // Cross-fade the last tenth of a second into the first so the loop has no seam.
        var fade = Rate / 10;
        for (var i = 0; i < fade; i++)
        {
            var a = i / (float)fade;
            s[n - fade + i] = s[n - fade + i] * (1f - a) + s[i] * a;
        }
        return new SoundClip("city ambience", s);
    }

    private static void Pluck(float[] into, int start, int length, float frequency, float volume)
    {
        for (var i = 0; i < length && start + i < into.Length; i++)
        {
            var t = i / (float)Rate;
            var phase = frequency * t;
            var tri = 1f - 4f * MathF.Abs(phase - MathF.Floor(phase) - 0.5f);
            var attack = MathF.Min(1f, i / (Rate * 0.005f));
            into[start + i] += tri * volume * attack * MathF.Exp(-5f * t);
        }
    }
}
