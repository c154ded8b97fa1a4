using System.Collections;

namespace Curbside.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>The engine log: plain lines at three levels, to the console, a file in the data folder and an in-memory
/// capture that tests read. Some game lines are written every physics step, so writing one allocates nothing.</summary>
public sealed class Log : IDisposable
{
    public const string FileName = "curbside.log";

    private readonly Capture _lines = new(10_000);
    private StreamWriter? _file;
    private readonly char[] _stamp = new char[32];

    public bool WriteToConsole { get; set; } = true;

    /// <summary>The most recent lines, oldest first (at most 10,000 are kept).</summary>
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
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
        _lines.Add(new LogLine(level, text));
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        if (WriteToConsole)
        {
            var console = level == LogLevel.Error ? Console.Error : Console.Out;
            console.Write(prefix);
            console.WriteLine(text);
        }
        if (_file is { } file)
        {
            if (DateTime.Now.TryFormat(_stamp, out var n, "yyyy-MM-dd HH:mm:ss ")) file.Write(_stamp.AsSpan(0, n));
            file.Write(prefix);
            file.WriteLine(text);
        }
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
