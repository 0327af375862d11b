using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Scenes;
using Rl = Raylib_cs;

namespace CityDrive.Engine.Rendering;

/// <summary>
/// Draws an engine's cameras with raylib: render-texture cameras first, then the window's cameras in
/// depth order, each culled, lit by the sun, ambient and, per draw, the few point and spot lights
/// nearest it, with sun shadows and resolution scaling as the quality level asks. Runs between
/// BeginDrawing and EndDrawing; nothing here allocates per frame once the GPU copies exist.
/// </summary>
internal sealed unsafe class RaylibRenderer : IDisposable
{
    /// <summary>
    /// Sides are named as the GPU counts them. The outside of a mesh counts as its back here, so
    /// CullFront shows outsides in the camera passes and CullBack leaves the insides for the shadow
    /// map.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly GameEngine _engine;
    private readonly SceneLighting _lighting = new();

    // Draws surfaces as their own colour: what a static backdrop holds, for the camera's light to light later.
    private readonly SceneLighting _unlit = new() { Ambient = Vector3.One, SunColor = Vector3.Zero };
    private readonly List<StaticBackdrop> _backdrops = new();
    private bool _sceneToUpload = true;
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _visible = new();
    private readonly List<MeshRenderer> _transparent = new();
    private readonly SurfaceBinder _binder;
    private readonly ShadowPass _shadows;
    private float[] _transparentDistances = new float[16];
    private Rl.RenderTexture2D _sceneTarget;

    public RaylibRenderer(GameEngine engine)
    {
        _engine = engine;
        Gpu = new GpuResources(engine.Log);
        _binder = new SurfaceBinder(Gpu, engine.Log);
        _shadows = new ShadowPass(Gpu, engine.Log);
        engine.Scenes.SceneLoaded += OnSceneLoaded;
    }

    public GpuResources Gpu { get; }

    /// <summary>Draws every camera's view into its target; the window's picture ends up in the back buffer.</summary>
    public void Render()
    {
        RenderSystem rendering = _engine.Rendering;
        RenderQuality quality = rendering.Quality;
        int width = Rl.Raylib.GetRenderWidth();
        int height = Rl.Raylib.GetRenderHeight();
        Gpu.Frame = _engine.Clock.FrameCount;

        Rl.Rlgl.DrawRenderBatchActive();
        if (_sceneToUpload)
        {
            UploadScene();
        }

        Matrix4x4 savedProjection = Rl.Rlgl.GetMatrixProjection();
        Matrix4x4 savedModelView = Rl.Rlgl.GetMatrixModelview();
        rendering.GetCamerasInDrawOrder(_cameras);
        if (!FirstScreenCameraClearsAll())
        {
            Rl.Raylib.ClearBackground(Rl.Color.Black);
        }

        Camera? viewer = rendering.MainCamera ?? FirstScreenCamera();
        bool shadows = _shadows.Render(rendering, viewer, _lighting);

        for (int i = 0; i < _cameras.Count; i++)
        {
            Camera camera = _cameras[i];
            if (camera.TargetTexture is { } target && (!camera.DrawsOnRequest || camera.DrawRequested || !Gpu.HoldsDrawing(target)))
            {
                // A picture kept between requests is drawn where it is shown.
                Rl.RenderTexture2D gpuTarget = camera.DrawsOnRequest ? Gpu.GetTarget(target) : Gpu.GetCameraTarget(target);
                DrawCamera(camera, gpuTarget.Id, 1f, shadows);
                target.MarkDrawn();
                Gpu.MarkDrawn(target);
                camera.DrawDone();
            }
            else if (camera.TargetTexture is { } kept && camera.DrawsOnRequest)
            {
                // Its camera will not draw it again unasked: released and made anew, it would show empty a frame.
                Gpu.Keep(kept);
            }
        }

        // Cameras place themselves in window units; a high-density display has more pixels than that.
        float pixelsPerUnit = (float)width / Math.Max(1, rendering.ScreenWidth);
        float scale = quality.ResolutionScale;
        bool scaled = MathF.Abs(scale - 1f) > 0.01f;
        uint screen = scaled ? SceneTarget(width, height, scale) : 0u;
        if (scaled)
        {
            ClearTarget(screen, (int)_sceneTarget.Texture.Width, (int)_sceneTarget.Texture.Height);
        }

        for (int i = 0; i < _cameras.Count; i++)
        {
            if (_cameras[i].TargetTexture is null)
            {
                DrawCamera(_cameras[i], screen, scale * pixelsPerUnit, shadows);
            }
        }

        Rl.Rlgl.DisableFramebuffer();
        Rl.Rlgl.Viewport(0, 0, width, height);
        Rl.Rlgl.SetMatrixProjection(savedProjection);
        Rl.Rlgl.SetMatrixModelView(savedModelView);
        Rl.Rlgl.DisableDepthTest();
        Rl.Rlgl.SetCullFace(CullBack);
        Rl.Rlgl.EnableDepthMask();
        if (scaled)
        {
            Rl.Texture2D picture = _sceneTarget.Texture;
            Rl.Raylib.DrawTexturePro(
                picture,
                new Rl.Rectangle(0f, 0f, picture.Width, -picture.Height),
                new Rl.Rectangle(0f, 0f, Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight()),
                Vector2.Zero,
                0f,
                Rl.Color.White);
        }

        ForgetBackdropsOfGoneCameras();
        Gpu.Sweep();
    }

    public void Dispose()
    {
        _engine.Scenes.SceneLoaded -= OnSceneLoaded;
        _shadows.Dispose();
        if (_sceneTarget.Id != 0)
        {
            Rl.Raylib.UnloadRenderTexture(_sceneTarget);
        }

        _binder.Dispose();
        Gpu.Dispose();
        _backdrops.Clear();
    }

    private void OnSceneLoaded(Scene scene)
    {
        Gpu.SceneChanged();
        _sceneToUpload = true;
    }

    /// <summary>
    /// Every mesh of a new scene, switched off ones too (a signal's lamps), goes to the GPU at once, so
    /// coming into view or being switched on later uploads (and allocates) nothing.
    /// </summary>
    private void UploadScene()
    {
        _sceneToUpload = false;
        _engine.FindAll(_visible, includeInactive: true);
        for (int i = 0; i < _visible.Count; i++)
        {
            if (_visible[i].Mesh is { } mesh)
            {
                Gpu.GetMesh(mesh);
            }
        }
    }

    private Camera? FirstScreenCamera()
    {
        for (int i = 0; i < _cameras.Count; i++)
        {
            if (_cameras[i].TargetTexture is null)
            {
                return _cameras[i];
            }
        }

        return null;
    }

    /// <summary>Whether the first window camera wipes the whole window anyway, making a clear of our own wasted.</summary>
    private bool FirstScreenCameraClearsAll()
    {
        Camera? first = FirstScreenCamera();
        // Intersecting with the unit rect lets a viewport larger than the window count as covering
        // it, while a split-screen half doesn't.
        return first is not null && first.ClearFlags == CameraClearFlags.SolidColor && first.Viewport.Intersect(Rect.Unit) == Rect.Unit;
    }

    private uint SceneTarget(int width, int height, float scale)
    {
        int w = Math.Max(1, (int)(width * scale));
        int h = Math.Max(1, (int)(height * scale));
        // Reallocates when the window size or the scale changes the pixel size: 1920 x 1080 at
        // 0.75 gives 1440 x 810. Id 0 means that no target has been loaded yet.
        if (_sceneTarget.Id == 0 || _sceneTarget.Texture.Width != w || _sceneTarget.Texture.Height != h)
        {
            if (_sceneTarget.Id != 0)
            {
                Rl.Raylib.UnloadRenderTexture(_sceneTarget);
            }

            _sceneTarget = Rl.Raylib.LoadRenderTexture(w, h);
            Rl.Raylib.SetTextureFilter(_sceneTarget.Texture, Rl.TextureFilter.Bilinear);
        }

        return _sceneTarget.Id;
    }

    private static void ClearTarget(uint framebuffer, int width, int height)
    {
        Rl.Rlgl.EnableFramebuffer(framebuffer);
        Rl.Rlgl.Viewport(0, 0, width, height);
        Rl.Rlgl.ClearColor(0, 0, 0, 255);
        Rl.Rlgl.ClearScreenBuffers();
    }

    private void DrawCamera(Camera camera, uint framebuffer, float scale, bool shadows)
    {
        Rect r = camera.PixelRect;
        int x = (int)MathF.Round(r.X * scale);
        int y = (int)MathF.Round(r.Y * scale);
        int w = (int)MathF.Round(r.Width * scale);
        int h = (int)MathF.Round(r.Height * scale);
        if (w <= 0 || h <= 0)
        {
            return;
        }

        StaticBackdrop? backdrop = camera.CachesStaticScenery && camera.IsOrthographic ? CurrentBackdrop(camera) : null;
        if (framebuffer != 0)
        {
            Rl.Rlgl.EnableFramebuffer(framebuffer);
        }
        else
        {
            Rl.Rlgl.DisableFramebuffer();
        }

        Rl.Rlgl.Viewport(x, y, w, h);
        Clear(camera, x, y, w, h);

        RenderSystem rendering = _engine.Rendering;
        Matrix4x4 view = camera.ViewMatrix;
        Matrix4x4 projection = camera.ProjectionWithFar(rendering.DrawDistance(camera));
        Rl.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rl.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rl.Rlgl.EnableDepthTest();
        Rl.Rlgl.EnableDepthMask();

        // Front faces wind clockwise on screen (left-handed world, mirrored view), which the GPU calls
        // back faces; so its "front" faces are the ones to cull.
        Rl.Rlgl.SetCullFace(CullFront);

        _lighting.Gather(rendering, camera.Transform.DrawnPosition, rendering.Quality);
        _lighting.FogFor(camera, rendering.DrawDistance(camera));
        if (camera.FixedLook is { } look)
        {
            _lighting.Fix(look);
        }

        // The scene's sun casts the shadows: a camera with a light of its own has none.
        bool shaded = shadows && camera.FixedLook is null;
        _lighting.ShadowsOn = shaded;
        _binder.BeginPass(_lighting, shaded ? _shadows.Texture : Gpu.White);
        Pieces pieces = Pieces.All;
        if (backdrop is not null)
        {
            DrawBackdrop(backdrop);
            pieces = Pieces.Live;
        }

        // Opaque surfaces come grouped by material and mesh, so runs of draws share their bindings.
        rendering.CollectVisible(camera, _visible);
        _transparent.Clear();
        Vector3 eye = camera.Transform.DrawnPosition;
        for (int i = 0; i < _visible.Count; i++)
        {
            DrawRenderer(_visible[i], transparentPass: false, eye, _lighting, pieces);
        }

        if (_transparent.Count > 0 && camera.DrawsSeeThrough)
        {
            SortFarToNear(eye);
            Rl.Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparent.Count; i++)
            {
                DrawRenderer(_transparent[i], transparentPass: true, eye, _lighting, pieces);
            }

            Rl.Rlgl.EnableDepthMask();
        }

        _binder.EndPass();
    }

    private static void Clear(Camera camera, int x, int y, int w, int h)
    {
        if (camera.ClearFlags == CameraClearFlags.Nothing)
        {
            return;
        }

        // OpenGL clears ignore the viewport, so the scissor rect is what protects the neighbouring
        // cameras' areas.
        Rl.Rlgl.EnableScissorTest();
        Rl.Rlgl.Scissor(x, y, w, h);
        if (camera.ClearFlags == CameraClearFlags.SolidColor)
        {
            Color c = camera.ClearColor;
            Rl.Rlgl.ClearColor(c.RByte, c.GByte, c.BByte, c.AByte);
            Rl.Rlgl.ClearScreenBuffers();
        }
        else
        {
            // ClearScreenBuffers wipes colour and depth together. Masking the colour writes leaves
            // the picture beneath intact and resets just the depth, so this camera draws on top of
            // it.
            Rl.Rlgl.ColorMask(false, false, false, false);
            Rl.Rlgl.ClearScreenBuffers();
            Rl.Rlgl.ColorMask(true, true, true, true);
        }

        Rl.Rlgl.DisableScissorTest();
    }

    private void DrawRenderer(MeshRenderer renderer, bool transparentPass, Vector3 eye, SceneLighting lighting, Pieces pieces)
    {
        GpuMesh? gpu = Gpu.GetMesh(renderer.Mesh!);
        if (gpu is null)
        {
            return;
        }

        lighting.SelectFor(renderer.DrawBounds);
        float distance = renderer.DrawBounds.DistanceTo(eye);
        bool deferred = false;
        for (int p = 0; p < gpu.PieceCount; p++)
        {
            Rl.Mesh piece = gpu.Piece(p, out int subMesh, out bool vertexColors);
            Material material = _binder.MaterialFor(renderer, subMesh);

            // A wholly see-through surface (a halo by day) leaves nothing to draw.
            if (material.Color.A <= 0.002f || distance > material.DrawDistance)
            {
                continue;
            }

            if (pieces != Pieces.All && StaticBackdrop.Holds(renderer, material) != (pieces == Pieces.Held))
            {
                continue;
            }

            if (material.IsTransparent != transparentPass)
            {
                deferred |= material.IsTransparent;
                continue;
            }

            SurfaceProgram program = _binder.Bind(material, vertexColors, renderer.ReceiveShadows);
            if (transparentPass && material.FadeDistance < material.DrawDistance)
            {
                // Every draw of a fading material sets its own alpha, so the next one never inherits it.
                program.SetAlpha(material.Color, material.FadeAt(distance));
            }

            Rl.Raylib.DrawMesh(piece, program.Material, renderer.DrawMatrix);
        }

        if (deferred)
        {
            _transparent.Add(renderer);
        }
    }

    /// <summary>The camera's backdrop, drawn again first when what it shows has changed.</summary>
    private StaticBackdrop? CurrentBackdrop(Camera camera)
    {
        StaticBackdrop? backdrop = null;
        for (int i = 0; i < _backdrops.Count && backdrop is null; i++)
        {
            if (ReferenceEquals(_backdrops[i].Camera, camera))
            {
                backdrop = _backdrops[i];
            }
        }

        if (backdrop is null)
        {
            backdrop = new StaticBackdrop(camera);
            _backdrops.Add(backdrop);
        }

        RenderSystem rendering = _engine.Rendering;
        if (backdrop.IsStale(rendering, rendering.StaticVersion))
        {
            rendering.CollectStatic(camera.CullingMask, _visible);
            if (!backdrop.Plan(rendering, rendering.StaticVersion, _visible, out RenderTexture? replaced))
            {
                return null;
            }

            if (replaced is not null)
            {
                Gpu.Release(replaced);
            }

            Bake(backdrop);
        }

        return backdrop;
    }

    private void Bake(StaticBackdrop backdrop)
    {
        RenderTexture texture = backdrop.Texture!;
        Rl.RenderTexture2D target = Gpu.GetTarget(texture);
        Rl.Rlgl.EnableFramebuffer(target.Id);
        Rl.Rlgl.Viewport(0, 0, texture.Width, texture.Height);
        Color c = backdrop.Camera.ClearColor;
        Rl.Rlgl.ClearColor(c.RByte, c.GByte, c.BByte, 255);
        Rl.Rlgl.ClearScreenBuffers();
        Rl.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(backdrop.Projection));
        Rl.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(backdrop.View));
        Rl.Rlgl.EnableDepthTest();
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.SetCullFace(CullFront);
        _binder.BeginPass(_unlit, Gpu.White);
        for (int i = 0; i < _visible.Count; i++)
        {
            MeshRenderer renderer = _visible[i];
            DrawRenderer(renderer, transparentPass: false, backdrop.EyeAbove(renderer.DrawBounds.Center), _unlit, Pieces.Held);
        }

        Rl.Rlgl.DrawRenderBatchActive();
        texture.MarkDrawn();
    }

    private void DrawBackdrop(StaticBackdrop backdrop)
    {
        GpuMesh? quad = Gpu.GetMesh(backdrop.Quad);
        if (quad is null)
        {
            return;
        }

        _lighting.SelectFor(backdrop.Quad.Bounds);
        SurfaceProgram program = _binder.Bind(backdrop.Material, vertexColors: false, receiveShadows: false);
        Rl.Raylib.DrawMesh(quad.Piece(0, out _, out _), program.Material, Matrix4x4.Identity);
    }

    private void ForgetBackdropsOfGoneCameras()
    {
        for (int i = _backdrops.Count - 1; i >= 0; i--)
        {
            StaticBackdrop backdrop = _backdrops[i];
            if (backdrop.Camera.IsDestroyed || !backdrop.Camera.CachesStaticScenery)
            {
                Gpu.Release(backdrop.Quad);
                if (backdrop.Texture is { } texture)
                {
                    Gpu.Release(texture);
                }

                _backdrops.RemoveAt(i);
            }
        }
    }

    /// <summary>See-through surfaces draw back to front; an insertion sort needs no comparer object.</summary>
    private void SortFarToNear(Vector3 eye)
    {
        if (_transparentDistances.Length < _transparent.Count)
        {
            _transparentDistances = new float[_transparent.Count * 2];
        }

        float[] distances = _transparentDistances;
        for (int i = 0; i < _transparent.Count; i++)
        {
            distances[i] = Vector3.DistanceSquared(_transparent[i].DrawBounds.Center, eye);
        }

        for (int i = 1; i < _transparent.Count; i++)
        {
            MeshRenderer item = _transparent[i];
            float d = distances[i];
            int j = i - 1;
            while (j >= 0 && distances[j] < d)
            {
                _transparent[j + 1] = _transparent[j];
                distances[j + 1] = distances[j];
                j--;
            }

            _transparent[j + 1] = item;
            distances[j + 1] = d;
        }
    }

    /// <summary>Which pieces of a renderer a pass draws, where a camera keeps a static backdrop.</summary>
    private enum Pieces
    {
        All,
        Live,
        Held,
    }
}
