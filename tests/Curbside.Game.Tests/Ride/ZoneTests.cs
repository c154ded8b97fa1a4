using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Physics;
using Curbside.Game.Ride;

namespace Curbside.Game.Tests.Ride;

/// <summary>Block detection, the choice of points and the stop zones' count-down, through contacts.</summary>
public class ZoneTests
{
    private static Vector3 InBlock(char block) => RideWorld.BlockCenter(block) + new Vector3(0f, 0f, 35f);

    [Fact]
    public void No_point_is_chosen_before_the_message_is_closed_and_the_truck_is_in_a_block()
    {
        using var w = RideWorld.Create(RideWorld.Outside).Settled();
        w.StepUntil(() => w.Hud.CallPanel.IsOn, 10f, "the call");
        w.Click(w.Hud.AcceptCall);
        w.Seconds(3f);
        Assert.Empty(w.ActivePoints());
        w.Click(w.Hud.CloseCallMessage);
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
        Assert.Equal(2, w.CountDownShown());

        w.Drive(outside, speed: 30f);
        Assert.Equal(-1, w.CountDownShown());
        w.Seconds(2f);
        Assert.Equal(-1, w.CountDownShown());
        Assert.False(w.TruckBody.IsScriptMoved);
        Assert.False(w.Ride.isWalk);

        w.Drive(point.Position, speed: 30f);
        w.Seconds(1.05f);
        Assert.Equal(0, w.CountDownShown());
        w.Seconds(2f);
        Assert.Equal(2, w.CountDownShown());
        Assert.False(w.TruckBody.IsScriptMoved);
        w.Seconds(1f);
        Assert.True(w.TruckBody.IsScriptMoved);
        Assert.True(w.Ride.isWalk);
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
            Assert.True(frames++ < 6 * 60, "the truck was never frozen");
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
        w.Click(w.Hud.PauseButton);
        w.Seconds(5f);
        Assert.Equal(0, w.CountDownShown());
        Assert.False(w.TruckBody.IsScriptMoved);
        w.Click(w.Hud.Resume);
        w.Seconds(0.6f);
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
            zone = o.Add(new BoxVolume { IsTrigger = true, Size = new Vector3(8f, 4f, 10f), Center = new Vector3(0f, 2f, 0f) });
            o.Add(new Droping_Zandrel());
        }).Settled();

        w.Drive(spot, speed: 30f);
        w.Seconds(3.5f);
        Assert.Equal(2, w.CountDownShown());
        w.Seconds(0.6f);
        Assert.False(zone.Enabled);
        Assert.Equal(-1, w.CountDownShown());
        Assert.False(w.TruckBody.IsScriptMoved);
        Assert.False(w.Ride.isWalk || w.Ride.isPickPoint);
        Assert.True(w.Hud.DrivingControls.IsOn);
        Assert.Empty(w.ActivePoints());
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
        Assert.Equal(start + new Vector3(10f, 0f, 0f), figure.Position);
        w.Ride.isMoving = true;
        w.Seconds(1f);
        Assert.Equal(Vector3.Distance(start + new Vector3(10f, 0f, 0f), target.Position) - 3f, Vector3.Distance(figure.Position, target.Position), 2);
        w.Seconds(5f);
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
        Assert.False(w.Log.Contains("Here Is a Man"));
        Assert.False(w.Hud.TimerDisplay.IsOn);

        w.StepUntil(() => w.Ride.isWalk, 3.5f, "the count-down");
        w.StepUntil(() => w.Log.Contains("Here Is a Man"), 1f, "the passenger at the truck");
        w.StepUntil(() => w.Log.Contains("Random Drop Point"), 15f, "the drop-off");
        Assert.Equal(1, w.Log.Count("Here Is a Man"));
        Assert.True(w.Ride.isPickPoint);
        Assert.False(w.TruckBody.IsScriptMoved);
    }
}
