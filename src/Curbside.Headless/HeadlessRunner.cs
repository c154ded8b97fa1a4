using System.Diagnostics;
using System.Globalization;
using System.Text;
using Curbside.Engine;
using Curbside.Game.Scenes;

namespace Curbside.Headless;

/// <summary>Runs a registered scene without a window and prints a summary; the last line carries the figures.</summary>
public static class HeadlessRunner
{
    public const string Usage = """
        Usage: Curbside.Headless --scene NAME --frames N [--seed S] [--data-dir DIR] [--autopilot]
               Curbside.Headless --list
        Runs a scene without a window for N frames of 1/60 s and prints a summary line. With --autopilot the ride
        scene drives itself and the line starts with its rides and ledger.
        Without --data-dir the store lives in a temporary folder that is removed afterwards.
        """;

    public const string AutopilotFlag = "--autopilot";

    public sealed record Options(string? Scene, int Frames, int Seed, string? DataDir, bool List, bool Help, string[] Extra);

    public static Options Parse(string[] args)
    {
        string? scene = null, dataDir = null;
        int frames = 600, seed = 1;
        bool list = false, help = false;
        var extra = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--scene": scene = Next(args, ref i); break;
                case "--frames": frames = int.Parse(Next(args, ref i), CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(Next(args, ref i), CultureInfo.InvariantCulture); break;
                case "--data-dir": dataDir = Next(args, ref i); break;
                case "--list": list = true; break;
                case "--help" or "-h": help = true; break;
                default: extra.Add(args[i]); break;
            }
        }
        return new Options(scene, frames, seed, dataDir, list, help, [.. extra]);
    }

    private static string Next(string[] args, ref int i) =>
        ++i < args.Length ? args[i] : throw new ArgumentException($"{args[i - 1]} needs a value");

    public static int Run(string[] args, TextWriter output)
    {
        Options opts;
        try
        {
            opts = Parse(args);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            output.WriteLine(e.Message);
            output.WriteLine(Usage);
            return 2;
        }
        if (opts.Help)
        {
            output.WriteLine(Usage);
            return 0;
        }

        var tempDir = opts.DataDir is null ? Directory.CreateTempSubdirectory("curbside-headless-").FullName : null;
        try
        {
            using var runtime = new Runtime(new RuntimeOptions
            {
                DataFolder = DataFolder.Resolve(opts.DataDir ?? tempDir),
                Seed = opts.Seed,
                LogToConsole = true,
            });
            GameScenes.RegisterAll(runtime.Scenes);
            // The ride scene drives itself and reports its rides and ledger.
            if (opts.Extra.Contains(AutopilotFlag))
            {
                runtime.Services.Set(new AutopilotRequest());
                opts = opts with { Extra = [.. opts.Extra.Where(f => f != AutopilotFlag)] };
            }
            if (opts.List)
            {
                for (var i = 0; i < runtime.Scenes.Names.Count; i++) output.WriteLine($"{i} {runtime.Scenes.Names[i]}");
                return 0;
            }
            if (opts.Scene is null)
            {
                output.WriteLine("--scene is required (see --list)");
                return 2;
            }
            if (!runtime.Scenes.Exists(opts.Scene))
            {
                output.WriteLine($"Unknown scene \"{opts.Scene}\" (see --list)");
                return 2;
            }
            if (ExtraModes.TryRun(runtime, opts, output, out var code)) return code;
            runtime.Scenes.LoadNow(opts.Scene);
            var summary = Measure(runtime, opts.Frames);
            output.WriteLine($"scene={opts.Scene} seed={opts.Seed} components={runtime.Scene.AllComponents.Count} objects={runtime.Scene.Objects.Count}");
            output.WriteLine(summary);
            return 0;
        }
        finally
        {
            if (tempDir is not null)
            {
                try { Directory.Delete(tempDir, recursive: true); } catch (IOException) { }
            }
        }
    }

    /// <summary>Steps <paramref name="frames"/> frames and returns the closing summary line.</summary>
    public static string Measure(Runtime runtime, int frames)
    {
        frames = Math.Max(1, frames);
        // The first frames warm up the JIT and fill caches; they are timed but not counted for allocations.
        var warmup = Math.Min(frames / 4, 300);
        // Frame times go into a fixed histogram, so a ten-hour run takes no more memory than a short one.
        var histogram = new FrameTimes();
        var wall = Stopwatch.StartNew();
        long allocStart = 0;
        for (var f = 0; f < frames; f++)
        {
            if (f == warmup) allocStart = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            runtime.StepFrame();
            if (f >= warmup) histogram.Add((Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        wall.Stop();
        var counted = frames - warmup;

        var median = histogram.Percentile(0.5);
        var p99 = histogram.Percentile(0.99);
        var live = runtime.Scene.AllComponents.Count(c => c.IsLive);

        var line = new StringBuilder();
        foreach (var report in runtime.Scene.FindAllByType<ISummaryReport>()) report.AppendSummary(line);
        var c = CultureInfo.InvariantCulture;
        if (live > 0) line.Append(c, $"us_per_component={median / live:0.0000} ");
        line.Append(c, $"frames={frames} sim_s={runtime.Clock.Time:0.00} wall_ms={wall.Elapsed.TotalMilliseconds:0} ");
        line.Append(c, $"frame_us_median={median:0.0} frame_us_p99={p99:0.0} ");
        line.Append(c, $"alloc_bytes_per_frame={(counted > 0 ? allocated / counted : 0)} ");
        line.Append(c, $"exceptions={runtime.ExceptionCount} errors={runtime.Log.ErrorCount}");
        return line.ToString();
    }

    /// <summary>Frame times in 0.1 µs steps up to 100 ms (longer ones in the last step): percentiles to 0.1 µs in
    /// a fixed 8 MB.</summary>
    private sealed class FrameTimes
    {
        private const double Step = 0.1;
        private readonly int[] _counts = new int[1_000_000];
        private long _total;

        public void Add(double us)
        {
            var i = (int)Math.Clamp(us / Step, 0, _counts.Length - 1);
            _counts[i]++;
            _total++;
        }

        public double Percentile(double p)
        {
            if (_total == 0) return 0;
            var rank = Math.Min(_total - 1, (long)(_total * p));
            long seen = 0;
            for (var i = 0; i < _counts.Length; i++)
            {
                seen += _counts[i];
                if (seen > rank) return (i + 0.5) * Step;
            }
            return (_counts.Length - 0.5) * Step;
        }
    }
}
