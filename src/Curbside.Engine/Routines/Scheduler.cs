namespace Curbside.Engine;

/// <summary>
/// Calls of component operations by name after a delay, once or repeatedly, in scaled time. They run whether or not
/// the component's object is active, and end when it is destroyed or the scene unloads.
/// </summary>
public sealed class Scheduler
{
    private const double Tolerance = 1e-6;
    private readonly Runtime _runtime;
    private readonly List<Entry> _entries = [];

    private sealed class Entry(Component host, string name, Action call, double due, float period)
    {
        public readonly Component Host = host;
        public readonly string Name = name;
        public readonly Action Call = call;
        public readonly float Period = period;
        public double Due = due;
        public bool Cancelled;
    }

    internal Scheduler(Runtime runtime) => _runtime = runtime;

    /// <summary>Calls waiting to run, cancelled ones not yet dropped included (they go at the end of each frame's pass).</summary>
    public int Count => _entries.Count;

    internal void Add(Component host, string name, Action call, float delay, float period) =>
        _entries.Add(new Entry(host, name, call, _runtime.Clock.Time + Math.Max(0f, delay), period));

    internal void Cancel(Component host, string name)
    {
        foreach (var e in _entries)
            if (e.Host == host && e.Name == name) e.Cancelled = true;
    }

    internal void CancelAll(Component host)
    {
        foreach (var e in _entries)
            if (e.Host == host) e.Cancelled = true;
    }

    /// <summary>Cancels, in one pass, every call whose host matches (a scene unloading).</summary>
    internal void CancelWhere(Func<Component, bool> hostMatches)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && hostMatches(e.Host)) e.Cancelled = true;
    }

    internal bool IsScheduled(Component host, string name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Host == host && e.Name == name) return true;
        return false;
    }

    internal void RunDue()
    {
        var now = _runtime.Clock.Time;
        var count = _entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            // A period shorter than a frame catches up, but never spins forever.
            for (var guard = 0; guard < 1000 && !e.Cancelled && now + Tolerance >= e.Due; guard++)
            {
                if (e.Period > 0f) e.Due += e.Period;
                else e.Cancelled = true;
                try
                {
                    e.Call();
                }
                catch (Exception ex)
                {
                    _runtime.ReportException(ex, e.Host);
                }
            }
        }
        var w = 0;
        for (var i = 0; i < _entries.Count; i++)
            if (!_entries[i].Cancelled) _entries[w++] = _entries[i];
        if (w < _entries.Count) _entries.RemoveRange(w, _entries.Count - w);
    }

    internal void Clear() => _entries.Clear();
}
