using Curbside.Engine;

namespace Curbside.Game.Driving;

/// <summary>
/// Fuel and condition of a vehicle driven by <see cref="ArcadeCar"/>, drawn as two filled gauges, and the switch
/// between its arrows and steering panels (not kept between drives). K adds fuel and O costs condition, as tests
/// of the gauges. The numbers are not clamped; the gauges are.
/// </summary>
public sealed class GameManager_Texi : Component, IFrameStep
{
    public Variables VariablesData = new();

    protected override void OnStarted()
    {
        FuelChargingshow();
        VariablesData.RemaingFuel = VariablesData.TotalFuel;
        VariablesData.RemaingDamage = VariablesData.TotalDamage;
    }

    public void FrameStep()
    {
        var input = Runtime.Input;
        if (input.WentDown(Key.K)) VariablesData.RemaingFuel += 100f;
        else if (input.WentDown(Key.O)) VariablesData.RemaingDamage -= VariablesData.DamagePerCollide;
        FuelChargingshow();
        ShowUIDamageFunction();
    }

    public void FuelChargingshow()
    {
        if (VariablesData.FuelChargingImage is { } gauge) gauge.Fill = VariablesData.RemaingFuel / VariablesData.TotalFuel;
    }

    public void ShowUIDamageFunction()
    {
        if (VariablesData.DamageHealthCarImage is { } gauge) gauge.Fill = VariablesData.RemaingDamage / VariablesData.TotalDamage;
    }

    public void FuelRecharge() => VariablesData.RemaingFuel += 100f;

    public void DamageOnCollision() => VariablesData.RemaingDamage -= VariablesData.DamagePerCollide;

    public void ConrolsChnage_fun()
    {
        var flag = !VariablesData.isPressbtnControls;
        VariablesData.ControlsArrowsAndSteering[0].SetOn(flag);
        VariablesData.ControlsArrowsAndSteering[1].SetOn(!flag);
        VariablesData.isPressbtnControls = flag;
    }

    public void ControleSelectionPanalShow() => VariablesData.Controls_Selection_panel?.SetOn(true);

    public void ArrowsControls() => ShowLayout(arrows: true);

    public void SteeringControls() => ShowLayout(arrows: false);

    private void ShowLayout(bool arrows)
    {
        VariablesData.ControlsArrowsAndSteering[0].SetOn(arrows);
        VariablesData.ControlsArrowsAndSteering[1].SetOn(!arrows);
        VariablesData.Vasko_Controls_Panael?.SetOn(true);
        VariablesData.Controls_Selection_panel?.SetOn(false);
    }

    public void FuelConception_InLowspeed() => VariablesData.RemaingFuel -= VariablesData.ConsumeFuelPerScond_inLowSpeed;

    public void FuelConception_InMediumSpeed() => VariablesData.RemaingFuel -= VariablesData.ConsumeFuelPerScond_inMediumSpeed;

    public void FuelConception_InHeighSpeed() => VariablesData.RemaingFuel -= VariablesData.ConsumeFuelPerScond_inHeighSpeed;
}
