using Curbside.Engine;
using Curbside.Game.Driving;

namespace Curbside.Game.Levels;

/// <summary>Loses the running level when the arcade car out on the road has an empty tank or is wrecked; the reasons
/// are indices into the controller's reasons for losing.</summary>
public sealed class LevelHazards : Component, IFrameStep
{
    public int OutOfFuelReason = 1;
    public int WreckedReason = 2;

    public void FrameStep()
    {
        var game = GameManager.Of(Runtime);
        if (game.GameStatus == GameManager.Loose || game.Objectives <= 0) return;
        // Only the car that is out has a live panel of figures; the truck has none here.
        if (FindByType<GameManager_Texi>() is not { } texi) return;
        if (texi.VariablesData.RemaingFuel <= 0f) game.GameLoose(OutOfFuelReason);
        else if (texi.VariablesData.RemaingDamage <= 0f) game.GameLoose(WreckedReason);
    }
}
