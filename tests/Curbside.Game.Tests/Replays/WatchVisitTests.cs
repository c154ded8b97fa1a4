using Curbside.Engine;
using Curbside.Game.Common;
using Curbside.Game.Frontend;
using Curbside.Game.Ride;
using Curbside.Game.Replays;
using Curbside.Game.Scenes;

namespace Curbside.Game.Tests.Replays;

public sealed class WatchVisitTests
{
    // Watching a replay reads the logbook and the replays, which a recording does not hold, so a replay of the session
    // could not click its way to the Replays screen: the visit is kept in the file and playing goes there at the same
    // frame. Here the session watches from the logbook, comes back by Escape (the logbook open again), closes it and
    // drives a ride; that ride's replay, from the menu on, plays exactly.
    [Fact]
    public void A_ride_after_watching_a_replay_plays_back_exactly_visit_and_all()
    {
        var folder = Directory.CreateTempSubdirectory("curbside-visit-").FullName;
        try
        {
            using var runtime = TestWorld.NewRuntime(seed: 4, dataFolder: folder);
            runtime.Store.WriteInt(StoreKeys.AdConsent, 4);
            GameScenes.RegisterAll(runtime.Scenes);
            runtime.Services.Set(new AutopilotRequest());
            var recorder = ReplayRecorder.Install(runtime, ReplayLibrary.GameVersion, () => Drivers.Of(runtime));
            runtime.Scenes.LoadNow(GameScenes.MainMenu);
            runtime.StepFrames(60);
            TestWorld.HoldAndRelease(runtime, Key.G);
            runtime.StepFrames(30);
            // What the logbook's Watch button does (its replay is not there: the screen says so, which is all the same here).
            runtime.Services.Set(new ReplayRequest { Path = Path.Combine(folder, "gone.cbr"), Back = GameScenes.MainMenu, ReopenLogbook = true });
            runtime.Scenes.Load(ReplaysScene.Name);
            TestWorld.StepUntil(runtime, () => runtime.Scene.Name == ReplaysScene.Name, 10 / 60f, "the Replays screen");
            runtime.StepFrames(90);
            TestWorld.HoldAndRelease(runtime, Key.Escape);
            TestWorld.StepUntil(runtime, () => runtime.Scene.Name == GameScenes.MainMenu, 10 / 60f, "back at the menu");
            runtime.StepFrames(10);
            Assert.True(runtime.Scene.FindByType<LogbookPage>()!.Screen.Dialog.IsOn, "the logbook open again");
            TestWorld.HoldAndRelease(runtime, Key.Backspace);
            runtime.StepFrames(20);
            TestWorld.HoldAndRelease(runtime, Key.P);
            TestWorld.StepUntil(runtime, () => runtime.Scene.Name == GarageSceneBuilder.Name, 10f, "the garage");
            runtime.StepFrames(60);
            TestWorld.HoldAndRelease(runtime, Key.G);
            TestWorld.StepUntil(runtime, () => runtime.Scene.Name == RideCity.Name, 10f, "the ride");
            TestWorld.StepUntil(runtime, () => recorder.Saved > 0, 500f, "a ride saved");
            Assert.True(recorder.Drain(TimeSpan.FromSeconds(10)));

            var path = Assert.Single(Directory.GetFiles(Path.Combine(folder, ReplayFile.Folder)));
            var file = ReplayFile.Read(path, ReplayLibrary.GameVersion);
            Assert.Equal(GameScenes.MainMenu, file.Start.Scene);
            var visit = Assert.Single(file.Visits);
            Assert.Equal((GameScenes.MainMenu, true), (visit.Back, visit.ReopenLogbook));
            using var stage = new ReplayStage(file);
            stage.StepTo(int.MaxValue);
            Assert.True(stage.Done);
            Assert.Equal(0, stage.Mismatches);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
