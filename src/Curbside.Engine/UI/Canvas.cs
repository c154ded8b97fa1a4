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

    /// <summary>Off for screens that are not the game's own (an ad network's), which keep their size whatever the
    /// player's UI size.</summary>
    public bool FollowsUiScale { get; set; } = true;

    internal int Registration;

    /// <summary>Pixels per reference unit in the current window: the fit of the reference rectangle times the
    /// player's <see cref="UiSystem.ScaleFactor"/>. A larger UI leaves fewer units in the window
    /// (<see cref="Bounds"/>): layouts anchor to its edges, and panels too big for it shrink alone
    /// (<see cref="Widget.ShrinkToFit"/>).</summary>
    public float Scale
    {
        get
        {
            var screen = Runtime.Input.ScreenSize;
            var fit = MathF.Min(screen.X / ReferenceSize.X, screen.Y / ReferenceSize.Y);
            return fit > 0f ? (FollowsUiScale ? fit * Runtime.Ui.ScaleFactor : fit) : 1f;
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
