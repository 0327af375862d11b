/*
 * Checks what the render system picks for a frame: the main camera, the order of cameras, the sun
 * and the renderers a camera can see. Each test fills a headless game through the small helpers at
 * the end and then asks the render system directly, without drawing. The culling tests share one
 * result list, which CollectVisible refills on each call. The last culling test compares the
 * result with a plain frustum check over all renderers.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Engine.Rendering;

public sealed class RenderSystemTests : IDisposable
{
    private readonly TestGame _game = new();
    /// <summary>
    /// Passed to CollectVisible, which replaces what the list held; a test that collects twice
    /// relies on that.
    /// </summary>
    private readonly List<MeshRenderer> _visible = new();

    public void Dispose() => _game.Dispose();

    private RenderSystem Rendering => _game.Engine.Rendering;

    [Fact]
    public void HeadlessScreenIsTheReferenceSize()
    {
        Assert.Equal(1280, Rendering.ScreenWidth);
        Assert.Equal(720, Rendering.ScreenHeight);
    }

    [Fact]
    public void MainCameraIsTheEnabledOneTaggedMainCamera()
    {
        Camera plain = Camera("plain", depth: 0f);
        Camera main = Camera("main", depth: 1f);
        main.SceneObject.Tag = "MainCamera";
        Assert.Same(main, Rendering.MainCamera);

        main.Enabled = false;
        // The untagged camera is still enabled, so null shows that there is no falling back to
        // another camera.
        Assert.Null(Rendering.MainCamera);
        main.Enabled = true;
        main.SceneObject.SetActive(false);
        Assert.Null(Rendering.MainCamera);
        Assert.NotNull(plain);
    }

    [Fact]
    public void CamerasDrawInDepthOrder()
    {
        Camera top = Camera("top", depth: 5f);
        Camera back = Camera("back", depth: -1f);
        Camera middle = Camera("middle", depth: 0f);
        var order = new List<Camera>();

        Rendering.GetCamerasInDrawOrder(order);

        Assert.Equal(new[] { back, middle, top }, order);
    }

    [Fact]
    public void SunIsTheAssignedLightOrTheFirstDirectionalOne()
    {
        // Created first on purpose, so that picking simply the first light of the scene would
        // fail.
        Light point = Light(LightKind.Point);
        Light first = Light(LightKind.Directional);
        Light second = Light(LightKind.Directional);
        Assert.Same(first, Rendering.Sun);

        Rendering.Sun = second;
        Assert.Same(second, Rendering.Sun);
        // A switched-off light does not serve as the sun even when assigned, so the choice goes
        // back to the first directional one.
        second.Enabled = false;
        Assert.Same(first, Rendering.Sun);
        Assert.NotNull(point);
    }

    [Fact]
    public void CullingKeepsWhatTheCameraCanSeeOnItsLayers()
    {
        Camera camera = Camera("eye", depth: 0f);
        MeshRenderer ahead = Box("ahead", new Vector3(0f, 0f, 20f));
        Box("behind", new Vector3(0f, 0f, -20f));
        Box("far left", new Vector3(-200f, 0f, 20f));
        // Only 1 m off the axis at 20 m, so the camera would see it; the layer mask alone keeps it
        // out. The hidden box on the other side is likewise kept out by its Enabled flag alone.
        MeshRenderer minimapOnly = Box("map mark", new Vector3(1f, 0f, 20f));
        minimapOnly.SceneObject.Layer = Layers.Minimap;
        MeshRenderer hidden = Box("hidden", new Vector3(-1f, 0f, 20f));
        hidden.Enabled = false;
        camera.CullingMask = Layers.AllMask & ~Layers.Mask(Layers.Minimap);

        Rendering.CollectVisible(camera, _visible);

        Assert.Equal(new[] { ahead }, _visible);
    }

    [Fact]
    public void LowerQualityShortensTheDrawDistanceAtRunTime()
    {
        Camera camera = Camera("eye", depth: 0f);
        // Puts the far plane beyond the box at 600 m, so that only the quality level can cut it
        // off.
        camera.FarClip = 1000f;
        MeshRenderer distant = Box("distant", new Vector3(0f, 0f, 600f));
        _game.Engine.App.QualityLevel = 5;
        Rendering.CollectVisible(camera, _visible);
        Assert.Contains(distant, _visible);

        _game.Engine.App.QualityLevel = 0;
        Rendering.CollectVisible(camera, _visible);

        Assert.DoesNotContain(distant, _visible);
        Assert.Equal(0, Rendering.Quality.Level);
        Assert.True(Rendering.Quality.ResolutionScale < 1f);
        Assert.False(Rendering.Quality.Shadows);
    }

    [Fact]
    public void OrthographicMapViewKeepsItsFullRangeAtLowQuality()
    {
        Camera map = Camera("map", depth: 0f);
        map.Projection = CameraProjection.Orthographic;
        map.OrthographicSize = 50f;
        map.FarClip = 500f;
        map.Transform.Position = new Vector3(0f, 400f, 0f);
        // A pitch of 90 degrees turns the view straight down onto the box 400 m below, which lies
        // within the far clip of 500 m and must stay visible at level 0.
        map.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        MeshRenderer ground = Box("ground", Vector3.Zero);
        _game.Engine.App.QualityLevel = 0;

        Rendering.CollectVisible(map, _visible);

        Assert.Contains(ground, _visible);
    }

    [Fact]
    public void Static_and_moving_renderers_are_culled_alike_and_come_out_grouped_by_material()
    {
        Camera camera = Camera("eye", depth: 0f);
        camera.Transform.Position = new Vector3(0f, 30f, -150f);
        camera.Transform.LookAt(new Vector3(40f, 0f, 40f));
        camera.FarClip = 400f;
        var paints = new[] { new Material(Shader.Lit), new Material(Shader.Lit), new Material(Shader.Lit) };
        var all = new List<MeshRenderer>();
        for (int i = 0; i < 400; i++)
        {
            // Twenty columns 17 m apart run from x = -150 to 173, and twenty rows 23 m apart from
            // z = -200 to 237, so the grid reaches well past the edges of the view.
            MeshRenderer box = Box($"box {i}", new Vector3((i % 20) * 17f - 150f, 0f, (i / 20) * 23f - 200f));
            // 7i mod 3 equals i mod 3, so paint 0 starts on moving boxes only, and paints 1 and 2
            // on static ones only.
            box.SharedMaterial = paints[(i * 7) % 3];
            box.IsStatic = i % 3 != 0;
            all.Add(box);
        }

        // Before the first look and between looks: some go, some move, some stop being static.
        Rendering.CollectVisible(camera, _visible);
        all[1].Enabled = false;
        // Box 4 carries paint 1, as many static boxes do, so from here on that group has to join
        // static and moving renderers.
        all[4].IsStatic = false;
        // From its first place at z = -200, behind the camera, the box comes close to the point
        // looked at. It is found only if its new bounds are used.
        all[4].Transform.Position = new Vector3(41f, 0f, 40f);
        // Box 5 is static already (5 mod 3 is 2), so this moves a static renderer after the first
        // look.
        all[5].Transform.Position = new Vector3(-900f, 0f, 0f);
        all[5].IsStatic = true;
        camera.Transform.Position += new Vector3(5f, 0f, 0f);

        Rendering.CollectVisible(camera, _visible);

        // Uses the draw distance the render system reports for this camera, so that the plain
        // check cuts at the same depth as the culling.
        Frustum frustum = Frustum.FromViewProjection(camera.ViewMatrix * camera.ProjectionWithFar(Rendering.DrawDistance(camera)));
        var expected = all.Where(r => r.IsActiveAndEnabled && frustum.Intersects(r.WorldBounds)).ToHashSet();
        // Guards the test itself: with nearly all or nearly no boxes in view, the comparison below
        // would prove little.
        Assert.True(expected.Count is > 20 and < 300, $"{expected.Count} in view: the view should cut the grid");
        Assert.Equal(expected, _visible.ToHashSet());
        Assert.Contains(all[4], _visible);
        // Counts the unbroken stretches of one material. An order of A A B A has three stretches
        // but two materials, so the two numbers agree only when each material comes in one piece.
        int runs = 1 + Enumerable.Range(1, _visible.Count - 1).Count(i => _visible[i].SharedMaterial != _visible[i - 1].SharedMaterial);
        Assert.Equal(_visible.Select(r => r.SharedMaterial).Distinct().Count(), runs);
    }

    private Camera Camera(string name, float depth)
    {
        Camera camera = _game.Engine.CreateObject(name).Add<Camera>();
        camera.Depth = depth;
        return camera;
    }

    private Light Light(LightKind kind)
    {
        Light light = _game.Engine.CreateObject(kind.ToString()).Add<Light>();
        light.Kind = kind;
        return light;
    }

    private MeshRenderer Box(string name, Vector3 position)
    {
        SceneObject o = _game.Engine.CreateObject(name);
        o.Transform.Position = position;
        o.Add<MeshFilter>().Mesh = Mesh.Box(Vector3.One);
        MeshRenderer renderer = o.Add<MeshRenderer>();
        // Gives each box a material of its own; the grouping test replaces it with one of its
        // three paints.
        renderer.SharedMaterial = new Material(Shader.Lit);
        return renderer;
    }
}
