using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Animation;
using Curbside.Engine.Audio;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Common;
using Curbside.Game.Frontend;
using Curbside.Game.Levels;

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
    public int RefuelPrice { get; init; } = 50;
    public int RepairPrice { get; init; } = 50;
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
}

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
    public RideHud Hud { get; } = new();
    public GameManager_Zandrel Controller { get; private set; } = null!;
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
    public SceneObject AddPoint(char letter, Vector3 position, float yawDegrees = 0f, PointLayout? layout = null)
    {
        layout ??= new PointLayout();
        var list = ListOf(letter);
        var point = Scene.CreateObject($"Point {letter}{list.Count}");
        point.Position = position;
        point.Rotation = Euler.FromDegrees(0f, yawDegrees, 0f);
        point.Add(new BoxVolume { IsTrigger = true, Size = layout.ZoneSize, Center = new Vector3(0f, layout.ZoneSize.Y * 0.5f, 0f) });
        point.Add(new pickScript());
        Scene.CreateObject("Marker", point).Add(new MapMarker { Visible = false, Color = 0x34C759 });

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
        Scene.CreateObject("Suitcase", bags).SetOn(false);

        point.SetOn(false);
        list.Add(point);
        return point;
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

        var cover = Scene.CreateObject("Bed cover", truck, RideTags.BedCover);
        cover.LocalPosition = layout.BedCover;
        cover.Add(new AnimationStates()
            .AddState("Closed").AddState("Opened")
            .AddTransition("Closed", "Opened", "Open", true, 0.5f)
            .AddTransition("Opened", "Closed", "Close", true, 0.5f));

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

    private void BuildHud()
    {
        var h = Hud;
        h.Canvas = Scene.CreateObject("HUD");
        h.Canvas.Add(new Canvas());
        var root = h.Canvas;

        // Gauges, wallet and day along the top.
        var top = Box("Top bar", root, Anchors.Top, new Vector2(0f, -10f), new Vector2(1240f, 70f), Color.Clear).Object;
        h.FuelBar = Bar(top, "Fuel", Anchors.Left, new Vector2(10f, 0f), Color.Orange);
        h.FuelPercent = Text("Fuel %", h.FuelBar.Object, "100 %", Anchors.Center, Vector2.Zero, 20f);
        h.ConditionBar = Bar(top, "Condition", Anchors.Left, new Vector2(230f, 0f), Color.Green);
        h.ConditionPercent = Text("Condition %", h.ConditionBar.Object, "100 %", Anchors.Center, Vector2.Zero, 20f);
        h.Wallet = Text("Wallet", top, "0", Anchors.Right, new Vector2(-10f, 0f), 28f);
        h.CoinsLabel = Text("Coins", top, "0", Anchors.Right, new Vector2(-140f, 0f), 20f);
        h.Day = Text("Day", top, "0", Anchors.Center, new Vector2(-120f, 0f), 24f);
        h.Target = Text("Target", top, "2", Anchors.Center, new Vector2(0f, 0f), 24f);
        h.RidesToday = Text("Rides today", top, "0", Anchors.Center, new Vector2(120f, 0f), 24f);

        h.TimerDisplay = Box("Ride timer", root, Anchors.Top, new Vector2(0f, -90f), new Vector2(220f, 56f), Color.DarkGray.WithAlpha(0.8f)).Object;
        h.TimerMinutes = Text("Minutes", h.TimerDisplay, "00", Anchors.Center, new Vector2(-40f, 0f), 36f);
        h.TimerSeconds = Text("Seconds", h.TimerDisplay, "00", Anchors.Center, new Vector2(40f, 0f), 36f);
        h.TimerDisplay.SetOn(false);

        var faces = Box("Passenger mood", root, Anchors.TopLeft, new Vector2(20f, -100f), new Vector2(64f, 64f), Color.Clear).Object;
        h.Faces.Add(Text("Usual face", faces, ":)", Anchors.Center, Vector2.Zero, 40f).Object);
        var upset = Text("Upset face", faces, ":(", Anchors.Center, Vector2.Zero, 40f).Object;
        upset.SetOn(false);
        h.Faces.Add(upset);

        h.HitFlash = Box("Hit flash", root, Anchors.Center, Vector2.Zero, Vector2.Zero, Color.Red.WithAlpha(0.25f), stretch: true).Object;
        h.HitFlash.SetOn(false);

        for (var i = 0; i < 3; i++)
        {
            var digit = Text("Count " + (3 - i), root, (3 - i).ToString(System.Globalization.CultureInfo.InvariantCulture), Anchors.Center, new Vector2(0f, 80f), 96f).Object;
            digit.SetOn(false);
            h.CountDown.Add(digit);
        }
        h.LoadingImage = Text("Loading bags", root, "Loading...", Anchors.Center, new Vector2(0f, -120f), 32f).Object;
        h.LoadingImage.SetOn(false);

        // Driving controls live under these two; the driving layer fills them.
        h.DrivingControls = Scene.CreateObject("Driving controls", root);
        h.ExtraControls = Scene.CreateObject("Bus stop items", root, RideTags.ExtraControls);
        h.Horn = Btn(h.ExtraControls, "Horn", "Horn", Anchors.BottomRight, new Vector2(-20f, 180f));
        h.ResetCar = Btn(h.ExtraControls, "Reset", "Reset", Anchors.TopRight, new Vector2(-20f, -100f));
        h.PauseButton = Btn(root, "Pause", "II", Anchors.TopRight, new Vector2(-20f, -160f), new Vector2(64f, 48f));

        // Panels, in the order they stack.
        h.CallPanel = Panel(root, "Incoming call", "Ride request!");
        h.AcceptCall = Btn(h.CallPanel, "Accept", "Accept", Anchors.Bottom, new Vector2(-100f, 30f), color: Color.Green);
        h.RejectCall = Btn(h.CallPanel, "Reject", "Reject (-100)", Anchors.Bottom, new Vector2(100f, 30f), color: Color.Red);

        h.CallMessage = Panel(root, "Call accepted", "Pick up the passenger in your block.");
        h.CloseCallMessage = Btn(h.CallMessage, "OK", "OK", Anchors.Bottom, new Vector2(0f, 30f));

        h.RideComplete = Panel(root, "Ride complete", "Ride complete");
        h.Fare = Row(h.RideComplete, "Fare", 0);
        h.Bonus = Row(h.RideComplete, "Bonus", 1);
        h.Tip = Row(h.RideComplete, "Tip", 2);
        h.Sum = Row(h.RideComplete, "Total", 3);
        h.TotalTime = Row(h.RideComplete, "Time limit", 4);
        h.CompleteTime = Row(h.RideComplete, "Time left", 5);
        h.CloseRideComplete = Btn(h.RideComplete, "Continue", "Continue", Anchors.Bottom, new Vector2(0f, 20f));

        h.FinePanel = Panel(root, "Fine", "Out of time! Fine:");
        h.FineText = Text("Fine amount", h.FinePanel, "100", Anchors.Center, Vector2.Zero, 40f);
        h.CloseFine = Btn(h.FinePanel, "OK", "OK", Anchors.Bottom, new Vector2(0f, 30f));

        h.TaskComplete = Panel(root, "Day complete", "Day target met! +200");
        h.CloseTaskComplete = Btn(h.TaskComplete, "OK", "OK", Anchors.Bottom, new Vector2(0f, 30f));

        h.OutOfFuel = Panel(root, "Out of fuel", "Out of fuel");
        h.Refuel = Btn(h.OutOfFuel, "Refuel", "Refuel (" + _tuning.RefuelPrice + ")", Anchors.Bottom, new Vector2(-100f, 30f), color: Color.Green);
        h.CloseOutOfFuel = Btn(h.OutOfFuel, "Close", "Close", Anchors.Bottom, new Vector2(100f, 30f));

        h.Wrecked = Panel(root, "Wrecked", "Truck wrecked");
        h.Repair = Btn(h.Wrecked, "Repair", "Repair (" + _tuning.RepairPrice + ")", Anchors.Bottom, new Vector2(-100f, 30f), color: Color.Green);
        h.CloseWrecked = Btn(h.Wrecked, "Close", "Close", Anchors.Bottom, new Vector2(100f, 30f));

        h.PauseMenu = Panel(root, "Pause menu", "Paused");
        h.Score = Text("Score", h.PauseMenu, "", Anchors.Center, new Vector2(0f, 30f), 28f);
        h.Resume = Btn(h.PauseMenu, "Resume", "Resume", Anchors.Bottom, new Vector2(-170f, 30f));
        h.Retry = Btn(h.PauseMenu, "Retry", "Retry", Anchors.Bottom, new Vector2(0f, 30f));
        h.Exit = Btn(h.PauseMenu, "Exit", "Menu", Anchors.Bottom, new Vector2(170f, 30f));

        h.LoadingCover = Box("Loading cover", root, Anchors.Center, Vector2.Zero, Vector2.Zero, Color.Black, stretch: true).Object;
        Text("Loading text", h.LoadingCover, "Loading...", Anchors.Center, Vector2.Zero, 40f);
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
        Pause = h.PauseMenu.Parent!.Add(new PauseMen { PauseMenu = h.PauseMenu, AllScore = h.Score });

        var c = Controller;
        h.AcceptCall.Clicked += c.CallAcept;
        h.RejectCall.Clicked += c.CallRecject;
        h.CloseCallMessage.Clicked += c.HideCallMessage;
        h.CloseRideComplete.Clicked += c.RideComeplete_Panal_hide;
        // The passenger has taken the bags: the bed is empty again for the next ride.
        h.CloseRideComplete.Clicked += c.HideallTheBageIN_Zandrel;
        h.CloseFine.Clicked += Fine.HideFinePanel;
        h.CloseTaskComplete.Clicked += () => h.TaskComplete.SetOn(false);
        h.Refuel.Clicked += () =>
        {
            c.BuyProduct(_tuning.RefuelPrice);
            c.FuelRecharge();
        };
        h.CloseOutOfFuel.Clicked += c.HideFuel_OutPanal;
        h.Repair.Clicked += () =>
        {
            c.BuyProduct(_tuning.RepairPrice);
            c.DamgeRemove();
        };
        h.CloseWrecked.Clicked += c.HideDamageAndFuel_OutPanal;
        h.Horn.Pressed += Sound.HornSound_fun;
        h.Horn.Released += Sound.HornSound_funOnUp;
        h.ResetCar.Clicked += c.RestCarpos;
        var buttons = new List<Button>();
        h.Canvas.GetAllInChildren(buttons);
        foreach (var b in buttons)
            if (b != h.Horn) b.Clicked += Sound.button_click_Sound_fun;
        h.PauseButton.Clicked += Pause.Pause;
        h.Resume.Clicked += Pause.Resume;
        h.Retry.Clicked += Pause.Retry;
        h.Exit.Clicked += Pause.Exit;
    }

    // ---- widget helpers ----------------------------------------------------------------------------------------

    private Picture Box(string name, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size, Color color, bool stretch = false) =>
        Scene.CreateObject(name, parent).Add(new Picture { Anchor = anchor, Offset = offset, Size = size, Color = color, Stretch = stretch, CornerRadius = 8f });

    private Picture Bar(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Color color)
    {
        var back = Box(name + " gauge", parent, anchor, offset, new Vector2(200f, 28f), Color.DarkGray.WithAlpha(0.8f));
        return Scene.CreateObject(name + " bar", back.Object).Add(new Picture
        {
            Stretch = true, Color = color, FillMethod = FillMethod.Horizontal, CornerRadius = 6f,
        });
    }

    private Label Text(string name, SceneObject parent, string text, Vector2 anchor, Vector2 offset, float size) =>
        Scene.CreateObject(name, parent).Add(new Label { Text = text, Anchor = anchor, Offset = offset, FontSize = size, Size = new Vector2(400f, size * 1.4f) });

    private Button Btn(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2? size = null, Color? color = null)
    {
        var b = new Button { Text = caption, Anchor = anchor, Offset = offset, Size = size ?? new Vector2(160f, 52f) };
        if (color is { } c) b.Color = c;
        return Scene.CreateObject(name, parent).Add(b);
    }

    /// <summary>A centred panel with a title; hidden until something shows it.</summary>
    private SceneObject Panel(SceneObject parent, string name, string title)
    {
        var panel = Box(name, parent, Anchors.Center, Vector2.Zero, new Vector2(560f, 360f), Color.DarkGray.WithAlpha(0.95f)).Object;
        Text(name + " title", panel, title, Anchors.Top, new Vector2(0f, -20f), 32f);
        panel.SetOn(false);
        return panel;
    }

    private Label Row(SceneObject panel, string caption, int row)
    {
        var y = 100f - row * 36f;
        Text(caption + " caption", panel, caption, Anchors.Center, new Vector2(-110f, y), 24f);
        return Text(caption, panel, "0", Anchors.Center, new Vector2(110f, y), 24f);
    }
}
