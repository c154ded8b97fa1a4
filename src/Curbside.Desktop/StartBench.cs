using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Curbside.Desktop;

/// <summary>
/// <c>--bench-start</c>: starts the game to its first frame and a bare window that draws one frame, in turns, each
/// as a fresh process, and prints the times side by side with the game's start-up phases.
/// </summary>
internal static class StartBench
{
    public const string BareVariable = "CURBSIDE_BARE_WINDOW";
    public const string PhasesVariable = "CURBSIDE_START_PHASES";
    private const int Runs = 5;

    public static int Run(string[] args)
    {
        var gameArgs = args.Where(a => a != "--bench-start").ToList();
        // One frame and out; the data folder is the player's unless one is given.
        var frames = gameArgs.IndexOf("--frames");
        if (frames >= 0) gameArgs.RemoveRange(frames, Math.Min(2, gameArgs.Count - frames));
        gameArgs.AddRange(["--frames", "1"]);

        var game = new List<double>();
        var bare = new List<double>();
        string? phases = null;
        for (var i = 0; i < Runs; i++)
        {
            var (ms, line) = Time(gameArgs, PhasesVariable, "start_ms ");
            if (ms is null) return Failed(line);
            game.Add(ms.Value);
            phases = line;
            (ms, line) = Time([], BareVariable, "bare first frame");
            if (ms is null) return Failed(line);
            bare.Add(ms.Value);
        }
        static double Median(List<double> v) => v.Order().ElementAt(v.Count / 2);
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(phases);
        Console.WriteLine(string.Create(c,
            $"start_bench runs={Runs} game_ms_median={Median(game):0} bare_ms_median={Median(bare):0} ratio={Median(game) / Median(bare):0.00} game_ms=[{string.Join(' ', game.Select(v => v.ToString("0", c)))}] bare_ms=[{string.Join(' ', bare.Select(v => v.ToString("0", c)))}]"));
        return 0;
    }

    private static int Failed(string? why)
    {
        Console.Error.WriteLine($"curbside: the start-up benchmark failed: {why}");
        return 1;
    }

    // Wall time from starting the process to the line it prints after its first frame.
    private static (double? Ms, string? Line) Time(List<string> args, string variable, string marker)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Under "dotnet curbside.dll" the process is dotnet and the game is its first argument.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") info.ArgumentList.Add(typeof(StartBench).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment[variable] = "1";
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string? line;
        double? ms = null;
        string? found = null;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            if (ms is null && line.StartsWith(marker, StringComparison.Ordinal))
            {
                ms = clock.Elapsed.TotalMilliseconds;
                found = line;
            }
        }
        p.WaitForExit();
        return (ms, found ?? $"exit code {p.ExitCode}");
    }

    /// <summary>A window of the game's size that clears and draws one frame, then closes.</summary>
    public static int BareWindow()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        InitWindow(DesktopHost.StartWidth, DesktopHost.StartHeight, DesktopHost.Title);
        BeginDrawing();
        ClearBackground(Color.SkyBlue);
        DrawText("bare", 20, 20, 20, Color.Black);
        EndDrawing();
        Console.WriteLine("bare first frame");
        CloseWindow();
        return 0;
    }
}
