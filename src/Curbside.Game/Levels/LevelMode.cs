using Curbside.Engine;

namespace Curbside.Game.Levels;

/// <summary>
/// What every level-mode screen does first: run the game at full speed with sound, tell the save file and the game
/// state which runtime they serve, and load the save file once per run of the app.
/// </summary>
public static class LevelMode
{
    /// <summary>The runtime of the level-mode scene created last; the save file lives in its data folder.</summary>
    public static Runtime? Runtime { get; private set; }

    /// <summary>Binds the level mode to <paramref name="runtime"/> without touching time or sound (tests, tools).</summary>
    public static void Attach(Runtime runtime) => Runtime = runtime;

    /// <summary>Time scale 1 and sound resumed, so a scene left while paused starts running.</summary>
    public static void ScreenCreated(Component screen)
    {
        screen.Clock.TimeScale = 1f;
        screen.Runtime.Sound.Paused = false;
        Attach(screen.Runtime);
    }

    /// <summary>Loads (or creates) the save file the first time any level-mode screen comes up in this run.</summary>
    public static void StartUp()
    {
        if (GameManager.Instance.Initialized) return;
        SaveData.Instance = new SaveData();
        SaveLoad.LoadProgress();
        GameManager.Instance.Initialized = true;
    }
}
