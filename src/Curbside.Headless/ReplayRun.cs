using System.Globalization;
using Curbside.Engine;
using Curbside.Game.Replays;
using Curbside.Game.Scenes;
using Curbside.Launch;

namespace Curbside.Headless;

/// <summary>
/// <c>--replay FILE</c>: builds the recording's first scene afresh in a temporary data folder, plays the recording into it and
/// compares the simulation with it every second. The last line is
/// <c>replay_ok=true|false frames= mismatches= first_mismatch_s=</c> (seconds from the session's start, "none" when
/// all agreed).
/// </summary>
internal static class ReplayRun
{
    public static int Run(string path, TextWriter output, TextWriter errors)
    {
        ReplayFile file;
        try
        {
            file = ReplayFile.Read(path, ReplayLibrary.GameVersion);
        }
        catch (ReplayRefusedException e)
        {
            errors.WriteLine($"{HeadlessRunner.ProgramName}: {CommandLine.Quote(path)} is refused: {e.Message}");
            return 2;
        }
        using var folder = RunFolder.Open(null, "curbside-replay-", errors, out var refused);
        if (folder is null) return refused;
        using var runtime = new Runtime(new RuntimeOptions { DataFolder = folder.Path, Seed = file.Start.Seed, LogToConsole = false });
        GameScenes.RegisterAll(runtime.Scenes);
        NoBrowser.Install(runtime);
        if (!runtime.Scenes.Exists(file.Start.Scene))
        {
            errors.WriteLine($"{HeadlessRunner.ProgramName}: {CommandLine.Quote(path)} is refused: it plays the scene {CommandLine.Quote(file.Start.Scene)}, which this game has not");
            return 2;
        }
        using var signals = new ExitSignals(runtime.App.Quit);
        var player = new ReplayPlayer(runtime, file);
        var check = player.Run(() => runtime.App.QuitRequested);
        var first = check.FirstMismatchSeconds < 0 ? "none" : check.FirstMismatchSeconds.ToString("0.00", CultureInfo.InvariantCulture);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"replay scene={file.Start.Scene} ride={file.Ride} {(file.Paid ? "paid" : "failed")} ride_s={(file.Frames - file.RideStartFrame) * (double)Clock.FrameSeconds:0.0} bytes={new FileInfo(path).Length} exceptions={runtime.ExceptionCount}"));
        output.WriteLine($"replay_ok={(check.Ok ? "true" : "false")} frames={check.Frames} mismatches={check.Mismatches} first_mismatch_s={first}");
        return check.Ok ? 0 : 1;
    }
}
