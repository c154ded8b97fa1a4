using Curbside.Engine;

namespace Curbside.Game.Levels;

/// <summary>An object of a level put in its place when the level starts.</summary>
public sealed class ItemSpawner
{
    public SceneObject Item = null!;
    public SceneObject SpawnPoint = null!;
}
