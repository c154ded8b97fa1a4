using Curbside.Engine;
using Curbside.Game.Frontend;
using Curbside.Game.Replays;
using Curbside.Game.Scenes;

namespace Curbside.Headless.Tests;

/// <summary>The Replays screen over the keyboard player's recorded ride: opened from the logbook of the game that
/// recorded it, winding, speeds, cameras, and nothing of the player's touched.</summary>
public sealed class ReplayViewerTests(RecordedRide ride) : IClassFixture<RecordedRide>
{
    // A copy of the data folder the ride was recorded in (its prefs, its logbook, its replays).
    private string CopyOfData()
    {
        var from = Path.Combine(ride.Folder, "data");
        var to = Directory.CreateTempSubdirectory("curbside-viewer-").FullName;
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            if (file.EndsWith(".lock", StringComparison.Ordinal) || file.EndsWith(".log", StringComparison.Ordinal)) continue;
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    private static Runtime Game(string? data)
    {
        var runtime = new Runtime(new RuntimeOptions { DataFolder = data, Seed = 9, LogToConsole = false });
        GameScenes.RegisterAll(runtime.Scenes);
        return runtime;
    }

    private static ReplayViewer Open(Runtime runtime, string path)
    {
        runtime.Services.Set(new ReplayRequest { Path = path, Back = GameScenes.MainMenu });
        runtime.Scenes.LoadNow(ReplaysScene.Name);
        runtime.StepFrame();
        var viewer = runtime.Scene.FindByType<ReplayViewer>()!;
        Assert.Null(viewer.Refusal);
        return viewer;
    }

    private static ulong Digest(ReplayViewer viewer) => new ReplayDigest().Take(viewer.Watched!);

    // Winding plays the recording again from its start: where it lands is where playing gets to, bit for bit, from
    // ahead (a restart) and from behind alike.
    [Fact]
    public void Winding_to_a_moment_shows_what_playing_to_it_shows()
    {
        using var a = Game(null);
        using var b = Game(null);
        var played = Open(a, ride.File);
        var wound = Open(b, ride.File);
        played.FinishSeek();
        wound.FinishSeek();
        Assert.Equal(played.RideStart, played.Stage!.Frame);

        played.SetSpeed(4);
        for (var i = 0; i < 300; i++) a.StepFrame();
        var at = played.Stage.Frame;
        Assert.Equal(played.RideStart + 1200, at);

        wound.SeekTo(at + 900);
        wound.FinishSeek();
        Assert.NotEqual(Digest(played), Digest(wound));
        wound.SeekTo(at);
        wound.FinishSeek();
        Assert.Equal(at, wound.Stage!.Frame);
        Assert.Equal(Digest(played), Digest(wound));
        Assert.Equal(0, played.Stage.Mismatches);
        Assert.Equal(0, wound.Stage.Mismatches);
    }

    [Theory]
    [InlineData(0, 30)]   // 0.25x: a frame every fourth
    [InlineData(1, 60)]
    [InlineData(2, 120)]
    [InlineData(3, 240)]
    [InlineData(4, 480)]
    public void Each_speed_plays_its_share_of_frames(int speed, int frames)
    {
        var game = Game(null);
        var viewer = Open(game, ride.File);
        viewer.FinishSeek();
        viewer.SetSpeed(speed);
        var from = viewer.Stage!.Frame;
        for (var i = 0; i < 120; i++) game.StepFrame();
        Assert.Equal(frames, viewer.Stage.Frame - from);

        viewer.PlayOrPause();
        Assert.True(viewer.Paused);
        var paused = viewer.Stage.Frame;
        for (var i = 0; i < 30; i++) game.StepFrame();
        Assert.Equal(paused, viewer.Stage.Frame);

        // Quitting while watching leaves no folder of the watched game behind.
        var folder = viewer.Stage.Folder;
        Assert.True(Directory.Exists(folder));
        game.Dispose();
        Assert.False(Directory.Exists(folder));
    }

    // The whole way: the logbook offers the ride's replay, Watch opens it, every camera is tried on the way to the end,
    // and Escape goes back to the logbook. The player's store, prefs file and logbook are as they were, and the replay
    // still matched its recording to the end.
    [Fact]
    public void Watching_from_the_logbook_plays_to_the_end_and_leaves_the_players_data_alone()
    {
        var data = CopyOfData();
        try
        {
            var prefs = File.ReadAllBytes(Path.Combine(data, "prefs.json"));
            var logbook = File.ReadAllBytes(Path.Combine(data, "logbook.db"));
            using var game = Game(data);
            game.Scenes.LoadNow(GameScenes.MainMenu);
            game.StepFrames(5);
            var coins = game.Store.ReadInt(Curbside.Game.Common.StoreKeys.Coins);
            var page = game.Scene.FindByType<LogbookPage>()!;
            page.Open();
            game.StepFrames(2);
            Assert.True(page.Screen.WatchButtons[0].Object.IsOn, "the newest ride's Watch button");
            page.Watch(0);
            game.StepFrames(2);
            Assert.Equal(ReplaysScene.Name, game.Scene.Name);

            var viewer = game.Scene.FindByType<ReplayViewer>()!;
            viewer.FinishSeek();
            viewer.SetSpeed(4);
            var frames = 0;
            while (!viewer.Stage!.Done && frames++ < 20000)
            {
                if (frames % 200 == 0) viewer.NextCamera();
                if (frames == 500) viewer.ToggleHud();
                game.StepFrame();
                Assert.True(viewer.ViewCamera is not null || viewer.CameraChoice == ReplayViewer.AsDriven, ReplayViewer.CameraNames[viewer.CameraChoice]);
            }
            Assert.True(viewer.Stage.Done);
            Assert.Equal(0, viewer.Stage.Mismatches);
            Assert.Equal("End of the ride: paid", viewer.Screen.Status.Text);

            viewer.Screen.Back.Press();
            game.StepFrames(3);
            Assert.Equal(GameScenes.MainMenu, game.Scene.Name);
            Assert.True(page.IsDestroyed);
            Assert.True(game.Scene.FindByType<LogbookPage>()!.Screen.Dialog.IsOn, "the logbook open again");

            Assert.Equal(coins, game.Store.ReadInt(Curbside.Game.Common.StoreKeys.Coins));
            game.Store.Flush();
            Assert.Equal(logbook, File.ReadAllBytes(Path.Combine(data, "logbook.db")));
            Assert.Equal(prefs.Length, File.ReadAllBytes(Path.Combine(data, "prefs.json")).Length);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
