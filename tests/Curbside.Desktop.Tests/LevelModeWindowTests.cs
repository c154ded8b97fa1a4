using Xunit.Abstractions;

namespace Curbside.Desktop.Tests;

/// <summary>The level mode in the real window: clicked through from its menu into level 1, driven and won.</summary>
public sealed class LevelModeWindowTests(VirtualDisplay display, ITestOutputHelper output) : IClassFixture<VirtualDisplay>
{
    private static bool ConfirmGreen((byte R, byte G, byte B) c) => Math.Abs(c.R - 0x23) < 35 && Math.Abs(c.G - 0xa5) < 35 && Math.Abs(c.B - 0x5a) < 35;
    private static bool PanelDark((byte R, byte G, byte B) c) => c.R < 40 && c.G < 45 && c.B < 55;

    [WindowFact(Xdotool = true)]
    public void Level_1_is_reached_from_the_mode_s_menu_by_clicks_driven_and_won()
    {
        if (display.Missing is not null || !display.HasXdotool)
        {
            output.WriteLine($"SKIPPED: {display.Missing ?? "xdotool is not installed"}");
            return;
        }
        var file = Path.Combine(Path.GetTempPath(), $"curbside-levels-{Environment.ProcessId}.png");
        using var run = display.Start("--scene", "MainMenu", "--frames", "1800", "--screenshot", file, "--no-audio", "--seed", "1");
        var save = Path.Combine(run.DataDir, "SavedGame.json");
        Assert.True(run.WaitFor("New Game Creation Successful --> " + save), run.Output);
        Assert.True(run.WaitFor("Scene MainMenu running"), run.Output);

        display.ClickIntoLevelOne(run);
        Thread.Sleep(3000);

        // Down the street into the market: holding W wins level 1, which opens level 2 in the save file.
        display.Xdotool("keydown", "w");
        var won = false;
        // Up to a minute: a loaded machine draws fewer frames a second, and the drive is counted in frames.
        for (var i = 0; i < 300 && !won; i++)
        {
            Thread.Sleep(200);
            won = File.ReadAllText(save).Contains("\"Level\": 2,", StringComparison.Ordinal);
        }
        display.Xdotool("keyup", "w");
        Assert.True(won, "level 1 was not won; output:\n" + run.Output);
        // The result panel brings the ad break and an interstitial, which Escape closes once its count-down is over.
        Assert.True(run.WaitFor("House ads: interstitial shown for ", 60_000), run.Output);
        for (var i = 0; i < 60 && !run.Output.Contains("House ads: interstitial closed for ", StringComparison.Ordinal); i++)
        {
            display.Xdotool("keydown", "Escape", "sleep", "0.1", "keyup", "Escape");
            Thread.Sleep(300);
        }
        Assert.Contains("House ads: interstitial closed for ", run.Output);
        Assert.Equal(0, run.WaitForExit(150_000));
        output.WriteLine(run.Output);
        Assert.DoesNotContain("Exception", run.Output);

        // The win panel: its dark box in the middle and the green "Next level" button at the left of its row.
        var png = PngImage.Load(file);
        Assert.True(png.Count(560, 240, 160, 40, PanelDark) > 160 * 40 * 0.6, "the result panel in the middle");
        Assert.True(png.Count(320, 445, 190, 36, ConfirmGreen) > 190 * 36 * 0.5, "the Next level button");
        File.Delete(file);
    }
}
