/*
 * Checks sound, pausing and game time by stepping a headless runtime and reading the state it ends
 * in. Tests that need a truck and its panels go through RideWorld, while the rest describe a tiny
 * scene in a delegate and hand it to Load. Those delegates assign captured locals, so a local such
 * as a button or label is usable only once the scene has been built, and it points at a new object
 * after a reload. Times are given in seconds or in frames, at 60 frames a second.
 */
using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.UI;
using Curbside.Game.Frontend;
using Curbside.Game.Levels;

namespace Curbside.Game.Tests.Ride;

/// <summary>The sound service, the mute switch and its long-lived owner, the pause menu and the stopwatch.</summary>
public class SoundAndPauseTests
{
    /// <summary>
    /// Registers every scene but builds only the first, so the order of the arguments decides where
    /// a test begins and an empty list throws at scenes[0]. Callers use what the build delegate
    /// assigned straight after this returns.
    /// </summary>
    private static Runtime Load(params (string Name, Action<Scene> Build)[] scenes)
    {
        var runtime = TestWorld.NewRuntime();
        foreach (var (name, build) in scenes) runtime.Scenes.Register(name, build);
        runtime.Scenes.LoadNow(scenes[0].Name);
        return runtime;
    }

    [Fact]
    public void A_cue_played_while_playing_restarts_and_a_stop_without_a_play_does_nothing()
    {
        using var w = RideWorld.Create();
        var fail = w.Kit.Sound.fail;
        w.Kit.Sound.failSound_fun();
        w.Seconds(0.3f);
        Assert.True(fail.IsPlaying);
        // 0.3 s is 18 frames; the range leaves a little over one frame (0.017 s) on either side.
        Assert.InRange(fail.Position, 0.28f, 0.32f);
        w.Kit.Sound.failSound_fun();
        // No frame runs between the second play and this check, so a restart must read exactly
        // zero, while a cue that merely carried on would still read about 0.3.
        Assert.Equal(0f, fail.Position);
        Assert.True(fail.IsPlaying);
        Assert.Equal(2, fail.PlayCount);

        w.Kit.Sound.HornSound_funOnUp();
        Assert.False(w.Kit.Sound.HornSounds.IsPlaying);
        Assert.Equal(0, w.Kit.Sound.HornSounds.PlayCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_trucks_own_sound_comes_on_after_one_second_of_game_time(bool pausedAtStart)
    {
        using var w = RideWorld.Create();
        if (pausedAtStart)
        {
            // The three held seconds are well beyond the one-second delay, so a delay counted in
            // real time would already have switched the sound on.
            w.Runtime.Pauses.Hold(PauseReason.Dialog);
            w.Seconds(3f);
            Assert.False(w.TruckSound.Enabled);
            w.Runtime.Pauses.Release(PauseReason.Dialog);
        }
        // 0.95 s and then 1.05 s bracket the one-second mark without depending on the exact frame.
        w.Seconds(0.95f);
        Assert.False(w.TruckSound.Enabled);
        w.Seconds(0.1f);
        Assert.True(w.TruckSound.Enabled);
    }

    [Theory]
    // stored "Muted" (null: none), with the long-lived music object
    [InlineData(null, true)]
    [InlineData(5, true)]
    [InlineData(null, false)]
    public void The_sound_toggle_applies_the_stored_switch_and_two_presses_return_to_the_start(int? stored, bool withMusic)
    {
        // Made outside the scene delegate so that both builds share the same two sprites and
        // Assert.Same can compare by identity.
        var on = new Sprite(1, 1, new byte[4], "on");
        var off = new Sprite(1, 1, new byte[4], "off");
        Button toggle = null!;
        Picture icon = null!;
        using var runtime = Load(("Menu", scene =>
        {
            if (withMusic) scene.CreateObject("Music").Add(new music());
            var canvas = scene.CreateObject("Canvas");
            canvas.Add(new Canvas());
            var obj = scene.CreateObject("Sound toggle", canvas);
            toggle = obj.Add(new Button());
            icon = obj.Add(new Picture());
            var sounds = obj.Add(new Sounds { musictoggleButton = toggle, spirtonoff = icon, musicOnSprite = on, musicOffSprite = off });
            toggle.Clicked += sounds.PasueMusic;
        }));
        // Load has already built the scene with an empty store, so the stored value is written
        // afterwards and the scene loaded again to make it count. The second build also replaces
        // toggle and icon.
        if (stored is { } v)
        {
            runtime.Store.WriteInt("Muted", v);
            runtime.Scenes.LoadNow("Menu");
        }
        // The stored 5 stands for muted just as 1 would. Two presses bring back the muted state
        // but not the number: the store goes from 5 to 0 and then to 1.
        var startMuted = stored is not null;
        Assert.Same(startMuted ? off : on, icon.Sprite);
        Assert.Equal(startMuted ? 0f : 1f, runtime.Sound.ListenerVolume);

        toggle.Press();
        Assert.Equal(startMuted ? 0 : 1, runtime.Store.ReadInt("Muted"));
        Assert.Same(startMuted ? on : off, icon.Sprite);
        Assert.Equal(startMuted ? 1f : 0f, runtime.Sound.ListenerVolume);

        toggle.Press();
        Assert.Equal(startMuted ? 1 : 0, runtime.Store.ReadInt("Muted"));
        Assert.Same(startMuted ? off : on, icon.Sprite);
        Assert.Equal(startMuted ? 0f : 1f, runtime.Sound.ListenerVolume);
    }

    [Fact]
    public void A_second_music_object_removes_itself_and_the_first_lives_on()
    {
        static void WithMusic(Scene scene) => scene.CreateObject("Music").Add(new music());
        // Both scenes create their own music object, so Garage would hold two if the newcomer
        // stayed.
        using var runtime = Load(("Menu", WithMusic), ("Garage", WithMusic));
        runtime.StepFrame();
        var first = music.Of(runtime)!;
        Assert.Same(runtime.Scene.FindByType<music>(), first);

        runtime.Scenes.Load("Garage");
        runtime.StepFrame();
        runtime.StepFrame();
        Assert.Equal("Garage", runtime.Scenes.ActiveName);
        Assert.Same(first, music.Of(runtime));
        Assert.False(first.IsDestroyed);
        var all = runtime.Scene.FindAllByType<music>();
        Assert.Single(all);
        Assert.Same(first, all[0]);

        // Toggling from an empty store writes 1, which shows that the survivor still works after
        // the scene it was created in has gone.
        first.ToggleSounds();
        Assert.Equal(1, runtime.Store.ReadInt("Muted"));
    }

    [Fact]
    public void The_start_gate_silences_the_scene_for_3_s_then_turns_the_players_source_off()
    {
        SoundSource engine = null!;
        using var runtime = Load(("Ride", scene =>
        {
            scene.CreateObject("Camera", tag: "MainCamera").Add(new SoundListener());
            engine = scene.CreateObject("Truck", tag: "Player").Add(new SoundSource());
            scene.CreateObject("Gate").Add(new SounndBlock());
        }));
        runtime.StepFrame();
        Assert.Equal(["Awake", "Start"], runtime.Log.Lines.Select(l => l.Text).Where(t => t is "Awake" or "Start"));
        Assert.False(runtime.Sound.ListenerEnabled);
        // With the frame above this makes 171 frames, or 2.85 s, still inside the gate; the next
        // 20 bring it to 191 frames, about 3.18 s, just past it.
        runtime.StepFrames(170);
        Assert.False(runtime.Sound.ListenerEnabled);
        Assert.True(engine.Enabled);
        runtime.StepFrames(20);
        Assert.True(runtime.Sound.ListenerEnabled);
        Assert.False(engine.Enabled);
    }

    [Fact]
    public void The_pause_menu_shows_the_wallet_freezes_the_game_and_leaves_for_the_main_menu()
    {
        using var w = RideWorld.Create(keys: s => s.WriteInt("Coins", 1250)).Settled();
        // Exit loads this scene by name, so it has to be registered under exactly this spelling;
        // an empty build is enough.
        w.Runtime.Scenes.Register("MainManu", _ => { });
        w.Click(w.Hud.Top.Pause);
        Assert.True(w.Hud.Pause.Dialog.IsOn);
        Assert.Equal("Total Score is :   1250", w.Hud.Pause.Score.Text);
        Assert.Equal(0f, w.Runtime.Clock.TimeScale);
        w.Click(w.Hud.Pause.Resume);
        Assert.False(w.Hud.Pause.Dialog.IsOn);
        Assert.Equal(1f, w.Runtime.Clock.TimeScale);

        w.Click(w.Hud.Top.Pause);
        w.Click(w.Hud.Pause.Exit);
        // The menu loads behind the loading bar, a few frames.
        w.Runtime.StepFrames(SceneDirector.BackgroundFrames);
        Assert.Equal("MainManu", w.Runtime.Scenes.ActiveName);
        // The game was paused when Exit was clicked, so this fails if the pause outlives the ride
        // scene and leaves the menu frozen.
        Assert.Equal(1f, w.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void Retry_rebuilds_the_ride_scene_running()
    {
        using var w = RideWorld.Create().Settled();
        // The scene keeps its name on a retry, so only a different manager object can prove that
        // it was really rebuilt.
        var before = w.Ride;
        w.Click(w.Hud.Top.Pause);
        w.Click(w.Hud.Pause.Retry);
        w.Runtime.StepFrames(SceneDirector.BackgroundFrames);
        Assert.Equal("Ride test", w.Runtime.Scenes.ActiveName);
        Assert.NotSame(before, w.Runtime.Scene.FindByType<Game.Ride.GameManager_Zandrel>());
        Assert.Equal(1f, w.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void The_stopwatch_reads_minutes_seconds_and_hundredths_of_game_time()
    {
        Label label = null!;
        using var runtime = Load(("Level", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.Add(new Canvas());
            label = scene.CreateObject("Stopwatch", canvas).Add(new Label());
            scene.CreateObject("Timer").Add(new Game.Levels.Timer { timerLabel = label });
        }));
        runtime.StepFrames(4515); // 75.25 s
        // 75.25 s splits into 1 minute, 15 seconds and 25 hundredths.
        Assert.Equal("01 : 15 : 25", label.Text);
        runtime.Pauses.Hold(PauseReason.Dialog);
        // Two seconds under a hold must add nothing to the reading.
        runtime.StepFrames(120);
        Assert.Equal("01 : 15 : 25", label.Text);
    }
}
