using System.Diagnostics;
using Xunit.Abstractions;

namespace Curbside.Desktop.Tests;

/// <summary>A press and its release that reach the window between two frames (a touchpad tap) still count.</summary>
public sealed class QuickPressWindowTests(VirtualDisplay display, ITestOutputHelper output) : IClassFixture<VirtualDisplay>
{
    [WindowFact(Xdotool = true)]
    public void A_click_and_a_key_tap_with_no_time_between_press_and_release_still_work()
    {
        if (display.Missing is not null || !display.HasXdotool)
        {
            output.WriteLine($"SKIPPED: {display.Missing ?? "xdotool is not installed"}");
            return;
        }
        using var run = display.Start("--scene", "MainMenu", "--no-audio", "--seed", "1");
        Assert.True(run.WaitFor("Scene MainMenu running"), run.Output);
        Assert.DoesNotContain("mouse clicks read once a frame", run.Output);
        Thread.Sleep(1500);

        // One call, no pause: the press and the release arrive together. Play opens the level list.
        display.Xdotool("mousemove", "640", "172", "mousedown", "1", "mouseup", "1");
        Assert.True(run.WaitFor("Scene LevelSelection running", 20_000), "the instant click on Play was lost:\n" + run.Output);
        Thread.Sleep(1500);

        // Escape tapped as fast: back to the menu.
        display.Xdotool("keydown", "Escape", "keyup", "Escape");
        var back = Stopwatch.StartNew();
        while (Count(run.Output, "Scene MainMenu running") < 2 && back.ElapsedMilliseconds < 20_000) Thread.Sleep(50);
        Assert.True(Count(run.Output, "Scene MainMenu running") == 2, "the instant Escape was lost:\n" + run.Output);
    }

    private static int Count(string text, string line)
    {
        var n = 0;
        for (var at = text.IndexOf(line, StringComparison.Ordinal); at >= 0; at = text.IndexOf(line, at + line.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}
