using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common;

namespace Curbside.Game.Driving;

/// <summary>Shows the truck's speed and its gear on a label, in km/h or in mph as the player chose.</summary>
public sealed class Speedometer : Component, IFrameStep
{
    private const int MaxShown = 400;
    private static readonly string[][] Kmh = MakeTexts("km/h");
    private static readonly string[][] Mph = MakeTexts("mph");

    public Label? SpeedLabel;

    private CarController? _car;
    private bool _mph;

    /// <summary>The stored choice: true for miles per hour.</summary>
    public static bool ShowsMph(KeyStore store) => store.ReadFlag(StoreKeys.SpeedInMph);

    protected override void OnStarted() => _mph = ShowsMph(Store);

    public void FrameStep()
    {
        if (SpeedLabel is null) return;
        if (_car is null || _car.IsDestroyed)
        {
            _car = FindTagged("Player")?.Get<CarController>();
            if (_car is null) return;
        }
        // The controller's speed is in mph.
        var shown = (int)MathF.Round(_mph ? _car.CurrentSpeed : _car.CurrentSpeed / CarController.MetresPerSecondToMph * CarController.MetresPerSecondToKph);
        var texts = _mph ? Mph : Kmh;
        var gear = Math.Clamp(_car.m_GearNum, 0, texts.Length - 1);
        // Texts are made once, so the read-out allocates nothing while driving.
        SpeedLabel.Text = texts[gear][Math.Clamp(shown, 0, MaxShown)];
    }

    private static string[][] MakeTexts(string unit)
    {
        var texts = new string[CarController.NoOfGears][];
        for (var g = 0; g < texts.Length; g++)
        {
            texts[g] = new string[MaxShown + 1];
            for (var v = 0; v <= MaxShown; v++) texts[g][v] = $"{v} {unit}   gear {g + 1}";
        }
        return texts;
    }
}
