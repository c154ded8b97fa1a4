using Curbside.Engine;

namespace Curbside.Game.Levels;

/// <summary>
/// The level mode's main menu: play, a help screen, resetting the progress and an exit dialogue. Escape shows the
/// dialogue on every desktop (a phone shows it for its back key).
/// </summary>
public sealed class MainMenu_Qa : Component, IFrameStep
{
    public LevelScene NextScene = LevelScene.LevelSelection;
    public SceneObject HelpScreen = null!;
    public SceneObject ExitDialogue = null!;

    protected override void OnCreated()
    {
        LevelMode.ScreenCreated(this);
        LevelMode.StartUp(Runtime);
        InitializeUI();
    }

    public void InitializeUI()
    {
        HelpScreen.SetOn(false);
        ExitDialogue.SetOn(false);
    }

    public void FrameStep()
    {
        // The press, not the hold: a held Escape that just left the level list must not open the dialogue here; an
        // Escape that closed a panel of this screen is used up.
        if (Runtime.Input.WentDown(Key.Escape) && !Runtime.Ui.PanelKeysUsed) ExitDialogue.SetOn(true);
    }

    public void PlayBtn() => Scenes.Load(NextScene.ToString());

    public void Exit() => Runtime.App.Quit();

    /// <summary>Back to level 1: the save file is deleted and a fresh one written.</summary>
    public void ResetSaveData()
    {
        var save = SaveLoad.Of(Runtime);
        save.Data = null;
        save.DeleteProgress();
        save.Data = new SaveData();
        save.LoadProgress();
    }

    public void ShowRateUs() { }
    public void MoreFunBtn() { }
    public void ShowAds(int id) { }
}
