/*
 * Holds references to the level scene's panels, labels and failure picture and has no logic of its
 * own; the fields start out null despite their types, so they must be assigned before anything
 * reads them.
 */
using Curbside.Engine;
using Curbside.Engine.UI;

namespace Curbside.Game.Levels;

/// <summary>The level scene's panels and labels.</summary>
public sealed class Game_Dialogues
{
    public SceneObject LevelComplete = null!;
    public SceneObject FinalComplete = null!;
    public SceneObject LevelFailed = null!;
    public SceneObject ReasonObject = null!;
    public SceneObject GameExit = null!;
    public SceneObject PauseMenu = null!;
    public SceneObject HelpScreen = null!;
    public SceneObject LoadingScreen = null!;
    public SceneObject Timer = null!;
    public Picture GameOverLogo = null!;
    public Label GameOverText = null!;
    public Label Timer_txt = null!;
    public Label InstructionText = null!;
}
