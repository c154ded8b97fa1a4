/*
 * Checks calls that a component schedules by delay and period: when they run, how they are
 * cancelled and what a failure does to the rest of the frame. World supplies a runtime and a
 * component with two counters; a test schedules on it, steps time and reads the counters. Delays
 * run on the scaled clock.
 */
using System.Collections;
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
        // No name is given, so the call goes by the method's name, which the cancel below uses.
        // Calls at 1, 2 and 3 s make 3 within 3.5 s.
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
        // A delay of zero does not call at once: cancelled before the next frame, it leaves the
        // counter at 0.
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

    [Fact]
    public void A_period_shorter_than_a_frame_catches_up_at_most_a_thousand_calls_a_frame()
    {
        var (rt, t) = World();
        using var _ = rt;
        // A frame of 1/6 s owes 1,667 calls of the shortest period (0.1 ms): the catch-up stops at its limit.
        t.ScheduleRepeating(t.Counter, 0f, 0f);
        // Scale 10 stretches a frame from 1/60 s to 1/6 s. At scale 1 a frame would owe about 167
        // calls and never meet the limit.
        rt.Clock.TimeScale = 10f;
        rt.StepFrame();
        Assert.Equal(1000, t.Count);
        rt.StepFrame();
        Assert.Equal(2000, t.Count);
    }

    [Theory]
    [InlineData("scheduled call")]
    [InlineData("wait condition")]
    public void A_scheduled_call_or_a_wait_condition_that_throws_is_reported_once_and_the_frame_goes_on(string kind)
    {
        Ticker? t = null;
        Recorder? late = null;
        using var rt = TestWorld.Create(s =>
        {
            t = s.CreateObject("t").Add(new Ticker());
            late = s.CreateObject("late").Add(new Recorder());
        }, rethrow: false);
        rt.StepFrame();
        var checks = 0;
        if (kind == "scheduled call")
        {
            t!.Schedule(() => throw new InvalidOperationException("bad call"), 0.05f, "Bad");
        }
        else
        {
            // Throws on the fourth check. A condition left in place would throw again in later
            // frames, so the single exception and the routine count of 0 below show that it was
            // dropped.
            IEnumerator Waiting() { yield return Wait.Until(() => ++checks > 3 ? throw new InvalidOperationException("bad condition") : false); }
            t!.StartRoutine(Waiting());
        }
        // Due in the frame of the failure (after it in the same pass, for the scheduled call).
        t.Schedule(t.Later, 0.05f);
        // Leaves only the next ten frames in the journal, so a count of 10 below means that no
        // frame was cut short before this object's turn.
        late!.Journal.Clear();

        rt.StepFrames(10);

        Assert.Equal(1, rt.ExceptionCount);
        Assert.Equal(1, rt.Log.ErrorCount);
        Assert.Contains("bad", rt.Log.Lines.Single(l => l.Level == LogLevel.Error).Text);
        Assert.Equal(1, t.Once);
        Assert.Equal(10, late.Journal.Count(j => j == "r.late"));
        Assert.Equal(0, rt.Routines.Count);
    }
}
