using System.Diagnostics;
using Xunit.Abstractions;

namespace Curbside.Desktop.Tests;

/// <summary>The ads in the real window: the ride-complete panel, the ad break, the interstitial and its close.</summary>
public sealed class AdsWindowTests(VirtualDisplay display, ITestOutputHelper output) : IClassFixture<VirtualDisplay>
{
    [WindowFact(Xdotool = true)]
    public void The_ride_complete_panel_brings_the_ad_break_and_an_interstitial_that_closes_only_after_its_count_down()
    {
        if (display.Missing is not null || !display.HasXdotool)
        {
            var why = display.Missing ?? "xdotool is not installed";
            output.WriteLine($"SKIPPED: {why}");
            Console.WriteLine($"SKIPPED window test: {why}");
            return;
        }
        // The dev scene is the ride city whose ride-complete panel comes up 4 s in.
        using var run = display.Start("--scene", "AdsCheck", "--frames", "100000", "--no-audio", "--seed", "1");
        try
        {
            Assert.True(run.WaitFor("showing interstitial with AdUnit: ", 60_000), run.Output);
            var adBreak = Stopwatch.StartNew();
            Assert.True(run.WaitFor("House ads: interstitial shown for ", 20_000), run.Output);
            // The 1.5 s ad break comes first (game frames run at most at 60 a second, so no faster in wall time).
            Assert.True(adBreak.Elapsed.TotalSeconds > 1.2, $"the interstitial came {adBreak.Elapsed.TotalSeconds:0.00} s after the show request");

            var shown = Stopwatch.StartNew();
            while (!run.Output.Contains("House ads: interstitial closed for ", StringComparison.Ordinal) && shown.Elapsed.TotalSeconds < 40)
            {
                display.Xdotool("keydown", "Escape", "sleep", "0.1", "keyup", "Escape");
                Thread.Sleep(400);
            }
            Assert.Contains("House ads: interstitial closed for ", run.Output);
            Assert.True(shown.Elapsed.TotalSeconds > 4.5, $"Escape closed the interstitial {shown.Elapsed.TotalSeconds:0.00} s after it came up");
        }
        finally
        {
            run.Terminate();
            run.WaitForExit();
            output.WriteLine(run.Output);
        }
    }
}
