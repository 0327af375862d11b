/*
 * Checks how a Camera maps world points to pixels and pixels back to rays. MakeCamera places a
 * camera in a headless TestGame whose screen is 1280 by 720, so the centre is (640, 360). The
 * expected values fix the conventions: an unrotated camera looks along +z with +x to the right,
 * screen y grows upwards, and the Z of a screen point is the distance in front of the camera in
 * world units.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Engine.Rendering;

public sealed class CameraProjectionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no camera carries over from
    /// one case to the next.
    /// </summary>
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    private Camera MakeCamera(Vector3 position, Vector3 euler, CameraProjection projection = CameraProjection.Perspective)
    {
        SceneObject o = _game.Engine.CreateObject("camera");
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        Camera camera = o.Add<Camera>();
        camera.Projection = projection;
        return camera;
    }

    [Theory]
    [InlineData(CameraProjection.Perspective)]
    [InlineData(CameraProjection.Orthographic)]
    public void PointToTheRightInFrontProjectsToTheRightHalf(CameraProjection projection)
    {
        Camera camera = MakeCamera(Vector3.Zero, Vector3.Zero, projection);

        Vector3 right = camera.WorldToScreenPoint(new Vector3(2f, 0f, 10f));
        Vector3 up = camera.WorldToScreenPoint(new Vector3(0f, 2f, 10f));

        // Only the side is checked, since the exact pixel depends on the projection; the other two
        // values hold for both.
        Assert.True(right.X > 640f, $"x = {right.X}");
        Assert.Equal(360f, right.Y, 2);
        Assert.Equal(10f, right.Z, 3);
        Assert.True(up.Y > 360f, $"y = {up.Y}");
    }

    [Fact]
    public void GpuMatricesKeepPlusXOnTheRightAndPointsInFrontInsideDepthRange()
    {
        Camera camera = MakeCamera(new Vector3(5f, 1f, -3f), new Vector3(0f, 90f, 0f));
        // Turned to look along +x: the world's -z is now on the camera's right.
        Vector4 clip = Vector4.Transform(new Vector4(15f, 1f, -5f, 1f), camera.ViewMatrix * camera.ProjectionMatrix);
        // Dividing by W turns clip space into normalized coordinates. The point is 10 units ahead
        // and 2 to the right of the camera, so W and x must both be positive.
        Vector3 ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;

        Assert.True(clip.W > 0f);
        Assert.True(ndc.X > 0f, $"ndc x = {ndc.X}");
        Assert.InRange(ndc.Z, -1f, 1f);
        Vector3 screen = camera.WorldToScreenPoint(new Vector3(15f, 1f, -5f));
        // Ties the matrices to WorldToScreenPoint: x from -1 to 1 spreads over 1280 pixels, 640
        // for each unit.
        Assert.Equal((ndc.X + 1f) * 640f, screen.X, 1);
    }

    [Fact]
    public void PointBehindHasNegativeDepth()
    {
        Camera camera = MakeCamera(new Vector3(0f, 0f, 10f), Vector3.Zero);

        // The camera stands at z = 10 and looks along +z, so a point at z = 6 is 4 units behind
        // it.
        Assert.Equal(-4f, camera.WorldToScreenPoint(new Vector3(0f, 0f, 6f)).Z, 3);
    }

    [Fact]
    public void ViewportAndTargetTextureSetThePixelRect()
    {
        Camera camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        camera.Viewport = new Rect(0.5f, 0f, 0.5f, 0.5f);
        // The viewport covers x 640 to 1280 and y 0 to 360, and a point straight ahead lands in
        // its middle.
        Assert.Equal(new Vector2(960f, 180f), Flat(camera.WorldToScreenPoint(new Vector3(0f, 0f, 5f))));

        camera.TargetTexture = new RenderTexture(256, 128);
        // With the half viewport still set, the centre would be (192, 32) instead of (128, 64).
        camera.Viewport = Rect.Unit;
        Assert.Equal(new Vector2(128f, 64f), Flat(camera.WorldToScreenPoint(new Vector3(0f, 0f, 5f))));
    }

    [Theory]
    [InlineData(CameraProjection.Perspective, 100f, 600f)]
    [InlineData(CameraProjection.Perspective, 1200f, 50f)]
    [InlineData(CameraProjection.Orthographic, 300f, 200f)]
    public void ScreenPointToRayPassesBackThroughTheSamePixel(CameraProjection projection, float x, float y)
    {
        Camera camera = MakeCamera(new Vector3(1f, 20f, -4f), new Vector3(50f, 30f, 0f), projection);

        Ray ray = camera.ScreenPointToRay(new Vector2(x, y));
        // The Direction has length 1, so this point lies 25 units along the ray; any point in
        // front would have to give the same pixel.
        Vector3 screen = camera.WorldToScreenPoint(ray.GetPoint(25f));

        Assert.Equal(x, screen.X, 1);
        Assert.Equal(y, screen.Y, 1);
        Assert.True(screen.Z > 0f);
        Assert.Equal(1f, ray.Direction.Length(), 4);
    }

    /// <summary>
    /// Drops the depth and rounds to two decimals, so that vectors can be compared for equality
    /// despite small float errors.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
