using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Frontend;

namespace Curbside.Game.Levels;

/// <summary>A level's pause menu for the focus pause: its pause button pressed for the player.</summary>
public sealed class LevelPauseMenu : Component, IPauseMenu
{
    public Button Pause = null!;

    public void OpenPauseMenu() => Pause.Press();
}
