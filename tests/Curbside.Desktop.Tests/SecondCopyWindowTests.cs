/*
 * Checks what a player sees when the data folder is already in use. The test process takes the
 * DataFolderLock itself and then starts the game on the same folder, so no second game is needed.
 * One test looks at the dialog in a screenshot, the other at the output where there is no display;
 * both expect exit code 1. The lock is declared before the run and so is released after it, and
 * the folder is deleted last, in the finally block.
 */
using Curbside.Engine;
using Xunit.Abstractions;

namespace Curbside.Desktop.Tests;

/// <summary>A second copy on a data folder another copy holds: one line, a dialog in the window, exit code 1, and
/// the folder as it was.</summary>
public sealed class SecondCopyWindowTests(VirtualDisplay display, ITestOutputHelper output) : IClassFixture<VirtualDisplay>
{
    private const string Line = "curbside: Curbside is already running with the data folder ";

    [WindowFact]
    public void A_second_copy_shows_a_dialog_saying_the_folder_is_taken_and_ends_with_1()
    {
        if (display.Missing is not null)
        {
            output.WriteLine($"SKIPPED: {display.Missing}");
            return;
        }
        var dir = Directory.CreateTempSubdirectory("curbside-second-window-").FullName;
        var file = Path.Combine(Path.GetTempPath(), $"curbside-second-{Environment.ProcessId}.png");
        try
        {
            using var held = DataFolderLock.TryTake(dir);
            using var run = display.StartOn(dir, "--frames", "20", "--screenshot", file);
            Assert.Equal(1, run.WaitForExit());
            output.WriteLine(run.Output);
            // The first line is compared whole, including the folder's path and the hint about
            // --data-dir.
            Assert.Equal(Line + dir + "; close that copy first, or give this one another --data-dir", run.Output.Trim().Split('\n')[0]);
            var png = PngImage.Load(file);
            // The dialog's box, lighter than the backdrop around it, with the white title and the blue OK button.
            var (w, h) = (png.Width, png.Height);
            Assert.True(w < 1280 && h < 720, $"a small window, not the game's ({w}x{h})");
            // Regions are fractions of the picture, so they follow the dialog's size: the title is
            // sought in the middle half, between one and two fifths of the height.
            var title = png.Count(w / 4, h / 5, w / 2, h / 5, c => c.R > 180 && c.G > 180 && c.B > 180);
            Assert.True(title > 100, $"the title's letters ({title})");
            // The button is sought in the lower half, stopping 10 pixels above the bottom edge.
            var ok = png.Count(w / 4, h / 2, w / 2, h / 2 - 10, c => Math.Abs(c.R - 0x2d) < 30 && Math.Abs(c.G - 0x6c) < 30 && c.B > 180);
            Assert.True(ok > 500, $"the OK button ({ok})");
            // The lock file taken above must be the sole entry: the refused copy may leave no
            // save, log or other file behind.
            Assert.Equal([DataFolderLock.FileName], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
        }
        finally
        {
            File.Delete(file);
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// A plain Fact, because this path needs neither Xvfb nor xdotool.
    /// </summary>
    [Fact]
    public void Without_a_display_a_second_copy_says_it_in_one_line_and_ends_with_1()
    {
        var dir = Directory.CreateTempSubdirectory("curbside-second-nodisplay-").FullName;
        try
        {
            using var held = DataFolderLock.TryTake(dir);
            using var run = GameRun.WithoutDisplayOn(dir, "--scene", "Ride");
            Assert.Equal(1, run.WaitForExit());
            // Single fails on any extra line, so a stack trace or display error beside the message
            // would be caught.
            Assert.StartsWith(Line, Assert.Single(run.Output.Trim().Split('\n')));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
