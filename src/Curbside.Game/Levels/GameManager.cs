using Curbside.Engine;

namespace Curbside.Game.Levels;

/// <summary>
/// The level mode's state across scene loads: the level and player chosen, the objectives left, whether the running
/// level is lost; it passes completed objectives and a loss to the level controller of the loaded scene. There is
/// one per runtime, made on first use (<see cref="Of"/>) and kept until the runtime ends, whatever scenes load.
/// </summary>
public sealed class GameManager
{
    public const string Loose = "Loose";
    public const string ControllerTag = "GameController";

    private readonly Runtime _runtime;

    private GameManager(Runtime runtime) => _runtime = runtime;

    /// <summary>The runtime's one game state, made with the defaults the first time it is asked for.</summary>
    public static GameManager Of(Runtime runtime) => runtime.Services.GetOrAdd(runtime, static r => new GameManager(r));

    public bool Initialized;
    public int CurrentLevel = 1;
    public int CurrentPlayer = 1;
    /// <summary>"Loose" once the running level is lost; null while it is played or won.</summary>
    public string? GameStatus;
    public int Objectives;
    /// <summary>1 once play was started from a selection screen: the level then spawns the chosen player.</summary>
    public int SessionStatus;

    /// <summary>The controller of the loaded level scene, looked up anew on every call.</summary>
    private GameController? Controller => _runtime.Scene.FindTagged(ControllerTag)?.Get<GameController>();

    public void TaskComplete()
    {
        if (Objectives > 0) Objectives--;
        Controller?.OnLevelCheck(0);
    }

    public void GameLoose(int reasonIndex)
    {
        if (GameStatus == Loose)
        {
            _runtime.Log.Warning("Game loose being called multiple times !");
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
