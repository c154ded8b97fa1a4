using Curbside.Engine;

namespace Curbside.Game.Common;

/// <summary>
/// The corner map: it centres on <see cref="Target"/> and shows the markers around it. Drawing belongs to the host;
/// this is the data it draws from.
/// </summary>
public sealed class MiniMap : Component
{
    /// <summary>The object the map follows (the player's vehicle once it is spawned).</summary>
    public SceneObject? Target;

    /// <summary>Metres of the world from the map's centre to its edge.</summary>
    public float Range = 120f;

    /// <summary>Turn the map with the target's heading instead of keeping north up.</summary>
    public bool RotateWithTarget = true;

    public void SetTarget(SceneObject? target) => Target = target;
}
