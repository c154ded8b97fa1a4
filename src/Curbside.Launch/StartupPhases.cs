using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Curbside.Launch;

/// <summary>
/// Times the start-up of a program phase by phase for <c>--bench-start</c>: the time from the process start to the
/// first phase, then each phase, then the total to the first frame.
/// </summary>
public sealed class StartupPhases
{
    private readonly List<(string Name, double Ms)> _phases = [];
    private long _last = Stopwatch.GetTimestamp();
    private readonly double _beforeMain;

    public StartupPhases()
    {
        // The runtime's own start (loading, the first JIT) happens before Main: count it from the process start.
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        _beforeMain = Math.Max(0, (DateTime.UtcNow - started).TotalMilliseconds);
    }

    /// <summary>Ends the phase that ran since the last mark (or since Main began).</summary>
    public void Mark(string name)
    {
        var now = Stopwatch.GetTimestamp();
        _phases.Add((name, Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds));
        _last = now;
    }

    /// <summary>One line: <c>start_ms process=… phase=… … total=…</c>.</summary>
    public string Line
    {
        get
        {
            var c = CultureInfo.InvariantCulture;
            var b = new StringBuilder("start_ms");
            b.Append(c, $" process={_beforeMain:0}");
            var total = _beforeMain;
            foreach (var (name, ms) in _phases)
            {
                b.Append(c, $" {name}={ms:0.0}");
                total += ms;
            }
            b.Append(c, $" total={total:0}");
            return b.ToString();
        }
    }
}
