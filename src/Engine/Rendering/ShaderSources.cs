namespace CityDrive.Engine.Rendering;

/// <summary>
/// GLSL 3.30 for the built-in shaders. One fragment source serves all surface shaders; defines pick
/// the lit, unlit and car-body variants so their lighting cannot drift apart.
/// </summary>
internal static class ShaderSources
{
    public const int MaxLights = 8;

    public const string SurfaceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvScale;
        uniform mat4 lightViewProjection;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragShadowPosition;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * uvScale;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            fragShadowPosition = lightViewProjection * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SurfaceFragment = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragShadowPosition;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 ambient;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 viewPosition;
        uniform int shadowsOn;
        uniform float shadowTexel;
        uniform int lightCount;
        uniform vec4 lightPositionRange[8];
        uniform vec4 lightDirectionCone[8];
        uniform vec3 lightColor[8];
        out vec4 finalColor;

        float SunShadow(vec3 n)
        {
            if (shadowsOn == 0) return 1.0;
            vec3 p = fragShadowPosition.xyz / fragShadowPosition.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.0025 * (1.0 - dot(n, -sunDirection)), 0.0008);
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += (p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r) ? 0.0 : 1.0;
            return lit / 9.0;
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #ifdef CAR_BODY
            vec4 mask = texture(texture1, fragTexCoord);
            vec4 vinyl = texture(texture2, fragTexCoord);
            base.rgb = mix(base.rgb, vinyl.rgb, clamp(mask.r * mask.a, 0.0, 1.0));
        #endif
        #ifdef UNLIT
            finalColor = vec4(base.rgb + emission, base.a);
        #else
            vec3 n = normalize(fragNormal);
            vec3 light = ambient + sunColor * max(dot(n, -sunDirection), 0.0) * SunShadow(n);
            for (int i = 0; i < lightCount; i++)
            {
                vec3 toLight = lightPositionRange[i].xyz - fragPosition;
                float distance = length(toLight);
                vec3 l = toLight / max(distance, 0.0001);
                float fade = clamp(1.0 - distance / lightPositionRange[i].w, 0.0, 1.0);
                float cone = lightDirectionCone[i].w;
                float spot = cone < -1.5 ? 1.0 : smoothstep(cone, cone + 0.08, dot(-l, lightDirectionCone[i].xyz));
                light += lightColor[i] * max(dot(n, l), 0.0) * fade * fade * spot;
            }
            vec3 color = base.rgb * light;
        #ifdef CAR_BODY
            vec3 view = normalize(viewPosition - fragPosition);
            color += sunColor * 0.35 * pow(max(dot(reflect(sunDirection, n), view), 0.0), 24.0);
        #endif
            finalColor = vec4(color + emission, base.a);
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

    public static string Fragment(string defines) => "#version 330\n" + defines + SurfaceFragment;
}
