/*
 * Checks that instanced drawing changes the cost of a scene but not its look. Each of the two
 * scenes is run in separate game processes: once for a screenshot, which is compared pixel by
 * pixel, and once as a benchmark, whose printed draw call count is compared. Both scenes get the
 * same seed and frame count, so the way of drawing is what should differ.
 */
using System.Globalization;
using Xunit.Abstractions;

namespace Curbside.Desktop.Tests;

/// <summary>The town's cars and people drawn as instances against the same scene drawn one renderer at a time.</summary>
public sealed class InstancingWindowTests(VirtualDisplay display, ITestOutputHelper output) : IClassFixture<VirtualDisplay>
{
    [WindowFact]
    public void Cars_and_people_drawn_as_instances_look_as_when_drawn_one_by_one_in_far_fewer_draws()
    {
        if (display.Missing is not null)
        {
            output.WriteLine($"SKIPPED: {display.Missing}");
            return;
        }
        var instanced = Shot("Showroom");
        var plain = Shot("ShowroomPlain");
        // Guards the comparison below: two blank pictures would match perfectly.
        Assert.True(plain.DistinctColours() > 300, "a showroom of painted, shaded cars and people");
        var differ = 0;
        for (var y = 0; y < plain.Height; y++)
            for (var x = 0; x < plain.Width; x++)
            {
                var (a, b) = (instanced[x, y], plain[x, y]);
                // A pixel counts once, as soon as one channel is off by more than 24 of 255;
                // smaller shading differences are tolerated.
                if (Math.Abs(a.R - b.R) > 24 || Math.Abs(a.G - b.G) > 24 || Math.Abs(a.B - b.B) > 24) differ++;
            }
        // Coplanar faces (a roof on its glass) may settle the other way: a few stray pixels, no more.
        Assert.True(differ < plain.Width * plain.Height / 100, $"{differ} pixels differ");

        var (many, few) = (DrawCalls("ShowroomPlain"), DrawCalls("Showroom"));
        Assert.True(few * 2 < many, $"{few} instanced draws against {many} single ones");
    }

    private PngImage Shot(string scene)
    {
        // The scene name keeps the two shots apart and the process id keeps parallel test runs
        // apart in the shared temp folder.
        var file = Path.Combine(Path.GetTempPath(), $"curbside-{scene}-{Environment.ProcessId}.png");
        using var run = display.Start("--scene", scene, "--frames", "30", "--screenshot", file, "--no-audio", "--seed", "1");
        Assert.Equal(0, run.WaitForExit());
        var png = PngImage.Load(file);
        File.Delete(file);
        return png;
    }

    private int DrawCalls(string scene)
    {
        using var run = display.Start("--scene", scene, "--bench", "--frames", "60", "--no-audio", "--seed", "1");
        Assert.Equal(0, run.WaitForExit(120_000));
        // The space after the name matters: without it "scene=Showroom" would also match a
        // ShowroomPlain line. Single fails the test if the line is missing or printed twice.
        var line = run.Output.Split('\n').Single(l => l.StartsWith($"scene={scene} ", StringComparison.Ordinal));
        return int.Parse(line.Split(' ').Single(w => w.StartsWith("draw_calls=", StringComparison.Ordinal))["draw_calls=".Length..], CultureInfo.InvariantCulture);
    }
}
