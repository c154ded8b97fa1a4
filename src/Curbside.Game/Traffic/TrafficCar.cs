using Curbside.Engine;
using Curbside.Engine.Physics;
using Curbside.Game.Ride;

namespace Curbside.Game.Traffic;

/// <summary>One town car's body: tells the traffic when the truck strikes it (the condition cost is the obstacle's
/// own component beside this one).</summary>
public sealed class TrafficCar : Component, ICollisionHandler
{
    public TrafficSystem Traffic = null!;
    public int Index;

    public void CollisionBegin(in Contact contact)
    {
        if (RideTags.Is(contact.Other, RideTags.Player)) Traffic.Hit(Index);
    }
}
