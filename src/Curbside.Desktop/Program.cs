using Curbside.Launch;

namespace Curbside.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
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
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine($"curbside: a graphical display is needed to open the game window ({problem}).");
            return 3;
        }
        return new DesktopHost(options).Run();
    }
}
