using Curbside.Engine;

namespace Curbside.Game.Levels;

/// <summary>A player as the player selection shows it: its model, figures 0 to 100, and the level it needs.</summary>
public sealed class PlayerAttributes
{
    public string Name = "";
    /// <summary>Shown while the player is locked.</summary>
    public string Info = "";
    public SceneObject PlayerObject = null!;
    public int Speed;
    public int Handling;
    public int Acceleration;
    /// <summary>Worked out by the screen.</summary>
    public bool Locked;
    /// <summary>The unlocked level the player needs.</summary>
    public int LevelRequired = 1;
}
