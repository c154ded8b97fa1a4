/*
 * Lets the player step through the models and start the level with the one shown. GetPlayerInfo
 * redraws the whole screen from current, so every change of that index is followed by a call to
 * it. PlayLevel records the choice in the shared GameManager and starts a routine that sets async;
 * from then on FrameStep copies the load's progress to the bar.
 */
using System.Collections;
using Curbside.Engine;

namespace Curbside.Game.Levels;

/// <summary>
/// The player selection: one model on the stage at a time with its speed, handling and acceleration bars; a player
/// that needs a higher level than unlocked says so and cannot be played; the level loads in the background.
/// </summary>
public sealed class PlayerSelection : Component, IFrameStep
{
    public LevelScene PreviousScene = LevelScene.LevelSelection;
    public LevelScene NextScene = LevelScene.GamePlay;
    public Selection_Elements Selection_UI = new();
    public PlayerAttributes[] Players = [];
    public SceneLoading? async;
    /// <summary>0-based index of the player shown.</summary>
    public int current;

    protected override void OnCreated()
    {
        LevelMode.ScreenCreated(this);
        Selection_UI.FillBar.Value = 0f;
        Selection_UI.LoadingScreen.SetOn(false);
        // Must run before GetPlayerInfo, which reads the unlocked level from the save record
        // loaded here.
        LevelMode.StartUp(Runtime);
        GetPlayerInfo();
    }

    public void FrameStep()
    {
        if (async is null) return;
        Selection_UI.FillBar.Value = async.Progress;
        if (async.Progress >= 0.9f) Selection_UI.FillBar.Value = 1f;
    }

    public void Next()
    {
        current++;
        GetPlayerInfo();
    }

    public void Previous()
    {
        current--;
        GetPlayerInfo();
    }

    public void GetPlayerInfo()
    {
        var ui = Selection_UI;
        for (var i = 0; i < Players.Length; i++) Players[i].PlayerObject.SetOn(i == current);
        var p = Players[current];
        // The float divisor keeps the fraction: a speed of 80 fills 0.8 of the bar.
        ui.Speed_Bar.Fill = p.Speed / 100f;
        ui.Handling_Bar.Fill = p.Handling / 100f;
        ui.Acceleration_Bar.Fill = p.Acceleration / 100f;
        // Without a record the unlocked level counts as 1; with level 2 unlocked, a player
        // requiring 3 is locked.
        if ((SaveLoad.Of(Runtime).Data?.Level ?? 1) < p.LevelRequired)
        {
            p.Locked = true;
            ui.InfoText.Text = p.Info;
            ui.PlayBtn.Interactable = false;
        }
        else
        {
            p.Locked = false;
            ui.InfoText.Text = "";
            ui.PlayBtn.Interactable = true;
        }
        // Next and Previous don't check the index; they rely on these buttons being off at the
        // ends.
        ui.PrevBtn.SetOn(current > 0);
        ui.NextBtn.SetOn(current < Players.Length - 1);
    }

    public void PlayLevel()
    {
        var game = GameManager.Of(Runtime);
        game.SessionStatus = 1;
        // Stored 1-based, so the first player is 1.
        game.CurrentPlayer = current + 1;
        StartRoutine(LoadNextScene(), nameof(LoadNextScene));
    }

    private IEnumerator LoadNextScene()
    {
        async = Scenes.LoadInBackground(NextScene.ToString());
        Selection_UI.LoadingScreen.SetOn(true);
        while (async is { IsDone: false }) yield return null;
    }

    public void BackBtn() => Scenes.Load(PreviousScene.ToString());

    public void ShowAds(int id) { }
}
