using Curbside.Engine;
using Curbside.Engine.UI;

namespace Curbside.Game.Driving;

/// <summary>When the on-screen pedals and steering are shown.</summary>
public enum TouchControlsMode
{
    /// <summary>Shown while the player uses the mouse or a touch; hidden after driving with keys or a pad.</summary>
    Auto,
    Always,
    Never,
}

/// <summary>
/// Shows and hides the on-screen driving controls to fit how the player drives: a little while of driving with the
/// keyboard or a gamepad hides them (long enough to see the keys light the buttons they stand for), the next press
/// on the driving area (the 3D view) brings them back. <see cref="Mode"/> is the
/// hook for a setting that fixes them on or off.
/// </summary>
public sealed class TouchControls : Component, IFrameStep
{
    public TouchControlsMode Mode = TouchControlsMode.Auto;

    /// <summary>The group over the pedals and steering (not the tool buttons or the speed). Hiding fades it out and
    /// lets the pointer through rather than turning the objects off, so the on-screen wheel keeps springing back
    /// and keeps following the keys.</summary>
    public WidgetGroup Controls = null!;

    public bool Shown => Controls.Alpha > 0f;
    public DrivingKeys? Keys;
    /// <summary>The drag area under the controls: a press there counts as using the pointer.</summary>
    public PointerTrigger? DrivingArea;

    /// <summary>Seconds of driving by keys or pad before they step aside (unscaled, so the count goes on under a
    /// paused panel too).</summary>
    public float HideAfterSeconds = 1.5f;

    private bool _pointerPressed;
    private float _keyDriving;

    protected override void OnStarted()
    {
        if (DrivingArea is not null) DrivingArea.PointerDown += _ => _pointerPressed = true;
    }

    public void FrameStep()
    {
        var show = Mode switch
        {
            TouchControlsMode.Always => true,
            TouchControlsMode.Never => false,
            _ => Shown,
        };
        if (Mode == TouchControlsMode.Auto)
        {
            if (_pointerPressed)
            {
                show = true;
                _keyDriving = 0f;
            }
            else if (Keys is { DroveThisFrame: true })
            {
                _keyDriving += Clock.RealFrameSeconds;
                // Never while a press is held: hiding a held pedal would let it go under the player's finger.
                if (_keyDriving >= HideAfterSeconds && !Runtime.Input.PointerHeld) show = false;
            }
        }
        _pointerPressed = false;
        if (show == Shown) return;
        Controls.Alpha = show ? 1f : 0f;
        Controls.BlocksInput = show;
        Controls.Interactable = show;
    }
}
