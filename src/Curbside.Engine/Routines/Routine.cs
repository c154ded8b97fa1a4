/*
 * Holds one iterator and the wait it stands at; RoutineRunner steps it, sets the wait fields after
 * each step and drops it from its list once IsRunning is false.
 */
using System.Collections;

namespace Curbside.Engine;

/// <summary>A running sequence of steps on a component; see <see cref="Wait"/> for what it may yield.</summary>
public sealed class Routine
{
    internal enum Waiting { NextFrame, ScaledTime, UnscaledTime, EndOfFrame, Condition, Routine }

    internal Routine(Component host, IEnumerator steps, string? name)
    {
        Host = host;
        Steps = steps;
        Name = name;
    }

    public Component Host { get; }
    public string? Name { get; }
    public bool IsRunning { get; internal set; } = true;

    internal readonly IEnumerator Steps;
    internal Waiting Kind;
    internal double ResumeAt;
    internal Func<bool>? Condition;
    internal Routine? Inner;
    internal bool OwnsInner;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        // Only a child started for this routine ends with it; a routine it merely waits for runs
        // on.
        if (OwnsInner) Inner?.Stop();
        Inner = null;
        Condition = null;
    }
}
