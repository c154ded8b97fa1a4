/*
 * Checks how routines started on a component step, wait, nest, stop and fail. Most tests take a
 * runtime and a host component from World, start an iterator on the host, then step whole frames
 * or seconds and read the counters or logs that the iterator changed. The numbers rest on a frame
 * of 1/60 s. A start runs the iterator up to its first yield inside the call; later steps come
 * from stepping the runtime.
 */
using System.Collections;
using Curbside.Engine;

namespace Curbside.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Component;

    /// <summary>
    /// Steps one frame before returning, so a test begins with a world that has already run. The
    /// scene callback must have run by the time Create returns, or host is still null. The caller
    /// has to dispose the runtime.
    /// </summary>
    private static (Runtime rt, Host host) World()
    {
        Host? host = null;
        var rt = TestWorld.Create(s => host = s.CreateObject("host").Add(new Host()));
        rt.StepFrame();
        return (rt, host!);
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call()
    {
        var (rt, host) = World();
        // Deconstruction cannot carry a using, so this second variable is what disposes the
        // runtime when the test ends.
        using var _ = rt;
        var log = new List<string>();
        IEnumerator Steps()
        {
            log.Add("first");
            yield return Wait.Seconds(1);
            log.Add("second");
        }
        log.Add("before");
        host.StartRoutine(Steps());
        log.Add("after");
        Assert.Equal(["before", "first", "after"], log);
        rt.StepSeconds(1);
        Assert.Equal(["before", "first", "after", "second"], log);
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_while_unscaled_waits_run()
    {
        var (rt, host) = World();
        using var _ = rt;
        bool scaledDone = false, unscaledDone = false;
        IEnumerator Scaled() { yield return Wait.Seconds(1); scaledDone = true; }
        IEnumerator Unscaled() { yield return Wait.RealSeconds(1); unscaledDone = true; }
        host.StartRoutine(Scaled());
        host.StartRoutine(Unscaled());
        rt.Clock.TimeScale = 0;
        rt.StepFrame();
        Assert.False(unscaledDone);
        rt.StepSeconds(2);
        Assert.False(scaledDone);
        Assert.True(unscaledDone);
        rt.Clock.TimeScale = 1;
        // The 2 s at scale zero count for nothing: the scaled wait still needs its full 60 frames,
        // 59 here and one more below.
        rt.StepFrames(59);
        Assert.False(scaledDone);
        rt.StepFrame();
        Assert.True(scaledDone);
    }

    [Fact]
    public void A_wait_of_ten_seconds_ends_exactly_on_frame_600()
    {
        var (rt, host) = World();
        using var _ = rt;
        long doneAt = -1;
        IEnumerator Ten() { yield return Wait.Seconds(10); doneAt = rt.Clock.FrameCount; }
        var start = rt.Clock.FrameCount;
        host.StartRoutine(Ten());
        // Goes 100 frames past the due one, so a slightly late end shows as a wrong frame number.
        // Rounding over 600 steps of 1/60 s must not move the end to frame 599 or 601.
        rt.StepFrames(700);
        Assert.Equal(start + 600, doneAt);
    }

    [Fact]
    public void Waits_on_conditions_nested_routines_and_end_of_frame()
    {
        var (rt, host) = World();
        using var _ = rt;
        var log = new List<string>();
        var gate = false;
        IEnumerator Inner() { log.Add("inner"); yield return Wait.Seconds(0.5f); log.Add("inner done"); }
        IEnumerator Outer()
        {
            yield return Wait.Until(() => gate);
            log.Add("gate");
            yield return Inner();
            log.Add("after inner");
            yield return Wait.EndOfFrame;
            log.Add("end of frame");
        }
        host.StartRoutine(Outer());
        rt.StepFrames(5);
        Assert.Empty(log);
        gate = true;
        rt.StepFrame();
        // The gate opening and the nested routine's first step fall in the same frame: a yielded
        // iterator runs up to its own first wait at once.
        Assert.Equal(["gate", "inner"], log);
        rt.StepSeconds(1);
        Assert.Equal(["gate", "inner", "inner done", "after inner", "end of frame"], log);
    }

    [Fact]
    public void Stop_by_name_stops_every_routine_of_that_name_and_a_second_start_does_not_cancel_the_first()
    {
        var (rt, host) = World();
        using var _ = rt;
        var rings = 0;
        IEnumerator callingStart() { yield return Wait.Seconds(10); rings++; }
        // No name is passed, yet the routine answers to the name of the iterator method in the
        // call, as the nameof below shows.
        host.StartNamedRoutine(callingStart());
        host.StartNamedRoutine(callingStart());
        Assert.True(host.IsRoutineRunning(nameof(callingStart)));
        rt.StepSeconds(10);
        Assert.Equal(2, rings);

        host.StartNamedRoutine(callingStart());
        host.StopRoutine(nameof(callingStart));
        rt.StepSeconds(11);
        Assert.Equal(2, rings);
    }

    private sealed class Other : Component
    {
        public int Calls;
        /// <summary>
        /// Calls is 1 once the first step has run and 2 only if the wait may finish, which tells a
        /// routine that was cut off from one that completed.
        /// </summary>
        public IEnumerator Work() { Calls++; yield return Wait.Seconds(1); Calls++; }
    }

    [Fact]
    public void A_routine_of_one_component_may_run_on_another_and_dies_with_its_host()
    {
        Host? host = null;
        Other? other = null;
        using var rt = TestWorld.Create(s =>
        {
            host = s.CreateObject("host").Add(new Host());
            other = s.CreateObject("other").Add(new Other());
        });
        host!.StartRoutine(other!.Work(), "work");
        Assert.True(host.IsRoutineRunning("work"));
        // Only the host is switched off, while the component that supplied the iterator stays on.
        // The count still stops at 1, so a routine lives and dies with the component it was
        // started on.
        host.Object.SetOn(false);
        rt.StepSeconds(2);
        Assert.Equal(1, other.Calls);
    }

    [Fact]
    public void A_throwing_routine_ends_and_is_reported()
    {
        Host? host = null;
        using var rt = TestWorld.Create(s => host = s.CreateObject("host").Add(new Host()), rethrow: false);
        // The throw comes after a yield, so it happens during a frame step and not inside
        // StartRoutine.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("bad step"); }
        var r = host!.StartRoutine(Bad());
        rt.StepFrames(3);
        Assert.False(r.IsRunning);
        Assert.Equal(1, rt.ExceptionCount);
    }

    [Fact]
    public void A_nested_routine_that_stops_its_parent_in_its_first_step_stops_with_it()
    {
        var (rt, host) = World();
        using var _ = rt;
        var ticks = 0;
        IEnumerator Inner()
        {
            // Runs while StartRoutine is still in its first step, so the name must already be
            // registered by then. The stop cannot break off code that is running: the loop ticks
            // once, reaches its yield and is not resumed, which gives 1.
            host.StopRoutine("outer");
            while (true) { ticks++; yield return null; }
        }
        IEnumerator Outer() { yield return Inner(); }
        host.StartRoutine(Outer(), "outer");
        rt.StepFrames(5);
        Assert.Equal(1, ticks);
        Assert.Equal(0, rt.Routines.Count);
    }

    [Fact]
    public void Stopping_a_routine_stops_the_nested_routine_it_started()
    {
        var (rt, host) = World();
        using var _ = rt;
        var ticks = 0;
        IEnumerator Inner() { while (true) { ticks++; yield return null; } }
        IEnumerator Outer() { yield return Inner(); }
        host.StartRoutine(Outer(), "outer");
        rt.StepFrames(3);
        // One tick inside the start call plus one in each of the 3 frames.
        Assert.Equal(4, ticks);

        host.StopRoutine("outer");
        rt.StepFrames(3);
        Assert.Equal(4, ticks);
        Assert.Equal(0, rt.Routines.Count);
    }

    [Fact]
    public void A_routine_started_on_an_inactive_object_does_not_run_and_says_so()
    {
        var (rt, host) = World();
        using var _ = rt;
        var steps = 0;
        IEnumerator Steps() { while (true) { steps++; yield return null; } }
        host.Object.SetOn(false);

        // Still returns a handle, but one that is not running. Even the first step, which normally
        // runs inside this call, is skipped.
        var r = host.StartRoutine(Steps(), "idle");
        rt.StepFrames(3);

        Assert.Equal(0, steps);
        Assert.False(r.IsRunning);
        Assert.False(host.IsRoutineRunning("idle"));
        var warning = Assert.Single(rt.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("idle", warning.Text);
        Assert.Contains("\"host\" is inactive", warning.Text);
    }

    private sealed class Worker : Component
    {
        public readonly Dictionary<string, int> Ticks = [];
        public void Tick(string name) => Ticks[name] = Ticks.GetValueOrDefault(name) + 1;
        public IEnumerator Ticking(string name) { while (true) { yield return Wait.Seconds(1f); Tick(name); } }
    }

    [Theory]
    [InlineData("routine")]
    [InlineData("scheduled call")]
    public void Stopping_one_name_of_one_component_leaves_its_other_names_and_that_name_elsewhere_running(string kind)
    {
        Worker? a = null, b = null;
        using var rt = TestWorld.Create(s =>
        {
            a = s.CreateObject("a").Add(new Worker());
            b = s.CreateObject("b").Add(new Worker());
        });
        var routines = kind == "routine";
        void Start(Worker w, string name)
        {
            if (routines) w.StartRoutine(w.Ticking(name), name);
            else w.ScheduleRepeating(() => w.Tick(name), 1f, 1f, name);
        }
        bool Running(Worker w, string name) => routines ? w.IsRoutineRunning(name) : w.IsScheduled(name);
        var (one, other) = (a!, b!);
        Start(one, "horn");
        Start(one, "meter");
        Start(other, "horn");

        if (routines) one.StopRoutine("horn");
        else one.CancelScheduled("horn");

        Assert.Equal((false, true, true), (Running(one, "horn"), Running(one, "meter"), Running(other, "horn")));
        rt.StepSeconds(3);
        // The stopped name never ticked on the first worker, so it has no key there and the
        // indexer would throw.
        Assert.Equal((0, 3, 3), (one.Ticks.GetValueOrDefault("horn"), one.Ticks["meter"], other.Ticks["horn"]));
        Assert.Equal((false, true, true), (Running(one, "horn"), Running(one, "meter"), Running(other, "horn")));
    }
}
