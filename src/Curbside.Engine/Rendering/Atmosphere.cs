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

    /// <summary>The sun's (or the moon's) disc, drawn in the sky where the scene's sun light comes from; its alpha
    /// 0 draws none.</summary>
    public Color DiscColor { get; set; }

    /// <summary>The soft halo round the disc; alpha is its strength at the disc's edge.</summary>
    public Color GlowColor { get; set; }

    /// <summary>Degrees across the disc; the halo reaches <see cref="GlowSize"/> times as far.</summary>
    public float DiscSize { get; set; }

    public float GlowSize { get; set; }

    /// <summary>Stars in the sky (none by day).</summary>
    public int Stars { get; set; }

    /// <summary>Soft clouds low over the horizon, and their colour (alpha: how thick).</summary>
    public int Clouds { get; set; }

    public Color CloudColor { get; set; }

    public Atmosphere() => ApplyDay();

    /// <summary>Clear afternoon blue, bright ambient, light haze far off, the sun's disc and halo.</summary>
    public void ApplyDay()
    {
        IsNight = false;
        SkyColor = Color.Hex(0x5b9be6);
        HorizonColor = Color.Hex(0xcfe3f5);
        AmbientColor = Color.Hex(0x8a96a8);
        FogColor = HorizonColor;
        FogStart = 120f;
        FogEnd = 420f;
        DiscColor = Color.Hex(0xfffbea);
        GlowColor = Color.Hex(0xfff0c0).WithAlpha(0.55f);
        DiscSize = 3.2f;
        GlowSize = 9f;
        Stars = 0;
        Clouds = 9;
        CloudColor = Color.White.WithAlpha(0.75f);
    }

    /// <summary>Deep blue night, dim ambient, closer fog, a pale moon with a wide glow; lamps and headlights carry the
    /// scene.</summary>
    public void ApplyNight()
    {
        IsNight = true;
        SkyColor = Color.Hex(0x070b1c);
        HorizonColor = Color.Hex(0x1a2140);
        AmbientColor = Color.Hex(0x2a3148);
        // The fog is the horizon's colour, so far streets sink into the sky instead of standing out against it.
        FogColor = HorizonColor;
        FogStart = 60f;
        FogEnd = 260f;
        DiscColor = Color.Hex(0xe8eefc);
        GlowColor = Color.Hex(0x8096d0).WithAlpha(0.35f);
        DiscSize = 2.4f;
        GlowSize = 12f;
        Stars = 180;
        Clouds = 0;
    }

    protected override void OnActivated() => Runtime.Graphics.Add(this);
    protected override void OnDeactivated() => Runtime.Graphics.Remove(this);
}
