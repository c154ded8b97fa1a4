/*
 * Proves that rides can be recorded and watched again, by driving the real window with synthetic
 * keys and clicks and following its progress in the printed output. One test records a level run
 * in the window, checks the file with a headless ReplayStage, then plays it from the level list in
 * a second process. The other records a ride in a headless Runtime and plays it from the logbook.
 * In both, the recording and watching steps share a temporary data folder and must run one after
 * the other, since a folder is held by one copy at a time.
 */
using System.Text.RegularExpressions;
using Curbside.Engine;
using Curbside.Game.Replays;
using Curbside.Game.Ride;
using Curbside.Game.Scenes;
using Curbside.Launch;
using Xunit.Abstractions;

namespace Curbside.Desktop.Tests;

/// <summary>Replays in the real window: a level run recorded from real keys and clicks plays back exactly, and the
/// Replays screen, opened from the logbook and from the level list, draws the ride being played.</summary>
public sealed partial class ReplaysWindowTests(VirtualDisplay display, ITestOutputHelper output) : IClassFixture<VirtualDisplay>
{
    // Centres of the widgets clicked, top-left origin, in a 1280x720 window.
    private const int PlayX = 640, PlayY = 172;
    /// <summary>
    /// These positions are tied to the layout: moving a button on the level list or in the logbook
    /// means changing them too.
    /// </summary>
    private const int Best1X = 306, Best1Y = 430;
    private const int WatchX = 711, WatchY = 404;

    private void Click(int x, int y) => display.Click(x, y);

    /// <summary>
    /// Held for 0.15 seconds within one xdotool call, so the press spans some time instead of
    /// ending at once.
    /// </summary>
    private void Key(string key) => display.Xdotool("keydown", key, "sleep", "0.15", "keyup", key);

    private bool Skipped()
    {
        if (display.Missing is null && display.HasXdotool) return false;
        output.WriteLine($"SKIPPED: {display.Missing ?? "xdotool is not installed"}");
        return true;
    }

    /// <summary>
    /// Captures the path of a written picture. The dot stops at a line break, so each printed line
    /// gives its own match.
    /// </summary>
    [GeneratedRegex("Screenshot written to (.+\\.png)")]
    private static partial Regex Shot();

    // F12 in the window: the picture it wrote.
    private PngImage Picture(GameRun run)
    {
        // Earlier screenshots stay in the output, so a new one is recognised by the count rising
        // above this number. The wait below lasts about 10 seconds at most, and the last match is
        // then the new file.
        var before = Shot().Matches(run.Output).Count;
        Key("F12");
        for (var i = 0; i < 100 && Shot().Matches(run.Output).Count == before; i++) Thread.Sleep(100);
        var shots = Shot().Matches(run.Output);
        Assert.True(shots.Count > before, run.Output);
        return PngImage.Load(shots[^1].Groups[1].Value.Trim());
    }

    // The Replays screen over a ride: its bar of controls dark along the bottom and, above it, a 3D view of many
    // colours instead of a menu's plain backdrop.
    private static void AssertReplayDrawn(PngImage png, string what)
    {
        static bool Dark((byte R, byte G, byte B) c) => c.R < 70 && c.G < 75 && c.B < 85;
        // The region holds 1200 * 100 = 120000 pixels, of which more than 40000 must be dark; the
        // rest leaves room for buttons and text.
        Assert.True(png.Count(40, 600, 1200, 100, Dark) > 1200 * 100 / 3, what + ": the bar of controls");
        var colours = new HashSet<int>();
        // Looks at every seventh pixel in both directions, 63 rows of 172 samples, which is plenty
        // to tell a 3D view from a flat backdrop.
        for (var y = 120; y < 560; y += 7)
            for (var x = 40; x < 1240; x += 7)
            {
                var c = png[x, y];
                // Keeps the top 5 bits of each channel, so shades differing only in the low 3 bits
                // usually fall together: 200 and 207 both become 25. This stops slight gradients
                // from passing as many colours.
                colours.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | c.B >> 3);
            }
        Assert.True(colours.Count > 60, $"{what}: {colours.Count} colours in the view");
    }

    [WindowFact(Xdotool = true)]
    public void A_level_run_driven_in_the_window_replays_exactly_and_its_best_run_plays_from_the_level_list()
    {
        if (Skipped()) return;
        var data = Directory.CreateTempSubdirectory("curbside-replays-window-").FullName;
        try
        {
            // The inner using ends this process before the folder is opened again below.
            using (var run = display.StartOn(data, "--scene", "MainMenu", "--no-audio", "--seed", "3"))
            {
                Assert.True(run.WaitFor("Scene MainMenu running"), run.Output);
                Thread.Sleep(800);
                display.ClickIntoLevelOne(run);
                Thread.Sleep(2000);
                // The throttle held while the mouse wanders over the window, as a player's hand would.
                display.Xdotool("keydown", "w");
                // Ends as soon as the run is reported kept, or after 300 rounds of at least 200
                // ms, about a minute or more on a slow machine.
                for (var i = 0; i < 300 && !run.Output.Contains("Best run of level 1 kept", StringComparison.Ordinal); i++)
                {
                    // The remainder is taken before the addition, so x stays within 300 to 999 and
                    // y within 200 to 499, inside the window.
                    display.Xdotool("mousemove", $"{300 + i * 37 % 700}", $"{200 + i * 53 % 300}");
                    Thread.Sleep(200);
                }
                // Released before the assertion, so that a failure does not leave W held down on
                // the shared display.
                display.Xdotool("keyup", "w");
                Assert.Contains("Best run of level 1 kept", run.Output);
                // Asking the game to end must still give exit code 0, a regular shutdown.
                run.Terminate();
                Assert.Equal(0, run.WaitForExit());
            }

            var best = Path.Combine(data, ReplayFile.Folder, ReplayLibrary.BestName(1));
            var file = ReplayFile.Read(best, ReplayLibrary.GameVersion);
            // Plays the file without a window first. A fault in the recording then shows up here,
            // apart from any trouble with clicking or drawing.
            using (var stage = new ReplayStage(file))
            {
                // No recording is that long, so this steps to the end; Done confirms it and
                // Mismatches must be zero for an exact replay.
                stage.StepTo(int.MaxValue);
                Assert.True(stage.Done);
                Assert.Equal(0, stage.Mismatches);
            }

            using (var run = display.StartOn(data, "--scene", "MainMenu", "--no-audio", "--seed", "4"))
            {
                Assert.True(run.WaitFor("Scene MainMenu running"), run.Output);
                Thread.Sleep(800);
                Click(PlayX, PlayY);
                Assert.True(run.WaitFor("Scene LevelSelection running"), run.Output);
                // The list may not be ready for the first click, so it is repeated up to 6 times.
                // The output is checked before each round, so that no further click lands on the
                // replay once it has started.
                for (var i = 0; i < 6 && !run.Output.Contains("Watching ", StringComparison.Ordinal); i++)
                {
                    Thread.Sleep(1200);
                    Click(Best1X, Best1Y);
                    run.WaitFor("Watching ", 3000);
                }
                Assert.True(run.WaitFor("Watching best-level-01.cbr: Level 1"), run.Output);
                Assert.True(run.WaitFor("Scene Replays running"), run.Output);
                Assert.True(run.WaitFor("Replay wound to the call, playing", 60_000), run.Output);
                Thread.Sleep(1500);
                AssertReplayDrawn(Picture(run), "level 1's best run");
                Assert.DoesNotContain("differs from its recording", run.Output);
                Key("Escape");
                // The list was already announced once when Play was clicked; the second
                // announcement shows that Escape led back to it.
                for (var i = 0; i < 100 && Regex.Matches(run.Output, "Scene LevelSelection running").Count < 2; i++) Thread.Sleep(100);
                Assert.Equal(2, Regex.Matches(run.Output, "Scene LevelSelection running").Count);
                run.Terminate();
                run.WaitForExit();
                output.WriteLine(run.Output);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // A ride recorded beforehand (the keyboard player from the splash, as the headless runner records it) and then
    // watched from the logbook's Watch button in the window.
    [WindowFact(Xdotool = true)]
    public void A_ride_in_the_logbook_is_watched_in_the_window()
    {
        if (Skipped()) return;
        var data = Directory.CreateTempSubdirectory("curbside-replays-window-").FullName;
        try
        {
            // The block disposes the runtime before the window is started on the same folder.
            using (var runtime = new Runtime(new RuntimeOptions { DataFolder = data, Seed = 4, LogToConsole = false }))
            {
                GameScenes.RegisterAll(runtime.Scenes);
                // Replaces the opener so that a link followed during the unattended ride does not
                // launch a browser.
                runtime.App.UrlOpener = new NoPage();
                KeysPilot.Install(runtime);
                // Pilot and recorder are both installed before the scene loads, so they are in
                // place from its first frame.
                var recorder = ReplayRecorder.Install(runtime, ReplayLibrary.GameVersion, () => Drivers.Of(runtime));
                runtime.Scenes.LoadNow(GameScenes.Default);
                // Frames are stepped directly, without real-time pauses in this loop. The limit of
                // 20000 keeps a ride that is never saved from hanging the test; the assertions
                // below then fail.
                for (var f = 0; f < 20000 && recorder.Saved == 0; f++) runtime.StepFrame();
                Assert.True(recorder.Drain(TimeSpan.FromSeconds(10)));
                Assert.Equal(1, recorder.Saved);
            }
            using var run = display.StartOn(data, "--scene", GameScenes.MainMenu, "--no-audio", "--seed", "5");
            Assert.True(run.WaitFor($"Scene {GameScenes.MainMenu} running"), run.Output);
            // A loaded machine opens the logbook later: G and the Watch button again until the replay starts.
            for (var i = 0; i < 8 && !run.Output.Contains("Watching ", StringComparison.Ordinal); i++)
            {
                Thread.Sleep(1000);
                Key("g");
                Thread.Sleep(1200);
                Click(WatchX, WatchY);
                run.WaitFor("Watching ", 3000);
            }
            Assert.True(run.WaitFor("Watching ", 15_000), run.Output);
            // The name must be 8, 6 and 3 digits followed by 001, and the title must show the
            // first ride as paid.
            Assert.Matches(@"Watching \d{8}-\d{6}-\d{3}-001\.cbr: Ride 1 · paid", run.Output);
            Assert.True(run.WaitFor("Scene Replays running"), run.Output);
            Assert.True(run.WaitFor("Replay wound to the call, playing", 60_000), run.Output);
            Thread.Sleep(1500);
            AssertReplayDrawn(Picture(run), "the ride");
            Assert.DoesNotContain("differs from its recording", run.Output);
            Key("Escape");
            for (var i = 0; i < 100 && Regex.Matches(run.Output, $"Scene {GameScenes.MainMenu} running").Count < 2; i++) Thread.Sleep(100);
            // Once from the start of the game and once from the return out of the replay.
            Assert.Equal(2, Regex.Matches(run.Output, $"Scene {GameScenes.MainMenu} running").Count);
            run.Terminate();
            run.WaitForExit();
            Assert.DoesNotContain("Exception", run.Output);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Swallows the request, so nothing outside the test is opened.
    /// </summary>
    private sealed class NoPage : IUrlOpener
    {
        public void Open(string url) { }
    }
}
