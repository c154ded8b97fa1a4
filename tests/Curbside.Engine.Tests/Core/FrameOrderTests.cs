/*
 * Pins down the order of work inside one frame and how time scaling changes the number of physics
 * steps. Everything adds a schedule and two routines to the recorded component callbacks, and
 * Drawer writes to the same journal, so a single list shows the whole sequence.
 */
using System.Collections;
using Curbside.Engine;

namespace Curbside.Engine.Tests.Core;

public class FrameOrderTests
{
    private sealed class Everything : Recorder
    {
        public void Tick() => Journal.Add("scheduled");

        protected override void OnStarted()
        {
            base.OnStarted();
            // No delay and an interval of one frame make the call due in each frame.
            ScheduleRepeating(Tick, 0f, Clock.FrameSeconds);
            StartRoutine(EveryFrame());
            StartRoutine(EndOfEveryFrame());
        }

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                // Yielding before the entry means that the journal shows when the routine is
                // resumed, not when it is started.
                yield return null;
                Journal.Add("routine");
            }
        }

        private IEnumerator EndOfEveryFrame()
        {
            while (true)
            {
                yield return Wait.EndOfFrame;
                Journal.Add("end-of-frame");
            }
        }
    }

    private sealed class Drawer(List<string> journal) : IFrameDrawer
    {
        public void Draw(Runtime runtime) => journal.Add("draw");
    }

    [Fact]
    public void A_frame_runs_physics_then_frame_steps_then_schedules_routines_late_steps_drawing_and_end_of_frame()
    {
        var journal = new List<string>();
        using var rt = TestWorld.Create(s => s.CreateObject("e").Add(new Everything { Journal = journal, Id = "c" }));
        rt.Drawer = new Drawer(journal);
        rt.StepFrame();
        // The first frame also contains the start-up calls, so it is dropped and the second one
        // shows the steady order.
        journal.Clear();
        rt.StepFrame();
        Assert.Equal(["c.physics", "c.frame", "scheduled", "routine", "c.late", "draw", "end-of-frame"], journal);
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 30)]
    [InlineData(0f, 0)]
    [InlineData(2f, 120)]
    public void Physics_steps_follow_scaled_time(float scale, int expectedSteps)
    {
        var journal = new List<string>();
        using var rt = TestWorld.Create(s => s.CreateObject("e").Add(new Recorder { Journal = journal }));
        rt.StepFrame();
        journal.Clear();
        rt.Clock.TimeScale = scale;
        rt.StepFrames(60);
        Assert.Equal(expectedSteps, journal.Count(j => j == "r.physics"));
        Assert.Equal(60, journal.Count(j => j == "r.frame"));
        // The first frame ran at normal speed and gives 1/60 s. The next 60 add 60 x scale/60,
        // which is the scale itself, while unscaled time reaches 61/60 s in all cases.
        Assert.Equal(1.0 / 60 + scale, rt.Clock.Time, 4);
        Assert.Equal(61.0 / 60, rt.Clock.UnscaledTime, 4);
    }
}
