using Curbside.Engine;

namespace Curbside.Headless;

/// <summary>Modes beyond plain stepping (a scripted drive, a soak), chosen by extra flags.</summary>
internal static class ExtraModes
{
    public static bool TryRun(Runtime runtime, HeadlessRunner.Options opts, TextWriter output, out int exitCode)
    {
        exitCode = 0;
        foreach (var flag in opts.Extra)
        {
            if (flag == DriveTest.Flag) { exitCode = DriveTest.Run(runtime, opts.Scene!, output); return true; }
            output.WriteLine($"Unknown option {flag}");
            output.WriteLine(HeadlessRunner.Usage);
            exitCode = 2;
            return true;
        }
        return false;
    }
}
