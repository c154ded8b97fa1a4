using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Curbside.Engine;

/// <summary>
/// The persistent key-value store of integers, floats and texts. A missing key, or one read as another kind than it
/// holds, reads as the caller's default. Changes are written to one JSON file at the end of a frame that made any,
/// before a scene switch and at quit, atomically (temp file in the same folder, flushed, renamed over the old).
/// </summary>
/// <remarks>
/// The player's file is kept as they have it: its mode is carried over to the new file, and a symlink is written
/// through (the new file replaces the link's target, in the target's folder). A write that fails (a full disk, an
/// immutable file, a folder in its place) costs nothing per frame: the next try waits <see cref="FirstRetry"/>, then
/// twice as long each time up to <see cref="LongestRetry"/>, except before a scene switch and at quit, which always
/// try. Each kind of failure is one error line until a write succeeds again.
/// </remarks>
public sealed class KeyStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly Log? _log;
    private readonly HashSet<string> _failuresTold = new(StringComparer.Ordinal);

    public static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(30);

    /// <summary>The clock the back-off reads, in seconds; the runtime gives its unscaled game time.</summary>
    public Func<double> Now { get; set; } = () => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

    private double _retryAt = double.NegativeInfinity;
    private double _retryDelay;

    /// <summary>An in-memory store (nothing is written).</summary>
    public KeyStore() { }

    /// <summary>A store kept in <see cref="FileName"/> under <paramref name="folder"/>; loads what is there.</summary>
    public KeyStore(string folder, Log? log = null) : this(folder, log, new StoreFiles()) { }

    /// <summary>As above, reading the file through <paramref name="readFile"/> (tests use it to make reading fail).</summary>
    internal KeyStore(string folder, Log? log, Func<string, byte[]> readFile) : this(folder, log, new StoreFiles { Read = readFile }) { }

    /// <summary>As above, through <paramref name="files"/> (tests make one operation fail as a locked file would).</summary>
    internal KeyStore(string folder, Log? log, StoreFiles files)
    {
        _log = log;
        _files = files;
        Path = System.IO.Path.Combine(folder, FileName);
        Load();
    }

    /// <summary>The file operations the store makes besides writing; tests replace one to make it fail.</summary>
    internal sealed class StoreFiles
    {
        public Func<string, byte[]> Read { get; init; } = File.ReadAllBytes;
        public Action<string, string> Move { get; init; } = (from, to) => File.Move(from, to);
        public Action<string> Delete { get; init; } = File.Delete;
    }

    private readonly StoreFiles _files = new();

    /// <summary>True when the file on disk could be the only copy of the player's progress and is left alone: nothing
    /// is written this run.</summary>
    public bool WritesBlocked => _writesBlocked;

    public string? Path { get; }
    public bool IsDirty { get; private set; }
    public int WriteCount { get; private set; }

    /// <summary>Writes tried, good or not.</summary>
    public int WriteAttempts { get; private set; }

    /// <summary>A write has failed and none has succeeded since.</summary>
    public bool Failing => _retryDelay > 0;

    private bool _writesBlocked;


    /// <summary>Test hook: runs after the temp file is written and before it replaces the old file.</summary>
    internal Action? BeforeReplace { get; set; }

    public int ReadInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float ReadFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string ReadText(string key, string defaultValue = "") => _texts.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>Every stored value, for a copy of the store (a replay's starting state).</summary>
    public IReadOnlyDictionary<string, int> Ints => _ints;
    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, string> Texts => _texts;

    public bool Contains(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _texts.ContainsKey(key);

    public void WriteInt(string key, int value)
    {
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        RemoveOthers(key, kind: 0);
        _ints[key] = value;
        IsDirty = true;
    }

    public void WriteFloat(string key, float value)
    {
        if (_floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        RemoveOthers(key, kind: 1);
        _floats[key] = value;
        IsDirty = true;
    }

    public void WriteText(string key, string value)
    {
        if (_texts.TryGetValue(key, out var old) && old == value) return;
        RemoveOthers(key, kind: 2);
        _texts[key] = value;
        IsDirty = true;
    }

    public void Remove(string key)
    {
        if (_ints.Remove(key) | _floats.Remove(key) | _texts.Remove(key)) IsDirty = true;
    }

    public void Clear()
    {
        if (_ints.Count + _floats.Count + _texts.Count == 0) return;
        _ints.Clear();
        _floats.Clear();
        _texts.Clear();
        IsDirty = true;
    }

    private void RemoveOthers(string key, int kind)
    {
        if (kind != 0) _ints.Remove(key);
        if (kind != 1) _floats.Remove(key);
        if (kind != 2) _texts.Remove(key);
    }

    /// <summary>Writes the file if anything changed since the last write, whatever the back-off says (a scene
    /// switch, quitting, a test).</summary>
    public void Flush() => Write();

    /// <summary>The end of a frame: writes what changed, unless a failed write asked to wait.</summary>
    public void FlushIfDue()
    {
        if (IsDirty && Now() >= _retryAt) Write();
    }

    private void Write()
    {
        if (!IsDirty) return;
        IsDirty = false;
        if (Path is null || _writesBlocked) return;
        WriteAttempts++;
        string? tmp = null;
        try
        {
            var target = Target(Path);
            tmp = target + ".tmp";
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Serialize());
                stream.Flush(flushToDisk: true);
            }
            KeepMode(target, tmp);
            BeforeReplace?.Invoke();
            File.Move(tmp, target, overwrite: true);
            WriteCount++;
            if (Failing) _log?.Info($"Settings saved to {Path} again");
            _failuresTold.Clear();
            _retryDelay = 0;
            _retryAt = double.NegativeInfinity;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            IsDirty = true;
            _retryDelay = _retryDelay <= 0 ? FirstRetry.TotalSeconds : Math.Min(LongestRetry.TotalSeconds, _retryDelay * 2);
            _retryAt = Now() + _retryDelay;
            if (_failuresTold.Add($"{e.GetType().Name}:{e.HResult}"))
                _log?.Error($"Could not save settings to {Path}: {e.Message} (trying again in {_retryDelay:0} s, then less often, and at every scene change and at quit)");
            if (tmp is not null)
            {
                try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception gone) when (gone is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>Where the file really is: the final target of a symlink, else the path itself.</summary>
    private static string Target(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is null) return path;
            return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A link that loops or cannot be followed: the write to the name itself fails and backs off.
            return path;
        }
    }

    // A file the player made private (600) stays private.
    private static void KeepMode(string target, string tmp)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(target)) return;
        File.SetUnixFileMode(tmp, File.GetUnixFileMode(target));
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("int");
            foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("float");
            // Floats are numbers with round-trip precision; JSON has no number for NaN or the infinities, so those
            // are written as their invariant names.
            foreach (var (k, v) in _floats.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                if (float.IsFinite(v)) w.WriteNumber(k, v);
                else w.WriteString(k, v.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteStartObject("text");
            foreach (var (k, v) in _texts.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        if (Path is null) return;
        // A temp file left by a write that never finished is not the store. One that cannot be removed is left; the
        // next write tries to replace it (and reports once if it cannot).
        var tmp = Target(Path) + ".tmp";
        if (File.Exists(tmp))
        {
            try { _files.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log?.Warning($"Could not remove the unfinished save {tmp}: {e.Message}");
            }
        }
        if (!File.Exists(Path)) return;
        if (FileKind.NotARegularFile(Path) is { } what)
        {
            _writesBlocked = true;
            _log?.Error($"Settings file {Path} is {what}, not a file; starting empty and leaving it as it is (nothing is saved this run)");
            return;
        }
        try
        {
            byte[] bytes;
            try
            {
                bytes = _files.Read(Path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Writing over a file we could not read could wipe the player's progress: leave it alone.
                _writesBlocked = true;
                _log?.Error($"Settings file {Path} could not be read ({e.Message}); starting empty and leaving the file as it is (nothing is saved this run)");
                return;
            }
            // Some editors save with a byte-order mark; the file is still ours.
            ReadOnlyMemory<byte> json = bytes;
            if (bytes.AsSpan().StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..];
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            foreach (var section in root.EnumerateObject())
            {
                switch (section.Name)
                {
                    case "version":
                        if (section.Value.ValueKind != JsonValueKind.Number) throw new FormatException("bad version");
                        break;
                    case "int":
                        foreach (var p in Entries(section))
                            _ints[p.Name] = p.Value.TryGetInt32(out var i) ? i : throw new FormatException($"\"{p.Name}\" is not an integer");
                        break;
                    case "float":
                        foreach (var p in Entries(section))
                            _floats[p.Name] = ReadFloat(p);
                        break;
                    case "text":
                        foreach (var p in Entries(section))
                            _texts[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw new FormatException($"\"{p.Name}\" is not a text");
                        break;
                    default:
                        throw new FormatException($"unknown section \"{section.Name}\"");
                }
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or DecoderFallbackException)
        {
            _ints.Clear();
            _floats.Clear();
            _texts.Clear();
            var aside = $"{Path}.bad-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}";
            try
            {
                _files.Move(Path, aside);
                _log?.Error($"Settings file {Path} could not be read ({e.Message}); starting empty, the old file is kept as {aside}");
            }
            catch (Exception io) when (io is IOException or UnauthorizedAccessException)
            {
                // Still the only copy: the next save must not write over it.
                _writesBlocked = true;
                _log?.Error($"Settings file {Path} could not be read ({e.Message}) nor moved aside ({io.Message}); starting empty and leaving the file as it is (nothing is saved this run)");
            }
        }
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static float ReadFloat(JsonProperty p) => p.Value.ValueKind switch
    {
        JsonValueKind.Number => p.Value.GetSingle(),
        JsonValueKind.String when p.Value.GetString() is "NaN" or "Infinity" or "-Infinity" =>
            float.Parse(p.Value.GetString()!, CultureInfo.InvariantCulture),
        _ => throw new FormatException($"\"{p.Name}\" is not a number"),
    };

    private static JsonElement.ObjectEnumerator Entries(JsonProperty section) =>
        section.Value.ValueKind == JsonValueKind.Object
            ? section.Value.EnumerateObject()
            : throw new FormatException($"\"{section.Name}\" is not an object");
}
