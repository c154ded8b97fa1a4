using Curbside.Engine.Animation;
using Curbside.Engine.Rendering;
using Curbside.Game.Ride;

namespace Curbside.Game.Tests.Ride;

/// <summary>One whole ride, driven only by moving the truck and pressing what the panels offer.</summary>
public class FullRideTests
{
    [Fact]
    public void A_ride_goes_from_the_call_to_the_payment_through_contacts_alone()
    {
        var start = RideWorld.BlockCenter('A') + new System.Numerics.Vector3(0f, 0f, 35f);
        using var w = RideWorld.Create(start, keys: s => s.WriteInt("Coins", 500));
        var ride = w.Ride;
        var sound = w.Kit.Sound;
        var camera = w.Truck.FindDescendant("Loading camera")!.Get<CameraView>()!;
        var cover = w.Truck.FindDescendant("Bed cover")!.Get<AnimationStates>()!;
        var bags = w.Truck.Get<Zandrel>()!.BagsInTrucks;

        // 0. The loading cover and its caption go after 2 s; the bed is empty until the first pick-up.
        w.Frames(1);
        Assert.Contains("Loading...", w.TextsOnScreen());
        w.Seconds(2.1f);
        Assert.DoesNotContain("Loading...", w.TextsOnScreen());
        Assert.False(bags[0].IsOn || bags[1].IsOn);

        // 1. The call rings 10 s in.
        w.StepUntil(() => w.Hud.Call.Notice.IsOn, 10f, "the call");
        Assert.InRange(w.Runtime.Clock.SceneTime, 9.99, 10.02);
        Assert.True(sound.PhoneBellRing.IsPlaying);

        // 2. Accepting pauses under the message; nothing is chosen while it is up.
        w.Click(w.Hud.Call.Accept);
        Assert.Equal(0f, w.Runtime.Clock.TimeScale);
        Assert.False(sound.PhoneBellRing.IsPlaying);
        Assert.True(w.Hud.Call.Accepted.IsOn);
        Assert.False(w.Hud.Call.Notice.IsOn); // its Reject would otherwise fine the ride under way
        w.Seconds(2f);
        Assert.Empty(w.ActivePoints());
        w.Click(w.Hud.Call.CloseMessage);
        Assert.Equal(1f, w.Runtime.Clock.TimeScale);

        // 3. The first physics step in block A picks a point there, with its marker, passenger and luggage.
        w.Frames(1);
        var (pickBlock, pick) = w.SingleActivePoint();
        Assert.Equal('A', pickBlock);
        Assert.True(w.Log.Contains("We are in Block A"));
        Assert.True(RideWorld.MarkerOf(pick).IsDrawn);
        Assert.True(RideWorld.PassengerOf(pick).IsOn);
        Assert.True(RideWorld.LuggageOf(pick).IsOn);
        Assert.False(ride.CheckTheBlockNumber);

        // 4. Stopping in the zone: the count-down reads 3, 2, 1, then the truck is frozen and the passenger walks over.
        w.DriveInto(pick);
        Assert.True(w.StepUntil(() => w.CountDownShown() == 0, 1.1f, "first count-down image") > 0);
        Assert.Equal("3", w.CountDownReads());
        w.StepUntil(() => w.CountDownShown() == 1, 1.1f, "second image");
        Assert.Equal("2", w.CountDownReads());
        w.StepUntil(() => w.CountDownShown() == 2, 1.1f, "third image");
        Assert.Equal("1", w.CountDownReads());
        Assert.False(w.TruckBody.IsScriptMoved);
        w.StepUntil(() => w.TruckBody.IsScriptMoved, 1.1f, "freeze");
        Assert.Equal(-1, w.CountDownShown());
        Assert.True(camera.IsDrawing);
        Assert.False(w.Hud.Controls.Driving.IsOn);
        Assert.False(w.Hud.Controls.Horn.Object.IsOn);
        Assert.False(RideWorld.MarkerOf(pick).Visible);
        Assert.True(ride.isWalk);
        Assert.False(ride.isPickPoint);

        // 5. Loading: the passenger reaches the truck, the bed opens and two bags go in.
        var man = RideWorld.PassengerOf(pick);
        w.StepUntil(() => w.Log.Contains("Here Is a Man"), 8f, "the passenger reaching the truck");
        Assert.False(ride.isWalk);
        Assert.True(cover.GetBool("Open"));
        w.Seconds(3.05f);
        Assert.True(w.Hud.Overlays.LoadingBags.IsOn);
        Assert.False(RideWorld.LuggageOf(pick).IsOn);
        Assert.True(ride.cts!.BagsInTrucks[0].IsOn && ride.cts.BagsInTrucks[1].IsOn);
        w.Seconds(2f);
        Assert.False(w.Hud.Overlays.LoadingBags.IsOn);
        w.Seconds(2f);
        Assert.True(ride.isWalk2);
        w.Seconds(4f);
        // 11 s after arrival: the timer runs, the truck is released and the pick-up point is gone.
        Assert.True(w.Hud.Top.Clock.IsOn);
        Assert.True(w.Kit.Timer.IsScheduled("Counter"));
        Assert.False(w.TruckBody.IsScriptMoved);
        Assert.False(camera.IsDrawing);
        Assert.True(w.Hud.Controls.Driving.IsOn);
        Assert.False(man.IsOn);
        Assert.False(pick.IsOn);
        Assert.True(ride.isPickPoint);
        Assert.Equal(1, sound.LetsGoSound.PlayCount);
        // From here to the end of the unloading every frame must see the drop-off flag.
        var framesWithoutFlag = 0;
        var watching = true;
        w.Runtime.PhaseProbe = phase =>
        {
            if (watching && phase == "end" && !ride.isPickPoint) framesWithoutFlag++;
        };
        w.Seconds(1f);
        Assert.True(cover.GetBool("Close"));

        // 6. 3 s after loading a drop-off is chosen in another block.
        w.StepUntil(() => w.ActivePoints().Count == 1, 2.1f, "the drop-off");
        var (dropBlock, drop) = w.SingleActivePoint();
        Assert.NotEqual('A', dropBlock);
        Assert.True(RideWorld.MarkerOf(drop).IsDrawn);
        Assert.False(RideWorld.PassengerOf(drop).IsOn);

        // 7. Drive there and stop; the 9 s unloading ends the ride. isPickPoint holds until then.
        var limit = w.Kit.Timer.TotalTimeis[w.Kit.Timer.rend];
        w.DriveInto(drop);
        Assert.True(ride.isPickPoint);
        w.StepUntil(() => w.TruckBody.IsScriptMoved, 4.1f, "freeze at the drop-off");
        Assert.True(ride.isPickPoint);
        Assert.False(ride.isWalk || ride.isWalk2);
        Assert.True(camera.IsDrawing);
        Assert.Equal("Closed", cover.CurrentState);
        w.Seconds(3.05f);
        Assert.True(RideWorld.PassengerOf(drop).IsOn);
        Assert.Equal("Opened", cover.CurrentState);
        Assert.False(w.Kit.Timer.IsScheduled("Counter"));
        var left = w.Kit.Timer.RemaingTimeis;
        w.Frames(6 * 60 - 4);
        watching = false;
        Assert.Equal(0, framesWithoutFlag);
        Assert.True(ride.isPickPoint);
        Assert.Equal(0, w.Store.ReadInt("currentRide"));
        w.Frames(1);
        Assert.Equal(1, w.Store.ReadInt("currentRide"));
        Assert.False(ride.isPickPoint);
        Assert.False(drop.IsOn);
        Assert.False(w.TruckBody.IsScriptMoved);
        Assert.False(camera.IsDrawing);
        Assert.False(RideWorld.PassengerOf(drop).IsOn);
        Assert.False(RideWorld.LuggageOf(drop).IsOn);
        Assert.Equal("Closed", cover.CurrentState);
        Assert.Equal(1, sound.Complete.PlayCount);
        Assert.Equal(1, sound.MissionUp.PlayCount);

        // 8. The panel shows the pay, already in the wallet.
        var fare = 2 * (int)(limit - left);
        var bonus = (int)(2f * left) / 3;
        Assert.True(w.Hud.Complete.Dialog.IsOn);
        Assert.False(w.Hud.Top.Clock.IsOn);
        Assert.Equal(500 + fare + bonus, w.Coins);
        Assert.Equal((fare + bonus).ToString(), w.Hud.Complete.Total.Text);
        Assert.Equal(TimerManager.MinutesSeconds((int)left), w.Hud.Complete.TimeLeft.Text);

        // 9. Closing it brings the next call 10 s later.
        var rings = sound.PhoneBellRing.PlayCount;
        w.Click(w.Hud.Complete.Close);
        Assert.False(w.Hud.Complete.Dialog.IsOn);
        Assert.False(ride.cts.BagsInTrucks[0].IsOn);
        Assert.Equal((500 + fare + bonus).ToString(), w.Hud.Top.Wallet.Text);
        w.Seconds(9.9f);
        Assert.Equal(rings, sound.PhoneBellRing.PlayCount);
        w.Seconds(0.2f);
        Assert.Equal(rings + 1, sound.PhoneBellRing.PlayCount);
        Assert.Equal(0, w.Runtime.ExceptionCount);
    }

    [Fact]
    public void A_ride_passes_every_stage_once_in_order_and_a_late_one_ends_failed()
    {
        var start = RideWorld.BlockCenter('B') + new System.Numerics.Vector3(0f, 0f, 35f);
        using var w = RideWorld.Create(start, new RideTuning { TimeLimits = [20f] }).Settled();
        var stages = new List<RideStage>();
        w.Progress.StageChanged += (from, to) =>
        {
            Assert.Equal(stages.Count == 0 ? RideStage.WaitingForCall : stages[^1], from);
            stages.Add(to);
        };
        Assert.Equal(RideStage.WaitingForCall, w.Progress.Stage);

        w.CompleteRide();
        w.Frames(1);
        Assert.Equal(
            [RideStage.Ringing, RideStage.ToPickUp, RideStage.CountingDown, RideStage.Loading, RideStage.ToDropOff,
             RideStage.Unloading, RideStage.Paid, RideStage.WaitingForCall],
            stages);

        // The next ride is left to run out on the way to the drop-off.
        stages.Clear();
        w.AcceptNextCall();
        w.PickUpPassenger();
        Assert.True(w.Progress.PassengerAboard);
        w.StepUntil(() => w.Hud.Fine.Dialog.IsOn, 21f, "the fine");
        w.Frames(1);
        Assert.False(w.Progress.PassengerAboard);
        w.Click(w.Hud.Fine.Close);
        w.Frames(1);
        // (How the truck reaches this pick-up may start and leave a count-down on the way; the end is what counts.)
        Assert.Equal(RideStage.Ringing, stages[0]);
        Assert.Equal([RideStage.Loading, RideStage.ToDropOff, RideStage.Failed, RideStage.WaitingForCall], stages[^4..]);
    }

    [Fact]
    public void Two_rides_meet_the_first_days_target_and_start_day_one()
    {
        var start = RideWorld.BlockCenter('C') + new System.Numerics.Vector3(0f, 0f, 35f);
        using var w = RideWorld.Create(start, seed: 7).Settled();
        var first = w.CompleteRide();
        Assert.Equal(1, w.Store.ReadInt("currentRide"));
        Assert.False(w.Hud.DayDone.Dialog.IsOn);
        var second = w.CompleteRide();

        Assert.True(first > 0 && second > 0);
        Assert.Equal(first + second + 200, w.Coins);
        Assert.Equal(1, w.Store.ReadInt("Day"));
        Assert.False(w.Store.Contains("currentRide"));
        Assert.True(w.Hud.DayDone.Dialog.IsOn);
        Assert.Equal("3", w.Hud.Top.Target.Text);
        Assert.Equal("1", w.Hud.Top.Day.Text);
        Assert.Equal(2, w.Kit.Sound.MissionUp.PlayCount);
        Assert.Equal(0, w.Runtime.ExceptionCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_truck_made_of_untagged_boxes_is_seen_as_the_player_and_stops_once(bool jumpIntoZones)
    {
        var start = RideWorld.BlockCenter('B') + new System.Numerics.Vector3(0f, 0f, 35f);
        var spot = RideWorld.BlockCenter('B') + new System.Numerics.Vector3(0f, 0f, 10f);
        using var w = RideWorld.Create(start, new RideTuning { StartFuel = 500f }, volumeOnPart: true,
            extra: kit => kit.AddFuelCan(spot)).Settled();
        w.Drive(spot);
        w.Frames(2);
        Assert.Equal(600f, w.Ride.RemaingFuel);
        w.JumpIntoZones = jumpIntoZones;

        // Each box enters the zones on its own, yet one stop is one count-down and one unloading.
        Assert.True(w.CompleteRide() > 0);
        w.Seconds(2f);
        Assert.Equal(1, w.Store.ReadInt("currentRide"));
        Assert.Equal(1, w.Kit.Sound.MissionUp.PlayCount);
        Assert.Equal(0, w.Runtime.ExceptionCount);
    }
}
