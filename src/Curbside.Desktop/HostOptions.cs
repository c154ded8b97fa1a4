using System.Globalization;

namespace Curbside.Desktop;

/// <summary>Command-line flags of the window.</summary>
public sealed record HostOptions
{
    public const string Usage = """
        Usage: curbside [options]
          --scene NAME        start in scene NAME (default: the demo)
          --data-dir DIR      keep settings and progress in DIR
          --seed S            seed the game's random numbers
          --windowed          start in a 1280x720 window (the default)
          --fullscreen        start in borderless fullscreen
          --no-audio          do not open the sound device
          --frames N          run N frames, then exit
          --screenshot FILE   with --frames: write a PNG of the last frame to FILE
          --bench             with --frames: print frame timings against a bare drawing loop
          --help              show this text
          --version           show the version
        Keys: F11 or Alt+Enter toggles fullscreen; Escape goes back.
        """;

    public string? Scene { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public bool Fullscreen { get; init; }

    /// <summary>--windowed was given: the player's choice wins over the game asking for full screen.</summary>
    public bool Windowed { get; init; }
    public bool NoAudio { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Bench { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }

    /// <summary>Reads the flags; throws <see cref="ArgumentException"/> with a message for the player on a bad one.</summary>
    public static HostOptions Parse(string[] args)
    {
        var o = new HostOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            o = a switch
            {
                "--scene" => o with { Scene = Value(args, ref i) },
                "--data-dir" => o with { DataDir = Value(args, ref i) },
                "--seed" => o with { Seed = Int(args, ref i, int.MinValue) },
                "--windowed" => o with { Fullscreen = false, Windowed = true },
                "--fullscreen" => o with { Fullscreen = true, Windowed = false },
                "--no-audio" => o with { NoAudio = true },
                "--frames" => o with { Frames = Int(args, ref i, 1) },
                "--screenshot" => o with { Screenshot = Path.GetFullPath(Value(args, ref i)) },
                "--bench" => o with { Bench = true },
                "--help" or "-h" => o with { Help = true },
                "--version" => o with { Version = true },
                _ => throw new ArgumentException($"Unknown option \"{a}\""),
            };
        }
        if (o.Screenshot is not null && o.Frames is null) throw new ArgumentException("--screenshot needs --frames N");
        if (o.Bench && o.Frames is null) o = o with { Frames = 600 };
        return o;
    }

    private static string Value(string[] args, ref int i)
    {
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException($"{args[i]} needs a value");
        return args[++i];
    }

    private static int Int(string[] args, ref int i, int min)
    {
        var flag = args[i];
        var text = Value(args, ref i);
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min)
            throw new ArgumentException($"{flag} needs a whole number{(min > 0 ? $" of at least {min}" : "")}, not \"{text}\"");
        return v;
    }
}
