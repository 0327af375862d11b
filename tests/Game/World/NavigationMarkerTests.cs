using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.World;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.World;

public sealed class NavigationMarkerTests
{
    [Theory]
    [InlineData(960f, 900f, 10f, 0.075f, 0f, 499.5f)] // straight above the centre, any distance
    [InlineData(960f, 5000f, 10f, 0.075f, 0f, 499.5f)]
    [InlineData(100f, 540f, 10f, 0.075f, -919.5f, 0f)] // left of the centre: left edge
    [InlineData(960f, 540f, 10f, 0.075f, 919.5f, 0f)] // at the centre: middle of the right edge
    [InlineData(1800f, 540f, -10f, 0.075f, -919.5f, 0f)] // behind and on the right: mirrored to the left
    [InlineData(960f, 900f, 10f, 0f, 0f, 540f)] // no inset: the very border
    [InlineData(960f, 100f, 10f, 0.075f, 0f, -499.5f)] // below the centre: bottom edge
    public void The_marker_sits_on_the_inset_border_towards_the_target(float sx, float sy, float sz, float offset, float x, float y)
    {
        using var game = new TestGame();
        navtest nav = game.Engine.CreateObject("Nav").Add<navtest>();
        nav.markerBorderOffset = offset;

        Vector3 marker = nav.Place(new Vector3(sx, sy, sz), 1920f, 1080f);

        Assert.Equal(x, marker.X, 1);
        Assert.Equal(y, marker.Y, 1);
        Assert.Equal(new Vector3(960f, 540f, 0f), nav.canvasRect);
    }

    [Theory]
    [InlineData(5f, 0f, -10f, true)] // behind, to the right
    [InlineData(-5f, 0f, -10f, false)] // behind, to the left
    [InlineData(300f, 0f, 10f, true)] // far off screen in front, to the right
    public void A_target_off_screen_or_behind_the_camera_is_clamped_to_the_side_it_lies_on(float tx, float ty, float tz, bool right)
    {
        using var game = new TestGame();
        RectTransform marker = MarkTarget(game, new Vector3(tx, ty, tz));

        // 1280 x 720: half sizes 640 and 360, inset 27.
        Vector3 at = marker.Transform.LocalPosition;
        Assert.Equal(right ? 613f : -613f, at.X, 1);
        Assert.InRange(at.Y, -333f, 333f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)] // the canvas scales by 1.5: the camera's pixels are brought to its units
    public void A_target_level_with_the_camera_puts_the_marker_at_the_middle_of_the_side_at_any_window_size(int width, int height)
    {
        using var game = new TestGame();
        game.Engine.Rendering.SetScreenSize(width, height);
        game.Engine.Ui.ScreenWidth = width;
        game.Engine.Ui.ScreenHeight = height;
        RectTransform marker = MarkTarget(game, new Vector3(4f, 0f, 10f));

        // The frame counts 1280 x 720 canvas units at either size: half sizes 640 and 360, inset 27.
        Assert.Equal(613f, marker.Transform.LocalPosition.X, 1);
        Assert.Equal(0f, marker.Transform.LocalPosition.Y, 1);
    }

    /// <summary>A camera at the origin, a target at <paramref name="position"/>, and the marker after two frames.</summary>
    private static RectTransform MarkTarget(TestGame game, Vector3 position)
    {
        Camera camera = game.Engine.CreateObject("Camera").Add<Camera>();
        SceneObject target = game.Engine.CreateObject("Target");
        target.Transform.Position = position;

        Canvas canvas = UiFactory.CreateCanvas(game.Engine, "Hud");
        RectTransform frame = UiFactory.CreateRect(canvas.Transform, "Frame", Vector2.Zero, Vector2.Zero);
        frame.FillParent();
        RectTransform marker = UiFactory.CreateRect(frame.Transform, "Marker", Vector2.Zero, new Vector2(40f, 40f));
        navtest nav = frame.SceneObject.Add<navtest>();
        nav.marker = marker;
        nav.target = target.Transform;
        nav.cam = camera;

        game.Step(2);
        return marker;
    }
}
