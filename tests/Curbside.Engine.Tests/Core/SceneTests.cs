/*
 * Checks how scenes are switched and what lives through a switch. TwoScenes registers two scenes
 * whose objects write to a shared journal, loads the first and hands the runtime to the test,
 * which asks for a load, steps frames and reads the active name, the journal or the progress
 * handle. LoadNow switches inside the call, Load waits for the end of the frame, and
 * LoadInBackground spreads over several frames.
 */
using Curbside.Engine;

namespace Curbside.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// The caller has to dispose the runtime. The order of registration sets the index, so Second
    /// is 1. Only the keeper object asks to survive a load.
    /// </summary>
    private static Runtime TwoScenes(List<string> journal)
    {
        var rt = TestWorld.NewRuntime();
        rt.Scenes.Register("First", s =>
        {
            s.CreateObject("local").Add(new Recorder { Journal = journal, Id = "local" });
            var keeper = s.CreateObject("keeper");
            keeper.Add(new Recorder { Journal = journal, Id = "keeper" });
            keeper.KeepAcrossLoads();
        });
        rt.Scenes.Register("Second", s => s.CreateObject("second").Add(new Recorder { Journal = journal, Id = "second" }));
        rt.Scenes.LoadNow("First");
        return rt;
    }

    [Fact]
    public void Loading_switches_at_the_end_of_the_frame_and_keeps_objects_that_survive_loads()
    {
        var journal = new List<string>();
        using var rt = TwoScenes(journal);
        rt.StepSeconds(1);
        rt.Scenes.Load("Second");
        Assert.Equal("First", rt.Scenes.ActiveName);
        journal.Clear();
        rt.StepFrame();

        Assert.Equal("Second", rt.Scenes.ActiveName);
        Assert.Equal(1, rt.Scenes.ActiveIndex);
        // The switch comes at the end of the frame, so the new scene has not had a frame of its
        // own yet.
        Assert.Equal(0, rt.Clock.SceneTime);
        Assert.Contains("local.removed", journal);
        Assert.DoesNotContain("keeper.removed", journal);
        Assert.NotNull(rt.Scene.FindObject("keeper"));
        Assert.Null(rt.Scene.FindObject("local"));

        journal.Clear();
        rt.StepFrame();
        Assert.Contains("keeper.frame", journal);
        Assert.Contains("second.frame", journal);
    }

    private sealed class Ticker : Component
    {
        public int Routine, Timer;

        protected override void OnStarted()
        {
            StartRoutine(Tick());
            ScheduleRepeating(() => Timer++, 0.5f, 0.5f);
        }

        private System.Collections.IEnumerator Tick()
        {
            while (true)
            {
                yield return Wait.Seconds(0.5f);
                Routine++;
            }
        }
    }

    [Fact]
    public void A_load_stops_the_routines_and_timers_of_the_old_scene_and_leaves_those_of_a_survivor_running()
    {
        using var rt = TestWorld.NewRuntime();
        Ticker kept = null!, local = null!;
        rt.Scenes.Register("First", s =>
        {
            local = s.CreateObject("local").Add(new Ticker());
            var keeper = s.CreateObject("keeper");
            kept = keeper.Add(new Ticker());
            keeper.KeepAcrossLoads();
        });
        rt.Scenes.Register("Second", _ => { });
        rt.Scenes.LoadNow("First");
        // Ticks fall at 0.5 s and 1.0 s; the extra 0.1 s keeps the check off the edge of a tick.
        // After 2.2 s in all the survivor has 4, while the removed one stays at 2.
        rt.StepSeconds(1.1f);
        Assert.Equal((2, 2), (kept.Routine, kept.Timer));

        rt.Scenes.LoadNow("Second");
        rt.StepSeconds(1.1f);
        Assert.Equal((4, 4), (kept.Routine, kept.Timer));
        Assert.Equal((2, 2), (local.Routine, local.Timer));
    }

    [Fact]
    public void An_unknown_scene_logs_an_error_and_changes_nothing()
    {
        using var rt = TwoScenes([]);
        rt.Scenes.Load("Nowhere");
        rt.Scenes.Load(9);
        rt.StepFrame();
        Assert.Equal("First", rt.Scenes.ActiveName);
        // One error for the unknown name and one for index 9, counted before the background
        // request below.
        Assert.Equal(2, rt.Log.ErrorCount);
        Assert.Contains("Scene \"Nowhere\" is not registered", rt.Log.Lines.Select(l => l.Text));
        Assert.Null(rt.Scenes.LoadInBackground("Nowhere"));
    }

    [Fact]
    public void A_background_load_reports_rising_progress_and_reaches_one_when_it_switches()
    {
        using var rt = TwoScenes([]);
        var loading = rt.Scenes.LoadInBackground("Second")!;
        var seen = new List<float>();
        // The cap of 100 ends the loop if the load never finishes; the check for a final 1 then
        // fails.
        while (!loading.IsDone && seen.Count < 100)
        {
            rt.StepFrame();
            seen.Add(loading.Progress);
        }
        Assert.True(seen.Count > 3);
        // Matching its sorted copy means that progress never falls; two equal neighbours would
        // pass.
        Assert.Equal(seen.Order(), seen);
        Assert.Equal(1f, seen[^1]);
        Assert.All(seen.SkipLast(1), p => Assert.True(p < 1f));
        Assert.Equal("Second", rt.Scenes.ActiveName);
    }

    [Fact]
    public void A_survivor_that_has_not_started_yet_starts_in_the_next_scene()
    {
        var journal = new List<string>();
        using var rt = TwoScenes(journal);
        rt.Scenes.LoadNow("Second"); // before the first frame: the keeper still owes its start
        rt.StepFrame();
        Assert.Contains("keeper.started", journal);
        Assert.Contains("keeper.frame", journal);
    }

    [Fact]
    public void The_latest_load_request_wins_over_a_background_load_in_progress()
    {
        using var rt = TwoScenes([]);
        var loading = rt.Scenes.LoadInBackground("Second")!;
        rt.StepFrames(2);
        rt.Scenes.Load("First"); // reloads the active scene
        // Three times the length of a background load, so the replaced one would have finished by
        // now if it were still alive.
        rt.StepFrames(3 * SceneDirector.BackgroundFrames);
        Assert.Equal("First", rt.Scenes.ActiveName);
        Assert.False(loading.IsDone);

        rt.Scenes.Load("Second");
        loading = rt.Scenes.LoadInBackground("First")!; // replaces the direct load asked a moment ago
        rt.StepFrame();
        // The direct load would have switched to Second in this frame, so staying on First shows
        // that it was dropped.
        Assert.Equal("First", rt.Scenes.ActiveName);
        rt.StepFrames(SceneDirector.BackgroundFrames);
        // First was already active, so its name alone proves nothing; the handle shows that the
        // load ran to its end.
        Assert.True(loading.IsDone);
        Assert.Equal("First", rt.Scenes.ActiveName);
    }
}
