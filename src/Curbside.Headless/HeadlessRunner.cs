using System.Diagnostics;
using System.Globalization;
using System.Text;
using Curbside.Engine;
using Curbside.Game.Replays;
using Curbside.Game.Ride;
using Curbside.Game.Scenes;
using Curbside.Launch;

namespace Curbside.Headless;

/// <summary>Runs a registered scene without a window and prints a summary; the last line carries the figures.</summary>
public static class HeadlessRunner
{
    public const string ProgramName = "Curbside.Headless";

    private static readonly TextFlag SceneFlag = GameFlags.Scene("the scene to run (see --list)");
    private static readonly NumberFlag FramesFlag = GameFlags.Frames("step N frames of 1/60 s after the warm-up (default: 600)");
    private static readonly TextFlag DataDirFlag = GameFlags.DataDir("a temporary folder, removed when the run ends; the game's own for --export-logbook");
    private static readonly SwitchFlag ListFlag = new("--list", "list every scene with its build index, development scenes too");
    private static readonly NumberFlag BenchLoadFlag = new("--bench-load", "N", "load the scene N + 1 times and print the cold and the warm load times", min: 1);
    private static readonly SwitchFlag BenchTrafficFlag = new(TrafficBench.Flag,
        "run the scene at every traffic density side by side in one process, a block of frames each in turn; prints each one's frame median and its ratio to off");
    private static readonly SwitchFlag DriveTestFlag = new(DriveTest.Flag, "drive the truck of a driving scene through a scripted test");
    private static readonly ModeFlag AutopilotFlag = new("--autopilot",
        "the ride scene drives itself; the summary starts with its rides and ledger; \"keys\": a newcomer plays it on the keyboard", AutopilotModes.Keys);
    private static readonly NumberFlag MonkeyFlag = new(MonkeyRunner.Flag, "N",
        "play N random input events from the first scene (or --scene) and print a closing line", min: 1);

    private static readonly SwitchFlag RecordFlag = new("--record",
        "record the run; each ride that is paid or fails is saved in the data folder's \"replays\" (the newest 20 kept)");
    private static readonly TextFlag ReplayFlag = new("--replay", "FILE",
        "play a recorded ride again and check it frame for frame; the closing line says whether it matched");

    /// <summary>The runner's command line: the flags shared with the window and its own.</summary>
    public static readonly CommandLine Line = Build();

    private static CommandLine Build()
    {
        var line = new CommandLine(ProgramName, "Runs a scene of Curbside without a window and prints a summary; the last line carries the figures.");
        line.Add(SceneFlag);
        line.Add(FramesFlag);
        line.Add(GameFlags.Seed);
        line.Add(DataDirFlag);
        line.Add(ListFlag);
        line.Add(DriveTestFlag);
        line.Add(AutopilotFlag);
        line.Add(GameFlags.Traffic);
        line.Add(MonkeyFlag);
        line.Add(RecordFlag);
        line.Add(ReplayFlag);
        line.Add(GameFlags.ExportLogbook);
        line.Add(GameFlags.BenchStart);
        line.Add(BenchLoadFlag);
        line.Add(BenchTrafficFlag);
        line.Add(GameFlags.Help);
        line.Add(GameFlags.Version);
        line.AddRule(f => !f.Has(SceneFlag) && !f.Has(MonkeyFlag) && !f.Has(GameFlags.ExportLogbook) && !f.Has(ReplayFlag) && !f[ListFlag] && !f[GameFlags.Help] && !f[GameFlags.Version] ? "--scene is required; --list shows every scene" : null);
        line.AddRule(GameFlags.TrafficRule);
        line.AddSection("Data", () => "Without --data-dir a run keeps its data in a temporary folder removed afterwards (--export-logbook reads the game's own folder then); a folder a game is playing on is refused.");
        return line;
    }

    public sealed record Options
    {
        public string? Scene { get; init; }
        public int Frames { get; init; } = 600;
        public int Seed { get; init; } = 1;
        public string? DataDir { get; init; }
        public bool List { get; init; }
        public bool DriveTest { get; init; }
        public bool Autopilot { get; init; }
        public bool KeysPilot { get; init; }
        public Game.Traffic.TrafficDensity? Traffic { get; init; }
        public int? Monkey { get; init; }
        public bool BenchStart { get; init; }
        public int? BenchLoad { get; init; }
        public bool BenchTraffic { get; init; }
        public string? ExportLogbook { get; init; }
        public bool Record { get; init; }
        public string? Replay { get; init; }
        public bool Help { get; init; }
        public bool Version { get; init; }
    }

    /// <summary>Reads the flags; throws <see cref="CommandLineException"/> with a message naming the flag.</summary>
    public static Options Parse(string[] args)
    {
        var f = Line.Parse(args);
        return new Options
        {
            Scene = f[SceneFlag],
            Frames = f[FramesFlag] ?? 600,
            Seed = f[GameFlags.Seed] ?? 1,
            DataDir = f[DataDirFlag],
            List = f[ListFlag],
            DriveTest = f[DriveTestFlag],
            Autopilot = f[AutopilotFlag] == "",
            KeysPilot = f[AutopilotFlag] == AutopilotModes.Keys,
            Traffic = GameFlags.TrafficOf(f),
            Monkey = f[MonkeyFlag],
            BenchStart = f[GameFlags.BenchStart],
            BenchLoad = f[BenchLoadFlag],
            BenchTraffic = f[BenchTrafficFlag],
            ExportLogbook = f[GameFlags.ExportLogbook],
            Record = f[RecordFlag],
            Replay = f[ReplayFlag],
            Help = f[GameFlags.Help],
            Version = f[GameFlags.Version],
        };
    }

    /// <summary>Runs the command line: the summary goes to <paramref name="output"/>, mistakes and refusals to
    /// <paramref name="errors"/> (the same writer when none is given).</summary>
    public static int Run(string[] args, TextWriter output, TextWriter? errors = null)
    {
        errors ??= output;
        var phases = new StartupPhases();
        Options opts;
        try
        {
            opts = Parse(args);
        }
        catch (CommandLineException e)
        {
            errors.WriteLine(Line.ErrorLine(e.Message));
            return 2;
        }
        if (opts.Help) return Line.Print(Line.Help, output, errors);
        if (opts.Version) return Line.Print(ProgramInfo.VersionLine, output, errors);

        if (opts.ExportLogbook is { } csv) return LogbookExport.Run(ProgramName, opts.DataDir, csv, output, errors);

        if (opts.Monkey is { } events)
            return MonkeyRunner.Run(new MonkeyOptions { Events = events, Seed = opts.Seed, Scene = opts.Scene, DataDir = opts.DataDir }, output, errors);

        if (opts.Replay is { } replay) return ReplayRun.Run(replay, output, errors);

        using var folder = RunFolder.Open(opts.DataDir, "curbside-headless-", errors, out var refused);
        if (folder is null) return refused;
        using var runtime = new Runtime(new RuntimeOptions
        {
            DataFolder = folder.Path,
            Seed = opts.Seed,
            LogToConsole = true,
        });
        GameScenes.RegisterAll(runtime.Scenes);
        NoBrowser.Install(runtime);
        phases.Mark("runtime");
        // The ride scene drives itself and reports its rides and ledger.
        if (opts.KeysPilot) KeysPilot.Install(runtime);
        else if (opts.Autopilot) runtime.Services.Set(new AutopilotRequest());
        if (opts.Traffic is { } traffic) runtime.Services.Set(new Game.Traffic.TrafficRequest { Density = traffic });
        if (opts.Record)
            ReplayRecorder.Install(runtime, ReplayLibrary.GameVersion, () => Drivers.Of(runtime));
        if (opts.List)
        {
            var names = runtime.Scenes.Names;
            for (var i = 0; i < names.Count; i++)
                output.WriteLine(runtime.Scenes.KindOf(names[i]) == SceneKind.Dev ? $"{i} {names[i]} (dev)" : $"{i} {names[i]}");
            return 0;
        }
        if (!runtime.Scenes.Exists(opts.Scene!))
        {
            errors.WriteLine($"{ProgramName}: {ProgramInfo.NoSuchScene(opts.Scene!, runtime.Scenes.GameNames)} (--list shows all)");
            return 2;
        }
        using var signals = new ExitSignals(runtime.App.Quit);
        if (opts.DriveTest) return DriveTest.Run(runtime, opts.Scene!, output);
        if (opts.BenchLoad is { } loads) return BenchLoad(runtime, opts.Scene!, loads, output);
        if (opts.BenchTraffic) return TrafficBench.Run(opts.Scene!, opts.Frames, opts.Seed, output, errors);
        runtime.Scenes.LoadNow(opts.Scene!);
        phases.Mark("scene");
        if (opts.BenchStart)
        {
            runtime.StepFrame();
            phases.Mark("first_frame");
            output.WriteLine(phases.Line);
        }
        var summary = Measure(runtime, opts.Frames, output);
        output.WriteLine($"scene={opts.Scene} seed={opts.Seed} components={runtime.Scene.AllComponents.Count} objects={runtime.Scene.Objects.Count}");
        output.WriteLine(summary);
        return 0;
    }

    // A scene switch as the game makes it: the old scene unloaded, the new one built; a few frames run in between so
    // every component has started and the physics world is full.
    private static int BenchLoad(Runtime runtime, string scene, int loads, TextWriter output)
    {
        var total = new List<double>();
        var unload = new List<double>();
        var build = new List<double>();
        var cpu = new List<double>();
        for (var i = 0; i <= loads && !runtime.App.QuitRequested; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            var c0 = ThreadClock.NowMs();
            runtime.Scenes.LoadNow(scene);
            cpu.Add(ThreadClock.NowMs() - c0);
            total.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            unload.Add(runtime.Scenes.LastUnload.TotalMilliseconds);
            build.Add(runtime.Scenes.LastBuild.TotalMilliseconds);
            runtime.StepFrames(30);
        }
        static double Median(List<double> v) => v.Skip(1).Order().ElementAtOrDefault((v.Count - 1) / 2);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"load_ms scene={scene} loads={loads} cold={total[0]:0.0} warm_median={Median(total):0.0} warm_unload_median={Median(unload):0.0} warm_build_median={Median(build):0.0} warm_cpu_median={Median(cpu):0.0} warm_cpu_min={cpu.Skip(1).DefaultIfEmpty(0).Min():0.0} objects={runtime.Scene.Objects.Count} exceptions={runtime.ExceptionCount} errors={runtime.Log.ErrorCount}"));
        return 0;
    }

    /// <summary>Before counting, the runner steps the scene until the JIT has settled: this much wall time or this
    /// many frames, whichever comes first (short runs otherwise measure the compiler).</summary>
    public static readonly TimeSpan WarmupWall = TimeSpan.FromSeconds(2);
    public const int WarmupFrames = 6000;

    /// <summary>Counted frames between two collections of the young generation (a simulated minute).</summary>
    public const int YoungCollectionFrames = 3600;

    /// <summary>Warms up, then steps <paramref name="frames"/> counted frames and returns the closing summary line;
    /// the warm-up used is printed to <paramref name="output"/> first. A quit request (a signal) ends either early.</summary>
    public static string Measure(Runtime runtime, int frames, TextWriter? output = null)
    {
        frames = Math.Max(1, frames);
        var warm = Stopwatch.StartNew();
        var warmup = 0;
        while (warmup < WarmupFrames && warm.Elapsed < WarmupWall && !runtime.App.QuitRequested)
        {
            runtime.StepFrame();
            warmup++;
        }
        warm.Stop();
        output?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"warmup frames={warmup} wall_ms={warm.Elapsed.TotalMilliseconds:0} sim_s={runtime.Clock.Time:0.00}"));

        // Frame times go into a fixed histogram, so a ten-hour run takes no more memory than a short one.
        var histogram = new FrameTimes();
        var simStart = runtime.Clock.Time;
        var wall = Stopwatch.StartNew();
        var allocStart = GC.GetAllocatedBytesForCurrentThread();
        var counted = 0;
        while (counted < frames && !runtime.App.QuitRequested)
        {
            var t0 = Stopwatch.GetTimestamp();
            runtime.StepFrame();
            histogram.Add((Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency);
            counted++;
            // A scene allocates a few bytes a frame at most, so the collector would not look at the young generation
            // for hours and a ten-hour soak would seem to leak what is only uncollected garbage. Once a simulated
            // minute, outside the timed frame, it is collected; what stays alive stays, so a real leak still shows.
            if (counted % YoungCollectionFrames == 0) GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        wall.Stop();

        var median = histogram.Percentile(0.5);
        var p99 = histogram.Percentile(0.99);
        var live = runtime.Scene.AllComponents.Count(c => c.IsLive);

        var line = new StringBuilder();
        foreach (var report in runtime.Scene.FindAllByType<ISummaryReport>()) report.AppendSummary(line);
        var c = CultureInfo.InvariantCulture;
        if (live > 0) line.Append(c, $"us_per_component={median / live:0.0000} ");
        line.Append(c, $"frames={counted} sim_s={runtime.Clock.Time - simStart:0.00} wall_ms={wall.Elapsed.TotalMilliseconds:0} ");
        line.Append(c, $"frame_us_median={median:0.0} frame_us_p99={p99:0.0} ");
        line.Append(c, $"alloc_bytes_per_frame={(counted > 0 ? allocated / counted : 0)} ");
        line.Append(c, $"exceptions={runtime.ExceptionCount} errors={runtime.Log.ErrorCount} scene={runtime.Scene.Name}");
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
