/*
 * Drives iterators kept in one list, in start order. Start appends a routine and takes its first
 * step; from then on RunDue and RunEndOfFrame share Pass, which tests each wait and hands due
 * routines to Advance, where the next wait is recorded. Stopping only clears IsRunning, so a step
 * may stop or start routines in the middle of a pass; entries leave the list in Compact, after the
 * loop.
 */
using System.Collections;

namespace Curbside.Engine;

/// <summary>Runs the routines of all components: due ones once a frame, end-of-frame ones after drawing.</summary>
public sealed class RoutineRunner
{
    /// <summary>
    /// Absorbs small rounding in the compared times: at 0.9999995 a wait ending at 1 already counts
    /// as due.
    /// </summary>
    private const double Tolerance = 1e-6;
    private readonly Runtime _runtime;
    private readonly List<Routine> _running = [];

    internal RoutineRunner(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// Ended routines are included until the next pass compacts the list.
    /// </summary>
    public int Count => _running.Count;

    internal Routine Start(Component host, IEnumerator steps, string? name)
    {
        var routine = new Routine(host, steps, name);
        if (host.Object is null || !host.Object.IsOnInTree)
        {
            // Routines live with their object's activity; one started on an inactive object would never be stopped.
            routine.IsRunning = false;
            _runtime.Log.Warning($"Routine {name ?? steps.GetType().Name} not started: \"{host.Object?.Name}\" is inactive");
            return routine;
        }
        _running.Add(routine);
        // The first step runs now, inside the caller's start call.
        Advance(routine);
        return routine;
    }

    /// <summary>
    /// Nested routines have a null name and never match here; they end through the parent that owns
    /// them.
    /// </summary>
    internal void Stop(Component host, string name)
    {
        foreach (var r in _running)
            if (r.Host == host && r.Name == name) r.Stop();
    }

    internal void StopAll(Component host)
    {
        foreach (var r in _running)
            if (r.Host == host) r.Stop();
    }

    /// <summary>Stops, in one pass, every routine whose host matches (a scene unloading).</summary>
    internal void StopWhere(Func<Component, bool> hostMatches)
    {
        foreach (var r in _running)
            if (r.IsRunning && hostMatches(r.Host)) r.Stop();
    }

    internal bool IsRunning(Component host, string name)
    {
        foreach (var r in _running)
            if (r.IsRunning && r.Host == host && r.Name == name) return true;
        return false;
    }

    /// <summary>Resumes every routine whose wait is over (end-of-frame ones excepted).</summary>
    internal void RunDue() => Pass(endOfFrame: false);

    internal void RunEndOfFrame() => Pass(endOfFrame: true);

    private void Pass(bool endOfFrame)
    {
        var clock = _runtime.Clock;
        // Routines started during the pass are appended and have already taken their first step.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning) continue;
            // A routine that begins an end-of-frame wait during RunDue is left for the next
            // RunEndOfFrame, which in turn passes over all other waits.
            if ((r.Kind == Routine.Waiting.EndOfFrame) != endOfFrame) continue;
            // A nested child stands after its parent in the list, so when it ends in one pass the
            // parent, already looked at, resumes in a later one.
            var due = r.Kind switch
            {
                Routine.Waiting.NextFrame or Routine.Waiting.EndOfFrame => true,
                Routine.Waiting.ScaledTime => clock.Time + Tolerance >= r.ResumeAt,
                Routine.Waiting.UnscaledTime => clock.UnscaledTime + Tolerance >= r.ResumeAt,
                Routine.Waiting.Condition => Check(r),
                Routine.Waiting.Routine => r.Inner is null || !r.Inner.IsRunning,
                _ => true,
            };
            if (due) Advance(r);
        }
        Compact();
    }

    private bool Check(Routine r)
    {
        try
        {
            return r.Condition!();
        }
        catch (Exception e)
        {
            // A throwing condition ends its routine; the false returned then keeps both callers
            // from advancing it.
            r.Stop();
            _runtime.ReportException(e, r.Host);
            return false;
        }
    }

    /// <summary>
    /// Steps the iterator until it meets a wait that is not already over, so several steps can run
    /// in one call.
    /// </summary>
    private void Advance(Routine r)
    {
        var clock = _runtime.Clock;
        while (r.IsRunning)
        {
            bool more;
            try
            {
                more = r.Steps.MoveNext();
            }
            catch (Exception e)
            {
                r.Stop();
                _runtime.ReportException(e, r.Host);
                return;
            }
            // A step may stop its own routine and still yield; that value is ignored.
            if (!more || !r.IsRunning)
            {
                r.IsRunning = false;
                return;
            }
            r.Inner = null;
            r.OwnsInner = false;
            switch (r.Steps.Current)
            {
                case null:
                case Wait.NextFrameWait:
                    r.Kind = Routine.Waiting.NextFrame;
                    return;
                case Wait.ScaledSeconds s:
                    r.Kind = Routine.Waiting.ScaledTime;
                    // Counted from now, not from the previous due time: with 0.2 s frames from
                    // time 0, a repeated 0.5 s wait resumes at 0.6, then 1.2. Zero or less still
                    // waits for a later pass.
                    r.ResumeAt = clock.Time + s.Duration;
                    return;
                case Wait.UnscaledSeconds u:
                    r.Kind = Routine.Waiting.UnscaledTime;
                    r.ResumeAt = clock.UnscaledTime + u.Duration;
                    return;
                case Wait.EndOfFrameWait:
                    r.Kind = Routine.Waiting.EndOfFrame;
                    return;
                case Wait.UntilWait w:
                    r.Kind = Routine.Waiting.Condition;
                    r.Condition = w.Condition;
                    if (Check(r)) continue;
                    return;
                case Routine other:
                    r.Kind = Routine.Waiting.Routine;
                    r.Inner = other;
                    if (!other.IsRunning) continue;
                    return;
                case IEnumerator nested:
                    // The child comes back already ended if its host is inactive or its first step
                    // finished it; this routine then goes on without waiting.
                    var child = Start(r.Host, nested, null);
                    // The child's first step may have stopped this routine before it owned the child.
                    if (!r.IsRunning) child.Stop();
                    r.Kind = Routine.Waiting.Routine;
                    r.Inner = child;
                    r.OwnsInner = true;
                    if (!child.IsRunning) continue;
                    return;
                default:
                    r.Kind = Routine.Waiting.NextFrame;
                    return;
            }
        }
    }

    private void Compact()
    {
        // Keeps the order: from A, ended, B, the survivors fill slots 0 and 1 and the last slot is
        // cut.
        var w = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.IsRunning) _running[w++] = r;
        }
        if (w < _running.Count) _running.RemoveRange(w, _running.Count - w);
    }
}
