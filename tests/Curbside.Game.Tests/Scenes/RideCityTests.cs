/*
 * Tests the ride city end to end: what a loaded scene contains, a whole paid ride, route guidance,
 * pause and exit, night lighting, screen layout and what a reload shares. Load prepares the key
 * store and builds the scene; the tests then step frames or wait with StepUntil, and act through
 * keys, clicks or by placing the truck directly. Park and the local Place function also zero the
 * body's velocities, so no earlier motion carries into the next check. The helpers at the end
 * answer geometric questions, and FindHud leads to the panels. Most results are read from live
 * components, so frames must be stepped between an action and its assertion.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Animation;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Ads.Network;
using Curbside.Game.Common;
using Curbside.Game.Driving;
using Curbside.Game.Ride;
using Curbside.Game.Scenes;
using Curbside.Game.Streets;

namespace Curbside.Game.Tests.Scenes;

/// <summary>The ride city as the player gets it: built by the game's own scene list, stepped frame by frame.</summary>
public class RideCityTests
{
    /// <summary>
    /// The keys callback writes to the store through LoadGame's hook, so the saved values are in
    /// place when the scene is built; a null callback leaves the store as it is.
    /// </summary>
    private static Runtime Load(int seed = 1, Action<KeyStore>? keys = null, string scene = RideCity.Name) =>
        TestWorld.LoadGame(scene, seed, r => keys?.Invoke(r.Store));

    /// <summary>
    /// A record of one loaded city, for comparing two loads. Meshes, Looks and Emissions share one
    /// order, an entry for each enabled renderer. Emissions holds the colours read at capture, so
    /// tinting a material afterwards does not change the list.
    /// </summary>
    private sealed record CityState(List<Mesh> Meshes, List<Material> Looks, List<Color> Emissions, List<LightSource> Lamps,
        List<(Vector3, bool)> Solids, LightMap? Baked);

    private static CityState CityOf(Scene scene)
    {
        var root = scene.FindObject("City")!;
        var renderers = new List<MeshRenderer>();
        root.GetAllInChildren(renderers);
        // Disabled renderers are left out, so the lists describe what is drawn.
        var drawn = renderers.Where(r => r.Enabled).ToList();
        var volumes = new List<Volume>();
        root.GetAllInChildren(volumes);
        var lamps = new List<LightSource>();
        root.GetAllInChildren(lamps);
        return new CityState([.. drawn.Select(r => r.Mesh!)], [.. drawn.Select(r => r.Material!)], [.. drawn.Select(r => r.Material!.Emission)],
            lamps, [.. volumes.Select(v => (v.Object.Position, v.IsInWorld))], root.Get<BakedLighting>()?.Map);
    }

    /// <summary>
    /// Spoils a played scene on purpose, loads it again and sorts the result in two: meshes and the
    /// light map must be the same, while materials, lamps and figures' looks must be new instances
    /// with first-load values.
    /// </summary>
    [Fact]
    public void A_ride_loaded_again_after_one_was_played_starts_clean_and_shares_only_the_unchanging_city()
    {
        using var runtime = TestWorld.LoadGame(RideCity.NightName, 3, r => r.Services.Set(new AutopilotRequest()));
        var first = CityOf(runtime.Scene);
        (List<Mesh> Meshes, List<Material> Looks) Figures()
        {
            var renderers = new List<MeshRenderer>();
            runtime.Scene.FindObject("Pedestrians")!.GetAllInChildren(renderers);
            // Meshes are taken from every figure renderer, but materials just from those named
            // "pedestrian", because these are the ones expected to be new after a reload.
            return ([.. renderers.Select(r => r.Mesh!)], [.. renderers.Select(r => r.Material!).Where(m => m.Name == "pedestrian")]);
        }
        var people = Figures();
        // Without this guard an empty list would let the later no-overlap check pass while proving
        // nothing.
        Assert.NotEmpty(people.Looks);
        var truck = runtime.Scene.FindTagged(RideTags.Player)!;
        var start = truck.Position;
        // Played: the autopilot takes the first call and drives off.
        runtime.StepSeconds(40f);
        // Proves that the ride was really played; a truck that stayed put would make the reload an
        // easier case than intended.
        Assert.True(Vector3.Distance(start, truck.Position) > 20f, "the truck drove");
        // What a played ride may have left changed in its own city: a lamp put out, a look tinted.
        first.Lamps[0].Intensity = 0f;
        // The record keeps the emission read before this tint, so the comparison after the reload
        // is with the untouched colour.
        first.Looks[0].Emission = Color.Red;

        runtime.Scenes.LoadNow(RideCity.NightName);
        var again = CityOf(runtime.Scene);
        // Shared: what never changes, the merged meshes and the baked street light.
        Assert.Equal(first.Meshes, again.Meshes);
        // Checked first because two missing light maps would also count as the same reference.
        Assert.NotNull(again.Baked);
        Assert.Same(first.Baked, again.Baked);
        // The new scene's own: every look, light and volume, as a first load has them.
        Assert.Empty(again.Looks.Intersect(first.Looks, ReferenceEqualityComparer.Instance));
        // A shared material would carry the red set above into the new city and differ at index 0.
        Assert.Equal(first.Emissions, again.Looks.Select(m => m.Emission));
        Assert.Empty(again.Lamps.Intersect(first.Lamps, ReferenceEqualityComparer.Instance));
        // The lamp set to 0 above would show up here if the new scene had taken it over.
        Assert.All(again.Lamps, l => Assert.True(l.Intensity == 1.3f && l.Baked && l.Scene == runtime.Scene));
        Assert.Equal(first.Solids, again.Solids);
        // The people on the pavements too: the same meshes, their own material.
        var peopleAgain = Figures();
        Assert.Equal(people.Meshes, peopleAgain.Meshes);
        Assert.Empty(peopleAgain.Looks.Intersect(people.Looks, ReferenceEqualityComparer.Instance));
        // No frame has been stepped since the reload, so the truck still stands exactly on a spawn
        // point and needs no tolerance.
        Assert.Contains(runtime.Scene.FindTagged(RideTags.Player)!.Position, RideCity.SpawnPoints.Select(p => p.At));
        Assert.Equal(0, runtime.ExceptionCount);
    }

    /// <summary>
    /// Fails at the first missing tag or component, so a change to the city's building shows up
    /// here by name and not as a null reference in the middle of a ride.
    /// </summary>
    [Fact]
    public void The_city_holds_every_object_the_ride_and_the_driving_look_up_and_runs_clean()
    {
        using var runtime = Load();
        var scene = runtime.Scene;
        var ride = scene.FindByType<GameManager_Zandrel>()!;

        // Every tag the ride and driving components look up, on the object they expect.
        var truck = scene.FindTagged(RideTags.Player)!;
        Assert.NotNull(truck.Get<CarController>());
        Assert.NotNull(truck.Get<PhysicsBody>());
        Assert.NotNull(truck.Get<Zandrel>());
        Assert.NotNull(scene.FindTagged(RideTags.MainCamera)!.Get<SmoothFollow>());
        foreach (var tag in new[] { "Camera1", "Camera2", "Camera3", "Camera4" })
            Assert.NotNull(scene.FindTagged(tag)!.Get<CameraView>());
        var cover = scene.FindTagged(RideTags.BedCover)!;
        // The cover must hang directly under the truck, not merely exist in the scene.
        Assert.Same(truck, cover.Parent);
        Assert.True(cover.Get<AnimationStates>()!.HasState("Open"));
        Assert.NotNull(scene.FindTagged(RideTags.LoadingCamera)!.Get<CameraView>());
        Assert.NotNull(scene.FindTagged(RideTags.LoadingPoint)!.Get<CapsuleVolume>());
        Assert.NotNull(scene.FindTagged(RideTags.SecondPoint));
        Assert.NotNull(scene.FindTagged(RideTags.LookAt));
        Assert.NotNull(scene.FindTagged(RideTags.ExtraControls));
        Assert.NotNull(scene.FindTagged("Helper")!.Get<GuideArrow>());
        Assert.True(ride.CountDownImages.Count >= 3);

        // Exactly one volume of the truck answers to "Player", so a zone counts down once per stop.
        var volumes = new List<Volume>();
        truck.GetAllInChildren(volumes);
        Assert.Single(volumes, v => !v.IsTrigger && RideTags.Is(v, RideTags.Player));

        // Four blocks of three or four kerbside points; each zone lies on the road and its passenger on the pavement.
        foreach (var letter in "ABCD")
        {
            // Blocks are tagged with their bare letter, "A" to "D", and the same letter picks the
            // point list of the ride below.
            var block = scene.FindTagged(letter.ToString())!;
            Assert.True(block.Get<BoxVolume>()!.IsTrigger);
            Assert.NotNull(block.Get<BlockFinderScript>());
            var points = RideCity.PointsOf(letter).Length;
            Assert.InRange(points, 3, 4);
            var list = letter switch { 'A' => ride.Block_A_Pick_Drop, 'B' => ride.Block_B_Pick_Drop, 'C' => ride.Block_C_Pick_Drop, _ => ride.Block_D_Pick_Drop };
            Assert.Equal(points, list.Count);
            foreach (var point in list)
            {
                // Points start switched off; one that is on at load would already count as a
                // destination.
                Assert.False(point.IsOn);
                Assert.NotNull(point.Get<pickScript>());
                Assert.NotNull(point.GetInChildren<MapMarker>());
                var man = point.FindChild("Passenger")!;
                Assert.Equal(RideTags.Passenger, man.Tag);
                Assert.Equal(RideTags.WalkingMan, man.ChildAt(0).Tag);
                Assert.Equal(RideTags.Luggage, point.FindChild("Luggage")!.Tag);
                // The point itself must be at road height 0 within a centimetre, while the
                // passenger's spot below must be at kerb height, which tells road from pavement.
                Assert.InRange(GroundHeight(scene, point.Position), -0.01f, 0.01f);
                Assert.InRange(GroundHeight(scene, man.Position), CityBuilder.KerbHeight - 0.01f, CityBuilder.KerbHeight + 0.01f);
                // A pick-up is inside its own block's volume.
                Assert.True(Inside(block, point.Position), $"{point.Name} lies outside block {letter}");
            }
        }
        Assert.NotEmpty(scene.FindAllByType<healthPickup>());
        Assert.NotEmpty(scene.FindAllByType<DamagePickup>());
        Assert.NotEmpty(scene.FindAllByType<DamageColliderOFCar>());
        Assert.NotEmpty(scene.FindAllByType<EnvirmentBoundry>());
        Assert.True(Inside(scene.FindTagged("A")!, RideCity.Start));

        // 15 s: the loading cover lifts, the call rings, nothing fails or allocates a panel it should not.
        runtime.StepSeconds(15f);
        Assert.False(ride.LoadingSlid!.IsOn);
        Assert.True(ride.CallShowPanel.IsOn);
        // Once the cover is gone the view must be back on the main camera and no longer on the
        // loading one.
        Assert.Same(scene.FindTagged(RideTags.MainCamera)!.Get<CameraView>(), runtime.Graphics.ActiveCamera);
        Assert.Equal(0, runtime.ExceptionCount);
        Assert.Equal(0, runtime.Log.ErrorCount);
    }

    /// <summary>
    /// Follows one ride from the call to the payment and the ad after it. The steps depend on each
    /// other: the call must be accepted and its message closed before a pick-up appears, the
    /// passenger must board before the drop-off appears, and the ad must close before the summary
    /// takes a click.
    /// </summary>
    [Fact]
    public void A_ride_through_the_real_city_pays_into_the_wallet()
    {
        using var runtime = Load(seed: 5, keys: s => s.WriteInt("Coins", 300));
        var scene = runtime.Scene;
        var ride = scene.FindByType<GameManager_Zandrel>()!;
        var hud = FindHud(scene);
        var truck = scene.FindTagged(RideTags.Player)!;
        var arrow = scene.FindObject("GuideArrow")!;

        TestWorld.StepUntil(runtime, () => ride.CallShowPanel.IsOn, 11f, "the call");
        // Enter accepts, a click closes the message.
        runtime.Input.TapKey(Key.Enter);
        runtime.StepFrames(2);
        // The open message holds the game at time scale 0 until it is closed.
        Assert.Equal(0f, runtime.Clock.TimeScale);
        TestWorld.Click(runtime, hud.Call.CloseMessage);

        // The pick-up is in the block where the truck stands; the arrow and the map point to it.
        var pick = TestWorld.StepUntil(runtime, () => ActivePoint(ride), 1f, "the pick-up point");
        var home = BlockPoints(ride, truck.Position);
        // The home block comes from the signs of the truck's X and Z: X below 0 with Z above 0 is
        // block A, for instance.
        Assert.Contains(pick, home);
        runtime.StepFrames(1);
        Assert.True(arrow.IsOn);
        Assert.Same(pick, arrow.Get<GuideArrow>()!.Target);
        Assert.True(pick.FindChild("Zone glow")!.IsOn);

        // Parking stands in for driving there; the zone then has to notice a truck at rest.
        Park(truck, pick);
        // The body turns script-moved when the stop is accepted, and must be released again by the
        // time the drop-off is shown.
        TestWorld.StepUntil(runtime, () => truck.Get<PhysicsBody>()!.IsScriptMoved, 5f, "the count-down");
        TestWorld.StepUntil(runtime, () => runtime.Log.Contains("Here Is a Man"), 15f, "the passenger at the truck");
        // While the old pick-up is still active the lambda yields null, so the wait goes on until
        // a different point is lit.
        var drop = TestWorld.StepUntil(runtime, () => ActivePoint(ride) is { } p && p != pick ? p : null, 16f, "the drop-off point");
        Assert.DoesNotContain(drop, home);
        Assert.True(hud.Top.Clock.IsOn);
        Assert.False(truck.Get<PhysicsBody>()!.IsScriptMoved);
        runtime.StepFrames(1);
        Assert.Same(drop, arrow.Get<GuideArrow>()!.Target);

        // Read after boarding, so the later comparison covers the drop-off and not what came
        // before it.
        var before = runtime.Store.ReadInt(StoreKeys.Coins);
        Park(truck, drop);
        TestWorld.StepUntil(runtime, () => hud.Complete.Dialog.IsOn, 16f, "the ride-complete panel");
        Assert.True(runtime.Store.ReadInt(StoreKeys.Coins) > before);
        runtime.StepSeconds(2f);
        Assert.Equal(1, runtime.Store.ReadInt("currentRide"));
        Assert.False(arrow.IsOn);
        // The panel brought the ad break and an interstitial: it closes after its count-down.
        var ads = (SimulatedAdNetwork)AdNetworks.For(runtime);
        TestWorld.StepUntil(runtime, () => ads.Showing == SimulatedAdNetwork.FullScreen.Interstitial, 3f, "the interstitial");
        // The interstitial has to run for a while before Escape is pressed; the wait covers its
        // count-down.
        runtime.StepSeconds(5f);
        // The key is held for two frames and then released, and the same press must not also open
        // the pause menu, as the check below confirms.
        runtime.Input.SetKey(Key.Escape, true);
        runtime.StepFrames(2);
        runtime.Input.SetKey(Key.Escape, false);
        runtime.StepFrames(1);
        Assert.Equal(SimulatedAdNetwork.FullScreen.None, ads.Showing);
        Assert.False(hud.Pause.Dialog.IsOn);
        TestWorld.Click(runtime, hud.Complete.Close);
        Assert.False(hud.Complete.Dialog.IsOn);
        Assert.Equal(0, runtime.ExceptionCount);
        Assert.Equal(0, runtime.Log.ErrorCount);
    }

    /// <summary>
    /// Places the truck by hand around one pick-up and compares route, hint text and arrow. Two
    /// placings need a turn back and a third just a crossing to the far side, so the cases together
    /// separate "behind you" from "across the road".
    /// </summary>
    [Fact]
    public void Stopped_past_the_pick_up_or_facing_the_wrong_way_the_guide_points_back_to_it()
    {
        using var runtime = Load(seed: 5);
        var scene = runtime.Scene;
        var ride = scene.FindByType<GameManager_Zandrel>()!;
        var hud = FindHud(scene);
        var truck = scene.FindTagged(RideTags.Player)!;
        var guide = scene.FindByType<RideGuide>()!;
        var streets = scene.FindByType<CityStreets>()!;
        TestWorld.StepUntil(runtime, () => ride.CallShowPanel.IsOn, 11f, "the call");
        runtime.Input.TapKey(Key.Enter);
        runtime.StepFrames(2);
        TestWorld.Click(runtime, hud.Call.CloseMessage);
        var pick = TestWorld.StepUntil(runtime, () => ActivePoint(ride), 1f, "the pick-up point");
        // The lane beside the pick-up supplies the directions for the placings, so the test does
        // not depend on which way that street runs.
        var lane = streets.Graph.Lanes[streets.PlaceOf(pick)!.Value.Lane];
        // Street coordinates are flat: their Y becomes world Z.
        var along = new Vector3(lane.Direction.X, 0f, lane.Direction.Y);
        // A sideways step of twice the lane's offset, which leads to the mirrored lane over the
        // centre line. A lane heading +Z with offset 3 gives (-6, 0, 0).
        var across = -new Vector3(lane.Offset * 2f * lane.Direction.Y, 0f, -lane.Offset * 2f * lane.Direction.X);

        // 12 m past it in its lane; then in the other lane, 12 m short of it, heading away.
        foreach (var (offset, heading) in new[] { (along * 12f, along), (across - along * 12f, -along) })
        {
            // Park resets place, heading and speed first, so the offset is measured from the point
            // and not from the previous case.
            Park(truck, pick);
            truck.Position += offset;
            truck.Rotation = Euler.Facing(heading, Vector3.UnitY);
            // The truck has jumped, so the old route is dropped and the next frames plan from the
            // new place.
            guide.Follower!.Clear();
            runtime.StepFrames(2);
            Assert.True(guide.Follower.Route.TurnsRound);
            // The point is 12 m away along the street; a limit of 20 m leaves room for the turn
            // but rules out a trip round the block.
            Assert.True(guide.Follower.DistanceLeft < 20f, $"{guide.Follower.DistanceLeft} m to go");
            Assert.Equal("Destination behind you", hud.Maps.RouteHint.Text);
            var arrow = truck.GetInChildren<GuideArrow>()!.Object.Forward;
            Assert.True(Vector3.Dot(arrow, pick.Position - truck.Position) > 0f, "the arrow points away from the point");
            // The two dot products together say that the arrow points towards the pick-up and
            // against the truck's heading.
            Assert.True(Vector3.Dot(arrow, truck.Forward) < 0f, "the arrow does not point back");

            // Swung round to face it, the hint waits a moment before it changes, so a wobble does not flicker it.
            truck.Rotation = Euler.Facing(-heading, Vector3.UnitY);
            runtime.StepSeconds(0.3f);
            Assert.Equal("Destination behind you", hud.Maps.RouteHint.Text);
            // After 0.8 s in all the new text must be shown; after 0.3 s the old one still had to
            // be.
            runtime.StepSeconds(0.5f);
            Assert.Equal("Destination ahead", hud.Maps.RouteHint.Text);
        }

        // In the other lane 40 m short of it, heading its way: on, and across the road, not round the block.
        Park(truck, pick);
        // Now 40 m up the other lane, facing back along it, so the point lies ahead on the far
        // side.
        truck.Position += across + along * 40f;
        truck.Rotation = Euler.Facing(-along, Vector3.UnitY);
        guide.Follower!.Clear();
        runtime.StepFrames(2);
        Assert.True(guide.Follower.Route.CrossesAtEnd);
        Assert.False(guide.Follower.Route.TurnsRound);
        // 40 m along the street plus the crossing fits in this range.
        Assert.InRange(guide.Follower.DistanceLeft, 35f, 55f);
        Assert.Equal("Pick-up across the road", hud.Maps.RouteHint.Text);
        Assert.Equal(0, runtime.ExceptionCount);
    }

    /// <summary>
    /// Drives the truck along planned routes by placing it every few metres, and demands the same
    /// side from the hint text, both maps, the indicators and the arrow. It goes on through pairs
    /// of points until left and right turns have been seen from all four compass headings.
    /// </summary>
    [Fact]
    public void The_hint_both_maps_and_the_arrow_give_the_same_turn_out_of_every_heading_and_a_small_drift_changes_none()
    {
        using var runtime = Load(seed: 5);
        var scene = runtime.Scene;
        runtime.StepSeconds(2.5f);
        var ride = scene.FindByType<GameManager_Zandrel>()!;
        var hud = FindHud(scene);
        var truck = scene.FindTagged(RideTags.Player)!;
        var guide = scene.FindByType<RideGuide>()!;
        var streets = scene.FindByType<CityStreets>()!;
        var map = hud.Maps.Corner.Object.Get<MiniMapView>()!;
        // The large map (north-up) is opened too: it must bend the same way as the corner map (heading-up).
        var large = hud.Maps.Large.Object.Get<MiniMapView>()!;
        hud.Maps.Large.Object.SetOn(true);
        var points = new[] { ride.Block_A_Pick_Drop, ride.Block_B_Pick_Drop, ride.Block_C_Pick_Drop, ride.Block_D_Pick_Drop }.SelectMany(l => l).ToList();
        // Four headings times two sides make the eight entries the loop is after.
        var seen = new HashSet<(int Heading, Turn Side)>();
        var checks = 0;
        var arrowChecks = 0;

        void Place(Vector2 at, Vector2 heading)
        {
            // The truck is set down at rest 5 cm above the road, and two frames let the guide,
            // hint and maps catch up before anything is read.
            var body = truck.Get<PhysicsBody>()!;
            truck.Position = new Vector3(at.X, 0.05f, at.Y);
            truck.Rotation = Euler.Facing(new Vector3(heading.X, 0f, heading.Y), Vector3.UnitY);
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            runtime.StepFrames(2);
        }

        // The side of the first bend of the line as the corner map draws it (panel units, y up), or Straight.
        Turn MapTurn(MiniMapView? view = null)
        {
            // Walks the strokes in order and compares each direction with the one before. For a
            // stroke going up, (0, 1), followed by one going left, (-1, 0), the cross product is 0
            // * 0 - 1 * (-1) = 1, which is above 0 and so a left turn.
            Vector2? last = null;
            foreach (var stroke in (view ?? map).RouteStrokes)
            {
                // The first stroke that is off ends the line; strokes after it are not part of the
                // drawn route.
                if (!stroke.Object.IsOn) break;
                var (sin, cos) = MathF.SinCos(stroke.RotationDegrees * Euler.RadiansPerDegree);
                var d = new Vector2(cos, sin);
                // A cross product above 0.5 needs an angle between 30 and 150 degrees, and a dot
                // product below 0.85 needs more than about 32. Slight kinks and near reversals are
                // thus not taken for a turn.
                if (last is { } l && MathF.Abs(l.X * d.Y - l.Y * d.X) > 0.5f && Vector2.Dot(l, d) < 0.85f)
                    return l.X * d.Y - l.Y * d.X > 0f ? Turn.Left : Turn.Right;
                last = d;
            }
            return Turn.Straight;
        }

        (Turn Side, int Metres)? HintTurn() => hud.Maps.RouteHint.Text switch
        {
            var t when t.StartsWith("Turn left in ") => (Turn.Left, int.Parse(t[13..^2])),
            var t when t.StartsWith("Turn right in ") => (Turn.Right, int.Parse(t[14..^2])),
            _ => null,
        };

        // Each full pass over the starts shifts the goal by one more place. With 14 points, n = 14
        // pairs point 0 with point 1 and n = 28 pairs point 0 with point 2; the first pass pairs
        // each point with itself and is skipped below.
        for (var n = 0; n < points.Count * points.Count && seen.Count < 8; n++)
        {
            var start = points[n % points.Count];
            var goal = points[(n / points.Count + n) % points.Count];
            // Pairs within one quarter are passed over, which also removes a start equal to its
            // goal.
            if (RideCity.Quarter(ride.Get<RideProgress>()!.BlockOf(start)) == RideCity.Quarter(ride.Get<RideProgress>()!.BlockOf(goal))) continue;
            // One lit point at a time gives the guide a single destination.
            foreach (var p in points) p.SetOn(p == goal);
            var lane = streets.Graph.Lanes[streets.PlaceOf(start)!.Value.Lane];
            Place(StreetGraph.Flat(start.Position), lane.Direction);
            var route = guide.Follower!.Route;
            Assert.True(route.Found);
            var length = route.Length;
            // The route taken here serves the whole walk below, so the count of replans must not
            // move while the truck follows it.
            var replans = guide.Follower.Replans;
            // Samples every 9 m, leaving out the first 5 m and the last 25 m, where the approach
            // to the goal takes over from turns.
            for (var d = 5f; d < length - 25f; d += 9f)
            {
                var at = route.PointAlong(d);
                // The heading is the direction to a spot 2 m further on, so the truck follows the
                // route's line through a bend.
                var heading = Vector2.Normalize(route.PointAlong(d + 2f) - at);
                Place(at, heading);
                // The hint is parsed from its text, "Turn left in 40 m" giving Left and 40. Other
                // texts give null, and turns further than 120 m or nearer than 10 m are not
                // compared.
                if (HintTurn() is not { } turn || turn.Metres > 120 || turn.Metres < 10) continue;
                Assert.True(turn.Side == MapTurn(), $"{start.Name} to {goal.Name} at {d:0} m: '{hud.Maps.RouteHint.Text}', the map {MapTurn()}; strokes "
                    + string.Join(" ", map.RouteStrokes.Where(x => x.Object.IsOn).Select(x => $"{x.RotationDegrees:0}/{x.Size.X:0}")) + $" turnsRound={route.TurnsRound} progress={guide.Follower.Progress:0} truck={truck.Position} points " + string.Join(" ", Enumerable.Range(0, route.Count).Select(k => $"{route.Point(k)}@{route.DistanceTo(k):0}{route.TurnAt(k)}")));
                Assert.Equal(turn.Side, MapTurn(large));
                // The truck signals the turn once it is near.
                var signal = turn.Metres <= RideGuide.SignalWithin ? (turn.Side == Turn.Left ? -1 : 1) : 0;
                // The indicator reads -1 for left, 1 for right and 0 while the turn is still
                // beyond the signalling distance.
                Assert.Equal(signal, truck.Get<VehicleLamps>()!.Indicate);
                // Near the corner the arrow over the truck already points round it, to the same side.
                if (turn.Metres <= 10)
                {
                    // Readings below 10 were skipped above, so this check runs when the hint says
                    // exactly 10 m.
                    Assert.Equal(turn.Side, StreetRoute.TurnBetween(heading, StreetGraph.Flat(truck.GetInChildren<GuideArrow>()!.Object.Forward)));
                    arrowChecks++;
                }
                // Quarter turns from +Y towards +X: +Y gives 0, +X gives 1, -Y gives 2. For -X the
                // rounded value is -1, and the mask with 3 turns it into 3.
                var compass = (int)MathF.Round(MathF.Atan2(heading.X, heading.Y) / (MathF.PI / 2f)) & 3;
                seen.Add((compass, turn.Side));
                checks++;

                // Drifted 2.5 m to either side and turned a little: the same route, the same turn on both.
                foreach (var side in new[] { -1f, 1f })
                {
                    // The heading is tilted by 2.5 * 0.06 = 0.15 towards the drift, about 8.5
                    // degrees.
                    var drift = StreetGraph.RightOf(heading) * (2.5f * side);
                    Place(at + drift, Vector2.Normalize(heading + drift * 0.06f));
                    Assert.Equal(turn.Side, HintTurn()?.Side);
                    Assert.Equal(turn.Side, MapTurn());
                }
                // Had the drift caused a new plan, the checks after it would be following another
                // route than the one being walked.
                Assert.Equal(replans, guide.Follower.Replans);
            }
        }
        Assert.True(seen.Count == 8, "turns seen: " + string.Join(", ", seen));
        // Skipped samples prove nothing, so a minimum number of real comparisons is demanded.
        Assert.True(checks > 20 && arrowChecks > 4, $"{checks} checks, {arrowChecks} of the arrow");
        Assert.Equal(0, runtime.ExceptionCount);
    }

    /// <summary>
    /// The ringing call must neither take the pointer from the pedals nor the Escape key from the
    /// pause. The stored coins are read before and after the resume, to show that the pause did not
    /// touch them.
    /// </summary>
    [Fact]
    public void While_the_phone_rings_the_pedals_still_drive_and_Escape_pauses_over_it_without_rejecting_the_call()
    {
        using var runtime = Load(keys: s => s.WriteInt(StoreKeys.Coins, 300));
        var scene = runtime.Scene;
        var hud = FindHud(scene);
        var body = scene.FindTagged(RideTags.Player)!.Get<PhysicsBody>()!;
        TestWorld.StepUntil(runtime, () => hud.Call.Notice.IsOn, 11f, "the call");

        runtime.Input.TapKey(Key.Escape);
        runtime.StepFrames(2);
        Assert.True(hud.Pause.Dialog.IsOn);
        Assert.True(hud.Call.Notice.IsOn);
        Assert.Equal(300, runtime.Store.ReadInt(StoreKeys.Coins));
        runtime.Input.TapKey(Key.Escape);
        runtime.StepFrames(2);
        Assert.False(hud.Pause.Dialog.IsOn);
        Assert.True(hud.Call.Notice.IsOn);
        Assert.Equal(300, runtime.Store.ReadInt(StoreKeys.Coins));
        Assert.Equal(1f, runtime.Clock.TimeScale);

        // The call is a notice: the accelerator pedal beside it still takes the pointer, and the truck moves off.
        var at = TestWorld.Press(runtime, scene.FindByType<RideKeys>()!.Driving.Buttons.Accelerate);
        runtime.StepSeconds(2f);
        Assert.True(body.Velocity.Length() > 2f, $"speed {body.Velocity.Length():0.0} m/s");
        TestWorld.Release(runtime, at);
        Assert.True(hud.Call.Notice.IsOn);
    }

    [Fact]
    public void Escape_pauses_and_resumes_and_the_menu_button_goes_back_to_the_main_menu()
    {
        using var runtime = Load();
        var hud = FindHud(runtime.Scene);
        runtime.StepSeconds(2.5f);
        runtime.Input.TapKey(Key.Escape);
        runtime.StepFrames(2);
        Assert.True(hud.Pause.Dialog.IsOn);
        Assert.Equal(0f, runtime.Clock.TimeScale);
        runtime.Input.TapKey(Key.Escape);
        runtime.StepFrames(2);
        Assert.False(hud.Pause.Dialog.IsOn);
        Assert.Equal(1f, runtime.Clock.TimeScale);

        // The second way into the pause, by pointer this time; the menu's exit button is then
        // clicked while time stands still.
        TestWorld.Click(runtime, hud.Top.Pause);
        TestWorld.Click(runtime, hud.Pause.Exit);
        runtime.StepFrames(SceneDirector.BackgroundFrames + 1);
        Assert.Equal("MainManu", runtime.Scene.Name);
        Assert.Equal(1f, runtime.Clock.TimeScale);
        Assert.Equal(0, runtime.Log.ErrorCount);
    }

    [Theory]
    // The arrows drive, so the pause menu's buttons have keys of their own: a keyboard player can leave the ride.
    [InlineData(Key.Q, "MainManu")]
    [InlineData(Key.R, RideCity.Name)]
    public void The_pause_menu_leaves_or_restarts_the_ride_from_the_keyboard(Key key, string sceneAfter)
    {
        using var runtime = Load();
        var hud = FindHud(runtime.Scene);
        runtime.StepSeconds(2.5f);
        runtime.Input.TapKey(Key.Escape);
        runtime.StepFrames(2);
        Assert.True(hud.Pause.Dialog.IsOn);
        // Kept because a restart ends in a scene of the same name; a different instance is the
        // proof that it was loaded again.
        var before = runtime.Scene;
        runtime.Input.TapKey(key);
        runtime.StepFrames(SceneDirector.BackgroundFrames + 2);
        Assert.Equal(sceneAfter, runtime.Scene.Name);
        Assert.NotSame(before, runtime.Scene);
        Assert.Equal(1f, runtime.Clock.TimeScale);
        Assert.Equal(0, runtime.Log.ErrorCount);
    }

    [Theory]
    // The garage loads the night ride when "NightMode" is 3; the day ride stays day whatever is stored.
    [InlineData(RideCity.Name, 0, false)]
    [InlineData(RideCity.Name, 3, false)]
    [InlineData(RideCity.NightName, 3, true)]
    public void The_night_ride_lights_the_lamps_and_the_headlights(string sceneName, int nightMode, bool night)
    {
        using var runtime = Load(keys: s => s.WriteInt(StoreKeys.NightMode, nightMode), scene: sceneName);
        runtime.StepFrames(1);
        var scene = runtime.Scene;
        Assert.Equal(night, scene.FindByType<Atmosphere>()!.IsNight);
        var lamps = scene.FindObject("City")!;
        var lights = new List<LightSource>();
        lamps.GetAllInChildren(lights);
        Assert.True(lights.Count > 50);
        // Comparing with the night flag checks both directions: lit at night and dark by day.
        Assert.All(lights, l => Assert.Equal(night, l.Intensity > 0f));
        // The truck's night lights follow the stored value and not the scene, so the day ride with
        // 3 stored expects them on although its street lamps are dark.
        Assert.Equal(nightMode == 3, scene.FindTagged(RideTags.Player)!.FindChild("NightLights")!.IsOn);
        // The street lamps' light is baked over the ground at night, and only then; the window leaves them out of
        // its per-pixel lights.
        var baked = runtime.Graphics.BakedLight;
        Assert.Equal(night, baked is not null);
        Assert.All(lights, l => Assert.Equal(night, l.Baked));
        // Windows glow at night, free of any lamp.
        Assert.Equal(night, runtime.Graphics.Facades!.LitShare > 0f);
        // By day there is no baked light to sample, so the last check applies to the night ride.
        if (baked is null) return;
        var under = lights[0].Object.Position;
        Assert.True(baked.At(under.X, under.Z).X > 0.5f, "a pool of light under the lamp");
    }

    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(1920f, 1080f)]
    public void No_panel_covers_the_driving_controls_the_top_bar_or_the_map_and_the_cover_lies_over_all(float width, float height)
    {
        // The window is resized after loading, and one frame is stepped so that the rectangles
        // read below belong to the new size.
        using var runtime = Load();
        runtime.Input.ScreenSize = new Vector2(width, height);
        runtime.StepFrames(1);
        var scene = runtime.Scene;
        var hud = FindHud(scene);
        var driving = scene.FindByType<RideKeys>()!.Driving;
        var b = driving.Buttons;
        var wheel = driving.Input.SW!.UI_Element!;
        // The bar has no handle of its own here and is reached as the parent of the wallet.
        var bar = hud.Top.Wallet.Object.Parent!;
        var fixedParts = new List<(string, Widget)>
        {
            ("accelerate", b.Accelerate), ("reverse", b.Reverse), ("brake", b.Brake), ("handbrake", b.Handbrake),
            ("gear", b.Gear), ("left", b.SteerLeft), ("right", b.SteerRight), ("wheel", wheel), ("camera", b.Camera),
            ("reset", b.Reset), ("horn", b.Horn), ("guide", b.Guide), ("controls", b.Controls),
            ("top bar", bar.Get<Picture>()!), ("map", hud.Maps.Corner), ("face", hud.Overlays.Faces[0].Parent!.Get<Picture>()!),
        };
        var dialogs = new List<(string, Curbside.Game.Common.Screens.DialogHandle)>
        {
            ("call", hud.Call.Notice), ("accepted", hud.Call.Accepted), ("complete", hud.Complete.Dialog), ("fine", hud.Fine.Dialog),
            ("day", hud.DayDone.Dialog), ("fuel", hud.Fuel.Dialog), ("wreck", hud.Wreck.Dialog), ("store", hud.Store.Dialog), ("pause", hud.Pause.Dialog),
            ("controls", driving.Choice),
        };
        foreach (var (name, dialog) in dialogs)
        {
            // Panels are measured whether or not they are open, so none of them has to be brought
            // up by playing.
            var box = dialog.Panel.Back.ScreenRect;
            Assert.True(box.X >= 0f && box.Y >= 0f && box.Right <= width && box.Top <= height, $"{name} fits the window");
            foreach (var (part, widget) in fixedParts)
                Assert.False(Overlap(box, widget.ScreenRect), $"the {name} panel covers the {part}");
            // The call may ring while any of them is open: it has a place of its own.
            if (dialog != hud.Call.Notice) Assert.False(Overlap(box, hud.Call.Notice.Panel.Back.ScreenRect), $"the {name} panel covers the call");
            // Every button on it, the ones added after the ride's (watch a video) included, lies inside its box.
            var onIt = new List<Button>();
            // Searching the object's children also finds buttons missing from the dialog's own
            // list, hence the "at least" in the count check.
            dialog.Object.GetAllInChildren(onIt);
            Assert.True(onIt.Count >= dialog.Buttons.Count);
            foreach (var button in onIt)
            {
                Assert.True(Inside(box, button.ScreenRect), $"\"{button.Text}\" sticks out of {name}");
                // Compares each button with all others on the panel, itself excepted, since it
                // would naturally overlap itself.
                foreach (var other in onIt)
                    Assert.True(other == button || !Overlap(button.ScreenRect, other.ScreenRect), $"\"{button.Text}\" and \"{other.Text}\" overlap on {name}");
            }
        }

        // The large map, opened over the view, clears them too.
        foreach (var (part, widget) in fixedParts)
            Assert.False(Overlap(hud.Maps.Large.ScreenRect, widget.ScreenRect), $"the large map covers the {part}");

        // The top bar's pieces sit side by side.
        var pieces = bar.Children.Select(c => c.Get<Widget>()).OfType<Widget>().ToList();
        // Starting j after i visits each pair once and never compares a piece with itself.
        for (var i = 0; i < pieces.Count; i++)
            for (var j = i + 1; j < pieces.Count; j++)
                Assert.False(Overlap(pieces[i].ScreenRect, pieces[j].ScreenRect), $"\"{pieces[i].Object.Name}\" and \"{pieces[j].Object.Name}\" overlap");

        // The loading cover is drawn over everything else, the map included.
        runtime.Ui.Refresh();
        // The position in this list is taken as the drawing order, later widgets lying over
        // earlier ones.
        var widgets = runtime.Ui.Widgets.ToList();
        var cover = hud.Loading.Screen.Object.Get<Curbside.Engine.UI.Canvas>()!;
        var firstOfCover = widgets.IndexOf(hud.Loading.Screen.Object.GetInChildren<Picture>()!);
        Assert.Contains(hud.Maps.Corner, widgets);
        // Each widget of another canvas must come before the cover's first picture. If that
        // picture were missing, its index would be -1 and the check would fail.
        Assert.All(widgets.Where(w => w.Canvas != cover), w => Assert.True(widgets.IndexOf(w) < firstOfCover, $"\"{w.Object.Name}\" over the cover"));
    }

    // ---- helpers ----------------------------------------------------------------------------------------------

    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Top - 0.5f && b.Y < a.Top - 0.5f;

    /// <summary>
    /// Edges may stick out by up to half a pixel, just as Overlap ignores a shared strip of half a
    /// pixel, so rounding in the layout fails neither check.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Top <= outer.Top + 0.5f;

    /// <summary>The points of the block a position lies in.</summary>
    private static List<SceneObject> BlockPoints(GameManager_Zandrel ride, Vector3 at) => (at.X < 0f, at.Z > 0f) switch
    {
        (true, true) => ride.Block_A_Pick_Drop,
        (false, true) => ride.Block_B_Pick_Drop,
        (true, false) => ride.Block_C_Pick_Drop,
        _ => ride.Block_D_Pick_Drop,
    };

    private static RideHud FindHud(Scene scene) =>
        // The panels the builder made are reachable through the keys component that presses them.
        scene.FindByType<RideKeys>()!.Hud;

    /// <summary>
    /// Casts a ray from 60 m above the position straight down for 80 m, so for a point at height 0
    /// it finds ground down to -20. A miss fails the test.
    /// </summary>
    private static float GroundHeight(Scene scene, Vector3 at)
    {
        Assert.True(scene.Physics.Raycast(at + new Vector3(0f, 60f, 0f), -Vector3.UnitY, 80f, out var hit));
        return hit.Point.Y;
    }

    /// <summary>
    /// Looks at X and Z alone, so height does not matter, and measures along the world axes from
    /// the block's centre. A point on the edge counts as inside.
    /// </summary>
    private static bool Inside(SceneObject block, Vector3 p)
    {
        var half = block.Get<BoxVolume>()!.Size * 0.5f;
        var d = p - block.Position;
        return MathF.Abs(d.X) <= half.X && MathF.Abs(d.Z) <= half.Z;
    }

    /// <summary>
    /// Null while no point is lit, which is what lets StepUntil wait on it.
    /// </summary>
    private static SceneObject? ActivePoint(GameManager_Zandrel ride) => ride.Get<RideProgress>()!.ActivePoint;

    /// <summary>Puts the truck at rest in a point's zone, heading along the kerb so its loading side faces it.</summary>
    private static void Park(SceneObject truck, SceneObject point)
    {
        // The body's velocities are cleared along with the move; otherwise the truck would roll
        // out of the zone with its earlier speed.
        var body = truck.Get<PhysicsBody>()!;
        truck.Position = point.Position + new Vector3(0f, 0.05f, 0f);
        truck.Rotation = point.Rotation;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }
}
