using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Curbside.Engine;

/// <summary>
/// The log's file in the data folder. The rules:
/// 1. A line that repeats the line before it, or a run of up to <see cref="MaxPeriod"/> lines that repeats the run
///    before it (a trigger logging two lines every physics step), is not written again: the file gets the first
///    copy, then "… repeated N times" (or "… last P lines repeated N times") when something else is logged or the
///    file is closed.
/// 2. The file stays under a size cap: when the next line would pass it, the file becomes <c>curbside.log.1</c>
///    (replacing the one before) and a new file starts.
/// 3. Nothing throws out of here. A write that fails (a full disk, a locked file) is reported once through the
///    report callback, the lines go on in memory and on the console, and the file is tried again after
///    <see cref="RetryAfter"/>; the first line written then says how many lines the file missed.
/// Writing a line allocates nothing.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const int MaxPeriod = 8;
    public const long DefaultCap = 2 * 1024 * 1024;
    public static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(10);

    /// <summary>How the file is opened and moved aside; tests replace them with a disk that fills up.</summary>
    internal sealed class FileSystem
    {
        public Func<string, Stream> OpenAppend { get; init; } =
            path => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        public Action<string, string> Replace { get; init; } = (from, to) => File.Move(from, to, overwrite: true);
    }

    private readonly string _path;
    private readonly long _cap;
    private readonly FileSystem _fs;
    private readonly Action<string> _report;
    private readonly long _retryTicks;
    private Stream? _stream;
    private long _size;

    private byte[] _bytes = new byte[1024];
    private char[] _chars = new char[512];

    // The last lines logged (written or not), newest at _head - 1, with the time each was logged.
    private readonly LogLine[] _recent = new LogLine[MaxPeriod];
    private readonly DateTime[] _recentTime = new DateTime[MaxPeriod];
    private int _recentCount;
    private int _head;

    private int _period;
    private int _phase;
    private long _cycles;
    private DateTime _lastRepeat;

    private bool _failing;
    private bool _reported;
    private long _retryAt;
    private long _missed;

    public LogFile(string path, Action<string> report, long cap = DefaultCap, FileSystem? fileSystem = null, TimeSpan? retryAfter = null)
    {
        _path = path;
        _retryTicks = (long)((retryAfter ?? RetryAfter).TotalSeconds * Stopwatch.Frequency);
        _cap = Math.Max(256, cap);
        _fs = fileSystem ?? new FileSystem();
        _report = report;
        TryOpen();
    }

    public string Path => _path;

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        var now = DateTime.Now;
        if (_period > 0)
        {
            if (Same(line, Back(_period)))
            {
                CountRepeat(line, now);
                return;
            }
            EndRun();
        }
        for (var p = 1; p <= _recentCount; p++)
        {
            if (!Same(line, Back(p))) continue;
            _period = p;
            _phase = 0;
            _cycles = 0;
            CountRepeat(line, now);
            return;
        }
        Remember(line, now);
        Emit(now, level, text.AsSpan());
    }

    // One more line of the repeating run: held back, and a whole period of it counts as one repeat.
    private void CountRepeat(LogLine line, DateTime now)
    {
        Remember(line, now);
        _lastRepeat = now;
        if (++_phase == _period)
        {
            _phase = 0;
            _cycles++;
        }
    }

    /// <summary>Writes what a run of repeats still owes.</summary>
    public void Dispose()
    {
        if (_period > 0) EndRun();
        _stream?.Dispose();
        _stream = null;
    }

    private static bool Same(in LogLine a, in LogLine b) => a.Level == b.Level && string.Equals(a.Text, b.Text, StringComparison.Ordinal);

    private ref LogLine Back(int distance) => ref _recent[(_head - distance + MaxPeriod * 2) % MaxPeriod];

    private void Remember(LogLine line, DateTime time)
    {
        _recent[_head] = line;
        _recentTime[_head] = time;
        _head = (_head + 1) % MaxPeriod;
        if (_recentCount < MaxPeriod) _recentCount++;
    }

    // The count of whole repeats, then the lines of a repeat that was cut short, each with the time it was logged.
    private void EndRun()
    {
        if (_cycles > 0)
        {
            var n = 0;
            Append(ref n, "… ");
            if (_period > 1)
            {
                Append(ref n, "last ");
                AppendNumber(ref n, _period);
                Append(ref n, " lines ");
            }
            Append(ref n, "repeated ");
            AppendNumber(ref n, _cycles);
            Append(ref n, _cycles == 1 ? " time" : " times");
            Emit(_lastRepeat, LogLevel.Info, _chars.AsSpan(0, n));
        }
        for (var i = _phase; i >= 1; i--)
        {
            var slot = (_head - i + MaxPeriod * 2) % MaxPeriod;
            Emit(_recentTime[slot], _recent[slot].Level, _recent[slot].Text.AsSpan());
        }
        _period = 0;
        _phase = 0;
        _cycles = 0;
    }

    private void Emit(DateTime time, LogLevel level, ReadOnlySpan<char> text)
    {
        if (_failing)
        {
            if (Stopwatch.GetTimestamp() < _retryAt)
            {
                _missed++;
                return;
            }
            _failing = false;
            if (_stream is null && !TryOpen())
            {
                _missed++;
                return;
            }
            if (_missed > 0)
            {
                var missed = _missed;
                _missed = 0;
                var n = 0;
                Append(ref n, "… ");
                AppendNumber(ref n, missed);
                Append(ref n, " lines were not written to this file while it could not be written");
                if (!WriteLine(DateTime.Now, LogLevel.Warning, _chars.AsSpan(0, n))) { _missed += missed + 1; return; }
            }
        }
        if (!WriteLine(time, level, text)) _missed++;
    }

    private bool WriteLine(DateTime time, LogLevel level, ReadOnlySpan<char> text)
    {
        if (_stream is null) return false;
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        var needed = 20 + prefix.Length + text.Length + 1;
        var bytes = Encoding.UTF8.GetMaxByteCount(needed);
        if (_bytes.Length < bytes) _bytes = new byte[Math.Max(bytes, _bytes.Length * 2)];
        Span<char> stamp = stackalloc char[24];
        time.TryFormat(stamp, out var s, "yyyy-MM-dd HH:mm:ss ", CultureInfo.InvariantCulture);
        var count = Encoding.UTF8.GetBytes(stamp[..s], _bytes);
        count += Encoding.UTF8.GetBytes(prefix, _bytes.AsSpan(count));
        count += Encoding.UTF8.GetBytes(text, _bytes.AsSpan(count));
        _bytes[count++] = (byte)'\n';
        try
        {
            if (_size + count > _cap) Rotate();
            _stream!.Write(_bytes, 0, count);
            _size += count;
            _reported = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            Fail($"could not write the log file {_path} ({e.Message}); the log goes on in memory and on the console, the file is tried again in {RetryAfter.TotalSeconds:0} s");
            return false;
        }
    }

    private void Rotate()
    {
        _stream?.Dispose();
        _stream = null;
        _fs.Replace(_path, _path + ".1");
        _stream = _fs.OpenAppend(_path);
        _size = 0;
    }

    private bool TryOpen()
    {
        try
        {
            _stream = _fs.OpenAppend(_path);
            _size = _stream.Length;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _stream = null;
            Fail($"could not open the log file {_path} ({e.Message}); the log goes on in memory and on the console");
            return false;
        }
    }

    private void Fail(string message)
    {
        // One line for a run of failures, however many writes it fails.
        if (!_reported) _report(message);
        _reported = true;
        _failing = true;
        _retryAt = Stopwatch.GetTimestamp() + _retryTicks;
    }

    private void Append(ref int n, ReadOnlySpan<char> text)
    {
        Reserve(n + text.Length);
        text.CopyTo(_chars.AsSpan(n));
        n += text.Length;
    }

    private void AppendNumber(ref int n, long value)
    {
        Reserve(n + 20);
        value.TryFormat(_chars.AsSpan(n), out var w, default, CultureInfo.InvariantCulture);
        n += w;
    }

    private void Reserve(int length)
    {
        if (_chars.Length < length) Array.Resize(ref _chars, Math.Max(length, _chars.Length * 2));
    }
}
