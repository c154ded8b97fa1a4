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

    private void BuildHud() => Hud = RideHud.Build(Scene, _tuning);

    /// <summary>Stores the ride clock chosen and puts it in force for this ride on.</summary>
    private void ChooseClock(bool relaxed)
    {
        Scene.Runtime.Store.WriteFlag(StoreKeys.RideClock, relaxed);
        Timer.Relaxed = relaxed;
        Fine.NoFine = relaxed;
    }

    private void BuildController()
    {
        var h = Hud;
        var ride = Scene.CreateObject("Ride");
        Controller = ride.Add(new GameManager_Zandrel
        {
            PercentageText_fuel = h.Top.Fuel.Value,
            percentageText_Damage = h.Top.Condition.Value,
            LoadingSlid = h.Loading.Object,
            OutOfFDamage_panal = h.Wreck.Dialog.Object,
            OutFuel_panal = h.Fuel.Dialog.Object,
            CallMessagePanel = h.Call.Accepted.Object,
            TimerGameObject = h.Top.Clock,
            Emoji = h.Overlays.Faces,
            Taskcomplete = h.DayDone.Dialog.Object,
            RideCompletePanel = h.Complete.Dialog.Object,
            Car_allControlsToHide = [h.Controls.Driving],
            LoadingImage = h.Overlays.LoadingBags,
            TotalFuel = _tuning.TotalFuel,
            RemaingFuel = _tuning.StartFuel,
            ConsumeFuelPerScond_inLowSpeed = _tuning.LowSpeedRate,
            ConsumeFuelPerScond_inMediumSpeed = _tuning.MediumSpeedRate,
            ConsumeFuelPerScond_inHeighSpeed = _tuning.HighSpeedRate,
            FuelChargingImage = h.Top.Fuel.Fill,
            DamageHealthCarImage = h.Top.Condition.Fill,
            TotalDamage = _tuning.TotalCondition,
            DamagePerCollide = _tuning.DamagePerHit,
            RemaingDamage = _tuning.StartCondition,
            DamageImage = h.Overlays.HitFlash,
            CountDownImages = h.Overlays.CountDown,
            CallShowPanel = h.Call.Notice.Object,
            CurrentAmount = h.Top.Wallet,
        });

        Progress = ride.Add(new RideProgress { Ride = Controller, Timer = Timer, Fine = Fine });
        Recorder = ride.Add(new LogbookRecorder { Progress = Progress, Map = Scene.Name });

        Timer.timerMinutes = h.Top.Minutes;
        Timer.timerSeconds = h.Top.Seconds;
        Timer.TotalCharges_of_ride = h.Complete.Fare;
        Timer.Bonce = h.Complete.Bonus;
        Timer.Tip = h.Complete.Tip;
        Timer.AllSum = h.Complete.Total;
        Timer.Total_Time = h.Complete.TimeLimit;
        Timer.Ride_Complete_Time = h.Complete.TimeLeft;
        Fine.FineText = h.Fine.Amount;
        Fine.FinePanel = h.Fine.Dialog.Object;
        Days.CurrentDayText = h.Top.Day;
        Days.TargetIs = h.Top.Target;
        Days.CurrentIs = h.Top.RidesToday;
        Coins.TConisText = h.Store.Wallet;
        Pause = h.Canvas.Add(new PauseMen { PauseMenu = h.Pause.Dialog.Object, AllScore = h.Pause.Score });

        var c = Controller;
        h.Call.Accept.Clicked += c.CallAcept;
        h.Call.Reject.Clicked += c.CallRecject;
        h.Call.CloseMessage.Clicked += c.HideCallMessage;
        if (h.Call.RelaxedClock is { } relaxed)
        {
            // OK on the first ride keeps the standard clock; either answer is remembered, so the offer comes once.
            h.Call.CloseMessage.Clicked += () => ChooseClock(relaxed: false);
            relaxed.Clicked += () =>
            {
                ChooseClock(relaxed: true);
                c.HideCallMessage();
            };
        }
        h.Complete.Close.Clicked += c.RideComeplete_Panal_hide;
        // The passenger has taken the bags: the bed is empty again for the next ride.
        h.Complete.Close.Clicked += c.HideallTheBageIN_Zandrel;
        h.Fine.Close.Clicked += Fine.HideFinePanel;
        h.DayDone.Close.Clicked += h.DayDone.Dialog.Panel.Hide;
        // The out-of-fuel and wrecked panels sell what the store sells, at the same prices.
        Action refuel = () => c.BuyFuel(_tuning.RefuelPrice);
        Action repair = () => c.BuyRepair(_tuning.RepairPrice);
        h.Fuel.Buy.Clicked += refuel;
        h.Store.BuyFuel.Clicked += refuel;
        h.Fuel.Close.Clicked += c.HideFuel_OutPanal;
        h.Wreck.Buy.Clicked += repair;
        h.Store.BuyRepair.Clicked += repair;
        h.Wreck.Close.Clicked += c.HideDamageAndFuel_OutPanal;
        h.Controls.Horn.Pressed += Sound.HornSound_fun;
        h.Controls.Horn.Released += Sound.HornSound_funOnUp;
        h.Controls.Reset.Clicked += c.RestCarpos;
        h.Top.Store.Clicked += () =>
        {
            c.storeOpen();
            h.Store.Dialog.Panel.Show();
        };
        h.Store.Close.Clicked += () =>
        {
            h.Store.Dialog.Panel.Hide();
            c.StoreClose();
        };
        // The horn is held down and has a sound of its own.
        h.Kit.AddClickSound(h.Canvas, Sound.button_click_Sound_fun, h.Controls.Horn);
        h.Canvas.Add(new AskBeforeClosing { Progress = Progress, Panel = h.QuitAsk });
        h.Top.Pause.Clicked += Pause.Pause;
        h.Pause.Resume.Clicked += Pause.Resume;
        h.Pause.Retry.Clicked += Pause.Retry;
        var runtime = Scene.Runtime;
        h.Pause.Exit.Clicked += () =>
        {
            if (runtime.Scenes.Exists(GameScenes.MainMenu)) Pause.Exit();
            else runtime.App.Quit();
        };
    }
}
