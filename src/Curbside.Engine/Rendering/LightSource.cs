namespace Curbside.Engine.Rendering;

public enum LightKind
{
    /// <summary>The sun: parallel light along the object's forward axis.</summary>
    Directional,
    /// <summary>A bulb shining all around, fading out at <see cref="LightSource.Range"/>.</summary>
    Point,
    /// <summary>A cone along the object's forward axis (headlights, street lamps).</summary>
    Spot,
}

/// <summary>A light at its object's pose. Intensity 0 switches it off without disabling it.</summary>
public sealed class LightSource : Component
{
    private float _intensity = 1f;

    public LightKind Kind { get; set; } = LightKind.Point;
    public Color Color { get; set; } = Color.White;

    public float Intensity
    {
        get => _intensity;
        set => _intensity = MathF.Max(0f, float.IsNaN(value) ? 0f : value);
    }

    /// <summary>Metres to where a point or spot light has faded out.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Its light is in the scene's <see cref="LightMap"/> (a street lamp that never moves): a window does not
    /// work it out per pixel.</summary>
    public bool Baked { get; set; }

    /// <summary>Full opening of a spot light's cone, degrees.</summary>
    public float SpotAngle { get; set; } = 45f;

    protected override void OnActivated() => Runtime.Graphics.Add(this);
    protected override void OnDeactivated() => Runtime.Graphics.Remove(this);
}
