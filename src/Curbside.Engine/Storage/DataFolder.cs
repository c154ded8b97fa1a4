namespace Curbside.Engine;

/// <summary>Where the game keeps its files: <c>--data-dir</c>, else <c>CURBSIDE_DATA_DIR</c>, else
/// <c>$XDG_DATA_HOME/curbside</c>, else <c>~/.local/share/curbside</c>. Created on first use.</summary>
public static class DataFolder
{
    public static string Resolve(string? commandLineDir, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string path;
        if (!string.IsNullOrWhiteSpace(commandLineDir)) path = commandLineDir;
        else if (environment("CURBSIDE_DATA_DIR") is { Length: > 0 } env) path = env;
        else if (environment("XDG_DATA_HOME") is { Length: > 0 } xdg) path = Path.Combine(xdg, "curbside");
        else
        {
            var home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            path = Path.Combine(home, ".local", "share", "curbside");
        }
        path = Path.GetFullPath(path);
        Directory.CreateDirectory(path);
        return path;
    }
}
