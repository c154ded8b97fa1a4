/*
 * Plays the level mode end to end in a headless game: driving, route guidance, menus with saved
 * progress, losing, pausing and wheel steering. Most tests call Play, which seeds a rig's game
 * state, loads the level scene and hands the rig back, then fetch that scene's GameController to
 * read its panels, players and levels. Input goes in through the rig's Runtime.Input and takes
 * effect only once frames are stepped, so each key change is followed by frames or seconds before
 * the asserts. Each test owns its rig and disposes it.
 */
using Curbside.Engine;
using Curbside.Game.Driving;
using Curbside.Game.Levels;
using Curbside.Game.Scenes;
using Curbside.Game.Streets;
using System.Numerics;
using Curbside.Game.Tests.Levels;

namespace Curbside.Game.Tests.Scenes;

public sealed class LevelPlayTests
{
    /// <param name="soundHeld">The sound is held as a pause menu elsewhere left it.</param>
    private static LevelRig Play(int level, int player, bool soundHeld = false)
    {
        // Level, player and session status are set before the scene loads, because the loaded
        // level is checked against them straight away.
        var rig = new LevelRig(g => { g.CurrentLevel = level; g.CurrentPlayer = player; g.SessionStatus = 1; });
        // Set ahead of the load, so a test can tell whether entering the level releases the held
        // sound.
        rig.Runtime.Sound.Paused = soundHeld;
        GameScenes.RegisterAll(rig.Runtime.Scenes);
        rig.Runtime.Scenes.LoadNow(LevelPlay.Name);
        return rig;
    }

    /// <summary>
    /// Searches the scene that is current now, so call it only after a level has loaded and again
    /// after any scene change. A missing controller throws here.
    /// </summary>
    private static GameController Controller(LevelRig rig) => rig.Runtime.Scene.FindTagged(GameManager.ControllerTag)!.Get<GameController>()!;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_player_drives_level_1_down_the_street_into_the_market_and_wins_it(int player)
    {
        using var rig = Play(1, player);
        var c = Controller(rig);
        // Player numbers start at 1 and the array at 0: player 3 is Players[2].
        Assert.Same(c.Players[player - 1].PlayerObject, c.PlayerMain);
        Assert.Equal("Drive to the market", c.Game_Elements.InstructionText.Text);
        Assert.False(c.Game_Elements.Timer.IsOn);

        rig.Runtime.Input.SetKey(Key.W, true);
        // Full throttle with no steering, checked once a second for at most 20 seconds. If the
        // market is not reached by then, the objectives assert below fails instead of the loop
        // hanging.
        for (var s = 0; s < 20 && rig.Game.Objectives > 0; s++) rig.Seconds(1f);
        rig.Runtime.Input.SetKey(Key.W, false);

        Assert.Equal(0, rig.Game.Objectives);
        // The win panel comes up only after WinDelay; the extra tenth of a second steps past that
        // moment.
        rig.Seconds(LevelPlay.WinDelay + 0.1f);
        Assert.True(c.Game_Elements.LevelComplete.IsOn);
        Assert.Equal(2, rig.Save.Data!.Level);
        Assert.Equal(0, rig.Runtime.ExceptionCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Level_2_guides_every_player_along_the_streets_with_the_arrow_on_the_metres_and_the_corner_map(int player)
    {
        using var rig = Play(2, player);
        var c = Controller(rig);
        rig.Seconds(0.5f);
        var scene = rig.Runtime.Scene;
        var guide = scene.FindByType<LevelGuide>()!;
        var map = scene.FindByType<MiniMapView>()!;
        var vehicle = c.PlayerMain!;

        // Run once per objective. The route is read afresh on each call, while the guide, map and
        // vehicle are the ones found at the start and must survive the change of objective.
        void Check(string objective)
        {
            Assert.Equal(objective, c.Game_Elements.InstructionText.Text);
            var arrow = vehicle.GetInChildren<GuideArrow>()!;
            Assert.True(arrow.Object.IsOnInTree, "the guide arrow is on from the start");
            Assert.Same(map.Map.Target, vehicle);
            var route = guide.Follower.Route;
            Assert.True(route.Found);
            // Rounded to the nearest ten metres, as the label shows it: 234 m left gives 23.4,
            // then 23, then 230.
            var metres = (int)MathF.Round(guide.Follower.DistanceLeft / 10f) * 10;
            var label = scene.FindByType<LevelGuide>()!.Distance!;
            Assert.True(label.Object.IsOnInTree);
            Assert.Equal($"{metres} m", label.Text);
            Assert.Contains(map.RouteStrokes, s => s.Object.IsOn);
            // Along the street, not straight at the beam across the blocks.
            var ahead = route.PointAlong(guide.Follower.Progress + RideGuide.AimAhead);
            // The route is flat, its Y being the world's Z. Taking the arrow's own height for the
            // target keeps the direction level, so only the heading is compared.
            var way = Vector3.Normalize(new Vector3(ahead.X, arrow.Object.Position.Y, ahead.Y) - arrow.Object.Position);
            Assert.True(Vector3.Dot(arrow.Object.Forward, way) > 0.99f, "the arrow points along the route");
            // A route at least 20 m longer than the straight line cannot be a beam across the
            // blocks.
            Assert.True(route.Length > Vector3.Distance(vehicle.Position, guide.Goal!.Position) + 20f, "the route follows the streets");
        }

        Check("Pick up the parcel at the market");
        // At the market: the next objective takes over the route, the arrow and the metres.
        var market = c.Levels[1].Objectives[0].FinishPoint!;
        // Puts the vehicle on the finish point instead of driving there; the half second after it
        // lets the arrival register and the guide move on.
        vehicle.Position = market.Position + new Vector3(0f, 0.05f, 0f);
        rig.Seconds(0.5f);
        Assert.Same(c.Levels[1].Objectives[1].FinishPoint, guide.Goal);
        Check("Drive to the harbour");
        Assert.Equal(0, rig.Runtime.ExceptionCount);
    }

    [Fact]
    public void A_returning_player_reaches_level_mode_from_the_game_s_menu_with_the_saved_progress_and_keeps_it_after_replaying_level_1()
    {
        using var rig = new LevelRig();
        // Saved before any menu loads, so the menus have progress to read.
        rig.SaveLevel(4);
        var runtime = rig.Runtime;
        GameScenes.RegisterAll(runtime.Scenes);
        runtime.Scenes.LoadNow(GameScenes.MainMenu);
        rig.Seconds(2f); // past the menu's loading panel
        // The ride's pause menu may have left the sound held; the level mode's screens play it again.
        runtime.Sound.Paused = true;

        runtime.Input.TapKey(Key.L); // "Level mode"
        TestWorld.StepUntil(runtime, () => runtime.Scene.Name == nameof(LevelScene.MainMenu), 3f, "the level mode's menu");
        rig.Frames(1);
        Assert.False(runtime.Sound.Paused);
        Assert.Equal("Level 4 of 6 open", runtime.Scene.FindByType<LevelProgressLabel>()!.Label.Text);

        runtime.Input.TapKey(Key.Enter); // "Play"
        var list = TestWorld.StepUntil(runtime, () => runtime.Scene.FindByType<LevelSelection>(), 3f, "the level list");
        // One digit per level button, 1 for open: with level 4 saved, the first four of six can be
        // pressed.
        Assert.Equal("111100", string.Concat(list.LevelButtons.Select(b => b.Interactable ? '1' : '0')));

        runtime.Input.TapKey(Key.Digit1);
        var players = TestWorld.StepUntil(runtime, () => runtime.Scene.FindByType<PlayerSelection>(), 3f, "the player selection");
        Assert.True(players.Selection_UI.PlayBtn.Interactable);
        runtime.Input.TapKey(Key.Enter); // "Drive"
        // The lookup gives null until the level scene has its controller, which keeps StepUntil
        // waiting through the load.
        var c = TestWorld.StepUntil(runtime, () => runtime.Scene.FindTagged(GameManager.ControllerTag)?.Get<GameController>(), 3f, "level 1");
        Assert.Equal(1, c.currentLevel);

        runtime.Input.SetKey(Key.W, true);
        TestWorld.StepUntil(runtime, () => rig.Game.Objectives == 0, 20f, "the market");
        runtime.Input.SetKey(Key.W, false);
        rig.Seconds(LevelPlay.WinDelay + 0.1f);
        Assert.True(c.Game_Elements.LevelComplete.IsOn);
        // Level 1 was won again: the file still opens level 4.
        Assert.Equal(4, rig.Save.Data!.Level);
        // Checks the written text as well as the data in memory; the comma after the 4 rules out a
        // longer number such as 40.
        Assert.Contains("\"Level\": 4,", rig.SaveText);
        Assert.Equal(0, runtime.ExceptionCount);
    }

    [Fact]
    public void Six_levels_of_one_to_four_objectives_four_of_them_timed()
    {
        using var rig = Play(2, 2);
        var c = Controller(rig);
        Assert.Equal(6, c.Levels.Length);
        Assert.All(c.Levels, l => Assert.InRange(l.Objectives.Length, 1, 4));
        // A level counts as timed here only if it also gives a reward and lists reward levels.
        Assert.Equal(4, c.Levels.Count(l => l.isTimeBased && l.GiveReward && l.RewardLevels.Length > 0));
        Assert.All(c.Levels.SelectMany(l => l.Objectives), o => Assert.NotEqual("", o.Instruction));
        Assert.True(c.Game_Elements.Timer.IsOn);
        rig.Frames(1);
        Assert.Equal("01:59", c.Game_Elements.Timer_txt.Text);
        Assert.Equal(0, rig.Log.ErrorCount);
    }

    [Fact]
    public void The_cab_wrecked_by_the_O_key_loses_the_level_with_its_reason()
    {
        using var rig = Play(1, 2);
        var c = Controller(rig);
        rig.Frames(2);
        for (var i = 0; i < 10; i++)
        {
            rig.Runtime.Input.TapKey(Key.O);
            rig.Frames(2); // down, then up again
        }
        Assert.Equal(0f, c.PlayerMain!.Get<GameManager_Texi>()!.VariablesData.RemaingDamage);
        Assert.Equal(GameManager.Loose, rig.Game.GameStatus);
        Assert.Equal("The car is wrecked", c.Game_Elements.GameOverText.Text);
        rig.Seconds(LevelPlay.LooseDelay + 0.1f);
        Assert.True(c.Game_Elements.LevelFailed.IsOn);
        Assert.Equal(1, rig.Save.Data!.Level);
        // This message would mark a repeated loss, so the ten presses must end the level just
        // once.
        Assert.Equal(0, rig.Log.Count("Game loose being called multiple times !"));
    }

    [Fact]
    public void Losing_the_window_pauses_a_level_and_its_sound_under_its_pause_menu_and_Escape_resumes_both()
    {
        // Level 2 is used because its timer runs, which gives the pause something visible to
        // freeze.
        using var rig = Play(2, 1, soundHeld: true);
        var c = Controller(rig);
        Assert.False(rig.Runtime.Sound.Paused); // a level plays its sound whatever the last screen left
        rig.Frames(5);
        rig.Runtime.Input.WindowFocused = false;
        rig.Frames(1);
        Assert.Equal(0f, rig.Runtime.Clock.TimeScale);
        Assert.True(rig.Runtime.Sound.Paused);
        Assert.True(c.Game_Elements.PauseMenu.IsOn);
        var shown = c.Game_Elements.Timer_txt.Text;
        rig.Seconds(3f);
        Assert.Equal(shown, c.Game_Elements.Timer_txt.Text);

        // Focus returns before the tap, and the resume is asserted only after Escape.
        rig.Runtime.Input.WindowFocused = true;
        rig.Runtime.Input.TapKey(Key.Escape);
        rig.Frames(2);
        Assert.False(c.Game_Elements.PauseMenu.IsOn);
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        Assert.False(rig.Runtime.Sound.Paused);
    }

    [Fact]
    public void The_cab_s_layout_key_brings_the_steering_wheel_and_turning_it_steers()
    {
        using var rig = Play(1, 2);
        var car = Controller(rig).PlayerMain!.Get<ArcadeCar>()!;
        rig.Frames(2);
        rig.Runtime.Input.TapKey(Key.L);
        rig.Frames(2);
        Assert.NotNull(car.Wheel);
        Assert.True(car.Wheel!.IsLive);

        // Grab the wheel at its top (the picture's centre is 165, 155 from the bottom left) and turn it a quarter right.
        var input = rig.Runtime.Input;
        input.SetPointer(new System.Numerics.Vector2(165f, 270f), true);
        rig.Frames(2);
        // Both points lie 115 from the centre, first straight above (270 - 155), then straight
        // right (280 - 165), so the drag is a clean quarter turn clockwise.
        input.SetPointer(new System.Numerics.Vector2(280f, 155f), true);
        rig.Frames(2);
        Assert.InRange(car.Steer, 0.3f, 0.6f);
        input.SetPointer(new System.Numerics.Vector2(280f, 155f), false);
    }
}
