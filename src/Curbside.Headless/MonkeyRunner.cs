using System.Diagnostics;
using System.Globalization;
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Frontend;
using Curbside.Game.Ride;
using Curbside.Game.Scenes;
using Curbside.Launch;

namespace Curbside.Headless;

/// <summary>What a monkey run plays: how many events, from which seed, where it starts, which scenes exist.</summary>
public sealed record MonkeyOptions
{
    public int Events { get; init; } = 1000;
    public int Seed { get; init; } = 1;

    /// <summary>The scene the game starts in (and starts again in); null is the game's first scene.</summary>
    public string? Scene { get; init; }

    /// <summary>Folder for the store and the log; null uses a temporary one, removed afterwards.</summary>
    public string? DataDir { get; init; }

    /// <summary>Registers the scenes; tests give their own.</summary>
    public Action<SceneDirector> Register { get; init; } = GameScenes.RegisterAll;
}

/// <summary>
/// Plays the game with a <see cref="MonkeyPlayer"/> for a number of input events, following it wherever the buttons
/// lead, and ends with one line: the events, the scenes seen, the soft locks met, the times the player left, and the
/// exceptions and errors logged. The same options give the same line. The line before it counts the panels opened,
/// by name. In a ride the monkey hands the wheel for most of its events to the keyboard newcomer
/// (<see cref="KeysPilot"/>), so it stays long enough to meet the ride's deep panels.
/// </summary>
/// <remarks>
/// A quit reached by the player ends nothing: the player has left, so the game starts again from the start scene
/// with a fresh runtime over the same store (a "restart"). A soft lock ("trapped") is a state the player cannot leave:
/// the time scale is 0, no widget on screen takes a press, and that has lasted <see cref="TrapSeconds"/> of play; then
/// every key and pad button is pressed in turn, and if none changes the scene, the time scale or the widgets on screen
/// (which and whether they react, and the focus) within a few frames, the lock is logged with the scene, its open
/// panels and covers and the game starts again (not counted as a restart).
/// </remarks>
public sealed class MonkeyRunner : IDisposable
{
    public const string Flag = "--monkey";

    /// <summary>How long a state with no way on must last before it is probed.</summary>
    public const float TrapSeconds = 30f;

    private const int ProbeHoldFrames = 3;
    private const int ProbeSettleFrames = 3;
    private const int MaxErrorsShown = 20;

    private static readonly Key[] ProbeKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly GamepadButton[] ProbeButtons = Enum.GetValues<GamepadButton>();

    private readonly MonkeyOptions _options;
    private readonly string _dataFolder;
    private readonly TextWriter _output;
    private readonly MonkeyPlayer _player;
    private readonly string _start;
    private readonly List<string> _scenes = [];
    private readonly UiShot _before = new();
    private readonly UiShot _after = new();
    private readonly SortedDictionary<string, int> _panelsOpened = new(StringComparer.Ordinal);
    private readonly HashSet<ModalPanel> _openBefore = [];
    private readonly List<ModalPanel> _openNow = [];

    private const float StandingMetres = 3f;

    private readonly PlayClock _wallClock;
    private Scene? _standingIn;
    private RideProgress? _truck;
    private System.Numerics.Vector3 _standingAt;
    private long _standingFrames;
    private Runtime _runtime = null!;
    private int _starts;
    private bool _left;
    private bool _restarted;
    private bool _broken;
    private volatile bool _stopped;
    private bool _disposed = true;
    private double _suspectSince = -1;
    private long _frames;
    private int _restarts;
    private int _trapped;
    private int _exceptions;
    private int _errors;
    private int _warnings;
    private int _errorsSeen;
    private int _errorsShown;

    private MonkeyRunner(MonkeyOptions options, string dataFolder, string start, TextWriter output)
    {
        _options = options;
        _dataFolder = dataFolder;
        _start = start;
        _output = output;
        _player = new MonkeyPlayer(options.Seed)
        {
            IsRide = scene => scene.FindByType<RideKeys>() is not null,
            // The ride's keys answer its own panels; any other on top was opened by the monkey.
            StrayPanel = r => r.Ui.TopPanel is { IsLive: true } && r.Scene.FindByType<RideKeys>() is { } keys && keys.Primary() is null,
            RideStuck = r => r.Scene == _standingIn && _standingFrames * (double)Clock.FrameSeconds >= MonkeyPlayer.StuckSeconds && r.Ui.TopPanel is not { IsLive: true },
        };
        _wallClock = new PlayClock(this);
    }

    /// <summary>Runs the monkey and prints its closing line; 0 when nothing threw, logged an error or trapped the
    /// player, 1 otherwise, 2 for a scene that does not exist.</summary>
    public static int Run(MonkeyOptions options, TextWriter output, TextWriter? errors = null)
    {
        errors ??= output;
        using var folder = RunFolder.Open(options.DataDir, "curbside-monkey-", errors, out var refused);
        if (folder is null) return refused;
        IReadOnlyList<string> names, gameNames;
        using (var list = new Runtime(new RuntimeOptions { LogToConsole = false }))
        {
            options.Register(list.Scenes);
            names = list.Scenes.Names;
            gameNames = list.Scenes.GameNames;
        }
        var start = options.Scene ?? GameScenes.Default;
        if (!names.Contains(start))
        {
            errors.WriteLine($"{HeadlessRunner.ProgramName}: {ProgramInfo.NoSuchScene(start, gameNames)} (--list shows all)");
            return 2;
        }
        using var run = new MonkeyRunner(options, folder.Path, start, output);
        // A signal ends the run as the last event would: the game is let go (its store written), the closing line
        // printed and the temporary folder removed.
        using var signals = new ExitSignals(() => run._stopped = true);
        return run.Play();
    }

    private int Play()
    {
        var wall = Stopwatch.StartNew();
        StartGame();
        while (_player.Events < _options.Events && !_broken && !_stopped)
        {
            if (_player.Ready)
            {
                _player.NextEvent(_runtime);
                Watch();
            }
            Step();
        }
        // The last event plays out.
        for (var i = 0; i < 10_000 && !_player.Ready && !_broken && !_stopped; i++) Step();
        Fold();
        wall.Stop();

        var c = CultureInfo.InvariantCulture;
        _output.WriteLine(string.Create(c, $"monkey wall_ms={wall.Elapsed.TotalMilliseconds:0} frames_per_s={_frames / Math.Max(wall.Elapsed.TotalSeconds, 1e-3):0} widgets_aimed_at={_player.WidgetsAimedAt} warnings={_warnings}"));
        _output.WriteLine(string.Create(c, $"monkey panels=\"{string.Join(',', _panelsOpened.Select(p => $"{p.Key}:{p.Value}"))}\""));
        _output.WriteLine(string.Create(c,
            $"monkey seed={_options.Seed} start={_start} frames={_frames} play_s={_frames * (double)Clock.FrameSeconds:0.0} " +
            $"events={_player.Events} scenes_visited={_scenes.Count} scenes={string.Join('+', _scenes)} trapped={_trapped} " +
            $"restarts={_restarts} exceptions={_exceptions} errors={_errors}"));
        return _exceptions == 0 && _errors == 0 && _trapped == 0 ? 0 : 1;
    }

    // ---- the game's life ---------------------------------------------------------------------------------------

    private void StartGame()
    {
        _runtime = new Runtime(new RuntimeOptions
        {
            DataFolder = _dataFolder,
            Seed = _options.Seed + _starts,
            LogToConsole = false,
        });
        _starts++;
        _disposed = false;
        NoBrowser.Install(_runtime);
        _options.Register(_runtime.Scenes);
        _runtime.App.QuitHandler = () => _left = true;
        _runtime.Services.Set<IWallClock>(_wallClock);
        _runtime.InputSource = _player;
        _player.Driver = new KeysPilot(_runtime);
        _openBefore.Clear();
        _errorsSeen = 0;
        _left = false;
        _suspectSince = -1;
        _player.NewWindow();
        try
        {
            _runtime.Scenes.LoadNow(_start);
        }
        catch (Exception e)
        {
            // The start scene cannot be built: nothing more can be played.
            _exceptions++;
            _broken = true;
            _output.WriteLine($"monkey crash: building \"{_start}\" threw: {e}");
        }
        NoteScene();
    }

    // Adds what this runtime counted to the run's totals and lets it go.
    private void Fold()
    {
        ForwardErrors();
        _exceptions += _runtime.ExceptionCount;
        _errors += _runtime.Log.ErrorCount;
        _warnings += _runtime.Log.WarningCount;
        _runtime.Dispose();
        _disposed = true;
    }

    private void StartAgain()
    {
        Fold();
        StartGame();
        _restarted = true;
    }

    private void Step()
    {
        if (_broken) return;
        try
        {
            _runtime.StepFrame();
        }
        catch (Exception e)
        {
            // Outside any component's guard (a scene builder, the engine itself): the game would have crashed.
            _exceptions++;
            _output.WriteLine($"monkey crash scene={_runtime.Scene.Name} event={_player.Events}: {e}");
            StartAgain();
            return;
        }
        _frames++;
        NoteScene();
        CountPanels();
        WatchTruck();
        if (_runtime.Log.ErrorCount > _errorsSeen) ForwardErrors();
        if (_left)
        {
            _restarts++;
            StartAgain();
        }
    }

    // How long the ride's truck has stood still (within a few metres along the ground) in play, sampled every second.
    private void WatchTruck()
    {
        if (_frames % 60 != 0 || _runtime.Clock.TimeScale == 0f) return;
        var scene = _runtime.Scene;
        if (scene != _standingIn)
        {
            _standingIn = scene;
            _truck = scene.FindByType<RideProgress>();
            _standingFrames = 0;
            if (_truck?.Truck is { } t) _standingAt = t.Position;
            return;
        }
        if (_truck?.Truck is not { } truck) return;
        // Along the ground: a truck lifted by the reset key but held still is standing all the same.
        var moved = truck.Position - _standingAt;
        if (moved.X * moved.X + moved.Z * moved.Z < StandingMetres * StandingMetres) _standingFrames += 60;
        else
        {
            _standingAt = truck.Position;
            _standingFrames = 0;
        }
    }

    private void NoteScene()
    {
        var name = _runtime.Scene.Name;
        if (!_scenes.Contains(name)) _scenes.Add(name);
    }

    // A panel counts each time it comes up: open now and not at the end of the frame before.
    private void CountPanels()
    {
        _openNow.Clear();
        var open = _runtime.Ui.OpenPanels;
        for (var i = 0; i < open.Count; i++)
        {
            var panel = open[i];
            if (!panel.IsLive) continue;
            _openNow.Add(panel);
            if (_openBefore.Contains(panel)) continue;
            var name = panel.Object.Name;
            _panelsOpened[name] = _panelsOpened.GetValueOrDefault(name) + 1;
        }
        _openBefore.Clear();
        foreach (var panel in _openNow) _openBefore.Add(panel);
    }

    private void ForwardErrors()
    {
        var log = _runtime.Log;
        var fresh = log.ErrorCount - _errorsSeen;
        _errorsSeen = log.ErrorCount;
        if (fresh <= 0 || _errorsShown >= MaxErrorsShown) return;
        // The newest error lines, oldest first.
        var lines = log.Lines;
        var found = new List<string>();
        for (var i = lines.Count - 1; i >= 0 && found.Count < fresh; i--)
            if (lines[i].Level == LogLevel.Error) found.Add(lines[i].Text);
        found.Reverse();
        foreach (var text in found)
        {
            if (_errorsShown++ >= MaxErrorsShown) break;
            _output.WriteLine($"monkey error scene={_runtime.Scene.Name} event={_player.Events}: {text}");
        }
    }

    // ---- soft locks --------------------------------------------------------------------------------------------

    // Called as each event begins, with the widgets it saw.
    private void Watch()
    {
        if (_runtime.Clock.TimeScale > 0f || _player.Targets.Count > 0)
        {
            _suspectSince = -1;
            return;
        }
        var now = _runtime.Clock.UnscaledTime;
        if (_suspectSince < 0)
        {
            _suspectSince = now;
            return;
        }
        if (now - _suspectSince <= TrapSeconds) return;
        _suspectSince = -1;
        if (Probe()) return;

        _trapped++;
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"monkey trapped scene={_runtime.Scene.Name} {OpenPanels()} event={_player.Events} play_s={_frames * (double)Clock.FrameSeconds:0.0}"));
        StartAgain();
    }

    /// <summary>Presses every key and pad button in turn; true as soon as one changes what the player sees.</summary>
    private bool Probe()
    {
        _player.LetGo();
        _restarted = false;
        for (var i = 0; i < ProbeHoldFrames; i++) Step();
        if (_restarted) return true;
        _before.Take(_runtime);
        for (var i = 0; i < ProbeKeys.Length + ProbeButtons.Length; i++)
        {
            if (i < ProbeKeys.Length) _player.HoldKey(ProbeKeys[i], ProbeHoldFrames);
            else _player.HoldPad(ProbeButtons[i - ProbeKeys.Length], ProbeHoldFrames);
            for (var f = 0; f < ProbeHoldFrames + ProbeSettleFrames; f++) Step();
            // Leaving the game is a way on too.
            if (_restarted) return true;
            _after.Take(_runtime);
            if (!_after.Same(_before)) return true;
        }
        return false;
    }

    /// <summary>The open panels, bottom to top, and the large pictures outside them (covers, backdrops), by name.</summary>
    private string OpenPanels()
    {
        var ui = _runtime.Ui;
        ui.Refresh();
        var panels = new List<string>();
        foreach (var p in ui.OpenPanels)
            if (p.IsLive) panels.Add(p.Object.Name);
        var screen = _runtime.Input.ScreenSize;
        var covers = new List<string>();
        foreach (var w in ui.Widgets)
        {
            if (w is not Picture || w.DrawAlpha <= 0f || InPanel(w.Object)) continue;
            var r = w.ScreenRect;
            if (r.Width * r.Height >= 0.15f * screen.X * screen.Y && !covers.Contains(w.Object.Name)) covers.Add(w.Object.Name);
        }
        return $"panels=\"{string.Join(',', panels)}\" covers=\"{string.Join(',', covers)}\"";
    }

    private static bool InPanel(SceneObject? o)
    {
        for (; o is not null; o = o.Parent)
            if (o.Get<ModalPanel>() is { IsLive: true }) return true;
        return false;
    }

    public void Dispose()
    {
        if (!_disposed) _runtime.Dispose();
    }

    /// <summary>The wall clock the game reads, so a run repeats: a fixed morning plus the time played, and each start
    /// of the game eight hours after the last (the player comes back later), so days roll over now and then.</summary>
    private sealed class PlayClock(MonkeyRunner run) : IWallClock
    {
        private static readonly ulong Morning = (ulong)new DateTime(2026, 3, 2, 9, 0, 0).Ticks;
        private const ulong TicksPerFrame = TimeSpan.TicksPerSecond / 60;
        private const ulong TicksPerComeback = 8 * TimeSpan.TicksPerHour;

        public ulong NowTicks => Morning + (ulong)run._frames * TicksPerFrame + (ulong)Math.Max(0, run._starts - 1) * TicksPerComeback;
    }

    /// <summary>What a key could change for the player: the scene, the time scale, the widgets on screen and
    /// whether each reacts, and the focus.</summary>
    private sealed class UiShot
    {
        private readonly List<(Widget Widget, bool Reacts)> _widgets = [];
        private Scene? _scene;
        private float _timeScale;
        private Widget? _focused;

        public void Take(Runtime runtime)
        {
            _scene = runtime.Scene;
            _timeScale = runtime.Clock.TimeScale;
            _focused = runtime.Ui.Focused;
            runtime.Ui.Refresh();
            _widgets.Clear();
            foreach (var w in runtime.Ui.Widgets) _widgets.Add((w, w.InteractableInHierarchy && w.ReceivesPointer));
        }

        public bool Same(UiShot other) =>
            _scene == other._scene && _timeScale == other._timeScale && _focused == other._focused &&
            _widgets.SequenceEqual(other._widgets);
    }
}
