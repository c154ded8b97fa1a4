/*
 * Drives HeadlessRunner as its command line does: arguments go in, and the exit code and printed
 * lines are checked. Most tests call Run in this process with a StringWriter and match the last
 * line, so a change in the wording or order of its figures shows up here. The allocation test
 * builds a Runtime itself and hands it to HeadlessRunner.Measure, which returns a line of such
 * figures. Error text is read from the output writer unless the test passes a separate one for
 * errors.
 */
using Curbside.Engine;
using Curbside.Game.Scenes;
using Curbside.Game.Traffic;
using Curbside.Headless;

namespace Curbside.Headless.Tests;

public class RunnerTests
{
    [Fact]
    public void A_run_warms_up_then_ends_with_the_summary_line()
    {
        var output = new StringWriter();
        var code = HeadlessRunner.Run(["--scene", "EngineBench", "--frames", "120", "--seed", "3"], output);
        Assert.Equal(0, code);
        var lines = output.ToString().TrimEnd().Split('\n');
        // 120 frames make 2.00 s of game time, 60 frames a second, so the warm-up is in neither
        // figure. Timings and allocation depend on the machine and are matched only for their
        // form.
        Assert.Matches(@"frames=120 sim_s=2\.00 wall_ms=\d+ frame_us_median=[\d.]+ frame_us_p99=[\d.]+ alloc_bytes_per_frame=\d+ exceptions=0 errors=0 scene=EngineBench$", lines[^1]);
        // At least 2 s of wall time or 6,000 frames before counting, and the line says which.
        var warmup = Assert.Single(lines, l => l.StartsWith("warmup ", StringComparison.Ordinal));
        var m = System.Text.RegularExpressions.Regex.Match(warmup, @"^warmup frames=(\d+) wall_ms=(\d+) sim_s=[\d.]+$");
        Assert.True(m.Success, warmup);
        // A fast machine can reach the frame count first and a slow one the 2,000 ms, so asking
        // for both would make the result hang on the machine's speed.
        Assert.True(int.Parse(m.Groups[1].Value) >= HeadlessRunner.WarmupFrames || int.Parse(m.Groups[2].Value) >= 2000, warmup);
    }

    [Fact]
    public void The_closing_line_names_the_scene_the_run_ended_in()
    {
        var output = new StringWriter();
        Assert.Equal(0, HeadlessRunner.Run(["--scene", "Splash", "--frames", "400"], output));
        // The run starts in Splash and has moved on by its end, so the name must come from the
        // scene then loaded, not from the --scene argument.
        Assert.EndsWith(" scene=MainManu", output.ToString().TrimEnd().Split('\n')[^1]);
    }

    /// <summary>
    /// In each row the first string is the expected message and params gathers the rest as the
    /// command line. The rows for an unknown scene spell out the scene list in order, so a change
    /// to that list has to be made in both. The row with --bogus alone shows that an unknown option
    /// is reported ahead of the missing --scene.
    /// </summary>
    [Theory]
    [InlineData("there is no scene \"Nowhere\"; scenes: Splash, MainManu, Garage, Ride, RideNight, SplashScreen, MainMenu, LevelSelection, PlayerSelection, GamePlay (--list shows all)", "--scene", "Nowhere")]
    [InlineData("--frames needs a value: --frames N", "--frames")]
    [InlineData("--data-dir needs a value that is not blank: --data-dir DIR", "--scene", "EngineBench", "--data-dir", " ")]
    [InlineData("--data-dir needs a value that is not blank: --data-dir DIR", "--scene", "EngineBench", "--data-dir=\t")]
    [InlineData("--frames needs a whole number of at least 1, not -1", "--scene", "EngineBench", "--frames", "-1")]
    [InlineData("--frames needs a whole number of at least 1, not 0", "--scene", "EngineBench", "--frames", "0")]
    [InlineData("--seed needs a whole number, not \"1.5\"", "--scene", "EngineBench", "--seed", "1.5")]
    [InlineData("unknown option --bogus", "--scene", "EngineBench", "--bogus")]
    [InlineData("unknown option --bogus", "--bogus")]
    [InlineData("--scene is required; --list shows every scene (see Curbside.Headless --help)", "--frames", "10")]
    [InlineData("--monkey needs a whole number of at least 1, not 0", "--monkey", "0")]
    [InlineData("--traffic takes off, light, normal or busy, not \"jam\"", "--scene", "Ride", "--traffic", "jam")]
    [InlineData("there is no scene \"Nowhere\"; scenes: Splash, MainManu, Garage, Ride, RideNight, SplashScreen, MainMenu, LevelSelection, PlayerSelection, GamePlay (--list shows all)", "--monkey", "10", "--scene", "Nowhere")]
    public void Bad_arguments_exit_with_2_and_one_line_naming_the_flag(string message, params string[] args)
    {
        var output = new StringWriter();
        Assert.Equal(2, HeadlessRunner.Run(args, output));
        var line = Assert.Single(output.ToString().TrimEnd().Split('\n'));
        // Only the start is compared, so the line may go on after the message.
        Assert.StartsWith($"Curbside.Headless: {message}", line);
    }

    /// <summary>
    /// The rows also cover the "--traffic=VALUE" form, a value in capitals, and no flag at all,
    /// which gives 24 cars and 30 people. The space that ends each figure keeps 15 from matching
    /// 150.
    /// </summary>
    [Theory]
    [InlineData("traffic_cars=40 pedestrians=60 ", "--traffic", "busy")]
    [InlineData("traffic_cars=12 pedestrians=15 ", "--traffic=LIGHT")]
    [InlineData("traffic_cars=0 pedestrians=0 ", "--traffic", "off")]
    [InlineData("traffic_cars=24 pedestrians=30 ")]
    public void The_ride_closing_line_counts_the_cars_and_people_the_traffic_flag_asks_for(string figure, params string[] traffic)
    {
        var output = new StringWriter();
        Assert.Equal(0, HeadlessRunner.Run(["--scene", "Ride", "--frames", "30", .. traffic], output));
        var line = output.ToString().TrimEnd().Split('\n')[^1];
        Assert.Contains(figure, line);
        // Near misses and red-light stops may come to any number, but a single hit or knock fails
        // the test.
        Assert.Matches(" traffic_hits=0 pedestrian_near_misses=[0-9]+ red_light_stops=[0-9]+ pedestrian_knocks=0 ", line);
    }

    [Fact]
    public void The_traffic_bench_runs_every_density_side_by_side_and_gives_each_one_s_frame_time_and_its_ratio_to_off()
    {
        var output = new StringWriter();
        Assert.Equal(0, HeadlessRunner.Run(["--scene", "Ride", "--bench-traffic", "--frames", "600"], output));
        var line = output.ToString().TrimEnd().Split('\n')[^1];
        // The four car counts and the four allocation figures are split by slashes; the cars run
        // off, light, normal, busy, as the medians do. The ratios are matched only for form, so
        // this test sets no limit on what traffic may cost.
        Assert.Matches("^traffic_bench scene=Ride frames=600 block=600 off_us_median=[0-9.]+ light_us_median=[0-9.]+ normal_us_median=[0-9.]+ busy_us_median=[0-9.]+ "
            + "light_to_off=[0-9.]+ normal_to_off=[0-9.]+ busy_to_off=[0-9.]+ cars=0/12/24/40 alloc_bytes_per_frame=[0-9]+/[0-9]+/[0-9]+/[0-9]+ exceptions=0 errors=0$", line);
    }

    // The cars and people step with the physics, so a stray box or closure there costs bytes every frame. These test
    // builds run unoptimised, which keeps even the allocations the optimising compiler sometimes hides; a simulated
    // minute first, whatever the machine's load, so what happens once (the first red light, the first zebra) is over.
    [Theory]
    [InlineData("Ride", TrafficDensity.Off)]
    [InlineData("Ride", TrafficDensity.Light)]
    [InlineData("Ride", TrafficDensity.Normal)]
    [InlineData("Ride", TrafficDensity.Busy)]
    [InlineData("RideNight", TrafficDensity.Busy)]
    public void A_running_ride_allocates_nothing_a_frame_at_every_traffic_density(string scene, TrafficDensity traffic)
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 2, LogToConsole = false });
        GameScenes.RegisterAll(runtime.Scenes);
        // Set before LoadNow, so the request is in place while the ride is being built.
        runtime.Services.Set(new TrafficRequest { Density = traffic });
        runtime.Scenes.LoadNow(scene);
        runtime.StepFrames(3600);
        // Measures a second simulated minute, 3600 frames at 60 a second, on the same runtime that
        // has just run the first.
        var line = HeadlessRunner.Measure(runtime, 3600);
        Assert.Contains(" alloc_bytes_per_frame=0 ", line);
        Assert.Contains(" exceptions=0 errors=0 ", line);
    }

    // A pasted 100 kB value or a terminal escape is quoted cut and escaped, not sent whole to the terminal.
    [Theory]
    [InlineData("--seed")]
    [InlineData("--scene")]
    [InlineData("--data-dir")]
    public void A_huge_or_control_character_value_is_cut_and_escaped_in_the_error_line(string flag)
    {
        // The escape character stands at the front, so it is still there to be checked after the
        // value is cut.
        var value = "\u001b[31m" + new string('9', 100_000) + "\n";
        var errors = new StringWriter();
        // A valid option goes first, picked so that the flag under test is not given twice:
        // "--frames 1" before --scene, "--scene EngineBench" before the others. --data-dir gets a
        // short path under /proc with an escape character in it, so that row tests the escaping
        // and not the cutting.
        var code = HeadlessRunner.Run([flag == "--scene" ? "--frames" : "--scene", flag == "--scene" ? "1" : "EngineBench", flag, flag == "--data-dir" ? "/proc/x\u001by" : value], new StringWriter(), errors);
        Assert.Equal(2, code);
        var line = Assert.Single(errors.ToString().TrimEnd().Split('\n'));
        Assert.InRange(line.Length, 20, 400);
        Assert.DoesNotContain(line, char.IsControl);
        // Looks for the six visible characters of the escaped form, which shows that the character
        // was written out and not just dropped.
        Assert.Contains("\\u001b", line);
    }

    [Fact]
    public void List_prints_every_scene_with_its_build_index_and_marks_the_dev_scenes()
    {
        var output = new StringWriter();
        Assert.Equal(0, HeadlessRunner.Run(["--list"], output));
        var text = output.ToString();
        // The line break right after the name means that neither RideNight nor a "(dev)" mark
        // after Ride would match.
        Assert.Contains("Ride\n", text);
        foreach (var dev in new[] { "Demo", "TestDrive", "PhysicsBench", "EngineBench" }) Assert.Contains($" {dev} (dev)", text);
    }
}
