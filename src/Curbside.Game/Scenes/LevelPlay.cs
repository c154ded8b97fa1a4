/*
 * Assembles the level mode's driving scene in a single pass. Build creates the city, the three
 * vehicles, the camera, the screen and each level, then hands them to one GameController; AddGuide
 * and Wire run after that because they need the finished controller. BuildArcadePanel and BuildHud
 * make widgets without behaviour, and ArcadeCar and Wire attach the actions. Player numbers,
 * dialog buttons and objectives are all matched by array position, so an order changed in one
 * method must be changed in the method that reads it.
 */
using Curbside.Game.Frontend;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Common.Screens;
using Curbside.Game.Driving;
using Curbside.Game.Common;
using Curbside.Game.Levels;
using Curbside.Game.Streets;

namespace Curbside.Game.Scenes;

/// <summary>The level scene's widgets its callers touch: the controller's panels and labels and the buttons.</summary>
public sealed record LevelHudScreen(
    Game_Dialogues Dialogues,
    SceneObject CountDown,
    Button Pause,
    DialogHandle PauseMenu,
    DialogHandle Help,
    DialogHandle Exit,
    DialogHandle Complete,
    DialogHandle Final,
    DialogHandle Failed,
    Picture Map,
    Label Distance);

/// <summary>One arcade car's driving panel, its gauges and its layout choice.</summary>
public sealed record ArcadePanelScreen(ScreenHandle Screen, WidgetGroup Group, SceneObject Panel, SceneObject Arrows, SceneObject Steering,
    SteeringWheel Wheel, GaugeHandle Fuel, GaugeHandle Condition, DialogHandle Choice, Button Layout, Button ChoiceButton,
    Button Gas, Button Reverse, Button Brake, Button Left, Button Right, Button ArrowsChoice, Button SteeringChoice);

/// <summary>
/// "GamePlay": the city with all six levels laid out, each under its own object, the three players (the pickup on the
/// truck's controls, the cab and the van on arcade panels of their own), the chase camera, the level screen and the
/// controller that shows the chosen level and plays it.
/// </summary>
public static class LevelPlay
{
    public const string Name = nameof(LevelScene.GamePlay);

    /// <summary>The players, in the order the player selection shows them.</summary>
    public static readonly ArcadeCarModel Cab = new("Cab", Color.Hex(0xf5c518), Van: false) { TopSpeed = 20f, Acceleration = 7f, TurnRate = 85f, Mass = 1100f };
    public static readonly ArcadeCarModel Van = new("Van", Color.Hex(0xf2f4f7), Van: true) { TopSpeed = 16f, Acceleration = 4.5f, TurnRate = 60f, Mass = 1700f };

    /// <summary>Fuel and condition of the arcade cars. The bands take 0.08, 0.2 and 0.3 a physics step (about 5, 12 and
    /// 18 a second) from 2,500: over two minutes flat out, so only the long levels make the tank a near thing. Ten hits
    /// wreck a car.</summary>
    public static readonly (float Total, float Low, float Medium, float High, float Condition, float PerHit) ArcadeFigures = (2500f, 0.08f, 0.2f, 0.3f, 100f, 10f);

    public const float WinDelay = 1f;
    public const float LooseDelay = 1.5f;

    /// <summary>
    /// The order of the steps matters: players, screen and levels have to exist before the
    /// controller that is given them, and the guide reads the finish points that BuildLevel has
    /// made. Scene objects are created here rather than on demand, so picking a level means
    /// switching its objects on, not building them.
    /// </summary>
    public static void Build(Scene scene)
    {
        LongLived.AddTo(scene); // the stored settings, when the game starts here
        // The manager is kept only when the level mode was opened straight from the command line; else the first
        // manager rules. The façade hides the menus' banner while the level is driven, as in the ride.
        AdsSetup.AddTo(scene, banner: false);
        var sun = scene.CreateObject("Sun");
        sun.Rotation = Euler.FromDegrees(50f, -35f, 0f);
        sun.Add(new LightSource { Kind = LightKind.Directional, Intensity = 1.1f, Color = Color.Hex(0xfff3df) });
        scene.CreateObject("Sky").Add(new Atmosphere());
        // The street graph that comes back is used again in AddGuide, for the route and for the
        // map, so the route runs on the same streets the city was built from.
        var streets = LevelCity.Build(scene);

        var kit = new ScreenKit(scene);
        // All three vehicles are created at this one depot position, lifted 0.05 above the ground.
        // The place where a run begins is the level's own Spawn object, handed over later as a
        // PlayerSpawn.
        var start = LevelCity.Depot.At + new Vector3(0f, 0.05f, 0f);

        // Player 0: the pickup, on the truck's own driving screen.
        var truck = scene.Spawn(TruckPrefab.Create(), start, Quaternion.Identity);
        var driving = DrivingControls.Build(scene);
        // The truck's controls get a widget group of their own so that they fit Player_Attributes
        // in the same way as the arcade panels, whose groups BuildArcadePanel creates.
        var truckControls = driving.Canvas.Add(new WidgetGroup());

        // Players 1 and 2: arcade cars, each with its panel of figures and controls.
        var cab = ArcadeCar(scene, kit, Cab, start);
        var van = ArcadeCar(scene, kit, Van, start);
        // The position in this array is the player number that a level design names in
        // PrimaryPlayer: 0 is the pickup, 1 the cab, 2 the van. Reordering the entries would put
        // the wrong vehicle into the levels.
        Player_Attributes[] players =
        [
            new() { PlayerObject = truck, PlayerControls = truckControls },
            new() { PlayerObject = cab.Car, PlayerControls = cab.Panel.Group },
            new() { PlayerObject = van.Car, PlayerControls = van.Panel.Group },
        ];

        // The chase camera starts behind the level's start, so the first picture already looks down the street.
        var level = Math.Clamp(GameManager.Of(scene.Runtime).CurrentLevel, 1, LevelCity.Levels.Length);
        // Level numbers count from 1 and the array from 0. The clamp above keeps the index valid:
        // a current level of 0 becomes level 1 and reads index 0, and a number past the end
        // becomes the last level. LevelCity.Levels must not be empty, since Math.Clamp throws when
        // its maximum is below its minimum.
        var first = LevelCity.Levels[level - 1].Start;
        var camera = scene.CreateObject("MainCamera", tag: "MainCamera");
        // The 9 back and 3.5 up lie close to the follow distance of 8.5 and height of 3.2 set
        // below, and the look-at height of 1.2 equals the follow offset, so the camera has little
        // to correct when it starts following.
        camera.Position = LevelCity.Before(first, 9f).At + new Vector3(0f, 3.5f, 0f);
        camera.LookAt(first.At + new Vector3(0f, 1.2f, 0f));
        camera.Add(new CameraView { FieldOfView = 60f, FarClip = 900f });
        camera.Add(new SmoothFollow { distance = 8.5f, height = 3.2f, offset = new Vector3(0f, 1.2f, 0f) });
        camera.Add(new SoundListener());

        // The clamped number is passed on, not the stored one, because BuildHud indexes the level
        // designs with it to write the title.
        var hud = BuildHud(kit, level);
        var levels = new Level_Data[LevelCity.Levels.Length];
        // BuildLevel takes the number counted from 1 for the object's name and returns each level
        // switched off.
        for (var i = 0; i < levels.Length; i++) levels[i] = BuildLevel(scene, i + 1, LevelCity.Levels[i]);

        // The parent's name is the controller's own constant, so the two cannot drift apart. The
        // music hangs under it and is also passed to the controller directly, in BGMusicLoops.
        var sfx = scene.CreateObject(GameController.SfxParentName);
        var music = scene.CreateObject("Music", sfx);
        music.Add(new SoundSource { Clip = Music, Loop = true, PlayOnStart = true, Volume = 0.25f });

        // The level's best run, if there is one, drives beside the player.
        scene.CreateObject("Best run").Add(new Replays.LevelGhost());
        var holder = scene.CreateObject("GameController", tag: GameManager.ControllerTag);
        // NextScene is this very scene, because all the levels live in it and going on to another
        // one means building it again with a different current level. PreviousScene is the level
        // list. The three States pair each way of losing with the icon and words for the failed
        // dialog.
        var controller = holder.Add(new GameController
        {
            PreviousScene = LevelScene.LevelSelection,
            NextScene = LevelScene.GamePlay,
            Players = players,
            Game_Elements = hud.Dialogues,
            SFX_Elements = new SFX_Objects
            {
                BGMusicLoops = [music],
                LevelCompleteSFX = SoundClip.Chord([523f, 659f, 784f], 0.9f, 0.4f, name: "level complete"),
                LevelFailedSFX = SoundClip.Concat("level failed", SoundClip.Tone(330f, 0.3f, 0.4f), SoundClip.Tone(262f, 0.6f, 0.4f)),
                CountDown = hud.CountDown,
            },
            PlayableLevels = levels.Length,
            Levels = levels,
            ReasonBased = true,
            States =
            [
                new GameOver { Icon = LevelIcons.Clock, Reason = "Time is up" },
                new GameOver { Icon = LevelIcons.Fuel, Reason = "Out of fuel" },
                new GameOver { Icon = LevelIcons.Wreck, Reason = "The car is wrecked" },
            ],
            GameWinDelay = WinDelay,
            GameLooseDelay = LooseDelay,
        });
        // Called only now because the guide holds the controller and puts a marker on each finish
        // point in the finished levels array.
        AddGuide(scene, holder, controller, hud, streets, levels);
        holder.Add(new LevelHazards());
        holder.Add(new LevelPauseMenu { Pause = hud.Pause });
        // A level may be the first scene (--scene SplashScreen) and carry no long-lived object: the focus pause is
        // its own as well (two of them agree, each holding and releasing the same reason).
        holder.Add(new FocusPause());
        // The buttons get their actions last, when both the widgets and the controller exist.
        Wire(hud, controller);
    }

    /// <summary>
    /// The way to the objective, as in the ride: one route from the active player to the objective's beam feeds the
    /// guide arrow over the vehicle, the corner map's line (heading-up, the beams as dots) and the metres on the
    /// objective line.
    /// </summary>
    private static void AddGuide(Scene scene, SceneObject holder, GameController controller, LevelHudScreen hud, StreetGraph streets, Level_Data[] levels)
    {
        var map = holder.Add(new MiniMap());
        // One follower is shared by LevelGuide, which has the arrow and the metres, and by
        // MiniMapView, which draws the line. Giving each its own could make the map show a
        // different way from the arrow.
        var follower = new RouteFollower(streets);
        holder.Add(new LevelGuide { Controller = controller, Streets = streets, Follower = follower, Map = map, Distance = hud.Distance });
        // The view sits on the map picture's own object and uses that picture as its frame. The
        // stored setting means north-up, so it is inverted here; it is read once, while the scene
        // is being built.
        var view = hud.Map.Object.Add(new MiniMapView
        {
            Map = map,
            Frame = hud.Map,
            Streets = streets,
            Route = follower,
            HeadingUp = !scene.Runtime.Store.ReadFlag(StoreKeys.MapNorthUp),
        });
        // Markers are made for the objectives of all levels, not just the chosen one. Each is a
        // child of its finish point and so hangs under its level's root, which keeps it together
        // with the beam it stands for. Objectives without a finish point get no marker.
        var markers = new List<MapMarker>();
        foreach (var level in levels)
            foreach (var objective in level.Objectives)
                if (objective.FinishPoint is { } point)
                    markers.Add(scene.CreateObject("Marker", point).Add(new MapMarker { Color = 0x34C759 }));
        // The walls lie at the city's half size plus the wall distance, measured from the centre.
        // The four segments run corner to corner from (-w, -w) and end there again, so they close
        // the square.
        var w = RideCity.HalfSize + RideCity.WallDistance;
        (Vector2, Vector2)[] walls =
        [
            (new(-w, -w), new(w, -w)), (new(w, -w), new(w, w)), (new(w, w), new(-w, w)), (new(-w, w), new(-w, -w)),
        ];
        view.Setup([RideCity.Water], [], markers, walls);
    }

    /// <summary>
    /// Four chords of 1.6 seconds make a loop of 6.4 seconds; the second and fourth are the same.
    /// The clip is static, so it is made once and used again each time the scene is built.
    /// </summary>
    private static readonly SoundClip Music = SoundClip.Concat("level music",
        SoundClip.Chord([220f, 277f, 330f], 1.6f, 0.18f), SoundClip.Chord([196f, 247f, 294f], 1.6f, 0.18f),
        SoundClip.Chord([175f, 220f, 262f], 1.6f, 0.18f), SoundClip.Chord([196f, 247f, 294f], 1.6f, 0.18f));

    /// <summary>
    /// Dialog buttons are found by their position in the Buttons list that BuildHud declares.
    /// PauseMenu.Buttons[2], for example, is Retry because Retry is the third entry there. Adding
    /// or moving a button in BuildHud shifts these actions without any compile error, so change
    /// both methods together.
    /// </summary>
    private static void Wire(LevelHudScreen hud, GameController c)
    {
        // The game is paused before the menu appears, and Resume undoes this in reverse: the menu
        // is hidden first, then the game runs on.
        hud.Pause.Clicked += () =>
        {
            c.PauseGame();
            hud.PauseMenu.Panel.Show();
        };
        hud.PauseMenu.Buttons[0].Clicked += () =>
        {
            hud.PauseMenu.Panel.Hide();
            c.ResumeGame();
        };
        // Help and the leave question are shown without hiding the pause menu or resuming, so
        // closing either of them leaves the game paused. Only Resume calls ResumeGame.
        hud.PauseMenu.Buttons[1].Clicked += hud.Help.Panel.Show;
        hud.PauseMenu.Buttons[2].Clicked += c.RetryLevel;
        hud.PauseMenu.Buttons[3].Clicked += hud.Exit.Panel.Show;
        hud.Help.Buttons[0].Clicked += hud.Help.Panel.Hide;
        hud.Exit.Buttons[0].Clicked += c.MainMenu;
        hud.Exit.Buttons[1].Clicked += hud.Exit.Panel.Hide;
        hud.Complete.Buttons[0].Clicked += c.NextLevel;
        hud.Complete.Buttons[1].Clicked += c.RetryLevel;
        hud.Complete.Buttons[2].Clicked += c.MainMenu;
        // After the last level there is nothing to go on to, so this dialog has two buttons and
        // its indexes differ from those of Complete: 0 is Levels here, but Next level there.
        hud.Final.Buttons[0].Clicked += c.MainMenu;
        hud.Final.Buttons[1].Clicked += c.RetryLevel;
        hud.Failed.Buttons[0].Clicked += c.RetryLevel;
        hud.Failed.Buttons[1].Clicked += c.MainMenu;
    }

    // ---- the levels -----------------------------------------------------------------------------------------------

    private static Level_Data BuildLevel(Scene scene, int number, LevelDesign design)
    {
        // Everything the level owns is created under this root, so one switch on it shows or hides
        // the whole level.
        var root = scene.CreateObject("Level " + number);
        var spawn = scene.CreateObject("Spawn", root);
        spawn.PlaceAt(design.Start.At + new Vector3(0f, 0.05f, 0f), Euler.FromDegrees(0f, design.Start.Yaw, 0f));
        // Objectives keep the order of the design. The index k also picks the beam's colour, so
        // neighbouring objectives look different.
        var objectives = new Objectives_Info[design.Objectives.Length];
        for (var k = 0; k < objectives.Length; k++)
        {
            var o = design.Objectives[k];
            objectives[k] = new Objectives_Info { FinishPoint = Beacon(scene, root, o.Place, k), Instruction = o.Instruction };
        }
        // Each prop is paired with a separate spawn point. Only the spawn point is placed here;
        // the prop stays where it was created, under the root, and the ItemSpawner carries both.
        var items = new ItemSpawner[design.Items.Length];
        for (var i = 0; i < items.Length; i++)
        {
            var d = design.Items[i];
            var at = scene.CreateObject("Item spawn", root);
            // Props stand at the kerb beside their place, clear of the lane.
            var kerbSide = Vector3.Transform(new Vector3(4.5f, 0f, 0f), Euler.FromDegrees(0f, d.Place.Yaw, 0f));
            // The sideways offset is turned with the place's yaw so that it stays on the same side
            // relative to the heading: yaw 0 moves the prop by +4.5 in x, yaw 180 by -4.5. The
            // same yaw then turns the prop itself.
            at.PlaceAt(d.Place.At + kerbSide + new Vector3(0f, 0.15f, 0f), Euler.FromDegrees(0f, d.Place.Yaw, 0f));
            items[i] = new ItemSpawner { Item = Prop(scene, root, d.Kind), SpawnPoint = at };
        }
        // Reward tiers depend on a time, so an untimed level gets an empty list here and
        // GiveReward false below. In a timed level each tier lists its coins first and its stars
        // second, the stars under the type Other. ToArray runs the query at once, which gives each
        // level reward objects of its own.
        var tiers = design.TimeLimited
            ? LevelCity.Tiers.Select(t => new Reward_Data
            {
                MinTime = t.Min,
                MaxTime = t.Max,
                RewardInfo = [new() { RewardType = RewardTypes.Coins, RewardAmount = t.Coins }, new() { RewardType = RewardTypes.Other, RewardAmount = t.Stars }],
            }).ToArray()
            : [];
        // Switched off only after all its children are in place, so no level shows before the
        // controller picks one.
        root.SetOn(false);
        return new Level_Data
        {
            LevelObject = root,
            PrimaryPlayer = new PlayerSpawn { PlayerIndex = design.PrimaryPlayer, SpawnPoint = spawn },
            Objectives = objectives,
            Items = items,
            isTimeBased = design.TimeLimited,
            Minutes = design.Minutes,
            Seconds = design.Seconds,
            GiveReward = design.TimeLimited,
            RewardLevels = tiers,
        };
    }

    private static readonly Color[] BeaconColours = [Color.Hex(0x34c759), Color.Hex(0x2d9cdb), Color.Hex(0xffa51f), Color.Hex(0xaf52de)];

    /// <summary>A finish point: a glowing ring on the road with a beam of light above it, and the trigger inside.</summary>
    private static SceneObject Beacon(Scene scene, SceneObject root, CityPlace place, int index)
    {
        // The colours wrap round: with four of them, the fifth objective (index 4) is green again
        // like the first.
        var c = BeaconColours[index % BeaconColours.Length];
        var point = scene.CreateObject("Finish " + place.Name, root);
        point.PlaceAt(place.At, Euler.FromDegrees(0f, place.Yaw, 0f));
        // The trigger and its handler share the object: contacts are told to the volume's own object.
        point.Add(new SphereVolume { Radius = 5f, IsTrigger = true, Center = new Vector3(0f, 1.5f, 0f) });
        // The sphere's centre is raised by 1.5, so at the height of the point itself it reaches
        // √(25 - 2.25), about 4.77, sideways. That is just inside the painted disc of 5: a vehicle
        // has to be on the disc to touch it.
        point.Add(new FinishPoint());
        // Unlit materials keep their full colour whatever the sun does, which makes the ring and
        // beam seem to glow. Fill and beam are see-through so that road and traffic stay visible
        // behind them.
        var disc = new Material(c.WithAlpha(0.35f), "finish fill") { Transparent = true, Unlit = true };
        var beam = new Material(c.WithAlpha(0.25f), "finish beam") { Transparent = true, Unlit = true };
        var rim = new Material(c, "finish rim") { Unlit = true };
        MeshRenderer.CreatePart(point, "Disc", Mesh.Cylinder(5f, 0.04f, 32), disc, new Vector3(0f, 0.03f, 0f));
        // The rim is 0.2 larger than the disc and sits slightly lower, so only its outer edge
        // shows, as a ring. The beam below is lifted by half its height of 45, which puts its foot
        // on the road.
        MeshRenderer.CreatePart(point, "Rim", Mesh.Cylinder(5.2f, 0.03f, 32), rim, new Vector3(0f, 0.02f, 0f));
        MeshRenderer.CreatePart(point, "Beam", Mesh.Cylinder(1.4f, 45f, 16), beam, new Vector3(0f, 22.5f, 0f));
        return point;
    }

    /// <summary>
    /// Only the exact text "cone" gives a traffic cone. Any other kind, including "Cone" with a
    /// capital, gives the stack of parcels without an error, so a new kind needs a branch of its
    /// own. The parts are built upwards from y = 0, so the spawn point marks the ground under the
    /// prop.
    /// </summary>
    private static SceneObject Prop(Scene scene, SceneObject root, string kind)
    {
        var prop = scene.CreateObject(kind, root);
        if (kind == "cone")
        {
            var orange = new Material(Color.Hex(0xff6b1a), "cone") { Emission = Color.Hex(0x3a1c05) };
            var white = new Material(Color.Hex(0xf5f6fa), "cone band");
            MeshRenderer.CreatePart(prop, "Base", Mesh.Box(0.5f, 0.06f, 0.5f), orange, new Vector3(0f, 0.03f, 0f));
            MeshRenderer.CreatePart(prop, "Cone", Mesh.Cylinder(0.16f, 0.7f, 12), orange, new Vector3(0f, 0.4f, 0f));
            // The band is 0.005 wider than the cone, as the tape is 0.02 wider than its box, so
            // that it covers the surface instead of flickering in the same plane.
            MeshRenderer.CreatePart(prop, "Band", Mesh.Cylinder(0.165f, 0.1f, 12), white, new Vector3(0f, 0.45f, 0f));
        }
        else
        {
            var card = new Material(Color.Hex(0xb98a56), "parcel");
            var tape = new Material(Color.Hex(0x6b4f3a), "parcel tape");
            MeshRenderer.CreatePart(prop, "Box", Mesh.Box(0.8f, 0.6f, 0.6f), card, new Vector3(0f, 0.3f, 0f));
            MeshRenderer.CreatePart(prop, "Tape", Mesh.Box(0.82f, 0.08f, 0.62f), tape, new Vector3(0f, 0.45f, 0f));
            // The lower box ends at 0.6, and this one is 0.4 high and centred at 0.8, so it rests
            // exactly on top. The small shift in x and z makes the stack look hand-piled.
            MeshRenderer.CreatePart(prop, "Top", Mesh.Box(0.5f, 0.4f, 0.4f), card, new Vector3(0.1f, 0.8f, 0.05f));
        }
        return prop;
    }

    // ---- the players ----------------------------------------------------------------------------------------------

    private static (SceneObject Car, ArcadePanelScreen Panel) ArcadeCar(Scene scene, ScreenKit kit, ArcadeCarModel model, Vector3 at)
    {
        var car = scene.Spawn(ArcadeCarPrefab.Create(model), at, Quaternion.Identity);
        // A guide arrow over the bonnet, as the truck has (the level's guide turns it and shows it).
        var arrow = scene.CreateObject("GuideArrow", car);
        // As a child of the car, the arrow moves along with it; the offset is in the car's own
        // space, above and ahead of its origin.
        arrow.LocalPosition = new Vector3(0f, 2.2f, 3.4f);
        arrow.Add(new GuideArrow());
        MeshRenderer.CreatePart(arrow, "Arrow", GuideArrow.BuildMesh(), new Material(Color.Hex(0x2ecc71), "guide arrow") { Emission = Color.Hex(0x1e8a4c) }, Vector3.Zero);
        arrow.SetOn(false);
        var panel = BuildArcadePanel(kit, model.Name);
        // The prefab must carry an ArcadeCar component. Without one the next line fails at once,
        // while the scene is being built, rather than later in play.
        var drive = car.Get<ArcadeCar>()!;
        // The car reads the on-screen wheel that was just made for its own panel, so the panel has
        // to be built before this line.
        drive.Wheel = panel.Wheel;
        var f = ArcadeFigures;
        // This component gets the fuel and damage figures together with the two gauge fills that
        // show them. The control layouts are listed arrows first, steering second, and
        // isPressbtnControls starts true to match BuildArcadePanel, which leaves the arrows on and
        // the wheel off. Change the starting layout in both places.
        var texi = car.Add(new GameManager_Texi
        {
            VariablesData = new Variables
            {
                ControlsArrowsAndSteering = [panel.Arrows, panel.Steering],
                isPressbtnControls = true,
                TotalFuel = f.Total,
                ConsumeFuelPerScond_inLowSpeed = f.Low,
                ConsumeFuelPerScond_inMediumSpeed = f.Medium,
                ConsumeFuelPerScond_inHeighSpeed = f.High,
                FuelChargingImage = panel.Fuel.Fill,
                DamageHealthCarImage = panel.Condition.Fill,
                TotalDamage = f.Condition,
                DamagePerCollide = f.PerHit,
                Controls_Selection_panel = panel.Choice.Object,
                Vasko_Controls_Panael = panel.Panel,
            },
        });
        Hold(panel.Gas, drive.Gas);
        Hold(panel.Reverse, drive.Reverse);
        Hold(panel.Brake, drive.Brake);
        Hold(panel.Left, drive.SteerLeft);
        Hold(panel.Right, drive.SteerRight);
        // The pedals above go straight to the car, but the layout buttons go to the component that
        // was given both control sets and the choice dialog.
        panel.Layout.Clicked += texi.ConrolsChnage_fun;
        panel.ChoiceButton.Clicked += texi.ControleSelectionPanalShow;
        panel.ArrowsChoice.Clicked += texi.ArrowsControls;
        panel.SteeringChoice.Clicked += texi.SteeringControls;
        return (car, panel);
    }

    /// <summary>
    /// Turns a button into a held control: pressing sends true, releasing sends false. Both events
    /// are needed, since with the first alone a pedal would stay down after a single tap.
    /// </summary>
    private static void Hold(Button b, Action<bool> to)
    {
        b.Pressed += () => to(true);
        b.Released += () => to(false);
    }

    private static ArcadePanelScreen BuildArcadePanel(ScreenKit kit, string name)
    {
        var t = kit.Theme;
        // Arrow keys drive here, so they must not move focus.
        var screen = kit.Screen(name + " controls", sortOrder: 1, navigation: false);
        // The group sits on the screen's object, above both the drive panel and the choice dialog,
        // so whoever handles it as PlayerControls reaches all of this car's widgets together.
        var group = screen.Object.Add(new WidgetGroup());
        var panel = kit.Area(screen.Object, "Drive panel");

        // The pedals are placed from the bottom right corner, so a more negative x lies further
        // left. Gas covers -30 to -150, reverse -165 to -275, and brake starts at -290, which
        // leaves gaps of 15. Like the keys, these buttons never take focus, so using them cannot
        // disturb the driving.
        Button Pedal(SceneObject parent, string text, ButtonStyle style, float x, float y, float w, float h) =>
            kit.Button(parent, new ButtonLayout(text) { Place = Place.At(Anchors.BottomRight, x, y, w, h), Style = style, Focusable = false, Prompt = "" });
        var gas = Pedal(panel, "GAS", ButtonStyle.Confirm, -30f, 30f, 120f, 170f);
        var reverse = Pedal(panel, "REV", ButtonStyle.Secondary, -165f, 30f, 110f, 110f);
        var brake = Pedal(panel, "BRAKE", ButtonStyle.Danger, -290f, 30f, 110f, 90f);

        var arrows = kit.Area(panel, "Arrows");
        var left = kit.Button(arrows, new ButtonLayout("") { Place = Place.At(Anchors.BottomLeft, 30f, 40f, 130f, 130f), Icon = ArrowLeft, Focusable = false, Prompt = "" });
        var right = kit.Button(arrows, new ButtonLayout("") { Place = Place.At(Anchors.BottomLeft, 185f, 40f, 130f, 130f), Icon = ArrowRight, Focusable = false, Prompt = "" });

        // The wheel gets an object of its own next to Arrows so that the two can be switched as
        // alternatives. Its picture has to take the pointer, because it is turned by dragging and
        // is no button.
        var steering = kit.Scene.CreateObject("Steering", panel);
        var wheelPicture = kit.Picture(steering, new PictureLayout(Place.At(Anchors.BottomLeft, 40f, 30f, 250f, 250f)) { Sprite = GlyphSprite.SteeringWheel, Color = Color.Hex(0xe8e8e8, 0.9f), TakesPointer = true, Name = "Wheel" });
        var wheel = steering.Add(new SteeringWheel { UI_Element = wheelPicture });
        // The arrows are the starting layout, so the wheel is off; ArcadeCar relies on this when
        // it sets isPressbtnControls.
        steering.SetOn(false);

        var fuel = kit.Gauge(panel, new GaugeLayout("FUEL", Place.At(Anchors.TopLeft, 20f, -80f, 260f, 30f), t.Good) { Name = "Fuel gauge" });
        var condition = kit.Gauge(panel, new GaugeLayout("CONDITION", Place.At(Anchors.TopLeft, 20f, -118f, 260f, 30f), t.Money) { Name = "Condition gauge" });
        var layout = kit.Button(panel, new ButtonLayout("LAYOUT") { Place = Place.At(Anchors.TopRight, -20f, -70f, 150f, 48f), Focusable = false, Hotkey = Key.L, FontSize = 18f });
        var choose = kit.Button(panel, new ButtonLayout("CONTROLS") { Place = Place.At(Anchors.TopRight, -20f, -124f, 150f, 48f), Focusable = false, FontSize = 18f });

        // The dialog does not block, so the rest of the screen stays usable while the choice is
        // open. Its buttons are returned by position below: 0 is Arrows, 1 is Steering wheel.
        var choice = kit.Dialog(screen.Object, new DialogLayout("Controls")
        {
            Body = "Drive with the arrow buttons or with the steering wheel.",
            Buttons = [new ButtonLayout("Arrows") { Role = ButtonRole.Confirm, Style = ButtonStyle.Primary }, new ButtonLayout("Steering wheel") { Role = ButtonRole.Back }],
            Blocking = false,
        });
        return new ArcadePanelScreen(screen, group, panel, arrows, steering, wheel, fuel, condition, choice, layout, choose,
            gas, reverse, brake, left, right, choice.Buttons[0], choice.Buttons[1]);
    }

    /// <summary>
    /// Painted once when the class is first used, then shared by the panels of both arcade cars.
    /// </summary>
    private static readonly Sprite ArrowLeft = Turned(-1);
    private static readonly Sprite ArrowRight = Turned(1);

    /// <summary>An arrow pointing left (-1) or right (1).</summary>
    private static Sprite Turned(int side)
    {
        var up = Sprite.Arrow();
        // The width serves for both directions, so the source arrow must be a square picture.
        var n = up.Width;
        return Sprite.Paint(n, n, (x, y) =>
        {
            // Turning a quarter: the arrow's tip (top) goes to the side.
            var sx = side < 0 ? n - 1 - y : y;
            // For each target pixel this finds the source pixel. With n = 4, the left arrow's
            // pixel (0, 1) reads source (2, 0) and the right arrow's pixel (3, 1) reads source (1,
            // 0). Both come from the top row, so the tip lands on the left edge in one and on the
            // right edge in the other.
            var sy = side < 0 ? x : n - 1 - x;
            // A pixel takes four bytes, and the fourth is its alpha. Only that one is read:
            // whatever is not fully clear turns solid white, so soft edges become hard ones.
            var i = (sy * n + sx) * 4;
            return up.Pixels[i + 3] > 0 ? Color.White : Color.Clear;
        }, side > 0 ? "arrow right" : "arrow left");
    }

    // ---- the level screen -----------------------------------------------------------------------------------------

    private static LevelHudScreen BuildHud(ScreenKit kit, int level)
    {
        var t = kit.Theme;
        // Sort order 5 puts this screen above the arcade panels at 1 and below the loading screen
        // at 30. Navigation is off because the arrow keys drive.
        var screen = kit.Screen("Level HUD", sortOrder: 5, navigation: false);
        var root = screen.Object;
        // The level must lie between 1 and the number of levels; Build clamps it before calling.
        var design = LevelCity.Levels[level - 1];

        // The middle of the top edge: the driving screens keep their speed read-out at the left and their buttons at
        // the right.
        var top = kit.Panel(root, new PanelLayout(Place.At(Anchors.Top, 0f, 0f, 580f, 56f)) { Color = t.Strip, Name = "Top strip" });
        var pause = kit.Button(top.Object, new ButtonLayout("II") { Place = Place.At(Anchors.Left, 6f, 0f, 110f, 46f), Hotkey = Key.Escape, Pad = GamepadButton.Start, Prompt = "Esc", Focusable = false, Name = "Pause" });
        kit.Label(top.Object, new LabelLayout($"LEVEL {level} · {design.Title}", Place.At(Anchors.Left, 130f, 0f, 440f, 40f)) { Size = t.HeadingSize, Alignment = TextAlignment.Left, Name = "Level title" });
        // Left empty here and passed on as InstructionText, to be filled with the instruction of
        // the current objective.
        var instruction = kit.Label(root, new LabelLayout("", Place.At(Anchors.Top, 0f, -66f, 820f, 44f)) { Size = t.HeadingSize, Color = t.Money, Name = "Instruction" });
        // The metres left to the objective, at the end of its line (short of the "HURRY!" warning beside the clock).
        var distance = kit.Label(root, new LabelLayout("", Place.At(Anchors.Top, 300f, -66f, 140f, 44f)) { Size = t.HeadingSize, Color = Color.Hex(0xffe14d), Alignment = TextAlignment.Left, Name = "Objective distance" });
        // Hidden at first, as there is no distance to show until the guide has a route.
        distance.Object.SetOn(false);
        // The corner map, as in the ride.
        var map = kit.Picture(root, new PictureLayout(Place.At(Anchors.TopLeft, 20f, -84f, 210f, 210f)) { Color = Color.Hex(0x10141c, 0.78f), Corner = 10f, Name = "City map" });

        // The strip is 580 wide and reaches 290 from the middle. The timer, centred at 362 and 120
        // wide, starts at 302 and so stands clear of it. It is a panel of its own so that it can
        // be hidden in levels without a time limit.
        var timer = kit.Panel(root, new PanelLayout(Place.At(Anchors.Top, 362f, -4f, 120f, 48f)) { Color = t.Quiet, Name = "Timer" });
        var timerText = kit.Label(timer.Object, new LabelLayout("00:00", Place.Whole) { Size = 32f, Name = "Time" });
        // The warning text and its looping beep share one object, so a single switch controls
        // both. It starts off.
        var countDown = kit.Scene.CreateObject("CountDown", root);
        kit.Label(countDown, new LabelLayout("HURRY!", Place.At(Anchors.Top, 362f, -56f, 120f, 30f)) { Size = t.BodySize, Color = t.Bad });
        countDown.Add(new SoundSource { Clip = Beep, Loop = true, PlayOnStart = true, Volume = 0.4f });
        countDown.SetOn(false);

        // Wire finds these buttons by position: Resume 0, Help 1, Retry 2, Leave 3.
        var pauseMenu = kit.Dialog(root, new DialogLayout("Paused")
        {
            Place = Place.Centre(760f, 260f),
            Buttons =
            [
                // The ride's keys: Escape resumes (as it paused), R retries, Q leaves.
                new ButtonLayout("Resume") { Role = ButtonRole.Back, Style = ButtonStyle.Primary, Prompt = Theme.KeyName(Key.Escape) },
                new ButtonLayout("Help") { Hotkey = Key.H },
                new ButtonLayout("Retry") { Hotkey = Key.R },
                new ButtonLayout("Leave") { Style = ButtonStyle.Danger, Hotkey = Key.Q },
            ],
        });
        var help = kit.Dialog(root, new DialogLayout("How to play")
        {
            Place = Place.Centre(720f, 380f),
            Buttons = [new ButtonLayout("Close") { Role = ButtonRole.Back, Style = ButtonStyle.Primary }],
        });
        kit.Label(help.Content, new LabelLayout("Drive into the glowing beam of each objective in turn; the line at the top says where to go.\n"
            + "W/S or the pedals drive, A/D or the arrows steer, Space brakes.\n"
            + "Timed levels pay more the more time is left. The cab and the van must not run dry or be wrecked.", Place.Whole)
            { Wrap = true, Color = t.TextDim, Name = "Help text" });
        var exit = kit.Dialog(root, new DialogLayout("Leave the level?")
        {
            Body = "Back to the level list; this run is lost.",
            Buttons = [new ButtonLayout("Leave") { Role = ButtonRole.Confirm, Style = ButtonStyle.Danger }, new ButtonLayout("Stay") { Role = ButtonRole.Back }],
        });
        // The three result dialogs turn EscapeGoesBack off although Levels or its like has a back
        // role. Escape is the pause key during the drive, and a late press of it should not throw
        // the player out of the result.
        var complete = kit.Dialog(root, new DialogLayout("Level complete!")
        {
            Body = "Well driven. The next level is open.",
            Place = Place.Centre(700f, 300f),
            Buttons =
            [
                new ButtonLayout("Next level") { Role = ButtonRole.Confirm, Style = ButtonStyle.Confirm },
                new ButtonLayout("Retry") { Hotkey = Key.R },
                new ButtonLayout("Levels") { Role = ButtonRole.Back },
            ],
            EscapeGoesBack = false,
        });
        // The number in the title is fixed text, so it has to be changed by hand if
        // LevelCity.Levels grows or shrinks.
        var final = kit.Dialog(root, new DialogLayout("All six levels done!")
        {
            Body = "The city is yours.",
            Buttons = [new ButtonLayout("Levels") { Role = ButtonRole.Confirm, Style = ButtonStyle.Confirm }, new ButtonLayout("Retry") { Hotkey = Key.R }],
            EscapeGoesBack = false,
        });
        var failed = kit.Dialog(root, new DialogLayout("Level failed")
        {
            Place = Place.Centre(640f, 320f),
            Buttons = [new ButtonLayout("Retry") { Role = ButtonRole.Confirm, Style = ButtonStyle.Primary }, new ButtonLayout("Levels") { Role = ButtonRole.Back }],
            EscapeGoesBack = false,
        });
        // Icon and text share one area so that the reason can be shown or hidden as a whole. Both
        // are blank here; the GameOver entries that Build gives the controller hold what goes into
        // them.
        var reason = kit.Area(failed.Content, "Reason");
        var logo = kit.Picture(reason, new PictureLayout(Place.At(Anchors.Left, 60f, 0f, 80f, 80f)) { Color = t.Bad, Name = "Reason icon" });
        var reasonText = kit.Label(reason, new LabelLayout("", Place.At(Anchors.Left, 170f, 0f, 380f, 60f)) { Size = t.HeadingSize, Alignment = TextAlignment.Left, Name = "Reason text" });
        reason.SetOn(false);

        var loading = kit.LoadingScreen(new LoadingScreenLayout { Text = "Loading…", Bar = false, SortOrder = 30 });

        // Every result brings an interstitial, behind the ad break.
        foreach (var result in new[] { complete.Object, final.Object, failed.Object }) result.Add(new ads_call_enable());

        // The controller gets plain scene objects and labels to show and fill, while the dialog
        // handles with their buttons go back in LevelHudScreen for Wire. A new dialog that needs
        // both has to be added to both.
        var dialogues = new Game_Dialogues
        {
            LevelComplete = complete.Object,
            FinalComplete = final.Object,
            LevelFailed = failed.Object,
            ReasonObject = reason,
            GameExit = exit.Object,
            PauseMenu = pauseMenu.Object,
            HelpScreen = help.Object,
            LoadingScreen = loading.Object,
            Timer = timer.Object,
            GameOverLogo = logo,
            GameOverText = reasonText,
            Timer_txt = timerText,
            InstructionText = instruction,
        };
        return new LevelHudScreen(dialogues, countDown, pause, pauseMenu, help, exit, complete, final, failed, map, distance);
    }

    /// <summary>
    /// A tone of 0.12 seconds and a silence of 0.88 add up to exactly one second, so the looped
    /// clip beeps once a second like a clock.
    /// </summary>
    private static readonly SoundClip Beep = SoundClip.Concat("hurry beep", SoundClip.Tone(880f, 0.12f, 0.35f), SoundClip.Silence(0.88f));
}
