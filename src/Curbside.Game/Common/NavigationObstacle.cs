using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Common;

/// <summary>
/// A box on the ground plane that walkers go around (a parked vehicle's body). Only the x and z extents count; the
/// box turns with its object's yaw.
/// </summary>
public sealed class NavigationObstacle : Component
{
    /// <summary>Full size in the object's space; y is ignored.</summary>
    public Vector3 Size = new(2f, 2f, 5f);

    /// <summary>Offset of the box from its object, in the object's space.</summary>
    public Vector3 Center;

    protected override void OnActivated() => ObstacleSet.Of(Runtime).Add(this);

    protected override void OnDeactivated() => ObstacleSet.Of(Runtime).Remove(this);
}

/// <summary>The live obstacles of one runtime, so walkers find them without a scene search every frame.</summary>
internal sealed class ObstacleSet
{
    public readonly List<NavigationObstacle> Live = [];

    public static ObstacleSet Of(Runtime runtime)
    {
        var set = runtime.Services.Get<ObstacleSet>();
        if (set is null)
        {
            set = new ObstacleSet();
            runtime.Services.Set(set);
        }
        return set;
    }

    public void Add(NavigationObstacle o)
    {
        if (!Live.Contains(o)) Live.Add(o);
    }

    public void Remove(NavigationObstacle o) => Live.Remove(o);
}
