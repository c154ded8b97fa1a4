using System.Diagnostics;
using Xunit.Abstractions;

namespace Curbside.Desktop.Tests;

/// <summary>
/// A new player's way from the splash to a night ride in the real window: menu, garage, a paint bought and put on,
/// the map list, night, drive. Once with the mouse alone and once with the keyboard alone; each screen is checked on
/// a picture of the virtual display.
/// </summary>
public sealed class FrontEndWalkTests(VirtualDisplay display, ITestOutputHelper output) : IClassFixture<VirtualDisplay>
{
    // Where things are in the 1280x720 window (top-left origin), from the screens' layout.
    private static readonly (int X, int Y) BluePaint = (1114, 152);
    private static readonly (int X, int Y) PaintBoughtOk = (640, 261);
    private static readonly (int X, int Y) Maps = (1114, 628);
    private static readonly (int X, int Y) Night = (290, 540);
    private static readonly (int X, int Y) FirstMap = (376, 366);
    private static readonly (int X, int Y) Drive = (1114, 681);

    private static bool Near((byte R, byte G, byte B) c, uint rgb, int tolerance = 30) =>
        Math.Abs(c.R - (int)(rgb >> 16 & 0xff)) < tolerance && Math.Abs(c.G - (int)(rgb >> 8 & 0xff)) < tolerance && Math.Abs(c.B - (int)(rgb & 0xff)) < tolerance;

    private static bool PaintBlue((byte R, byte G, byte B) c) => c.B > 90 && c.B > c.R + 40 && c.B > c.G + 10;

    /// <summary>The middle of the pixels in the box that pass <paramref name="test"/>.</summary>
    private static (int X, int Y) Centre(PngImage png, int x0, int y0, int w, int h, Func<(byte R, byte G, byte B), bool> test)
    {
        long sx = 0, sy = 0, n = 0;
        for (var y = y0; y < y0 + h; y++)
        for (var x = x0; x < x0 + w; x++)
        {
            if (!test(png[x, y])) continue;
            sx += x;
            sy += y;
            n++;
        }
        return n == 0 ? (x0 + w / 2, y0 + h / 2) : ((int)(sx / n), (int)(sy / n));
    }

    private bool Skip()
    {
        var why = display.Missing ?? (display.HasXdotool ? null : "xdotool is not installed");
        if (why is null) return false;
        output.WriteLine($"SKIPPED: {why}");
        Console.WriteLine($"SKIPPED window test: {why}");
        return true;
    }

    // F12 makes the game write a picture of its window into the data folder; the log line names the file.
    private PngImage Shot(GameRun run)
    {
        var before = Shots(run.Output);
        display.Xdotool("keydown", "F12");
        Thread.Sleep(HoldMs);
        display.Xdotool("keyup", "F12");
        var sw = Stopwatch.StartNew();
        while (Shots(run.Output) == before && sw.ElapsedMilliseconds < 10_000) Thread.Sleep(30);
        var line = run.Output.Split('\n').Last(l => l.Contains("Screenshot written to ", StringComparison.Ordinal));
        var file = line[(line.IndexOf("Screenshot written to ", StringComparison.Ordinal) + "Screenshot written to ".Length)..].Trim();
        return PngImage.Load(file);
    }

    /// <summary>Pictures of the window until one shows <paramref name="what"/> (a loaded machine runs the game slower).</summary>
    private PngImage ShotUntil(GameRun run, string what, Func<PngImage, bool> shows)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            var png = Shot(run);
            if (shows(png)) return png;
            Assert.True(sw.ElapsedMilliseconds < 15_000, $"no {what} on the screen; output:\n{run.Output}");
            Thread.Sleep(250);
        }
    }

    private static int Shots(string output) => output.Split('\n').Count(l => l.Contains("Screenshot written to ", StringComparison.Ordinal));

    // Keys and the button are held for a few frames, also on a loaded machine that draws 10 frames a second (and
    // well under the X server's key repeat delay).
    private const int HoldMs = 250;

    /// <summary>Waits until the game's store file holds <paramref name="text"/> (it is written at a frame's end).</summary>
    private static void WaitForStored(GameRun run, string text)
    {
        var file = Path.Combine(run.DataDir, "prefs.json");
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 15_000)
        {
            try
            {
                if (File.Exists(file) && File.ReadAllText(file).Contains(text, StringComparison.Ordinal)) return;
            }
            catch (IOException) { }
            Thread.Sleep(100);
        }
        Assert.Fail($"the store never held {text}; output:\n{run.Output}");
    }

    private void Click((int X, int Y) at)
    {
        display.Xdotool("mousemove", $"{at.X}", $"{at.Y}");
        display.Xdotool("mousedown", "1");
        Thread.Sleep(HoldMs);
        display.Xdotool("mouseup", "1");
        Thread.Sleep(350);
    }

    private void Key(string key)
    {
        display.Xdotool("keydown", key);
        Thread.Sleep(HoldMs);
        display.Xdotool("keyup", key);
        Thread.Sleep(350);
    }

    [WindowTheory(Xdotool = true)]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_player_walks_from_the_splash_to_a_night_ride_with_a_bought_paint(bool keysOnly)
    {
        if (Skip()) return;
        using var run = display.Start("--no-audio", "--seed", "2", "--frames", "100000");
        Assert.True(run.WaitFor("Scene Splash running"), run.Output);
        ShotUntil(run, "the yellow logo on the splash", p => p.Count(560, 190, 160, 160, c => Near(c, 0xf4c430)) > 8000);

        // The menu's loading panel stays for its first 1.5 s of game time. The Play button heads the column, which is
        // taller when the level mode is there: find it by its colour.
        Assert.True(run.WaitFor("Scene MainManu running", 15_000), run.Output);
        var menu = ShotUntil(run, "the blue Play button", p => p.Count(100, 200, 280, 140, c => Near(c, 0x2d6cdf)) > 4000);
        var play = Centre(menu, 100, 200, 280, 140, c => Near(c, 0x2d6cdf));
        Assert.True(menu.Count(950, 90, 80, 30, c => c.R > 200 && c.G > 160 && c.B < 100) > 50, "the starting coins");

        if (keysOnly) Key("p"); else Click(play);
        Assert.True(run.WaitFor("Scene Garage running", 15_000), run.Output);
        ShotUntil(run, "the blue paint swatch", p => p.Count(1077, 124, 76, 56, c => Near(c, 0x1f5fa8)) > 2000);

        // Buy the blue paint, close the notice, put the paint on.
        if (keysOnly) { Key("2"); Key("Return"); Key("2"); }
        else { Click(BluePaint); Click(PaintBoughtOk); Click(BluePaint); }
        var painted = ShotUntil(run, "the pickup painted blue", p => p.Count(300, 200, 600, 300, PaintBlue) > 5000);
        Assert.True(painted.Count(1180, 20, 80, 30, c => c.R > 200 && c.G > 160 && c.B < 100) > 30, "the wallet");

        if (keysOnly) Key("m"); else Click(Maps);
        ShotUntil(run, "the map cards", p => p.Count(200, 220, 260, 240, c => Near(c, 0x414a5c)) > 20000);
        if (keysOnly) Key("t"); else Click(Night);
        // The switch is stored 0.3 s of game time after it changes; a loaded machine runs the game slower.
        WaitForStored(run, "\"NightMode\": 3");
        if (keysOnly) Key("1"); else Click(FirstMap);
        if (keysOnly) Key("g"); else Click(Drive);

        Assert.True(run.WaitFor("Scene RideNight running", 20_000), run.Output);
        ShotUntil(run, "a night sky over the ride", p => p.Count(400, 80, 480, 60, c => c.R + c.G + c.B < 200) > 480 * 60 / 3);
        Assert.DoesNotContain("Exception", run.Output);
        Assert.DoesNotContain("error:", run.Output);
    }
}
