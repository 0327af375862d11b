/*
 * Wraps one variant of the surface shader, chosen by its feature flags, so draws can feed it
 * values without knowing which uniforms it has. The constructor compiles the shader, looks up each
 * uniform location once and builds a raylib material around it. After that, SetScene supplies
 * lighting, fog and the shadow map, SetLights the light arrays, and SetMaterial the textures and
 * colours of a surface; SetAlpha then overrides the colour SetMaterial stored. Uniform values go
 * straight to the shader and stay until overwritten, while textures and the base colour wait in
 * the material record until a draw uses it.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using Rl = Raylib_cs;

namespace CityDrive.Engine.Rendering;

/// <summary>One compiled surface shader with its uniform locations and the material record that carries its textures.</summary>
internal sealed unsafe class SurfaceProgram : IDisposable
{
    /// <summary>
    /// These index Material.Maps and follow raylib's own map order (albedo, metalness, normal,
    /// roughness), so a slot number cannot change without its matching shader location.
    /// </summary>
    public const int MainMap = 0;
    public const int MaskMap = 1;
    public const int MaskColorMap = 2;
    public const int ShadowMap = 3;

    private readonly int _emission;
    private readonly int _uvScale;
    private readonly int _ambient;
    private readonly int _sunDirection;
    private readonly int _sunColor;
    private readonly int _viewPosition;
    private readonly int _shadowTexel;
    private readonly int _lightCount;
    private readonly int _lightPositionRange;
    private readonly int _lightDirectionCone;
    private readonly int _lightColor;
    private readonly int _lightViewProjection;
    private readonly int _haloRadius;
    private readonly int _exposure;
    private readonly int _toneKnee;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private readonly int _fogDepth;
    private readonly bool _usesMain;
    private readonly bool _usesMasks;
    private readonly bool _usesShadowMap;

    public SurfaceProgram(SurfaceFeatures features, Logger log)
    {
        Shader = Rl.Raylib.LoadShaderFromMemory(ShaderSources.Vertex(features), ShaderSources.Fragment(features));
        // raylib hands back its default shader when compiling fails, so comparing ids detects the
        // failure. Construction carries on, and uniforms the default shader lacks get location -1.
        if (Shader.Id == Rl.Rlgl.GetShaderIdDefault())
        {
            log.Error($"the surface shader ({features}) did not compile; drawing with the plain shader");
        }

        _emission = Location("emission");
        _uvScale = Location("uvScale");
        _ambient = Location("ambient");
        _sunDirection = Location("sunDirection");
        _sunColor = Location("sunColor");
        _viewPosition = Location("viewPosition");
        _shadowTexel = Location("shadowTexel");
        _lightCount = Location("lightCount");
        _lightPositionRange = Location("lightPositionRange");
        _lightDirectionCone = Location("lightDirectionCone");
        _lightColor = Location("lightColor");
        _lightViewProjection = Location("lightViewProjection");
        _haloRadius = Location("haloRadius");
        _exposure = Location("exposure");
        _toneKnee = Location("toneKnee");
        _fogColor = Location("fogColor");
        _fogRange = Location("fogRange");
        _fogDepth = Location("fogDepth");

        // The shadow map rides in material slot 3, which raylib binds to the sampler found here.
        Shader.Locs[(int)Rl.ShaderLocationIndex.MapRoughness] = Location("shadowMap");
        // The default material brings its own allocated map array, which this object owns from
        // here on and frees in Dispose.
        Material = Rl.Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        Features = features;
        _usesMain = (features & SurfaceFeatures.Textured) != 0;
        _usesMasks = (features & SurfaceFeatures.CarBody) != 0;
        // Shadows alone is not enough: Lit or CarBody must be set too. Shadows with Textured (16 +
        // 4) leaves the slot empty, while Shadows with Lit (16 + 1) binds the map.
        _usesShadowMap = (features & SurfaceFeatures.Shadows) != 0 && (features & (SurfaceFeatures.Lit | SurfaceFeatures.CarBody)) != 0;
    }

    public SurfaceFeatures Features { get; }

    /// <summary>The camera pass whose lights were last handed to this program.</summary>
    public int ScenePass { get; set; } = -1;

    public Rl.Shader Shader { get; }

    /// <summary>
    /// Maps is a pointer to unmanaged memory, so a copy of this struct shares the same maps and
    /// must not be used after Dispose.
    /// </summary>
    public Rl.Material Material;

    public void SetMaterial(Material material, Rl.Texture2D main, Rl.Texture2D mask, Rl.Texture2D maskColor)
    {
        // A slot the shader never samples stays empty: every bound texture costs on every draw.
        Material.Maps[MainMap].Texture = _usesMain ? main : default;
        Material.Maps[MainMap].Color = ToRaylib(material.Color);
        Material.Maps[MaskMap].Texture = _usesMasks ? mask : default;
        Material.Maps[MaskColorMap].Texture = _usesMasks ? maskColor : default;
        Color e = material.EmissionColor;
        var emission = new Vector3(e.R, e.G, e.B);
        Vector2 scale = material.TextureScale;
        SetVector3(_emission, emission);
        Rl.Raylib.SetShaderValue(Shader, _uvScale, &scale, Rl.ShaderUniformDataType.Vec2);
        // A negative location means this variant has no such uniform, so the upload is skipped.
        if (_haloRadius >= 0)
        {
            float radius = material.HaloRadius;
            Rl.Raylib.SetShaderValue(Shader, _haloRadius, &radius, Rl.ShaderUniformDataType.Float);
        }
    }

    /// <summary>Sets the colour's alpha for the next draw alone: a see-through surface fading with distance.</summary>
    public void SetAlpha(Color color, float fade) => Material.Maps[MainMap].Color = ToRaylib(color with { A = color.A * fade });

    public void SetScene(in SceneLighting lighting, Rl.Texture2D shadowMap)
    {
        Material.Maps[ShadowMap].Texture = _usesShadowMap ? shadowMap : default;
        SetVector3(_ambient, lighting.Ambient);
        SetVector3(_sunDirection, lighting.SunDirection);
        SetVector3(_sunColor, lighting.SunColor);
        SetVector3(_viewPosition, lighting.ViewPosition);
        SetFloat(_shadowTexel, lighting.ShadowTexel);
        SetFloat(_exposure, lighting.Exposure);
        SetFloat(_toneKnee, lighting.ToneKnee);
        SetVector3(_fogColor, lighting.FogColor);
        SetVector3(_fogRange, lighting.FogRange);
        // The packed depth values are worked out only for variants that read them.
        if (_fogDepth >= 0)
        {
            Vector4 depth = FogDepth(lighting.DepthRange, lighting.FogRange.X);
            Rl.Raylib.SetShaderValue(Shader, _fogDepth, &depth, Rl.ShaderUniformDataType.Vec4);
        }

        if (_lightViewProjection >= 0)
        {
            // System.Numerics keeps translation in the fourth row, raylib in the fourth column;
            // without the transpose the shader would get a wrong projection.
            Rl.Raylib.SetShaderValueMatrix(Shader, _lightViewProjection, Matrix4x4.Transpose(lighting.LightViewProjection));
        }
    }

    /// <summary>The camera pass and the set of lights (<see cref="SceneLighting.LightMask"/>) last handed to this program.</summary>
    public int LightPass { get; private set; } = -1;

    /// <summary>
    /// Starts at 0, which is also the mask of an empty set of lights, so only LightPass at -1 shows
    /// that no lights were handed over yet.
    /// </summary>
    public ulong LightMask { get; private set; }

    public void SetLights(SceneLighting lighting, int pass)
    {
        LightPass = pass;
        LightMask = lighting.LightMask;
        int count = lighting.LightCount;
        Rl.Raylib.SetShaderValue(Shader, _lightCount, &count, Rl.ShaderUniformDataType.Int);
        // With no lights only the count is sent, and the arrays keep their earlier values.
        // Otherwise raylib reads count elements through raw pointers, so each array must hold at
        // least that many.
        if (count > 0)
        {
            fixed (Vector4* positions = lighting.PositionRange)
            fixed (Vector4* directions = lighting.DirectionCone)
            fixed (Vector3* colors = lighting.Colors)
            {
                Rl.Raylib.SetShaderValueV(Shader, _lightPositionRange, positions, Rl.ShaderUniformDataType.Vec4, count);
                Rl.Raylib.SetShaderValueV(Shader, _lightDirectionCone, directions, Rl.ShaderUniformDataType.Vec4, count);
                Rl.Raylib.SetShaderValueV(Shader, _lightColor, colors, Rl.ShaderUniformDataType.Vec3, count);
            }
        }
    }

    public void Dispose()
    {
        Rl.Raylib.UnloadShader(Shader);
        // Only the map array is freed, not the whole material, because raylib's UnloadMaterial
        // would also unload the bound textures, which are passed in from outside.
        Rl.Raylib.MemFree(Material.Maps);
    }

    /// <summary>
    /// What the shader needs to turn a depth-buffer value z (0 to 1) back into view depth, near x far /
    /// (far - z (far - near)), and the value at <paramref name="start"/> metres, short of which no haze is worked out.
    /// </summary>
    private static Vector4 FogDepth(Vector2 nearFar, float start)
    {
        // Keeping far at least 0.001 beyond near prevents a division by zero below.
        float near = nearFar.X, far = MathF.Max(nearFar.Y, near + 1e-3f);
        // Inverts the depth formula: near 1, far 101 and start 2 give 101 x 0.5 / 100 = 0.505, and
        // 101 / (101 - 50.5) leads back to 2. A start at or before the near plane gives 0, the
        // smallest depth value.
        float startZ = start > near ? far * (1f - (near / start)) / (far - near) : 0f;
        return new Vector4(near * far, far, far - near, startZ);
    }

    public static Rl.Color ToRaylib(Color c) => new(c.RByte, c.GByte, c.BByte, c.AByte);

    /// <summary>
    /// raylib returns -1 for a uniform the compiled shader does not have, which the guarded setters
    /// take as a signal to do nothing.
    /// </summary>
    private int Location(string uniform) => Rl.Raylib.GetShaderLocation(Shader, uniform);

    private void SetFloat(int location, float value)
    {
        if (location >= 0)
        {
            Rl.Raylib.SetShaderValue(Shader, location, &value, Rl.ShaderUniformDataType.Float);
        }
    }

    private void SetVector3(int location, Vector3 value)
    {
        if (location >= 0)
        {
            Rl.Raylib.SetShaderValue(Shader, location, &value, Rl.ShaderUniformDataType.Vec3);
        }
    }
}
