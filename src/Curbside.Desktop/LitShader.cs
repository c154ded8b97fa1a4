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
    /// lit under software rendering. One lamp has its own: at night most draws near the truck get only its headlight
    /// pair, lit as one.</summary>
    public static readonly int[] LampCounts = [0, 1, 2, 4, 8];

    /// <summary>Moving lights a pixel takes at most where the street light is baked (a vehicle's two headlights).</summary>
    public const int MaxMovingLights = 2;

    public static string FragmentFor(int lamps, bool baked, bool facade = false) => Fragment
        .Replace("#define LAMPS 0", $"#define LAMPS {lamps}")
        .Replace("#define FACADE 0", $"#define FACADE {(facade ? 1 : 0)}")
        .Replace("#define BAKED 0", $"#define BAKED {(baked ? 1 : 0)}")
        .Replace("#define BAKED_SCALE 2.0", string.Create(System.Globalization.CultureInfo.InvariantCulture, $"#define BAKED_SCALE {Engine.Rendering.LightMap.Scale:0.0###}"));

    /// <summary>The vertex shader of a draw of many copies: each copy's model matrix comes with it as an attribute
    /// (rotation and position only, so it turns the normals too).</summary>
    public static string VertexFor(bool instanced)
    {
        if (!instanced) return Vertex;
        var text = Vertex
            .Replace("uniform mat4 matModel;", "in mat4 instanceTransform;")
            .Replace("uniform mat4 matNormal;", "")
            .Replace("vec3(matModel * vec4(vertexPosition, 1.0))", "vec3(instanceTransform * vec4(vertexPosition, 1.0))")
            .Replace("normalize(vec3(matNormal * vec4(vertexNormal, 0.0)))", "normalize(mat3(instanceTransform) * vertexNormal)")
            .Replace("gl_Position = mvp * vec4(vertexPosition, 1.0);", "gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);");
        if (text.Contains("matModel") || text.Contains("matNormal") || !text.Contains("mvp * instanceTransform"))
            throw new InvalidOperationException("the instanced vertex shader no longer matches the plain one");
        return text;
    }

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
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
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
        #define FACADE 0
        #define BAKED_SCALE 2.0
        in vec3 fragPosition;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragLight;
        in vec3 fragSpecular;
        in vec2 fragTexCoord;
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
        // Façades: per style the bay and storey, window size (metres); glass colour and ground floor height; frame
        // colour and ground floor kind (0 shops, 1 doors, 2 lobby); sign colour. litWindows: colour, share lit.
        uniform vec4 facadeGrid[8];
        uniform vec4 facadeGlass[8];
        uniform vec4 facadeFrame[8];
        uniform vec4 facadeSign[8];
        uniform vec4 litWindows;
        out vec4 finalColor;
        // A cheap hash without sin (dear under software rendering).
        float hash(vec2 p) { p = fract(p * vec2(0.1031, 0.1030)); p += dot(p, p.yx + 33.33); return fract((p.x + p.y) * p.x); }
        // Paints a wall's windows, doors and shop fronts where its texture coordinates name a style (strips of 1024
        // m: 1-8 storeys of windows, 9-16 ground floors); returns the glow of a lit window. A software renderer runs
        // every branch of a shader for every pixel, so the kinds share one box test and one hash, chosen up front.
        vec3 facade(inout vec3 albedo)
        {
            float strip = floor(fragTexCoord.x * (1.0 / 1024.0));
            if (strip < 1.0) return vec3(0.0);
            bool ground = strip > 8.5;
            int s = int(clamp(ground ? strip - 9.0 : strip - 1.0, 0.0, 7.0));
            vec4 grid = facadeGrid[s];
            vec4 glassTop = facadeGlass[s];
            vec4 frameKind = facadeFrame[s];
            vec3 glass = glassTop.rgb;
            vec3 frame = frameKind.rgb;
            float top = glassTop.a;
            float u = fragTexCoord.x - strip * 1024.0;
            float v = fragTexCoord.y;
            float bay = floor(u / grid.x);
            float x = u - (bay + 0.5) * grid.x;
            // Ground floors: 0 shops, 1 doors, 2 a lobby.
            bool shops = ground && frameKind.a < 0.5;
            bool doors = ground && frameKind.a > 0.5 && frameKind.a < 1.5;
            bool lobby = ground && frameKind.a > 1.5;
            // A storey's window, a door, or the window between two doors: a box in a frame.
            float storey = floor(v / grid.y);
            bool door = doors && mod(bay, 2.0) < 0.5;
            vec2 box = door ? vec2(0.6, 1.15) : grid.zw * (doors ? vec2(0.5, 0.4) : vec2(0.5));
            float y = v - (door ? 1.15 : doors ? 1.9 : (storey + 0.55) * grid.y);
            vec2 d = abs(vec2(x, y)) - box;
            float edge = max(d.x, d.y);
            // Shops two bays wide: a sign band over a glass front, a door at one end, piers between.
            float unit = floor(u / (grid.x * 2.0));
            float ux = u - unit * grid.x * 2.0;
            float h = hash(vec2(shops ? unit : bay, shops ? 3.0 : doors ? -1.0 : storey));
            bool lit = litWindows.a > 0.0;
            vec3 glow = vec3(0.0);
            if (shops)
            {
                if (ux >= 0.35 && v <= top - 0.25)
                {
                    vec3 sign = facadeSign[s].rgb * (0.8 + 0.4 * h);
                    if (v > top - 1.1) { albedo = sign; glow = lit ? sign * 0.35 : vec3(0.0); }
                    else if (v < 0.35) albedo = frame;
                    else
                    {
                        albedo = abs(ux - 1.5) < 0.08 ? frame : ux < 1.5 ? glass * 0.55 : glass;
                        glow = lit ? litWindows.rgb * (ux < 1.5 ? 0.5 : 0.9) : vec3(0.0);
                    }
                }
            }
            else if (lobby)
            {
                // Glass from the pavement nearly to the first floor, mullions every bay.
                if (v <= top - 0.6)
                {
                    albedo = abs(x) > grid.x * 0.5 - 0.1 || v < 0.15 ? frame : glass;
                    glow = lit ? litWindows.rgb * 0.6 : vec3(0.0);
                }
            }
            else if (edge < 0.0)
            {
                // Glass (the sky's reflection brighter towards the top of each pane) or a door; some windows lit.
                albedo = door ? frame * 0.7 : doors ? glass : glass * (0.75 + 0.5 * (y / grid.w + 0.5));
                glow = !door && h < litWindows.a ? litWindows.rgb * (doors ? 0.7 : 0.45 + 0.8 * fract(h * 17.31)) : vec3(0.0);
            }
            else if (edge < (doors ? 0.14 : 0.12)) albedo = door ? frame * 1.3 : frame;
            else if (!doors && d.x < 0.1 && y < 0.0 && d.y < 0.3) albedo *= 0.72; // the sill
            return glow;
        }
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            if (unlit == 1) { finalColor = base; return; }
        #if FACADE == 1
            vec3 glow = facade(base.rgb);
        #else
            vec3 glow = vec3(0.0);
        #endif
            vec3 light = fragLight;
            float dist = length(viewPos - fragPosition);
        #if BAKED == 1
            {
                // The map holds the light on the ground (z mirrored back to ours); it fades up the walls and is not
                // read at all above 10 m, most of a street's wall pixels (the map has no smaller copies to choose).
                float up = clamp(1.25 - fragPosition.y * 0.125, 0.0, 1.0);
                if (up > 0.0)
                {
                    vec2 uv = (vec2(fragPosition.x, -fragPosition.z) - bakedRect.xy) * bakedRect.zw;
                    light += textureLod(texture0, uv, 0.0).rgb * (BAKED_SCALE * up);
                }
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
            vec3 color = base.rgb * light + fragSpecular + emission + glow;
            float f = fogRange.y > fogRange.x ? clamp((dist - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            finalColor = vec4(mix(color, fogColor, f), base.a);
        }
        """;
}
