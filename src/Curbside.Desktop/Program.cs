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
        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptions.Line.Help);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine(ProgramInfo.VersionLine);
            return 0;
        }
        if (options.WriteIcon is { } icon)
        {
            if (Icon.Write(icon)) return 0;
            Console.Error.WriteLine($"curbside: could not write the icon to {icon}");
            return 1;
        }
        if (options.ExportLogbook is { } csv) return LogbookExport.Run("curbside", options.DataDir, csv, Console.Out, Console.Error);
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine($"curbside: a graphical display is needed to open the game window ({problem}).");
            return 3;
        }
        if (options.BenchStart) return StartBench.Run(args);
        phases?.Mark("options");
        return new DesktopHost(options, phases).Run();
    }
}
