using Curbside.Engine;

namespace Curbside.Engine.Tests.Core;

public class SchedulerTests
{
    private sealed class Ticker : Component
    {
        public int Count;
        public int Once;
        public void Counter() => Count++;
        public void Later() => Once++;
    }

    private static (Runtime, Ticker) World()
    {
        Ticker? t = null;
        var rt = TestWorld.Create(s => t = s.CreateObject("t").Add(new Ticker()));
        return (rt, t!);
    }

    [Fact]
    public void Repeating_calls_run_each_period_and_stop_when_cancelled_by_name()
    {
        var (rt, t) = World();
        using var _ = rt;
        t.ScheduleRepeating(t.Counter, 1f, 1f);
        Assert.True(t.IsScheduled(nameof(Ticker.Counter)));
        rt.StepSeconds(3.5f);
        Assert.Equal(3, t.Count);
        t.CancelScheduled(nameof(Ticker.Counter));
        rt.StepSeconds(3);
        Assert.Equal(3, t.Count);
        Assert.False(t.IsScheduled(nameof(Ticker.Counter)));
    }

    [Fact]
    public void A_once_call_runs_once_counts_scaled_time_and_cancel_all_removes_everything()
    {
        var (rt, t) = World();
        using var _ = rt;
        t.Schedule(t.Later, 2f);
        rt.Clock.TimeScale = 0;
        rt.StepSeconds(5);
        Assert.Equal(0, t.Once);
        rt.Clock.TimeScale = 1;
        rt.StepSeconds(2);
        Assert.Equal(1, t.Once);
        rt.StepSeconds(5);
        Assert.Equal(1, t.Once);

        t.Schedule(t.Later, 1f);
        t.ScheduleRepeating(t.Counter, 0f, 1f);
        t.CancelAllScheduled();
        rt.StepSeconds(3);
        Assert.Equal((1, 0), (t.Once, t.Count));
    }

    [Fact]
    public void Calls_of_a_destroyed_component_are_dropped()
    {
        var (rt, t) = World();
        using var _ = rt;
        t.ScheduleRepeating(t.Counter, 1f, 1f);
        t.Object.Destroy();
        rt.StepSeconds(3);
        Assert.Equal(0, t.Count);
    }
}
