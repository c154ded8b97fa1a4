using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Common;
using Curbside.Game.Common.Screens;
using Curbside.Game.Driving;
using Curbside.Game.Ride;
using Curbside.Game.Scenes;

namespace Curbside.Game.Replays;

/// <summary>
/// Plays the requested replay on the Replays screen: play and pause (Space), five speeds (1 to 5), winding by the time
/// bar or the arrow keys (Shift: further), the cameras (C: as driven, the ride's five, the broadcast view), the HUD
/// (H) and Escape back. Winding back plays the recording again from its start, as fast as the machine goes, a slice of
/// each frame at a time so the window keeps drawing. The window draws <see cref="Watched"/> in place of this scene.
/// </summary>
public sealed class ReplayViewer : Component, IFrameStep
{
    /// <summary>The cameras in the order C steps through them; "as driven" follows the recording's own choice.</summary>
    public static readonly string[] CameraNames = ["As driven", "Chase", "Dashboard", "Top", "Front", "Orbit", "Broadcast"];
    public const int AsDriven = 0;
    public const int BroadcastView = 6;
    public const float StepSeconds = 5f;
    public const float LongStepSeconds = 30f;

    public ReplayScreen Screen = null!;

    /// <summary>How long a frame of the window may spend winding.</summary>
    public TimeSpan SeekBudget = TimeSpan.FromMilliseconds(18);

    private ReplayRequest? _request;
    private ReplayStage? _stage;
    private readonly BroadcastCamera _broadcast = new();
    private int _target = -1;
    private float _owed;
    private int _speed = 2;
    private bool _showing;
    private int _shownSecond = -1;
    private bool _toldMismatch;
    private bool _ready;
    private Scene? _stageScene;
    private SceneObject? _truck;
    private PhysicsBody? _truckBody;
    private CameraManager? _cameras;

    /// <summary>The game being watched, or null (nothing to play, the file was refused, or winding: the frames flying
    /// past on the way are not shown).</summary>
    public Runtime? Watched => Seeking ? null : _stage?.Runtime;

    public ReplayStage? Stage => _stage;

    public bool Paused { get; private set; }

    public float Speed => ReplaysScene.Speeds[_speed];

    public bool HudShown { get; private set; } = true;

    /// <summary>An index into <see cref="CameraNames"/>.</summary>
    public int CameraChoice { get; private set; }

    public bool Seeking => _target >= 0;

    /// <summary>The watched game's sound is worth hearing: playing at 1×, not winding, not at its end.</summary>
    public bool Audible => _stage is { Done: false } && !Paused && !Seeking && Speed == 1f;

    /// <summary>Why the file cannot be played, or null.</summary>
    public string? Refusal { get; private set; }

    /// <summary>The camera the window draws the watched game from; null: the one the recording had.</summary>
    public CameraView? ViewCamera => CameraChoice switch
    {
        AsDriven => null,
        BroadcastView => Screen.Broadcast,
        var i => _cameras?.Cams[i - 1] is { IsDestroyed: false } c ? c : null,
    };

    /// <summary>The first and last frames of the ride, from the session's start.</summary>
    public int RideStart => _stage?.File.RideStartFrame ?? 0;
    public int RideEnd => _stage?.File.Frames ?? 0;

    /// <summary>Seconds of the ride shown (0 at the call, before that negative).</summary>
    public float RideSeconds => _stage is null ? 0f : (_stage.Frame - RideStart) * Clock.FrameSeconds;

    protected override void OnCreated()
    {
        var s = Screen;
        s.Back.Clicked += GoBack;
        s.Play.Clicked += PlayOrPause;
        for (var i = 0; i < s.Speeds.Count; i++)
        {
            var index = i;
            s.Speeds[i].Clicked += () => SetSpeed(index);
        }
        s.Camera.Clicked += NextCamera;
        s.Hud.Clicked += ToggleHud;
        s.Seek.Slider.Changed += v =>
        {
            if (!_showing) SeekTo(RideStart + (int)MathF.Round(v / Clock.FrameSeconds));
        };

        _request = Runtime.Services.Get<ReplayRequest>();
        if (_request is null)
        {
            Refuse("No replay was chosen");
            return;
        }
        if (_request.Replayed)
        {
            Refuse("");
            return;
        }
        try
        {
            var file = ReplayFile.Read(_request.Path, ReplayLibrary.GameVersion);
            if (!Scenes.Exists(file.Start.Scene)) throw new ReplayRefusedException($"it starts in the scene \"{file.Start.Scene}\", which this game has not");
            _stage = new ReplayStage(file);
            // Quitting while watching removes the watched game's folder too.
            var stage = _stage;
            Runtime.OnShutdown(stage.Dispose);
        }
        catch (ReplayRefusedException e)
        {
            Refuse("This replay cannot be played: " + e.Message);
            return;
        }
        s.Title.Text = ReplayLibrary.Describe(_stage.File);
        Log.Info($"Watching {Path.GetFileName(_request.Path)}: {s.Title.Text}");
        s.Seek.Slider.Max = MathF.Max(Clock.FrameSeconds, (RideEnd - RideStart) * Clock.FrameSeconds);
        s.Seek.Value.Text = Stamp(RideEnd - RideStart);
        SetSpeed(_speed);
        ShowCamera();
        SeekTo(RideStart);
    }

    private void Refuse(string why)
    {
        Refusal = why;
        if (why.Length > 0) Log.Warning(why);
        var s = Screen;
        s.Status.Text = why;
        s.Play.Interactable = false;
        s.Camera.Interactable = false;
        s.Hud.Interactable = false;
        s.Seek.Slider.Interactable = false;
        foreach (var b in s.Speeds) b.Interactable = false;
    }

    protected override void OnRemoved()
    {
        _stage?.Dispose();
        _stage = null;
    }

    // ---- controls -------------------------------------------------------------------------------------------------

    public void PlayOrPause()
    {
        if (_stage is null) return;
        if (_stage.Done && !Seeking)
        {
            // At the end, play sets off again from the call.
            Paused = false;
            SeekTo(RideStart);
        }
        else
        {
            Paused = !Paused;
        }
        ShowState();
    }

    public void SetSpeed(int index)
    {
        _speed = Math.Clamp(index, 0, ReplaysScene.Speeds.Length - 1);
        _owed = 0f;
        for (var i = 0; i < Screen.Speeds.Count; i++)
            Screen.Speeds[i].Color = i == _speed ? Theme.Default.Primary : Theme.Default.Quiet;
    }

    public void NextCamera()
    {
        CameraChoice = (CameraChoice + 1) % CameraNames.Length;
        if (CameraChoice == BroadcastView) _broadcast.Reset();
        ShowCamera();
    }

    public void ToggleHud()
    {
        HudShown = !HudShown;
        Screen.Hud.Text = HudShown ? "HUD on" : "HUD off";
    }

    /// <summary>Winds to <paramref name="frame"/> (from the session's start), within the ride.</summary>
    public void SeekTo(int frame)
    {
        if (_stage is null) return;
        _target = Math.Clamp(frame, RideStart, RideEnd);
        ShowState();
    }

    /// <summary>Winds by <paramref name="seconds"/> from where the replay is (or is winding to).</summary>
    public void SeekBy(float seconds)
    {
        if (_stage is null) return;
        var from = Seeking ? _target : _stage.Frame;
        SeekTo(from + (int)MathF.Round(seconds / Clock.FrameSeconds));
    }

    /// <summary>Finishes winding at once (tests; the window winds a slice a frame).</summary>
    public void FinishSeek()
    {
        var budget = SeekBudget;
        SeekBudget = TimeSpan.MaxValue;
        Wind();
        SeekBudget = budget;
    }

    private void GoBack()
    {
        if (_request is { } r)
        {
            r.Returning = r.ReopenLogbook;
            Scenes.Load(r.Back);
        }
        else
        {
            Scenes.Load(GameScenes.MainMenu);
        }
    }

    // ---- each frame -----------------------------------------------------------------------------------------------

    public void FrameStep()
    {
        if (_stage is null) return;
        var input = Runtime.Input;
        var far = input.ShiftHeld ? LongStepSeconds : StepSeconds;
        if (input.WentDown(Key.Left)) SeekBy(-far);
        if (input.WentDown(Key.Right)) SeekBy(far);

        var played = 0;
        if (Seeking)
        {
            Wind();
        }
        else if (!Paused && !_stage.Done)
        {
            _owed += Speed;
            while (_owed >= 1f && !_stage.Done)
            {
                _stage.Step();
                _owed -= 1f;
                played++;
            }
            if (_stage.Done) ShowState();
        }
        FindParts();
        if (CameraChoice == BroadcastView && !Seeking) FollowBroadcast(played);
        ShowTime();
    }

    private void Wind()
    {
        var stage = _stage!;
        if (_target < stage.Frame)
        {
            stage.Restart();
            _broadcast.Reset();
        }
        var started = Stopwatch.GetTimestamp();
        while (stage.Frame < _target && !stage.Done)
        {
            stage.Step();
            if ((stage.Frame & 15) == 0 && Stopwatch.GetElapsedTime(started) > SeekBudget) break;
        }
        if (stage.Frame >= _target || stage.Done)
        {
            _target = -1;
            _owed = 0f;
            if (!_ready)
            {
                _ready = true;
                Log.Info("Replay wound to the call, playing");
            }
        }
        ShowState();
    }

    private void FindParts()
    {
        var scene = _stage!.Runtime.Scene;
        if (!ReferenceEquals(scene, _stageScene))
        {
            _stageScene = scene;
            _cameras = scene.FindByType<CameraManager>();
            _truck = null;
        }
        if (_truck is null || _truck.IsDestroyed || !_truck.IsOn)
        {
            _truck = PlayerTruck(scene);
            _truckBody = _truck?.Get<PhysicsBody>();
        }
    }

    /// <summary>The vehicle being driven in a watched scene: the ride's truck, or the level's player that is on.</summary>
    public static SceneObject? PlayerTruck(Scene scene)
    {
        var ride = scene.FindByType<RideProgress>()?.Truck;
        if (ride is { IsDestroyed: false }) return ride;
        if (scene.FindByType<Levels.GameController>()?.PlayerMain is { IsDestroyed: false } driven) return driven;
        var tagged = scene.FindAllTagged(RideTags.Player);
        foreach (var o in tagged)
            if (o.IsOn) return o;
        return tagged.Count > 0 ? tagged[0] : null;
    }

    private void FollowBroadcast(int played)
    {
        if (_truck is not { } truck) return;
        var world = _stage!.Runtime.Scene.Physics;
        var body = _truckBody;
        var seconds = MathF.Max(played, played == 0 && !Paused ? 0 : played) * Clock.FrameSeconds;
        _broadcast.Follow(truck.Position, body?.Velocity ?? Vector3.Zero, truck.Forward, seconds, (a, b) =>
        {
            var d = b - a;
            var length = d.Length();
            return length < 0.5f || !world.Raycast(a, d, length - 1.5f, out _, body);
        });
        var cam = Screen.Broadcast;
        cam.Object.Position = _broadcast.Eye;
        cam.LookAt(_broadcast.Target);
        cam.FieldOfView = _broadcast.FieldOfView;
    }

    // ---- what the screen shows ------------------------------------------------------------------------------------

    private void ShowCamera() => Screen.Camera.Text = CameraNames[CameraChoice];

    private void ShowState()
    {
        var s = Screen;
        if (_stage is null) return;
        if (Seeking)
        {
            var from = Math.Min(_stage.Frame, _target);
            var pct = _target > 0 ? 100 * from / _target : 100;
            s.Status.Text = string.Create(CultureInfo.InvariantCulture, $"Winding\u2026 {pct} %");
        }
        else if (_stage.Done) s.Status.Text = _stage.File.Paid ? "End of the ride: paid" : "End of the ride";
        else s.Status.Text = Paused ? "Paused" : "";
        s.Play.Text = _stage.Done && !Seeking ? "Again" : Paused ? "Play" : "Pause";
        var check = _stage;
        if (check.Mismatches > 0 && !_toldMismatch)
        {
            _toldMismatch = true;
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"The replay differs from its recording from {check.FirstMismatchSeconds:0} s on"));
        }
        s.Warning.Text = check.Mismatches > 0
            ? string.Create(CultureInfo.InvariantCulture, $"This replay no longer matches the game from {check.FirstMismatchSeconds:0} s on: what you see may differ from the drive")
            : "";
    }

    private void ShowTime()
    {
        var stage = _stage!;
        var frame = Seeking ? _target : stage.Frame;
        var second = (frame - RideStart) / 60;
        if (second == _shownSecond) return;
        _shownSecond = second;
        _showing = true;
        Screen.Seek.Slider.Value = (frame - RideStart) * Clock.FrameSeconds;
        _showing = false;
        Screen.Seek.Caption.Text = Stamp(frame - RideStart);
        ShowState();
    }

    private static string Stamp(int frames)
    {
        var s = Math.Max(0, frames) / 60;
        return string.Concat(TwoDigits.Of(s / 60), ":", TwoDigits.Of(s % 60));
    }
}
