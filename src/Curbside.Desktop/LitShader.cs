namespace Curbside.Desktop;

/// <summary>
/// The one shader of the 3D view. Sun, sky-and-ground ambient and the sun's highlight are worked out per vertex
/// (exact on the flat faces the city is made of, and a third of the cost under software rendering); lamps and fog
/// are per pixel so light pools and distance read right on large faces. Street lamps that never move come baked in
/// a light map over the ground (one texture read a pixel, whatever the number of lamps); only moving lights are
/// worked out lamp by lamp.
/// </summary>
internal static class LitShader
{
    public const int MaxLights = 8;

    /// <summary>Shaders are built for these lamp counts; a frame uses the smallest that holds its lamps. A fixed
    /// count lets the compiler unroll the loop: a loop bounded by a uniform cost as much as eight lamps even with none
    /// lit under software rendering.</summary>
    public static readonly int[] LampCounts = [0, 2, 4, 8];

    /// <summary>Moving lights a pixel takes at most where the street light is baked (a vehicle's two headlights).</summary>
    public const int MaxMovingLights = 2;

    public static string FragmentFor(int lamps, bool baked) => Fragment
        .Replace("#define LAMPS 0", $"#define LAMPS {lamps}")
        .Replace("#define BAKED 0", $"#define BAKED {(baked ? 1 : 0)}")
        .Replace("#define BAKED_SCALE 2.0", string.Create(System.Globalization.CultureInfo.InvariantCulture, $"#define BAKED_SCALE {Engine.Rendering.LightMap.Scale:0.0###}"));

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform float specular;
        out vec3 fragPosition;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragLight;
        out vec3 fragSpecular;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragColor = vertexColor;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragNormal = n;
            // Brighter from the sky than from the ground.
            float sun = max(dot(n, -sunDir), 0.0);
            fragLight = ambient * mix(0.55, 1.0, n.y * 0.5 + 0.5) + sunColor * sun;
            fragSpecular = vec3(0.0);
            if (sun > 0.0 && specular > 0.0)
            {
                vec3 h = normalize(normalize(viewPos - fragPosition) - sunDir);
                fragSpecular = sunColor * specular * pow(max(dot(n, h), 0.0), 32.0);
            }
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        #define MAX_LIGHTS 8
        #define LAMPS 0
        #define BAKED 0
        #define BAKED_SCALE 2.0
        in vec3 fragPosition;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragLight;
        in vec3 fragSpecular;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int unlit;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec4 lightPosRange[MAX_LIGHTS];
        uniform vec4 lightColor[MAX_LIGHTS];
        uniform vec4 lightDirCos[MAX_LIGHTS];
        // The baked street light: the map's texture, its ground corner (x, z) and the inverse of its size in metres.
        uniform sampler2D texture0;
        uniform vec4 bakedRect;
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            if (unlit == 1) { finalColor = base; return; }
            vec3 light = fragLight;
            float dist = length(viewPos - fragPosition);
        #if BAKED == 1
            {
                // The map holds the light on the ground (z mirrored back to ours); it fades up the walls.
                vec2 uv = (vec2(fragPosition.x, -fragPosition.z) - bakedRect.xy) * bakedRect.zw;
                light += texture(texture0, uv).rgb * (BAKED_SCALE * clamp(1.25 - fragPosition.y * 0.125, 0.0, 1.0));
            }
        #endif
        #if LAMPS > 0
            // The lamps are the ones whose light reaches this mesh; each is worked out only where its light falls.
            {
                vec3 n = normalize(fragNormal);
                for (int i = 0; i < LAMPS; i++)
                {
                    vec3 l = lightPosRange[i].xyz - fragPosition;
                    float d2 = dot(l, l);
                    float range = lightPosRange[i].w;
                    if (d2 < range * range)
                    {
                        float inv = inversesqrt(max(d2, 1e-8));
                        l *= inv;
                        float fade = 1.0 - d2 * inv / range;
                        fade *= fade;
                        float c = lightDirCos[i].w;
                        if (c > -1.0)
                        {
                            float along = dot(-l, lightDirCos[i].xyz);
                            fade *= smoothstep(c, c + 0.08 * (1.0 - c) + 0.01, along);
                        }
                        light += lightColor[i].rgb * max(dot(n, l), 0.0) * fade;
                    }
                }
            }
        #endif
            vec3 color = base.rgb * light + fragSpecular + emission;
            float f = fogRange.y > fogRange.x ? clamp((dist - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            finalColor = vec4(mix(color, fogColor, f), base.a);
        }
        """;
}
