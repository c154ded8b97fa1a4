using Curbside.Engine;
using Curbside.Engine.UI;

namespace Curbside.Game.Driving;

/// <summary>
/// The accelerator button for a player with one pointer: a click holds it while the button is held, as a pedal
/// does; a double click leaves it pressed (cruise), so the same pointer can steer. Braking (button or key), the
/// handbrake, the reverse pedal, another click of the accelerator, a key letting go of it or a reset ends the cruise.
/// </summary>
public sealed class CruiseLatch : Component, IFrameStep
{
    /// <summary>A second press this soon after the first click's release (seconds of real time) latches.</summary>
    public const float DoubleClickSeconds = 0.4f;

    public const string Caption = "GO";
    public const string LatchedCaption = "CRUISE";

    public CarInput? carInput;
    public Button? Go;

    /// <summary>True while the accelerator is held by the latch.</summary>
    public bool Latched { get; private set; }

    private float _sinceClick = float.PositiveInfinity;
    private bool _second;

    /// <summary>The accelerator button went down.</summary>
    public void GoPressed()
    {
        if (carInput is null) return;
        // A press while cruising takes the pedal back into the hand; letting go then ends the cruise.
        _second = !Latched && _sinceClick <= DoubleClickSeconds;
        SetLatched(false);
        carInput.Throttle();
    }

    /// <summary>The accelerator button was let go.</summary>
    public void GoReleased()
    {
        if (carInput is null) return;
        _sinceClick = 0f;
        if (_second)
        {
            _second = false;
            _sinceClick = float.PositiveInfinity;
            SetLatched(true);
            return;
        }
        carInput.ThrottleRalease();
    }

    /// <summary>Ends the cruise, letting go of the accelerator (the truck was put back somewhere).</summary>
    public void End()
    {
        if (!Latched || carInput is null) return;
        SetLatched(false);
        carInput.ThrottleRalease();
    }

    public void FrameStep()
    {
        _sinceClick += Clock.RealFrameSeconds;
        if (!Latched || carInput is null) return;
        // Anything that brakes, reverses or lets go of the pedal ends the cruise.
        if (carInput.ThrottleInput == 0f) SetLatched(false);
        else if (carInput.BrakeInput != 0f || carInput.HandBrakeInput != 0f)
        {
            SetLatched(false);
            if (carInput.isReverseTemp) return;
            // The brake goes on top of a pedal that is let go.
            var brakes = carInput.BrakeInput;
            carInput.ThrottleRalease();
            carInput.BrakeInput = brakes;
        }
    }

    private void SetLatched(bool on)
    {
        if (Latched == on) return;
        Latched = on;
        if (Go is not null) Go.Text = on ? LatchedCaption : Caption;
    }
}
