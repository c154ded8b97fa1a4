using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Animation;
using Curbside.Engine.Audio;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Common;
using Curbside.Game.Common.Screens;
using Curbside.Game.Driving;
using Curbside.Game.Frontend;
using Curbside.Game.Levels;
using Curbside.Game.Scenes;
using Curbside.Game.Streets;

namespace Curbside.Game.Ride;

/// <summary>The designer numbers of a ride scene, in one place.</summary>
public sealed record RideTuning
{
    public float TotalFuel { get; init; } = 1000f;
    public float StartFuel { get; init; } = 1000f;
    /// <summary>Fuel per frame in the low, medium and high speed bands (the high one is taken twice).</summary>
    public float LowSpeedRate { get; init; } = 0.02f;
    public float MediumSpeedRate { get; init; } = 0.04f;
    public float HighSpeedRate { get; init; } = 0.04f;
    public float TotalCondition { get; init; } = 100f;
    public float StartCondition { get; init; } = 100f;
    public float DamagePerHit { get; init; } = 5f;
    /// <summary>Ride time limits in whole seconds; one is drawn per scene load.</summary>
    public float[] TimeLimits { get; init; } = [120f, 150f, 180f];
    public int Fine { get; init; } = 100;
    /// <summary>What the refuel and repair buttons of the empty and wrecked panels charge.</summary>
    public int RefuelPrice { get; init; } = RideFares.RefuelPrice;
    public int RepairPrice { get; init; } = RideFares.RepairPrice;
}

/// <summary>Where a point's people and things stand, relative to the point (its forward faces the road).</summary>
public sealed record PointLayout
{
    /// <summary>Size of the stop zone's box trigger.</summary>
    public Vector3 ZoneSize { get; init; } = new(7f, 4f, 9f);
    /// <summary>The waiting passenger, on the kerb beside the zone.</summary>
    public Vector3 Passenger { get; init; } = new(5f, 0f, 0f);
    public Vector3 Luggage { get; init; } = new(5.6f, 0f, 0.6f);
}

/// <summary>Where the loading pieces sit on the truck, in its own space (+z forward, +x right).</summary>
public sealed record TruckLayout
{
    public Vector3 Body { get; init; } = new(2f, 1.6f, 5.2f);
    /// <summary>The loading point at the kerb side, where the passenger hands over the bags.</summary>
    public Vector3 LoadingPoint { get; init; } = new(1.6f, 0f, -1.2f);
    /// <summary>The second point the passenger walks to after loading (the passenger door).</summary>
    public Vector3 SecondPoint { get; init; } = new(1.6f, 0f, 1.4f);
    public Vector3 BedCover { get; init; } = new(0f, 1.1f, -1.6f);
    public Vector3 LoadingCamera { get; init; } = new(6f, 3f, -6f);
    /// <summary>Add a stand-in bed cover; off for a truck that has a real one under the cover's tag.</summary>
    public bool StandInCover { get; init; } = true;
}

/// <summary>A point as <see cref="RideSceneBuilder.AddRidePoint"/> made it: the parts a scene dresses.</summary>
public sealed record RidePoint(SceneObject Point, SceneObject Man, SceneObject Suitcase, MapMarker Marker);

/// <summary>
/// Builds the gameplay layer of a ride scene: the ride controller with its panels and widgets, the shift timer,
/// fine, workday and wallet components, the sound service, the pause menu and the mini-map; then, on request, the
/// city blocks, their points, the loading pieces on the truck, pick-ups, obstacles and the boundary. The city, the
/// truck's model and its driving come from elsewhere.
/// </summary>
public sealed class RideSceneBuilder
{
    private readonly RideTuning _tuning;

    public RideSceneBuilder(Scene scene, RideTuning? tuning = null)
    {
        Scene = scene;
        _tuning = tuning ?? new RideTuning();
        BuildServices();
        BuildHud();
        BuildController();
    }

    public Scene Scene { get; }
    public RideHud Hud { get; private set; } = null!;
    public GameManager_Zandrel Controller { get; private set; } = null!;
    /// <summary>Where the ride stands, read from the controller, the timer and the fine panel.</summary>
    public RideProgress Progress { get; private set; } = null!;
    /// <summary>Writes the rides and the wallet's entries into the logbook (when the runtime has a data folder).</summary>
    public LogbookRecorder Recorder { get; private set; } = null!;
    public TimerManager Timer { get; private set; } = null!;
    public MissionFail Fine { get; private set; } = null!;
    public DaysManager Days { get; private set; } = null!;
    public CoinsManager Coins { get; private set; } = null!;
    public SoundManager_Zandrel Sound { get; private set; } = null!;
    public PauseMen Pause { get; private set; } = null!;
    public MiniMap Map { get; private set; } = null!;

    // ---- city --------------------------------------------------------------------------------------------------

    /// <summary>A city-block volume tagged with its letter.</summary>
    public SceneObject AddBlock(char letter, Vector3 center, Vector3 size)
    {
        var block = Scene.CreateObject("Block " + letter, tag: letter.ToString());
        block.Position = center;
        block.Add(new BoxVolume { IsTrigger = true, Size = size });
        block.Add(new BlockFinderScript());
        return block;
    }

    /// <summary>
    /// A pick-up/drop-off point of a block, inactive until the ride controller picks it: a box trigger zone, a map
    /// marker, a passenger who walks (under "pp") and luggage (under "bag"), both hidden until the point is picked.
    /// </summary>
    public SceneObject AddPoint(char letter, Vector3 position, float yawDegrees = 0f, PointLayout? layout = null) =>
        AddRidePoint(letter, position, yawDegrees, layout).Point;

    /// <summary>The same as <see cref="AddPoint"/>, with the parts a scene dresses.</summary>
    public RidePoint AddRidePoint(char letter, Vector3 position, float yawDegrees = 0f, PointLayout? layout = null)
    {
        layout ??= new PointLayout();
        var list = ListOf(letter);
        var point = Scene.CreateObject($"Point {letter}{list.Count}");
        point.Position = position;
        point.Rotation = Euler.FromDegrees(0f, yawDegrees, 0f);
        point.Add(new BoxVolume { IsTrigger = true, Size = layout.ZoneSize, Center = new Vector3(0f, layout.ZoneSize.Y * 0.5f, 0f) });
        point.Add(new pickScript());
        var marker = Scene.CreateObject("Marker", point).Add(new MapMarker { Visible = false, Color = 0x34C759 });

        var people = Scene.CreateObject("Passenger", point, RideTags.Passenger);
        people.LocalPosition = layout.Passenger;
        var man = Scene.CreateObject("Man", people, RideTags.WalkingMan);
        man.Add(new PhysicsBody { Mass = 75f, IsScriptMoved = true });
        man.Add(new CapsuleVolume { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        man.Add(new NavigationAgent { Speed = 1.5f, StoppingDistance = 0.25f, Radius = 0.35f });
        man.Add(new CharacterMover());
        man.Add(new AICharacterControl());
        man.SetOn(false);

        var bags = Scene.CreateObject("Luggage", point, RideTags.Luggage);
        bags.LocalPosition = layout.Luggage;
        var suitcase = Scene.CreateObject("Suitcase", bags);
        suitcase.SetOn(false);

        point.SetOn(false);
        list.Add(point);
        return new RidePoint(point, man, suitcase, marker);
    }

    /// <summary>
    /// Fits the loading pieces to the truck (its object carries the "Player" tag and its body): the bags in the
    /// bed, the loading point and the second point at its side, the bed cover, the loading camera, and the box
    /// walkers go around.
    /// </summary>
    public void FitTruck(SceneObject truck, TruckLayout? layout = null)
    {
        layout ??= new TruckLayout();
        truck.Tag = RideTags.Player;
        Progress.Truck = truck;
        truck.Add(new NavigationObstacle { Size = layout.Body });

        var bed = Scene.CreateObject("Bed bags", truck);
        var zandrel = new Zandrel();
        for (var i = 0; i < 2; i++)
        {
            var bag = Scene.CreateObject("Bag " + i, bed);
            bag.LocalPosition = layout.BedCover + new Vector3(i == 0 ? -0.4f : 0.4f, 0f, 0f);
            zandrel.BagsInTrucks.Add(bag);
        }
        truck.Add(zandrel);

        var loading = Scene.CreateObject("Loading point", truck, RideTags.LoadingPoint);
        loading.LocalPosition = layout.LoadingPoint;
        loading.Add(new CapsuleVolume { IsTrigger = true, Radius = 0.6f, Height = 2f, Center = new Vector3(0f, 1f, 0f) });
        loading.Add(new TargetScript());

        Scene.CreateObject("Second point", truck, RideTags.SecondPoint).LocalPosition = layout.SecondPoint;
        Scene.CreateObject("Look at", truck, RideTags.LookAt).LocalPosition = layout.LoadingPoint;

        if (layout.StandInCover)
        {
            var cover = Scene.CreateObject("Bed cover", truck, RideTags.BedCover);
            cover.LocalPosition = layout.BedCover;
            cover.Add(new AnimationStates()
                .AddState("Closed").AddState("Opened")
                .AddTransition("Closed", "Opened", "Open", true, 0.5f)
                .AddTransition("Opened", "Closed", "Close", true, 0.5f));
        }

        var cam = Scene.CreateObject("Loading camera", truck, RideTags.LoadingCamera);
        cam.LocalPosition = layout.LoadingCamera;
        cam.LookAt(truck.Position + Vector3.UnitY);
        cam.Add(new CameraView { FieldOfView = 50f, Depth = 10f, Enabled = false });

        Controller.CarPrefab = truck;
        Map.SetTarget(truck);
    }

    public healthPickup AddFuelCan(Vector3 position) => AddPickup(new healthPickup(), "Fuel can", position);

    public DamagePickup AddRepairKit(Vector3 position) => AddPickup(new DamagePickup(), "Repair kit", position);

    private T AddPickup<T>(T pickup, string name, Vector3 position) where T : RoadPickup
    {
        var obj = Scene.CreateObject(name);
        obj.Position = position;
        obj.Add(new SphereVolume { IsTrigger = true, Radius = 1.2f, Center = new Vector3(0f, 1f, 0f) });
        pickup.HideObjects.Add(Scene.CreateObject("Model", obj));
        obj.Add(pickup);
        return pickup;
    }

    /// <summary>A solid obstacle that costs condition when the truck hits it.</summary>
    public DamageColliderOFCar AddObstacle(Vector3 position, Vector3 size)
    {
        var obj = Scene.CreateObject("Obstacle");
        obj.Position = position;
        obj.Add(new BoxVolume { Size = size });
        return obj.Add(new DamageColliderOFCar());
    }

    /// <summary>A trigger at the edge of the playable area.</summary>
    public EnvirmentBoundry AddBoundary(Vector3 center, Vector3 size)
    {
        var obj = Scene.CreateObject("Boundary");
        obj.Position = center;
        obj.Add(new BoxVolume { IsTrigger = true, Size = size });
        return obj.Add(new EnvirmentBoundry());
    }

    private List<SceneObject> ListOf(char letter) => letter switch
    {
        'A' => Controller.Block_A_Pick_Drop,
        'B' => Controller.Block_B_Pick_Drop,
        'C' => Controller.Block_C_Pick_Drop,
        'D' => Controller.Block_D_Pick_Drop,
        _ => throw new ArgumentOutOfRangeException(nameof(letter), "A block is A, B, C or D."),
    };

    // ---- services ----------------------------------------------------------------------------------------------

    private void BuildServices()
    {
        var sound = Scene.CreateObject("Sound service");
        SoundSource Cue(string name, SoundClip clip, bool loop = false, float volume = 0.8f) =>
            Scene.CreateObject(name, sound).Add(new SoundSource { Clip = clip, Loop = loop, Volume = volume });
        var music = Cue("Music", SoundClip.Chord([220f, 277f, 330f], 4f, 0.2f, name: "music"), loop: true, volume: 0.4f);
        music.IsMusic = true; // follows the music volume of the settings
        Sound = sound.Add(new SoundManager_Zandrel
        {
            HornSounds = Cue("Horn", SoundClip.Chord([392f, 494f], 0.6f, 0.5f, Waveform.Square, "horn"), loop: true),
            PhoneBellRing = Cue("Phone", SoundClip.Concat("ring", SoundClip.Chord([880f, 1100f], 0.8f, 0.4f), SoundClip.Silence(1.2f)), loop: true),
            PickupSound = Cue("Pick-up", SoundClip.Tone(1320f, 0.25f, 0.5f, name: "pickup")),
            fail = Cue("Fail", SoundClip.Tone(160f, 0.7f, 0.5f, Waveform.Saw, "fail")),
            gameplay = music,
            Complete = Cue("Complete", SoundClip.Chord([523f, 659f, 784f], 1.2f, 0.5f, name: "complete")),
            LetsGoSound = Cue("Lets go", SoundClip.Tone(660f, 0.4f, 0.5f, name: "letsgo")),
            MissionUp = Cue("Mission up", SoundClip.Chord([587f, 880f], 0.8f, 0.5f, name: "missionup")),
            BtnSound = Cue("Button", SoundClip.Noise(0.05f, 0.4f, 40f, name: "click")),
        });

        var shift = Scene.CreateObject("Shift");
        Timer = shift.Add(new TimerManager { TotalTimeis = _tuning.TimeLimits });
        Fine = shift.Add(new MissionFail { Fine_charges = _tuning.Fine });
        Days = shift.Add(new DaysManager());
        Coins = shift.Add(new CoinsManager());
        Map = Scene.CreateObject("Mini-map").Add(new MiniMap());
    }

    // ---- panels and widgets ------------------------------------------------------------------------------------

    /// <summary>
    /// The ride screen, built once in its final form. Regions (reference units, 1280×720): the top bar across the
    /// top; the map and the passenger's face below it on the left; the tool column on the right; the call as a
    /// notice under the top bar in the middle (down to y = 470); dialogs a little below the middle (y 140 to 470),
    /// narrow enough to clear the pedals and the steering in the bottom corners; the speed at the bottom centre. The
    /// loading cover is a canvas of its own over all of it.
    /// </summary>
    private void BuildHud()
    {
        var k = new ScreenKit(Scene);
        var t = k.Theme;
        // Arrow keys and Space drive, so they must not move focus; Enter and Backspace work the panel on top,
        // Escape pauses (RideKeys).
        var screen = k.Screen("HUD", navigation: false);
        var root = screen.Object;

        // First in the tree, so everything else of the screen lies over them; the driving layer fills this.
        var driving = Scene.CreateObject("Driving controls", root);
        var extra = Scene.CreateObject("Bus stop items", root, RideTags.ExtraControls);
        var tools = DrivingLayout.Default;
        var bound = KeyBindings.Load(Scene.Runtime.Store);
        ButtonLayout Tool(string text, int row, Key key) => new(text)
        {
            Place = tools.Tool(row), Style = ButtonStyle.Quiet, Prompt = Theme.KeyName(key), Focusable = false, FontSize = t.SmallSize,
        };
        var reset = k.Button(extra, Tool("RESET", 1, bound[KeyBindings.Reset]));
        var horn = k.Button(extra, Tool("HORN", 2, bound[KeyBindings.Horn]));

        // Top bar: gauges on the left, the workday and the ride clock in the middle, wallet, store and pause on the right.
        var bar = k.Panel(root, new PanelLayout(Place.At(Anchors.Top, 0f, -8f, 1264f, 64f)) { Color = t.Strip, Name = "Top bar" }).Object;
        var fuel = k.Gauge(bar, new GaugeLayout("FUEL", Place.At(Anchors.TopLeft, 12f, -6f, 230f, 24f), Color.Hex(0xf39c12)) { Value = "100 %" });
        var condition = k.Gauge(bar, new GaugeLayout("TRUCK", Place.At(Anchors.TopLeft, 12f, -34f, 230f, 24f), Color.Hex(0x2ecc71)) { Value = "100 %" });
        LabelLayout Caption(string text, float x, float width) =>
            new(text, Place.At(Anchors.Left, x, 0f, width, 30f)) { Size = t.CaptionSize, Color = t.TextDim, Alignment = TextAlignment.Right };
        LabelLayout Figure(string text, float x, float width, TextAlignment align) =>
            new(text, Place.At(Anchors.Left, x, 0f, width, 40f)) { Size = t.HeadingSize, Alignment = align };
        k.Label(bar, Caption("DAY", 262f, 50f));
        var day = k.Label(bar, Figure("0", 318f, 50f, TextAlignment.Left) with { Name = "Day" });
        k.Label(bar, Caption("RIDES", 380f, 70f));
        var ridesToday = k.Label(bar, Figure("0", 454f, 35f, TextAlignment.Right) with { Name = "Rides today" });
        k.Label(bar, Figure("/", 489f, 16f, TextAlignment.Center) with { Name = "Of" });
        var target = k.Label(bar, Figure("2", 505f, 40f, TextAlignment.Left) with { Name = "Target" });

        var clock = k.Panel(bar, new PanelLayout(Place.At(Anchors.Left, 566f, 0f, 210f, 54f)) { Color = Color.Hex(0x0b0e14, 0.85f), Name = "Ride timer" }).Object;
        k.Label(clock, new LabelLayout("RIDE TIME", Place.At(Anchors.Left, 10f, 0f, 70f, 40f)) { Size = t.CaptionSize, Color = t.TextDim, Alignment = TextAlignment.Left, Wrap = true });
        var minutes = k.Label(clock, new LabelLayout("00", Place.At(Anchors.Left, 88f, 0f, 50f, 44f)) { Size = t.TitleSize, Color = t.Money, Alignment = TextAlignment.Right, Name = "Minutes" });
        k.Label(clock, new LabelLayout(":", Place.At(Anchors.Left, 138f, 0f, 14f, 44f)) { Size = t.TitleSize, Color = t.Money, Name = "Colon" });
        var seconds = k.Label(clock, new LabelLayout("00", Place.At(Anchors.Left, 152f, 0f, 50f, 44f)) { Size = t.TitleSize, Color = t.Money, Alignment = TextAlignment.Left, Name = "Seconds" });
        clock.SetOn(false);

        var storeButton = k.Button(bar, new ButtonLayout("STORE") { Place = Place.At(Anchors.Right, -338f, 0f, 130f, 44f), Hotkey = Key.B, Focusable = false, FontSize = t.SmallSize });
        k.Label(bar, new LabelLayout("COINS", Place.At(Anchors.Right, -268f, 0f, 62f, 30f)) { Size = t.CaptionSize, Color = t.TextDim, Alignment = TextAlignment.Right });
        var wallet = k.Label(bar, new LabelLayout("0", Place.At(Anchors.Right, -144f, 0f, 120f, 40f)) { Size = t.HeadingSize, Color = t.Money, Alignment = TextAlignment.Right, Name = "Wallet" });
        var pauseButton = k.Button(bar, new ButtonLayout("PAUSE") { Place = Place.At(Anchors.Right, -10f, 0f, 130f, 48f), Prompt = Theme.KeyName(Key.Escape), Focusable = false, FontSize = t.SmallSize });

        // The map's frame and the passenger's face, below the bar on the left.
        var map = k.Picture(root, new PictureLayout(Place.At(Anchors.TopLeft, 20f, -84f, 210f, 210f)) { Color = Color.Hex(0x10141c, 0.78f), Corner = 10f, Name = "City map" });
        var faceFrame = k.Panel(root, new PanelLayout(Place.At(Anchors.TopLeft, 240f, -84f, 64f, 64f)) { Color = t.Strip, Name = "Passenger mood" }).Object;
        var usual = k.Picture(faceFrame, new PictureLayout(Place.Centre(52f, 52f)) { Sprite = FaceSprites.Usual, Name = "Usual face" }).Object;
        var upset = k.Picture(faceFrame, new PictureLayout(Place.Centre(52f, 52f)) { Sprite = FaceSprites.Upset, Name = "Upset face" }).Object;
        upset.SetOn(false);

        var routeHint = k.Label(root, new LabelLayout("", Place.At(Anchors.TopLeft, 20f, -300f, 210f, 30f)) { Size = t.BodySize, Color = Color.Hex(0xffe14d), Name = "Route hint" });
        routeHint.Object.SetOn(false);
        // The large map lies over the view but under every panel, as wide as a dialog so it clears the pedals.
        var largeMap = k.Picture(root, new PictureLayout(Place.Centre(540f, 540f, 0f, -20f)) { Color = Color.Hex(0x10141c, 0.92f), Corner = 10f, Name = "Large map" });
        k.Label(largeMap.Object, new LabelLayout("City map   [M] close   [N] turn the corner map", Place.At(Anchors.Top, 0f, -6f, 520f, 28f))
        {
            Size = t.SmallSize, Color = t.TextDim, Name = "Large map title",
        });
        largeMap.Object.SetOn(false);

        var flash = k.Picture(root, new PictureLayout(Place.Whole) { Color = Color.Red.WithAlpha(0.25f), Name = "Hit flash" }).Object;
        flash.SetOn(false);

        var countDown = new List<SceneObject>();
        for (var i = 0; i < 3; i++)
        {
            var digit = k.Label(root, new LabelLayout((3 - i).ToString(System.Globalization.CultureInfo.InvariantCulture), Place.Centre(200f, 150f, 0f, 70f))
            {
                Size = t.HugeSize, Color = t.Money, Name = "Count " + (3 - i),
            }).Object;
            digit.SetOn(false);
            countDown.Add(digit);
        }
        var loadingBags = k.Label(root, new LabelLayout("Loading the bags...", Place.Centre(500f, 44f, 0f, -40f)) { Size = t.HeadingSize, Name = "Loading bags" }).Object;
        loadingBags.SetOn(false);

        // Panels. Each ride panel answers Enter (and the pad's left face button) with its main button.
        DialogLayout Dialog(string title, string body, float height, params ButtonLayout[] buttons) => new(title)
        {
            Body = body, Buttons = buttons, Place = Place.Centre(540f, height, 0f, -50f), PadConfirm = GamepadButton.West, PadBack = null,
        };
        ButtonLayout Ok(string text = "OK") => new(text) { Role = ButtonRole.Confirm, Style = ButtonStyle.Primary, Pad = GamepadButton.West, Prompt = t.Prompt(Key.Enter, GamepadButton.West) };

        var call = k.Dialog(root, Dialog("Ride request!", "A passenger in this block needs a ride.", 190f,
            new ButtonLayout("Accept") { Role = ButtonRole.Confirm, Style = ButtonStyle.Confirm, Prompt = t.Prompt(Key.Enter, GamepadButton.West) },
            new ButtonLayout("Reject  -100") { Role = ButtonRole.Back, Style = ButtonStyle.Danger }) with
        {
            // A notice: the truck can still be driven while the phone rings, and Escape must not cost 100 coins.
            Blocking = false, EscapeGoesBack = false, BodyLines = 1, Place = Place.At(Anchors.Top, 0f, -80f, 540f, 170f), Name = "Incoming call",
        });
        // The very first ride explains the map and the beams, and offers the easier ride clock once (OK keeps the
        // standard one); later rides get the short message.
        var firstRide = !Scene.Runtime.Store.Contains(StoreKeys.RideClock);
        var accepted = firstRide
            ? k.Dialog(root, Dialog("Your first ride",
                "Follow the yellow line on the corner map and the arrow over the truck; the hint under the map names the next turn. "
                + "Green beam: your passenger, stop inside it for the count-down. Amber beam: the drop-off, reach it before the ride clock runs out.",
                320f, Ok(), new ButtonLayout("Relaxed clock")) with { BodyLines = 5, Name = "First ride" })
            : k.Dialog(root, Dialog("Call accepted", "Follow the arrow and the map to the green beam, then stop inside it until the count-down ends.", 230f, Ok()));
        if (firstRide)
            k.Label(accepted.Content, new LabelLayout("Ride clock: OK keeps the standard one. Relaxed gives more time and no fine (Settings can change it).", Place.Whole)
            {
                Size = t.SmallSize, Color = t.Money, Wrap = true, Name = "Ride clock choice",
            });

        var complete = k.Dialog(root, Dialog("Ride complete", "The passenger paid. Next call in 10 s.", 320f, Ok("Continue")));
        var figures = k.Grid(complete.Content, new GridLayout(Place.Whole with { Fill = false, Size = complete.Content.Get<Picture>()!.Size }, 2, 3) { Gap = 8f, Name = "Figures" });
        Label Row(int cell, string caption, Color? colour = null)
        {
            var o = figures.Cells[cell];
            k.Label(o, new LabelLayout(caption, Place.At(Anchors.Left, 8f, 0f, 120f, 32f)) { Color = t.TextDim, Alignment = TextAlignment.Left });
            return k.Label(o, new LabelLayout("0", Place.At(Anchors.Right, -8f, 0f, 110f, 32f)) { Size = t.HeadingSize, Color = colour, Alignment = TextAlignment.Right, Name = caption });
        }
        var fare = Row(0, "Fare");
        var totalTime = Row(1, "Time limit");
        var bonus = Row(2, "Bonus");
        var completeTime = Row(3, "Time left");
        var tip = Row(4, "Tip");
        var sum = Row(5, "Total", t.Money);

        var fine = k.Dialog(root, Dialog("Out of time!", "Out of time: the passenger got out. Fine:", 270f, Ok()));
        var fineText = k.Label(fine.Content, new LabelLayout("100", Place.Whole) { Size = t.TitleSize * 1.3f, Color = t.Bad, Name = "Fine amount" });

        var dayDone = k.Dialog(root, Dialog("Day target met!", "Bonus +200 coins. A new workday begins.", 230f, Ok()));

        var empty = k.Dialog(root, Dialog("Out of fuel", "Buy a full tank, or close this and find a fuel can on the road.", 300f,
            new ButtonLayout($"Refuel  -{_tuning.RefuelPrice}") { Role = ButtonRole.Confirm, Style = ButtonStyle.Confirm, Prompt = t.Prompt(Key.Enter, GamepadButton.West) },
            new ButtonLayout("Close") { Role = ButtonRole.Back }));
        var wreck = k.Dialog(root, Dialog("Truck wrecked", "Repair it, or close this and find a repair kit on the road.", 300f,
            new ButtonLayout($"Repair  -{_tuning.RepairPrice}") { Role = ButtonRole.Confirm, Style = ButtonStyle.Confirm, Prompt = t.Prompt(Key.Enter, GamepadButton.West) },
            new ButtonLayout("Close") { Role = ButtonRole.Back }));

        var store = k.Dialog(root, Dialog("Store", "Top up the truck; prices come out of the wallet.", 280f,
            new ButtonLayout($"Fuel  -{_tuning.RefuelPrice}") { Style = ButtonStyle.Confirm },
            new ButtonLayout($"Repair  -{_tuning.RepairPrice}") { Style = ButtonStyle.Confirm },
            new ButtonLayout("Close") { Role = ButtonRole.Back, Prompt = t.Prompt(Key.Backspace) }) with { EscapeGoesBack = true });
        k.Label(store.Content, new LabelLayout("WALLET", Place.At(Anchors.Center, -60f, 0f, 100f, 40f)) { Size = t.CaptionSize, Color = t.TextDim, Alignment = TextAlignment.Right });
        var storeCoins = k.Label(store.Content, new LabelLayout("0", Place.At(Anchors.Center, 60f, 0f, 120f, 40f)) { Size = t.HeadingSize, Color = t.Money, Alignment = TextAlignment.Left, Name = "Coins" });

        var menuExists = Scene.Runtime.Scenes.Exists(GameScenes.MainMenu);
        var pause = k.Dialog(root, Dialog("Paused", "The ride waits for you.", 280f,
            new ButtonLayout("Resume") { Role = ButtonRole.Back, Style = ButtonStyle.Primary, Prompt = Theme.KeyName(Key.Escape) },
            // The HUD takes no arrow-key focus (the arrows drive), so these two need keys of their own; R as in the
            // level mode's pause, Q as the main menu's Quit.
            new ButtonLayout("Retry") { Hotkey = Key.R },
            // Until the game has its menu, leaving the ride quits.
            new ButtonLayout(menuExists ? "Menu" : "Quit") { Hotkey = Key.Q }) with { Name = "Pause menu" });
        var score = k.Label(pause.Content, new LabelLayout("", Place.Whole) { Size = t.HeadingSize, Color = t.Money, Name = "Score" });

        // The cover over everything while the scene starts.
        var cover = k.Screen("Loading cover", sortOrder: 100).Object;
        k.Picture(cover, new PictureLayout(Place.Whole) { Color = Color.Hex(0x0b0e14), TakesPointer = true, Name = "Cover" });
        k.Title(cover, "Curbside", Place.Centre(600f, 60f, 0f, 40f));
        k.Label(cover, new LabelLayout("Loading...", Place.Centre(400f, 40f, 0f, -20f)) { Color = t.TextDim, Name = "Loading text" });

        Hud = new RideHud
        {
            Kit = k,
            Canvas = root,
            Call = call,
            AcceptCall = call.Buttons[0],
            RejectCall = call.Buttons[1],
            Accepted = accepted,
            CloseCallMessage = accepted.Buttons[0],
            RelaxedClock = firstRide ? accepted.Buttons[1] : null,
            LoadingCover = cover,
            LoadingImage = loadingBags,
            CountDown = countDown,
            TimerDisplay = clock,
            TimerMinutes = minutes,
            TimerSeconds = seconds,
            Complete = complete,
            Fare = fare,
            Bonus = bonus,
            Tip = tip,
            Sum = sum,
            TotalTime = totalTime,
            CompleteTime = completeTime,
            CloseRideComplete = complete.Buttons[0],
            Fine = fine,
            FineText = fineText,
            CloseFine = fine.Buttons[0],
            DayDone = dayDone,
            CloseTaskComplete = dayDone.Buttons[0],
            Day = day,
            Target = target,
            RidesToday = ridesToday,
            Wallet = wallet,
            CoinsLabel = storeCoins,
            StoreButton = storeButton,
            Store = store,
            BuyFuel = store.Buttons[0],
            BuyRepair = store.Buttons[1],
            CloseStore = store.Buttons[2],
            FuelGauge = fuel,
            ConditionGauge = condition,
            HitFlash = flash,
            Faces = [usual, upset],
            Empty = empty,
            Refuel = empty.Buttons[0],
            CloseOutOfFuel = empty.Buttons[1],
            Wreck = wreck,
            Repair = wreck.Buttons[0],
            CloseWrecked = wreck.Buttons[1],
            DrivingControls = driving,
            ExtraControls = extra,
            Horn = horn,
            ResetCar = reset,
            MapFrame = map,
            LargeMap = largeMap,
            RouteHint = routeHint,
            PauseButton = pauseButton,
            Pause = pause,
            Score = score,
            Resume = pause.Buttons[0],
            Retry = pause.Buttons[1],
            Exit = pause.Buttons[2],
        };
    }

    /// <summary>Stores the ride clock chosen and puts it in force for this ride on.</summary>
    private void ChooseClock(bool relaxed)
    {
        Scene.Runtime.Store.WriteInt(StoreKeys.RideClock, relaxed ? 3 : 0);
        Timer.Relaxed = relaxed;
        Fine.NoFine = relaxed;
    }

    private void BuildController()
    {
        var h = Hud;
        var ride = Scene.CreateObject("Ride");
        Controller = ride.Add(new GameManager_Zandrel
        {
            PercentageText_fuel = h.FuelPercent,
            percentageText_Damage = h.ConditionPercent,
            LoadingSlid = h.LoadingCover,
            OutOfFDamage_panal = h.Wrecked,
            OutFuel_panal = h.OutOfFuel,
            CallMessagePanel = h.CallMessage,
            TimerGameObject = h.TimerDisplay,
            Emoji = h.Faces,
            Taskcomplete = h.TaskComplete,
            RideCompletePanel = h.RideComplete,
            Car_allControlsToHide = [h.DrivingControls],
            LoadingImage = h.LoadingImage,
            TotalFuel = _tuning.TotalFuel,
            RemaingFuel = _tuning.StartFuel,
            ConsumeFuelPerScond_inLowSpeed = _tuning.LowSpeedRate,
            ConsumeFuelPerScond_inMediumSpeed = _tuning.MediumSpeedRate,
            ConsumeFuelPerScond_inHeighSpeed = _tuning.HighSpeedRate,
            FuelChargingImage = h.FuelBar,
            DamageHealthCarImage = h.ConditionBar,
            TotalDamage = _tuning.TotalCondition,
            DamagePerCollide = _tuning.DamagePerHit,
            RemaingDamage = _tuning.StartCondition,
            DamageImage = h.HitFlash,
            CountDownImages = h.CountDown,
            CallShowPanel = h.CallPanel,
            CurrentAmount = h.Wallet,
        });

        Progress = ride.Add(new RideProgress { Ride = Controller, Timer = Timer, Fine = Fine });
        Recorder = ride.Add(new LogbookRecorder { Progress = Progress, Map = Scene.Name });

        Timer.timerMinutes = h.TimerMinutes;
        Timer.timerSeconds = h.TimerSeconds;
        Timer.TotalCharges_of_ride = h.Fare;
        Timer.Bonce = h.Bonus;
        Timer.Tip = h.Tip;
        Timer.AllSum = h.Sum;
        Timer.Total_Time = h.TotalTime;
        Timer.Ride_Complete_Time = h.CompleteTime;
        Fine.FineText = h.FineText;
        Fine.FinePanel = h.FinePanel;
        Days.CurrentDayText = h.Day;
        Days.TargetIs = h.Target;
        Days.CurrentIs = h.RidesToday;
        Coins.TConisText = h.CoinsLabel;
        Pause = h.Canvas.Add(new PauseMen { PauseMenu = h.PauseMenu, AllScore = h.Score });

        var c = Controller;
        h.AcceptCall.Clicked += c.CallAcept;
        h.RejectCall.Clicked += c.CallRecject;
        h.CloseCallMessage.Clicked += c.HideCallMessage;
        if (h.RelaxedClock is { } relaxed)
        {
            // OK on the first ride keeps the standard clock; either answer is remembered, so the offer comes once.
            h.CloseCallMessage.Clicked += () => ChooseClock(relaxed: false);
            relaxed.Clicked += () =>
            {
                ChooseClock(relaxed: true);
                c.HideCallMessage();
            };
        }
        h.CloseRideComplete.Clicked += c.RideComeplete_Panal_hide;
        // The passenger has taken the bags: the bed is empty again for the next ride.
        h.CloseRideComplete.Clicked += c.HideallTheBageIN_Zandrel;
        h.CloseFine.Clicked += Fine.HideFinePanel;
        h.CloseTaskComplete.Clicked += h.DayDone.Panel.Hide;
        void Refuel() => c.BuyFuel(_tuning.RefuelPrice);
        void Repair() => c.BuyRepair(_tuning.RepairPrice);
        h.Refuel.Clicked += Refuel;
        h.CloseOutOfFuel.Clicked += c.HideFuel_OutPanal;
        h.Repair.Clicked += Repair;
        h.CloseWrecked.Clicked += c.HideDamageAndFuel_OutPanal;
        h.Horn.Pressed += Sound.HornSound_fun;
        h.Horn.Released += Sound.HornSound_funOnUp;
        h.ResetCar.Clicked += c.RestCarpos;
        h.StoreButton.Clicked += () =>
        {
            c.storeOpen();
            h.Store.Panel.Show();
        };
        h.BuyFuel.Clicked += Refuel;
        h.BuyRepair.Clicked += Repair;
        h.CloseStore.Clicked += () =>
        {
            h.Store.Panel.Hide();
            c.StoreClose();
        };
        var buttons = new List<Button>();
        h.Canvas.GetAllInChildren(buttons);
        foreach (var b in buttons)
            if (b != h.Horn) b.Clicked += Sound.button_click_Sound_fun;
        h.PauseButton.Clicked += Pause.Pause;
        h.Resume.Clicked += Pause.Resume;
        h.Retry.Clicked += Pause.Retry;
        var runtime = Scene.Runtime;
        h.Exit.Clicked += () =>
        {
            if (runtime.Scenes.Exists(GameScenes.MainMenu)) Pause.Exit();
            else runtime.App.Quit();
        };
    }
}
