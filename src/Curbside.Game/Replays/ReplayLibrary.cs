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
    /// <summary>"Curbside 0.1.0": what a replay of this build is stamped with.</summary>
    public static string GameVersion { get; } = VersionOf(typeof(ReplayLibrary).Assembly);

    private static string VersionOf(Assembly assembly)
    {
        var v = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        var plus = v.IndexOf('+');
        return $"Curbside {(plus >= 0 ? v[..plus] : v)}";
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
