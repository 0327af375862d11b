using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.PartPictures;

/// <summary>
/// Takes a picture of each car part off-screen: a clone of the part, far from everything on a layer
/// only the studio's cameras draw, and a camera of its own that draws it into a texture once. The
/// pictures are drawn again only when the paint the parts share changes (colour, vinyl, vinyl colour),
/// so a part always shows in the car's colour of the moment.
/// </summary>
public sealed class PartStudio : Component
{
    public const int Layer = 25;
    public const int PictureWidth = 320;
    public const int PictureHeight = 200;

    /// <summary>Subjects stand this far apart, beyond every camera's far plane but their own.</summary>
    private const float Spacing = 60f;
    private const float FieldOfView = 28f;

    // The share of the picture's half-height left free around a part.
    private const float Margin = 0.12f;
    private static readonly Vector3 Origin = new(0f, -400f, 0f);

    // Lit from a fixed sun and ambient, so a picture looks the same by day and by night.
    private static readonly CameraLook Look = new(new Color(0.62f, 0.64f, 0.7f), 1.1f);

    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _renderers = new();
    private Material _paint = null!;
    private Texture? _colour;
    private Texture? _vinyl;
    private Texture? _vinylColour;

    /// <summary>What a picture shows behind its part.</summary>
    public Color Background { get; set; } = new(0.3f, 0.33f, 0.39f);

    /// <summary>Pictures taken so far, in the order asked.</summary>
    public int PictureCount => _cameras.Count;

    public static PartStudio Build(GameEngine engine, Material paint)
    {
        PartStudio studio = engine.CreateObject("PartStudio").Add<PartStudio>();
        studio._paint = paint;
        studio.RememberPaint();
        return studio;
    }

    /// <summary>The camera that draws the <paramref name="index"/>th picture, its subject alone in view.</summary>
    public Camera CameraOf(int index) => _cameras[index];

    /// <summary>
    /// A picture of <paramref name="part"/> seen from <paramref name="viewFrom"/> (a direction from the
    /// part, in the car's frame: +z ahead, +y up), standing on <paramref name="stage"/> when given (what
    /// the part dresses, so it reads as on the car), framed on the points <paramref name="framed"/> keeps
    /// (in the car's frame; all when null).
    /// </summary>
    public RenderTexture Picture(Template part, Vector3 viewFrom, Template? stage = null, Predicate<Vector3>? framed = null)
    {
        Vector3 at = Origin + new Vector3(_cameras.Count * Spacing, 0f, 0f);
        SceneObject subject = Engine.Clone(part, at, Quaternion.Identity, Transform);
        if (stage is not null)
        {
            Engine.Clone(stage, at, Quaternion.Identity, subject.Transform);
        }

        Bounds bounds = Frame(subject, at, framed);
        Quaternion facing = Transform.LookRotation(-viewFrom, Axis.Up);
        float distance = FittingDistance(bounds, facing, out float depth);

        var texture = new RenderTexture(PictureWidth, PictureHeight) { Name = "Picture of " + part.Name };
        SceneObject lens = Engine.CreateObject("Lens " + part.Name, Transform);
        lens.Transform.Position = bounds.Center + (Vector3.Normalize(viewFrom) * distance);
        lens.Transform.Rotation = facing;
        Camera camera = lens.Add<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.NearClip = MathF.Max(0.01f, distance - depth - 0.1f);
        camera.FarClip = distance + depth + 0.1f;
        camera.ClearColor = Background;
        camera.CullingMask = Layers.Mask(Layer);
        camera.FixedLook = Look;
        camera.DrawsSeeThrough = false;
        camera.TargetTexture = texture;
        camera.DrawsOnRequest = true;
        camera.RequestDraw();
        _cameras.Add(camera);
        return texture;
    }

    protected override void OnFrame()
    {
        if (PaintChanged())
        {
            RememberPaint();
            for (int i = 0; i < _cameras.Count; i++)
            {
                _cameras[i].RequestDraw();
            }
        }
    }

    /// <summary>
    /// How far from the bounds' centre a camera turned <paramref name="facing"/> stands so that every
    /// corner of the bounds is in view, with a small margin; <paramref name="depth"/> is how far the
    /// bounds reach towards or away from it.
    /// </summary>
    private static float FittingDistance(Bounds bounds, Quaternion facing, out float depth)
    {
        float tanV = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f) * (1f - Margin);
        float tanH = tanV * PictureWidth / PictureHeight;
        Quaternion inverse = Quaternion.Inverse(facing);
        float distance = 0.1f;
        depth = 0f;
        for (int corner = 0; corner < 8; corner++)
        {
            var sign = new Vector3((corner & 1) == 0 ? -1f : 1f, (corner & 2) == 0 ? -1f : 1f, (corner & 4) == 0 ? -1f : 1f);
            Vector3 local = Vector3.Transform(sign * bounds.Extents, inverse);

            // A corner local.z ahead of the centre is that much further from the camera.
            distance = MathF.Max(distance, MathF.Max(MathF.Abs(local.X) / tanH, MathF.Abs(local.Y) / tanV) - local.Z);
            depth = MathF.Max(depth, MathF.Abs(local.Z));
        }

        return distance;
    }

    /// <summary>Puts every piece of the subject on the studio's layer, out of shadows, and gives the bounds of the points <paramref name="framed"/> keeps.</summary>
    private Bounds Frame(SceneObject subject, Vector3 at, Predicate<Vector3>? framed)
    {
        _renderers.Clear();
        subject.GetAllInChildren(_renderers, includeInactive: true);
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (MeshRenderer renderer in _renderers)
        {
            renderer.SceneObject.Layer = Layer;
            renderer.CastShadows = false;
            renderer.ReceiveShadows = false;
            if (renderer.Mesh is not { } mesh)
            {
                continue;
            }

            Matrix4x4 toWorld = renderer.Transform.LocalToWorld;
            foreach (Vector3 vertex in mesh.Vertices)
            {
                Vector3 point = Vector3.Transform(vertex, toWorld);
                if (framed is null || framed(point - at))
                {
                    min = Vector3.Min(min, point);
                    max = Vector3.Max(max, point);
                }
            }
        }

        subject.Layer = Layer;
        return min.X <= max.X ? Bounds.FromMinMax(min, max) : new Bounds(at, Vector3.One);
    }

    private bool PaintChanged() =>
        !ReferenceEquals(_colour, _paint.GetTexture(Material.MainTextureName))
        || !ReferenceEquals(_vinyl, _paint.GetTexture(Material.MaskTextureName))
        || !ReferenceEquals(_vinylColour, _paint.GetTexture(Material.MaskColorTextureName));

    private void RememberPaint()
    {
        _colour = _paint.GetTexture(Material.MainTextureName);
        _vinyl = _paint.GetTexture(Material.MaskTextureName);
        _vinylColour = _paint.GetTexture(Material.MaskColorTextureName);
    }
}
