using Curbside.Engine;
using Curbside.Engine.Physics;
using Curbside.Game.Ride;

namespace Curbside.Game.Traffic;

/// <summary>A town car's solid box: tells the traffic when the truck strikes the car holding it (the condition cost
/// is the obstacle's own component beside this one).</summary>
public sealed class TrafficCar : Component, ICollisionHandler
{
    public TrafficSystem Traffic = null!;
    /// <summary>The car that holds this box, or −1 while it waits free.</summary>
    public int Index = -1;

    public void CollisionBegin(in Contact contact)
    {
        if (Index >= 0 && RideTags.Is(contact.Other, RideTags.Player)) Traffic.Hit(Index);
    }
}
