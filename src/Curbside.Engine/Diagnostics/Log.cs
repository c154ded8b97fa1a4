using System.Collections;

namespace Curbside.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>The engine log: plain lines at three levels, to the console, a file in the data folder and an in-memory
/// capture that tests read. Some game lines are written every physics step, so writing one allocates nothing. The
/// capture and the console get every line; the file collapses repeats and stays under a size cap
/// (<see cref="LogFile"/>). Nothing here throws: a full disk must not stop the game.</summary>
public sealed class Log : IDisposable
{
    public const string FileName = "curbside.log";

    private readonly Capture _lines = new(10_000);
    private LogFile? _file;

    public bool WriteToConsole { get; set; } = true;

    /// <summary>The most recent lines, oldest first (at most 10,000 are kept).</summary>
    public IReadOnlyList<LogLine> Lines => _lines;
    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    /// <summary>Also appends the lines to <see cref="FileName"/> in <paramref name="folder"/>, kept under
    /// <paramref name="cap"/> bytes with one previous file.</summary>
    public void OpenFile(string folder, long cap = LogFile.DefaultCap) => OpenFile(folder, cap, null);

    internal void OpenFile(string folder, long cap, LogFile.FileSystem? fileSystem, TimeSpan? retryAfter = null)
    {
        _file?.Dispose();
        _file = new LogFile(Path.Combine(folder, FileName), ReportFileTrouble, cap, fileSystem, retryAfter);
    }

    // The file's own trouble goes to the capture and the console only.
    private void ReportFileTrouble(string text)
    {
        WarningCount++;
        _lines.Add(new LogLine(LogLevel.Warning, text));
        if (!WriteToConsole) return;
        try { Console.Error.WriteLine("warning: " + text); }
        catch (IOException) { }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Error) ErrorCount++;
        else if (level == LogLevel.Warning) WarningCount++;
        _lines.Add(new LogLine(level, text));
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        if (WriteToConsole)
        {
            var console = level == LogLevel.Error ? Console.Error : Console.Out;
            try
            {
                console.Write(prefix);
                console.WriteLine(text);
            }
            catch (IOException)
            {
                // The console redirected to a full disk: the capture and the file still have the line.
            }
        }
        _file?.Write(level, text);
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

    /// <summary>A fixed-size ring of the latest lines.</summary>
    private sealed class Capture(int capacity) : IReadOnlyList<LogLine>
    {
        private readonly LogLine[] _ring = new LogLine[capacity];
        private int _start;

        public int Count { get; private set; }

        public LogLine this[int index] =>
            (uint)index < (uint)Count ? _ring[(_start + index) % _ring.Length] : throw new ArgumentOutOfRangeException(nameof(index));

        public void Add(LogLine line)
        {
            if (Count < _ring.Length)
            {
                _ring[(_start + Count++) % _ring.Length] = line;
                return;
            }
            _ring[_start] = line;
            _start = (_start + 1) % _ring.Length;
        }

        public void Clear()
        {
            _start = 0;
            Count = 0;
        }

        public IEnumerator<LogLine> GetEnumerator()
        {
            for (var i = 0; i < Count; i++) yield return this[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
