/*
 * Checks the cached top-down picture of static scenery that an orthographic map camera uses. The
 * tests place boxes, collect the static ones through the render system and pass them to Plan,
 * which sizes the texture and the quad and reports whether there is anything to hold. IsStale then
 * tells whether a later change calls for a new plan. The map camera is built as a lens under a
 * pivot, so that following a car moves or turns the pivot while a tilt changes the lens.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Engine.Rendering;

/// <summary>What a map camera's cached picture of the static scenery holds, covers, and when it must be drawn again.</summary>
public sealed class StaticBackdropTests : IDisposable
{
    private readonly TestGame _game = new();
    /// <summary>
    /// Refilled for each plan and handed out by Statics, so the list must not be kept across calls.
    /// </summary>
    private readonly List<MeshRenderer> _statics = new();

    public void Dispose() => _game.Dispose();

    private RenderSystem Rendering => _game.Engine.Rendering;

    [Fact]
    public void OnlyStaticOpaqueLitPiecesAreHeld()
    {
        Material lit = new(Shader.Lit);
        var cases = new (bool IsStatic, Material Material, bool Held)[]
        {
            (true, lit, true),
            (false, lit, false),
            (true, new Material(Shader.Unlit), false),
            (true, new Material(Shader.Lit) { Color = new Color(1f, 1f, 1f, 0.5f) }, false),
            (true, new Material(Shader.Halo), false),
            (true, new Material(Shader.CarBody), false),
        };

        foreach ((bool isStatic, Material material, bool held) in cases)
        {
            MeshRenderer renderer = Box(Vector3.Zero, Vector3.One, material, isStatic);
            // The material is passed beside the renderer, and static, lit and opaque must all
            // hold; each false case breaks one of these.
            Assert.Equal(held, StaticBackdrop.Holds(renderer, material));
        }
    }

    [Fact]
    public void ThePictureCoversTheHeldSceneryAtTwiceTheMapsDensityAndItsQuadLiesBeneathIt()
    {
        Box(new Vector3(-100f, 0f, -50f), new Vector3(10f, 2f, 10f), new Material(Shader.Lit), isStatic: true);
        Box(new Vector3(100f, 20f, 50f), new Vector3(10f, 40f, 10f), new Material(Shader.Lit), isStatic: true);
        // Static but unlit, and the next box is lit but moving. If either were held, the bounds
        // checked below would stretch out to 900 m.
        Box(new Vector3(900f, 0f, 900f), Vector3.One, new Material(Shader.Unlit), isStatic: true);
        Box(new Vector3(-900f, 0f, 0f), Vector3.One, new Material(Shader.Lit), isStatic: false);
        Camera map = MapCamera(height: 160f, viewSize: 70f, texture: 256);
        var backdrop = new StaticBackdrop(map);

        Assert.True(backdrop.Plan(Rendering, Rendering.StaticVersion, Statics(map), out RenderTexture? replaced));

        Assert.Null(replaced);

        // 210 m by 110 m at 2 x 256 px over 140 m.
        Assert.InRange(backdrop.Texture!.Width, 768, 769);
        Assert.InRange(backdrop.Texture.Height, 402, 403);
        Bounds quad = backdrop.Quad.Bounds;
        Assert.Equal(-105f, quad.Min.X, 3);
        Assert.Equal(105f, quad.Max.X, 3);
        Assert.Equal(-55f, quad.Min.Z, 3);
        Assert.Equal(55f, quad.Max.Z, 3);
        // The lowest held point is the underside of the first box, 2 m high and centred on 0; the
        // second box starts at 0.
        Assert.Equal(-1f, quad.Center.Y, 3);

        // Its face looks up at the camera, and its texture runs with x and z.
        Assert.All(backdrop.Quad.Normals, n => Assert.Equal(Axis.Up, n));
        int corner = Array.FindIndex(backdrop.Quad.Vertices, v => v.X > 0f && v.Z > 0f);
        // The corner with the largest x and z must carry the texture's (1, 1), or the picture
        // would lie mirrored or turned under the map.
        Assert.Equal(Vector2.One, backdrop.Quad.Uvs[corner]);
        Vector3 eye = backdrop.EyeAbove(new Vector3(30f, 5f, -40f));
        // The eye takes x and z from the given point and its height from the map camera, so the 5
        // m of the point is dropped.
        Assert.Equal(new Vector3(30f, 160f, -40f), eye);
    }

    [Fact]
    public void ThePictureIsDrawnAgainWhenTheSceneryQualityWindowOrViewDirectionChangeButNotAsTheMapFollowsACar()
    {
        Box(Vector3.Zero, new Vector3(50f, 1f, 50f), new Material(Shader.Lit), isStatic: true);
        Camera map = MapCamera(height: 160f, viewSize: 70f, texture: 256);
        var backdrop = new StaticBackdrop(map);
        // Before the first plan there is no picture, which counts as stale.
        Assert.True(backdrop.IsStale(Rendering, Rendering.StaticVersion));
        Plan(backdrop, map);

        // Following a car: moving over the city and turning with its heading, which a tilted car
        // hands over as the heading part of its rotation alone, not normalised.
        map.Transform.Parent!.Position = new Vector3(37f, 160f, -12f);
        map.Transform.Parent.Rotation = Quaternion.CreateFromAxisAngle(Axis.Up, 1.1f);
        _game.Step();
        Assert.False(backdrop.IsStale(Rendering, Rendering.StaticVersion));
        // The squared length of this rotation is 0.25 + 0.64 = 0.89, not 1. It is still a turn
        // about the up axis alone, so the view keeps looking straight down and the picture stays
        // good.
        map.Transform.Parent.LocalRotation = new Quaternion(0f, 0.5f, 0f, 0.8f);
        _game.Step();
        Assert.False(backdrop.IsStale(Rendering, Rendering.StaticVersion));

        var changes = new (string What, Action Change)[]
        {
            ("a static renderer came", () => Box(new Vector3(80f, 0f, 0f), Vector3.One, new Material(Shader.Lit), isStatic: true)),
            ("the quality changed", () => _game.Engine.App.QualityLevel = (_game.Engine.App.QualityLevel + 1) % 6),
            ("the window changed", () => Rendering.SetScreenSize(1920, 1080)),
            ("the view tilted", () => map.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.2f)),
        };

        foreach ((string what, Action change) in changes)
        {
            change();
            Assert.True(backdrop.IsStale(Rendering, Rendering.StaticVersion), what);
            // Planning anew after each change clears the staleness, so the next change is tested
            // alone.
            Plan(backdrop, map);
            Assert.False(backdrop.IsStale(Rendering, Rendering.StaticVersion), what);
        }
    }

    [Fact]
    public void ALargerPictureReplacesTheOldTextureAndNoHeldSceneryMeansNoPicture()
    {
        Camera map = MapCamera(height: 160f, viewSize: 70f, texture: 256);
        var backdrop = new StaticBackdrop(map);
        // With nothing to hold, Plan returns false and the caller has no picture to draw.
        Assert.False(backdrop.Plan(Rendering, Rendering.StaticVersion, Statics(map), out _));

        Box(Vector3.Zero, new Vector3(50f, 1f, 50f), new Material(Shader.Lit), isStatic: true);
        Plan(backdrop, map);
        RenderTexture first = backdrop.Texture!;
        // Stretches the held area to about 3025 m a side. At 3.66 pixels per metre that would need
        // some 11,000 pixels, so the density has to give way to the limit of 4096.
        Box(new Vector3(3000f, 0f, 3000f), Vector3.One, new Material(Shader.Lit), isStatic: true);

        Assert.True(backdrop.Plan(Rendering, Rendering.StaticVersion, Statics(map), out RenderTexture? replaced));

        // The old texture is handed back through the out parameter, so the caller learns which one
        // is no longer in use.
        Assert.Same(first, replaced);
        Assert.NotSame(first, backdrop.Texture);
        Assert.True(backdrop.Texture!.Width <= 4096 && backdrop.Texture.Height <= 4096);
    }

    /// <summary>
    /// For tests where scenery is known to be held: it fails if the plan finds none.
    /// </summary>
    private void Plan(StaticBackdrop backdrop, Camera map) =>
        Assert.True(backdrop.Plan(Rendering, Rendering.StaticVersion, Statics(map), out _));

    private List<MeshRenderer> Statics(Camera map)
    {
        Rendering.CollectStatic(map.CullingMask, _statics);
        return _statics;
    }

    /// <summary>A pivot at the height, with a lens below it looking straight down, as a map's is.</summary>
    private Camera MapCamera(float height, float viewSize, int texture)
    {
        SceneObject pivot = _game.Engine.CreateObject("map");
        pivot.Transform.Position = new Vector3(0f, height, 0f);
        SceneObject lens = _game.Engine.CreateObject("lens", pivot.Transform);
        // A quarter turn about x points the lens straight down. It is set on the lens, so the
        // pivot stays free for place and heading.
        lens.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Camera camera = lens.Add<Camera>();
        camera.Projection = CameraProjection.Orthographic;
        camera.OrthographicSize = viewSize;
        camera.TargetTexture = new RenderTexture(texture, texture);
        camera.CachesStaticScenery = true;
        return camera;
    }

    private MeshRenderer Box(Vector3 position, Vector3 size, Material material, bool isStatic)
    {
        SceneObject o = _game.Engine.CreateObject("box");
        o.Transform.Position = position;
        // The mesh is a unit cube, so the scale is also the size in metres that the bounds are
        // worked out from.
        o.Transform.LocalScale = size;
        o.Add<MeshFilter>().Mesh = Mesh.Box(Vector3.One);
        MeshRenderer renderer = o.Add<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.IsStatic = isStatic;
        return renderer;
    }
}
