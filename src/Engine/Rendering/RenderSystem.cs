using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Engine.Rendering;

/// <summary>
/// The scene's rendering state: ambient light, sun, cameras, lights, visible renderers and the quality
/// level. It exists headless too (the screen is then 1280x720 and nothing is drawn), so game code and
/// tests use cameras and projection the same way with or without a window.
/// </summary>
public sealed class RenderSystem
{
    public const int DefaultScreenWidth = 1280;
    public const int DefaultScreenHeight = 720;

    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly RendererIndex _renderers = new();
    private Light? _sun;

    internal RenderSystem(AppServices app)
    {
        Quality = RenderQuality.ForLevel(app.QualityLevel);
        app.QualityChanged += level => Quality = RenderQuality.ForLevel(level);
    }

    /// <summary>The sky's light on every lit surface.</summary>
    public Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.52f);

    /// <summary>
    /// The directional light that lights and shadows the scene; when unset (or disabled), the first
    /// enabled directional light.
    /// </summary>
    public Light? Sun
    {
        get
        {
            if (_sun is not null && _sun.IsActiveAndEnabled && !_sun.IsDestroyed)
            {
                return _sun;
            }

            for (int i = 0; i < _lights.Count; i++)
            {
                if (_lights[i].Kind == LightKind.Directional)
                {
                    return _lights[i];
                }
            }

            return null;
        }

        set => _sun = value;
    }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
            {
                if (_cameras[i].SceneObject.CompareTag(Camera.MainCameraTag))
                {
                    return _cameras[i];
                }
            }

            return null;
        }
    }

    public int ScreenWidth { get; private set; } = DefaultScreenWidth;

    public int ScreenHeight { get; private set; } = DefaultScreenHeight;

    public RenderQuality Quality { get; private set; }

    public int LightCount => _lights.Count;

    public Light GetLight(int index) => _lights[index];

    /// <summary>The window host reports the drawable size here.</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>How far a camera sees at the current quality; orthographic views (maps) always see their full range.</summary>
    public float DrawDistance(Camera camera) =>
        camera.IsOrthographic ? camera.FarClip : MathF.Max(camera.NearClip + 1f, camera.FarClip * Quality.DrawDistanceScale);

    /// <summary>The enabled cameras in drawing order (by depth, ties in the order they were enabled).</summary>
    public void GetCamerasInDrawOrder(List<Camera> results)
    {
        results.Clear();
        for (int i = 0; i < _cameras.Count; i++)
        {
            Camera camera = _cameras[i];
            int at = results.Count;
            while (at > 0 && results[at - 1].Depth > camera.Depth)
            {
                at--;
            }

            results.Insert(at, camera);
        }
    }

    /// <summary>The renderers a camera would draw (in its culling mask, within its draw distance and view), in draw order.</summary>
    public void CollectVisible(Camera camera, List<MeshRenderer> results)
    {
        Matrix4x4 viewProjection = camera.ViewMatrix * camera.ProjectionWithFar(DrawDistance(camera));
        Collect(viewProjection, camera.CullingMask, results, shadowCastersOnly: false);
    }

    /// <summary>The renderers inside a view volume on the masked layers, grouped by material and mesh.</summary>
    internal void Collect(in Matrix4x4 viewProjection, int layerMask, List<MeshRenderer> results, bool shadowCastersOnly) =>
        _renderers.Collect(Frustum.FromViewProjection(viewProjection), layerMask, shadowCastersOnly, results);

    /// <summary>Changes whenever a static renderer comes or goes.</summary>
    internal int StaticVersion => _renderers.StaticVersion;

    internal void CollectStatic(int layerMask, List<MeshRenderer> results) => _renderers.CollectStatic(layerMask, results);

    internal void Register(MeshRenderer renderer) => _renderers.Add(renderer);

    internal void Unregister(MeshRenderer renderer) => _renderers.Remove(renderer);

    internal void Register(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void Unregister(Camera camera) => _cameras.Remove(camera);

    internal void Register(Light light)
    {
        if (!_lights.Contains(light))
        {
            _lights.Add(light);
        }
    }

    internal void Unregister(Light light) => _lights.Remove(light);
}
