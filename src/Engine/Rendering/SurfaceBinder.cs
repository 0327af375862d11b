using CityDrive.Engine.Core;
using Rl = Raylib_cs;

namespace CityDrive.Engine.Rendering;

/// <summary>
/// Picks the surface shader variant for each material and keeps track of what is bound, so the
/// scene's sun and shadows go to each shader once per camera, a draw's own few lights only when they
/// differ from the shader's last, and a material's values once per run of its draws.
/// </summary>
internal sealed class SurfaceBinder : IDisposable
{
    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlDstColor = 0x0306;
    private const int GlFuncAdd = 0x8006;

    private readonly SurfaceProgram?[] _programs = new SurfaceProgram?[(int)SurfaceFeatures.All + 1];
    private readonly GpuResources _gpu;
    private readonly Logger _log;
    private readonly Material _defaultMaterial = new(Shader.Lit) { Name = "Default" };
    private SceneLighting? _lighting;
    private Rl.Texture2D _shadowTexture;
    private SurfaceProgram? _boundProgram;
    private Material? _boundMaterial;
    private int _pass;
    private bool _lightBlend;

    public SurfaceBinder(GpuResources gpu, Logger log)
    {
        _gpu = gpu;
        _log = log;
    }

    /// <summary>A new camera pass: lights and shadows are handed to each shader again on first use.</summary>
    public void BeginPass(SceneLighting lighting, Rl.Texture2D shadowTexture)
    {
        _lighting = lighting;
        _shadowTexture = shadowTexture;
        _pass++;
        _boundProgram = null;
        _boundMaterial = null;
        UseLightBlend(false);
    }

    /// <summary>Leaves the ordinary see-through blend in force for whatever draws after the pass (the interface).</summary>
    public void EndPass() => UseLightBlend(false);

    public Material MaterialFor(MeshRenderer renderer, int subMesh) => renderer.MaterialFor(subMesh) ?? _defaultMaterial;

    public SurfaceProgram Bind(Material material, bool vertexColors, bool receiveShadows)
    {
        SceneLighting lighting = _lighting!;
        SurfaceFeatures features = Features(material, vertexColors, receiveShadows, lighting);
        SurfaceProgram program = _programs[(int)features] ??= new SurfaceProgram(features, _log);
        UseLightBlend((features & SurfaceFeatures.AddsLight) != 0);
        if (program.ScenePass != _pass)
        {
            program.SetScene(lighting, _shadowTexture);
            program.ScenePass = _pass;
        }

        if ((features & SurfaceFeatures.PointLights) != 0 && (program.LightPass != _pass || program.LightMask != lighting.LightMask))
        {
            program.SetLights(lighting, _pass);
        }

        if (!ReferenceEquals(material, _boundMaterial) || !ReferenceEquals(program, _boundProgram))
        {
            Rl.Texture2D main = _gpu.GetTexture(material.MainTexture, _gpu.White);
            Rl.Texture2D mask = _gpu.GetTexture(material.GetTexture(Material.MaskTextureName), _gpu.Black);
            Rl.Texture2D maskColor = _gpu.GetTexture(material.GetTexture(Material.MaskColorTextureName), _gpu.White);
            program.SetMaterial(material, main, mask, maskColor);
            _boundMaterial = material;
            _boundProgram = program;
        }

        return program;
    }

    public void Dispose()
    {
        foreach (SurfaceProgram? program in _programs)
        {
            program?.Dispose();
        }
    }

    private void UseLightBlend(bool on)
    {
        if (on == _lightBlend)
        {
            return;
        }

        _lightBlend = on;
        if (on)
        {
            // Colour: destination times (1 + source); the destination's alpha stays as it is.
            Rl.Rlgl.SetBlendFactorsSeparate(GlDstColor, GlOne, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
            Rl.Rlgl.SetBlendMode(Rl.BlendMode.CustomSeparate);
        }
        else
        {
            Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
        }
    }

    private static SurfaceFeatures Features(Material material, bool vertexColors, bool receiveShadows, SceneLighting lighting)
    {
        bool addsLight = ReferenceEquals(material.Shader, Shader.Light);
        bool unlit = addsLight || ReferenceEquals(material.Shader, Shader.Unlit);
        SurfaceFeatures features = addsLight ? SurfaceFeatures.AddsLight
            : unlit ? SurfaceFeatures.None
            : ReferenceEquals(material.Shader, Shader.CarBody) ? SurfaceFeatures.CarBody
            : ReferenceEquals(material.Shader, Shader.Halo) ? SurfaceFeatures.Halo
            : SurfaceFeatures.Lit;
        if (material.MainTexture is not null && features != SurfaceFeatures.Halo)
        {
            features |= SurfaceFeatures.Textured;
        }

        if (vertexColors)
        {
            features |= SurfaceFeatures.VertexColors;
        }

        if (!unlit && features != SurfaceFeatures.Halo)
        {
            if (lighting.ShadowsOn && receiveShadows)
            {
                features |= SurfaceFeatures.Shadows;
            }

            if (lighting.LightCount > 0)
            {
                features |= SurfaceFeatures.PointLights;
            }
        }

        return features;
    }
}
