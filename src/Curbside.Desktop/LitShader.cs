namespace Curbside.Desktop;

/// <summary>The one shader of the 3D view: sun with a highlight, sky-and-ground ambient, point and spot lights, fog.</summary>
internal static class LitShader
{
    public const int MaxLights = 8;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        #define MAX_LIGHTS 8
        in vec3 fragPosition;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int unlit;
        uniform float specular;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int lightCount;
        uniform vec4 lightPosRange[MAX_LIGHTS];
        uniform vec4 lightColor[MAX_LIGHTS];
        uniform vec4 lightDirCos[MAX_LIGHTS];
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            if (unlit == 1) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            // Brighter from the sky than from the ground.
            vec3 light = ambient * mix(0.55, 1.0, n.y * 0.5 + 0.5);
            float sun = max(dot(n, -sunDir), 0.0);
            light += sunColor * sun;
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 0.0001);
            vec3 spec = vec3(0.0);
            if (sun > 0.0 && specular > 0.0)
            {
                vec3 h = normalize(v - sunDir);
                spec = sunColor * specular * pow(max(dot(n, h), 0.0), 32.0);
            }
            for (int i = 0; i < MAX_LIGHTS; i++)
            {
                if (i >= lightCount) break;
                vec3 l = lightPosRange[i].xyz - fragPosition;
                float d = length(l);
                l /= max(d, 0.0001);
                float fade = clamp(1.0 - d / lightPosRange[i].w, 0.0, 1.0);
                fade *= fade;
                float c = lightDirCos[i].w;
                if (c > -1.0)
                {
                    float along = dot(-l, lightDirCos[i].xyz);
                    fade *= smoothstep(c, c + 0.08 * (1.0 - c) + 0.01, along);
                }
                light += lightColor[i].rgb * max(dot(n, l), 0.0) * fade;
            }
            vec3 color = base.rgb * light + spec + emission;
            float f = fogRange.y > fogRange.x ? clamp((dist - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            finalColor = vec4(mix(color, fogColor, f), base.a);
        }
        """;
}
