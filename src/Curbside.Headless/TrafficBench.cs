using System.Diagnostics;
using System.Globalization;
using Curbside.Engine;
using Curbside.Game.Scenes;
using Curbside.Game.Traffic;

namespace Curbside.Headless;

/// <summary>
/// A scene at every traffic density side by side in one process: each density has its own runtime, all are warmed
/// up alike, then they take turns a block of frames at a time, so every density sees the same machine load and the
/// ratios to "off" hold on a busy machine where separate runs drift apart.
/// </summary>
public static class TrafficBench
{
    public const string Flag = "--bench-traffic";

    /// <summary>Frames each density runs in its turn.</summary>
    public const int Block = 600;

    public static int Run(string scene, int frames, int seed, TextWriter output, TextWriter errors)
    {
        var densities = Enum.GetValues<TrafficDensity>();
        var folders = new List<RunFolder>();
        var runtimes = new List<Runtime>();
        try
        {
            foreach (var density in densities)
            {
                var folder = RunFolder.Open(null, "curbside-bench-", errors, out var refused);
                if (folder is null) return refused;
                folders.Add(folder);
                var runtime = new Runtime(new RuntimeOptions { DataFolder = folder.Path, Seed = seed, LogToConsole = false });
                runtimes.Add(runtime);
                GameScenes.RegisterAll(runtime.Scenes);
                NoBrowser.Install(runtime);
                runtime.Services.Set(new TrafficRequest { Density = density });
                runtime.Scenes.LoadNow(scene);
            }
            // The same simulated stretch of warm-up for each, so the JIT has settled for all before any is counted.
            foreach (var runtime in runtimes) runtime.StepFrames(HeadlessRunner.WarmupFrames);

            frames = Math.Max(Block, frames);
            var times = densities.Select(_ => new double[frames]).ToArray();
            var allocated = new long[densities.Length];
            for (var done = 0; done < frames; done += Block)
            {
                var n = Math.Min(Block, frames - done);
                for (var d = 0; d < runtimes.Count; d++)
                {
                    var runtime = runtimes[d];
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    for (var f = 0; f < n; f++)
                    {
                        var t0 = Stopwatch.GetTimestamp();
                        runtime.StepFrame();
                        times[d][done + f] = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
                    }
                    allocated[d] += GC.GetAllocatedBytesForCurrentThread() - before;
                    // Between turns, outside the timing: the young generation, as the plain run does once a minute.
                    GC.Collect(0, GCCollectionMode.Forced, blocking: true);
                }
            }

            var c = CultureInfo.InvariantCulture;
            var medians = times.Select(t => { Array.Sort(t); return t[t.Length / 2]; }).ToArray();
            var line = new System.Text.StringBuilder();
            line.Append(c, $"traffic_bench scene={scene} frames={frames} block={Block} ");
            for (var d = 0; d < densities.Length; d++)
                line.Append(c, $"{TrafficDensities.Names[d].ToLowerInvariant()}_us_median={medians[d]:0.0} ");
            for (var d = 1; d < densities.Length; d++)
                line.Append(c, $"{TrafficDensities.Names[d].ToLowerInvariant()}_to_off={medians[d] / Math.Max(medians[0], 1e-9):0.00} ");
            line.Append(c, $"cars={string.Join('/', runtimes.Select(r => (r.Scene.FindByType<TrafficSystem>()?.CarCount ?? 0).ToString(c)))} ");
            line.Append(c, $"alloc_bytes_per_frame={string.Join('/', allocated.Select(a => (a / frames).ToString(c)))} ");
            line.Append(c, $"exceptions={runtimes.Sum(r => r.ExceptionCount)} errors={runtimes.Sum(r => r.Log.ErrorCount)}");
            output.WriteLine(line.ToString());
            return 0;
        }
        finally
        {
            foreach (var runtime in runtimes) runtime.Dispose();
            foreach (var folder in folders) folder.Dispose();
        }
    }
}
