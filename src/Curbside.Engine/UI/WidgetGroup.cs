namespace Curbside.Engine.UI;

/// <summary>Applies to every widget on its object and below: opacity, whether they react, whether they take the pointer.</summary>
public sealed class WidgetGroup : Component
{
    private float _alpha = 1f;

    /// <summary>0 (invisible) .. 1, multiplied with any group above.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False makes buttons, toggles, sliders and triggers below ignore presses (they still block them).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through the widgets below as if they were not there.</summary>
    public bool BlocksInput { get; set; } = true;
}
