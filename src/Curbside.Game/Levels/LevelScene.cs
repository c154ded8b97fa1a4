
namespace Curbside.Game.Levels;

/// <summary>The level mode's scenes; a scene is loaded by the enumerator's name, so each name is a scene's name.</summary>
public enum LevelScene
{
    SplashScreen = 0,
    MainMenu = 1,
    LevelSelection = 2,
    PlayerSelection = 3,
    GamePlay = 4,
}
