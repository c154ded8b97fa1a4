using System.Collections;
using Curbside.Engine;
using Curbside.Engine.UI;

namespace Curbside.Game.Levels;

/// <summary>
/// The level list: one button per level, pressable up to the highest unlocked level, and the chosen level loaded in
/// the background under a loading panel whose bar shows full from 0.9. Escape goes back.
/// </summary>
public sealed class LevelSelection : Component, IFrameStep
{
    public LevelScene PreviousScene = LevelScene.MainMenu;
    public LevelScene NextScene = LevelScene.PlayerSelection;
    /// <summary>Levels unlock with progress.</summary>
    public bool Locked = true;
    public int PlayableLevels = 6;
    public SceneObject LoadingScreen = null!;
    public Slider FillBar = null!;
    public List<Button> LevelButtons = [];
    /// <summary>A lock drawn on each button, shown while its level cannot be chosen (may be empty).</summary>
    public List<SceneObject> LockMarks = [];
    public SceneLoading? async;

    protected override void OnCreated()
    {
        FillBar.Value = 0f;
        LevelMode.ScreenCreated(this);
        LoadingScreen.SetOn(false);
        LevelMode.StartUp(Runtime);
        LevelsInit();
    }

    public void LevelsInit()
    {
        var unlocked = SaveLoad.Of(Runtime).Data?.Level ?? 1;
        if (Locked)
        {
            foreach (var b in LevelButtons) b.Interactable = false;
            for (var i = 0; i < LevelButtons.Count; i++)
                if (i < unlocked && i < PlayableLevels) LevelButtons[i].Interactable = true;
        }
        else
        {
            for (var i = 0; i < LevelButtons.Count; i++) LevelButtons[i].Interactable = i < PlayableLevels;
        }
        for (var i = 0; i < LockMarks.Count && i < LevelButtons.Count; i++) LockMarks[i].SetOn(!LevelButtons[i].Interactable);
    }

    public void FrameStep()
    {
        // The press, not the hold, so one Escape goes back one screen.
        if (Runtime.Input.WentDown(Key.Escape) && !Runtime.Ui.PanelKeysUsed)
        {
            Scenes.Load(PreviousScene.ToString());
            return;
        }
        if (async is null) return;
        FillBar.Value = async.Progress;
        if (async.Progress >= 0.9f) FillBar.Value = 1f;
    }

    public void PlayLevel(int level)
    {
        var game = GameManager.Of(Runtime);
        game.CurrentLevel = level;
        game.SessionStatus = 1;
        LoadingScreen.SetOn(true);
        StartRoutine(LoadNextScene(), nameof(LoadNextScene));
    }

    private IEnumerator LoadNextScene()
    {
        async = Scenes.LoadInBackground(NextScene.ToString());
        LoadingScreen.SetOn(true);
        while (async is { IsDone: false }) yield return null;
    }

    public void BackBtn() => Scenes.Load(PreviousScene.ToString());

    public void ShowAds(int id) { }
}
