namespace Curbside.Engine.UI;

/// <summary>An on/off box with a caption. <see cref="Changed"/> fires whenever <see cref="IsOn"/> changes, from a
/// click or from code; setting the value it already has fires nothing.</summary>
public sealed class Toggle : Widget, IPointerHandler, IFocusable
{
    private bool _isOn;

    public event Action<bool>? Changed;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            Raise(Changed, value);
        }
    }

    public bool Interactable { get; set; } = true;
    public bool Focusable { get; set; } = true;
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 24f;
    public Color Color { get; set; } = Color.Hex(0x3a3f4b);
    public Color CheckColor { get; set; } = Color.Hex(0x39c26b);
    public Color TextColor { get; set; } = Color.White;

    /// <summary>A key that flips the toggle, shown beside its caption.</summary>
    public Key Hotkey { get; set; } = Key.None;

    public bool AcceptsPointer => Interactable;
    public bool CanFocus => Focusable && Interactable;

    void IPointerHandler.OnPointerDown(PointerEvent e) { }
    void IPointerHandler.OnPointerDrag(PointerEvent e) { }
    void IPointerHandler.OnPointerUp(PointerEvent e, bool inside)
    {
        if (inside && Interactable) IsOn = !IsOn;
    }
    void IPointerHandler.OnPointerCancel() { }

    void IFocusable.Submit(bool down)
    {
        if (!down && Interactable) IsOn = !IsOn;
    }

    bool IFocusable.Adjust(int direction) => false;
}
