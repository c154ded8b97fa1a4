namespace Curbside.Engine;

/// <summary>
/// What a routine may yield. <c>null</c> waits for the next frame; a <see cref="Routine"/> or another iterator waits
/// until it has finished (an iterator is started on the same component first). Wait objects hold no state of the
/// routine, so one instance may be kept and yielded again and again.
/// </summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Waits <paramref name="seconds"/> of scaled time; stands still while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new ScaledSeconds(seconds);

    /// <summary>Waits <paramref name="seconds"/> of real (unscaled) time; runs on while the game is paused.</summary>
    public static Wait RealSeconds(float seconds) => new UnscaledSeconds(seconds);

    /// <summary>Resumes at the end of the current frame, after drawing.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Resumes at the next frame (the same as yielding null).</summary>
    public static readonly Wait NextFrame = new NextFrameWait();

    /// <summary>Checks <paramref name="condition"/> once a frame and resumes when it holds.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    internal sealed class ScaledSeconds(float seconds) : Wait
    {
        public readonly float Duration = seconds;
    }

    internal sealed class UnscaledSeconds(float seconds) : Wait
    {
        public readonly float Duration = seconds;
    }

    internal sealed class EndOfFrameWait : Wait;

    internal sealed class NextFrameWait : Wait;

    internal sealed class UntilWait(Func<bool> condition) : Wait
    {
        public readonly Func<bool> Condition = condition;
    }
}
