using Curbside.Engine.UI;

namespace Curbside.Game.Levels;

/// <summary>A reason for losing a level, shown on the failed panel.</summary>
public sealed class GameOver
{
    public Sprite? Icon;
    public string Reason = "";
}
