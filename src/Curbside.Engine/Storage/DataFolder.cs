namespace Curbside.Engine;

/// <summary>A data folder that cannot be made or used; the message is one line for the player.</summary>
public sealed class DataFolderException(string message, Exception? inner = null) : IOException(message, inner);

/// <summary>Where the game keeps its files: <c>--data-dir</c>, else <c>CURBSIDE_DATA_DIR</c>, else
/// <c>$XDG_DATA_HOME/curbside</c>, else <c>~/.local/share/curbside</c>. Created on first use.</summary>
public static class DataFolder
{
    /// <summary>The full path of the folder, created if missing. Throws <see cref="DataFolderException"/> when the
    /// name cannot be a folder (a file, a path under a file, too long, a place nobody may write).</summary>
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
        try
        {
            path = Path.GetFullPath(path);
            if (File.Exists(path)) throw new DataFolderException($"cannot keep data in {Shorten(path)}: it is a file, not a folder");
            Directory.CreateDirectory(path);
            return path;
        }
        catch (DataFolderException)
        {
            throw;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var reason = e switch
            {
                PathTooLongException => "the name is too long",
                UnauthorizedAccessException => "permission denied",
                _ when UnderAFile(path) is { } file => $"{file} is a file, not a folder",
                _ => $"the folder cannot be made ({Escaped(Cut(e.Message.TrimEnd('.'), 160))})",
            };
            throw new DataFolderException($"cannot keep data in {Shorten(path)}: {reason}", e);
        }
    }

    private static string? UnderAFile(string path)
    {
        for (var dir = Path.GetDirectoryName(path); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
            if (File.Exists(dir)) return dir;
        return null;
    }

    // A 300-character name would make the line unreadable, and a control character in it would reach the terminal.
    private static string Shorten(string path) =>
        Escaped(path.Length <= 120 ? path : string.Concat(path.AsSpan(0, 60), "…", path.AsSpan(path.Length - 40)));

    private static string Cut(string text, int length) => text.Length <= length ? text : string.Concat(text.AsSpan(0, length), "…");

    private static string Escaped(string text)
    {
        var b = new System.Text.StringBuilder(text.Length);
        foreach (var c in text) b.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c);
        return b.ToString();
    }
}
