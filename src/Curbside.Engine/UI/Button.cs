namespace Curbside.Engine.UI;

/// <summary>
/// A pressable rectangle with an optional caption. <see cref="Pressed"/> fires when the pointer (or the confirm key
/// while focused, or its <see cref="Hotkey"/>) goes down on it, <see cref="Released"/> when the last of those lets go,
/// wherever the pointer is then, or when the press is taken away; <see cref="Clicked"/> fires on a release over the
/// button (or of the key). Pedal buttons use the first two, so holding the hotkey holds the pedal.
/// </summary>
public sealed class Button : Widget, IPointerHandler, IFocusable
{
    internal const int ByPointer = 1, ByFocus = 2, ByHotkey = 4;
    private int _holders;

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

    /// <summary>A key that works the button like the pointer does, shown on the button as a prompt.</summary>
    public Key Hotkey { get; set; } = Key.None;

    /// <summary>A gamepad button that works it too.</summary>
    public GamepadButton? PadButton { get; set; }

    /// <summary>Draw the hotkey's name in a corner of the button.</summary>
    public bool ShowHotkey { get; set; } = true;

    /// <summary>The key or pad prompt drawn in the corner badge instead of the hotkey's name ("Enter", "Esc / B").</summary>
    public string Prompt { get; set; } = "";

    /// <summary>Drawn as pressed without being pressed: a key working the same operation lights its button.</summary>
    public bool Lit { get; set; }

    /// <summary>True between press and release.</summary>
    public bool IsHeld => _holders != 0;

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

    void IPointerHandler.OnPointerDown(PointerEvent e) => Down(ByPointer);
    void IPointerHandler.OnPointerDrag(PointerEvent e) { }
    void IPointerHandler.OnPointerUp(PointerEvent e, bool inside) => Up(ByPointer, inside);
    void IPointerHandler.OnPointerCancel() => Up(ByPointer, false);

    void IFocusable.Submit(bool down)
    {
        if (down) Down(ByFocus);
        else Up(ByFocus, true);
    }

    bool IFocusable.Adjust(int direction) => false;

    internal void Down(int by)
    {
        var was = _holders;
        _holders |= by;
        if (was == 0) Raise(Pressed);
    }

    internal void Up(int by, bool click)
    {
        if ((_holders & by) == 0) return;
        _holders &= ~by;
        if (_holders != 0) return;
        Raise(Released);
        if (click && Interactable) Raise(Clicked);
    }

    internal bool HeldBy(int by) => (_holders & by) != 0;

    protected override void OnDeactivated()
    {
        // A hidden pedal must not stay pressed.
        if (_holders == 0) return;
        _holders = 0;
        Raise(Released);
    }
}
