using Curbside.Engine;

namespace Curbside.Game.Streets;

/// <summary>
/// The corner map's state: the object shown as its arrow. Markers are components of their own;
/// <see cref="MiniMapView"/> draws both on a fixed north-up plan.
/// </summary>
public sealed class MiniMap : Component
{
    /// <summary>The object the map shows as its arrow (the player's vehicle once it is spawned).</summary>
    public SceneObject? Target;

    public void SetTarget(SceneObject? target) => Target = target;
}
