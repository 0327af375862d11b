using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Engine.Rendering;

/// <summary>
/// The static, opaque, lit scenery an orthographic camera sees, drawn once into a texture from straight
/// along the camera's view over the scenery's whole extent, unlit; the camera then draws it each frame
/// as one lit quad (so the sun and ambient of the moment light it as an upward face) and draws only the
/// rest live. Drawn again when the scenery, the quality, the window or the camera's lens changes.
/// </summary>
internal sealed class StaticBackdrop
{
    // Texels per pixel of the camera's own picture: the quad turns under the lens, and at twice the
    // density its sampling stays as sharp as drawing the scenery directly.
    private const float Oversampling = 2f;
    private const int MaxTextureSize = 4096;

    private readonly Mesh _quad = new() { Name = "static backdrop" };
    private Key _key;
    private Vector3 _forward;
    private Vector3 _right;
    private Vector3 _up;
    private Vector3 _origin;

    public StaticBackdrop(Camera camera)
    {
        Camera = camera;
        Material = new Material(Shader.Lit) { Name = "static backdrop" };
    }

    public Camera Camera { get; }

    /// <summary>The quad's material: lit, its main texture the picture of the scenery.</summary>
    public Material Material { get; }

    public Mesh Quad => _quad;

    public RenderTexture? Texture { get; private set; }

    public Matrix4x4 View { get; private set; }

    public Matrix4x4 Projection { get; private set; }

    /// <summary>Whether the picture holds this piece of a renderer (and the camera need not draw it).</summary>
    public static bool Holds(MeshRenderer renderer, Material material) =>
        renderer.RegisteredStatic && !material.IsTransparent && ReferenceEquals(material.Shader, Shader.Lit);

    /// <summary>Whether what the picture was drawn for has changed.</summary>
    public bool IsStale(RenderSystem rendering, int staticVersion) =>
        Texture is null || _key != KeyOf(rendering, staticVersion) || Vector3.Dot(_forward, ViewDirection()) < 0.9999f;

    /// <summary>
    /// Fits the picture round the held renderers among <paramref name="statics"/>; false when none are.
    /// A new texture replaces <paramref name="replaced"/> when the size changes.
    /// </summary>
    public bool Plan(RenderSystem rendering, int staticVersion, List<MeshRenderer> statics, out RenderTexture? replaced)
    {
        replaced = null;
        _key = KeyOf(rendering, staticVersion);
        _forward = ViewDirection();
        Vector3 reference = MathF.Abs(_forward.Y) > 0.9f ? Axis.Forward : Axis.Up;
        _right = Vector3.Normalize(Vector3.Cross(reference, _forward));
        _up = Vector3.Cross(_forward, _right);

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        bool any = false;
        foreach (MeshRenderer renderer in statics)
        {
            if (!HoldsAny(renderer))
            {
                continue;
            }

            any = true;
            Bounds b = renderer.DrawBounds;
            for (int corner = 0; corner < 8; corner++)
            {
                Vector3 p = b.Center + (b.Extents * new Vector3((corner & 1) * 2 - 1, ((corner >> 1) & 1) * 2 - 1, ((corner >> 2) & 1) * 2 - 1));
                var local = new Vector3(Vector3.Dot(p, _right), Vector3.Dot(p, _up), Vector3.Dot(p, _forward));
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
            }
        }

        if (!any)
        {
            return false;
        }

        (int targetWidth, int targetHeight) = Camera.TargetSize;
        float pixelsPerUnit = Oversampling * Math.Max(targetWidth, targetHeight) / (2f * MathF.Max(1e-3f, Camera.OrthographicSize));
        Vector3 size = max - min;
        pixelsPerUnit = MathF.Min(pixelsPerUnit, MaxTextureSize / MathF.Max(size.X, size.Y));
        int width = Math.Clamp((int)MathF.Ceiling(size.X * pixelsPerUnit), 1, MaxTextureSize);
        int height = Math.Clamp((int)MathF.Ceiling(size.Y * pixelsPerUnit), 1, MaxTextureSize);
        if (Texture is null || Texture.Width != width || Texture.Height != height)
        {
            replaced = Texture;
            Texture = new RenderTexture(width, height) { Name = "static backdrop" };
            Material.MainTexture = Texture;
        }

        // The lens sits just before the nearest scenery, looking along the camera's view.
        _origin = (_right * (min.X + max.X) * 0.5f) + (_up * (min.Y + max.Y) * 0.5f) + (_forward * (min.Z - 1f));
        var rotation = new Matrix4x4(
            _right.X, _right.Y, _right.Z, 0f,
            _up.X, _up.Y, _up.Z, 0f,
            _forward.X, _forward.Y, _forward.Z, 0f,
            0f, 0f, 0f, 1f);
        View = CameraMath.View(_origin, Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(rotation)));
        Projection = CameraMath.Orthographic(size.X * 0.5f, size.Y * 0.5f, 0.5f, size.Z + 2f);
        BuildQuad(min, max);
        return true;
    }

    /// <summary>Where a piece's distance is measured from: the camera's plane, straight above the point.</summary>
    public Vector3 EyeAbove(Vector3 point)
    {
        Vector3 eye = Camera.Transform.DrawnPosition;
        return point - (_forward * Vector3.Dot(point - eye, _forward));
    }

    // A map that follows a car writes its heading as an unnormalised quaternion, which shortens the forward it gives.
    private Vector3 ViewDirection() => Vector3.Normalize(Camera.Transform.DrawnForward);

    private static bool HoldsAny(MeshRenderer renderer)
    {
        int count = renderer.Mesh?.SubMeshCount ?? 0;
        for (int s = 0; s < count; s++)
        {
            if (renderer.MaterialFor(s) is { } material && Holds(renderer, material))
            {
                return true;
            }
        }

        return false;
    }

    private Key KeyOf(RenderSystem rendering, int staticVersion) => new(
        staticVersion,
        rendering.Quality.Level,
        rendering.ScreenWidth,
        rendering.ScreenHeight,
        Camera.TargetSize,
        Camera.OrthographicSize,
        Camera.CullingMask);

    /// <summary>The picture's rectangle on the far side of the scenery, facing the camera, its UVs the texture's.</summary>
    private void BuildQuad(Vector3 min, Vector3 max)
    {
        Vector3 Corner(float s, float t) =>
            (_right * (min.X + (s * (max.X - min.X)))) + (_up * (min.Y + (t * (max.Y - min.Y)))) + (_forward * max.Z);

        Vector3 normal = -_forward;
        _quad.Vertices = [Corner(0f, 0f), Corner(1f, 0f), Corner(1f, 1f), Corner(0f, 1f)];
        _quad.Normals = [normal, normal, normal, normal];
        _quad.Uvs = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        if (_quad.GetTriangles(0).Length == 0)
        {
            // Right × up is the view's forward, so the face towards the camera winds the other way round.
            _quad.SetTriangles([0, 2, 1, 0, 3, 2]);
        }
    }

    private readonly record struct Key(
        int StaticVersion,
        int Quality,
        int ScreenWidth,
        int ScreenHeight,
        (int, int) TargetSize,
        float OrthographicSize,
        int CullingMask);
}
