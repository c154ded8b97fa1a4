/*
 * Checks sound sources, the listener and synthesised clips through their state and sample values,
 * so no test depends on hearing anything. The playback tests build a stage with one source through
 * Source, call Play, step the stage's runtime and then read IsPlaying. The volume test builds its
 * own stage with a listener beside the source, and the clip test needs no stage because it reads
 * the samples directly.
 */
using Curbside.Engine.Audio;

namespace Curbside.Engine.Tests.Audio;

public class SoundTests
{
    /// <summary>
    /// The build callback assigns the source, so the null placeholder is gone before the return.
    /// The optional setup runs after the source is attached. The caller owns the returned stage and
    /// has to dispose it.
    /// </summary>
    private static (Stage, SoundSource) Source(SoundClip clip, Action<SoundSource>? setup = null)
    {
        SoundSource src = null!;
        var stage = Stage.Build(scene =>
        {
            src = scene.CreateObject("Speaker").Add(new SoundSource { Clip = clip });
            setup?.Invoke(src);
        });
        return (stage, src);
    }

    /// <summary>
    /// The expected end is length over pitch: the 0.5 s tone at pitch 2 lasts 0.25 s, so it still
    /// plays after 0.2 s and has ended after 0.3 s.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.4f, true)]
    [InlineData(1f, false, 0.6f, false)]
    [InlineData(2f, false, 0.2f, true)]  // double speed: half the time
    [InlineData(2f, false, 0.3f, false)]
    [InlineData(1f, true, 2.0f, true)]   // a loop plays on
    public void Is_playing_for_the_clips_length_over_the_pitch_without_any_device(float pitch, bool loop, float after, bool playing)
    {
        var (stage, src) = Source(SoundClip.Tone(440, 0.5f), s =>
        {
            s.Pitch = pitch;
            s.Loop = loop;
        });
        using var _ = stage;
        src.Play();
        stage.Runtime.Clock.TimeScale = 0f; // a paused game does not pause sound
        stage.Runtime.StepSeconds(after);
        Assert.Equal(playing, src.IsPlaying);
    }

    [Fact]
    public void Play_restarts_stop_stops_and_hiding_the_source_stops_it()
    {
        var (stage, src) = Source(SoundClip.Tone(440, 0.5f));
        using var _ = stage;
        src.Play();
        stage.Runtime.StepSeconds(0.4f);
        src.Play(); // restart: another full length
        // The two steps add up to 0.8 s, longer than the 0.5 s clip, so the source can still be
        // playing only if the second Play began again from zero.
        stage.Runtime.StepSeconds(0.4f);
        Assert.True(src.IsPlaying);
        Assert.Equal(2, src.PlayCount);
        src.Stop();
        Assert.False(src.IsPlaying);

        src.Play();
        src.Object.SetOn(false);
        Assert.False(src.IsPlaying);
        Assert.DoesNotContain(src, stage.Runtime.Sound.Sources);
        src.Play(); // a disabled source refuses, with a warning
        Assert.False(src.IsPlaying);
        Assert.Equal(1, stage.Runtime.Log.Count("Can not play \"tone\" on \"Speaker\": the sound source is disabled"));
    }

    [Fact]
    public void Listener_volume_and_switch_decide_what_is_heard()
    {
        SoundListener ears = null!;
        SoundSource src = null!;
        using var stage = Stage.Build(scene =>
        {
            src = scene.CreateObject("Speaker").Add(new SoundSource { Clip = SoundClip.Noise(0.2f), Volume = 0.5f });
            ears = scene.CreateObject("Camera").Add(new SoundListener());
        });
        var sound = stage.Runtime.Sound;
        // A listener volume of 2 leaves the source at its own 0.5, so the listener's share is
        // capped at 1. At 0.5 the two multiply: 0.5 x 0.5 = 0.25.
        sound.ListenerVolume = 2f;
        Assert.Equal(0.5f, sound.EffectiveVolume(src));
        sound.ListenerVolume = 0.5f;
        Assert.Equal(0.25f, sound.EffectiveVolume(src));
        ears.Enabled = false;
        Assert.False(sound.ListenerEnabled);
        Assert.Equal(0f, sound.EffectiveVolume(src));
    }

    [Fact]
    public void Synthesised_clips_have_their_length_stay_in_range_and_the_engine_loop_has_no_seam()
    {
        var clips = new[]
        {
            SoundClip.Tone(880, 0.25f, wave: Waveform.Square),
            SoundClip.Chord([523.25f, 659.25f, 783.99f], 0.6f),
            SoundClip.Noise(0.3f),
            SoundClip.Concat("ring", SoundClip.Tone(440, 0.4f), SoundClip.Silence(0.2f), SoundClip.Tone(480, 0.4f)),
        };
        // The joined clip is the sum of its parts, 0.4 + 0.2 + 0.4 = 1.0 s. Rounding to three
        // decimals absorbs small differences in length.
        Assert.Equal([0.25f, 0.6f, 0.3f, 1.0f], clips.Select(c => MathF.Round(c.Length, 3)));
        Assert.All(clips, c => Assert.All(c.Samples, s => Assert.InRange(s, -1f, 1f)));
        // An all-silent clip would pass the range check above, so each clip must also reach an
        // audible level somewhere.
        Assert.All(clips, c => Assert.Contains(c.Samples, s => MathF.Abs(s) > 0.05f));

        var engine = SoundClip.EngineLoop(37f, 1f);
        var s = engine.Samples;
        // The largest jump between neighbouring samples is the yardstick for the seam: going from
        // the last sample back to the first may not jump further than that.
        var largestStep = 0f;
        for (var k = 1; k < s.Length; k++) largestStep = MathF.Max(largestStep, MathF.Abs(s[k] - s[k - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep + 1e-4f, "the loop's end should meet its start like any two samples inside it");
    }
}
