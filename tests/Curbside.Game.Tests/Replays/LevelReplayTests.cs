using Curbside.Engine;
using Curbside.Game.Common;
using Curbside.Game.Levels;
using Curbside.Game.Replays;
using Curbside.Game.Scenes;
using Curbside.Game.Tests.Levels;

namespace Curbside.Game.Tests.Replays;

/// <summary>Level runs recorded as they are played: every attempt among the recent replays, the quickest win of each
/// level kept apart as its best, and a run played back exactly.</summary>
public sealed class LevelReplayTests
{
    private static ReplayRecorder Record(LevelRig rig)
    {
        GameScenes.RegisterAll(rig.Runtime.Scenes);
        return ReplayRecorder.Install(rig.Runtime, ReplayLibrary.GameVersion, () => Drivers.Player);
    }

    // Hold the throttle until level 1's only objective (the market down the street) is reached.
    private static void DriveToTheMarket(LevelRig rig)
    {
        rig.Runtime.Input.SetKey(Key.W, true);
        TestWorld.StepUntil(rig.Runtime, () => rig.Game.Objectives == 0, 40f, "level 1 won");
        rig.Runtime.Input.SetKey(Key.W, false);
        rig.Runtime.StepFrames(30);
    }

    private static string Replays(LevelRig rig) => Path.Combine(rig.Folder, ReplayFile.Folder);

    // The way a player gets there: the level menu, level 1, the van (which the saved progress opened), then driving.
    // The replay starts at the level menu with the progress file as it was, and plays the same run.
    [Fact]
    public void A_level_run_from_the_level_menu_is_kept_as_the_best_and_plays_back_exactly()
    {
        using var rig = new LevelRig();
        rig.SaveLevel(3);
        var recorder = Record(rig);
        var runtime = rig.Runtime;
        runtime.Scenes.LoadNow(nameof(LevelScene.MainMenu));
        runtime.StepFrames(10);
        TestWorld.HoldAndRelease(runtime, Key.Enter);
        TestWorld.StepUntil(runtime, () => runtime.Scene.Name == nameof(LevelScene.LevelSelection), 5f, "the level list");
        TestWorld.HoldAndRelease(runtime, Key.Digit1);
        TestWorld.StepUntil(runtime, () => runtime.Scene.Name == nameof(LevelScene.PlayerSelection), 10f, "the vehicles");
        TestWorld.HoldAndRelease(runtime, Key.Right);
        TestWorld.HoldAndRelease(runtime, Key.Right);
        TestWorld.HoldAndRelease(runtime, Key.Enter);
        TestWorld.StepUntil(runtime, () => runtime.Scene.Name == LevelPlay.Name && runtime.Scene.FindByType<GameController>() is not null, 10f, "level 1");
        runtime.StepFrames(20);
        DriveToTheMarket(rig);
        Assert.True(recorder.Drain(TimeSpan.FromSeconds(10)));

        Assert.Single(Directory.GetFiles(Replays(rig), "*-L01.cbr"));
        var file = ReplayFile.Read(Path.Combine(Replays(rig), ReplayLibrary.BestName(1)), ReplayLibrary.GameVersion);
        Assert.Equal(1, file.Level);
        Assert.Equal(2, file.Vehicle);
        Assert.True(file.Paid);
        Assert.Equal(nameof(LevelScene.MainMenu), file.Start.Scene);
        Assert.Contains(file.Start.Files, f => f.Name == SaveLoad.FileName);
        var poses = file.Poses.Length / ReplayFile.PoseFloats;
        Assert.Equal((file.RideFrames + ReplayFile.FramesPerPose - 1) / ReplayFile.FramesPerPose, poses);
        var first = new System.Numerics.Vector3(file.Poses[0], file.Poses[1], file.Poses[2]);
        var last = new System.Numerics.Vector3(file.Poses[^7], file.Poses[^6], file.Poses[^5]);
        Assert.True(System.Numerics.Vector3.Distance(first, last) > 30f, $"{first} to {last}");

        using var stage = new ReplayStage(file);
        stage.StepTo(int.MaxValue);
        Assert.True(stage.Done);
        Assert.Equal(0, stage.Mismatches);
        Assert.Equal(LevelPlay.Name, stage.Runtime.Scene.Name);
    }

    [Fact]
    public void Every_attempt_is_recorded_and_only_a_quicker_win_replaces_the_best()
    {
        using var rig = new LevelRig(g => { g.CurrentLevel = 1; g.CurrentPlayer = 1; g.SessionStatus = 1; });
        var recorder = Record(rig);
        var wins = new List<int>();
        foreach (var wait in (int[])[120, 0, 240])
        {
            rig.Runtime.Scenes.LoadNow(LevelPlay.Name);
            rig.Runtime.StepFrames(Math.Max(wait, 1));
            // From the second attempt on, the best so far drives beside the player, pose for pose.
            var ghost = rig.Runtime.Scene.FindByType<LevelGhost>()!;
            Assert.Equal(wins.Count > 0, ghost.Body is not null);
            if (ghost.Body is { } body && wait > 0)
            {
                var at = wait / ReplayFile.FramesPerPose * ReplayFile.PoseFloats;
                Assert.Equal(new System.Numerics.Vector3(ghost.Run!.Poses[at], ghost.Run.Poses[at + 1], ghost.Run.Poses[at + 2]), body.Position);
                Assert.NotEmpty(body.Children);
            }
            DriveToTheMarket(rig);
            Assert.True(recorder.Drain(TimeSpan.FromSeconds(10)));
            var best = ReplayFile.Read(Path.Combine(Replays(rig), ReplayLibrary.BestName(1)), ReplayLibrary.GameVersion);
            wins.Add(best.RideFrames);
        }
        Assert.Equal(3, Directory.GetFiles(Replays(rig), "*-L01.cbr").Length);
        Assert.True(wins[1] < wins[0], string.Join(", ", wins));
        Assert.Equal(wins[1], wins[2]);

        // The setting turns it off.
        rig.Runtime.Store.WriteFlag(StoreKeys.Ghost, false);
        rig.Runtime.Scenes.LoadNow(LevelPlay.Name);
        rig.Runtime.StepFrames(5);
        Assert.Null(rig.Runtime.Scene.FindByType<LevelGhost>()!.Body);
    }
}
