/*
 * Pins down when component callbacks run as objects are built, switched on and off, spawned and
 * destroyed, and which objects the scene's lookups can see. Most tests build a small world, step
 * it frame by frame and compare a journal that Recorder components fill with their id and callback
 * name. The small components in between do something awkward inside a callback, such as spawning,
 * throwing or starting a routine, to show how the runtime orders or contains it.
 */
using Curbside.Engine;

namespace Curbside.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Calls_come_in_lifecycle_order_and_start_waits_for_the_first_frame()
    {
        var journal = new List<string>();
        using var rt = TestWorld.Create(s => s.CreateObject("a").Add(new Recorder { Journal = journal }));

        // No frame has run yet: building the world is enough for creation and activation, while
        // the start call waits for the first frame.
        Assert.Equal(["r.created", "r.activated"], journal);
        rt.StepFrame();
        Assert.Equal(["r.created", "r.activated", "r.started", "r.physics", "r.frame", "r.late"], journal);

        journal.Clear();
        // Destroying only marks the object. It still goes through the whole next frame and is
        // deactivated and removed at the end of it.
        rt.Scene.FindObject("a")!.Destroy();
        rt.StepFrame();
        Assert.Equal(["r.physics", "r.frame", "r.late", "r.deactivated", "r.removed"], journal);
        Assert.Null(rt.Scene.FindObject("a"));
    }

    [Fact]
    public void An_object_built_inactive_is_created_when_first_activated_and_is_invisible_to_lookups_until_then()
    {
        var journal = new List<string>();
        using var rt = TestWorld.Create(s =>
        {
            var point = s.CreateObject("point", tag: "pp");
            point.Add(new Recorder { Journal = journal });
            // Switching the object off while the scene is still being built holds back its
            // creation call, not just its activation.
            point.SetOn(false);
        });
        rt.StepFrames(3);
        Assert.Empty(journal);
        Assert.Null(rt.Scene.FindByType<Recorder>());
        Assert.Null(rt.Scene.FindTagged("pp"));
        Assert.Null(rt.Scene.FindObject("point"));

        // The plain object list includes inactive objects, so it is the way to reach one that the
        // Find methods do not return.
        var point = rt.Scene.Objects.Single(o => o.Name == "point");
        point.SetOn(true);
        Assert.Equal(["r.created", "r.activated"], journal);
        Assert.NotNull(rt.Scene.FindByType<Recorder>());
        Assert.Same(point, rt.Scene.FindTagged("pp"));
        rt.StepFrame();
        Assert.Contains("r.started", journal);
    }

    [Fact]
    public void A_parent_deactivation_disables_children_and_stops_their_routines_but_a_disabled_component_keeps_its_routine()
    {
        var ticks = 0;
        IEnumerator<object?> Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var journal = new List<string>();
        Recorder? child = null;
        using var rt = TestWorld.Create(s =>
        {
            var parent = s.CreateObject("parent");
            child = s.CreateObject("child", parent).Add(new Recorder { Journal = journal });
        });
        rt.StepFrame();
        child!.StartRoutine(Count());
        rt.StepFrames(2);
        // The routine runs up to its first yield as soon as it is started, which gives 1, and the
        // two frames add 2 more.
        Assert.Equal(3, ticks);

        child.Enabled = false;
        rt.StepFrames(2);
        Assert.Equal(5, ticks); // disabling the component alone leaves routines running
        // Only entries from the last deactivation onwards count, because the frames before it
        // rightly recorded frame steps.
        Assert.DoesNotContain("r.frame", journal.Skip(journal.LastIndexOf("r.deactivated")));

        child.Enabled = true;
        journal.Clear();
        rt.Scene.FindObject("parent")!.SetOn(false);
        Assert.Equal(["r.deactivated"], journal);
        rt.StepFrames(3);
        // The count stays at 5 although the component itself was enabled again: switching off the
        // parent ended the routine.
        Assert.Equal(5, ticks);
        Assert.Equal(["r.deactivated"], journal);
    }

    /// <summary>
    /// Creates one object in its first frame step. The flag keeps later frames from adding more, so
    /// the journal follows a single newcomer.
    /// </summary>
    private sealed class Spawner : Component, IFrameStep
    {
        public List<string> Journal = [];
        private bool _done;

        public void FrameStep()
        {
            if (_done) return;
            _done = true;
            Object.Scene.CreateObject("spawned").Add(new Recorder { Journal = Journal, Id = "s" });
            Journal.Add("spawned");
        }
    }

    [Fact]
    public void A_component_created_during_a_step_begins_on_the_next_frame()
    {
        var journal = new List<string>();
        using var rt = TestWorld.Create(s => s.CreateObject("spawner").Add(new Spawner { Journal = journal }));
        rt.StepFrame();
        // The new component's creation and activation run inside Add, before the spawner writes
        // its own entry. Its start and its steps are absent from this frame and follow in the
        // next.
        Assert.Equal(["s.created", "s.activated", "spawned"], journal);
        rt.StepFrame();
        Assert.Equal(["s.created", "s.activated", "spawned", "s.started", "s.physics", "s.frame", "s.late"], journal);
    }

    private sealed class NeedsSibling : Component
    {
        public bool SawSibling;
        /// <summary>
        /// The sibling is added after this component in the prefab below, so it can be found only
        /// if creation calls wait until the whole object is built.
        /// </summary>
        protected override void OnCreated() => SawSibling = Object.Get<Recorder>() is not null;
    }

    [Fact]
    public void Prefab_copies_are_fresh_and_their_creation_calls_wait_for_the_whole_build()
    {
        var prefab = new Prefab("Bag", o =>
        {
            o.Add(new NeedsSibling());
            o.Add(new Recorder());
            o.Tag = "bag";
        });
        using var rt = TestWorld.Create(_ => { });
        var a = rt.Scene.Spawn(prefab, new(1, 2, 3), Euler.FromDegrees(0, 90, 0));
        var b = rt.Scene.Spawn(prefab, default, System.Numerics.Quaternion.Identity);

        Assert.True(a.Get<NeedsSibling>()!.SawSibling);
        // The build function runs anew for each spawn, so two copies share no component instance.
        Assert.NotSame(a.Get<Recorder>(), b.Get<Recorder>());
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), a.Position);
        Assert.Equal(90f, a.RotationDegrees.Y, 3);
        Assert.Equal("Bag", b.Name);
    }

    private sealed class Thrower : Component, IFrameStep
    {
        public void FrameStep() => throw new InvalidOperationException("broken");
    }

    [Fact]
    public void A_throwing_component_is_logged_and_counted_and_the_frame_goes_on()
    {
        var journal = new List<string>();
        using var rt = TestWorld.Create(s =>
        {
            s.CreateObject("bad").Add(new Thrower());
            // The healthy object is built after the broken one, so its frame steps show that the
            // exception did not cut the frame short. Switching rethrow off makes the runtime log
            // and count the exception instead of passing it to the test.
            s.CreateObject("good").Add(new Recorder { Journal = journal });
        }, rethrow: false);
        rt.StepFrames(2);
        Assert.Equal(2, rt.ExceptionCount);
        Assert.Equal(2, journal.Count(j => j == "r.frame"));
        Assert.Contains(rt.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("broken") && l.Text.Contains("Thrower"));
    }

    [Fact]
    public void Lookups_see_only_active_objects()
    {
        using var rt = TestWorld.Create(s =>
        {
            // The inactive object comes first and has the same tag and component type, so a lookup
            // that ignored the active state would return it instead of "on".
            var off = s.CreateObject("off", tag: "Player");
            off.Add(new Recorder { Id = "off" });
            off.SetOn(false);
            s.CreateObject("on", tag: "Player").Add(new Recorder { Id = "on" });
        });
        Assert.Equal("on", rt.Scene.FindTagged("Player")!.Name);
        Assert.Equal("on", rt.Scene.FindByType<Recorder>()!.Id);
        Assert.Single(rt.Scene.FindAllByType<Recorder>());
        Assert.Null(rt.Scene.FindByType<Thrower>());
    }

    /// <summary>
    /// A sealed type with an unsealed base lets the test compare lookups by exact type, by base
    /// class and by interface on the same objects.
    /// </summary>
    private sealed class LoudRecorder : Recorder;

    [Fact]
    public void Lookups_by_a_sealed_type_a_base_class_and_an_interface_find_the_same_components()
    {
        using var rt = TestWorld.Create(s =>
        {
            s.CreateObject("plain").Add(new Recorder { Id = "plain" });
            s.CreateObject("loud").Add(new LoudRecorder { Id = "loud" });
            var off = s.CreateObject("loud off");
            off.Add(new LoudRecorder { Id = "loud off" });
            off.SetOn(false);
        });
        Assert.Equal("loud", rt.Scene.FindByType<LoudRecorder>()!.Id);
        Assert.Equal(["loud"], rt.Scene.FindAllByType<LoudRecorder>().Select(r => r.Id));
        Assert.Equal(["plain", "loud"], rt.Scene.FindAllByType<Recorder>().Select(r => r.Id));
        // When several components match, the one built first is returned, here "plain". The
        // inactive third object is left out of the count of 2 below.
        Assert.Equal("plain", ((Recorder)rt.Scene.FindByType<IFrameStep>()!).Id);
        Assert.Equal(2, rt.Scene.FindAllByType<IFrameStep>().Count);
    }

    private sealed class Hub : Component
    {
        public Recorder? Found;
        protected override void OnCreated() => Found = FindByType<Recorder>();
    }

    [Fact]
    public void At_creation_a_component_finds_peers_built_later_in_the_same_scene()
    {
        Hub? hub = null;
        using var rt = TestWorld.Create(s =>
        {
            // The hub is built before the truck, so its lookup at creation succeeds only if
            // creation calls wait until the scene's objects all exist.
            hub = s.CreateObject("hub").Add(new Hub());
            s.CreateObject("truck").Add(new Recorder());
        });
        Assert.NotNull(hub!.Found);
    }

    private sealed class Maker : Component
    {
        public List<string> Journal = [];
        protected override void OnCreated()
        {
            Journal.Add("maker.created");
            // Spawning inside a creation callback queues the new object's own calls rather than
            // running them in the middle of this method.
            Scene.Spawn(new Prefab("made", o => o.Add(new Recorder { Journal = Journal, Id = "made" })), default, System.Numerics.Quaternion.Identity);
            Journal.Add("maker.created end");
        }
        protected override void OnActivated() => Journal.Add("maker.activated");
    }

    [Fact]
    public void A_prefab_made_at_creation_waits_for_the_makers_creation_to_finish()
    {
        var journal = new List<string>();
        using var rt = TestWorld.Create(s =>
        {
            s.CreateObject("maker").Add(new Maker { Journal = journal });
            s.CreateObject("later").Add(new Recorder { Journal = journal, Id = "later" });
        });
        // The spawned object comes last, behind even "later", which was part of the scene build
        // and was already waiting for its creation call.
        Assert.Equal(["maker.created", "maker.created end", "maker.activated", "later.created", "later.activated", "made.created", "made.activated"], journal);
    }

    /// <summary>
    /// Starts new work in the very callbacks that announce its end: a routine and a repeating call
    /// on deactivation, and a delayed call on removal.
    /// </summary>
    private sealed class Fader : Component
    {
        public int Ticks, Calls;
        public void Fade() => Calls++;
        private System.Collections.IEnumerator Tick() { while (true) { Ticks++; yield return null; } }
        protected override void OnDeactivated() { StartRoutine(Tick()); ScheduleRepeating(Fade, 0f, 0.1f); }
        protected override void OnRemoved() => Schedule(Fade, 0.1f);
    }

    [Fact]
    public void Routines_and_calls_started_by_the_callbacks_of_a_destroy_end_with_the_object()
    {
        Fader? fader = null;
        using var rt = TestWorld.Create(s => fader = s.CreateObject("fader").Add(new Fader()));
        rt.StepFrame();
        fader!.Object.Destroy();
        rt.StepFrame();
        // The counts are taken after the destroying frame, since the routine may already have run
        // up to its first yield. The next 30 frames are half a second, long enough for the 0.1 s
        // calls to show up if they had survived.
        var (ticks, calls) = (fader.Ticks, fader.Calls);
        rt.StepFrames(30);
        Assert.Equal((ticks, calls), (fader.Ticks, fader.Calls));
        Assert.Equal(0, rt.Routines.Count);
        Assert.False(fader.IsScheduled(nameof(Fader.Fade)));
    }

    private sealed class LeavesSomethingBehind : Component
    {
        /// <summary>
        /// Adds a component to an object that is already being removed, so the newcomer has no life
        /// of its own to begin.
        /// </summary>
        protected override void OnRemoved() => Object.Add(new Recorder());
    }

    [Fact]
    public void A_component_added_while_its_object_is_destroyed_goes_down_with_it()
    {
        using var rt = TestWorld.Create(s => s.CreateObject("dying").Add(new LeavesSomethingBehind()), rethrow: false);
        rt.Scene.FindObject("dying")!.Destroy();
        rt.StepFrames(2);
        Assert.Equal(0, rt.ExceptionCount);
        Assert.Null(rt.Scene.FindByType<Recorder>());
        // The type lookup sees active objects only, so the full component list is searched as well
        // to show that no recorder is left behind inactive.
        Assert.DoesNotContain(rt.Scene.AllComponents, c => c is Recorder);
    }
}
