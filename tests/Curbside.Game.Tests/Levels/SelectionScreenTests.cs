/*
 * Covers the screens around a level: the level list, the choice of player and the main menu.
 * LevelList and Garage each build a small scene, load it and return the screen component, and they
 * register empty scenes for the places that screen can lead to. Tests that depend on a stored
 * level call SaveLevel before loading, because the screens take the record from the file as they
 * load. Key presses and background loads show only after frames have been stepped.
 */
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Levels;

namespace Curbside.Game.Tests.Levels;

public sealed class SelectionScreenTests
{
    private static LevelSelection LevelList(LevelRig rig, bool locked, int buttons, int playable = 6)
    {
        // Assigned inside the callback below. LoadNow runs that callback before it returns, so the
        // null never reaches the caller.
        LevelSelection list = null!;
        rig.Runtime.Scenes.Register(nameof(LevelScene.LevelSelection), scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.Add(new Canvas());
            var marks = new List<SceneObject>();
            var bs = new List<Button>();
            for (var i = 0; i < buttons; i++)
            {
                var b = scene.CreateObject("Level" + (i + 1), canvas).Add(new Button());
                bs.Add(b);
                // Each mark is a child of its button and has the same index in its list, which is
                // what lets the test compare the two lists position by position.
                marks.Add(scene.CreateObject("Lock", b.Object));
            }
            list = scene.CreateObject("Levels").Add(new LevelSelection
            {
                Locked = locked,
                PlayableLevels = playable,
                LoadingScreen = scene.CreateObject("Loading", canvas),
                FillBar = scene.CreateObject("Bar", canvas).Add(new Slider()),
                LevelButtons = bs,
                LockMarks = marks,
            });
        });
        // Empty targets: playing a level leads to PlayerSelection, and Escape leads to MainMenu.
        rig.Runtime.Scenes.Register(nameof(LevelScene.PlayerSelection), _ => { });
        rig.Runtime.Scenes.Register(nameof(LevelScene.MainMenu), _ => { });
        rig.Runtime.Scenes.LoadNow(nameof(LevelScene.LevelSelection));
        return list;
    }

    [Theory]
    [InlineData(true, 6, 6, 1, "100000")]
    [InlineData(true, 6, 6, 3, "111000")]
    [InlineData(true, 6, 4, 6, "111100")]
    [InlineData(false, 8, 6, 1, "11111100")]
    public void Level_buttons_open_up_to_the_highest_unlocked_level(bool locked, int buttons, int playable, int unlocked, string open)
    {
        using var rig = new LevelRig();
        // LevelMode.StartUp is not called here and SaveLevel leaves no record in memory, so the
        // screen has to load the level itself.
        rig.SaveLevel(unlocked);
        var list = LevelList(rig, locked, buttons, playable);
        // Each digit is one button, 1 for open. With level 6 unlocked but 4 playable levels, the
        // lower number wins and six buttons give 111100. When the list is not locked, the saved
        // level does not count: 8 buttons with 6 playable give 11111100 even at level 1.
        Assert.Equal(open, string.Concat(list.LevelButtons.Select(b => b.Interactable ? '1' : '0')));
        // A mark that is on means a closed level, so the digits are swapped to let the same string
        // describe both lists.
        Assert.Equal(open, string.Concat(list.LockMarks.Select(m => m.IsOn ? '0' : '1')));
    }

    [Fact]
    public void Playing_a_level_loads_the_next_screen_in_the_background_with_the_bar_full_from_0_9()
    {
        using var rig = new LevelRig();
        rig.Runtime.Pauses.Hold(PauseReason.PauseMenu); // left paused: the screen runs again
        var list = LevelList(rig, locked: true, buttons: 6);
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        Assert.False(list.LoadingScreen.IsOn);

        list.PlayLevel(1);
        Assert.Equal(1, rig.Game.CurrentLevel);
        Assert.Equal(1, rig.Game.SessionStatus);
        Assert.True(list.LoadingScreen.IsOn);
        var seen = new List<float>();
        // Ends as soon as the scene has switched. The frame limit only keeps a load that never
        // finishes from looping forever.
        for (var i = 0; i < SceneDirector.BackgroundFrames + 2 && rig.Runtime.Scene.Name == nameof(LevelScene.LevelSelection); i++)
        {
            rig.Frames(1);
            seen.Add(list.FillBar.Value); // the last one was drawn in the frame that switched

        }
        Assert.Equal(nameof(LevelScene.PlayerSelection), rig.Runtime.Scene.Name);
        // The list is still held after its scene is gone, so its last bar value can be read: it
        // must be full at the switch.
        Assert.Equal(1f, seen[^1]);
        // Shows that the bar really climbs and was not full from the first frame.
        Assert.True(seen[0] < 0.9f);
    }

    [Fact]
    public void Escape_on_the_level_list_goes_back()
    {
        using var rig = new LevelRig();
        LevelList(rig, locked: true, buttons: 6);
        rig.Runtime.Input.TapKey(Key.Escape);
        // The tapped key is handled when a frame runs, so without this step the old scene would
        // still be current.
        rig.Frames(1);
        Assert.Equal(nameof(LevelScene.MainMenu), rig.Runtime.Scene.Name);
    }

    /// <summary>
    /// Makes one player per number given, which is the level needed to drive it. Speeds go up by 20
    /// from 40, so the first two have 40 and 60 and their bars can be told apart.
    /// </summary>
    private static PlayerSelection Garage(LevelRig rig, params int[] levelRequired)
    {
        PlayerSelection screen = null!;
        rig.Runtime.Scenes.Register(nameof(LevelScene.PlayerSelection), scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.Add(new Canvas());
            Picture Bar(string name) => scene.CreateObject(name, canvas).Add(new Picture { FillMethod = FillMethod.Horizontal });
            screen = scene.CreateObject("Players").Add(new PlayerSelection
            {
                Selection_UI = new Selection_Elements
                {
                    LoadingScreen = scene.CreateObject("Loading", canvas),
                    FillBar = scene.CreateObject("Bar", canvas).Add(new Slider()),
                    Speed_Bar = Bar("Speed"), Handling_Bar = Bar("Handling"), Acceleration_Bar = Bar("Acceleration"),
                    InfoText = scene.CreateObject("Info", canvas).Add(new Label()),
                    PlayBtn = scene.CreateObject("Play", canvas).Add(new Button()),
                    NextBtn = scene.CreateObject("Next", canvas),
                    PrevBtn = scene.CreateObject("Prev", canvas),
                },
                Players = levelRequired.Select((lr, i) => new PlayerAttributes
                {
                    Name = "Car" + i,
                    Info = $"Reach level {lr} to drive this one",
                    PlayerObject = scene.CreateObject("Model" + i),
                    Speed = 40 + i * 20, Handling = 50, Acceleration = 30,
                    LevelRequired = lr,
                }).ToArray(),
            });
        });
        rig.Runtime.Scenes.Register(nameof(LevelScene.GamePlay), _ => { });
        rig.Runtime.Scenes.LoadNow(nameof(LevelScene.PlayerSelection));
        return screen;
    }

    [Fact]
    public void A_player_needing_level_4_at_level_3_is_shown_locked_until_one_more_level_is_won()
    {
        using var rig = new LevelRig();
        rig.SaveLevel(3);
        var screen = Garage(rig, 1, 4);
        var ui = screen.Selection_UI;
        // The first player needs level 1 and the record is at 3, so it is open and shows no hint.
        Assert.True(ui.PlayBtn.Interactable);
        Assert.Equal("", ui.InfoText.Text);

        screen.Next();
        Assert.True(screen.Players[1].Locked);
        Assert.Equal("Reach level 4 to drive this one", ui.InfoText.Text);
        Assert.False(ui.PlayBtn.Interactable);
        // The second player's speed is 40 + 1 * 20 = 60, shown as 0.6 of a full bar, compared to
        // three decimals.
        Assert.Equal(0.6f, ui.Speed_Bar.Fill, 3);
        Assert.Equal([false, true], screen.Players.Select(p => p.PlayerObject.IsOn));

        rig.Save.Data!.Level = 4;
        // Raising the level in memory does not refresh the screen by itself. This call judges the
        // player on show again, still the second one.
        screen.GetPlayerInfo();
        Assert.True(ui.PlayBtn.Interactable);

        screen.PlayLevel();
        // The stored player number starts at 1, so the player at index 1 is stored as 2.
        Assert.Equal(2, rig.Game.CurrentPlayer);
        Assert.True(ui.LoadingScreen.IsOn);
        rig.Frames(SceneDirector.BackgroundFrames + 1);
        Assert.Equal(nameof(LevelScene.GamePlay), rig.Runtime.Scene.Name);
    }

    [Theory]
    [InlineData(1, 0, false, false)]
    [InlineData(3, 0, false, true)]
    [InlineData(3, 1, true, true)]
    [InlineData(3, 2, true, false)]
    public void Arrows_show_only_where_a_player_precedes_or_follows(int players, int shown, bool prev, bool next)
    {
        using var rig = new LevelRig();
        // Each player needs only level 1, so locks play no part. The number of Next calls equals
        // the index on show: with three players, two calls reach the last one, where only the back
        // arrow remains.
        var screen = Garage(rig, Enumerable.Repeat(1, players).ToArray());
        for (var i = 0; i < shown; i++) screen.Next();
        Assert.Equal((prev, next), (screen.Selection_UI.PrevBtn.IsOn, screen.Selection_UI.NextBtn.IsOn));
    }

    [Fact]
    public void The_menu_reset_puts_the_file_back_to_level_1_and_Escape_opens_the_exit_dialogue()
    {
        using var rig = new LevelRig();
        rig.SaveLevel(5);
        MainMenu_Qa menu = null!;
        rig.Runtime.Scenes.Register(nameof(LevelScene.MainMenu), scene =>
            menu = scene.CreateObject("Menu").Add(new MainMenu_Qa { HelpScreen = scene.CreateObject("Help"), ExitDialogue = scene.CreateObject("Exit") }));
        rig.Runtime.Scenes.LoadNow(nameof(LevelScene.MainMenu));
        // Loading the menu scene has already read the file, so the reset below starts from a real
        // level 5.
        Assert.Equal(5, rig.Save.Data!.Level);
        Assert.False(menu.HelpScreen.IsOn || menu.ExitDialogue.IsOn);

        // Clears the earlier lines, so the new-game message found below must come from the reset.
        rig.Log.ClearCapture();
        menu.ResetSaveData();
        Assert.Equal(1, rig.Save.Data!.Level);
        // The reset has to reach the file as well as the record in memory, or the old level would
        // return at the next start.
        Assert.Contains("\"Level\": 1,", rig.SaveText);
        Assert.True(rig.Log.Contains("New Game Creation Successful --> " + rig.SavePath));

        rig.Runtime.Input.TapKey(Key.Escape);
        rig.Frames(1);
        Assert.True(menu.ExitDialogue.IsOn);
    }
}
