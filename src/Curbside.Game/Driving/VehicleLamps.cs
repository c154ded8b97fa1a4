using Curbside.Engine;
using Curbside.Engine.Rendering;
using Curbside.Game.Streets;

namespace Curbside.Game.Driving;

/// <summary>
/// The vehicle's lamps beyond the brake lights: the white reversing lamps while the reverse pedal drives it back,
/// and the amber indicators of one side blinking while the guide's hint says a turn that way is near.
/// </summary>
public sealed class VehicleLamps : Component, IFrameStep
{
    /// <summary>Lamp strengths ("_Intensity"): on, and the faint glass of a lamp that is off.</summary>
    public const float On = 1f;
    public const float Off = 0.06f;

    /// <summary>Seconds of one blink, on and off.</summary>
    public const float BlinkSeconds = 0.7f;

    public Material? Reverse;
    public Material? LeftSignal;
    public Material? RightSignal;

    /// <summary>Where the turn to signal comes from; without one, <see cref="Indicate"/> is set by others.</summary>
    public RideGuide? Guide;

    /// <summary>-1 signal left, 1 right, 0 none.</summary>
    public int Indicate { get; set; }

    /// <summary>True while the indicator of <see cref="Indicate"/>'s side is lit in its blink.</summary>
    public bool SignalLit { get; private set; }

    public bool ReverseLit { get; private set; }

    private CarInput? _input;
    private float _blink;

    public void FrameStep()
    {
        _input ??= Object.Get<CarInput>();
        ReverseLit = _input is { isReverseTemp: true };
        Reverse?.SetNumber("_Intensity", ReverseLit ? On : Off);
        if (Guide is not null) Indicate = Guide.Indicating;
        _blink = Indicate == 0 ? 0f : (_blink + Clock.ScaledFrameSeconds) % BlinkSeconds;
        SignalLit = Indicate != 0 && _blink < BlinkSeconds * 0.5f;
        LeftSignal?.SetNumber("_Intensity", SignalLit && Indicate < 0 ? On : Off);
        RightSignal?.SetNumber("_Intensity", SignalLit && Indicate > 0 ? On : Off);
    }
}
