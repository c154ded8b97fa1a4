using Curbside.Engine;
using Curbside.Engine.Physics;

namespace Curbside.Game.Ride;

/// <summary>
/// On a city-block volume tagged "A" to "D": keeps the ride controller's block flags on the truck's block, and
/// after an accepted call asks for a pick-up point in it.
/// </summary>
public sealed class BlockFinderScript : Component, ITriggerHandler
{
    public GameManager_Zandrel CT = null!;

    protected override void OnCreated() => CT = FindByType<GameManager_Zandrel>()!;

    public void TriggerEnter(Volume other) { }

    public void TriggerExit(Volume other) { }

    public void TriggerStay(Volume other)
    {
        if (!RideTags.Is(other, RideTags.Player)) return;
        switch (Object.Tag)
        {
            case "A": InBlock(true, false, false, false, "We are in Block A"); break;
            case "B": InBlock(false, true, false, false, "We are in Block B"); break;
            case "C": InBlock(false, false, true, false, "We Are in Block C"); break;
            case "D": InBlock(false, false, false, true, "We Are in Block D"); break;
        }
    }

    private void InBlock(bool a, bool b, bool c, bool d, string line)
    {
        CT.Block_A = a;
        CT.Block_B = b;
        CT.Block_C = c;
        CT.Block_D = d;
        if (!CT.CheckTheBlockNumber) return;
        Log.Info(line);
        CT.Random_Pick();
        CT.CheckTheBlockNumber = false;
    }
}
