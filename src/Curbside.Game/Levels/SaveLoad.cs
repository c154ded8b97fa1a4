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
/// match is taken as tampered with and replaced by a fresh record; so is one that is not JSON of that shape or cannot
/// be read, whose bytes are first kept aside as "SavedGame.json.bad-&lt;UTC time&gt;". There is one per runtime
/// (<see cref="Of"/>), so the record stays in memory across scene loads.
/// </summary>
public sealed class SaveLoad
{
    public const string FileName = "SavedGame.json";

    private readonly Runtime _runtime;
    // A runtime without a data folder (tests) keeps the file's text here instead.
    private string? _memoryText;
    // Set when a bad file could not be moved aside: writing over it could lose the player's progress for good.
    private string? _blockedPath;

    private static readonly JsonWriterOptions Indented = new() { Indented = true, NewLine = "\n" };

    private SaveLoad(Runtime runtime) => _runtime = runtime;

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
        Log.Info("Game Load Successful --> " + path);
    }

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
        byte[] bytes;
        try
        {
            bytes = Folder is null ? Encoding.UTF8.GetBytes(_memoryText ?? "") : ReadFile(GetSavePath());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "it could not be read: " + e.Message;
        }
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
            File.Move(path, aside);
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
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save level progress to {path}: {e.Message}");
        }
    }

    /// <summary>How the file is read; tests make reading fail through it.</summary>
    internal Func<string, byte[]> ReadFile = File.ReadAllBytes;
}
