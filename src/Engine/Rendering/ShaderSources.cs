using System.Text;

namespace CityDrive.Engine.Rendering;

/// <summary>
/// GLSL 3.30 for the built-in shaders. One source serves every surface variant; defines switch its
/// parts on, so the lit, unlit and car-body shaders cannot drift apart.
/// </summary>
internal static class ShaderSources
{
    public const int MaxLights = 8;

    private const string SurfaceVertex = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #ifdef USES_UV
        in vec2 vertexTexCoord;
        uniform vec2 uvScale;
        out vec2 fragTexCoord;
        #endif
        #ifdef VERTEX_COLORS
        in vec4 vertexColor;
        out vec4 fragColor;
        #endif
        #ifdef USES_POSITION
        out vec3 fragPosition;
        #endif
        #ifdef SHADOWS
        uniform mat4 lightViewProjection;
        out vec4 fragShadowPosition;
        #endif
        #ifdef HALO
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform float haloRadius;
        #endif
        out vec3 fragNormal;
        void main()
        {
        #ifdef HALO
            // A halo faces the camera: its corners spread from its centre in view space, just in front of the lamp.
            vec4 centre = matView * (matModel * vec4(vertexPosition, 1.0));
            centre.xyz -= normalize(centre.xyz) * haloRadius;
            centre.xy += vertexTexCoord * haloRadius;
            fragTexCoord = vertexTexCoord;
        #ifdef VERTEX_COLORS
            fragColor = vertexColor;
        #endif
            fragNormal = vec3(0.0, 1.0, 0.0);
            gl_Position = matProjection * centre;
            return;
        #endif
            vec4 world = matModel * vec4(vertexPosition, 1.0);
        #ifdef USES_UV
            fragTexCoord = vertexTexCoord * uvScale;
        #endif
        #ifdef VERTEX_COLORS
            fragColor = vertexColor;
        #endif
        #ifdef USES_POSITION
            fragPosition = world.xyz;
        #endif
        #ifdef SHADOWS
            fragShadowPosition = lightViewProjection * world;
        #endif
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string SurfaceFragment = """
        in vec3 fragNormal;
        #ifdef USES_UV
        in vec2 fragTexCoord;
        #endif
        #ifdef VERTEX_COLORS
        in vec4 fragColor;
        #endif
        #ifdef USES_POSITION
        in vec3 fragPosition;
        #endif
        #ifdef SHADOWS
        in vec4 fragShadowPosition;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        #endif
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 ambient;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 viewPosition;
        uniform int lightCount;
        uniform vec4 lightPositionRange[8];
        uniform vec4 lightDirectionCone[8];
        uniform vec3 lightColor[8];
        uniform float exposure;
        uniform float toneKnee;
        uniform vec3 fogColor;
        uniform vec3 fogRange;
        uniform vec4 fogDepth;
        out vec4 finalColor;

        // Linear up to the knee, then easing towards white without reaching it: a bright sun lights
        // pale surfaces brighter than the screen can show, and they keep their shading instead of clipping.
        // Most pixels are under the knee and skip the curve.
        vec3 ToneMap(vec3 c)
        {
            if (toneKnee >= 1.0 || max(c.r, max(c.g, c.b)) <= toneKnee) return c;
            float soft = 1.0 - toneKnee;
            vec3 over = max(c - toneKnee, 0.0);
            return min(c, toneKnee) + soft * (1.0 - exp(-over / soft));
        }

        // Haze by the depth in view, read back from the depth buffer's value (no extra per-vertex input);
        // fogDepth holds near x far, far, far - near and the buffer's value where the haze starts.
        float Fog()
        {
            if (fogRange.z <= 0.0 || gl_FragCoord.z < fogDepth.w) return 0.0;
            float depth = fogDepth.x / (fogDepth.y - gl_FragCoord.z * fogDepth.z);
            return fogRange.z * smoothstep(fogRange.x, fogRange.y, depth);
        }

        #ifdef SHADOWS
        float SunShadow(vec3 n)
        {
            vec3 p = fragShadowPosition.xyz / fragShadowPosition.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.0025 * (1.0 - dot(n, -sunDirection)), 0.0008);
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += (p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r) ? 0.0 : 1.0;
            return lit / 9.0;
        }
        #endif

        void main()
        {
            vec4 base = colDiffuse;
        #if defined(TEXTURED) && !defined(HALO)
            base *= texture(texture0, fragTexCoord);
        #endif
        #ifdef VERTEX_COLORS
            base *= fragColor;
        #endif
        #ifdef CAR_BODY
            vec4 mask = texture(texture1, fragTexCoord);
            vec4 vinyl = texture(texture2, fragTexCoord);
            base.rgb = mix(base.rgb, vinyl.rgb, clamp(mask.r * mask.a, 0.0, 1.0));
        #endif
        #ifdef ADDS_LIGHT
            // Blended as the destination times one plus this: what lies under it is lit, its contrast kept.
            finalColor = vec4(base.rgb * base.a * (1.0 - Fog()), 0.0);
        #elif defined(HALO)
            float glow = clamp(1.0 - length(fragTexCoord), 0.0, 1.0);
            finalColor = vec4(mix(base.rgb, fogColor, Fog()), base.a * glow * glow);
        #elif defined(LIT)
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, -sunDirection), 0.0);
        #ifdef SHADOWS
            if (sun > 0.0) sun *= SunShadow(n);
        #endif
            vec3 light = ambient + sunColor * sun;
        #ifdef POINT_LIGHTS
            // Most pixels are out of most lights' reach or cone: skipping the rest early is what keeps many lights cheap.
            for (int i = 0; i < lightCount; i++)
            {
                vec3 toLight = lightPositionRange[i].xyz - fragPosition;
                float range = lightPositionRange[i].w;
                float d2 = dot(toLight, toLight);
                if (d2 >= range * range) continue;
                float distance = sqrt(d2);
                vec3 l = toLight / max(distance, 0.0001);
                float cone = lightDirectionCone[i].w;
                float spot = cone < -1.5 ? 1.0 : smoothstep(cone, cone + 0.08, dot(-l, lightDirectionCone[i].xyz));
                if (spot <= 0.0) continue;
                float fade = 1.0 - distance / range;
                light += lightColor[i] * max(dot(n, l), 0.0) * fade * fade * spot;
            }
        #endif
            vec3 color = base.rgb * light;
        #ifdef CAR_BODY
            vec3 view = normalize(viewPosition - fragPosition);
            color += sunColor * 0.35 * pow(max(dot(reflect(sunDirection, n), view), 0.0), 24.0);
        #endif
            finalColor = vec4(mix(ToneMap((color + emission) * exposure), fogColor, Fog()), base.a);
        #else
            finalColor = vec4(mix(base.rgb + emission, fogColor, Fog()), base.a);
        #endif
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    public static string Vertex(SurfaceFeatures features) => "#version 330\n" + Defines(features) + SurfaceVertex;

    public static string Fragment(SurfaceFeatures features) => "#version 330\n" + Defines(features) + SurfaceFragment;

    private static string Defines(SurfaceFeatures features)
    {
        var text = new StringBuilder();
        bool lit = (features & (SurfaceFeatures.Lit | SurfaceFeatures.CarBody)) != 0;
        bool carBody = (features & SurfaceFeatures.CarBody) != 0;
        bool pointLights = lit && (features & SurfaceFeatures.PointLights) != 0;
        Define(text, "LIT", lit);
        Define(text, "CAR_BODY", carBody);
        Define(text, "TEXTURED", (features & SurfaceFeatures.Textured) != 0);
        Define(text, "VERTEX_COLORS", (features & SurfaceFeatures.VertexColors) != 0);
        Define(text, "SHADOWS", lit && (features & SurfaceFeatures.Shadows) != 0);
        Define(text, "POINT_LIGHTS", pointLights);
        bool halo = (features & SurfaceFeatures.Halo) != 0;
        Define(text, "HALO", halo);
        Define(text, "ADDS_LIGHT", (features & SurfaceFeatures.AddsLight) != 0);
        Define(text, "USES_UV", carBody || halo || (features & SurfaceFeatures.Textured) != 0);
        Define(text, "USES_POSITION", pointLights || carBody);
        return text.ToString();
    }

    private static void Define(StringBuilder text, string name, bool on)
    {
        if (on)
        {
            text.Append("#define ").Append(name).Append('\n');
        }
    }
}
