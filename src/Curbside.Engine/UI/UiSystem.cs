using System.Numerics;

namespace Curbside.Engine.UI;

/// <summary>
/// The widgets of all live canvases, in draw order, and the routing of the pointer and the focus keys to them.
/// The runtime calls <see cref="Route"/> at step 1 of each frame, right after the input snapshot, so button events
/// run before any component's frame step and are seen the same way with or without a window.
/// </summary>
/// <remarks>
/// A press goes to the topmost widget under the pointer that takes the pointer (its own flag and every group above
/// it blocking input); the first pointer handler on that widget's object or its ancestors gets down, drag and up.
/// A press on a widget without a handler is used up; a press on no widget is left for the 3D view
/// (<see cref="PressOnWidget"/> stays false).
/// </remarks>
public sealed class UiSystem
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Widget> _widgets = [];
    private readonly List<Widget> _focusables = [];
    private readonly List<ModalPanel> _panels = [];
    private int _registrations;
    private int _floor;

    private IPointerHandler? _pressed;
    private Component? _pressedComponent;
    private Widget? _pressedWidget;
    private Vector2 _pressPosition;
    private IFocusable? _submitting;
    private int _stickDirection;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    private float _scaleFactor = 1f;

    /// <summary>The player's UI size on every canvas (1 = the reference layout fitted to the window), kept to
    /// 0.5..2.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    /// <summary>Live canvases, lowest sort order first.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Every live widget of every canvas in draw order (as of the last <see cref="Refresh"/>).</summary>
    public IReadOnlyList<Widget> Widgets => _widgets;

    /// <summary>The topmost widget under the pointer this frame that takes the pointer, or null.</summary>
    public Widget? Hovered { get; private set; }

    public bool PointerOverWidget => Hovered is not null;

    /// <summary>True from the frame a press began on a widget to the frame it ended: the 3D view ignores it.</summary>
    public bool PressOnWidget { get; private set; }

    /// <summary>The widget whose handler holds the current press.</summary>
    public Widget? PressedWidget => _pressedWidget;

    /// <summary>The widget keyboard and gamepad act on, or null.</summary>
    public Widget? Focused { get; private set; }

    /// <summary>True once focus keys were used, so a focus ring is worth drawing.</summary>
    public bool FocusVisible { get; private set; }

    internal void Add(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.Registration = ++_registrations;
        _canvases.Add(canvas);
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Open panels in opening order, the last opened last (see <see cref="ModalPanel"/>).</summary>
    public IReadOnlyList<ModalPanel> OpenPanels => _panels;

    /// <summary>The open panel drawn over all others as of the last <see cref="Refresh"/>, or null.</summary>
    public ModalPanel? TopPanel { get; private set; }

    /// <summary>True in a frame in which the top panel's Confirm or Back took a key.</summary>
    public bool PanelKeysUsed { get; private set; }

    /// <summary>
    /// While true the widgets leave the gamepad alone (no focus moves, presses or panel buttons from it): a screen
    /// waiting for a pad button to bind takes the next one for itself.
    /// </summary>
    public bool PadIgnored { get; set; }

    private bool PadDown(InputState input, GamepadButton b) => !PadIgnored && input.PadWentDown(b);
    private bool PadUp(InputState input, GamepadButton b) => !PadIgnored && input.PadWentUp(b);

    internal void Open(ModalPanel panel)
    {
        _panels.Remove(panel);
        _panels.Add(panel);
    }

    internal void Close(ModalPanel panel)
    {
        _panels.Remove(panel);
        if (TopPanel == panel) TopPanel = null;
    }

    /// <summary>Moves focus to <paramref name="widget"/> (null clears it).</summary>
    public void SetFocus(Widget? widget)
    {
        Focused = widget is IFocusable ? widget : null;
    }

    /// <summary>Rebuilds the draw list and the group values of every widget. Hosts call it before drawing.</summary>
    public void Refresh()
    {
        // Stable insertion sort: few canvases, no allocation.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
        _widgets.Clear();
        _floor = 0;
        TopPanel = null;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            Collect(canvas.Object, 1f, true, true, null);
            // Then its open panels, bottom to top.
            for (var p = 0; p < _panels.Count; p++)
            {
                var panel = _panels[p];
                if (!panel.IsLive || CanvasOf(panel.Object) != canvas) continue;
                if (panel.Blocking) _floor = _widgets.Count;
                TopPanel = panel;
                GroupsAbove(panel.Object, canvas.Object, out var alpha, out var interactable, out var blocks);
                Collect(panel.Object, alpha, interactable, blocks, panel.Object);
            }
        }
    }

    private static Canvas? CanvasOf(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var c = o.Get<Canvas>();
            if (c is not null && c.IsLive) return c;
        }
        return null;
    }

    private static void GroupsAbove(SceneObject obj, SceneObject stop, out float alpha, out bool interactable, out bool blocks)
    {
        alpha = 1f;
        interactable = true;
        blocks = true;
        for (var o = obj.Parent; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is WidgetGroup g && g.IsLive)
                {
                    alpha *= g.Alpha;
                    interactable &= g.Interactable;
                    blocks &= g.BlocksInput;
                }
            }
            if (o == stop) break;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.Registration < b.Registration);

    // A panel's object is skipped where it lies in the tree and collected after its canvas (panelRoot is the panel
    // being collected then).
    private void Collect(SceneObject obj, float alpha, bool interactable, bool blocks, SceneObject? panelRoot)
    {
        if (!obj.IsOn || obj.IsDestroyed) return;
        var comps = obj.Components;
        if (obj != panelRoot)
        {
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is ModalPanel { IsLive: true }) return;
        }
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is WidgetGroup g && g.IsLive)
            {
                alpha *= g.Alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksInput;
            }
        }
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Widget w && w.IsLive)
            {
                w.GroupAlpha = alpha;
                w.GroupInteractable = interactable;
                w.GroupBlocks = blocks;
                _widgets.Add(w);
            }
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], alpha, interactable, blocks, panelRoot);
    }

    /// <summary>The topmost widget at the pixel (y up) that takes the pointer, or null. Nothing under the top
    /// blocking panel is hit.</summary>
    public Widget? HitTest(Vector2 pixel)
    {
        for (var i = _widgets.Count - 1; i >= _floor; i--)
        {
            var w = _widgets[i];
            if (w.ReceivesPointer && w.GroupBlocks && w.IsLive && w.ContainsScreenPoint(pixel)) return w;
        }
        return null;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with what a press on the window would work now, in draw order: widgets that take
    /// the pointer, are interactable, have a pointer handler that accepts it, and are on screen and not covered at
    /// their press point. One entry per handler, so a button's icon does not count twice. Call it between frames.
    /// </summary>
    public void FindInteractable(List<InteractableWidget> into)
    {
        into.Clear();
        Refresh();
        var size = _runtime.Input.ScreenSize;
        for (var i = 0; i < _widgets.Count; i++)
        {
            var w = _widgets[i];
            if (!w.ReceivesPointer || !w.GroupBlocks || !w.GroupInteractable || !w.IsLive) continue;
            if (!FindHandler(w, out var handler, out var component) || !handler.AcceptsPointer) continue;
            if (Listed(into, component)) continue;
            var r = w.ScreenRect;
            var x0 = MathF.Max(r.X, 0f);
            var y0 = MathF.Max(r.Y, 0f);
            var visible = new Rect(x0, y0, MathF.Min(r.Right, size.X) - x0, MathF.Min(r.Top, size.Y) - y0);
            if (visible.Width <= 0f || visible.Height <= 0f) continue;
            if (PressPoint(visible, component) is { } point) into.Add(new InteractableWidget(w, component, visible, point));
        }
    }

    private static bool Listed(List<InteractableWidget> list, Component handler)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i].Handler == handler) return true;
        return false;
    }

    // The centre, then the middles of the four quarters: the first point whose press the handler would get.
    private static readonly Vector2[] ProbePoints = [new(0.5f, 0.5f), new(0.25f, 0.25f), new(0.75f, 0.25f), new(0.25f, 0.75f), new(0.75f, 0.75f)];

    private Vector2? PressPoint(Rect visible, Component handler)
    {
        foreach (var f in ProbePoints)
        {
            var p = new Vector2(visible.X + visible.Width * f.X, visible.Y + visible.Height * f.Y);
            var hit = HitTest(p);
            if (hit is not null && hit.GroupInteractable && FindHandler(hit, out _, out var c) && c == handler) return p;
        }
        return null;
    }

    /// <summary>One frame of pointer and focus routing (step 1, after the input snapshot).</summary>
    internal void Route()
    {
        Refresh();
        var exclusive = TopExclusive();
        RoutePointer();
        RouteHotkeys();
        RoutePanelKeys();
        RouteFocus();
        // Also in the frame the exclusive canvas closed: the key that closed it is not the game's.
        if (exclusive is not null || TopExclusive() is not null) _runtime.Input.Withhold();
    }

    /// <summary>The topmost live canvas that takes all input, or null.</summary>
    private Canvas? TopExclusive()
    {
        for (var i = _canvases.Count - 1; i >= 0; i--)
            if (_canvases[i].TakesAllInput && _canvases[i].IsLive) return _canvases[i];
        return null;
    }

    // Hotkeys work the widgets that are drawn and interactable, whatever canvas they are on, unless a blocking panel
    // lies over them.
    private void RouteHotkeys()
    {
        var input = _runtime.Input;
        for (var i = 0; i < _widgets.Count; i++)
        {
            if (i < _floor)
            {
                // A key held when a panel opened over its button lets go without a click.
                if (_widgets[i] is Button { } held && held.HeldBy(Button.ByHotkey)) held.Up(Button.ByHotkey, click: false);
                continue;
            }
            RouteHotkey(_widgets[i], input);
        }
    }

    private void RouteHotkey(Widget widget, InputState input)
    {
        {
            switch (widget)
            {
                case Button b:
                {
                    var down = (b.Hotkey != Key.None && input.WentDown(b.Hotkey)) ||
                               (b.PadButton is { } pb && PadDown(input, pb));
                    var up = (b.Hotkey != Key.None && input.WentUp(b.Hotkey)) ||
                             (b.PadButton is { } pu && PadUp(input, pu));
                    if (down && b.Interactable && b.GroupInteractable) b.Down(Button.ByHotkey);
                    if (up) b.Up(Button.ByHotkey, click: true);
                    else if (b.HeldBy(Button.ByHotkey) && (!b.Interactable || !b.GroupInteractable)) b.Up(Button.ByHotkey, click: false);
                    break;
                }
                case Toggle t when t.Hotkey != Key.None && input.WentDown(t.Hotkey) && t.Interactable && t.GroupInteractable:
                    t.IsOn = !t.IsOn;
                    break;
            }
        }
    }

    // Enter and Back work the top panel's two buttons; a focused widget keeps Enter for itself.
    private void RoutePanelKeys()
    {
        PanelKeysUsed = false;
        var top = TopPanel;
        if (top is null || !top.IsLive) return;
        var input = _runtime.Input;
        var confirm = input.WentDown(Key.Enter) || input.WentDown(Key.KeypadEnter) ||
                      (top.PadConfirm is { } pc && PadDown(input, pc));
        var back = input.WentDown(Key.Backspace) || (top.EscapeGoesBack && input.WentDown(Key.Escape)) ||
                   (top.PadBack is { } pb && PadDown(input, pb));
        if (confirm && !(FocusVisible && Focused is not null) && Usable(top.Confirm))
        {
            PanelKeysUsed = true;
            top.Confirm!.Press();
        }
        else if (back && Usable(top.Back))
        {
            PanelKeysUsed = true;
            top.Back!.Press();
        }
    }

    private static bool Usable(Button? b) => b is not null && b.IsLive && b.Interactable && b.GroupInteractable;

    private void RoutePointer()
    {
        var input = _runtime.Input;
        var touch = input.Pointer;
        Hovered = HitTest(input.PointerPosition);

        // A held widget that vanished or stopped being interactable loses the press.
        if (_pressed is not null && (!_pressedComponent!.IsLive || !_pressed.AcceptsPointer ||
                                     !_pressedWidget!.IsLive || !_pressedWidget.GroupInteractable))
        {
            var h = _pressed;
            ClearPress();
            h.OnPointerCancel();
        }

        switch (touch.Phase)
        {
            case TouchPhase.Began:
                PressOnWidget = false;
                var hit = HitTest(touch.Position);
                if (hit is null) break;
                PressOnWidget = true;
                if (FindHandler(hit, out var handler, out var component) && handler.AcceptsPointer && hit.GroupInteractable)
                {
                    _pressed = handler;
                    _pressedComponent = component;
                    _pressedWidget = component as Widget ?? hit;
                    _pressPosition = touch.Position;
                    handler.OnPointerDown(new PointerEvent(touch.Position, Vector2.Zero, touch.Position));
                }
                break;
            case TouchPhase.Moved:
                _pressed?.OnPointerDrag(new PointerEvent(touch.Position, touch.Delta, _pressPosition));
                break;
            case TouchPhase.Ended:
                if (_pressed is not null)
                {
                    var h = _pressed;
                    var inside = _pressedWidget!.ContainsScreenPoint(touch.Position);
                    var e = new PointerEvent(touch.Position, touch.Delta, _pressPosition);
                    ClearPress();
                    if (touch.Delta != Vector2.Zero) h.OnPointerDrag(e);
                    h.OnPointerUp(e, inside);
                }
                break;
            case TouchPhase.None:
                PressOnWidget = false;
                break;
        }
    }

    private void ClearPress()
    {
        _pressed = null;
        _pressedComponent = null;
        _pressedWidget = null;
    }

    private static bool FindHandler(Widget hit, out IPointerHandler handler, out Component component)
    {
        var stop = hit.Canvas?.Object;
        for (var o = hit.Object; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IPointerHandler h && comps[i].IsLive)
                {
                    handler = h;
                    component = comps[i];
                    return true;
                }
            }
            if (o == stop) break;
        }
        handler = null!;
        component = null!;
        return false;
    }

    // ---- keyboard and gamepad focus -----------------------------------------------------------------------------

    private void RouteFocus()
    {
        GatherFocusables();
        if (Focused is not null && !_focusables.Contains(Focused))
        {
            if (_submitting is not null && ReferenceEquals(_submitting, Focused))
            {
                _submitting.Submit(false);
                _submitting = null;
            }
            Focused = null;
        }
        if (_focusables.Count == 0) return;

        var input = _runtime.Input;
        var direction = NavDirection(input, out var tab);

        // Confirm: press on key down, release on key up.
        var confirmDown = input.WentDown(Key.Enter) || input.WentDown(Key.KeypadEnter) || input.WentDown(Key.Space) ||
                          PadDown(input, GamepadButton.South);
        var confirmUp = input.WentUp(Key.Enter) || input.WentUp(Key.KeypadEnter) || input.WentUp(Key.Space) ||
                        PadUp(input, GamepadButton.South);

        if (tab != 0)
        {
            FocusVisible = true;
            var index = Focused is null ? (tab > 0 ? -1 : 0) : _focusables.IndexOf(Focused);
            var n = _focusables.Count;
            Focused = _focusables[((index + tab) % n + n) % n];
        }
        else if (direction != Vector2.Zero)
        {
            FocusVisible = true;
            if (Focused is null) Focused = _focusables[0];
            else if (direction.Y != 0f || !(Focused as IFocusable)!.Adjust((int)direction.X))
            {
                var next = Nearest(Focused, direction);
                if (next is not null) Focused = next;
            }
        }

        if (Focused is IFocusable f)
        {
            if (confirmDown)
            {
                FocusVisible = true;
                _submitting = f;
                f.Submit(true);
            }
            if (confirmUp && _submitting == f)
            {
                _submitting = null;
                f.Submit(false);
            }
        }
        else if (confirmDown)
        {
            FocusVisible = true;
            Focused = _focusables[0];
        }
    }

    private void GatherFocusables()
    {
        _focusables.Clear();
        // Only what is above the last full-window blocking panel counts: a modal panel hides the menu under it.
        var start = 0;
        for (var i = _widgets.Count - 1; i >= 0; i--)
        {
            var w = _widgets[i];
            if (w.Stretch && w.ReceivesPointer && w.GroupBlocks && CoversWindow(w))
            {
                start = i + 1;
                break;
            }
        }
        start = Math.Max(start, _floor);
        for (var i = start; i < _widgets.Count; i++)
        {
            var w = _widgets[i];
            if (w is IFocusable { CanFocus: true } && w.GroupInteractable && w.GroupBlocks && w.Canvas is { Navigation: true })
                _focusables.Add(w);
        }
    }

    private bool CoversWindow(Widget w)
    {
        var r = w.ScreenRect;
        var screen = _runtime.Input.ScreenSize;
        return r.X <= 0.5f && r.Y <= 0.5f && r.Right >= screen.X - 0.5f && r.Top >= screen.Y - 0.5f;
    }

    private Vector2 NavDirection(InputState input, out int tab)
    {
        tab = 0;
        if (input.WentDown(Key.Tab)) tab = input.ShiftHeld ? -1 : 1;
        if (input.WentDown(Key.Up) || PadDown(input, GamepadButton.DpadUp)) return Vector2.UnitY;
        if (input.WentDown(Key.Down) || PadDown(input, GamepadButton.DpadDown)) return -Vector2.UnitY;
        if (input.WentDown(Key.Left) || PadDown(input, GamepadButton.DpadLeft)) return -Vector2.UnitX;
        if (input.WentDown(Key.Right) || PadDown(input, GamepadButton.DpadRight)) return Vector2.UnitX;

        // The stick acts once per push past half-way.
        var sx = PadIgnored ? 0f : input.PadAxis(GamepadAxis.LeftX);
        var sy = PadIgnored ? 0f : input.PadAxis(GamepadAxis.LeftY);
        var dir = MathF.Abs(sx) > 0.5f || MathF.Abs(sy) > 0.5f
            ? (MathF.Abs(sx) > MathF.Abs(sy) ? (sx > 0 ? 1 : 2) : (sy > 0 ? 3 : 4))
            : 0;
        var fresh = dir != 0 && dir != _stickDirection;
        _stickDirection = dir;
        if (!fresh) return Vector2.Zero;
        return dir switch
        {
            1 => Vector2.UnitX,
            2 => -Vector2.UnitX,
            3 => Vector2.UnitY,
            _ => -Vector2.UnitY,
        };
    }

    private Widget? Nearest(Widget from, Vector2 direction)
    {
        var c = from.ScreenRect.Center;
        Widget? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _focusables.Count; i++)
        {
            var w = _focusables[i];
            if (w == from) continue;
            var v = w.ScreenRect.Center - c;
            var along = Vector2.Dot(v, direction);
            if (along <= 1f) continue;
            var across = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
            var score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = w;
            }
        }
        return best;
    }
}

/// <summary>A widget a press would work now (<see cref="UiSystem.FindInteractable"/>): the component that gets the
/// press (the widget itself, or the ancestor that handles it), the widget's rectangle clipped to the window, and a
/// pixel where a press reaches it. Pixels, y up.</summary>
public readonly record struct InteractableWidget(Widget Widget, Component Handler, Rect ScreenRect, Vector2 PressPoint);
