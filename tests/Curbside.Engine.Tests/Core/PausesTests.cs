using Curbside.Engine;

namespace Curbside.Engine.Tests.Core;

public class PausesTests
{
    // Each step: hold (+) or release (-) a reason; then whether time runs.
    [Theory]
    [InlineData("+PauseMenu", false)]
    [InlineData("+PauseMenu -PauseMenu", true)]
    // A second panel closing must not start a game the first still holds.
    [InlineData("+Dialog +PauseMenu -PauseMenu", false)]
    [InlineData("+Dialog +PauseMenu -Dialog -PauseMenu", true)]
    // Holding twice is one hold; releasing what is not held changes nothing.
    [InlineData("+Ad +Ad -Ad", true)]
    [InlineData("-LoadingCover", true)]
    [InlineData("+FocusLoss -Dialog", false)]
    public void Time_runs_only_while_no_reason_holds(string steps, bool runs)
    {
        using var rt = TestWorld.Create(_ => { });
        foreach (var step in steps.Split(' '))
        {
            var reason = Enum.Parse<PauseReason>(step[1..]);
            if (step[0] == '+') rt.Pauses.Hold(reason);
            else rt.Pauses.Release(reason);
        }
        Assert.Equal(runs ? 1f : 0f, rt.Clock.TimeScale);
        Assert.Equal(!runs, rt.Pauses.IsPaused);
        var before = rt.Clock.Time;
        rt.StepFrame();
        Assert.Equal(runs, rt.Clock.Time > before);
    }

    [Fact]
    public void A_scene_switch_releases_what_the_old_scene_held_and_keeps_the_focus_and_an_advert()
    {
        using var rt = TestWorld.Create(_ => { });
        rt.Scenes.Register("Next", _ => { });
        rt.Pauses.Hold(PauseReason.PauseMenu | PauseReason.Dialog | PauseReason.LoadingCover);
        rt.Scenes.LoadNow("Next");
        Assert.False(rt.Pauses.IsPaused);

        rt.Pauses.Hold(PauseReason.PauseMenu | PauseReason.FocusLoss | PauseReason.Ad);
        rt.Scenes.LoadNow("Next");
        Assert.Equal(PauseReason.FocusLoss | PauseReason.Ad, rt.Pauses.Held);
        Assert.Equal(0f, rt.Clock.TimeScale);
    }
}
