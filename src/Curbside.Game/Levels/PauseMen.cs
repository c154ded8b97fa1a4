using Curbside.Game.Common;
using System.Globalization;
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Scenes;

namespace Curbside.Game.Levels;

/// <summary>The ride scene's pause menu: shows the wallet, freezes the game, and leaves or restarts the scene (behind
/// the scene's loading bar).</summary>
public sealed class PauseMen : Component, Frontend.IPauseMenu
{
    public SceneObject PauseMenu = null!;
    public Label AllScore = null!;

    public void Pause()
    {
        PauseMenu.SetOn(true);
        AllScore.Text = "Total Score is :   " + Store.ReadInt(StoreKeys.Coins).ToString(CultureInfo.InvariantCulture);
        Pauses.Hold(PauseReason.PauseMenu);
    }

    public void OpenPauseMenu()
    {
        if (!PauseMenu.IsOn) Pause();
    }

    public void Resume()
    {
        PauseMenu.SetOn(false);
        Pauses.Release(PauseReason.PauseMenu);
    }

    // Leaving lifts the menu's pause; the loading cover holds the ride still until the next scene replaces it.
    public void Retry()
    {
        PauseMenu.SetOn(false);
        Frontend.SceneLoader.Load(Runtime, Scenes.ActiveName);
        Pauses.Release(PauseReason.PauseMenu);
    }

    public void Exit()
    {
        Frontend.SceneLoader.Load(Runtime, GameScenes.MainMenu);
        Pauses.Release(PauseReason.PauseMenu);
    }
}
