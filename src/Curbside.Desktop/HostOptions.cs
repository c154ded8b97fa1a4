/*
 * Turns the window program's arguments into one immutable record of settings. Static flag objects
 * describe what can be typed, Build registers them with a shared CommandLine together with the
 * rules on combinations and the help sections, and Parse runs that command line and copies the
 * results into a HostOptions. The flag object is also the key for reading its value back, so the
 * same instance must serve in both Build and Parse. Nothing here acts on a setting; Parse only
 * fills in defaults and makes some paths absolute.
 */
using Curbside.Game.Ride;
using Curbside.Game.Scenes;
using Curbside.Launch;

namespace Curbside.Desktop;

/// <summary>Command-line flags of the window.</summary>
public sealed record HostOptions
{
    public const string ProgramName = "curbside";

    /// <summary>
    /// Static initialisers run from top to bottom, so the flag fields must stay above Line: its
    /// initialiser calls Build, which would otherwise register nulls.
    /// </summary>
    private static readonly TextFlag SceneFlag = GameFlags.Scene($"start in scene NAME (default: {GameScenes.Default})");
    private static readonly TextFlag DataDirFlag = GameFlags.DataDir(GameFlags.PlayerFolder);
    private static readonly SwitchFlag WindowedFlag = new("--windowed", "start in a 1280x720 window (the default)");
    private static readonly SwitchFlag FullscreenFlag = new("--fullscreen", "start in borderless fullscreen");
    private static readonly SwitchFlag NoAudioFlag = new("--no-audio", "do not open the sound device");
    private static readonly NumberFlag FramesFlag = GameFlags.Frames("run N frames, then exit");
    private static readonly TextFlag ReplayFlag = new("--replay", "FILE", "watch a recorded ride: the game plays it again on a data folder of its own");
    private static readonly TextFlag ScreenshotFlag = new("--screenshot", "FILE", "with --frames: write a PNG of the last frame to FILE");
    private static readonly TextFlag WriteIconFlag = new("--write-icon", "FILE", "write the game's icon as a PNG to FILE and exit (for a menu entry)");
    private static readonly ModeFlag AutopilotFlag = new("--autopilot",
        "attract mode: the ride drives itself until a key or a click hands it over; \"keys\": a newcomer on the keyboard plays from the menu, on a fresh data folder unless --data-dir", AutopilotModes.Keys);
    private static readonly NumberFlag PhotoFlag = new("--photo", "N", "write a PNG of each of the first N fixed viewpoints of the ride city into the data folder's photos, then exit", min: 1);
    /// <summary>
    /// The 600 in this help text is repeated by hand in Parse; change both together.
    /// </summary>
    private static readonly SwitchFlag BenchFlag = new("--bench", "print frame timings against a bare drawing loop (600 frames unless --frames)");

    /// <summary>The window's command line: the shared flags and its own.</summary>
    public static readonly CommandLine Line = Build();

    /// <summary>
    /// A new flag needs its field, a line.Add here, and a property that Parse fills.
    /// </summary>
    private static CommandLine Build()
    {
        var line = new CommandLine(ProgramName, "Curbside, a city driving game: a pickup truck, passengers to fetch, fares against the clock.");
        line.Add(SceneFlag);
        line.Add(DataDirFlag);
        line.Add(GameFlags.Seed);
        line.Add(WindowedFlag);
        line.Add(FullscreenFlag);
        line.Add(NoAudioFlag);
        line.Add(FramesFlag);
        line.Add(ScreenshotFlag);
        line.Add(BenchFlag);
        line.Add(PhotoFlag);
        line.Add(AutopilotFlag);
        line.Add(GameFlags.Traffic);
        line.Add(ReplayFlag);
        line.Add(GameFlags.ExportLogbook);
        line.Add(GameFlags.BenchStart);
        line.Add(WriteIconFlag);
        line.Add(GameFlags.Help);
        line.Add(GameFlags.Version);
        // A rule gets the parsed flags and returns the message to report, or null when the
        // combination is acceptable.
        line.AddRule(f => f[WindowedFlag] && f[FullscreenFlag] ? "--windowed and --fullscreen cannot be used together" : null);
        line.AddRule(GameFlags.TrafficRule);
        // This looks at whether --frames was typed, not at the final Frames value, so --bench
        // --screenshot x.png breaks the rule even though Parse would give that run 600 frames.
        line.AddRule(f => f.Has(ScreenshotFlag) && !f.Has(FramesFlag) ? "--screenshot needs --frames N" : null);
        // Passed as a function, so the scene names are joined when the command line calls it; the
        // default scene gets its mark by comparison with GameScenes.Default, as in the --scene
        // help.
        line.AddSection("Scenes", () => string.Join(", ", ProgramInfo.GameSceneNames.Select(n => n == GameScenes.Default ? $"{n} (the default)" : n)));
        line.AddSection("Keys", () => """
            Escape pauses and resumes the ride (on a menu it goes back); F11 or Alt+Enter toggles fullscreen;
            closing the window saves first (with a passenger aboard it asks first).
            """);
        return line;
    }

    public string? Scene { get; init; }
    /// <summary>
    /// Kept as typed: unlike the file paths below, Parse does not make it absolute.
    /// </summary>
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    /// <summary>
    /// False together with Windowed means that neither was given, which is why both are kept.
    /// </summary>
    public bool Fullscreen { get; init; }

    /// <summary>--windowed was given: the player's choice wins over the game asking for full screen.</summary>
    public bool Windowed { get; init; }
    public bool NoAudio { get; init; }
    /// <summary>
    /// An explicit count wins: --bench --frames 100 gives 100, --bench alone 600, and neither flag
    /// leaves null.
    /// </summary>
    public int? Frames { get; init; }
    /// <summary>
    /// Resolved against the working directory at parse time, so a later change of directory does
    /// not move the file; Replay and WriteIcon are treated alike.
    /// </summary>
    public string? Screenshot { get; init; }
    public bool Bench { get; init; }

    /// <summary>--photo N: how many of the fixed viewpoints to photograph.</summary>
    public int? Photo { get; init; }
    /// <summary>
    /// Shares one flag with KeysPilot; Parse compares its value with a different text for each, so
    /// it does not set both.
    /// </summary>
    public bool Autopilot { get; init; }

    /// <summary>--autopilot keys: the keyboard player plays the game.</summary>
    public bool KeysPilot { get; init; }

    /// <summary>--traffic: the density of this run, over the setting.</summary>
    public Game.Traffic.TrafficDensity? Traffic { get; init; }
    /// <summary>--replay: the recorded ride to watch.</summary>
    public string? Replay { get; init; }
    public bool BenchStart { get; init; }
    public string? WriteIcon { get; init; }
    public string? ExportLogbook { get; init; }
    public bool ShowHelp { get; init; }
    public bool Version { get; init; }

    /// <summary>Reads the flags; throws <see cref="CommandLineException"/> with a message naming the flag.</summary>
    public static HostOptions Parse(string[] args)
    {
        var f = Line.Parse(args);
        var bench = f[BenchFlag];
        return new HostOptions
        {
            Scene = f[SceneFlag],
            DataDir = f[DataDirFlag],
            Seed = f[GameFlags.Seed],
            Fullscreen = f[FullscreenFlag],
            Windowed = f[WindowedFlag],
            NoAudio = f[NoAudioFlag],
            Frames = f[FramesFlag] ?? (bench ? 600 : null),
            Screenshot = f[ScreenshotFlag] is { } shot ? Path.GetFullPath(shot) : null,
            Bench = bench,
            Photo = f[PhotoFlag],
            Autopilot = f[AutopilotFlag] == "",
            KeysPilot = f[AutopilotFlag] == AutopilotModes.Keys,
            Traffic = GameFlags.TrafficOf(f),
            Replay = f[ReplayFlag] is { } replay ? Path.GetFullPath(replay) : null,
            BenchStart = f[GameFlags.BenchStart],
            WriteIcon = f[WriteIconFlag] is { } icon ? Path.GetFullPath(icon) : null,
            ExportLogbook = f[GameFlags.ExportLogbook],
            ShowHelp = f[GameFlags.Help],
            Version = f[GameFlags.Version],
        };
    }
}
