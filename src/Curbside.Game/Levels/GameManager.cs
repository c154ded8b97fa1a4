namespace Curbside.Game.Levels;

/// <summary>
/// The level mode's state across scene loads: the level and player chosen, the objectives left, whether the running
/// level is lost; it passes completed objectives and a loss to the level controller of the loaded scene.
/// </summary>
public sealed class GameManager
{
    public const string Loose = "Loose";
    public const string ControllerTag = "GameController";

    private static GameManager? instance;

    public static GameManager Instance => instance ??= new GameManager();

    public bool Initialized;
    public int CurrentLevel = 1;
    public int CurrentPlayer = 1;
    /// <summary>"Loose" once the running level is lost; null while it is played or won.</summary>
    public string? GameStatus;
    public int Objectives;
    /// <summary>1 once play was started from a selection screen: the level then spawns the chosen player.</summary>
    public int SessionStatus;

    /// <summary>Forgets the state, as a fresh start of the app would (tests).</summary>
    internal static void Forget() => instance = null;

    /// <summary>The controller of the loaded level scene, looked up anew on every call.</summary>
    private static GameController? Controller =>
        LevelMode.Runtime?.Scene.FindTagged(ControllerTag)?.Get<GameController>();

    public void TaskComplete()
    {
        if (Objectives > 0) Objectives--;
        Controller?.OnLevelCheck(0);
    }

    public void GameLoose(int reasonIndex)
    {
        if (GameStatus == Loose)
        {
            LevelMode.Runtime?.Log.Warning("Game loose being called multiple times !");
            return;
        }
        GameStatus = Loose;
        Controller?.OnLevelCheck(reasonIndex);
    }

    public void SwitchPlayer(int index, bool active) => Controller?.SwitchPlayer(index, active);

    public void PauseTimer()
    {
        if (Controller is { } c) c.TimerPaused = true;
    }

    public void ResumeTimer()
    {
        if (Controller is { } c) c.TimerPaused = false;
    }

    public void UpdateInventory() { }
}
