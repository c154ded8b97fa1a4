namespace Curbside.Desktop.Tests;

/// <summary>What a window test needs on this machine, as xunit's skip reason: without Xvfb (or xdotool, for tests
/// that press keys) the test is reported as skipped, not as passed.</summary>
internal static class WindowTools
{
    public static string? Missing(bool xdotool)
    {
        if (!OnPath("Xvfb")) return "Xvfb is not installed (apt-get install xvfb xauth xdotool fonts-dejavu-core): window test not run";
        if (xdotool && !OnPath("xdotool")) return "xdotool is not installed: window test not run";
        return null;
    }

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':').Any(dir => File.Exists(Path.Combine(dir, name)));
}

/// <summary>A test of the real window under Xvfb; skipped where it cannot run.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public bool Xdotool { get; set; }

    public override string? Skip
    {
        get => base.Skip ?? WindowTools.Missing(Xdotool);
        set => base.Skip = value;
    }
}

/// <summary>A table of window tests under Xvfb; skipped where they cannot run.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public bool Xdotool { get; set; }

    public override string? Skip
    {
        get => base.Skip ?? WindowTools.Missing(Xdotool);
        set => base.Skip = value;
    }
}
