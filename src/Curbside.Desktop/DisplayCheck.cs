namespace Curbside.Desktop;

/// <summary>
/// Opening a window without a display kills the process from inside the drawing library, past any handler, so we
/// look first and explain.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a display looks reachable, else what is wrong.</summary>
    public static string? Problem(Func<string, string?>? environment = null, Func<string, bool>? socketExists = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        socketExists ??= File.Exists;
        var wayland = environment("WAYLAND_DISPLAY");
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(wayland)
                ? "DISPLAY is not set; start it from a desktop session or under xvfb-run"
                : "only Wayland is available and the window needs X11 or XWayland (DISPLAY is not set)";
        }
        // A local display ":N" or ":N.S" has a socket we can see; remote displays are left to the library.
        if (display.StartsWith(':'))
        {
            var number = display[1..];
            var dot = number.IndexOf('.');
            if (dot >= 0) number = number[..dot];
            if (number.Length > 0 && number.All(char.IsAsciiDigit) && !socketExists($"/tmp/.X11-unix/X{number}"))
                return $"no X server is running on display {display}";
        }
        return null;
    }
}
