using Curbside.Engine;
using Curbside.Launch;

namespace Curbside.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // The yardstick of --bench-start: this process as a bare window that draws one frame, nothing of ours loaded.
        if (Environment.GetEnvironmentVariable(StartBench.BareVariable) == "1") return StartBench.BareWindow();
        var phases = Environment.GetEnvironmentVariable(StartBench.PhasesVariable) == "1" ? new StartupPhases() : null;
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine(HostOptions.Line.ErrorLine(e.Message));
            return 2;
        }
        if (options.ShowHelp) return HostOptions.Line.Print(HostOptions.Line.Help, Console.Out, Console.Error);
        if (options.Version) return HostOptions.Line.Print(ProgramInfo.VersionLine, Console.Out, Console.Error);
        if (options.WriteIcon is { } icon)
        {
            if (Icon.Write(icon)) return 0;
            Console.Error.WriteLine($"curbside: could not write the icon to {icon}");
            return 1;
        }
        if (options.ExportLogbook is { } csv) return LogbookExport.Run("curbside", options.DataDir, csv, Console.Out, Console.Error);
        if (options.BenchStart) return DisplayMissing() ?? StartBench.Run(args);
        string folder;
        // The keyboard player starts as a newcomer: on a fresh data folder of its own unless one is given. A replay
        // always plays on one of its own, so watching never touches the player's saves.
        var fresh = options.Replay is not null ? Directory.CreateTempSubdirectory("curbside-replay-").FullName
            : options.KeysPilot && options.DataDir is null ? Directory.CreateTempSubdirectory("curbside-keys-").FullName : null;
        try
        {
            folder = DataFolder.Resolve(options.Replay is not null ? fresh : options.DataDir ?? fresh);
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"{HostOptions.ProgramName}: {e.Message}");
            if (fresh is not null) Directory.Delete(fresh, recursive: true);
            return 2;
        }
        // Before anything opens a file there: a second copy would lose one copy's coins to the other's last write.
        using var held = DataFolderLock.TryTake(folder);
        if (held is null)
        {
            Console.Error.WriteLine($"{HostOptions.ProgramName}: {DataFolderLock.AlreadyRunning(folder)}");
            if (DisplayCheck.Problem() is null) new DesktopHost(options).RunAlreadyRunning(folder);
            return 1;
        }
        if (DisplayMissing() is { } missing)
        {
            held.Dispose();
            if (fresh is not null) Directory.Delete(fresh, recursive: true);
            return missing;
        }
        phases?.Mark("options");
        return new DesktopHost(options, phases).Run(folder, fresh);
    }

    private static int? DisplayMissing()
    {
        if (DisplayCheck.Problem() is not { } problem) return null;
        Console.Error.WriteLine($"curbside: a graphical display is needed to open the game window ({problem}).");
        return 3;
    }
}
