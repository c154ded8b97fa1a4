namespace Curbside.Engine.UI;

/// <summary>
/// Makes its object a panel of the stack: while it is on, it draws over the other widgets of its canvas, panels
/// opened later over those opened earlier, and the panel on top takes input.
/// </summary>
/// <remarks>
/// Rules, in the order the UI pass applies them each frame:
/// <list type="number">
/// <item>Opening order is activation order: showing a panel puts it on top; hiding it takes it out wherever it is.</item>
/// <item>Each canvas draws its plain widgets first, then its open panels bottom to top. Canvases keep their sort
///   order, so a cover on a higher canvas still lies over every panel.</item>
/// <item>A <see cref="Blocking"/> panel keeps the pointer, hotkeys and focus from everything drawn under it; a notice
///   (not blocking) stays on top but lets the pointer reach what lies around it.</item>
/// <item>The top panel's <see cref="Confirm"/> is pressed by Enter or <see cref="PadConfirm"/>, its <see cref="Back"/>
///   by Backspace, by Escape when <see cref="EscapeGoesBack"/>, or by <see cref="PadBack"/>. A frame in which it did
///   so reports <see cref="UiSystem.PanelKeysUsed"/>, so game keys on the same key stay quiet.</item>
/// </list>
/// </remarks>
public sealed class ModalPanel : Component
{
    internal long OpenedAt;

    public bool Blocking { get; set; } = true;

    public Button? Confirm { get; set; }
    public Button? Back { get; set; }

    public bool EscapeGoesBack { get; set; } = true;
    public GamepadButton? PadConfirm { get; set; } = GamepadButton.South;
    public GamepadButton? PadBack { get; set; } = GamepadButton.East;

    /// <summary>True while it is the panel drawn on top of everything of its kind (as of the last UI pass).</summary>
    public bool IsTop => Runtime.Ui.TopPanel == this;

    protected override void OnActivated() => Runtime.Ui.Open(this);

    protected override void OnDeactivated() => Runtime.Ui.Close(this);
}
