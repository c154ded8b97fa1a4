namespace Curbside.Engine.UI;

/// <summary>
/// Pointer events for the widget on the same object (a picture usually gives the area): down, drag (each frame the
/// held pointer moved) and up, with the pointer's position in window pixels (y up). The press must begin on the widget;
/// drag and up follow it wherever it goes.
/// </summary>
public sealed class PointerTrigger : Component, IPointerHandler
{
    public event Action<PointerEvent>? PointerDown;
    public event Action<PointerEvent>? Drag;
    public event Action<PointerEvent>? PointerUp;

    /// <summary>True between down and up.</summary>
    public bool IsHeld { get; private set; }

    public bool AcceptsPointer => true;

    void IPointerHandler.OnPointerDown(PointerEvent e)
    {
        IsHeld = true;
        Raise(PointerDown, e);
    }

    void IPointerHandler.OnPointerDrag(PointerEvent e) => Raise(Drag, e);

    void IPointerHandler.OnPointerUp(PointerEvent e, bool inside)
    {
        IsHeld = false;
        Raise(PointerUp, e);
    }

    void IPointerHandler.OnPointerCancel()
    {
        if (!IsHeld) return;
        IsHeld = false;
        var p = Runtime.Input.PointerPosition;
        Raise(PointerUp, new PointerEvent(p, default, p));
    }

    protected override void OnStarted()
    {
        if (Object.Get<Widget>() is null)
            Log.Warning($"PointerTrigger on \"{Object.Name}\" has no widget to give it an area");
    }

    private void Raise(Action<PointerEvent>? handler, PointerEvent e)
    {
        if (handler is null) return;
        try { handler(e); }
        catch (Exception ex) { Runtime.ReportException(ex, this); }
    }
}
