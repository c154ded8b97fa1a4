using Curbside.Engine;
using Curbside.Engine.UI;

namespace Curbside.Game.Levels;

/// <summary>A player of the level scene: its vehicle and the group of on-screen controls that drive it.</summary>
public sealed class Player_Attributes
{
    public SceneObject PlayerObject = null!;
    public WidgetGroup PlayerControls = null!;
}
