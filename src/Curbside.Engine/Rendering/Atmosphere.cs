namespace Curbside.Engine.Rendering;

/// <summary>The scene's sky, ambient light and fog. Without one a scene gets the day look.</summary>
public sealed class Atmosphere : Component
{
    public Color SkyColor { get; set; }
    public Color HorizonColor { get; set; }
    public Color AmbientColor { get; set; }
    public Color FogColor { get; set; }
    /// <summary>Metres where fog starts and where it is total; fog off when <see cref="FogEnd"/> is 0.</summary>
    public float FogStart { get; set; }
    public float FogEnd { get; set; }
    public bool IsNight { get; private set; }

    public Atmosphere() => ApplyDay();

    /// <summary>Clear midday blue, bright ambient, light haze far off.</summary>
    public void ApplyDay()
    {
        IsNight = false;
        SkyColor = Color.Hex(0x5b9be6);
        HorizonColor = Color.Hex(0xcfe3f5);
        AmbientColor = Color.Hex(0x8a96a8);
        FogColor = Color.Hex(0xcfe3f5);
        FogStart = 120f;
        FogEnd = 420f;
    }

    /// <summary>Deep blue night, dim ambient, closer fog; lamps and headlights carry the scene.</summary>
    public void ApplyNight()
    {
        IsNight = true;
        SkyColor = Color.Hex(0x070b1c);
        HorizonColor = Color.Hex(0x1c2440);
        AmbientColor = Color.Hex(0x2a3148);
        FogColor = Color.Hex(0x141a30);
        FogStart = 60f;
        FogEnd = 260f;
    }

    protected override void OnActivated() => Runtime.Graphics.Add(this);
    protected override void OnDeactivated() => Runtime.Graphics.Remove(this);
}
