using Xunit.Abstractions;

namespace Curbside.Desktop.Tests;

/// <summary>The real game in a real window on a virtual X server: look at the picture, click, look again.</summary>
public sealed class WindowTests(VirtualDisplay display, ITestOutputHelper output) : IClassFixture<VirtualDisplay>
{
    // Where the demo's widgets are in a 1280x720 window, top-left origin, from the demo's layout.
    private const int ButtonX = 32 + 130, ButtonY = 720 - 32 - 32;
    private static readonly (int X, int Y, int W, int H) Tower = (622, 260, 36, 120);

    private static bool Sky((byte R, byte G, byte B) c) => c.B > 170 && c.B > c.R + 40;
    private static bool White((byte R, byte G, byte B) c) => c.R > 225 && c.G > 225 && c.B > 225;
    private static bool ButtonBlue((byte R, byte G, byte B) c) => Math.Abs(c.R - 0x2d) < 30 && Math.Abs(c.G - 0x6c) < 30 && Math.Abs(c.B - 0xdf) < 30;
    private static bool TowerGold((byte R, byte G, byte B) c) => c.R > 170 && c.G > 110 && c.G < 210 && c.B < 110;

    private bool Skip()
    {
        if (display.Missing is null) return false;
        output.WriteLine($"SKIPPED: {display.Missing}");
        Console.WriteLine($"SKIPPED window test: {display.Missing}");
        return true;
    }

    [WindowFact]
    public void Demo_screenshot_is_the_window_size_and_shows_sky_shaded_city_and_hud_where_they_belong()
    {
        if (Skip()) return;
        var file = Path.Combine(Path.GetTempPath(), $"curbside-demo-{Environment.ProcessId}.png");
        using var run = display.Start("--scene", "Demo", "--frames", "90", "--screenshot", file, "--no-audio", "--seed", "1");
        Assert.Equal(0, run.WaitForExit());
        output.WriteLine(run.Output);
        var png = PngImage.Load(file);

        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 500, "a shaded city has many colours");
        // Sky across the top middle, above the buildings.
        Assert.True(png.Count(420, 8, 440, 40, Sky) > 440 * 40 * 0.9, "sky at the top of the picture");
        // The title's white letters top left, the blue button bottom left, the green gauge top right.
        Assert.True(png.Count(32, 28, 200, 50, White) > 400, "title text top left");
        Assert.True(png.Count(40, 632, 240, 50, ButtonBlue) > 240 * 50 * 0.5, "button bottom left");
        Assert.True(png.Count(920, 40, 200, 26, c => c.G > 150 && c.R < 120 && c.B < 140) > 1000, "gauge fill top right");
        // The lit tower: its sunny side and its shaded side differ.
        Assert.True(png.Count(Tower.X, Tower.Y, Tower.W, Tower.H, TowerGold) > 1500, "the tower stands in the middle");
        var (lx, rx) = (png[Tower.X + 4, 330], png[Tower.X + Tower.W - 4, 330]);
        Assert.True(Math.Abs(lx.R - rx.R) + Math.Abs(lx.G - rx.G) > 20, $"the tower is shaded across its width ({lx} vs {rx})");
        Assert.Contains("font DejaVuSans", run.Output);
        File.Delete(file);
    }

    [WindowTheory]
    [InlineData("960x540", true)]
    [InlineData("Desktop", false)]
    public void Fullscreen_at_a_chosen_smaller_size_draws_the_whole_frame_scaled_up_to_the_screen(string chosen, bool framed)
    {
        if (Skip()) return;
        var data = Directory.CreateTempSubdirectory("curbside-fullscreen-").FullName;
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            $$$"""{"version":1,"int":{"FirstRun":3},"float":{},"text":{"FullscreenResolution":"{{{chosen}}}"}}""");
        var file = Path.Combine(data, "shot.png");
        using (var run = display.StartOn(data, "--scene", "MainManu", "--fullscreen", "--frames", "200", "--screenshot", file, "--no-audio"))
        {
            Assert.Equal(0, run.WaitForExit());
            output.WriteLine(run.Output);
            Assert.Equal(framed, run.Output.Contains("fullscreen drawn at 960x540, scaled up to 1280x720"));
        }
        var png = PngImage.Load(file);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // The menu where it is at the screen's own size: Play at the left, the caller card's face at the right, the
        // links along the bottom (a frame left at its own size would leave the right and the bottom black).
        Assert.True(png.Count(60, 265, 200, 30, ButtonBlue) > 200 * 30 * 0.6, "Play at the left");
        Assert.True(png.Count(1040, 340, 120, 120, c => c.R + c.G + c.B > 150) > 120 * 120 * 0.6, "the caller at the right");
        Assert.True(png.Count(200, 668, 400, 30, c => c.R + c.G + c.B > 60) > 400 * 30 * 0.5, "the links at the bottom");
        Directory.Delete(data, recursive: true);
    }

    [WindowFact(Xdotool = true)]
    public void Clicking_the_demo_button_held_for_a_few_frames_hides_the_tower_and_plays_its_chime()
    {
        if (Skip()) return;
        if (!display.HasXdotool)
        {
            output.WriteLine("SKIPPED: xdotool is not installed");
            return;
        }
        var file = Path.Combine(Path.GetTempPath(), $"curbside-click-{Environment.ProcessId}.png");
        using var run = display.StartWithNullSound("--scene", "Demo", "--frames", "240", "--screenshot", file, "--seed", "1");
        Assert.True(run.WaitFor("Scene Demo running"), run.Output);
        // Where ALSA itself is missing the game runs without sound; the click must work either way.
        output.WriteLine(run.Output.Contains("audio on") ? "sound played into the null device" : "no sound library: played silently");
        display.Xdotool("mousemove", $"{ButtonX}", $"{ButtonY}");
        display.Xdotool("mousedown", "1");
        Thread.Sleep(150); // at least two frames
        display.Xdotool("mouseup", "1");
        Assert.True(run.WaitFor("Demo button clicked", 10_000), run.Output);
        Assert.Equal(0, run.WaitForExit());

        var png = PngImage.Load(file);
        Assert.True(png.Count(Tower.X, Tower.Y, Tower.W, Tower.H, TowerGold) < 100, "the tower is gone after the click");
        Assert.Equal(1, run.Output.Split('\n').Count(l => l.Contains("Demo button clicked")));
        File.Delete(file);
    }

    [WindowFact(Xdotool = true)]
    public void In_the_ride_driving_by_keys_clears_the_pedals_off_the_picture_and_leaves_the_tool_column()
    {
        if (Skip()) return;
        if (!display.HasXdotool)
        {
            output.WriteLine("SKIPPED: xdotool is not installed");
            return;
        }
        var file = Path.Combine(Path.GetTempPath(), $"curbside-ride-keys-{Environment.ProcessId}.png");
        using var run = display.Start("--scene", "Ride", "--frames", "400", "--screenshot", file, "--no-audio", "--seed", "1");
        Assert.True(run.WaitFor("Scene Ride running"), run.Output);
        // Held to the end: the picture is taken far more than the 1.5 s of key driving (90 frames) after which the
        // pedals step aside, however fast the machine draws.
        display.Xdotool("keydown", "w");
        var exit = run.WaitForExit();
        display.Xdotool("keyup", "w");
        Assert.Equal(0, exit);
        var png = PngImage.Load(file);

        // The green GO pedal in the bottom-right corner is gone; the dark tool buttons on the right are there.
        static bool Go((byte R, byte G, byte B) c) => Math.Abs(c.R - 0x23) < 30 && Math.Abs(c.G - 0xa5) < 30 && Math.Abs(c.B - 0x5a) < 30;
        Assert.True(png.Count(1150, 550, 110, 150, Go) < 200, "the GO pedal is still drawn");
        Assert.True(png.Count(1110, 84, 150, 46, c => c.R < 70 && c.G < 70 && c.B < 80) > 150 * 46 / 2, "the camera tool button");
        File.Delete(file);
    }

    [WindowFact]
    public void The_photo_set_writes_each_viewpoint_as_a_picture_of_the_city_without_the_driving_screen()
    {
        if (Skip()) return;
        using var run = display.Start("--photo", "2", "--no-audio", "--seed", "1");
        Assert.Equal(0, run.WaitForExit(120_000));
        var photos = Path.Combine(run.DataDir, "photos");
        foreach (var name in new[] { "01-crossing-a.png", "02-crossing-b.png" })
        {
            var png = PngImage.Load(Path.Combine(photos, name));
            Assert.Contains(Path.Combine(photos, name), run.Output);
            // Sky above, asphalt and pavement below; the green GO pedal of the driving screen is not drawn.
            Assert.True(png.Count(0, 0, 1280, 60, c => c.B > c.R + 40) > 1280 * 60 / 2, $"{name}: the sky");
            Assert.True(png.Count(0, 500, 1280, 220, c => Math.Abs(c.R - c.B) < 30 && c.R > 50) > 1280 * 220 / 2, $"{name}: the street");
            static bool Go((byte R, byte G, byte B) c) => Math.Abs(c.R - 0x23) < 30 && Math.Abs(c.G - 0xa5) < 30 && Math.Abs(c.B - 0x5a) < 30;
            Assert.True(png.Count(1150, 550, 110, 150, Go) < 200, $"{name}: the GO pedal is drawn");
        }
        Assert.False(File.Exists(Path.Combine(photos, "03-crossing-c.png")));
    }

    [WindowFact]
    public void The_harbour_has_the_sun_in_its_sky_and_the_night_street_lit_windows()
    {
        if (Skip()) return;
        using var run = display.Start("--photo", "6", "--no-audio", "--seed", "1");
        Assert.Equal(0, run.WaitForExit(180_000));
        var photos = Path.Combine(run.DataDir, "photos");
        // The sun's disc stands in the harbour's sky.
        var harbour = PngImage.Load(Path.Combine(photos, "05-harbour.png"));
        Assert.True(harbour.Count(0, 0, 1280, 300, c => c.R > 245 && c.G > 240 && c.B > 215) > 300, "the sun");
        // Warm lit windows on the dark façades of the night street, free of any lamp.
        var night = PngImage.Load(Path.Combine(photos, "06-street-night.png"));
        Assert.True(night.Count(0, 0, 1280, 300, c => c.R > 170 && c.G > 120 && c.R > c.B + 70) > 3000, "lit windows");
    }

    [WindowFact]
    public void The_frame_benchmark_counts_the_ride_and_not_its_loading_cover()
    {
        if (Skip()) return;
        using var run = display.Start("--scene", "Ride", "--bench", "--frames", "60", "--no-audio", "--traffic", "off");
        Assert.Equal(0, run.WaitForExit(120_000));
        var line = run.Output.Split('\n').Single(l => l.StartsWith("scene=Ride ", StringComparison.Ordinal));
        double Figure(string key) => double.Parse(line.Split(' ').Single(w => w.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..],
            System.Globalization.CultureInfo.InvariantCulture);
        // The cover stands for two seconds of real time: at least a block of frames under it, left out.
        Assert.True(Figure("covered_frames") >= 30, line);
        Assert.True(Figure("cpu_ms_per_frame") > 0, line);
    }

    [WindowFact]
    public void A_terminate_signal_ends_the_game_cleanly()
    {
        if (Skip()) return;
        using var run = display.Start("--scene", "Demo", "--frames", "100000", "--no-audio");
        Assert.True(run.WaitFor("Scene Demo running"), run.Output);
        run.Terminate();
        Assert.Equal(0, run.WaitForExit(15_000));
        Assert.DoesNotContain("Exception", run.Output);
    }

    [WindowFact]
    public void Without_a_sound_device_the_game_says_so_in_one_line_instead_of_the_sound_library()
    {
        if (Skip()) return;
        using var run = display.StartWithoutSoundDevice("--scene", "Demo", "--frames", "3");
        Assert.Equal(0, run.WaitForExit());
        Assert.Contains("no sound device, audio off\n", run.Output);
        Assert.DoesNotContain("ALSA", run.Output);
        Assert.DoesNotContain("AUDIO:", run.Output);
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        if (Skip()) return;
        using var run = display.Start("--scene", "Demo", "--frames", "3", "--screenshot", "/proc/curbside/none.png", "--no-audio");
        Assert.Equal(1, run.WaitForExit());
        Assert.Contains("could not write the screenshot to /proc/curbside/none.png", run.Output);
    }

    [Fact]
    public void Without_a_display_it_says_so_in_one_line_and_exits_non_zero()
    {
        using var run = GameRun.WithoutDisplay("--scene", "Demo", "--frames", "5");
        Assert.Equal(3, run.WaitForExit());
        var lines = run.Output.Trim().Split('\n');
        Assert.Single(lines);
        Assert.Contains("a graphical display is needed", lines[0]);
    }

    [WindowFact]
    public void The_ride_on_autopilot_shows_the_route_on_the_corner_map_and_the_guide_arrow_over_the_truck()
    {
        if (Skip()) return;
        var file = Path.Combine(Path.GetTempPath(), $"curbside-route-{Environment.ProcessId}.png");
        // The first call rings at 10 s and the autopilot takes it: by 16 s a pick-up is chosen and the way to it shown.
        using var run = display.Start("--scene", "Ride", "--autopilot", "--frames", "960", "--screenshot", file, "--no-audio", "--seed", "2");
        Assert.Equal(0, run.WaitForExit(240_000)); // 960 frames: minutes on a loaded machine
        var png = PngImage.Load(file);
        static bool RouteYellow((byte R, byte G, byte B) c) => c.R > 220 && c.G > 190 && c.B < 120;
        static bool ArrowGreen((byte R, byte G, byte B) c) => c.G > 150 && c.G > c.R + 60 && c.G > c.B + 20;
        // The corner map: top left, 180 px square from (20, 76).
        var route = png.Count(24, 80, 172, 172, RouteYellow);
        Assert.True(route > 40, $"the route is drawn on the corner map ({route} yellow pixels)");
        // The arrow floats over the truck in the middle of the chase camera's picture.
        var arrow = png.Count(440, 120, 400, 260, ArrowGreen);
        Assert.True(arrow > 300, $"the guide arrow shows over the truck ({arrow} green pixels)");
        File.Delete(file);
    }
}
