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
        Usage: Curbside.Headless --scene NAME --frames N [--seed S] [--data-dir DIR]
               Curbside.Headless --monkey N [--seed S] [--scene NAME] [--data-dir DIR]
               Curbside.Headless --list
        Runs a scene without a window for N frames of 1/60 s and prints a summary line.
        --monkey plays N random input events from the game's first scene (or NAME) and prints a closing line.
        Without --data-dir the store lives in a temporary folder that is removed afterwards.
        """;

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
        if (Array.IndexOf(args, MonkeyRunner.Flag) >= 0) return MonkeyRunner.Run(args, output);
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
        var times = new long[frames];
        var wall = Stopwatch.StartNew();
        long allocStart = 0;
        for (var f = 0; f < frames; f++)
        {
            if (f == warmup) allocStart = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            runtime.StepFrame();
            times[f] = Stopwatch.GetTimestamp() - t0;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        wall.Stop();
        var counted = frames - warmup;

        var us = times.Skip(warmup).Select(t => t * 1e6 / Stopwatch.Frequency).Order().ToArray();
        if (us.Length == 0) us = [0];
        var median = us[us.Length / 2];
        var p99 = us[Math.Min(us.Length - 1, (int)(us.Length * 0.99))];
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
}
