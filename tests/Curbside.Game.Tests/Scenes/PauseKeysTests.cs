/*
 * Checks how the pause answers Escape, Q, Enter and a loss of window focus, in the ride and in a
 * level. Each test loads a real scene, steps to a known moment, sends keys through Tap and reads
 * the menu's on state together with the clock's time scale, 0 when paused and 1 when running. Ride
 * panels are reached through the hud that RideKeys holds, the level's menu through its tagged
 * controller.
 */
using Curbside.Engine;
using Curbside.Game.Levels;
using Curbside.Game.Ride;
using Curbside.Game.Scenes;
using Curbside.Game.Tests.Levels;

namespace Curbside.Game.Tests.Scenes;

/// <summary>The pause as a player meets it in the ride and in a level: the window's focus, the covers, the keys.</summary>
public sealed class PauseKeysTests
{
    private static RideHud Hud(Runtime runtime) => runtime.Scene.FindByType<RideKeys>()!.Hud;

    /// <summary>
    /// Two frames follow the key, so its effect can be read as soon as this returns.
    /// </summary>
    private static void Tap(Runtime runtime, Key key)
    {
        runtime.Input.TapKey(key);
        runtime.StepFrames(2);
    }

    [Fact]
    public void Focus_lost_and_regained_under_the_rides_loading_cover_lifts_it_onto_the_pause_menu()
    {
        using var runtime = TestWorld.LoadGame(RideCity.Name);
        var ride = runtime.Scene.FindByType<GameManager_Zandrel>()!;
        var hud = Hud(runtime);
        runtime.StepFrames(10);
        // The cover must still be up here, or the focus would not be lost underneath it.
        Assert.True(ride.LoadingSlid!.IsOn);
        runtime.Input.WindowFocused = false;
        runtime.StepSeconds(1f);
        runtime.Input.WindowFocused = true;
        runtime.StepSeconds(1.5f);
        Assert.False(ride.LoadingSlid.IsOn);
        Assert.True(hud.Pause.Dialog.IsOn);
        Assert.Equal(0f, runtime.Clock.TimeScale);
        Tap(runtime, Key.Escape);
        Assert.False(hud.Pause.Dialog.IsOn);
        Assert.Equal(1f, runtime.Clock.TimeScale);
    }

    [Fact]
    public void Escape_pauses_over_the_ringing_phone_and_the_call_is_still_there_after_the_resume()
    {
        using var runtime = TestWorld.LoadGame(RideCity.Name);
        var ride = runtime.Scene.FindByType<GameManager_Zandrel>()!;
        var hud = Hud(runtime);
        TestWorld.StepUntil(runtime, () => ride.CallShowPanel.IsOn, 11f, "the call");
        Tap(runtime, Key.Escape);
        Assert.True(hud.Pause.Dialog.IsOn);
        Assert.Equal(0f, runtime.Clock.TimeScale);
        Tap(runtime, Key.Escape);
        Assert.False(hud.Pause.Dialog.IsOn);
        Assert.True(ride.CallShowPanel.IsOn);
        Tap(runtime, Key.Enter);
        Assert.True(ride.CallMessagePanel.IsOn);
        Assert.Equal(0, runtime.Log.ErrorCount);
    }

    // One convention in both modes: Escape pauses and resumes, Q leaves (a level asks first), R retries.
    [Theory]
    [InlineData("ride")]
    [InlineData("level")]
    public void Escape_pauses_and_resumes_and_Q_leaves_in_the_ride_and_in_a_level(string mode)
    {
        using var rig = new LevelRig(g => { g.CurrentLevel = 2; g.CurrentPlayer = 1; g.SessionStatus = 1; });
        var runtime = rig.Runtime;
        GameScenes.RegisterAll(runtime.Scenes);
        runtime.Scenes.LoadNow(mode == "ride" ? RideCity.Name : LevelPlay.Name);
        runtime.StepSeconds(2.5f);
        // Both modes yield a scene object, so one set of assertions serves the two menus.
        SceneObject menu = mode == "ride"
            ? Hud(runtime).Pause.Dialog.Object
            : runtime.Scene.FindTagged(GameManager.ControllerTag)!.Get<GameController>()!.Game_Elements.PauseMenu;

        Tap(runtime, Key.Escape);
        Assert.True(menu.IsOn);
        Assert.Equal(0f, runtime.Clock.TimeScale);
        Tap(runtime, Key.Escape);
        Assert.False(menu.IsOn);
        Assert.Equal(1f, runtime.Clock.TimeScale);

        Tap(runtime, Key.Escape);
        Tap(runtime, Key.Q);
        if (mode == "level") Tap(runtime, Key.Enter); // "Leave the level?"
        // The next scene arrives after a number of frames, not at once; two more than the
        // director's count let the change land.
        runtime.StepFrames(SceneDirector.BackgroundFrames + 2);
        Assert.Equal(mode == "ride" ? GameScenes.MainMenu : LevelScene.LevelSelection.ToString(), runtime.Scene.Name);
        // The scene was left at time scale 0, so without a reset the next one would start frozen.
        Assert.Equal(1f, runtime.Clock.TimeScale);
    }
}
