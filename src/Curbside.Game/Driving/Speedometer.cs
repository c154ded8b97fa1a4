using Curbside.Engine;
using Curbside.Engine.UI;

namespace Curbside.Game.Driving;

/// <summary>Shows the truck's speed in km/h and its gear on a label.</summary>
public sealed class Speedometer : Component, IFrameStep
{
    private const int MaxShown = 400;
    private static readonly string[][] Texts = MakeTexts();

    public Label? SpeedLabel;

    private CarController? _car;

    public void FrameStep()
    {
        if (SpeedLabel is null) return;
        if (_car is null || _car.IsDestroyed)
        {
            _car = FindTagged("Player")?.Get<CarController>();
            if (_car is null) return;
        }
        var kmh = (int)MathF.Round(_car.CurrentSpeed / CarController.MetresPerSecondToMph * CarController.MetresPerSecondToKph);
        var gear = Math.Clamp(_car.m_GearNum, 0, Texts.Length - 1);
        // Texts are made once, so the read-out allocates nothing while driving.
        SpeedLabel.Text = Texts[gear][Math.Clamp(kmh, 0, MaxShown)];
    }

    private static string[][] MakeTexts()
    {
        var texts = new string[CarController.NoOfGears][];
        for (var g = 0; g < texts.Length; g++)
        {
            texts[g] = new string[MaxShown + 1];
            for (var v = 0; v <= MaxShown; v++) texts[g][v] = $"{v} km/h   gear {g + 1}";
        }
        return texts;
    }
}
