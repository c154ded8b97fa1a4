using System.Globalization;
using System.Reflection;
using Curbside.Engine;
using Curbside.Game.Common;
using Curbside.Game.Ride;

namespace Curbside.Game.Replays;

/// <summary>A replay in the data folder, as the screens that offer it need it.</summary>
public sealed record ReplayEntry(string Path, ReplayFile File);

/// <summary>
/// The replays in a data folder's "replays" folder: read when a screen opens (the files are a few kilobytes), matched
/// to the logbook's rides by their end, and the best run of each level under a name of its own.
/// </summary>
public static class ReplayLibrary
{
    /// <summary>What a replay of this build is stamped with, "Curbside 0.1.0 (c47fbba, build 1f3a9c0e)": the version,
    /// the commit it was built from and a build number that changes with the game's and the engine's code (and the
    /// packages', the physics library's among them). A replay only plays the same in the build that recorded it, so one from any other
    /// build is refused by name instead of drifting from the first changed step on.</summary>
    public static string GameVersion { get; } = BuildOf(typeof(ReplayLibrary).Assembly, typeof(Runtime).Assembly);

    private static string BuildOf(Assembly game, Assembly engine)
    {
        var v = game.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        var plus = v.IndexOf('+');
        var version = plus >= 0 ? v[..plus] : v;
        var commit = plus >= 0 ? v[(plus + 1)..] : "";
        // The build stamps each assembly with a hash of its sources, so the same code built again keeps its number
        // and any change gives a new one; without the stamp, the module's id (a hash of what was compiled).
        var identity = new System.Text.StringBuilder();
        foreach (var a in new[] { game, engine })
        {
            var source = a.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(m => m.Key == "SourceHash")?.Value;
            identity.Append(source ?? a.ManifestModule.ModuleVersionId.ToString()).Append(';');
        }
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(identity.ToString()));
        var build = Convert.ToHexString(hash, 0, 4).ToLowerInvariant();
        return commit.Length > 0
            ? $"Curbside {version} ({commit[..Math.Min(7, commit.Length)]}, build {build})"
            : $"Curbside {version} (build {build})";
    }

    public static string? FolderOf(Runtime runtime) =>
        runtime.Options.DataFolder is { } d ? System.IO.Path.Combine(d, ReplayFile.Folder) : null;

    /// <summary>The best run of level <paramref name="level"/>'s file name.</summary>
    public static string BestName(int level) => string.Create(CultureInfo.InvariantCulture, $"best-level-{level:00}{ReplayFile.Extension}");

    /// <summary>The best run of <paramref name="level"/> in this runtime's data folder, if there is one.</summary>
    public static string? BestPath(Runtime runtime, int level) =>
        FolderOf(runtime) is { } f && File.Exists(System.IO.Path.Combine(f, BestName(level))) ? System.IO.Path.Combine(f, BestName(level)) : null;

    /// <summary>Every replay of the city's rides this build can play, newest first; the others are left out.</summary>
    public static IReadOnlyList<ReplayEntry> Rides(Runtime runtime)
    {
        var list = new List<ReplayEntry>();
        if (FolderOf(runtime) is not { } folder || !Directory.Exists(folder)) return list;
        string[] files;
        try { files = Directory.GetFiles(folder, "*" + ReplayFile.Extension); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return list; }
        Array.Sort(files, StringComparer.Ordinal);
        Array.Reverse(files);
        foreach (var path in files)
        {
            if (System.IO.Path.GetFileName(path).StartsWith("best-", StringComparison.Ordinal)) continue;
            try
            {
                var file = ReplayFile.Read(path, GameVersion);
                if (file.Level == 0) list.Add(new ReplayEntry(path, file));
            }
            catch (ReplayRefusedException) { }
        }
        return list;
    }

    /// <summary>The replay of <paramref name="ride"/>: the one that ended when it did (the logbook keeps whole
    /// seconds, the replay its clock's whole seconds) with the same outcome.</summary>
    public static ReplayEntry? Find(IReadOnlyList<ReplayEntry> entries, RideRecord ride)
    {
        foreach (var e in entries)
        {
            if (e.File.EndedUtc is not { } ended) continue;
            if (e.File.Paid != (ride.Outcome == RideOutcome.Paid)) continue;
            if (Math.Abs((ended - ride.EndedUtc).TotalSeconds) <= 1.5) return e;
        }
        return null;
    }

    /// <summary>"Ride 3 · paid · 02:31" or "Level 2 · best run · 01:12".</summary>
    public static string Describe(ReplayFile file)
    {
        var s = file.RideFrames / 60;
        var time = string.Concat(TwoDigits.Of(s / 60), ":", TwoDigits.Of(s % 60));
        return file.Level > 0
            ? string.Create(CultureInfo.InvariantCulture, $"Level {file.Level} \u00b7 {(file.Paid ? "won" : "lost")} \u00b7 {time}")
            : string.Create(CultureInfo.InvariantCulture, $"Ride {file.Ride} \u00b7 {(file.Paid ? "paid" : "failed")} \u00b7 {time}");
    }
}
