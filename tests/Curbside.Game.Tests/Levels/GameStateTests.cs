/*
 * Drives the shared level state through rig.Game and checks what reaches the log, the sound source
 * and the panels. Each test builds its own rig and scene, so no count or text carries over from
 * another test. Effects that take time are read only after frames or seconds have been stepped.
 */
using Curbside.Game.Levels;

namespace Curbside.Game.Tests.Levels;

public sealed class GameStateTests
{
    [Fact]
    public void TaskComplete_at_no_objectives_stays_at_0_and_still_asks_the_controller()
    {
        using var rig = new LevelRig().Scene(shape: (_, d) => d.Objectives = []);
        Assert.True(rig.Log.Contains("No Objectives have been defined in the inspector !"));
        Assert.Equal(0, rig.Game.Objectives);
        // Taken after the scene has loaded, so the warnings of that load drop out and the +1 below
        // belongs to TaskComplete.
        var warnings = rig.Log.WarningCount;

        rig.Game.TaskComplete();

        Assert.Equal(0, rig.Game.Objectives);
        // The controller checked: no objective to arm, so it ends the level as won.
        Assert.Equal(warnings + 1, rig.Log.WarningCount);
        // The rig sets GameWinDelay to 1 second, so 1.1 seconds lands just past it.
        rig.Seconds(1.1f);
        Assert.True(rig.Ui.LevelComplete.IsOn);
    }

    [Fact]
    public void A_second_GameLoose_only_logs_its_warning()
    {
        using var rig = new LevelRig().Scene();
        // Index 1 is "Out of fuel" in the rig's States. The second call passes 0, "Time is up", so
        // a repeat that got through would show in the text.
        rig.Game.GameLoose(1);
        rig.Frames(1);
        var fx = rig.Controller.FX_AudioSource!.Get<Engine.Audio.SoundSource>()!;
        Assert.Equal(1, fx.PlayCount);
        Assert.Equal("Out of fuel", rig.Ui.GameOverText.Text);

        rig.Game.GameLoose(0);

        Assert.Equal(1, rig.Log.Count("Game loose being called multiple times !"));
        Assert.Equal(1, fx.PlayCount);
        Assert.Equal("Out of fuel", rig.Ui.GameOverText.Text);
    }

    [Fact]
    public void The_timer_holds_while_paused_through_the_game_state()
    {
        using var rig = new LevelRig().Scene(shape: (_, d) => { d.isTimeBased = true; d.Minutes = 1; });
        rig.Frames(1);
        // The one-minute timer is at 00:59 here. Five paused seconds must not move it, and one
        // second after resuming must give 00:58.
        rig.Game.PauseTimer();
        rig.Seconds(5f);
        Assert.Equal("00:59", rig.Ui.Timer_txt.Text);
        rig.Game.ResumeTimer();
        rig.Seconds(1f);
        Assert.Equal("00:58", rig.Ui.Timer_txt.Text);
    }
}
