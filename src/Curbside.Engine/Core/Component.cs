namespace Curbside.Engine;

/// <summary>
/// Base of everything that lives on a <see cref="SceneObject"/>.
/// </summary>
/// <remarks>
/// Lifecycle, in the order the runtime calls it:
/// <list type="number">
/// <item><see cref="OnCreated"/>: once, the first time the component's object is active in a loaded scene. While a
///   scene or a prefab is being built the call waits until the whole build is done, so every sibling exists. An object
///   built inactive gets it when it is first activated.</item>
/// <item><see cref="OnActivated"/>: each time the component becomes "live": its own <see cref="Enabled"/> flag is set
///   and its object is active in the hierarchy. Right after <see cref="OnCreated"/> the first time.</item>
/// <item><see cref="OnStarted"/>: once, at the beginning of the first frame after creation in which it is live, before
///   any of its steps. Components created during a frame therefore begin on the next frame.</item>
/// <item>Steps, only for the timings the component opts into by implementing <see cref="IFrameStep"/>,
///   <see cref="IPhysicsStep"/>, <see cref="ILateStep"/>, <see cref="ITriggerHandler"/> or
///   <see cref="ICollisionHandler"/>. A component that is not live gets no steps.</item>
/// <item><see cref="OnDeactivated"/>: when it stops being live (disabled, object deactivated, or destroyed).
///   Deactivating the object also stops every routine started on the component; merely disabling it does not.</item>
/// <item><see cref="OnRemoved"/>: once, when its object is destroyed (at the end of the frame) or its scene unloads.</item>
/// </list>
/// An exception thrown from any of these is caught by the runtime, logged as an error with its stack and counted; the
/// frame goes on.
/// </remarks>
public abstract class Component
{
    private bool _enabled = true;

    internal bool IsCreated;
    internal bool IsStarted;
    /// <summary>Its object is on in the tree and the component is enabled.</summary>
    public bool IsLive { get; internal set; }
    internal bool StartQueued;
    internal bool InCreationBatch;

    /// <summary>The object this component sits on; set when it is added.</summary>
    public SceneObject Object { get; internal set; } = null!;

    public Scene Scene => Object.Scene;
    public Runtime Runtime => Object.Scene.Runtime;
    public Clock Clock => Runtime.Clock;
    public Pauses Pauses => Runtime.Pauses;
    public KeyStore Store => Runtime.Store;
    public Log Log => Runtime.Log;
    public Rng Random => Runtime.Random;
    public SceneDirector Scenes => Runtime.Scenes;

    /// <summary>The component's own switch. Live means enabled and on an object active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Object?.Scene.RefreshLive(this);
        }
    }

    public bool IsDestroyed => Object is null || Object.IsDestroyed;

    protected virtual void OnCreated() { }
    protected virtual void OnActivated() { }
    protected virtual void OnStarted() { }
    protected virtual void OnDeactivated() { }
    protected virtual void OnRemoved() { }

    internal void CallCreated() => OnCreated();
    internal void CallActivated() => OnActivated();
    internal void CallStarted() => OnStarted();
    internal void CallDeactivated() => OnDeactivated();
    internal void CallRemoved() => OnRemoved();

    // ---- lookups -------------------------------------------------------------------------------------------------

    /// <summary>The first component of type <typeparamref name="T"/> on an active object of the loaded scene, or null.</summary>
    public T? FindByType<T>() where T : class => Scene.FindByType<T>();

    /// <summary>The first active object carrying <paramref name="tag"/>, or null.</summary>
    public SceneObject? FindTagged(string tag) => Scene.FindTagged(tag);

    public T? Get<T>() where T : class => Object.Get<T>();

    // ---- routines ------------------------------------------------------------------------------------------------

    /// <summary>Starts <paramref name="steps"/> on this component. Its first step runs now, before this call returns.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator steps, string? name = null) =>
        Runtime.Routines.Start(this, steps, name);

    /// <summary>Starts a routine whose name is the iterator method's name, e.g. <c>StartRoutine(callingStart())</c>.</summary>
    public Routine StartNamedRoutine(System.Collections.IEnumerator steps, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(steps))] string expression = "") =>
        Runtime.Routines.Start(this, steps, RoutineName(expression));

    public void StopRoutine(string name) => Runtime.Routines.Stop(this, name);
    public void StopRoutine(Routine routine) => routine.Stop();
    public void StopAllRoutines() => Runtime.Routines.StopAll(this);
    public bool IsRoutineRunning(string name) => Runtime.Routines.IsRunning(this, name);

    // ---- scheduled calls -----------------------------------------------------------------------------------------

    /// <summary>Calls <paramref name="call"/> once after <paramref name="delay"/> scaled seconds. The call's name is
    /// the expression passed (so <c>Schedule(Counter, 1)</c> is cancelled with <c>CancelScheduled(nameof(Counter))</c>).</summary>
    public void Schedule(Action call, float delay, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(call))] string name = "") =>
        Runtime.Scheduler.Add(this, MemberName(name), call, delay, 0f);

    /// <summary>Calls <paramref name="call"/> after <paramref name="delay"/>, then every <paramref name="period"/> scaled seconds.</summary>
    public void ScheduleRepeating(Action call, float delay, float period, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(call))] string name = "") =>
        Runtime.Scheduler.Add(this, MemberName(name), call, delay, Math.Max(period, 1e-4f));

    public void CancelScheduled(string name) => Runtime.Scheduler.Cancel(this, name);
    public void CancelAllScheduled() => Runtime.Scheduler.CancelAll(this);
    public bool IsScheduled(string name) => Runtime.Scheduler.IsScheduled(this, name);

    // "this.Counter" or "Counter" -> "Counter"
    private static string MemberName(string expression)
    {
        var dot = expression.LastIndexOf('.');
        return dot >= 0 ? expression[(dot + 1)..] : expression;
    }

    // "callingStart()" or "other.callingStart()" -> "callingStart"
    private static string RoutineName(string expression)
    {
        var paren = expression.IndexOf('(');
        return MemberName(paren >= 0 ? expression[..paren] : expression);
    }

    /// <summary>Destroys <paramref name="obj"/> at the end of this frame.</summary>
    public void Destroy(SceneObject obj) => obj.Destroy();
}
