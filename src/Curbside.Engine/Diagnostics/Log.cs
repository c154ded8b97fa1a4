namespace Curbside.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>The engine log: plain lines at three levels, to the console, a file in the data folder and an in-memory
/// capture that tests read.</summary>
public sealed class Log : IDisposable
{
    public const string FileName = "curbside.log";

    private readonly List<LogLine> _lines = [];
    private StreamWriter? _file;

    public bool WriteToConsole { get; set; } = true;

    /// <summary>Keep at most this many lines in memory; the oldest go first.</summary>
    public int CaptureLimit { get; set; } = 10_000;

    public IReadOnlyList<LogLine> Lines => _lines;
    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    /// <summary>Also appends every line to <see cref="FileName"/> in <paramref name="folder"/>.</summary>
    public void OpenFile(string folder)
    {
        try
        {
            _file = new StreamWriter(new FileStream(Path.Combine(folder, FileName), FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (IOException)
        {
            _file = null;
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Error) ErrorCount++;
        else if (level == LogLevel.Warning) WarningCount++;
        if (_lines.Count >= CaptureLimit) _lines.RemoveAt(0);
        _lines.Add(new LogLine(level, text));
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        if (WriteToConsole)
        {
            if (level == LogLevel.Error) Console.Error.WriteLine(prefix + text);
            else Console.WriteLine(prefix + text);
        }
        _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {prefix}{text}");
    }

    public bool Contains(string text)
    {
        foreach (var l in _lines)
            if (l.Text == text) return true;
        return false;
    }

    public int Count(string text)
    {
        var n = 0;
        foreach (var l in _lines)
            if (l.Text == text) n++;
        return n;
    }

    public void ClearCapture() => _lines.Clear();

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
