/*
 * Plays rides in one headless run and exports them to CSV in a second, so the two runs meet only
 * in the data folder on disk. xUnit builds a new instance for each test, so each gets its own
 * temporary folder, which Dispose removes. The ride counts printed by the first run are the
 * yardstick for the exported rows.
 */
using System.Text.RegularExpressions;
using Curbside.Headless;

namespace Curbside.Headless.Tests;

public sealed class LogbookExportTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("curbside-export-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void An_autopilot_run_logs_every_ride_and_the_export_writes_one_row_each()
    {
        var output = new StringWriter();
        Assert.Equal(0, HeadlessRunner.Run(["--scene", "Ride", "--autopilot", "--frames", "30000", "--seed", "3", "--data-dir", _folder], output));
        var summary = output.ToString().TrimEnd().Split('\n')[^1];
        // Takes one figure from the summary line: "rides_failed=2" gives 2. A missing name leaves
        // the group empty, so int.Parse throws and the test fails.
        int Figure(string name) => int.Parse(Regex.Match(summary, $@"\b{name}=(-?\d+)").Groups[1].Value);
        var rides = Figure("rides_completed") + Figure("rides_failed");
        Assert.True(rides > 0, summary);

        var csv = Path.Combine(_folder, "rides.csv");
        var export = new StringWriter();
        Assert.Equal(0, HeadlessRunner.Run(["--export-logbook", csv, "--data-dir", _folder], export));
        Assert.StartsWith($"Wrote {rides} rides from ", export.ToString());
        var lines = File.ReadAllText(csv).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("id,workday,map,lighting,vehicle,from_block,to_block,", lines[0]);
        // The header takes one line, so 3 rides need 4 lines.
        Assert.Equal(rides, lines.Length - 1);
    }

    [Fact]
    public void An_export_to_a_place_that_cannot_be_written_says_so_and_fails()
    {
        var output = new StringWriter();
        var csv = Path.Combine(_folder, "no such folder", "rides.csv");
        Assert.Equal(1, HeadlessRunner.Run(["--export-logbook", csv, "--data-dir", _folder], output));
        Assert.StartsWith("Curbside.Headless: ", output.ToString());
        Assert.Contains("rides.csv", output.ToString());
    }
}
