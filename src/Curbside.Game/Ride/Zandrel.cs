using Curbside.Engine;

namespace Curbside.Game.Ride;

/// <summary>On the truck's body: the bag models in its bed, hidden until bags are loaded.</summary>
public sealed class Zandrel : Component
{
    /// <summary>Bag models in the bed; the loading shows the first two.</summary>
    public List<SceneObject> BagsInTrucks = [];

    protected override void OnCreated()
    {
        BagsInTrucks[0].SetOn(false);
        BagsInTrucks[1].SetOn(false);
    }
}
