using Curbside.Engine;
using Curbside.Engine.UI;

namespace Curbside.Game.Driving;

/// <summary>The designer's record behind <see cref="GameManager_Texi"/>: the two control layouts, fuel and condition
/// figures and their gauges. The constructor sets nothing; the scene fills every field.</summary>
public sealed class Variables
{
    /// <summary>0: the arrows panel; 1: the steering panel.</summary>
    public SceneObject[] ControlsArrowsAndSteering = [];
    /// <summary>Which panel the toggle shows: true = arrows.</summary>
    public bool isPressbtnControls;
    public float TotalFuel;
    public float RemaingFuel;
    /// <summary>Fuel taken per physics step (not per second, despite the name) in each speed band.</summary>
    public float ConsumeFuelPerScond_inLowSpeed;
    public float ConsumeFuelPerScond_inMediumSpeed;
    public float ConsumeFuelPerScond_inHeighSpeed;
    public Picture? FuelChargingImage;
    public Picture? DamageHealthCarImage;
    public float TotalDamage;
    public float DamagePerCollide;
    public float RemaingDamage;
    public SceneObject? Controls_Selection_panel;
    public SceneObject? Vasko_Controls_Panael;
    /// <summary>Set by the designer; nothing here uses it.</summary>
    public SceneObject? DailyRewadsPanals;
}
