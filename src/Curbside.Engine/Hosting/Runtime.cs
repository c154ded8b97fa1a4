using Curbside.Engine.Audio;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;

namespace Curbside.Engine;

/// <summary>Settings a host chooses when it makes the runtime.</summary>
public sealed record RuntimeOptions
{
    /// <summary>Folder for the store and the log file; null keeps both in memory only.</summary>
    public string? DataFolder { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    public bool LogToConsole { get; init; } = true;
    /// <summary>Tests set this to fail on the first exception a component throws instead of logging it.</summary>
    public bool RethrowExceptions { get; init; }
}

/// <summary>What a window host draws at step 6 of the frame.</summary>
public interface IFrameDrawer
{
    void Draw(Runtime runtime);
}

/// <summary>Fills the input snapshot at step 1 of the frame.</summary>
public interface IInputSource
{
    void Capture(InputState state);
}

/// <summary>Looks at what the writers set for this frame, after the host's capture and before the snapshot is taken
/// (a replay recorder).</summary>
public interface IInputTap
{
    void Look(InputState state);
}

/// <summary>A platform service that delivers its answers at a frame boundary (an ad network), never from inside the
/// call that asked: the runtime calls it once per frame, right after the input snapshot.</summary>
public interface IFrameService
{
    void BeginFrame();
}

/// <summary>The engine: owns time, the store, the log, scenes, routines and schedules, and runs the frame loop.</summary>
public sealed class Runtime : IDisposable
{
    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Log = new Log { WriteToConsole = Options.LogToConsole };
        if (Options.DataFolder is { } folder)
        {
            Directory.CreateDirectory(folder);
            Log.OpenFile(folder);
            Store = new KeyStore(folder, Log);
        }
        else
        {
            Store = new KeyStore();
        }
        Clock = new Clock();
        Pauses = new Pauses(Clock);
        // A failed save waits in game time, so a headless run backs off as the window does.
        Store.Now = () => Clock.UnscaledTime;
        Random = new Rng(Options.Seed);
        Routines = new RoutineRunner(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneDirector(this);
        App = new AppServices(Log);
        Ui = new UiSystem(this);
    }

    public RuntimeOptions Options { get; }
    public Log Log { get; }
    public KeyStore Store { get; }
    public Clock Clock { get; }

    /// <summary>Why the game stands still; the only writer of the time scale.</summary>
    public Pauses Pauses { get; }
    public Rng Random { get; }
    public RoutineRunner Routines { get; }
    public Scheduler Scheduler { get; }
    public SceneDirector Scenes { get; }
    public AppServices App { get; }
    public InputState Input { get; } = new();
    public IInputSource? InputSource { get; set; }
    public IInputTap? InputTap { get; set; }
    public IFrameDrawer? Drawer { get; set; }

    /// <summary>Live canvases and the routing of the pointer and focus keys to widgets (step 1).</summary>
    public UiSystem Ui { get; }

    /// <summary>Live renderers, lights, cameras and the atmosphere, for a window to draw.</summary>
    public RenderWorld Graphics { get; } = new();

    /// <summary>Live sound sources, the listener volume and switch, for a host to play.</summary>
    public SoundSystem Sound { get; } = new();

    /// <summary>Shared services a host or a game installs (audio back end, renderer facts): looked up by type.</summary>
    public ServiceBag Services { get; } = new();

    private readonly List<IFrameService> _frameServices = [];

    /// <summary>Adds a service that gets <see cref="IFrameService.BeginFrame"/> at step 1 of every frame.</summary>
    public void AddFrameService(IFrameService service)
    {
        if (!_frameServices.Contains(service)) _frameServices.Add(service);
    }

    public Scene Scene => Scenes.Active;
    public int ExceptionCount { get; private set; }
    public Exception? FirstException { get; private set; }

    /// <summary>Test probe: called with the name of each frame phase as it begins.</summary>
    public Action<string>? PhaseProbe { get; set; }

    /// <summary>
    /// One game frame, 1/60 s of unscaled time. The order is fixed:
    /// 1. input snapshot for this frame (the tap sees what was written just before it is taken); platform services deliver what is due (ad network events); start calls owed by components that became live; widgets get the pointer
    ///    and focus keys (button, toggle and trigger events run here);
    /// 2. physics steps owed by scaled time (none while the time scale is 0), each being: physics-step calls of
    ///    components, the world step, then trigger and collision callbacks;
    /// 3. per-frame steps of components;
    /// 4. scheduled calls that are due, then routines that are due;
    /// 5. late steps (cameras);
    /// 6. drawing (window hosts only);
    /// 7. end-of-frame routines; deferred destroys; a pending scene switch; one store write if anything changed
    ///    (unless a failed write asked to wait).
    /// </summary>
    public void StepFrame()
    {
        var scene = Scenes.Active;

        PhaseProbe?.Invoke("input");
        Clock.BeginFrame();
        Input.BeginFrame();
        InputSource?.Capture(Input);
        InputTap?.Look(Input);
        Input.Latch();
        for (var i = 0; i < _frameServices.Count; i++)
        {
            try { _frameServices[i].BeginFrame(); }
            catch (Exception e) { ReportException(e, null); }
        }
        scene.RunStarts();
        Ui.Route();

        PhaseProbe?.Invoke("physics");
        // A press in this frame's UI pass may have paused the game: the step it still owes waits for the resume.
        while (Clock.TimeScale > 0f && Clock.TakePhysicsStep())
        {
            Clock.InPhysicsStep = true;
            var steps = scene.PhysicsSteps;
            for (var i = 0; i < steps.Count; i++)
            {
                var s = steps[i];
                var c = (Component)s;
                if (!c.IsLive) continue;
                try { s.PhysicsStep(); }
                catch (Exception e) { ReportException(e, c); }
            }
            scene.Physics.Step(Clock.PhysicsStepSeconds);
            Clock.InPhysicsStep = false;
        }

        PhaseProbe?.Invoke("frame");
        var frames = scene.FrameSteps;
        for (var i = 0; i < frames.Count; i++)
        {
            var s = frames[i];
            var c = (Component)s;
            if (!c.IsLive) continue;
            try { s.FrameStep(); }
            catch (Exception e) { ReportException(e, c); }
        }

        PhaseProbe?.Invoke("scheduled");
        Scheduler.RunDue();
        PhaseProbe?.Invoke("routines");
        Routines.RunDue();

        PhaseProbe?.Invoke("late");
        var lates = scene.LateSteps;
        for (var i = 0; i < lates.Count; i++)
        {
            var s = lates[i];
            var c = (Component)s;
            if (!c.IsLive) continue;
            try { s.LateStep(); }
            catch (Exception e) { ReportException(e, c); }
        }

        PhaseProbe?.Invoke("draw");
        Drawer?.Draw(this);

        PhaseProbe?.Invoke("end");
        Routines.RunEndOfFrame();
        scene.RunDestroys();
        Scenes.EndOfFrame();
        Store.FlushIfDue();
    }

    public void StepFrames(int count)
    {
        for (var i = 0; i < count; i++) StepFrame();
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds) => StepFrames((int)MathF.Round(seconds / Clock.FrameSeconds));

    internal void Guard(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { ReportException(e, c); }
    }

    /// <summary>Logs an exception from a component with its stack and counts it; the frame goes on.</summary>
    public void ReportException(Exception e, Component? source)
    {
        ExceptionCount++;
        FirstException ??= e;
        var where = source is null ? "" : $" in {source.GetType().Name} on \"{source.Object?.Name}\"";
        Log.Error($"Exception{where}: {e}");
        if (Options.RethrowExceptions) throw new ComponentException(where, e);
    }

    private readonly List<Action> _shutdownSteps = [];

    /// <summary>Adds a step to <see cref="Shutdown"/>, for a service that must finish its writes before the process
    /// ends (run before the store is written; each step runs once and is guarded).</summary>
    public void OnShutdown(Action step) => _shutdownSteps.Add(step);

    /// <summary>Finishes the services' writes and writes the store (closing the window or quitting calls this).</summary>
    public void Shutdown()
    {
        foreach (var step in _shutdownSteps)
        {
            try
            {
                step();
            }
            catch (Exception e)
            {
                Log.Error("A shutdown step failed: " + e.Message);
            }
        }
        _shutdownSteps.Clear();
        Store.Flush();
    }

    public void Dispose()
    {
        Shutdown();
        Log.Dispose();
    }
}

public sealed class ComponentException(string where, Exception inner) : Exception($"A component threw{where}: {inner.Message}", inner);
