using Curbside.Engine;
using Curbside.Engine.Physics;

namespace Curbside.Game.Ride;

/// <summary>The edge of the playable area: driving into it brings up the out-of-fuel panel.</summary>
public sealed class EnvirmentBoundry : Component, ITriggerHandler
{
    public void TriggerEnter(Volume other)
    {
        if (RideTags.Is(other, RideTags.Player)) FindByType<GameManager_Zandrel>()?.showFuel_outPanal();
    }

    public void TriggerStay(Volume other) { }

    public void TriggerExit(Volume other) { }
}
