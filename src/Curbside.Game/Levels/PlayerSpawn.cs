using Curbside.Engine;

namespace Curbside.Game.Levels;

/// <summary>Which player (0-based index into the controller's players) starts where.</summary>
public sealed class PlayerSpawn
{
    public int PlayerIndex;
    public SceneObject SpawnPoint = null!;
}
