/*
 * Drives or parks a truck in a built ride world and checks what its contacts with blocks, stop
 * zones and pick-ups set off. The usual path is an accepted call, then a pick-up point chosen in
 * the truck's block, then a count-down in that point's zone that ends by freezing the truck and
 * starting the passenger's walk. Progress is read from the flags on the ride, the count-down image
 * and the log lines, so the exact log texts matter here. Several tests put the world into a state
 * by hand, and the order of those steps and of the frames between them is part of the set-up.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Physics;
using Curbside.Game.Ride;

namespace Curbside.Game.Tests.Ride;

/// <summary>Block detection, the choice of points and the stop zones' count-down, through contacts.</summary>
public class ZoneTests
{
    /// <summary>
    /// A spot 35 m along Z from the block's centre, used as a start so that the truck is already
    /// inside the block.
    /// </summary>
    private static Vector3 InBlock(char block) => RideWorld.BlockCenter(block) + new Vector3(0f, 0f, 35f);

    [Fact]
    public void No_point_is_chosen_before_the_message_is_closed_and_the_truck_is_in_a_block()
    {
        using var w = RideWorld.Create(RideWorld.Outside).Settled();
        w.StepUntil(() => w.Hud.Call.Notice.IsOn, 10f, "the call");
        w.Click(w.Hud.Call.Accept);
        w.Seconds(3f);
        // The truck is outside every block and the message is still open, so both conditions are
        // missing. Closing the message below supplies one of them and raises CheckTheBlockNumber,
        // yet still no point may appear until the truck drives into a block.
        Assert.Empty(w.ActivePoints());
        w.Click(w.Hud.Call.CloseMessage);
        w.Seconds(3f);
        Assert.Empty(w.ActivePoints());
        Assert.True(w.Ride.CheckTheBlockNumber);

        w.Drive(InBlock('B'), speed: 60f);
        var (block, point) = w.SingleActivePoint();
        Assert.Equal('B', block);
        Assert.True(w.Ride.Block_B);
        Assert.False(w.Ride.Block_A || w.Ride.Block_C || w.Ride.Block_D);
        Assert.True(RideWorld.MarkerOf(point).IsDrawn);
        Assert.Equal(1, w.Log.Count("We are in Block B"));
        // The flag falls once a point has been chosen; that is what keeps the block from choosing
        // again while the truck stays in it.
        Assert.False(w.Ride.CheckTheBlockNumber);
        // The choice is made once per accepted call.
        w.Seconds(2f);
        Assert.Single(w.ActivePoints());
        Assert.Equal(1, w.Log.Count("Random pick Point"));
    }

    [Theory]
    [InlineData('A', "We are in Block A")]
    [InlineData('B', "We are in Block B")]
    [InlineData('C', "We Are in Block C")]
    [InlineData('D', "We Are in Block D")]
    public void The_pick_up_logs_its_block_and_only_block_a_logs_the_index(char block, string line)
    {
        using var w = RideWorld.Create(InBlock(block)).Settled();
        w.AcceptNextCall();
        w.Frames(1);
        var (chosen, point) = w.SingleActivePoint();
        Assert.Equal(block, chosen);
        Assert.True(w.Log.Contains(line));
        var index = w.PointsOf(block).IndexOf(point);
        // The pattern matches whole texts, so other lines that merely contain "a0" or "a1" are not
        // counted.
        var indexLines = w.Log.Lines.Count(l => l.Text is "a0" or "a1");
        Assert.Equal(block == 'A' ? 1 : 0, indexLines);
        if (block == 'A') Assert.True(w.Log.Contains("a" + index));
    }

    [Theory]
    [InlineData('C', 0, 'B')]
    [InlineData('C', 1, 'A')]
    [InlineData('C', 2, 'D')]
    [InlineData('A', 0, 'B')]
    [InlineData('A', 1, 'C')]
    [InlineData('A', 2, 'D')]
    [InlineData('B', 0, 'A')]
    [InlineData('B', 1, 'C')]
    [InlineData('B', 2, 'D')]
    [InlineData('D', 0, 'B')]
    [InlineData('D', 1, 'C')]
    [InlineData('D', 2, 'A')]
    public void The_drop_off_block_follows_the_draw_and_is_never_the_trucks_own(char current, int r, char expected)
    {
        using var w = RideWorld.Create();
        // The block flags are set directly, so the drop-off is tested without driving there or
        // accepting a call.
        w.Ride.Block_A = current == 'A';
        w.Ride.Block_B = current == 'B';
        w.Ride.Block_C = current == 'C';
        w.Ride.Block_D = current == 'D';
        // Find a seed whose first draw is r, and predict the point index it draws next.
        var seed = 1;
        while (new Rng(seed).Between(0, 3) != r) seed++;
        var twin = new Rng(seed);
        twin.Between(0, 3);
        var index = twin.Between(0, 2);
        // No frame may run between this and Random_Drop, since another draw from the shared
        // generator would shift the sequence.
        w.Runtime.Random.Reseed(seed);

        w.Ride.Random_Drop();

        var (block, point) = w.SingleActivePoint();
        Assert.Equal(expected, block);
        Assert.Same(w.PointsOf(expected)[index], point);
        Assert.True(point.Get<BoxVolume>()!.Enabled);
        Assert.True(RideWorld.MarkerOf(point).Visible);
    }

    [Fact]
    public void Leaving_during_the_count_down_stops_it_and_coming_back_starts_it_again()
    {
        using var w = RideWorld.Create(InBlock('A')).Settled();
        w.AcceptNextCall();
        w.Frames(1);
        var point = w.SingleActivePoint().Point;
        var outside = point.Position + new Vector3(0f, 0f, 15f);
        w.Park(point.Position);
        w.Seconds(3.5f);
        // CountDownShown gives the index of the visible image, or -1 for none. Image 0 shows from
        // 1 s, image 1 from 2 s and image 2 from 3 s, and the truck is frozen at 4 s; 3.5 s
        // therefore reads 2.
        Assert.Equal(2, w.CountDownShown());

        w.Drive(outside, speed: 30f);
        Assert.Equal(-1, w.CountDownShown());
        // 3.5 s and these 2 s together pass the 4 s mark, so a count-down that was only hidden
        // would have frozen the truck by now.
        w.Seconds(2f);
        Assert.Equal(-1, w.CountDownShown());
        Assert.False(w.TruckBody.IsScriptMoved);
        Assert.False(w.Ride.isWalk);

        w.Drive(point.Position, speed: 30f);
        // Image 0 again shows that the count starts from the beginning and does not resume at 3.5
        // s. The waits here add up to 4.05 s, just past the freeze.
        w.Seconds(1.05f);
        Assert.Equal(0, w.CountDownShown());
        w.Seconds(2f);
        Assert.Equal(2, w.CountDownShown());
        Assert.False(w.TruckBody.IsScriptMoved);
        w.Seconds(1f);
        Assert.True(w.TruckBody.IsScriptMoved);
        Assert.True(w.Ride.isWalk);
        // The line is logged once per count-down started, so leaving and returning makes two.
        Assert.Equal(2, w.Log.Count("Here1"));
    }

    [Fact]
    public void Creeping_through_the_zone_counts_as_staying()
    {
        using var w = RideWorld.Create(InBlock('A')).Settled();
        w.AcceptNextCall();
        w.Frames(1);
        var point = w.SingleActivePoint().Point;
        w.Park(point.Position + new Vector3(0f, 0f, 8f));
        var frames = 0;
        while (!w.TruckBody.IsScriptMoved)
        {
            // Caps the loop at six seconds so that a count-down that never finishes fails the test
            // instead of hanging it.
            Assert.True(frames++ < 6 * 60, "the truck was never frozen");
            // 1.5 m/s in steps of one frame. The truck covers about 6 m during a 4 s count-down,
            // and a restart or stop on movement would show in the loop's limit or in the log count
            // below.
            w.Park(w.Truck.Position - new Vector3(0f, 0f, 1.5f / 60f));
            w.Frames(1);
        }
        Assert.True(w.Ride.isWalk);
        Assert.Equal(1, w.Log.Count("Here1"));
    }

    [Fact]
    public void A_pause_holds_the_count_down_image()
    {
        using var w = RideWorld.Create(InBlock('A')).Settled();
        w.AcceptNextCall();
        w.Frames(1);
        w.Park(w.SingleActivePoint().Point.Position);
        w.Seconds(1.5f);
        Assert.Equal(0, w.CountDownShown());
        w.Click(w.Hud.Top.Pause);
        // Five seconds are more than the 2.5 s the count-down still needs, so one that ignored the
        // pause would finish here.
        w.Seconds(5f);
        Assert.Equal(0, w.CountDownShown());
        Assert.False(w.TruckBody.IsScriptMoved);
        w.Click(w.Hud.Pause.Resume);
        w.Seconds(0.6f);
        // 1.5 s before the pause and 0.6 s after it make 2.1 s of game time, which is image 1.
        Assert.Equal(1, w.CountDownShown());
    }

    [Fact]
    public void A_plain_stop_zone_counts_down_and_switches_itself_off_without_moving_the_ride_on()
    {
        var spot = RideWorld.BlockCenter('D') + new Vector3(0f, 0f, -30f);
        BoxVolume zone = null!;
        using var w = RideWorld.Create(InBlock('D'), extra: kit =>
        {
            var o = kit.Scene.CreateObject("Stop zone");
            o.Position = spot;
            // The box is 4 m high and its centre is raised by 2 m, so it stands on the spot
            // instead of being half sunk below it.
            zone = o.Add(new BoxVolume { IsTrigger = true, Size = new Vector3(8f, 4f, 10f), Center = new Vector3(0f, 2f, 0f) });
            o.Add(new Droping_Zandrel());
        }).Settled();

        w.Drive(spot, speed: 30f);
        w.Seconds(3.5f);
        Assert.Equal(2, w.CountDownShown());
        // Brings the stay to 4.1 s, past the end of the count-down. At a pick-up point this would
        // freeze the truck and set isWalk; here only the zone's own volume goes off.
        w.Seconds(0.6f);
        Assert.False(zone.Enabled);
        Assert.Equal(-1, w.CountDownShown());
        Assert.False(w.TruckBody.IsScriptMoved);
        Assert.False(w.Ride.isWalk || w.Ride.isPickPoint);
        Assert.True(w.Hud.Controls.Driving.IsOn);
        Assert.Empty(w.ActivePoints());
        // Leaves time for any delayed follow-up, so that a ride counted late would still be
        // caught.
        w.Seconds(10f);
        Assert.Equal(0, w.Store.ReadInt("currentRide"));
    }

    [Fact]
    public void The_sliding_figure_moves_to_the_loading_point_only_while_the_switch_is_on()
    {
        SceneObject figure = null!;
        var start = InBlock('A');
        using var w = RideWorld.Create(start, extra: kit =>
        {
            figure = kit.Scene.CreateObject("Slider");
            figure.Position = start + new Vector3(10f, 0f, 0f);
            figure.Add(new MoveTowardsCars { Speed = 3f });
        });
        var target = w.Truck.FindDescendant("Loading point")!;
        w.Seconds(1f);
        // Exact equality is right here: with the switch off the figure must not move at all.
        Assert.Equal(start + new Vector3(10f, 0f, 0f), figure.Position);
        w.Ride.isMoving = true;
        w.Seconds(1f);
        // One second at 3 m/s along the straight line shortens the distance by 3 m. Two decimals
        // allow for the rounding of 60 small steps.
        Assert.Equal(Vector3.Distance(start + new Vector3(10f, 0f, 0f), target.Position) - 3f, Vector3.Distance(figure.Position, target.Position), 2);
        w.Seconds(5f);
        // Five more seconds at this speed could cover 15 m, more than is left, so equality shows
        // that the figure stops on the target and does not overshoot.
        Assert.Equal(target.Position, figure.Position);
    }

    [Fact]
    public void A_truck_parked_against_the_waiting_passenger_loads_only_after_the_count_down()
    {
        using var w = RideWorld.Create(InBlock('A')).Settled();
        w.AcceptNextCall();
        w.Frames(1);
        var point = w.SingleActivePoint().Point;
        // The loading point at the truck's side right on the passenger at the kerb, the truck still in the zone.
        w.Park(point.Position + new Vector3(3.4f, 0f, 1.2f));
        w.Seconds(1f);
        // The passenger and the loading point are already together, so touching alone must not
        // count as boarding, and the ride's clock must not be running yet.
        Assert.False(w.Log.Contains("Here Is a Man"));
        Assert.False(w.Hud.Top.Clock.IsOn);

        // One second has passed already, so a limit of 3.5 s leaves half a second beyond the 4 s
        // count-down.
        w.StepUntil(() => w.Ride.isWalk, 3.5f, "the count-down");
        w.StepUntil(() => w.Log.Contains("Here Is a Man"), 1f, "the passenger at the truck");
        w.StepUntil(() => w.Log.Contains("Random Drop Point"), 15f, "the drop-off");
        Assert.Equal(1, w.Log.Count("Here Is a Man"));
        Assert.True(w.Ride.isPickPoint);
        Assert.False(w.TruckBody.IsScriptMoved);
    }

    [Fact]
    public void A_truck_across_the_zone_edge_counts_down_and_only_its_last_box_leaving_stops_it()
    {
        // The volumeOnPart option gives the truck more than one box, here a chassis and a cab, and
        // each enters and leaves the zone by itself.
        using var w = RideWorld.Create(InBlock('A'), volumeOnPart: true).Settled();
        w.AcceptNextCall();
        w.Frames(1);
        var point = w.SingleActivePoint().Point;
        var inside = point.Position;
        // The chassis box reaches 0.55 m into the zone; the cab stops 0.5 m short of it.
        var across = point.Position - new Vector3(0f, 0f, 6.6f);
        var outside = point.Position - new Vector3(0f, 0f, 15f);

        // All boxes out: the count-down stops.
        w.Park(inside);
        w.Seconds(1.5f);
        Assert.Equal(0, w.CountDownShown());
        w.Park(outside);
        w.Frames(2);
        Assert.Equal(-1, w.CountDownShown());

        // Stopped across the edge: one box inside is enough.
        w.Park(across);
        w.Seconds(1.5f);
        Assert.Equal(0, w.CountDownShown());
        // The image index and the number read from it run in opposite directions: index 0 reads
        // "3".
        Assert.Equal("3", w.CountDownReads());
        // The cab coming in and going out again neither restarts the count-down nor stops it: it ends 4 s after
        // the chassis came in.
        w.Park(inside);
        w.Seconds(1f);
        w.Park(across);
        var frames = w.StepUntil(() => w.TruckBody.IsScriptMoved, 2f, "the freeze");
        // 1.5 s and 1 s have gone, so 1.5 s or about 90 frames remain. A restart when the cab came
        // in would need 3 s from here and run into the 2 s limit, and a stop when it left would
        // never freeze the truck.
        Assert.InRange(frames, 88, 93);
        w.Seconds(3f);
        Assert.Equal(-1, w.CountDownShown());
        // One line for the first stay and one for the second; the cab's own entry adds none.
        Assert.Equal(2, w.Log.Count("Here1"));
    }

    /// <summary>Notes the objects whose volumes touch the trigger it sits beside.</summary>
    private sealed class Contacts : Component, ITriggerHandler
    {
        public readonly HashSet<string> Seen = [];
        public void TriggerEnter(Volume other) => Seen.Add(other.Object.Name);
        public void TriggerStay(Volume other) { }
        public void TriggerExit(Volume other) { }
    }

    [Theory]
    [InlineData("stop zone", "another car")]
    [InlineData("stop zone", "loading point")]
    [InlineData("block", "another car")]
    [InlineData("block", "loading point")]
    [InlineData("road pick-up", "another car")]
    [InlineData("road pick-up", "loading point")]
    [InlineData("boundary", "another car")]
    [InlineData("boundary", "loading point")]
    public void Only_the_truck_itself_sets_off_a_zone_a_block_a_pick_up_or_the_boundary(string thing, string intruder)
    {
        // Kept small on purpose: the box reaches 0.6 m from the spot, so the loading point can
        // touch it while the truck's body, 1.5 m away, stays clear.
        var spot = RideWorld.Outside + new Vector3(30f, 0f, 0f);
        var size = new Vector3(1.2f, 2f, 1.2f);
        Contacts contacts = null!;
        SceneObject car = null!;
        // The starting amount is compared again at the end, so a fuel can that was picked up would
        // show as a changed tank.
        using var w = RideWorld.Create(tuning: new RideTuning { StartFuel = 500f }, extra: kit =>
        {
            var target = thing switch
            {
                "stop zone" => StopZone(kit.Scene, spot, size),
                "block" => kit.AddBlock('A', spot + new Vector3(0f, 1f, 0f), size),
                "road pick-up" => kit.AddFuelCan(spot).Object,
                _ => kit.AddBoundary(spot + new Vector3(0f, 1f, 0f), size).Object,
            };
            contacts = target.Add(new Contacts());
            car = kit.Scene.CreateObject("Other car");
            car.Position = spot - new Vector3(0f, 0f, 20f);
            car.Add(new PhysicsBody { Mass = 1200f });
            car.Add(new BoxVolume { Size = new Vector3(1.8f, 1.4f, 4f), Center = new Vector3(0f, 0.7f, 0f) });
        });
        w.Ride.CheckTheBlockNumber = true; // as after an accepted call: the truck's block would choose a pick-up
        w.Frames(1);

        if (intruder == "another car")
        {
            // Driven in at 12 m/s and parked on the spot.
            var body = car.Get<PhysicsBody>()!;
            while (car.Position.Z < spot.Z)
            {
                // 0.2 m a frame is 12 m/s. The minimum stops the car exactly on the spot, and
                // clearing its velocity keeps the physics step from carrying it further.
                car.Position = new Vector3(spot.X, 0f, MathF.Min(spot.Z, car.Position.Z + 0.2f));
                body.Velocity = Vector3.Zero;
                w.Frames(1);
            }
        }
        else
        {
            // The truck's loading point 0.9 m from the spot, its body 1.5 m from it.
            w.Park(spot - new Vector3(2.5f, 0f, -1.2f));
        }
        // Longer than the 4 s a stop zone needs, so a count-down set off by the intruder would
        // have finished.
        w.Seconds(5f);

        Assert.Contains(intruder == "another car" ? "Other car" : "Loading point", contacts.Seen);
        // If the truck itself had touched the trigger, a reaction would be correct and the checks
        // below would prove nothing.
        Assert.DoesNotContain("Truck", contacts.Seen);
        switch (thing)
        {
            case "stop zone":
                Assert.Equal(0, w.Log.Count("Here1"));
                // A completed count-down switches the zone's volume off, so one that is still
                // enabled was never finished.
                Assert.True(contacts.Get<BoxVolume>()!.Enabled);
                break;
            case "block":
                Assert.False(w.Ride.Block_A);
                Assert.Empty(w.ActivePoints());
                break;
            case "road pick-up":
                Assert.Equal(500f, w.Ride.RemaingFuel);
                Assert.Equal(0, w.Kit.Sound.PickupSound.PlayCount);
                break;
            default:
                Assert.False(w.Hud.Fuel.Dialog.IsOn);
                break;
        }
    }

    /// <summary>
    /// The centre is raised by half the height, so the zone stands on the given position whatever
    /// its size: a height of 2 m puts the centre at 1 m.
    /// </summary>
    private static SceneObject StopZone(Scene scene, Vector3 at, Vector3 size)
    {
        var o = scene.CreateObject("Stop zone");
        o.Position = at;
        o.Add(new BoxVolume { IsTrigger = true, Size = size, Center = new Vector3(0f, size.Y * 0.5f, 0f) });
        o.Add(new Droping_Zandrel());
        return o;
    }
}
