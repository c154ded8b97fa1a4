namespace Curbside.Engine;

/// <summary>
/// Game time. One game frame is a fixed 1/60 s of unscaled time; scaled time advances by that times
/// <see cref="TimeScale"/>, which only <see cref="Pauses"/> writes (and engine tests, for slow and fast motion).
/// </summary>
public sealed class Clock
{
    public const float FrameSeconds = 1f / 60f;
    public const float PhysicsStepSeconds = 1f / 60f;

    private float _timeScale = 1f;
    private double _physicsDebt;

    public float TimeScale
    {
        get => _timeScale;
        internal set => _timeScale = Math.Max(0f, value);
    }

    /// <summary>Scaled seconds this frame.</summary>
    public float ScaledFrameSeconds { get; private set; }
    public float RealFrameSeconds { get; private set; }

    /// <summary>Scaled seconds since the app started.</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }

    /// <summary>Scaled seconds since the current scene was loaded.</summary>
    public double SceneTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>True while the physics steps of this frame run; <see cref="ScaledFrameSeconds"/> is the step then.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Seconds of the step in progress: the physics step inside physics callbacks, the frame otherwise.</summary>
    public float CurrentStepSeconds => InPhysicsStep ? PhysicsStepSeconds : ScaledFrameSeconds;

    internal void BeginFrame()
    {
        FrameCount++;
        RealFrameSeconds = FrameSeconds;
        ScaledFrameSeconds = FrameSeconds * _timeScale;
        UnscaledTime += RealFrameSeconds;
        Time += ScaledFrameSeconds;
        SceneTime += ScaledFrameSeconds;
        _physicsDebt += ScaledFrameSeconds;
    }

    /// <summary>Takes one physics step from the time owed, if a whole one is owed.</summary>
    internal bool TakePhysicsStep()
    {
        // A small tolerance keeps float rounding from skipping a step at scale 1.
        if (_physicsDebt + 1e-7 < PhysicsStepSeconds) return false;
        _physicsDebt -= PhysicsStepSeconds;
        return true;
    }

    internal void SceneLoaded()
    {
        SceneTime = 0;
        _physicsDebt = 0;
    }
}
