/*
 * Renders scene depth from the sun into a shadow map that the surface shaders later sample. Render
 * checks the quality level, sun and viewer, makes or resizes the map, aims it, collects the
 * casters and draws them with a depth-only material. It writes the projection and texel size into
 * the lighting only when it returns true, so on false those fields keep their earlier values and
 * callers must go by the result. Texture may be read only after a map exists.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using Rl = Raylib_cs;

namespace CityDrive.Engine.Rendering;

/// <summary>Draws the sun's depth view of the shadow casters when the quality level and the sun ask for shadows.</summary>
internal sealed class ShadowPass : IDisposable
{
    private const int CullBack = 1;

    private readonly GpuResources _gpu;
    private readonly Logger _log;
    private readonly Rl.Material _depthMaterial;
    private readonly List<MeshRenderer> _casters = new();
    private ShadowMap? _shadowMap;

    public ShadowPass(GpuResources gpu, Logger log)
    {
        _gpu = gpu;
        _log = log;
        _depthMaterial = Rl.Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = Rl.Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
    }

    /// <summary>
    /// Read again after each Render: a change of map size disposes the old texture.
    /// </summary>
    public Rl.Texture2D Texture => _shadowMap!.Texture;

    /// <summary>True when a shadow map was drawn; the lighting then carries its projection.</summary>
    public bool Render(RenderSystem rendering, Camera? viewer, SceneLighting lighting)
    {
        RenderQuality quality = rendering.Quality;
        Light? sun = rendering.Sun;
        if (!quality.Shadows || sun is null || !sun.Shadows || viewer is null)
        {
            return false;
        }

        if (_shadowMap is null || _shadowMap.Size != quality.ShadowMapSize)
        {
            _shadowMap?.Dispose();
            _shadowMap = new ShadowMap(quality.ShadowMapSize);
            // An incomplete map is kept, so the warning comes once per size instead of on each
            // call.
            if (!_shadowMap.IsComplete)
            {
                _log.Warning("shadow map framebuffer is not supported here; drawing without shadows");
            }
        }

        if (!_shadowMap.IsComplete)
        {
            return false;
        }

        _shadowMap.Aim(sun.Direction, viewer.Transform.DrawnPosition, viewer.Transform.DrawnForward);
        Matrix4x4 viewProjection = _shadowMap.ViewProjection;
        // Culled with the sun's matrix, not the viewer's, so casters outside the viewer's picture
        // can still throw shadows into it.
        rendering.Collect(viewProjection, viewer.CullingMask, _casters, shadowCastersOnly: true);
        _shadowMap.Begin();
        // DrawMesh builds its mvp from these two, so they are set before the loop; transposed
        // because View * Projection follows the row-vector convention.
        Rl.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_shadowMap.Projection));
        Rl.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_shadowMap.View));
        Rl.Rlgl.EnableDepthTest();

        // Drawing the back faces into the depth map keeps lit faces from shadowing themselves.
        Rl.Rlgl.SetCullFace(CullBack);
        for (int i = 0; i < _casters.Count; i++)
        {
            MeshRenderer renderer = _casters[i];
            GpuMesh? gpu = _gpu.GetMesh(renderer.Mesh!);
            if (gpu is null)
            {
                continue;
            }

            for (int p = 0; p < gpu.PieceCount; p++)
            {
                Rl.Raylib.DrawMesh(gpu.Piece(p, out _, out _), _depthMaterial, renderer.DrawMatrix);
            }
        }

        Rl.Rlgl.DisableFramebuffer();
        lighting.LightViewProjection = viewProjection;
        // One texel in UV units, the step of the shader's 3 by 3 filter: a 2048 map gives about
        // 0.00049.
        lighting.ShadowTexel = 1f / _shadowMap.Size;
        return true;
    }

    public unsafe void Dispose()
    {
        _shadowMap?.Dispose();
        Rl.Raylib.UnloadShader(_depthMaterial.Shader);
        Rl.Raylib.MemFree(_depthMaterial.Maps);
    }
}
