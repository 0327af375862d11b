using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Engine.Rendering;

/// <summary>
/// Draws the scene from its object's pose into the window or a <see cref="RenderTexture"/>. Cameras
/// draw in increasing <see cref="Depth"/>; the enabled one tagged "MainCamera" is the main camera.
/// Screen points are pixels from the bottom-left of the target. A camera carried by a physics body sees
/// from where the body is drawn.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public CameraProjection Projection { get; set; } = CameraProjection.Perspective;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color ClearColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Draw order: lower depths draw first, so higher ones end up on top.</summary>
    public float Depth { get; set; }

    /// <summary>The part of the target drawn into, normalised 0..1 from the bottom-left.</summary>
    public Rect Viewport { get; set; } = Rect.Unit;

    /// <summary>Draws into this texture instead of the window when set.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>
    /// With a target texture: draws a picture when asked (<see cref="RequestDraw"/>) and keeps it, rather
    /// than every frame; also when the target's GPU copy holds no picture (new, or made again after a release).
    /// </summary>
    public bool DrawsOnRequest { get; set; }

    /// <summary>A draw asked through <see cref="RequestDraw"/> that the renderer has not made yet.</summary>
    public bool DrawRequested { get; private set; }

    /// <summary>Layer bits of the objects this camera draws.</summary>
    public int CullingMask { get; set; } = Layers.AllMask;

    /// <summary>
    /// For an orthographic view that keeps its direction (a map): the static, opaque, lit scenery is
    /// drawn once into a picture (again when it, the quality or the window changes) and shown lit by the
    /// sun and ambient of the moment, so each frame draws only what moves, the see-through and the unlit.
    /// </summary>
    public bool CachesStaticScenery { get; set; }

    /// <summary>Lights what this camera draws with its own fixed light instead of the scene's, when set.</summary>
    public CameraLook? FixedLook { get; set; }

    /// <summary>Haze over distance towards <see cref="ClearColor"/>, when set; perspective views only.</summary>
    public CameraFog? Fog { get; set; }

    /// <summary>Whether this camera draws see-through surfaces (halos, pools of light, beams); a map leaves them out.</summary>
    public bool DrawsSeeThrough { get; set; } = true;

    public bool IsOrthographic => Projection == CameraProjection.Orthographic;

    /// <summary>The viewport in pixels of the target.</summary>
    public Rect PixelRect
    {
        get
        {
            (int width, int height) = TargetSize;
            Rect v = Viewport.Intersect(Rect.Unit);
            return new Rect(v.X * width, v.Y * height, v.Width * width, v.Height * height);
        }
    }

    public float Aspect
    {
        get
        {
            Rect r = PixelRect;
            return r.Height > 0f ? r.Width / r.Height : 1f;
        }
    }

    public (int Width, int Height) TargetSize =>
        TargetTexture is { } target ? (target.Width, target.Height) : (Engine.Rendering.ScreenWidth, Engine.Rendering.ScreenHeight);

    /// <summary>World to the GPU's right-handed eye space: the inverse pose with z mirrored.</summary>
    public Matrix4x4 ViewMatrix => CameraMath.View(Transform.DrawnPosition, Transform.DrawnRotation);

    /// <summary>Eye space to clip space with depth -1..1 (the far plane is <see cref="FarClip"/>).</summary>
    public Matrix4x4 ProjectionMatrix => ProjectionWithFar(FarClip);

    /// <summary>
    /// Pixels from the bottom-left of the target in x and y; z is the distance in front of the camera
    /// (negative for points behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        Vector3 local = Vector3.Transform(worldPoint - Transform.DrawnPosition, Quaternion.Inverse(Transform.DrawnRotation));
        Vector2 ndc = ToNdc(local);
        Rect r = PixelRect;
        return new Vector3(r.X + ((ndc.X + 1f) * 0.5f * r.Width), r.Y + ((ndc.Y + 1f) * 0.5f * r.Height), local.Z);
    }

    /// <summary>The ray from the near plane through a screen point (pixels from the bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        Rect r = PixelRect;
        float nx = r.Width > 0f ? (((screenPoint.X - r.X) / r.Width) * 2f) - 1f : 0f;
        float ny = r.Height > 0f ? (((screenPoint.Y - r.Y) / r.Height) * 2f) - 1f : 0f;
        Quaternion rotation = Transform.DrawnRotation;
        Vector3 eye = Transform.DrawnPosition;
        if (IsOrthographic)
        {
            var offset = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, NearClip);
            return new Ray(eye + Vector3.Transform(offset, rotation), Vector3.Transform(Vector3.UnitZ, rotation));
        }

        float tan = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        var local = new Vector3(nx * tan * Aspect, ny * tan, 1f);
        Vector3 direction = Vector3.Normalize(Vector3.Transform(local, rotation));
        return new Ray(eye + (Vector3.Transform(local, rotation) * NearClip), direction);
    }

    public void RequestDraw() => DrawRequested = true;

    internal void DrawDone() => DrawRequested = false;

    internal Matrix4x4 ProjectionWithFar(float far)
    {
        float near = MathF.Max(1e-4f, NearClip);
        far = MathF.Max(near + 1e-3f, far);
        return IsOrthographic
            ? CameraMath.Orthographic(OrthographicSize * Aspect, OrthographicSize, near, far)
            : CameraMath.Perspective(FieldOfView, Aspect, near, far);
    }

    protected internal override void OnEnable() => Engine.Rendering.Register(this);

    protected internal override void OnDisable() => Engine.Rendering.Unregister(this);

    private Vector2 ToNdc(Vector3 local)
    {
        if (IsOrthographic)
        {
            float halfHeight = MathF.Max(1e-6f, OrthographicSize);
            return new Vector2(local.X / (halfHeight * Aspect), local.Y / halfHeight);
        }

        float tan = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
        return new Vector2(local.X / (z * tan * Aspect), local.Y / (z * tan));
    }
}
