namespace Curbside.Engine.Rendering;

/// <summary>
/// How a surface looks. Shared by every renderer that holds it, so changing it changes them all (brake lights).
/// Named floats carry extra knobs: "_Intensity" scales the emission (1 when unset).
/// </summary>
public sealed class Material
{
    /// <summary>The default lit look.</summary>
    public const string StandardShader = "Standard";

    /// <summary>A cheap diffuse look: lit, no highlight.</summary>
    public const string DiffuseShader = "Mobile/Diffuse";

    public const string UnlitShader = "Unlit";

    /// <summary>The standard look that also paints a wall's windows, doors and shop fronts where its texture
    /// coordinates name a <see cref="FacadeStyle"/>.</summary>
    public const string FacadeShader = "Facade";

    private readonly Dictionary<string, float> _floats = [];

    public Material(Color color, string name = "material")
    {
        Color = color;
        Name = name;
    }

    public Material() : this(Color.White) { }

    public string Name { get; set; }

    /// <summary>Base colour; its alpha is used when <see cref="Transparent"/>.</summary>
    public Color Color { get; set; }

    /// <summary>Light given off regardless of lighting (lamps, lit windows), scaled by "_Intensity".</summary>
    public Color Emission { get; set; } = Color.Black;

    public bool Transparent { get; set; }

    /// <summary>Look name: <see cref="StandardShader"/>, <see cref="DiffuseShader"/>, <see cref="UnlitShader"/> or
    /// <see cref="FacadeShader"/>.
    /// Unknown names draw as standard.</summary>
    public string Shader { get; set; } = StandardShader;

    /// <summary>Flat colour without lighting or fog; the cheapest look.</summary>
    public bool Unlit
    {
        get => Shader == UnlitShader;
        set => Shader = value ? UnlitShader : StandardShader;
    }

    /// <summary>Strength of the sun's highlight, 0..1 (none for the diffuse and unlit looks).</summary>
    public float Specular { get; set; } = 0.15f;

    /// <summary>Metres from the eye past which the window leaves it out (times the preset's draw distance); 0 for
    /// as far as the camera sees.</summary>
    public float DrawDistance { get; set; }

    /// <summary>Renderers holding this material that show one mesh are drawn together, in one instanced call each
    /// frame (every one at its own pose): for the many copies of a few shapes (town cars, people). Each is still
    /// left out of view or beyond <see cref="DrawDistance"/> on its own.</summary>
    public bool Instanced { get; set; }

    public void SetNumber(string name, float value) => _floats[name] = value;

    public float NumberOf(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    /// <summary>The emission as drawn: <see cref="Emission"/> times "_Intensity".</summary>
    public Color DrawnEmission => Emission * NumberOf("_Intensity", 1f);

    /// <summary>A copy that can be changed on its own (a paint colour on one vehicle).</summary>
    public Material Clone()
    {
        var m = new Material(Color, Name)
        {
            Emission = Emission,
            Transparent = Transparent,
            Shader = Shader,
            Specular = Specular,
            DrawDistance = DrawDistance,
            Instanced = Instanced,
        };
        foreach (var (k, v) in _floats) m._floats[k] = v;
        return m;
    }
}
