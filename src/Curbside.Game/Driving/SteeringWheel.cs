using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.UI;

namespace Curbside.Game.Driving;

/// <summary>
/// The on-screen steering wheel: grabbed and turned up to <see cref="maximumSteeringAngle"/> either way, it springs
/// back to centre at <see cref="wheelReleasedSpeed"/> when let go. Positions are window pixels, y up.
/// </summary>
public sealed class SteeringWheel : Component, IFrameStep
{
    /// <summary>Turning stops while the finger is this close to the centre, where the angle jumps about.</summary>
    public const float DeadZonePixels = 20f;

    public Widget? UI_Element;
    public Rect rectT;
    public Vector2 centerPoint;
    public float maximumSteeringAngle = 200f;
    public float wheelReleasedSpeed = 200f;
    public float wheelAngle;
    public float wheelPrevAngle;
    public bool wheelBeingHeld;

    /// <summary>Our own setting: let go by the pointer, the wheel keeps its angle (one pointer can then work the
    /// pedals) until it is grabbed again or a click on its hub lets it spring back. Keys still spring back.</summary>
    public bool holdsAngle;

    private bool _parked;
    private bool _pressedOnHub;

    private PointerTrigger? _trigger;

    protected override void OnStarted()
    {
        if (UI_Element is null) return;
        rectT = UI_Element.ScreenRect;
        InitEventsSystem();
        UpdateRect();
    }

    protected override void OnRemoved()
    {
        if (_trigger is null) return;
        _trigger.PointerDown -= PressEvent;
        _trigger.Drag -= DragEvent;
        _trigger.PointerUp -= ReleaseEvent;
    }

    public float GetClampedValue() => wheelAngle / maximumSteeringAngle;

    public float GetAngle() => wheelAngle;

    /// <summary>Hooks press, drag and release of the wheel picture, adding a pointer trigger if it has none.</summary>
    public void InitEventsSystem()
    {
        if (UI_Element is null) return;
        var host = UI_Element.Object;
        _trigger = host.Get<PointerTrigger>() ?? host.Add(new PointerTrigger());
        _trigger.PointerDown += PressEvent;
        _trigger.Drag += DragEvent;
        _trigger.PointerUp += ReleaseEvent;
    }

    /// <summary>Works out the wheel's centre on screen from its rectangle; at start and at every grab.</summary>
    public void UpdateRect()
    {
        if (UI_Element is not null) rectT = UI_Element.ScreenRect;
        var c0 = rectT.Corner(0);
        var c2 = rectT.Corner(2);
        var x = c0.X;
        var y = c2.Y;
        var width = c2.X - c0.X;
        var height = c2.Y - c0.Y;
        centerPoint = new Vector2(x + width * 0.5f, y - height * 0.5f);
    }

    public void PressEvent(PointerEvent e)
    {
        // A desktop window can be resized or made full screen after the drive starts, which moves the wheel on
        // screen: take its centre afresh at every grab.
        UpdateRect();
        wheelBeingHeld = true;
        _parked = false;
        _pressedOnHub = OnHub(e.Position);
        wheelPrevAngle = AngleFromUp(e.Position - centerPoint);
    }

    public void DragEvent(PointerEvent e)
    {
        var newAngle = AngleFromUp(e.Position - centerPoint);
        if (Vector2.Distance(e.Position, centerPoint) > DeadZonePixels)
        {
            if (e.Position.X > centerPoint.X) wheelAngle += newAngle - wheelPrevAngle;
            else wheelAngle -= newAngle - wheelPrevAngle;
        }
        wheelAngle = Math.Clamp(wheelAngle, -maximumSteeringAngle, maximumSteeringAngle);
        // Also inside the dead zone, so leaving it does not make the wheel jump.
        wheelPrevAngle = newAngle;
    }

    public void ReleaseEvent(PointerEvent e)
    {
        DragEvent(e);
        wheelBeingHeld = false;
        _parked = holdsAngle && !(_pressedOnHub && OnHub(e.Position));
    }

    private bool OnHub(Vector2 position) => Vector2.Distance(position, centerPoint) <= DeadZonePixels;

    public void FrameStep()
    {
        // Keys turning the wheel hold it too; their letting go springs it back whatever the setting.
        if (wheelBeingHeld) _parked = false;
        if (!wheelBeingHeld && !_parked && MathF.Abs(wheelAngle) > 1e-5f)
        {
            var d = wheelReleasedSpeed * Clock.ScaledFrameSeconds;
            if (MathF.Abs(d) > MathF.Abs(wheelAngle)) wheelAngle = 0f;
            else wheelAngle -= MathF.Sign(wheelAngle) * d;
        }
        if (UI_Element is not null) UI_Element.Object.LocalRotation = Euler.FromDegrees(0f, 0f, -wheelAngle);
    }

    /// <summary>Unsigned angle in degrees between screen up and <paramref name="v"/>.</summary>
    private static float AngleFromUp(Vector2 v)
    {
        var length = v.Length();
        if (length < 1e-6f) return 0f;
        return MathF.Acos(Math.Clamp(v.Y / length, -1f, 1f)) * Euler.DegreesPerRadian;
    }
}
