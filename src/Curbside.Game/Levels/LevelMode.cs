using Curbside.Engine;

namespace Curbside.Game.Levels;

/// <summary>
/// What every level-mode screen does first: run the game with sound, and load the save file once per
/// run of the app. The game state and the save file are the runtime's (<see cref="GameManager.Of"/>,
/// <see cref="SaveLoad.Of"/>), so they outlast the screens.
/// </summary>
public static class LevelMode
{
    /// <summary>Sound resumed, so a scene left while paused starts with sound (the scene switch has already
    /// released the pauses the old scene held).</summary>
    public static void ScreenCreated(Component screen)
    {
        screen.Runtime.Sound.Paused = false;
    }

    /// <summary>Loads (or creates) the save file the first time any level-mode screen comes up in this run.</summary>
    public static void StartUp(Runtime runtime)
    {
        var game = GameManager.Of(runtime);
        if (game.Initialized) return;
        var save = SaveLoad.Of(runtime);
        save.Data = new SaveData();
        save.LoadProgress();
        game.Initialized = true;
    }
}
