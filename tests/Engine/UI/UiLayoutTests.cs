/*
 * Checks how anchored rectangles turn into screen rectangles, how a canvas picks its scale for a
 * window, and how turned widgets are hit. The tests compare exact rectangles in screen pixels,
 * with the origin at the bottom left, against a reference layout of 1280 by 720. Two theories call
 * the sizing rules directly, without a rig.
 */
using System.Numerics;
using CityDrive.Engine.UI;

namespace CityDrive.Tests.Engine.UI;

public class UiLayoutTests
{
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(640, 360, 0.5f)]
    public void Widgets_keep_their_place_on_the_reference_canvas_at_any_window_size(int width, int height, float scale)
    {
        using var rig = new UiRig(width, height);
        var corner = UiFactory.CreateRect(rig.Root, "corner", Vector2.Zero, Vector2.Zero);
        // With no pivot given, the anchor serves as the pivot, so the top right corner sits 20
        // units in from the window's corner. At scale 2 that puts the left edge at 2560 - 440 =
        // 2120.
        corner.Place(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(200f, 100f));
        var panel = UiFactory.CreatePanel(rig.Root, "panel", default).SceneObject.Get<RectTransform>()!;
        panel.FillParent(10f);

        Assert.Equal(new UiRect(width - (220f * scale), height - (120f * scale), 200f * scale, 100f * scale), corner.GetScreenRect());
        Assert.Equal(new UiRect(10f * scale, 10f * scale, width - (20f * scale), height - (20f * scale)), panel.GetScreenRect());
        Assert.Equal(scale, rig.Canvas.ScaleFactor, 4);
    }

    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720: for 640 by 900 that is 0.5 and
    /// not 1.25.
    /// </summary>
    [Theory]
    [InlineData(2560, 720, 1f)] // wide: the height sets the scale, the canvas grows wider
    [InlineData(640, 900, 0.5f)] // tall: the width does, the canvas grows taller
    [InlineData(3840, 2160, 3f)]
    public void A_canvas_fits_the_whole_reference_layout_in_any_window_and_the_ui_scale_shrinks_it_but_never_past_the_window(int width, int height, float scale)
    {
        using var rig = new UiRig(width, height);
        Assert.Equal(scale, rig.Canvas.ScaleFactor, 4);
        var corner = UiFactory.CreateRect(rig.Root, "corner", Vector2.Zero, Vector2.Zero);
        corner.Place(Vector2.One, Vector2.Zero, new Vector2(100f, 100f));
        Assert.Equal(new UiRect(width - (100f * scale), height - (100f * scale), 100f * scale, 100f * scale), corner.GetScreenRect());

        rig.Engine.Ui.Scale = 0.9f;
        Assert.Equal(scale * 0.9f, rig.Canvas.ScaleFactor, 4);
        // The layout already fills the window in at least one direction, so a larger UI scale has
        // no room to act. NaN counts as no change, which keeps it out of the layout.
        rig.Engine.Ui.Scale = 1.25f;
        Assert.Equal(scale, rig.Canvas.ScaleFactor, 4);
        rig.Engine.Ui.Scale = float.NaN;
        Assert.Equal(scale, rig.Canvas.ScaleFactor, 4);
    }

    /// <summary>
    /// The result is scale times uiScale, but growth stops at fit, and a canvas already past fit
    /// keeps its scale. In the third row 1.3 is held at 1.2; in the first, 2 stays 2 even though
    /// fit is 1.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 1.3f, 2f)] // already past the fit: stays
    [InlineData(1f, 2f, 1.3f, 1.3f)] // room to grow: grows
    [InlineData(1f, 1.2f, 1.3f, 1.2f)] // grows until the layout fills the window
    [InlineData(1f, 1f, 0.9f, 0.9f)] // smaller always fits
    public void A_larger_ui_scale_grows_a_canvas_only_while_its_layout_fits(float scale, float fit, float uiScale, float expected) =>
        Assert.Equal(expected, UiSystem.Sized(scale, fit, uiScale), 4);

    /// <summary>
    /// The size shrinks by box / widest, then is raised to 11 if it falls below. For a width of 800
    /// in a box of 200, 24 becomes 6 and is drawn at 11.
    /// </summary>
    [Theory]
    [InlineData(24f, 100f, 200f, 24f)] // fits its box: as asked
    [InlineData(24f, 400f, 200f, 12f)] // too wide: shrunk to the box
    [InlineData(24f, 800f, 200f, 11f)] // shrunk only down to the smallest size that reads
    [InlineData(7f, 10f, 200f, 11f)] // asked smaller than that: drawn at it
    public void A_label_is_drawn_no_smaller_than_eleven_pixels(float asked, float widest, float box, float expected) =>
        Assert.Equal(expected, Text.DrawnSize(asked, widest, box), 4);

    [Fact]
    public void A_wider_window_blends_the_width_and_height_ratios_when_asked()
    {
        using var rig = new UiRig(2560, 720);
        rig.Canvas.FitWholeReference = false;
        // The width ratio is 2 and the height ratio 1. The default blend is their geometric mean,
        // the root of 2; a match of 1 uses the height alone.
        Assert.Equal(MathF.Sqrt(2f), rig.Canvas.ScaleFactor, 4);

        rig.Canvas.MatchWidthOrHeight = 1f;
        Assert.Equal(1f, rig.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void Children_are_laid_out_inside_a_scaled_and_offset_parent()
    {
        using var rig = new UiRig();
        var parent = UiFactory.CreateRect(rig.Root, "parent", new Vector2(100f, 50f), new Vector2(400f, 200f));
        // The parent's scale applies to the child's offset as well as its size, so 10 units in
        // become 20 pixels.
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var child = UiFactory.CreateRect(parent.Transform, "child", Vector2.Zero, new Vector2(50f, 20f));
        child.Place(Vector2.Zero, new Vector2(10f, 10f), new Vector2(50f, 20f));

        // Parent centre (740, 410), 800x400 on screen; child 10 units in from its bottom-left corner.
        Assert.Equal(new UiRect(340f + 20f, 210f + 20f, 100f, 40f), child.GetScreenRect());
    }

    [Fact]
    public void A_turned_rectangle_is_hit_along_its_turned_shape_and_carries_its_children()
    {
        using var rig = new UiRig();
        var bar = UiFactory.CreateRect(rig.Root, "bar", Vector2.Zero, new Vector2(400f, 40f));
        bar.LocalRotation = 90f;
        var tip = UiFactory.CreateRect(bar.Transform, "tip", new Vector2(180f, 0f), new Vector2(20f, 20f));
        var center = new Vector2(640f, 360f);

        // Turned upright, the bar reaches 200 up and down but only 20 to each side, so 150 up is
        // inside and 150 to the right is outside.
        Assert.True(bar.Contains(center + new Vector2(0f, 150f)));
        Assert.False(bar.Contains(center + new Vector2(150f, 0f)));
        Assert.Equal(90f, bar.LocalRotation, 3);

        // The tip sits 180 units along the bar's own x axis, which now points up the screen.
        Assert.True(tip.Contains(center + new Vector2(0f, 180f)));
        Assert.False(tip.Contains(center + new Vector2(180f, 0f)));
    }

    [Fact]
    public void Routing_honours_the_turn_of_a_rotated_button()
    {
        using var rig = new UiRig();
        var wheel = UiFactory.CreateButton(rig.Root, "wheel", "", Vector2.Zero, new Vector2(300f, 60f));
        // The turn is set through the general transform here, not LocalRotation, and hit testing
        // must honour it too. The button then reaches 150 up and 30 sideways, so of the two points
        // 120 away only the upper one hits.
        wheel.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        var center = new Vector2(640f, 360f);

        Assert.Same(wheel, rig.Engine.Ui.HitTest(center + new Vector2(0f, 120f)));
        Assert.Null(rig.Engine.Ui.HitTest(center + new Vector2(120f, 0f)));
    }
}
