/*
 * These tests move bodies through trigger zones and check which enter, stay and exit calls each
 * side receives. Zone builds a trigger with a ContactLog, the movers usually carry a log too, and
 * Shape or Count turns the recorded calls into something to compare. Movement comes either from
 * physics or from the test adding to Position before each frame. Log entries carry the physics
 * step number, which lets a test check that two calls came in the same step.
 */
using System.Numerics;
using Curbside.Engine.Physics;

namespace Curbside.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Static, as it gets no PhysicsBody; the log makes it a listener as well as a trigger.
    /// </summary>
    private static SceneObject Zone(Scene s, Vector3 center, Vector3 size, string name = "Zone")
    {
        var zone = s.CreateObject(name);
        zone.Position = center;
        zone.Add(new BoxVolume { Size = size, IsTrigger = true });
        zone.Add(new ContactLog());
        return zone;
    }

    /// <summary>
    /// The ways a body can be inside a zone: falling under physics, moved by script, or at rest and
    /// asleep.
    /// </summary>
    public enum Mover { Dynamic, Kinematic, Sleeping }

    [Theory]
    [InlineData(Mover.Dynamic)]
    [InlineData(Mover.Kinematic)]
    [InlineData(Mover.Sleeping)]
    public void A_body_passing_through_gets_one_enter_a_stay_every_step_inside_and_one_exit(Mover mover)
    {
        using var sim = new PhysicsSim(s =>
        {
            PhysicsSim.Ground(s);
            // The raised zone spans y 3 to 5, so a crate dropped from 8 can fall right through it
            // and come to rest at 0.5, clear of it.
            if (mover == Mover.Dynamic) Zone(s, new Vector3(0f, 4f, 0f), new Vector3(4f, 2f, 4f)); // in the air
            else Zone(s, new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f));
            var start = mover switch
            {
                Mover.Dynamic => new Vector3(0f, 8f, 0f),
                Mover.Kinematic => new Vector3(-6f, 1f, 0f),
                _ => new Vector3(0f, 0.6f, 0f),
            };
            // The sleeper starts 0.1 m above its resting height and already inside the zone, so it
            // settles there and dozes off.
            var crate = PhysicsSim.Crate(s, "Crate", start);
            crate.Add(new ContactLog());
            crate.Get<PhysicsBody>()!.IsScriptMoved = mover == Mover.Kinematic;
        });
        var zone = sim.Scene.FindObject("Zone")!.Get<ContactLog>()!;
        var crate = sim.Scene.FindObject("Crate")!;
        var body = crate.Get<PhysicsBody>()!;

        switch (mover)
        {
            case Mover.Dynamic:
                sim.Seconds(3f); // falls through the zone and lands below it
                break;
            case Mover.Kinematic:
                // 120 moves of 0.1 m carry the crate from x = −6 to 6. It overlaps the zone
                // between about −2 and 2, which is the zone's half width of 1.5 plus its own 0.5.
                for (var i = 0; i < 120; i++)
                {
                    crate.Position += new Vector3(0.1f, 0f, 0f); // moved by script, not by physics
                    sim.Frames(1);
                }
                break;
            default:
                sim.Seconds(3f);
                Assert.True(body.IsSleeping);
                var before = zone.Count("stay");
                sim.Frames(60);
                // An exact count relies on one physics step per frame.
                Assert.Equal(before + 60, zone.Count("stay")); // asleep and still seen every step
                // A jump of 20 m ends the overlap, and the exit must follow within two frames.
                crate.Position = new Vector3(20f, 0.5f, 0f);
                sim.Frames(2);
                break;
        }

        // Shape folds repeated stays and drops the collision entries, so landing on the ground
        // does not disturb the comparison.
        Assert.Equal("enter Crate, stay Crate…, exit Crate", zone.Shape());
        Assert.Equal("enter Zone, stay Zone…, exit Zone", crate.Get<ContactLog>()!.Shape());
        // The first stay comes in the step of the enter.
        Assert.Equal(zone.Calls[0].Replace("enter", "stay"), zone.Calls[1]);
    }

    /// <summary>
    /// Ways to end an overlap without moving anything: switching off one volume, or switching off
    /// or destroying a whole object.
    /// </summary>
    public enum Ending { TriggerDisabled, BodyVolumeDisabled, BodyDeactivated, TriggerObjectDeactivated, BodyDestroyed }

    [Theory]
    [InlineData(Ending.TriggerDisabled, true, true)]
    [InlineData(Ending.BodyVolumeDisabled, true, true)]
    [InlineData(Ending.BodyDeactivated, true, false)]
    [InlineData(Ending.TriggerObjectDeactivated, false, true)]
    [InlineData(Ending.BodyDestroyed, true, false)]
    public void Switching_a_side_off_while_inside_ends_the_pair_with_an_exit_to_whoever_is_still_live(
        Ending ending, bool zoneHearsExit, bool crateHearsExit)
    {
        using var sim = new PhysicsSim(s =>
        {
            PhysicsSim.Ground(s);
            Zone(s, new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f));
            PhysicsSim.Crate(s, "Crate", new Vector3(0f, 0.5f, 0f)).Add(new ContactLog());
        });
        var zoneObj = sim.Scene.FindObject("Zone")!;
        var crateObj = sim.Scene.FindObject("Crate")!;
        // Both logs are fetched before the switch, so they can still be read once their object is
        // inactive or destroyed.
        var zone = zoneObj.Get<ContactLog>()!;
        var crate = crateObj.Get<ContactLog>()!;
        // The crate starts on the ground within the zone, so the pair exists before anything is
        // switched off.
        sim.Frames(10);
        Assert.Equal(1, zone.Count("enter"));

        switch (ending)
        {
            // Disabling only a volume leaves its object live, so both sides hear the exit.
            // Deactivating or destroying an object silences its own log, and only the other side
            // hears it.
            case Ending.TriggerDisabled: zoneObj.Get<BoxVolume>()!.Enabled = false; break;
            case Ending.BodyVolumeDisabled: crateObj.Get<BoxVolume>()!.Enabled = false; break;
            case Ending.BodyDeactivated: crateObj.SetOn(false); break;
            case Ending.TriggerObjectDeactivated: zoneObj.SetOn(false); break;
            case Ending.BodyDestroyed: crateObj.Destroy(); break;
        }
        Assert.Equal(0, zone.Count("exit") + crate.Count("exit")); // never from inside the switching call
        var stays = zone.Count("stay");
        sim.Frames(30);

        Assert.Equal(zoneHearsExit ? 1 : 0, zone.Count("exit"));
        Assert.Equal(crateHearsExit ? 1 : 0, crate.Count("exit"));
        // One further stay is tolerated; a pair that lived on would add about 30.
        Assert.True(zone.Count("stay") <= stays + 1, "no stays after the pair ended");

        // Back on: a fresh enter.
        if (ending == Ending.TriggerDisabled)
        {
            // The crate never left, so re-enabling the trigger has to start a new pair by itself,
            // giving each side its second enter.
            zoneObj.Get<BoxVolume>()!.Enabled = true;
            sim.Frames(2);
            Assert.Equal(2, zone.Count("enter"));
            Assert.Equal(2, crate.Count("enter"));
        }
    }

    [Fact]
    public void Triggers_see_a_script_moved_figure_on_a_kinematic_body_but_not_each_other_when_static()
    {
        using var sim = new PhysicsSim(s =>
        {
            PhysicsSim.Ground(s);
            // The loading point and a block volume around it: two static triggers that overlap.
            var target = s.CreateObject("PickTarget", tag: "PickTarget");
            target.Position = new Vector3(0f, 1f, 0f);
            target.Add(new CapsuleVolume { Radius = 0.5f, Height = 2f, IsTrigger = true });
            target.Add(new ContactLog());
            // The block reaches 20 m each way and 10 m up, so it encloses the target and the man's
            // whole walk.
            Zone(s, new Vector3(0f, 5f, 0f), new Vector3(40f, 10f, 40f), "Block");
            // The walking passenger: moved by script, a kinematic body with a trigger capsule of its own.
            var man = s.CreateObject("Man", tag: "MovingMan");
            man.Position = new Vector3(-5f, 1f, 0f);
            man.Add(new PhysicsBody { IsScriptMoved = true });
            man.Add(new CapsuleVolume { Radius = 0.3f, Height = 1.8f, IsTrigger = true });
            man.Add(new ContactLog());
        });
        var man = sim.Scene.FindObject("Man")!;
        var target = sim.Scene.FindObject("PickTarget")!.Get<ContactLog>()!;
        var block = sim.Scene.FindObject("Block")!.Get<ContactLog>()!;

        // The walk ends at the first enter, so the man's position afterwards tells where contact
        // was noticed. The limit of 60 moves, 6 m in all, stops the loop if none comes.
        for (var i = 0; i < 60 && target.Count("enter") == 0; i++)
        {
            man.Position += new Vector3(0.1f, 0f, 0f);
            sim.Frames(1);
        }

        Assert.Equal(1, target.Count("enter"));
        Assert.StartsWith("enter Man", target.Calls[0]);
        // The radii 0.5 and 0.3 add up to 0.8, and the range leaves room for one 0.1 m move either
        // way.
        Assert.InRange(man.Position.X, -0.9f, -0.7f); // capsules touch at 0.8 m
        // Both triggers are static and overlap all the time, yet neither may report the other.
        Assert.DoesNotContain(block.Calls, c => c.Contains("PickTarget"));
        Assert.Contains(man.Get<ContactLog>()!.Calls, c => c.StartsWith("enter Block"));
    }

    [Fact]
    public void A_solid_not_seen_by_triggers_passes_through_a_zone_unreported_beside_one_that_is()
    {
        using var sim = new PhysicsSim(s =>
        {
            PhysicsSim.Ground(s);
            Zone(s, new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 6f));
            // The crates travel side by side, 3 m apart in z and both within the zone's depth of
            // −3 to 3. SeenByTriggers is the setting that differs, so it explains any difference
            // in the logs.
            foreach (var (name, z, seen) in new[] { ("Seen", -1.5f, true), ("Unseen", 1.5f, false) })
            {
                var crate = PhysicsSim.Crate(s, name, new Vector3(-6f, 1f, z));
                crate.Get<PhysicsBody>()!.IsScriptMoved = true;
                crate.Get<BoxVolume>()!.SeenByTriggers = seen;
                crate.Add(new ContactLog());
            }
        });
        var zone = sim.Scene.FindObject("Zone")!.Get<ContactLog>()!;
        for (var i = 0; i < 120; i++)
        {
            sim.Scene.FindObject("Seen")!.Position += new Vector3(0.1f, 0f, 0f);
            sim.Scene.FindObject("Unseen")!.Position += new Vector3(0.1f, 0f, 0f);
            sim.Frames(1);
        }

        Assert.Equal("enter Seen, stay Seen…, exit Seen", zone.Shape());
        // The silence goes both ways: the zone's log lacks this crate, and the crate hears nothing
        // of the zone.
        Assert.Empty(sim.Scene.FindObject("Unseen")!.Get<ContactLog>()!.Calls);
    }

    [Fact]
    public void Nothing_is_reported_while_the_game_is_paused()
    {
        using var sim = new PhysicsSim(s =>
        {
            PhysicsSim.Ground(s);
            Zone(s, new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f));
            var crate = PhysicsSim.Crate(s, "Crate", new Vector3(-3f, 0.5f, 0f));
            // A script-moved body does not fall, so it stays exactly where the test puts it.
            crate.Get<PhysicsBody>()!.IsScriptMoved = true;
        });
        var zone = sim.Scene.FindObject("Zone")!.Get<ContactLog>()!;
        var crate = sim.Scene.FindObject("Crate")!;
        sim.Runtime.Clock.TimeScale = 0f;
        // The crate moves from outside the zone to its centre while time stands still, so an
        // overlap is waiting when the clock resumes.
        crate.Position = new Vector3(0f, 0.5f, 0f);
        sim.Frames(30);
        Assert.Empty(zone.Calls);

        sim.Runtime.Clock.TimeScale = 1f;
        // A single frame is enough, because the enter and the first stay come in the same step.
        sim.Frames(1);
        Assert.Equal("enter Crate, stay Crate…", zone.Shape());
    }
}
