using Curbside.Engine;
using Curbside.Game.Ride;

namespace Curbside.Launch;

/// <summary>--export-logbook, the same for both programs: the rides of the data folder's logbook as CSV, then exit.</summary>
public static class LogbookExport
{
    /// <summary>Writes the CSV and one line about it; 0 when written, 1 when the data or the file could not be used.</summary>
    public static int Run(string programName, string? dataDir, string csvPath, TextWriter output, TextWriter errors)
    {
        try
        {
            var folder = DataFolder.Resolve(dataDir);
            var target = Path.GetFullPath(csvPath);
            var rows = Logbook.ExportCsv(folder, target);
            output.WriteLine($"Wrote {rows} {(rows == 1 ? "ride" : "rides")} from {Path.Combine(folder, Logbook.FileName)} to {target}");
            return 0;
        }
        catch (IOException e)
        {
            errors.WriteLine($"{programName}: {e.Message}");
            return 1;
        }
    }
}
