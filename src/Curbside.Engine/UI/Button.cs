namespace Curbside.Engine.UI;

/// <summary>
/// A pressable rectangle with an optional caption. <see cref="Pressed"/> fires when the pointer (or the confirm key
/// while focused) goes down on it, <see cref="Released"/> when it comes up again, wherever it is then, or when the
/// press is taken away; <see cref="Clicked"/> fires on release over the button. Pedal buttons use the first two.
/// </summary>
public sealed class Button : Widget, IPointerHandler, IFocusable
{
    private bool _held;

    public event Action? Clicked;
    public event Action? Pressed;
    public event Action? Released;

    public bool Interactable { get; set; } = true;

    /// <summary>Reachable by keyboard and gamepad focus.</summary>
    public bool Focusable { get; set; } = true;

    public Color Color { get; set; } = Color.Hex(0x2d6cdf);
    public Sprite? Sprite { get; set; }
    public float CornerRadius { get; set; } = 10f;
    public string Text { get; set; } = "";
    public Color TextColor { get; set; } = Color.White;
    public float FontSize { get; set; } = 24f;

    /// <summary>True between press and release.</summary>
    public bool IsHeld => _held;

    public bool AcceptsPointer => Interactable;
    public bool CanFocus => Focusable && Interactable;

    /// <summary>Clicks the button from code (a key binding): press, release and click in one go.</summary>
    public void Press()
    {
        if (!Interactable) return;
        Raise(Pressed);
        Raise(Released);
        Raise(Clicked);
    }

    void IPointerHandler.OnPointerDown(PointerEvent e) => Down();
    void IPointerHandler.OnPointerDrag(PointerEvent e) { }
    void IPointerHandler.OnPointerUp(PointerEvent e, bool inside) => Up(inside);
    void IPointerHandler.OnPointerCancel() => Up(false);

    void IFocusable.Submit(bool down)
    {
        if (down) Down();
        else Up(true);
    }

    bool IFocusable.Adjust(int direction) => false;

    private void Down()
    {
        if (_held) return;
        _held = true;
        Raise(Pressed);
    }

    private void Up(bool click)
    {
        if (!_held) return;
        _held = false;
        Raise(Released);
        if (click && Interactable) Raise(Clicked);
    }

    protected override void OnDeactivated()
    {
        // A hidden pedal must not stay pressed.
        Up(false);
    }
}
