using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Physics;
using Curbside.Game.Common;
using Curbside.Game.Driving;
using Curbside.Game.Ride;
using Curbside.Game.Scenes;
using Curbside.Game.Streets;
using Curbside.Game.Traffic;

namespace Curbside.Game.Tests.Ride;

public class KeysPilotTests
{
    private static Runtime Start(string scene, int seed, Action<KeyStore>? before = null)
    {
        var runtime = new Runtime(new RuntimeOptions { DataFolder = null, Seed = seed, LogToConsole = false, RethrowExceptions = true });
        before?.Invoke(runtime.Store);
        GameScenes.RegisterAll(runtime.Scenes);
        KeysPilot.Install(runtime);
        runtime.Scenes.LoadNow(scene);
        return runtime;
    }

    [Fact]
    public void A_newcomer_on_the_keyboard_is_paid_for_the_first_ride_pressing_only_on_off_keys()
    {
        using var runtime = Start(RideCity.Name, seed: 4);
        var ledger = runtime.Scene.FindByType<Autopilot>()!;
        var input = runtime.Scene.FindByType<CarInput>()!;
        var steering = new HashSet<float>();
        var pedals = new HashSet<float>();
        for (var f = 0; f < 6 * 60 * 60 && ledger.RidesCompleted + ledger.RidesFailed == 0; f++)
        {
            runtime.StepFrame();
            // What the player's fingers do: the steer keys held (the driving input eases the command in from them).
            var left = runtime.Input.IsHeld(Key.A);
            var right = runtime.Input.IsHeld(Key.D);
            steering.Add(left == right ? 0f : left ? -1f : 1f);
            Assert.InRange(input.SteerInput, -1f, 1f);
            pedals.Add(input.ThrottleInput);
        }
        Assert.True(ledger.FirstRidePaid, $"first ride: {ledger.RidesCompleted} paid, {ledger.RidesFailed} fined");
        Assert.True(ledger.LedgerOk);
        // The first ride's message was answered as a newcomer does: OK, the standard clock (stored as off).
        Assert.Equal(0, runtime.Store.ReadInt(StoreKeys.RideClock, -1));
        // Keys only: a steer key or none, the accelerator on or off; the autopilot's own driving stays out of it.
        Assert.Subset(new HashSet<float> { -1f, 0f, 1f }, steering);
        Assert.Subset(new HashSet<float> { 0f, 1f }, pedals);
        Assert.Contains(1f, steering);
        Assert.Contains(-1f, steering);
        Assert.Equal(0, ledger.Recoveries);
    }

    [Fact]
    public void It_presses_the_accelerator_a_reaction_time_after_the_route_shows_on_the_map()
    {
        using var runtime = Start(RideCity.Name, seed: 2);
        var map = runtime.Scene.FindByType<RideKeys>()!.Hud.Maps.Corner.Object.Get<MiniMapView>()!;
        long shown = -1, pressed = -1;
        for (var f = 0; f < 40 * 60 && pressed < 0; f++)
        {
            runtime.StepFrame();
            if (shown < 0 && map.RouteStrokes[0].Object.IsOn) shown = runtime.Input.Frame;
            if (runtime.Input.IsHeld(Key.W)) pressed = runtime.Input.Frame;
        }
        Assert.True(shown > 0 && pressed > 0, $"route shown at {shown}, accelerator at {pressed}");
        Assert.InRange((pressed - shown) * Clock.FrameSeconds, KeysPilot.ReactionSeconds, KeysPilot.ReactionSeconds + 0.1f);
    }

    [Fact]
    public void It_presses_the_keys_the_player_bound_not_the_defaults()
    {
        using var runtime = Start(RideCity.Name, seed: 2, store => KeyBindings.Bind(store, KeyBindings.Accelerate, Key.I));
        var truck = runtime.Scene.FindByType<RideGuide>()!;
        bool w = false, i = false;
        for (var f = 0; f < 60 * 60 && !(i && truck.Truck!.Get<PhysicsBody>()!.Velocity.Length() > 3f); f++)
        {
            runtime.StepFrame();
            w |= runtime.Input.IsHeld(Key.W);
            i |= runtime.Input.IsHeld(Key.I);
        }
        Assert.True(i, "the bound accelerator was never pressed");
        Assert.False(w);
        Assert.True(truck.Truck!.Get<PhysicsBody>()!.Velocity.Length() > 3f);
    }

    [Fact]
    public void A_corner_map_left_north_up_is_turned_back_heading_up_and_the_truck_drives()
    {
        // Read by a heading-up eye, a north-up map shows no way ahead: the pilot stood on the brake for good.
        using var runtime = Start(RideCity.Name, seed: 2, store => store.WriteFlag(StoreKeys.MapNorthUp, true));
        var map = runtime.Scene.FindByType<RideKeys>()!.Hud.Maps.Corner.Object.Get<MiniMapView>()!;
        var truck = runtime.Scene.FindByType<RideGuide>()!;
        Assert.False(map.HeadingUp);
        for (var f = 0; f < 60 * 60 && truck.Truck!.Get<PhysicsBody>()!.Velocity.Length() <= 3f; f++) runtime.StepFrame();
        Assert.True(map.HeadingUp);
        Assert.False(runtime.Store.ReadFlag(StoreKeys.MapNorthUp));
        Assert.True(truck.Truck!.Get<PhysicsBody>()!.Velocity.Length() > 3f);
    }

    [Fact]
    public void Facing_away_from_its_route_it_turns_round_in_the_street_without_a_reset()
    {
        // The manoeuvre alone, on empty streets.
        using var runtime = Start(RideCity.Name, seed: 4, s => s.WriteInt(StoreKeys.TrafficDensity, (int)TrafficDensity.Off));
        var guide = runtime.Scene.FindByType<RideGuide>()!;
        var pilot = runtime.Services.Get<KeysPilot>()!;
        // Under way to the first pick-up, on a straight.
        for (var f = 0; f < 60 * 60 && !(guide.Follower is { Route.Found: true } r && r.Progress > 30f); f++) runtime.StepFrame();
        var truck = guide.Truck!;
        var body = truck.Get<PhysicsBody>()!;
        runtime.StepSeconds(1f);
        // Stopped and turned about where it stands.
        truck.PlaceAt(truck.Position + Vector3.UnitY * 0.05f, truck.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        body.Velocity = body.AngularVelocity = Vector3.Zero;

        var facing = false;
        for (var f = 0; f < 40 * 60 && !facing; f++)
        {
            runtime.StepFrame();
            var follower = guide.Follower!;
            var way = follower.Route.PointAlong(follower.Progress + 15f) - StreetGraph.Flat(truck.Position);
            facing = Vector2.Dot(Vector2.Normalize(way), Vector2.Normalize(StreetGraph.Flat(truck.Forward))) > 0.9f && pilot.TurnsRound > 0;
        }
        Assert.True(facing, "still not facing its route after 40 s");
        Assert.Equal(0, pilot.ResetsHeld);
        // In the street, not up on the pavement: the kerb is 3 m beyond a lane's line, the truck 2 m wide.
        var lanes = guide.Follower!.Graph;
        var lane = lanes.PointOn(lanes.Nearest(truck.Position, truck.Forward));
        Assert.InRange(Vector2.Distance(StreetGraph.Flat(lane), StreetGraph.Flat(truck.Position)), 0f, 5f);
    }

    [Theory]
    // The second car comes up beside the truck during its first move forward (16 m) or its move back (20 m).
    [InlineData(16f)]
    [InlineData(20f)]
    public void Turning_round_between_a_car_in_front_and_one_behind_it_touches_neither(float behind)
    {
        using var runtime = Start(RideCity.Name, seed: 4, s => s.WriteInt(StoreKeys.TrafficDensity, (int)TrafficDensity.Light));
        var guide = runtime.Scene.FindByType<RideGuide>()!;
        var traffic = runtime.Scene.FindByType<TrafficSystem>()!;
        var pilot = runtime.Services.Get<KeysPilot>()!;
        for (var f = 0; f < 60 * 60 && !(guide.Follower is { Route.Found: true } r && r.Progress > 30f); f++) runtime.StepFrame();
        var truck = guide.Truck!;
        var body = truck.Get<PhysicsBody>()!;
        runtime.StepSeconds(1f);
        // Turned about where it stands, in its lane; a car comes up to its nose in that lane and one to its tail in
        // the other (each waits for the truck, standing in its way).
        var place = traffic.Graph.Nearest(truck.Position, truck.Forward);
        truck.PlaceAt(traffic.Graph.PointOn(place, truck.Position.Y + 0.05f), truck.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        body.Velocity = body.AngularVelocity = Vector3.Zero;
        var reverse = traffic.Graph.ReverseOf(place.Lane);
        Assert.True(reverse >= 0, "a one-way street");
        traffic.Place(0, place.Lane, place.Along - 30f, speed: 6f);
        traffic.Place(1, reverse, traffic.Graph.Lanes[reverse].Length - place.Along - behind, speed: 6f);
        var hits = traffic.Hits;

        var facing = false;
        for (var f = 0; f < 60 * 60 && !facing; f++)
        {
            runtime.StepFrame();
            var follower = guide.Follower!;
            var way = follower.Route.PointAlong(follower.Progress + 15f) - StreetGraph.Flat(truck.Position);
            facing = Vector2.Dot(Vector2.Normalize(way), Vector2.Normalize(StreetGraph.Flat(truck.Forward))) > 0.9f && pilot.TurnsRound > 0;
        }
        Assert.True(facing, "still not facing its route after 60 s");
        Assert.Equal(hits, traffic.Hits);
    }

    [Fact]
    public void From_the_splash_it_clicks_its_way_through_the_menu_and_the_garage_to_the_ride()
    {
        using var runtime = Start(GameScenes.Default, seed: 1);
        for (var s = 0; s < 40 && runtime.Scene.Name != RideCity.Name; s++) runtime.StepSeconds(1f);
        Assert.Equal(RideCity.Name, runtime.Scene.Name);
        // A newcomer: the first-run defaults of the menu, no ride yet.
        Assert.Equal(500, runtime.Store.ReadInt(StoreKeys.Coins));
    }
}
