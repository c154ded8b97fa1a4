using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.Physics;
using Curbside.Engine.UI;
using Curbside.Game.Common;
using Curbside.Game.Ride;
using Curbside.Game.Streets;

namespace Curbside.Game.Tests.Ride;

/// <summary>
/// A small ride scene: four block volumes (A top-left, B top-right, C bottom-left, D bottom-right, 100 m square
/// each), two points per block 20 m either side of its centre, a "Player" truck moved by the test, a ground slab,
/// and the whole gameplay layer from <see cref="RideSceneBuilder"/>.
/// </summary>
internal sealed class RideWorld : IDisposable
{
    public static readonly Vector3 Outside = new(0f, 0f, 400f);

    public Runtime Runtime { get; }
    public RideSceneBuilder Kit { get; private set; } = null!;
    public SceneObject Truck { get; private set; } = null!;
    public PhysicsBody TruckBody { get; private set; } = null!;
    public SoundSource TruckSound { get; private set; } = null!;

    public GameManager_Zandrel Ride => Kit.Controller;
    public RideProgress Progress => Kit.Progress;
    public RideHud Hud => Kit.Hud;
    public KeyStore Store => Runtime.Store;
    public Log Log => Runtime.Log;

    private RideWorld(Runtime runtime) => Runtime = runtime;

    public static Vector3 BlockCenter(char block) => block switch
    {
        'A' => new Vector3(-50f, 0f, 50f),
        'B' => new Vector3(50f, 0f, 50f),
        'C' => new Vector3(-50f, 0f, -50f),
        'D' => new Vector3(50f, 0f, -50f),
        _ => throw new ArgumentOutOfRangeException(nameof(block)),
    };

    /// <summary>
    /// Builds and loads the scene; <paramref name="start"/> is where the truck stands. With
    /// <paramref name="volumeOnPart"/> the truck's boxes sit on untagged children, as on the game's truck.
    /// </summary>
    public static RideWorld Create(Vector3? start = null, RideTuning? tuning = null, Action<KeyStore>? keys = null,
        Action<RideSceneBuilder>? extra = null, int seed = 1, bool volumeOnPart = false, string? dataFolder = null)
    {
        var runtime = TestWorld.NewRuntime(seed, dataFolder);
        keys?.Invoke(runtime.Store);
        var world = new RideWorld(runtime);
        runtime.Scenes.Register("Ride test", scene => world.Build(scene, start ?? Outside, tuning, extra, volumeOnPart));
        runtime.Scenes.LoadNow("Ride test");
        return world;
    }

    /// <summary>Steps past the loading cover (2 s), so the panels below it can be clicked.</summary>
    public RideWorld Settled()
    {
        Seconds(2.1f);
        return this;
    }

    private void Build(Scene scene, Vector3 start, RideTuning? tuning, Action<RideSceneBuilder>? extra, bool volumeOnPart)
    {
        var ground = scene.CreateObject("Ground");
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add(new BoxVolume { Size = new Vector3(1000f, 1f, 1000f) });

        Truck = scene.CreateObject("Truck");
        Truck.Position = start;
        // A real body on the ground: the ride freezes it (kinematic) for loading and releases it after.
        TruckBody = Truck.Add(new PhysicsBody { Mass = 1800f });
        if (volumeOnPart)
        {
            // As on the game's truck: a chassis box and a cab box on untagged parts under the tagged body.
            scene.CreateObject("Chassis", Truck).Add(new BoxVolume { Size = new Vector3(1.95f, 0.62f, 5.3f), Center = new Vector3(0f, 0.83f, 0f) });
            scene.CreateObject("Cab", Truck).Add(new BoxVolume { Size = new Vector3(1.85f, 0.72f, 2.1f), Center = new Vector3(0f, 1.5f, 0.55f) });
        }
        else
        {
            Truck.Add(new BoxVolume { Size = new Vector3(2f, 1.6f, 5.2f), Center = new Vector3(0f, 0.8f, 0f) });
        }
        TruckSound = Truck.Add(new SoundSource { Clip = SoundClip.Tone(90f, 1f), Loop = true, Enabled = false });

        Kit = new RideSceneBuilder(scene, tuning);
        Kit.FitTruck(Truck);
        foreach (var block in "ABCD")
        {
            var c = BlockCenter(block);
            Kit.AddBlock(block, c + new Vector3(0f, 5f, 0f), new Vector3(100f, 10f, 100f));
            Kit.AddPoint(block, c + new Vector3(-20f, 0f, 0f));
            Kit.AddPoint(block, c + new Vector3(20f, 0f, 0f));
        }
        extra?.Invoke(Kit);
    }

    public void Dispose() => Runtime.Dispose();

    // ---- stepping ----------------------------------------------------------------------------------------------

    public void Frames(int n) => Runtime.StepFrames(n);

    public void Seconds(float s) => Runtime.StepFrames((int)MathF.Round(s * 60f));

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after <paramref name="limit"/> seconds.</summary>
    public int StepUntil(Func<bool> done, float limit, string what) => TestWorld.StepUntil(Runtime, done, limit, what);

    // ---- acting ------------------------------------------------------------------------------------------------

    /// <summary>Clicks a button with the pointer at its centre, as a player would (press, hold, release: 3 frames).</summary>
    public void Click(Button button) => TestWorld.Click(Runtime, button);

    private Vector2 _pressedAt;

    /// <summary>Puts the pointer down on a button's centre and holds it there for 2 frames.</summary>
    public void Press(Button button) => _pressedAt = TestWorld.Press(Runtime, button);

    /// <summary>Lets the pointer go where it was pressed (1 frame).</summary>
    public void Release() => TestWorld.Release(Runtime, _pressedAt);

    /// <summary>Puts the truck at <paramref name="position"/>, at rest.</summary>
    public void Park(Vector3 position)
    {
        Truck.Position = position;
        if (TruckBody.IsScriptMoved) return;
        TruckBody.Velocity = Vector3.Zero;
        TruckBody.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Drives the truck in a straight line to <paramref name="to"/> at <paramref name="speed"/> m/s, a frame at a time.</summary>
    public void Drive(Vector3 to, float speed = 12f)
    {
        var step = speed / 60f;
        while (true)
        {
            var d = to - Truck.Position;
            d.Y = 0f;
            var len = d.Length();
            if (len <= step)
            {
                Park(new Vector3(to.X, Truck.Position.Y, to.Z));
                Frames(1);
                return;
            }
            Park(Truck.Position + d / len * step);
            Frames(1);
        }
    }

    /// <summary>Set to put the truck straight into zones instead of driving in.</summary>
    public bool JumpIntoZones;

    /// <summary>Drives to a point's zone from 15 m behind it, so the truck keeps clear of the kerb where people wait.</summary>
    public void DriveInto(SceneObject point, float speed = 12f)
    {
        var p = point.Position;
        if (JumpIntoZones)
        {
            // Every box of the truck enters the zone in the same physics step.
            Park(new Vector3(p.X, Truck.Position.Y, p.Z));
            Frames(1);
            return;
        }
        Drive(new Vector3(p.X, 0f, p.Z + 15f), speed);
        Drive(new Vector3(p.X, 0f, p.Z), speed);
    }

    /// <summary>Waits for the call to ring, accepts it and closes the message.</summary>
    public void AcceptNextCall()
    {
        StepUntil(() => Hud.Call.Notice.IsOn, 30f, "the call");
        Click(Hud.Call.Accept);
        Click(Hud.Call.CloseMessage);
    }

    /// <summary>From an accepted call: drives into the chosen pick-up zone and waits until loading ends and the
    /// drop-off is chosen. Returns the drop-off point.</summary>
    public SceneObject PickUpPassenger()
    {
        var arrivals = Log.Count("Here Is a Man");
        var drops = Log.Count("Random Drop Point");
        StepUntil(() => ActivePoints().Count == 1, 2f, "the pick-up point");
        DriveInto(SingleActivePoint().Point);
        StepUntil(() => Log.Count("Here Is a Man") > arrivals, 12f, "the passenger");
        StepUntil(() => Log.Count("Random Drop Point") > drops, 15f, "the drop-off");
        return SingleActivePoint().Point;
    }

    /// <summary>A whole ride from the next call to closing the ride-complete panel; returns what it paid.</summary>
    public int CompleteRide()
    {
        AcceptNextCall();
        var drop = PickUpPassenger();
        var before = Coins;
        DriveInto(drop);
        StepUntil(() => Hud.Complete.Dialog.IsOn, 15f, "the ride-complete panel");
        var paid = Coins - before;
        Click(Hud.Complete.Close);
        return paid;
    }

    // ---- looking -----------------------------------------------------------------------------------------------

    public List<SceneObject> PointsOf(char block) => block switch
    {
        'A' => Ride.Block_A_Pick_Drop,
        'B' => Ride.Block_B_Pick_Drop,
        'C' => Ride.Block_C_Pick_Drop,
        _ => Ride.Block_D_Pick_Drop,
    };

    /// <summary>Every active point, with its block.</summary>
    public List<(char Block, SceneObject Point)> ActivePoints()
    {
        var list = new List<(char, SceneObject)>();
        foreach (var block in "ABCD")
            foreach (var p in PointsOf(block))
                if (p.IsOn) list.Add((block, p));
        return list;
    }

    /// <summary>The point the ride waits at, as the ride's progress reads it, checked to be the only one on.</summary>
    public (char Block, SceneObject Point) SingleActivePoint()
    {
        Assert.Single(ActivePoints());
        var point = Progress.ActivePoint!;
        return (Progress.BlockOf(point), point);
    }

    public static MapMarker MarkerOf(SceneObject point) => point.GetInChildren<MapMarker>()!;

    public static SceneObject PassengerOf(SceneObject point) => point.FindChild("Passenger")!.ChildAt(0);

    public static SceneObject LuggageOf(SceneObject point) => point.FindChild("Luggage")!.ChildAt(0);

    public int Coins => Store.ReadInt(StoreKeys.Coins);

    /// <summary>Every text on screen now (labels and button captions of the whole scene), however the screen is laid out.</summary>
    public List<string> TextsOnScreen()
    {
        var texts = new List<string>();
        foreach (var c in Runtime.Scene.AllComponents)
        {
            if (!c.IsLive || !c.Object.IsOnInTree) continue;
            if (c is Label l) texts.Add(l.Text);
            else if (c is Button b) texts.Add(b.Text);
        }
        return texts;
    }

    /// <summary>What the count-down on screen reads, or null when none is shown.</summary>
    public string? CountDownReads()
    {
        var shown = CountDownShown();
        return shown < 0 ? null : Hud.Overlays.CountDown[shown].Get<Label>()!.Text;
    }

    /// <summary>Index of the count-down image shown, or -1 when none is.</summary>
    public int CountDownShown()
    {
        var shown = -1;
        for (var i = 0; i < Hud.Overlays.CountDown.Count; i++)
            if (Hud.Overlays.CountDown[i].IsOn)
            {
                Assert.Equal(-1, shown);
                shown = i;
            }
        return shown;
    }
}
