/*
 * Runs a level from scene load to its result panel. OnCreated resets what outlived the previous
 * scene, places everything, arms the first objective and starts the clock. From then on control
 * comes in from GameManager: each finished objective or loss calls OnLevelCheck, which either arms
 * the next objective or starts the ending routine. The clock takes the same route, since GameTimer
 * reports a run-out through GameManager.GameLoose instead of ending the level itself. The
 * objective count and win or loss status live in GameManager, while FinishCount, LevelTime and the
 * active player live here and start afresh with each controller.
 */
using System.Collections;
using System.Globalization;
using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.Rendering;
using Curbside.Game.Common;

namespace Curbside.Game.Levels;

/// <summary>
/// Plays one level of the level scene: shows only that level, places the players and items, arms the objectives one
/// at a time with their instruction, runs the count-down of a time-limited level, and ends the level won or lost
/// with its panel, sound, rewards and the unlocking of the next level, leaving the game paused under the panel.
/// Sits on the object tagged "GameController"; <see cref="GameManager"/> reports objectives and losses to it.
/// </summary>
public sealed class GameController : Component
{
    public const string SfxParentName = "SFXController";
    public const string FxSourceName = "FX_AudioSource";

    // ---- designer data ------------------------------------------------------------------------------------------
    public LevelScene PreviousScene = LevelScene.MainMenu;
    public LevelScene NextScene = LevelScene.GamePlay;
    public Player_Attributes[] Players = [];
    public Game_Dialogues Game_Elements = new();
    public SFX_Objects SFX_Elements = new();
    /// <summary>
    /// The number of the last level: it gets the final panel and NextLevel stops there. Levels
    /// needs an entry for each number up to this one, because the current level is looked up by
    /// index.
    /// </summary>
    public int PlayableLevels = 6;
    public Level_Data[] Levels = [];
    /// <summary>
    /// When true, a loss also fills in the icon and text from States at the reason index given to
    /// GameManager.GameLoose. A run-out clock passes 0, so entry 0 has to suit that case.
    /// </summary>
    public bool ReasonBased;
    public GameOver[] States = [];
    public float GameWinDelay;
    public float GameLooseDelay;

    // ---- run-time -----------------------------------------------------------------------------------------------
    public SceneObject? PlayerMain;
    public SceneObject? AudioSource_Parent;
    public SceneObject? FX_AudioSource;
    public int minutes;
    public int seconds;
    public string time = "";
    public int currentLevel;
    /// <summary>
    /// Counted from 1 when copied from GameManager, but SwitchPlayer overwrites it with an index
    /// counted from 0. After a successful spawn it is therefore an index into Players.
    /// </summary>
    public int currentPlayer;
    /// <summary>
    /// How many instructions have been shown, which is also the index of the next objective to arm.
    /// It equals the number of objectives once the last one is armed.
    /// </summary>
    public int FinishCount;
    public bool isTimerEnabled;
    public int Rewardamount;
    public bool TimerPaused;
    public int StartLevel = 1;
    public int StartPlayer = 1;
    public int ObjectivesLeft;
    /// <summary>
    /// Seconds left. Without a time limit GameTimer is not scheduled, so it stays at the starting
    /// value.
    /// </summary>
    public float LevelTime;
    /// <summary>
    /// The last amount found by CalculateRewardAmount. It carries over to the next call when no
    /// tier matches.
    /// </summary>
    public int reward;
    public float TimePerct;

    private GameManager Game => GameManager.Of(Runtime);
    /// <summary>
    /// Levels are numbered from 1 and the array from 0, so level 1 is Levels[0]. A number outside
    /// the array throws.
    /// </summary>
    private Level_Data Level => Levels[currentLevel - 1];

    // ---- level start --------------------------------------------------------------------------------------------

    protected override void OnCreated()
    {
        // GameManager survives scene loads, so after a lost level "Loose" would still be set on a
        // retry, and GameLoose would then only log a warning.
        Game.GameStatus = null;
        // PauseGame silences the sound and the buttons that load a scene don't restore it, so a
        // level opened from the pause menu would start mute without this.
        Runtime.Sound.Paused = false;

        currentLevel = StartLevel = Game.CurrentLevel;
        currentPlayer = StartPlayer = Game.CurrentPlayer;

        isTimerEnabled = Level.isTimeBased;
        Game_Elements.Timer.SetOn(isTimerEnabled);

        // The flag sits on GameManager, so later level scenes skip the load and keep the save data
        // already in memory.
        if (!Game.Initialized) InitializeGame();
        InitializeLevel();
        InitializeAudio(null, FxSourceName);
        SpawnPlayers();
        ActivateLevel();
        if (Level.Objectives.Length > 0) ActivateFinishPoint();
        // This has to follow ActivateLevel, which sets LevelTime: the first tick has no delay and
        // takes a second off at once.
        if (isTimerEnabled) ScheduleRepeating(GameTimer, 0f, 1f);
    }

    public void InitializeGame()
    {
        var save = SaveLoad.Of(Runtime);
        save.Data = new SaveData();
        save.LoadProgress();
        Game.Initialized = true;
    }

    public void InitializeLevel()
    {
        // The ending holds Dialog and PauseGame holds PauseMenu, and the retry, next and menu
        // buttons release neither. The new scene has to do it, or it could start paused.
        Pauses.Release(PauseReason.PauseMenu | PauseReason.Dialog);
        var e = Game_Elements;
        foreach (var panel in (SceneObject[])[e.LevelComplete, e.FinalComplete, e.LevelFailed, e.GameExit, e.LoadingScreen, e.PauseMenu, e.HelpScreen])
            panel.SetOn(false);

        if (Players.Length == 0) Log.Error("No Players have been assigned in the inspector !");
        else
        {
            // Everyone starts switched off with hidden controls. SwitchPlayer later turns on just
            // the one being driven.
            foreach (var p in Players)
            {
                p.PlayerObject.SetOn(false);
                Hide(p.PlayerControls);
            }
        }

        var objectives = Level.Objectives;
        if (objectives.Length > 0)
        {
            for (var k = 0; k < objectives.Length; k++)
            {
                // All finish points go off first so that ActivateFinishPoint can open them one by
                // one. An objective may have none.
                objectives[k].FinishPoint?.SetOn(false);
                if (objectives[k].Instruction == "")
                    Log.Warning("Please write insctruction for Level->" + Game.CurrentLevel + " Objective->" + (k + 1) + " in the inspector !");
            }
        }
        else Log.Error("No Objectives have been defined in the inspector !");

        foreach (var item in Level.Items) SetPlayerPosition(item.Item, item.SpawnPoint);

        if (Level.GiveReward && Level.RewardLevels.Length == 0) Log.Error("No Rewards have been defined in the inspector !");
    }

    /// <summary>Makes the result sounds' source under the object named "SFXController"; the object argument is unused.</summary>
    public void InitializeAudio(SceneObject? obj, string name)
    {
        AudioSource_Parent = Scene.FindObject(SfxParentName);
        if (AudioSource_Parent is not null)
        {
            var fx = Scene.CreateObject(name, AudioSource_Parent);
            fx.PlaceAt(AudioSource_Parent.Position, AudioSource_Parent.Rotation);
            // Our sources have no priority to set: every voice plays.
            fx.Add(new SoundSource());
        }
        // The lookup uses the fixed name, not the parameter, so a source made under another name
        // would not be found here. If nothing is found, PlayOnce stays silent.
        FX_AudioSource = Scene.FindObject(FxSourceName);
    }

    /// <summary>
    /// Puts the driven player at the level's primary spawn point and makes it active, then places
    /// the secondary ones. Those are only moved: they stay switched off until SwitchPlayer picks
    /// them.
    /// </summary>
    public void SpawnPlayers()
    {
        var primary = Level.PrimaryPlayer;
        if (Players.Length == 0) return;
        // Checked even when the level's own primary player will be used. With 3 players a chosen
        // number of 4 logs an error and nobody is placed, secondary players included.
        if (currentPlayer - 1 >= Players.Length)
        {
            Log.Error("Player->" + currentPlayer + " has not been assigned in the inspector !");
            return;
        }
        if (primary.PlayerIndex < 0 || primary.PlayerIndex >= Players.Length)
        {
            Log.Error("Player at Index->" + primary.PlayerIndex + " has not been assigned in the inspector !");
        }
        else if (Game.SessionStatus == 1)
        {
            SetPlayerPosition(Players[currentPlayer - 1].PlayerObject, primary.SpawnPoint);
            SwitchPlayer(currentPlayer - 1, true);
        }
        else
        {
            SetPlayerPosition(Players[primary.PlayerIndex].PlayerObject, primary.SpawnPoint);
            SwitchPlayer(primary.PlayerIndex, true);
        }

        if (!Level.EnableSecondarySpawns) return;
        if (Level.SecondaryPlayers.Length == 0)
        {
            Log.Warning("You have not specified any secondary players for Level->" + currentLevel);
            return;
        }
        foreach (var s in Level.SecondaryPlayers)
        {
            if (s.PlayerIndex == primary.PlayerIndex)
                Log.Error("Secondary player at Index->" + s.PlayerIndex + " already specified as primary !");
            else if (s.PlayerIndex < 0 || s.PlayerIndex >= Players.Length)
                Log.Error("Player at Index->" + s.PlayerIndex + " has not been assigned in the inspector !");
            else
                SetPlayerPosition(Players[s.PlayerIndex].PlayerObject, s.SpawnPoint);
        }
    }

    public static void SetPlayerPosition(SceneObject player, SceneObject position) =>
        player.PlaceAt(position.Position, position.Rotation);

    /// <summary>
    /// Keeps the current level and destroys the objects of the others, so another level can be
    /// played only by loading the scene again. Players are already placed by then, so they no
    /// longer need the spawn points.
    /// </summary>
    public void ActivateLevel()
    {
        for (var i = 0; i < Levels.Length; i++)
        {
            if (i + 1 == currentLevel) Levels[i].LevelObject.SetOn(true);
            else
            {
                Levels[i].PrimaryPlayer.SpawnPoint.Destroy();
                Levels[i].LevelObject.Destroy();
            }
        }
        Game.Objectives = Level.Objectives.Length;
        ObjectivesLeft = Game.Objectives;
        LevelTime = Level.Minutes * 60 + Level.Seconds;
    }

    // ---- players ------------------------------------------------------------------------------------------------

    public void SwitchPlayer(int PlayerIndex, bool isActive)
    {
        if (PlayerIndex > Players.Length - 1)
        {
            Log.Error("Player at index-> " + PlayerIndex + " does not exist !");
            return;
        }
        // Hiding comes before showing, so switching to the player already active leaves it on.
        if (PlayerMain is not null) DeactivatePlayer(PlayerIndex, isActive);
        currentPlayer = PlayerIndex;
        SwitchControls();
        ActivatePlayer(currentPlayer);
    }

    public void SwitchControls()
    {
        for (var i = 0; i < Players.Length; i++)
        {
            if (i == currentPlayer)
            {
                Players[i].PlayerObject.SetOn(true);
                Show(Players[i].PlayerControls);
            }
            else Hide(Players[i].PlayerControls);
        }
    }

    public void ActivatePlayer(int i)
    {
        PlayerMain = Players[i].PlayerObject;
        PlayerMain.SetOn(true);
    }

    /// <summary>Hides the active player when <paramref name="isActive"/>; the index is not used.</summary>
    public void DeactivatePlayer(int index, bool isActive)
    {
        if (isActive) PlayerMain?.SetOn(false);
    }

    private static void Show(Engine.UI.WidgetGroup controls)
    {
        controls.Alpha = 1f;
        controls.Interactable = true;
        controls.BlocksInput = true;
    }

    private static void Hide(Engine.UI.WidgetGroup controls)
    {
        controls.Alpha = 0f;
        controls.Interactable = false;
        controls.BlocksInput = false;
    }

    // ---- objectives ---------------------------------------------------------------------------------------------

    public void ActivateFinishPoint()
    {
        var o = Level.Objectives;
        var k = FinishCount;
        if (k == 0)
        {
            o[0].FinishPoint?.SetOn(true);
            ShowInstruction();
        }
        else if (k == o.Length)
        {
            o[k - 1].FinishPoint?.SetOn(false);
        }
        else
        {
            o[k - 1].FinishPoint?.SetOn(false);
            o[k].FinishPoint?.SetOn(true);
            ShowInstruction();
        }
    }

    public void ShowInstruction()
    {
        Game_Elements.InstructionText.Text = Level.Objectives[FinishCount].Instruction;
        // The count moves on with the text, so each call to ActivateFinishPoint that arms an
        // objective advances by exactly one.
        FinishCount++;
    }

    /// <summary>After each objective done (reason 0) and when the level is lost: the next objective, or the end.</summary>
    public void OnLevelCheck(int reasonIndex)
    {
        // GameManager has already lowered the count or set "Loose" before calling, so this method
        // only reads the outcome.
        ObjectivesLeft = Game.Objectives;
        var hasObjectives = Level.Objectives.Length > 0;
        if (Game.Objectives >= 1 && Game.GameStatus != GameManager.Loose)
        {
            if (hasObjectives) ActivateFinishPoint();
            else Log.Warning("No Objectives have been defined in the inspector !");
            return;
        }
        if (Game.Objectives == 0)
        {
            if (hasObjectives) ActivateFinishPoint();
            else Log.Warning("No Objectives have been defined in the inspector !");
            if (Level.GiveReward) GiveRewards();
            DisableAudio();
            PlayOnce(SFX_Elements.LevelCompleteSFX);
            StartNamedRoutine(OnLevelStatus());
        }
        else if (Game.GameStatus == GameManager.Loose)
        {
            DisableAudio();
            // Needs to run before the ending routine brings up the failure panel, so that the
            // reason is in place when it appears.
            if (ReasonBased) SetGameOverReason(reasonIndex);
            PlayOnce(SFX_Elements.LevelFailedSFX);
            StartNamedRoutine(OnLevelStatus());
        }
    }

    private void PlayOnce(SoundClip? clip)
    {
        var source = FX_AudioSource?.Get<SoundSource>();
        if (source is null || clip is null) return;
        source.Clip = clip;
        source.Play();
    }

    private IEnumerator OnLevelStatus()
    {
        // Stops the countdown ticks, so the warning sound must be switched off here: no later tick
        // will do it.
        CancelAllScheduled();
        Game.PauseTimer();
        SFX_Elements.CountDown?.SetOn(false);
        if (Game.GameStatus == GameManager.Loose)
        {
            yield return Wait.Seconds(GameLooseDelay);
            Game_Elements.LevelFailed.SetOn(true);
        }
        else
        {
            // Saved before the delay, so the unlock is kept even if the scene is left while
            // waiting.
            UpdateLevel();
            yield return Wait.Seconds(GameWinDelay);
            (currentLevel == PlayableLevels ? Game_Elements.FinalComplete : Game_Elements.LevelComplete).SetOn(true);
        }
        yield return Wait.Seconds(2f);
        Pauses.Hold(PauseReason.Dialog);
    }

    public void UpdateLevel()
    {
        var file = SaveLoad.Of(Runtime);
        // Only finishing the furthest unlocked level moves progress on. With level 3 stored,
        // winning 3 stores 4, while replaying 2 changes nothing.
        if (file.Data is not { } save || currentLevel != save.Level) return;
        save.Level = currentLevel + 1;
        file.SaveProgress();
    }

    public void DisableAudio()
    {
        foreach (var loop in SFX_Elements.BGMusicLoops) loop.SetOn(false);
    }

    public void SetGameOverReason(int reasonIndex)
    {
        if (States.Length > 0 && reasonIndex < States.Length)
        {
            Game_Elements.ReasonObject.SetOn(true);
            Game_Elements.GameOverLogo.Sprite = States[reasonIndex].Icon;
            Game_Elements.GameOverText.Text = States[reasonIndex].Reason;
        }
        else Log.Error("Game over reason for index " + reasonIndex + " does not exist !");
    }

    // ---- count-down ---------------------------------------------------------------------------------------------

    /// <summary>Once a second on a time-limited level, the first tick at once: one second off, the label, the warning.</summary>
    public void GameTimer()
    {
        if (TimerPaused) return;
        var playing = Game.GameStatus != GameManager.Loose && Game.Objectives >= 1;
        if (LevelTime >= 0f && playing) LevelTime -= 1f;
        // A 65 second limit becomes 64 on the first tick, giving 1 minute and 4 seconds.
        var whole = (int)LevelTime;
        minutes = whole / 60;
        seconds = whole % 60;
        time = string.Concat(TwoDigits.Of(minutes), ":", TwoDigits.Of(seconds));
        Game_Elements.Timer_txt.Text = time;
        if (LevelTime > 0f && LevelTime <= 15f)
        {
            Game_Elements.Timer_txt.Color = Color.Red;
            SFX_Elements.CountDown?.SetOn(true);
            if (Game.Objectives <= 0) SFX_Elements.CountDown?.SetOn(false);
        }
        else if (LevelTime == 0f && Game.GameStatus != GameManager.Loose && Game.Objectives >= 1)
        {
            SFX_Elements.CountDown?.SetOn(false);
            Game.GameLoose(0);
        }
    }

    // ---- rewards ------------------------------------------------------------------------------------------------

    /// <summary>The amount of slot <paramref name="index"/> in the tier holding the time left, in whole per cent.</summary>
    public int CalculateRewardAmount(int index)
    {
        var limit = Level.Minutes * 60 + Level.Seconds;
        // A level without a limit has all of its time left.
        TimePerct = limit > 0 ? LevelTime / limit * 100f : 100f;
        // The fraction is dropped before the tiers are compared: 30 of 90 seconds left is 33.3, so
        // 33. Both tier bounds are inclusive, and where tiers overlap the later one wins.
        var p = (int)TimePerct;
        foreach (var tier in Level.RewardLevels)
            if (tier.MinTime <= p && p <= tier.MaxTime) reward = tier.RewardInfo[index].RewardAmount;
        return reward;
    }

    /// <summary>Works out every slot's reward and logs it; the first tier's slots are the level's slots.</summary>
    public void GiveRewards()
    {
        var slots = Level.RewardLevels.Length > 0 ? Level.RewardLevels[0].RewardInfo : [];
        if (slots.Length == 0)
        {
            Log.Error("No rewards have been defined in the inspector !");
            return;
        }
        for (var i = 0; i < slots.Length; i++)
        {
            var type = slots[i].RewardType;
            if (type is not (RewardTypes.Coins or RewardTypes.Other)) continue;
            Rewardamount = CalculateRewardAmount(i);
            Log.Info("Reward # " + i + "-> " + Rewardamount.ToString(CultureInfo.InvariantCulture) + " " + type);
        }
    }

    // ---- buttons ------------------------------------------------------------------------------------------------

    public void PauseGame()
    {
        Pauses.Hold(PauseReason.PauseMenu);
        Runtime.Sound.Paused = true;
    }

    public void ResumeGame()
    {
        Pauses.Release(PauseReason.PauseMenu);
        Runtime.Sound.Paused = false;
    }

    public void RetryLevel()
    {
        Game_Elements.LoadingScreen.SetOn(true);
        Scenes.Load(Scenes.ActiveIndex);
    }

    public void NextLevel()
    {
        if (currentLevel == PlayableLevels) return;
        // The number is raised on GameManager because this controller goes with its scene. The
        // next controller reads it in OnCreated, while RetryLevel leaves it alone and so gets the
        // same level.
        Game.CurrentLevel++;
        Game_Elements.LoadingScreen.SetOn(true);
        // The enum member's name is used as the scene name, so the two must match.
        Scenes.Load(NextScene.ToString());
    }

    public void MainMenu()
    {
        Game_Elements.LoadingScreen.SetOn(true);
        Scenes.Load(PreviousScene.ToString());
    }

    public void ShowAds(int id) { }
}
