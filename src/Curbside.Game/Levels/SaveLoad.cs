using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Curbside.Engine;

namespace Curbside.Game.Levels;

/// <summary>
/// Reads and writes the record in use, <see cref="Data"/>, as "SavedGame.json" in the game's data folder (the store's
/// folder, so <c>--data-dir</c> moves it): indented JSON, UTF-8 without a byte-order mark, members in declaration
/// order, guarded by a SHA-256 digest of the same text written with an empty digest. A file whose digest does not
/// match is taken as tampered with and replaced by a fresh record; so is one that is not JSON of that shape, whose
/// bytes are first kept aside as "SavedGame.json.bad-&lt;UTC time&gt;". A file that cannot be read (permission
/// denied) or is not a file at all (a FIFO, a device) is not tampering: it is left as it is, never opened in the second
/// case, and the level mode plays on a record in memory, saving nothing that run. A write that fails (a full disk) is
/// tried again as the store's are, so a level won meanwhile is saved once there is room. There is one per runtime
/// (<see cref="Of"/>), so the record stays in memory across scene loads.
/// </summary>
public sealed class SaveLoad : IFrameService
{
    public const string FileName = "SavedGame.json";

    private readonly Runtime _runtime;
    // A runtime without a data folder (tests) keeps the file's text here instead.
    private string? _memoryText;
    // Set when a bad file could not be moved aside: writing over it could lose the player's progress for good.
    private string? _blockedPath;

    private static readonly JsonWriterOptions Indented = new() { Indented = true, NewLine = "\n" };

    // A write that failed waits here for its next try (1 s, doubling to 30 s, and at quit).
    private string? _pendingJson;
    private double _retryAt;
    private double _retryDelay;
    private bool _failureTold;

    private SaveLoad(Runtime runtime)
    {
        _runtime = runtime;
        runtime.AddFrameService(this);
        runtime.OnShutdown(() => { if (_pendingJson is { } json) Write(json); });
    }

    /// <summary>The runtime's save file and the record in use.</summary>
    public static SaveLoad Of(Runtime runtime) => runtime.Services.GetOrAdd(runtime, static r => new SaveLoad(r));

    /// <summary>The record in use: null until a level-mode screen starts up, replaced at every start-up and whenever
    /// the file is found tampered with. It is not written itself; <see cref="SaveProgress"/> writes it.</summary>
    public SaveData? Data;

    private string? Folder => _runtime.Options.DataFolder;

    public string GetSavePath() => Folder is { } folder ? Path.Combine(folder, FileName) : FileName;

    public SaveData SaveObjectCreator()
    {
        var d = Data ?? new SaveData();
        return new SaveData(d.RemoveAds, d.Level, d.Coins, d.Notified);
    }

    public string SaveObjectJSON() => ToJson(SaveObjectCreator());

    public static string HashGenerator(string saveContent)
    {
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(saveContent));
        var hex = new StringBuilder(digest.Length * 2);
        foreach (var b in digest) hex.Append(b.ToString("x2", CultureInfo.InvariantCulture));
        return hex.ToString();
    }

    public void SaveProgress()
    {
        Data ??= new SaveData();
        Data.hashOfSaveData = HashGenerator(SaveObjectJSON());
        Write(ToJson(Data));
    }

    public void LoadProgress()
    {
        Data ??= new SaveData();
        var path = GetSavePath();
        if (!Exists())
        {
            Log.Info("New Game Creation Successful --> " + path);
            SaveProgress();
            return;
        }
        if (Unreadable(path) is { } why)
        {
            // Not tampering: the player's progress may well be in there. Leave it, play on, write nothing over it.
            _blockedPath = path;
            Data = new SaveData();
            Log.Error($"Level progress {path} {why}; the level mode plays from level 1 in memory and leaves the file as it is (nothing is saved this run)");
            return;
        }
        var problem = ReadInto(Data);
        if (problem is not null && !SetAside(path, problem))
        {
            // Nothing is written this run; the level mode plays from a fresh record in memory. The error said so,
            // so no line claims a load.
            Data = new SaveData();
            return;
        }
        var digest = HashGenerator(SaveObjectJSON());
        if (problem is not null || !string.Equals(digest, Data.hashOfSaveData, StringComparison.Ordinal))
        {
            Data = new SaveData();
            DeleteProgress();
            SaveProgress();
            Log.Warning("Save file modification detected, Resetting your progress !");
        }
        else if (Data.Level < 1 || Data.Level > LevelCount)
        {
            // A digest made to match is no licence for level 0 or level 900: the screens index their lists by it.
            // One past the last is where winning the last level leaves the record: no news.
            if (Data.Level != LevelCount + 1) Log.Warning($"Level progress {path} unlocks level {Data.Level}; kept within 1 to {LevelCount}");
            Data.Level = Math.Clamp(Data.Level, 1, LevelCount);
        }
        Log.Info("Game Load Successful --> " + path);
    }

    /// <summary>The highest level a save may unlock: the last level (winning it leaves the record one past it, which
    /// is read back as the last).</summary>
    public int LevelCount { get; set; } = LevelCity.Levels.Length;

    /// <summary>Why the file must not be opened or cannot be read, or null to go on and read it.</summary>
    private string? Unreadable(string path)
    {
        if (Folder is null) return null;
        if (FileKind.NotARegularFile(path) is { } what) return $"is {what}, not a file";
        try
        {
            _bytes = ReadFile(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "could not be read (" + e.Message.TrimEnd('.') + ")";
        }
    }

    private byte[]? _bytes;

    public void DeleteProgress()
    {
        if (Folder is null)
        {
            _memoryText = null;
            return;
        }
        var path = GetSavePath();
        if (path == _blockedPath || !File.Exists(path)) return;
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not delete the level progress {path}: {e.Message}");
        }
    }

    /// <summary>The indented JSON of <paramref name="data"/>; an absent digest is written as an empty string.</summary>
    public static string ToJson(SaveData data)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, Indented))
        {
            w.WriteStartObject();
            w.WriteBoolean(nameof(SaveData.RemoveAds), data.RemoveAds);
            w.WriteNumber(nameof(SaveData.Level), data.Level);
            w.WriteNumber(nameof(SaveData.Coins), data.Coins);
            w.WriteBoolean(nameof(SaveData.Notified), data.Notified);
            w.WriteString(nameof(SaveData.hashOfSaveData), data.hashOfSaveData ?? "");
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private Log Log => _runtime.Log;

    private bool Exists() => Folder is null ? _memoryText is not null : File.Exists(GetSavePath());

    /// <summary>Copies the members present in the file into <paramref name="into"/>; returns why it could not, or null.</summary>
    private string? ReadInto(SaveData into)
    {
        ReadOnlyMemory<byte> bytes = Folder is null ? Encoding.UTF8.GetBytes(_memoryText ?? "") : _bytes ?? [];
        _bytes = null;
        // Some editors save with a byte-order mark; the file is still ours (the store takes one too).
        if (bytes.Span.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "it is not a JSON object";
            // Read every member first, so a file with one member of the wrong type changes nothing.
            bool? removeAds = null, notified = null;
            int? level = null, coins = null;
            string? hash = null;
            var hasHash = false;
            foreach (var m in root.EnumerateObject())
            {
                switch (m.Name)
                {
                    case nameof(SaveData.RemoveAds): removeAds = Bool(m); break;
                    case nameof(SaveData.Level): level = Int(m); break;
                    case nameof(SaveData.Coins): coins = Int(m); break;
                    case nameof(SaveData.Notified): notified = Bool(m); break;
                    case nameof(SaveData.hashOfSaveData):
                        hasHash = true;
                        hash = m.Value.ValueKind switch
                        {
                            JsonValueKind.String => m.Value.GetString(),
                            JsonValueKind.Null => null,
                            _ => throw new FormatException($"\"{m.Name}\" is not a text"),
                        };
                        break;
                }
            }
            if (removeAds is { } a) into.RemoveAds = a;
            if (level is { } l) into.Level = l;
            if (coins is { } c) into.Coins = c;
            if (notified is { } n) into.Notified = n;
            if (hasHash) into.hashOfSaveData = hash;
            return null;
        }
        catch (Exception e) when (e is JsonException or FormatException or DecoderFallbackException)
        {
            return e.Message;
        }
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static bool Bool(JsonProperty m) => m.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException($"\"{m.Name}\" is not true or false"),
    };

    private static int Int(JsonProperty m) =>
        m.Value.ValueKind == JsonValueKind.Number && m.Value.TryGetInt32(out var v)
            ? v
            : throw new FormatException($"\"{m.Name}\" is not a whole number");

    /// <summary>Moves a bad file out of the way, keeping its bytes; false when that failed.</summary>
    private bool SetAside(string path, string problem)
    {
        if (Folder is null)
        {
            Log.Error($"Level progress could not be read ({problem}); starting again from level 1");
            return true;
        }
        var aside = $"{path}.bad-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}";
        try
        {
            MoveFile(path, aside);
            Log.Error($"Level progress {path} could not be read ({problem}); it is kept as {aside}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _blockedPath = path;
            Log.Error($"Level progress {path} could not be read ({problem}) nor moved aside ({e.Message}); it is left as it is and nothing is saved this run");
            return false;
        }
    }

    /// <summary>Replaces the file atomically: a temp file beside it, flushed, then renamed over the old one.</summary>
    private void Write(string json)
    {
        if (Folder is null)
        {
            _memoryText = json;
            return;
        }
        var path = GetSavePath();
        if (path == _blockedPath) return;
        var tmp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(json));
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke();
            File.Move(tmp, path, overwrite: true);
            if (_pendingJson is not null) Log.Info($"Level progress saved to {path} again");
            _pendingJson = null;
            _retryDelay = 0;
            _failureTold = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _pendingJson = json;
            _retryDelay = _retryDelay <= 0 ? KeyStore.FirstRetry.TotalSeconds : Math.Min(KeyStore.LongestRetry.TotalSeconds, _retryDelay * 2);
            _retryAt = _runtime.Clock.UnscaledTime + _retryDelay;
            if (!_failureTold) Log.Error($"Could not save level progress to {path}: {e.Message} (trying again in a moment)");
            _failureTold = true;
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception gone) when (gone is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>A failed write tries again when its wait is over.</summary>
    void IFrameService.BeginFrame()
    {
        if (_pendingJson is { } json && _runtime.Clock.UnscaledTime >= _retryAt) Write(json);
    }

    /// <summary>Test hook: runs after the temp file is written and before it replaces the old file.</summary>
    internal Action? BeforeReplace { get; set; }

    /// <summary>How the file is read; tests make reading fail through it.</summary>
    internal Func<string, byte[]> ReadFile = File.ReadAllBytes;

    /// <summary>How a bad file is moved aside; tests make moving fail through it.</summary>
    internal Action<string, string> MoveFile = (from, to) => File.Move(from, to);
}
