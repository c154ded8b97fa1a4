using System.Numerics;

namespace Curbside.Engine.UI;

/// <summary>
/// The root of a user interface: widgets on objects below it are laid out in reference units and scaled to the
/// window so the reference rectangle fits (one of its sides matches the window, the other grows).
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReference = new(1280f, 720f);

    public Vector2 ReferenceSize { get; set; } = DefaultReference;

    /// <summary>Canvases with a higher order draw over lower ones and get the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Arrow keys, Tab and the gamepad move focus between this canvas's focusable widgets, Enter and the
    /// gamepad's confirm button press them. Turn off where those keys drive something else.</summary>
    public bool Navigation { get; set; } = true;

    /// <summary>While this canvas is live the game under it reads no input: after the UI pass (and in the frame it
    /// closes) the input snapshot is withheld from every other reader (a full-screen ad, a privacy dialog). Put a
    /// blocking <see cref="ModalPanel"/> on it so its widgets are the only ones with the pointer and hotkeys too.</summary>
    public bool TakesAllInput { get; set; }

    internal int Registration;

    /// <summary>Pixels per reference unit in the current window: the fit of the reference rectangle times the
    /// player's <see cref="UiSystem.ScaleFactor"/>, but never so large that <see cref="UiSystem.LayoutFloor"/> no
    /// longer fits the window (a larger UI then only takes what room there is).</summary>
    public float Scale
    {
        get
        {
            var screen = Runtime.Input.ScreenSize;
            var fit = MathF.Min(screen.X / ReferenceSize.X, screen.Y / ReferenceSize.Y);
            if (!(fit > 0f)) return 1f;
            var ui = Runtime.Ui;
            var s = fit * ui.ScaleFactor;
            if (ui.ScaleFactor > 1f)
            {
                var floor = ui.LayoutFloor;
                var most = MathF.Min(screen.X / floor.X, screen.Y / floor.Y);
                s = MathF.Min(s, MathF.Max(most, fit));
            }
            return s;
        }
    }

    /// <summary>The whole window in reference units.</summary>
    public Rect Bounds
    {
        get
        {
            var screen = Runtime.Input.ScreenSize;
            var s = Scale;
            return new Rect(0f, 0f, screen.X / s, screen.Y / s);
        }
    }

    protected override void OnActivated() => Runtime.Ui.Add(this);

    protected override void OnDeactivated() => Runtime.Ui.Remove(this);
}
