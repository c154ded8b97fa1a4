namespace Curbside.Launch;

/// <summary>The flags both programs read, with one wording for both helps.</summary>
public static class GameFlags
{
    public static readonly SwitchFlag Help = new("--help", "show this text") { ShortName = "-h" };
    public static readonly SwitchFlag Version = new("--version", "show the version");
    /// <summary>The player's own folder, as the window uses it when no --data-dir is given.</summary>
    public const string PlayerFolder = "$XDG_DATA_HOME/curbside, else ~/.local/share/curbside";

    /// <summary>--data-dir, its default told as each program has it.</summary>
    public static TextFlag DataDir(string whenMissing) => new("--data-dir", "DIR",
        $"keep settings, progress and the log in DIR (default: {whenMissing})");
    public static readonly NumberFlag Seed = new("--seed", "S", "seed the game's random numbers");
    public static readonly TextFlag ExportLogbook = new("--export-logbook", "FILE.csv",
        "write the rides of the logbook in the data folder to FILE.csv (a header row, then one row per ride) and exit");
    public static readonly SwitchFlag BenchStart = new("--bench-start", "print how long each start-up phase took");

    public static readonly TextFlag Traffic = new("--traffic", "off|light|normal|busy",
        "how many cars drive the ride's streets in this run, over the setting");

    /// <summary>The refusal of a --traffic that names no density, else null.</summary>
    public static string? TrafficRule(ParsedFlags f) =>
        f[Traffic] is { } t && Game.Traffic.TrafficDensities.Parse(t) is null ? $"--traffic takes off, light, normal or busy, not \"{t}\"" : null;

    public static Game.Traffic.TrafficDensity? TrafficOf(ParsedFlags f) => f[Traffic] is { } t ? Game.Traffic.TrafficDensities.Parse(t) : null;

    public static TextFlag Scene(string description) => new("--scene", "NAME", description);
    public static NumberFlag Frames(string description) => new("--frames", "N", description, min: 1);
}

/// <summary>The modes <c>--autopilot</c> may name.</summary>
public static class AutopilotModes
{
    /// <summary>A keyboard player: on/off keys, a reaction time, and only what the screen shows.</summary>
    public const string Keys = "keys";
}
