/*
 * Plays levels through the game controller and game manager, from the scene's start to a win or a
 * loss, and checks panels, log and save file on the way. LevelRig takes settings for the game
 * manager first and builds the scene after that, with a callback that shapes each level's data.
 * Two TaskComplete calls win a level, since each has two objectives. A win or loss shows its panel
 * after 1 s and pauses the game 2 s later, which explains the waiting times in the tests.
 */
using Curbside.Engine;
using Curbside.Game.Levels;

namespace Curbside.Game.Tests.Levels;

/// <summary>
/// Level and player numbers kept by the game manager start at 1, while the controller's lists start
/// at 0: CurrentLevel 2 is Levels[1] and CurrentPlayer 3 is Players[2].
/// </summary>
public sealed class GameControllerTests
{
    /// <summary>
    /// The bounds are percentages of the time left, not seconds. 8 falls in the first tier and pays
    /// 30 coins, 100 falls in the last and pays 100.
    /// </summary>
    private static readonly Reward_Data[] Tiers =
    [
        new() { MinTime = 0, MaxTime = 10, RewardInfo = [new() { RewardType = RewardTypes.Coins, RewardAmount = 30 }, new() { RewardType = RewardTypes.Other, RewardAmount = 1 }] },
        new() { MinTime = 11, MaxTime = 50, RewardInfo = [new() { RewardType = RewardTypes.Coins, RewardAmount = 60 }, new() { RewardType = RewardTypes.Other, RewardAmount = 2 }] },
        new() { MinTime = 51, MaxTime = 100, RewardInfo = [new() { RewardType = RewardTypes.Coins, RewardAmount = 100 }, new() { RewardType = RewardTypes.Other, RewardAmount = 3 }] },
    ];

    /// <summary>
    /// Has the form of the rig's shape callback and treats each level alike, whatever its number.
    /// </summary>
    private static void OneMinute(int n, Level_Data d)
    {
        d.isTimeBased = true;
        d.Minutes = 1;
        d.GiveReward = true;
        d.RewardLevels = Tiers;
    }

    /// <summary>
    /// Covers the opening state and then the step to the second objective, where the instruction
    /// and the finish point must change together.
    /// </summary>
    [Fact]
    public void A_level_starts_with_only_its_content_the_first_objective_and_the_primary_player()
    {
        using var rig = new LevelRig(g => g.CurrentLevel = 2).Scene(shape: (n, d) =>
        {
            // A cone made at the origin and its place by the road.
            var scene = d.LevelObject.Scene;
            var at = scene.CreateObject("Cone spot " + n, d.LevelObject);
            // For level 2 the place is z = -30 + 2 = -28, turned by 90 degrees, and the cone has
            // to take over both.
            at.PlaceAt(new System.Numerics.Vector3(12f, 0.15f, -30f + n), Curbside.Engine.Euler.FromDegrees(0f, 90f, 0f));
            d.Items = [new ItemSpawner { Item = scene.CreateObject("Cone " + n, d.LevelObject), SpawnPoint = at }];
        });
        rig.Frames(1);
        var c = rig.Controller;
        var cone = c.Levels[1].Items[0].Item;
        Assert.Equal(new System.Numerics.Vector3(12f, 0.15f, -28f), cone.Position);
        Assert.Equal(90f, cone.RotationDegrees.Y, 3);

        Assert.True(c.Levels[1].LevelObject.IsOn);
        // The other levels are destroyed, not switched off, so nothing may refer to their objects
        // once play has started.
        Assert.True(c.Levels[0].LevelObject.IsDestroyed && c.Levels[2].LevelObject.IsDestroyed);
        // The number of objectives the level has still to complete.
        Assert.Equal(2, rig.Game.Objectives);
        Assert.Equal("First 2", rig.Ui.InstructionText.Text);
        Assert.True(c.Levels[1].Objectives[0].FinishPoint!.IsOn);
        Assert.False(c.Levels[1].Objectives[1].FinishPoint!.IsOn);
        Assert.False(rig.Ui.Timer.IsOn);
        Assert.Same(c.Players[0].PlayerObject, c.PlayerMain);
        Assert.Equal([1f, 0f, 0f], c.Players.Select(p => p.PlayerControls.Alpha));
        Assert.Equal([true, false, false], c.Players.Select(p => p.PlayerObject.IsOn));
        // A save file must exist right after the start, before anything has been won.
        Assert.True(rig.Save.Data is not null && File.Exists(rig.SavePath));

        rig.Game.TaskComplete();
        Assert.Equal("Second 2", rig.Ui.InstructionText.Text);
        Assert.False(c.Levels[1].Objectives[0].FinishPoint!.IsOn);
        Assert.True(c.Levels[1].Objectives[1].FinishPoint!.IsOn);
    }

    /// <summary>
    /// SessionStatus 1 is needed besides the player number. The controls of the chosen player are
    /// the visible ones and must also be the ones taking input.
    /// </summary>
    [Fact]
    public void A_chosen_player_replaces_the_primary_one_once_play_started_from_a_selection_screen()
    {
        using var rig = new LevelRig(g => { g.SessionStatus = 1; g.CurrentPlayer = 3; }).Scene();
        var c = rig.Controller;
        Assert.Same(c.Players[2].PlayerObject, c.PlayerMain);
        Assert.Equal(2, c.currentPlayer);
        Assert.Equal([0f, 0f, 1f], c.Players.Select(p => p.PlayerControls.Alpha));
        Assert.Equal([false, false, true], c.Players.Select(p => p.PlayerControls.BlocksInput));
    }

    /// <summary>
    /// The label shows whole seconds cut down, so one frame into a minute it already reads 00:59.
    /// The row with one objective done shows that reaching the last objective does not restart or
    /// stop the count.
    /// </summary>
    [Theory]
    // minutes and seconds of the limit, objectives done first (the second of two is the last), the first label
    [InlineData(1, 0, 0, "00:59")]
    [InlineData(1, 0, 1, "00:59")]
    [InlineData(1, 30, 1, "01:29")]
    public void A_timed_level_counts_down_turns_red_at_15_and_is_lost_at_0(int minutes, int seconds, int done, string first)
    {
        using var rig = new LevelRig().Scene(shape: (n, d) =>
        {
            OneMinute(n, d);
            (d.Minutes, d.Seconds) = (minutes, seconds);
        });
        for (var i = 0; i < done; i++) rig.Game.TaskComplete();
        var label = rig.Ui.Timer_txt;
        rig.Frames(1);
        Assert.True(rig.Ui.Timer.IsOn);
        Assert.Equal(first, label.Text);

        // Leaves just under 16.5 s whatever the limit is: for one minute, 60 - 16.5 = 43.5 s are
        // played here. The half second keeps the checks away from the moment the label changes.
        rig.Seconds(minutes * 60 + seconds - 16.5f); // 00:16
        Assert.Equal("00:16", label.Text);
        Assert.NotEqual(Color.Red, label.Color);
        Assert.False(rig.CountDown.IsOn);
        rig.Seconds(1f);
        Assert.Equal("00:15", label.Text);
        Assert.Equal(Color.Red, label.Color);
        Assert.True(rig.CountDown.IsOn);

        // Just under half a second of the limit is left now. That already reads 00:00, and the
        // level is lost once the label does.
        rig.Seconds(15f);
        Assert.Equal("00:00", label.Text);
        Assert.Equal(GameManager.Loose, rig.Game.GameStatus);
        Assert.False(rig.CountDown.IsOn);
        Assert.True(rig.Ui.ReasonObject.IsOn);
        Assert.Equal("Time is up", rig.Ui.GameOverText.Text);
        Assert.False(rig.Ui.LevelFailed.IsOn); // after GameLooseDelay

        // Lost 0.02 s before the limit; the panel 1 s later, the pause 2 s after that.
        rig.Seconds(0.6f);
        Assert.True(rig.Ui.LevelFailed.IsOn);
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        rig.Seconds(1.8f);
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        rig.Seconds(0.2f);
        Assert.Equal(0f, rig.Runtime.Clock.TimeScale);
        // A loss unlocks nothing.
        Assert.Equal(1, rig.Save.Data!.Level);
    }

    /// <summary>
    /// The share of time left comes from the whole seconds on the label: 5 / 60 is 8.3 per cent,
    /// whereas the real 5.5 s would give 9.
    /// </summary>
    [Fact]
    public void Finishing_at_00_05_stops_the_count_hides_the_warning_and_pays_the_tier_holding_8_per_cent()
    {
        using var rig = new LevelRig().Scene(shape: OneMinute);
        rig.Seconds(54.5f);
        Assert.Equal("00:05", rig.Ui.Timer_txt.Text);
        Assert.True(rig.CountDown.IsOn);

        rig.Game.TaskComplete();
        rig.Game.TaskComplete();
        rig.Frames(1);

        Assert.False(rig.CountDown.IsOn);
        Assert.Equal(8, (int)rig.Controller.TimePerct);
        Assert.True(rig.Log.Contains("Reward # 0-> 30 Coins"));
        Assert.True(rig.Log.Contains("Reward # 1-> 1 Other"));
        // Three more seconds would bring a running clock down to 00:02.
        rig.Seconds(3f);
        Assert.Equal("00:05", rig.Ui.Timer_txt.Text);
        Assert.True(rig.Ui.LevelComplete.IsOn);
        // Losing sets the status to Loose, while a win leaves it null.
        Assert.Null(rig.Game.GameStatus);
    }

    /// <summary>
    /// With no clock the share is 100, so the top tier pays its 100 coins.
    /// </summary>
    [Fact]
    public void A_level_without_a_limit_rewards_as_if_all_its_time_were_left()
    {
        using var rig = new LevelRig().Scene(shape: (_, d) => { d.GiveReward = true; d.RewardLevels = Tiers; });
        rig.Game.TaskComplete();
        rig.Game.TaskComplete();
        Assert.Equal(100f, rig.Controller.TimePerct);
        Assert.True(rig.Log.Contains("Reward # 0-> 100 Coins"));
    }

    /// <summary>
    /// The save moves on when the level played is the highest one unlocked. Replaying level 1 with
    /// 3 unlocked changes nothing, nor does playing level 3 with 2 unlocked.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 3)]
    [InlineData(1, 3, 3)]
    [InlineData(3, 2, 2)]
    public void Winning_the_highest_unlocked_level_unlocks_the_next_in_the_file(int played, int unlocked, int after)
    {
        using var rig = new LevelRig(g => g.CurrentLevel = played);
        // Saved before the scene is built, because the controller works from the save it finds at
        // the start.
        rig.SaveLevel(unlocked);
        rig.Scene(levels: 6);
        rig.Game.TaskComplete();
        rig.Game.TaskComplete();
        rig.Frames(1);

        Assert.Equal(after, rig.Save.Data!.Level);
        // The file is checked as well as the data in memory, since a win that is not written would
        // be lost on the next start.
        Assert.Contains($"\"Level\": {after},", rig.SaveText);
    }

    /// <summary>
    /// Level 3 of 3 has no successor, so the final panel takes the place of the usual one.
    /// NextLevel must then leave the number and the controller as they are.
    /// </summary>
    [Fact]
    public void The_last_level_shows_the_final_panel_and_NextLevel_does_nothing_there()
    {
        using var rig = new LevelRig(g => g.CurrentLevel = 3).Scene(levels: 3);
        rig.Game.TaskComplete();
        rig.Game.TaskComplete();
        rig.Seconds(1.1f);
        Assert.True(rig.Ui.FinalComplete.IsOn);
        Assert.False(rig.Ui.LevelComplete.IsOn);

        rig.Controller.NextLevel();
        rig.Frames(1);
        Assert.Equal(3, rig.Game.CurrentLevel);
        Assert.False(rig.Ui.LoadingScreen.IsOn);
        Assert.Same(rig.Controller, rig.Runtime.Scene.FindTagged(GameManager.ControllerTag)!.Get<GameController>());
    }

    /// <summary>
    /// Loading replaces the controller, so the old one is kept to compare with the new one found by
    /// its tag.
    /// </summary>
    [Fact]
    public void NextLevel_plays_the_next_number_in_a_fresh_scene()
    {
        using var rig = new LevelRig().Scene(levels: 3);
        var first = rig.Controller;
        rig.Game.TaskComplete();
        rig.Game.TaskComplete();
        // Long enough for the panel at 1 s and the pause 2 s later. The new scene must then start
        // with time running again.
        rig.Seconds(3.2f);
        Assert.Equal(0f, rig.Runtime.Clock.TimeScale);

        first.NextLevel();
        rig.Frames(1);

        Assert.Equal(2, rig.Game.CurrentLevel);
        var second = rig.Runtime.Scene.FindTagged(GameManager.ControllerTag)!.Get<GameController>()!;
        Assert.NotSame(first, second);
        Assert.Equal(2, second.currentLevel);
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        Assert.Equal("First 2", second.Game_Elements.InstructionText.Text);
    }

    /// <summary>
    /// Index 0 is already the primary player and index 7 does not exist, so both are logged and
    /// passed over. Index 2 is good: it is moved to its point, at z = 1 for level 1, and stays off
    /// until play switches to it.
    /// </summary>
    [Fact]
    public void Spawn_mistakes_are_logged_and_good_secondary_players_wait_hidden_at_their_points()
    {
        using var rig = new LevelRig().Scene(shape: (n, d) =>
        {
            d.EnableSecondarySpawns = true;
            var at = d.PrimaryPlayer.SpawnPoint.Scene.CreateObject("Secondary" + n, d.LevelObject);
            at.Position = new System.Numerics.Vector3(10f, 0f, n);
            d.SecondaryPlayers = [new PlayerSpawn { PlayerIndex = 0, SpawnPoint = at }, new PlayerSpawn { PlayerIndex = 7, SpawnPoint = at }, new PlayerSpawn { PlayerIndex = 2, SpawnPoint = at }];
        });
        Assert.True(rig.Log.Contains("Secondary player at Index->0 already specified as primary !"));
        Assert.True(rig.Log.Contains("Player at Index->7 has not been assigned in the inspector !"));
        var third = rig.Controller.Players[2].PlayerObject;
        Assert.Equal(new System.Numerics.Vector3(10f, 0f, 1f), third.Position);
        Assert.False(third.IsOn);

        // A switch to a player that does not exist is logged in the same way and throws nothing.
        rig.Controller.SwitchPlayer(5, true);
        Assert.True(rig.Log.Contains("Player at index-> 5 does not exist !"));
    }

    /// <summary>
    /// Four gaps are made at once: an empty instruction, rewards switched on without tiers, a
    /// fourth player among three, and no reasons for a loss. Each must leave its own line in the
    /// log while the level still starts.
    /// </summary>
    [Fact]
    public void Missing_designer_data_is_named_in_the_log()
    {
        using var rig = new LevelRig(g => g.CurrentPlayer = 4).Scene(shape: (_, d) =>
        {
            d.Objectives[1].Instruction = "";
            d.GiveReward = true;
        }, controller: c => c.States = []);
        // The log counts from 1, so the instruction emptied at Objectives[1] is named as objective
        // 2.
        Assert.True(rig.Log.Contains("Please write insctruction for Level->1 Objective->2 in the inspector !"));
        Assert.True(rig.Log.Contains("No Rewards have been defined in the inspector !"));
        Assert.True(rig.Log.Contains("Player->4 has not been assigned in the inspector !"));
        // The list of reasons was emptied, so index 3 lies outside it and the call has to log that
        // instead of failing.
        rig.Game.GameLoose(3);
        Assert.True(rig.Log.Contains("Game over reason for index 3 does not exist !"));
    }
}
