using Curbside.Game.Common;
using System.Globalization;
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Scenes;

namespace Curbside.Game.Levels;

/// <summary>The ride scene's pause menu: shows the wallet, freezes the game, and leaves or restarts the scene (behind
/// the scene's loading bar).</summary>
public sealed class PauseMen : Component
{
    public SceneObject PauseMenu = null!;
    public Label AllScore = null!;

    public void Pause()
    {
        PauseMenu.SetOn(true);
        AllScore.Text = "Total Score is :   " + Store.ReadInt(StoreKeys.Coins).ToString(CultureInfo.InvariantCulture);
        Clock.TimeScale = 0f;
    }

    public void Resume()
    {
        PauseMenu.SetOn(false);
        Clock.TimeScale = 1f;
    }

    public void Retry()
    {
        PauseMenu.SetOn(false);
        Clock.TimeScale = 1f;
        Frontend.SceneLoader.Load(Runtime, Scenes.ActiveName);
    }

    public void Exit()
    {
        Clock.TimeScale = 1f;
        Frontend.SceneLoader.Load(Runtime, GameScenes.MainMenu);
    }
}
